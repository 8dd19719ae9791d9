using Engine.Audio;
using Engine.Core;

/// <summary>
/// The two sound switches, kept in the save: "SoundEnable" (everything) and "MusicEnable" (the tunes). Each
/// reads as on when its key is absent or holds 1 and off for any other value, and is written as 1 or 0.
/// Sound off mutes the music too, whatever the music switch says. Every change is applied to the world's
/// sound service at once. Main thread only.
/// </summary>
public static class SoundSwitch
{
    public const string SoundKey = "SoundEnable";
    public const string MusicKey = "MusicEnable";

    /// <summary>Whether the sound switch is on in <paramref name="world"/>'s save.</summary>
    public static bool IsSoundOn(World world) => world.Store.GetInt(SoundKey, 1) == 1;

    /// <summary>Whether the music switch is on in <paramref name="world"/>'s save (the music plays only while the sound is on too).</summary>
    public static bool IsMusicOn(World world) => world.Store.GetInt(MusicKey, 1) == 1;

    /// <summary>Saves the sound switch and applies it.</summary>
    public static void SetSound(World world, bool on)
    {
        world.Store.SetInt(SoundKey, on ? 1 : 0);
        Apply(world);
    }

    /// <summary>Saves the music switch and applies it.</summary>
    public static void SetMusic(World world, bool on)
    {
        world.Store.SetInt(MusicKey, on ? 1 : 0);
        Apply(world);
    }

    /// <summary>Hands the saved switches to the world's sound service.</summary>
    public static void Apply(World world)
    {
        var audio = AudioService.Of(world);
        audio.SoundEnabled = IsSoundOn(world);
        audio.MusicEnabled = IsMusicOn(world);
    }
}
