/*
 * Measures the clips listed in GameSounds.All: which sounds exist, their length, level, pitch,
 * loop ends and channel. The tests work on the samples directly, without a world or an audio
 * device. Most look a sound up by name through Sound, while the level test takes its cases from
 * Names.
 */
using TestSupport;

namespace Game.Tests.effects;

public sealed class GameSoundsTests
{
    /// <summary>
    /// Built from the full list, so a newly added sound gets the level test without an edit here.
    /// </summary>
    public static TheoryData<string> Names => new(GameSounds.All.Select(s => s.Name));

    /// <summary>
    /// Single throws on a missing name and on a duplicate one.
    /// </summary>
    private static GameSound Sound(string name) => GameSounds.All.Single(s => s.Name == name);

    [Fact]
    public void Every_sound_the_game_plays_is_made()
    {
        Assert.Equal(
            new[] { "bubbles", "clink", "fanfare", "landTune", "pop", "splash", "step", "waterTune" },
            GameSounds.All.Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal));
    }

    /// <summary>
    /// The tune lengths follow from their tempo: 16 × 60 / 96 = 10 s and 16 × 60 / 72 = 13.3333 s.
    /// </summary>
    [Theory]
    [InlineData("clink", 0.3)]
    [InlineData("splash", 0.5)]
    [InlineData("pop", 0.14)]
    [InlineData("fanfare", 1.1)]
    [InlineData("step", 0.09)]
    [InlineData("bubbles", 2.0)]
    [InlineData("landTune", 10.0)]        // 16 beats at 96 a minute
    [InlineData("waterTune", 13.3333)]    // 16 beats at 72 a minute
    public void Each_sound_has_its_length(string name, double seconds)
    {
        var clip = Sound(name).Clip;
        Assert.Equal(seconds, clip.Duration, 3);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_peaks_below_clipping_with_no_dc_offset(string name)
    {
        var sound = Sound(name);
        var clip = sound.Clip;
        Assert.InRange(clip.Peak, 0.3f, 0.9f);
        Assert.Equal(sound.Peak, clip.Peak, 3);
        Assert.InRange(Math.Abs(clip.Mean), 0.0, 0.01);
        // Nothing clips on the way to 16 bits either.
        Assert.DoesNotContain(clip.ToPcm16(), v => v is short.MaxValue or short.MinValue);
    }

    [Theory]
    [InlineData("clink", 1318.5)]     // E6
    [InlineData("fanfare", 1046.5)]   // its held top note, C6
    public void A_pitched_sound_rings_at_its_note_within_one_percent(string name, double hz)
    {
        var sound = Sound(name);
        Assert.InRange(sound.Pitch!.Value, hz - 0.1, hz + 0.1);
        // Measures just the stretch from PitchFrom to PitchTo. The search range of 0.8 to 1.25
        // times the note is narrower than an octave, so a tone an octave off cannot be picked: for
        // 1046.5 Hz it runs from about 837 to 1308 Hz.
        double measured = SignalMeasure.FundamentalFrequency(sound.Clip.Samples, sound.Clip.SampleRate, sound.PitchFrom, sound.PitchTo, hz * 0.8, hz * 1.25);
        Assert.InRange(measured, hz * 0.99, hz * 1.01);
    }

    [Theory]
    [InlineData("bubbles")]
    [InlineData("landTune")]
    [InlineData("waterTune")]
    public void A_loop_starts_and_ends_near_silence_so_it_wraps_without_a_click(string name)
    {
        var sound = Sound(name);
        Assert.True(sound.Loop);
        var s = sound.Clip.Samples;
        Assert.InRange(Math.Abs(s[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.02f);
        // Needed besides the two checks above: ends at 0.02 and −0.02 would pass those and still
        // jump by 0.04 at the wrap.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0f, 0.02f);
    }

    [Fact]
    public void The_tunes_are_music_and_the_rest_are_effects()
    {
        foreach (var s in GameSounds.All)
        {
            var expected = s.Name is GameSounds.LandTune or GameSounds.WaterTune ? Engine.Audio.AudioChannel.Music : Engine.Audio.AudioChannel.Effects;
            Assert.Equal(expected, s.Channel);
        }
    }
}
