/// <summary>Which switch a <see cref="SoundBtnUI"/> turns.</summary>
public enum SoundSwitchKind
{
    Sound,
    Music,
}
