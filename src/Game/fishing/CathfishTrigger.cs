using Engine.Core;

/// <summary>
/// The water's edge. Each tick starts the jump effect and broadcasts <see cref="EventDefine.CathfishGameNow"/>,
/// which switches the HUD and the character to water mode (the character is placed in the water and so
/// leaves the zone). On the first visit <see cref="Sb"/> (the hint) shows for 1 s, then <see cref="JumpWater"/>
/// (the splash) until 2 s; later visits show <see cref="JumpWater"/> for 1 s.
/// </summary>
public class CathfishTrigger : ActionTriggerBase
{
    public SceneObject? JumpWater;
    public SceneObject? Sb;

    public CathfishTrigger()
    {
        triggerTime = TickSeconds;
    }

    protected override void SelfDealFunc()
    {
        if (World.Store.GetInt(GamePanel.FirstWaterKey, 0) == 1)
        {
            Required(JumpWater, nameof(JumpWater)).SetActive(true);
            CallLater(nameof(JumWaterDes), 1f);
        }
        else
        {
            Required(Sb, nameof(Sb)).SetActive(true);
            CallLater(nameof(JumpNow), 1f);
            CallLater(nameof(JumWaterDes), 2f);
        }
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
    }

    /// <summary>The hint gives way to the splash.</summary>
    public void JumpNow()
    {
        Required(Sb, nameof(Sb)).SetActive(false);
        Required(JumpWater, nameof(JumpWater)).SetActive(true);
    }

    /// <summary>The splash ends.</summary>
    public void JumWaterDes() => Required(JumpWater, nameof(JumpWater)).SetActive(false);

    private SceneObject Required(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"The water's edge '{Name}' has no {field} object.");
}
