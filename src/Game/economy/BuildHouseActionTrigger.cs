using Engine.Core;
using Engine.Physics;

/// <summary>
/// The net upgrade spot beside the home: each entry ticks once and shows the upgrade panel through the
/// HUD; leaving hides it. Switched off at creation when the net is at its last level (saved
/// "NetMaxLevel" = 1) and when <see cref="EventDefine.HideNetUpLevelArea"/> is broadcast.
/// </summary>
public class BuildHouseActionTrigger : ActionTriggerBase
{
    public const string NetMaxLevelKey = "NetMaxLevel";

    protected override void OnCreated()
    {
        var store = World.Store;
        if (SavedFlags.Of(World).IsSet(NetMaxLevelKey, "the net upgrade is still offered"))
        {
            if (store.GetInt("PlayerNetLevel", 1) <= 1)
            {
                Log.Warning($"Saved \"{NetMaxLevelKey}\" = 1 but \"PlayerNetLevel\" is still {store.GetInt("PlayerNetLevel", 1)}; the net upgrade spot stays hidden.");
            }
            SceneObject.SetActive(false);
        }
        EventCenter.AddListener(EventDefine.HideNetUpLevelArea, HideAxeUpLevelArea);
        EventCenter.AddListener(EventDefine.NetUpLevelOnce, AxeUpLevelOnce);
    }

    protected override void OnDestroyed()
    {
        EventCenter.RemoveListener(EventDefine.HideNetUpLevelArea, HideAxeUpLevelArea);
        EventCenter.RemoveListener(EventDefine.NetUpLevelOnce, AxeUpLevelOnce);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        base.OnTriggerEntered(other);
        isEnterTrigger = false;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        base.OnTriggerLeft(other);
        GamePanel.Instance.ShowOrHideNetUpPanel(false);
    }

    /// <summary>Switches the spot off (the net has reached its last level).</summary>
    public void HideAxeUpLevelArea() => SceneObject.SetActive(false);

    /// <summary>Heard on every net upgrade; has no effect.</summary>
    public void AxeUpLevelOnce()
    {
    }

    protected override void SelfDealFunc() => GamePanel.Instance.ShowOrHideNetUpPanel(true);
}
