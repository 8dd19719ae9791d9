/*
 * Checks that a capture requested during a frame is written as a PNG when the frame ends, and that
 * a failed write ends up in the error log. Requester makes the request from inside a frame, and
 * the tests read the file and the Written list after Step.
 */
using System.Buffers.Binary;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is only named at construction, so a test may end without it existing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Looks for the file straight after asking; finding none shows that the write waits for the
    /// end of the frame.
    /// </summary>
    private sealed class Requester : Component
    {
        public string? Path;
        public bool SawFileDuringFrame;

        protected internal override void OnFrame()
        {
            if (Path is null) return;
            ScreenCapture.Of(World).Request(Path);
            SawFileDuringFrame = File.Exists(Path);
        }
    }

    [Fact]
    public void ARequestWritesAPngOfTheScreenSizeAtTheEndOfTheFrame()
    {
        using var tw = new TestWorld();
        Screen.Of(tw.World).Resize(750, 1334);
        string path = System.IO.Path.Combine(_dir, "750x1334", "shot.png");
        var r = tw.Create<Requester>("Tool");
        r.Path = path;

        tw.Step();

        Assert.False(r.SawFileDuringFrame);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(0x89, bytes[0]);
        // A PNG has an 8-byte signature, then the header chunk's length and type of 4 bytes each,
        // so the big-endian width stands at 16 and the height at 20.
        Assert.Equal(750, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(1334, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        Assert.Equal(new[] { path }, ScreenCapture.Of(tw.World).Written);
    }

    [Fact]
    public void AnUnwritablePathIsLoggedNotThrown()
    {
        using var tw = new TestWorld();
        Directory.CreateDirectory(_dir);
        // A plain file stands where the path needs a folder, so the write must fail.
        string blocker = System.IO.Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        ScreenCapture.Of(tw.World).Request(System.IO.Path.Combine(blocker, "shot.png"));

        tw.Step();

        Assert.Single(tw.Errors);
        Assert.Empty(ScreenCapture.Of(tw.World).Written);
    }
}
