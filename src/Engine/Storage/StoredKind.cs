namespace Engine.Storage;

/// <summary>Kind of a stored value.</summary>
public enum StoredKind
{
    /// <summary>A 32-bit integer, kept in <see cref="StoredValue.IntValue"/>.</summary>
    Int,
    /// <summary>A float, kept in <see cref="StoredValue.FloatValue"/>.</summary>
    Float,
    /// <summary>A string, kept in <see cref="StoredValue.StringValue"/>.</summary>
    String,
}
