using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The HUD button that turns haptics on and off and shows the state with one of two pictures. Hidden
/// on tablets and music players. Switching on plays a selection tick; switching off plays nothing.
/// </summary>
public class VibratorBtnUI : Component
{
    public Button? btn;
    public Image? btnImg;
    public Sprite? vibratorOnSprite;
    public Sprite? vibratorOffSprite;
    private bool _isFirstLoad;

    protected override void OnCreated()
    {
        btn = Get<Button>();
        btnImg = Get<Image>();
        if (VibratorManager.IsiPadOriPod())
        {
            SceneObject.SetActive(false);
            return;
        }
        btn?.AddClickListener(OnClick);
        _isFirstLoad = true;
    }

    protected override void OnFirstFrame()
    {
        if (!_isFirstLoad) return;
        _isFirstLoad = false;
        VibratorManager.BindEvent(UpdateInfo);
    }

    public void OnClick()
    {
        VibratorManager.Switch();
        VibratorManager.Trigger(HapticTypes.Selection);
    }

    public void UpdateInfo(bool isVibratorEnable)
    {
        if (btnImg is not null) btnImg.Sprite = isVibratorEnable ? vibratorOnSprite : vibratorOffSprite;
    }
}
