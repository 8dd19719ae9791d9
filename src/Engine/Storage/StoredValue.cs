namespace Engine.Storage;

/// <summary>A value in the store with its kind.</summary>
public readonly record struct StoredValue(StoredKind Kind, long IntValue, double FloatValue, string? StringValue)
{
    /// <summary>An integer value.</summary>
    public static StoredValue Of(int v) => new(StoredKind.Int, v, 0, null);
    /// <summary>A float value, widened to double.</summary>
    public static StoredValue Of(float v) => new(StoredKind.Float, 0, v, null);
    /// <summary>A string value.</summary>
    public static StoredValue Of(string v) => new(StoredKind.String, 0, 0, v);
}
