/// <summary>
/// The landing spot, at the surface near the dock. Each tick broadcasts <see cref="EventDefine.BuildGameNow"/>
/// (land mode: the character is put back on the island, outside the zone) and then
/// <see cref="EventDefine.FishAlive"/> (every fish caught on the trip is credited and swims again).
/// </summary>
public class LandGameTrigger : ActionTriggerBase
{
    public LandGameTrigger()
    {
        triggerTime = TickSeconds;
    }

    protected override void SelfDealFunc()
    {
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        EventCenter.Broadcast(EventDefine.FishAlive);
    }
}
