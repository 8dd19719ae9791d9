/*
 * Renders short clips from tone descriptions and checks them by measurement: pitch by
 * SignalMeasure over a time window, and length, peak and mean from the clip itself. The envelope
 * and the note table are checked directly, without rendering. Windows and tolerances are chosen to
 * fit the envelope and any glide, so changing a tone's timing means working them out again.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public class SynthesizerTests
{
    public static TheoryData<Waveform, float> PitchedShapes => new()
    {
        { Waveform.Sine, 440f },
        { Waveform.Triangle, 261.63f },
        { Waveform.Square, 1318.5f },
        { Waveform.Saw, 98f },
    };

    [Theory]
    [MemberData(nameof(PitchedShapes))]
    public void A_held_tone_sounds_at_the_asked_pitch_within_one_percent(Waveform shape, float hz)
    {
        var tone = new Tone { Shape = shape, Frequency = hz, Length = 0.5f, Envelope = new Envelope(0.01f, 0.05f, 0.7f, 0.05f) };
        var clip = Synthesizer.Render(new[] { tone }, 0.5f);

        // The window from 0.1 to 0.4 s lies in the steady part of the tone: attack and decay are
        // over at 0.06 s and the release begins at 0.45 s.
        double measured = SignalMeasure.Frequency(clip.Samples, clip.SampleRate, 0.1, 0.4);
        Assert.InRange(measured, hz * 0.99, hz * 1.01);
    }

    [Fact]
    public void A_glide_starts_and_ends_at_its_two_pitches()
    {
        var tone = new Tone { Frequency = 400f, EndFrequency = 800f, Length = 1f, Envelope = new Envelope(0.005f, 0f, 1f, 0.005f) };
        var clip = Synthesizer.Render(new[] { tone }, 1f);

        // The pitch already moves inside the window, from about 403 Hz at 0.01 s to 417 Hz at 0.06
        // s, so the tolerance leans upwards. At the end of the glide it leans downwards for the
        // same reason.
        Assert.InRange(SignalMeasure.Frequency(clip.Samples, clip.SampleRate, 0.01, 0.06), 400 * 0.98, 400 * 1.06);
        Assert.InRange(SignalMeasure.Frequency(clip.Samples, clip.SampleRate, 0.94, 0.99), 800 * 0.96, 800 * 1.01);
        // Exponential: halfway in time is halfway in octaves.
        Assert.InRange(SignalMeasure.Frequency(clip.Samples, clip.SampleRate, 0.49, 0.51), 565.7 * 0.99, 565.7 * 1.01);
    }

    /// <summary>
    /// With a length of 0.25 the third voice starts at 0.15 s and would last until 0.4 s, so the
    /// clip end cuts it off in mid-swing.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.25f)]
    [InlineData(0.5f, 1.5f)]
    public void The_clip_has_the_asked_length_and_peak_and_no_dc(float peak, float length)
    {
        // A square wave that starts high and a low-passed noise burst, with an offset voice cut at the end.
        var tones = new[]
        {
            new Tone { Shape = Waveform.Square, Frequency = 220f, Length = length, Envelope = Envelope.Pluck(length) },
            new Tone { Shape = Waveform.Noise, LowPass = 900f, Length = 0.2f, Gain = 3f, Seed = 7 },
            new Tone { Frequency = 660f, Start = length * 0.6f, Length = length },
        };
        var clip = Synthesizer.Render(tones, length, peak);

        Assert.Equal((int)MathF.Round(length * 44100), clip.Samples.Length);
        Assert.Equal(length, clip.Duration, 4);
        // The voices overlap and one has a gain of 3, so the sum has to be scaled to land on the
        // asked peak.
        Assert.Equal(peak, clip.Peak, 4);
        Assert.InRange(Math.Abs(clip.Mean), 0, 0.01);
    }

    /// <summary>
    /// The envelope has no attack, decay or release, so the saw keeps its full offset up to the
    /// rendering's own clean-up.
    /// </summary>
    [Fact]
    public void A_strongly_offset_voice_loses_its_dc()
    {
        // Half a period of a 1 Hz saw runs from −1 to 0: a mean of −0.5 before the clean-up.
        var tone = new Tone { Shape = Waveform.Saw, Frequency = 1f, Length = 0.5f, Envelope = new Envelope(0f, 0f, 1f, 0f) };
        var clip = Synthesizer.Render(new[] { tone }, 0.5f);
        Assert.InRange(Math.Abs(clip.Mean), 0, 0.01);
    }

    [Fact]
    public void The_envelope_shapes_loudness_over_the_tone()
    {
        // Attack 0.1 s, decay 0.1 s down to 0.5, release 0.2 s ending with the tone. At 0.9 s of a
        // 1 s tone the release is half done, which gives 0.5 × 0.5 = 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Level(0f, 1f));
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 4);
        Assert.Equal(1f, env.Level(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.Level(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.Level(0.9f, 1f), 4);
        Assert.Equal(0f, env.Level(1f, 1f));
        Assert.Equal(0f, env.Level(-0.1f, 1f));
    }

    [Fact]
    public void Noise_is_the_same_on_every_render_and_differs_by_seed()
    {
        Tone Noise(int seed) => new() { Shape = Waveform.Noise, Length = 0.1f, Seed = seed };
        var a = Synthesizer.Render(new[] { Noise(3) }, 0.1f).Samples;
        var b = Synthesizer.Render(new[] { Noise(3) }, 0.1f).Samples;
        var c = Synthesizer.Render(new[] { Noise(4) }, 0.1f).Samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Note_numbers_map_to_equal_tempered_pitches()
    {
        // Note 69 is the reference at 440 Hz. Note 60 lies nine semitones lower, 440 × 2^(−9/12) ≈
        // 261.626, and note 81 an octave higher, which doubles the pitch.
        Assert.Equal(440f, Synthesizer.NoteFrequency(69), 3);
        Assert.Equal(261.626f, Synthesizer.NoteFrequency(60), 2);
        Assert.Equal(880f, Synthesizer.NoteFrequency(81), 3);
    }

    /// <summary>
    /// Both ends are shut out: 0 is refused as well as exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.2f)]
    public void A_peak_at_or_above_full_scale_is_refused(float peak)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synthesizer.Render(new[] { new Tone() }, 0.2f, peak));
    }
}
