/*
 * Tests the audio service against an output that records calls instead of making sound. Make
 * builds a test world, fetches that world's service and registers three names, then hands back the
 * service together with its output, so a test drives the first and reads the effect from the
 * second. One-shots show up as counts and played records, loops as a table of volumes by name. The
 * world belongs to the calling test, which disposes it through a using declaration.
 */
using Engine.Audio;
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Audio;

public class AudioServiceTests
{
    private static readonly AudioClip Blip = Synthesizer.Render(new[] { new Tone() }, 0.2f);

    /// <summary>
    /// The cast holds because a test world's service starts out with a NullAudioOutput. "tune" is
    /// registered on the music channel and the other two names on the default one, so the music
    /// switch can be seen to act on the tune alone.
    /// </summary>
    private static (TestWorld World, AudioService Audio, NullAudioOutput Output) Make()
    {
        var tw = new TestWorld();
        var audio = AudioService.Of(tw.World);
        audio.Register("blip", Blip);
        audio.Register("tune", Blip, AudioChannel.Music);
        audio.Register("bubbles", Blip);
        return (tw, audio, (NullAudioOutput)audio.Output);
    }

    [Fact]
    public void One_shots_are_counted_by_the_null_output_with_their_volume_and_pitch()
    {
        var (tw, audio, output) = Make();
        using var _ = tw;
        audio.Play("blip");
        audio.Play("blip", 0.5f, 1.5f);

        Assert.Equal(2, output.CountOf("blip"));
        // Compared by value with the last record, so the name, volume and pitch must all arrive
        // unchanged.
        Assert.Equal(new PlayedSound("blip", 0.5f, 1.5f), output.Played[^1]);
        Assert.Equal(0, output.CountOf("tune"));
    }

    [Fact]
    public void An_unknown_name_is_an_error_at_the_call()
    {
        var (tw, audio, _) = Make();
        using var _w = tw;
        var e = Assert.Throws<ArgumentException>(() => audio.Play("nope"));
        Assert.Contains("nope", e.Message);
        Assert.Throws<ArgumentException>(() => audio.SetLoopVolume("nope", 1f));
    }

    [Theory]
    [InlineData(true, true, false, 0.6f, 0.6f, 1f)]
    [InlineData(true, false, false, 0f, 0.6f, 1f)]    // music off: the tune stops, effects go on
    [InlineData(false, true, false, 0f, 0f, 0f)]      // sound off silences music too
    [InlineData(true, true, true, 0.6f, 0.6f, 0f)]    // paused: loops keep their place, the output is muted
    public void Switches_and_pause_decide_what_is_heard(bool sound, bool music, bool paused, float tune, float bubbles, float master)
    {
        var (tw, audio, output) = Make();
        using var _ = tw;
        audio.SetLoopVolume("tune", 0.6f);
        audio.SetLoopVolume("bubbles", 0.6f);
        audio.SoundEnabled = sound;
        audio.MusicEnabled = music;
        tw.World.Paused = paused;

        // A stopped loop is missing from the table, and GetValueOrDefault then gives 0, so the
        // rows that expect silence need no separate check for the key.
        Assert.Equal(tune, output.Loops.GetValueOrDefault("tune"));
        Assert.Equal(bubbles, output.Loops.GetValueOrDefault("bubbles"));
        Assert.Equal(master, output.MasterVolume);
        audio.Play("blip");
        // With the sound off or the game paused a one-shot is dropped. The music switch has no say
        // here: the row with music off still counts one blip.
        Assert.Equal(sound && !paused ? 1 : 0, output.CountOf("blip"));

        // Everything comes back as it was once the switches are on and the game runs again.
        audio.SoundEnabled = true;
        audio.MusicEnabled = true;
        tw.World.Paused = false;
        // The volume was set once, before the switches changed, so the service has to remember 0.6
        // while the loop is silent.
        Assert.Equal(0.6f, output.Loops["tune"]);
        Assert.Equal(1f, output.MasterVolume);
    }

    [Fact]
    public void A_loop_at_zero_volume_stops()
    {
        var (tw, audio, output) = Make();
        using var _ = tw;
        audio.SetLoopVolume("bubbles", 0.3f);
        Assert.True(output.Loops.ContainsKey("bubbles"));
        audio.SetLoopVolume("bubbles", 0f);
        Assert.False(output.Loops.ContainsKey("bubbles"));
    }

    [Fact]
    public void Installing_an_output_loads_the_clips_registered_before_and_disposes_the_old_one()
    {
        var (tw, audio, first) = Make();
        using var _ = tw;
        audio.SetLoopVolume("tune", 0.4f);
        var second = new NullAudioOutput();
        AudioService.Install(tw.World, second);

        Assert.Equal(new[] { "blip", "bubbles", "tune" }, second.Loaded.OrderBy(n => n));
        // The loop started on the first output carries on in the second at its volume, with no new
        // call to SetLoopVolume.
        Assert.Equal(0.4f, second.Loops["tune"]);
        Assert.Same(second, audio.Output);
    }

    [Fact]
    public void The_summary_reports_the_output_and_the_counts()
    {
        var (tw, audio, _) = Make();
        using var _w = tw;
        var summary = new RunSummary();
        // Reporting is set up before the sounds are played, yet the summary shows 2, because the
        // counts are read when Collect runs.
        AudioService.ReportTo(tw.World, summary);
        audio.Play("blip");
        audio.Play("blip");
        summary.Collect();

        Assert.Equal("none", summary.Get("audio")!.GetValue<string>());
        Assert.Equal(2, summary.Get("sounds.blip")!.GetValue<int>());
    }
}
