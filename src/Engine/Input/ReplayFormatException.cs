namespace Engine.Input;

/// <summary>A replay script line that cannot be read; the message reads "file:line: reason".</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string fileName, int lineNumber, string reason)
        : base($"{fileName}:{lineNumber}: {reason}")
    {
        FileName = fileName;
        LineNumber = lineNumber;
        Reason = reason;
    }

    public string FileName { get; }

    /// <summary>1-based line number.</summary>
    public int LineNumber { get; }

    public string Reason { get; }
}
