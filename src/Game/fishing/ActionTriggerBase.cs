using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;

/// <summary>
/// Base of the zones that act while the player stands in their trigger volume. The player's entry
/// starts the dwell routine, whose first tick (<see cref="SelfDealFunc"/>) fires at once, inside the
/// entry report, and then every <see cref="triggerTime"/> seconds of game time while he stays; his
/// leaving stops it. Colliders whose object is not tagged "Player" are ignored.
/// </summary>
public class ActionTriggerBase : Component
{
    /// <summary>Tag of the player's scene object, compared exactly.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Seconds between ticks of every zone.</summary>
    public const float TickSeconds = 0.2f;

    private RoutineHandle? reduceCoror;
    protected bool isEnterTrigger;
    protected float triggerTime = TickSeconds;

    /// <summary>True while the player is inside and the zone ticks.</summary>
    public bool IsPlayerInside => isEnterTrigger;

    protected override void OnTriggerEntered(Collider other) => MyTriggerEnter(other);

    protected override void OnTriggerLeft(Collider other) => MyTriggerExit(other);

    /// <summary>Starts dwelling when the player enters: sets the flag and starts a routine whose first tick runs now.</summary>
    protected void MyTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        isEnterTrigger = true;
        reduceCoror = StartRoutine(TriggerCor());
    }

    /// <summary>Stops dwelling when the player leaves; nothing happens when no routine was ever started.</summary>
    protected void MyTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag || reduceCoror is null) return;
        isEnterTrigger = false;
        StopRoutine(reduceCoror);
    }

    private IEnumerator TriggerCor()
    {
        while (isEnterTrigger)
        {
            SelfDealFunc();
            yield return Wait.Seconds(triggerTime);
        }
    }

    /// <summary>The tick's action; empty in the base.</summary>
    protected virtual void SelfDealFunc()
    {
    }
}
