using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A HUD button that turns the sound or the music on and off and shows the state with one of two pictures.
/// The music button is dimmed while the sound is off, since the music is silent then whatever it says.
/// </summary>
public class SoundBtnUI : Component
{
    /// <summary>Opacity of the music button's picture while the sound switch is off.</summary>
    public const float MutedAlpha = 0.45f;

    public SoundSwitchKind kind;
    public Button? btn;
    public Image? btnImg;
    public Sprite? onSprite;
    public Sprite? offSprite;

    /// <summary>The other button of the pair, shown again when this one changes (the music button follows the sound switch).</summary>
    public SoundBtnUI? partner;

    /// <summary>True when this button's own switch is on.</summary>
    public bool IsOn => kind == SoundSwitchKind.Sound ? SoundSwitch.IsSoundOn(World) : SoundSwitch.IsMusicOn(World);

    protected override void OnCreated()
    {
        btn = Get<Button>();
        btnImg = Get<Image>();
        btn?.AddClickListener(OnClick);
        UpdateInfo();
    }

    protected override void OnDestroyed() => btn?.RemoveClickListener(OnClick);

    public void OnClick()
    {
        bool on = !IsOn;
        if (kind == SoundSwitchKind.Sound) SoundSwitch.SetSound(World, on);
        else SoundSwitch.SetMusic(World, on);
        UpdateInfo();
        if (partner.IsAlive()) partner.UpdateInfo();
    }

    /// <summary>Shows the saved state.</summary>
    public void UpdateInfo()
    {
        if (btnImg is null) return;
        btnImg.Sprite = IsOn ? onSprite : offSprite;
        bool muted = kind == SoundSwitchKind.Music && !SoundSwitch.IsSoundOn(World);
        btnImg.Color = Color.White.WithAlpha(muted ? MutedAlpha : 1f);
    }
}
