namespace Engine.Desktop;

/// <summary>No window could be opened (no display, or the platform refused); the message is one line for the user.</summary>
public sealed class WindowUnavailableException : Exception
{
    /// <summary>The error with <paramref name="message"/>, a single line shown to the user as it stands.</summary>
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
