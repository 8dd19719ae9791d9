namespace Engine.Audio;

/// <summary>Which switch a loop answers to: effects follow the sound switch only, music also the music switch.</summary>
public enum AudioChannel
{
    /// <summary>Sound effects (and effect loops such as bubbles).</summary>
    Effects,

    /// <summary>Background music.</summary>
    Music,
}
