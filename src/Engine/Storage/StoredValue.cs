namespace Engine.Storage;

/// <summary>A value in the store with its kind.</summary>
public readonly record struct StoredValue(StoredKind Kind, long IntValue, double FloatValue, string? StringValue)
{
    public static StoredValue Of(int v) => new(StoredKind.Int, v, 0, null);
    public static StoredValue Of(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue Of(string v) => new(StoredKind.String, 0, 0, v);
}

/// <summary>Kind of a stored value.</summary>
public enum StoredKind
{
    Int,
    Float,
    String,
}
