namespace Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings under case-sensitive keys. Every
/// write is durable when the call returns, unless the disk refuses it (full, locked by another
/// program): then the value is read back as written and the store keeps trying to save it. Writes never
/// throw for a disk fault. Main thread only.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>True when a value of any kind is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an integer, replacing any value under the key; durable on return (see the type).</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float, replacing any value under the key; durable on return (see the type).</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string, replacing any value under the key; durable on return (see the type).</summary>
    void SetString(string key, string value);
}
