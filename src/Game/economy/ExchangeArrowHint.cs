using Engine.Core;

/// <summary>
/// Points the way to the fish-to-coin pad once per run: the first time the player is back on land
/// with fish in his stock while the pad still needs fish, it broadcasts
/// <see cref="EventDefine.ShowWTCArrow"/> (the pad shows its arrow, and hides it again when paid off).
/// Idle after that.
/// </summary>
public class ExchangeArrowHint : Component
{
    /// <summary>The fish-to-coin pad (scene data).</summary>
    public UnlockFishToCoin? pad;

    private bool _landed;

    /// <summary>True once the hint has been given in this run.</summary>
    public bool HasShown { get; private set; }

    protected override void OnCreated() => EventCenter.AddListener(EventDefine.BuildGameNow, OnLanded);

    protected override void OnDestroyed() => EventCenter.RemoveListener(EventDefine.BuildGameNow, OnLanded);

    private void OnLanded() => _landed = true;

    protected override void OnFrame()
    {
        // Checked a frame after the landing, once the trip's fish have been added to the stock.
        if (!_landed || HasShown || pad is null) return;
        if (pad.CurrentNeedFish <= 0)
        {
            Enabled = false;
            return;
        }
        if (GamePanel.Instance.currenFishCount <= 0) return;
        HasShown = true;
        EventCenter.Broadcast(EventDefine.ShowWTCArrow);
        Enabled = false;
    }
}
