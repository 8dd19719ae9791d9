/*
 * Runs the app inside the test process with a replay that presses P half a second in, then checks
 * what the run left behind: the picture, the log line about it and the summary.
 */
using System.Text.Json;

namespace App.Tests;

/// <summary>The developer tools as a developer meets them: a headless run with --dev driven by a replay.</summary>
public sealed class DevToolsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-dev-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void PInADevRunWritesAScreenshotIntoTheDataFolderAndFreezesTheGame()
    {
        string data = Path.Combine(_dir, "data");
        string replay = Path.Combine(_dir, "shot.txt");
        File.WriteAllText(replay, "0.5 key P\n");
        string summary = Path.Combine(_dir, "s.json");
        var stderr = new StringWriter();

        // The limit is in frames, which go on counting after the freeze, so the run still ends
        // although its game time stops near 0.5 s.
        int code = AppMain.Run(["--headless", "--dev", "--window", "750x1334", "--frames", "120", "--replay", replay, "--data-dir", data, "--summary", summary], new StringWriter(), stderr);

        Assert.True(code == 0, stderr.ToString());
        string folder = Path.Combine(data, "FishHarbor_Screenshot", "750x1334");
        var shot = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"^750x1334_[0-9a-f-]{36}\.png$", Path.GetFileName(shot));
        // These are the first four bytes of the PNG signature, so a file with only the right name
        // fails.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        string log;
        // Sharing for writing lets the log be opened even if a writer in this same process still
        // holds it.
        using (var reader = new StreamReader(new FileStream(Path.Combine(data, "FishHarbor.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            log = reader.ReadToEnd();
        }
        // The count of 1 at the end agrees with the single file found in the folder.
        Assert.Contains("***截图成功:" + Path.GetFileName(shot) + "  |***存放路径" + data + "/FishHarbor_Screenshot/750x1334  |***该尺寸数量1", log);
        using var json = JsonDocument.Parse(File.ReadAllText(summary));
        // Frozen from the press on: about half a second of game time in 120 frames.
        Assert.InRange(json.RootElement.GetProperty("gameTime").GetDouble(), 0.49, 0.53);
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
    }
}
