namespace Engine.Input;

/// <summary>A replay script line that cannot be read; the message reads "file:line: reason".</summary>
public sealed class ReplayFormatException : Exception
{
    /// <summary>Creates the error for line <paramref name="lineNumber"/> (1-based) of <paramref name="fileName"/>.</summary>
    public ReplayFormatException(string fileName, int lineNumber, string reason)
        : base($"{Engine.Logging.PrintableText.Escape(fileName)}:{lineNumber}: {reason}")
    {
        FileName = fileName;
        LineNumber = lineNumber;
        Reason = reason;
    }

    /// <summary>Name of the script file as given when it was read.</summary>
    public string FileName { get; }

    /// <summary>1-based line number.</summary>
    public int LineNumber { get; }

    /// <summary>What is wrong with the line, without the location.</summary>
    public string Reason { get; }
}
