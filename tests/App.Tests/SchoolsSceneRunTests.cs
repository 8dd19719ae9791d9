/*
 * Plays scripted key presses into the "Schools" scene and reads the resulting mode, rendering and
 * fish count from the summary's "schools" list. Each run lasts 2 seconds in steps of 0.05, long
 * enough for the latest key, at 1.40.
 */
using System.Text.Json;

namespace App.Tests;

public sealed class SchoolsSceneRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-schools-").FullName;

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

    /// <summary>
    /// Without keys the school starts at GPU, INSTANCING and 2048. Each + doubles the count and
    /// each - halves it: three presses give 2048, 1024, 512, 256. R toggles the rendering, so the
    /// two presses in the third row cancel out.
    /// </summary>
    [Theory]
    [InlineData("", "GPU", "INSTANCING", 2048)]
    [InlineData("0.20 key 2\n0.30 key R\n0.40 key -\n", "CPU_AND_ONE_THREAD", "SCENEOBJECT", 1024)]
    [InlineData("0.20 key 1\n0.30 key +\n1.20 key 3\n1.30 key R\n1.40 key R\n", "GPU", "INSTANCING", 4096)]
    [InlineData("0.20 key C\n0.40 key -\n0.50 key -\n1.30 key -\n", "CPU", "INSTANCING", 256)]
    public void The_showcase_keys_switch_the_school_and_the_summary_lists_it(string replay, string mode, string rendering, int count)
    {
        string script = Path.Combine(_dir, "keys.replay");
        File.WriteAllText(script, replay);
        string summary = Path.Combine(_dir, "s.json");

        int code = AppMain.Run(
            ["--headless", "--scene", "Schools", "--seconds", "2", "--fixed-dt", "0.05", "--replay", script, "--summary", summary, "--data-dir", Path.Combine(_dir, "data")],
            new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(summary));
        var school = Assert.Single(json.RootElement.GetProperty("schools").EnumerateArray().ToList());
        Assert.Equal(
            ("ShowcaseSchool", mode, rendering, count),
            (school.GetProperty("name").GetString(), school.GetProperty("mode").GetString(), school.GetProperty("rendering").GetString(), school.GetProperty("count").GetInt32()));
        // The kernel time must be listed in GPU mode and be absent in the CPU modes.
        Assert.Equal(mode == "GPU", school.TryGetProperty("kernelMs", out _));
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
    }
}
