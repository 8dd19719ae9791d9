using System.Runtime.InteropServices;

namespace Engine.Desktop.Audio;

/// <summary>
/// Sends the process's standard output and error to the null device for as long as it is held, so a
/// native library's own messages (sound back ends print straight to the terminal) never reach the
/// console. On Windows it does nothing. Main thread only, and only around native calls: the game's own
/// console lines are lost while it is held.
/// </summary>
internal sealed class NativeOutputSilencer : IDisposable
{
    private const int StdOut = 1;
    private const int StdErr = 2;
    private const int WriteOnly = 1;

    private readonly int _savedOut = -1;
    private readonly int _savedErr = -1;

    public NativeOutputSilencer()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            int nul = open("/dev/null", WriteOnly);
            if (nul < 0) return;
            _savedOut = dup(StdOut);
            _savedErr = dup(StdErr);
            dup2(nul, StdOut);
            dup2(nul, StdErr);
            close(nul);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library calls the messages simply stay where they are.
        }
    }

    public void Dispose()
    {
        if (_savedOut >= 0)
        {
            dup2(_savedOut, StdOut);
            close(_savedOut);
        }
        if (_savedErr >= 0)
        {
            dup2(_savedErr, StdErr);
            close(_savedErr);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
