using Engine.Audio;

/// <summary>
/// One of the game's sounds as rendered: its name, length in seconds, the peak it was scaled to, the pitch of
/// its main tone in hertz where it has one (and the window in seconds where that tone sounds alone enough to
/// be measured), whether it loops, its channel, and the clip.
/// </summary>
public sealed record GameSound(string Name, float Length, float Peak, float? Pitch, float PitchFrom, float PitchTo, bool Loop, AudioChannel Channel, AudioClip Clip);
