/// <summary>
/// The layout file cannot be used: missing, not JSON, or an entry with a missing, malformed or
/// inconsistent field. The message is one line naming the file, the entry and the field.
/// </summary>
public sealed class HarborLayoutException : Exception
{
    public HarborLayoutException(string file, string entry, string field, string problem, Exception? inner = null)
        : base($"harbour layout '{file}': {entry}, field \"{field}\": {problem}", inner)
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
    }

    /// <summary>Path of the layout file.</summary>
    public string File { get; }

    /// <summary>The entry at fault, for example <c>groups[2] "Home"</c>, or "file" for the file as a whole.</summary>
    public string Entry { get; }

    /// <summary>The field at fault within the entry.</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }
}
