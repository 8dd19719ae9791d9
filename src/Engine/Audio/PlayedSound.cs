namespace Engine.Audio;

/// <summary>One one-shot as <see cref="NullAudioOutput"/> recorded it: clip name, volume and pitch factor.</summary>
public readonly record struct PlayedSound(string Name, float Volume, float Pitch);
