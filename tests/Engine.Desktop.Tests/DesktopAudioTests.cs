/*
 * Checks how the desktop host decides whether a machine can play sound and what it opens when it
 * cannot. The theory hands the device check made-up environment, file and directory lookups, so
 * its rows do not depend on the sound hardware present. The two facts open the real output and
 * expect a NullAudioOutput with a single information line in the log. Both return early, and so
 * pass without asserting, where the check finds a real device.
 */
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Logging;

namespace Engine.Desktop.Tests;

public sealed class DesktopAudioTests
{
    [Theory]
    [InlineData(null, null, new string[0], new string[0], false)]
    [InlineData("unix:/run/pulse", null, new string[0], new string[0], true)]
    [InlineData(null, "/run/user/1000", new[] { "/run/user/1000/pulse/native" }, new string[0], true)]
    [InlineData(null, "/run/user/1000", new[] { "/run/user/1000/pipewire-0" }, new string[0], true)]
    [InlineData(null, "/run/user/1000", new string[0], new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0c" }, false)]   // capture only
    [InlineData(null, null, new string[0], new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, true)]
    public void A_sound_device_is_a_sound_server_socket_or_an_alsa_playback_device(string? pulse, string? runtime, string[] present, string[] snd, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulse, ["XDG_RUNTIME_DIR"] = runtime };
        // The listing is answered for /dev/snd alone, so a playback device must be looked for
        // there. The last letter of an ALSA PCM name decides: pcmC0D0p plays and counts, pcmC0D0c
        // captures and does not.
        bool found = AudioDeviceCheck.HasDevice(n => env.GetValueOrDefault(n), p => present.Contains(p), d => d == "/dev/snd" ? snd : Array.Empty<string>());
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Without_a_device_the_output_is_silent_with_one_information_line()
    {
        if (AudioDeviceCheck.HasDevice()) return;   // this machine can play sound: nothing to show here
        using var log = new EngineLog { ConsoleEnabled = false };

        using var output = DesktopAudioOutput.Open(log);

        Assert.IsType<NullAudioOutput>(output);
        var lines = log.Recent(LogLevel.Information);
        Assert.Single(lines);
        Assert.Contains("without sound", lines[0].Message);
        Assert.Empty(log.Recent(LogLevel.Warning));
        Assert.Empty(log.Recent(LogLevel.Error));
    }

    [Fact]
    public void A_device_that_seems_present_but_does_not_open_also_ends_in_silence_with_one_line()
    {
        if (!OperatingSystem.IsLinux() || AudioDeviceCheck.HasDevice()) return;
        string? saved = Environment.GetEnvironmentVariable("PULSE_SERVER");
        // A set PULSE_SERVER is enough for the check to report a device, as the second theory row
        // shows. Open therefore gets past the check and fails on a socket path that does not
        // exist, which is the case wanted here.
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:/nonexistent/fishharbor-sound");
        try
        {
            using var log = new EngineLog { ConsoleEnabled = false };
            using var output = DesktopAudioOutput.Open(log);

            Assert.IsType<NullAudioOutput>(output);
            var lines = log.Recent(LogLevel.Information);
            Assert.Single(lines);
            Assert.Contains("could not be opened", lines[0].Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PULSE_SERVER", saved);
        }
    }
}
