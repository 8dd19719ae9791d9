// TEMPORARY: minimal stand-ins for the fishing loop's types until they land on main. Deleted at the merge.
using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;

/// <summary>
/// Holds the fish and coin stocks in fields mirrored to the store, so changes must go through the
/// setters to be saved.
/// </summary>
public class GamePanel : SingletonMono<GamePanel>
{
    public int currenFishCount;
    public int currenCoinCount;
    public SceneObject? NetUpLevelPanel;

    protected override void OnCreated()
    {
        base.OnCreated();
        currenFishCount = World.Store.GetInt("FishCount", 0);
        // The saved total is passed as a change: with the field at 0 and 30 stored, the count
        // becomes 30 and 30 is written back.
        SetCoinCount(World.Store.GetInt("CoinCount", 0));
    }

    /// <summary>
    /// Takes a signed change and has no floor at zero, so callers check the stock before spending.
    /// </summary>
    public void SetCoinCount(int change)
    {
        currenCoinCount += change;
        World.Store.SetInt("CoinCount", currenCoinCount);
    }

    public void SetFishCount(int change)
    {
        // Adds to the stored total, not the field, so a value written straight to currenFishCount
        // is lost here.
        int total = World.Store.GetInt("FishCount", 0) + change;
        currenFishCount = total;
        World.Store.SetInt("FishCount", total);
    }

    public void ShowOrHideNetUpPanel(bool show) => NetUpLevelPanel?.SetActive(show);
}

public class BeiSaiEr : SingletonMono<BeiSaiEr>
{
    public int Throws;

    public void ThrowSelfCoin(Transform trans, Transform target, bool isCoin) => Throws++;
}

public class ActionTriggerBase : Component
{
    private RoutineHandle? reduceCoror;
    protected bool isEnterTrigger;
    protected float triggerTime = 0.2f;

    protected override void OnTriggerEntered(Collider other) => MyTriggerEnter(other);

    protected override void OnTriggerLeft(Collider other) => MyTriggerExit(other);

    protected virtual void MyTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        isEnterTrigger = true;
        reduceCoror = StartRoutine(TriggerCor());
    }

    protected virtual void MyTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Player" || reduceCoror is null) return;
        isEnterTrigger = false;
        StopRoutine(reduceCoror);
    }

    private IEnumerator TriggerCor()
    {
        // The first tick runs on entry, before any wait; a subclass that clears isEnterTrigger
        // after the base entry handler therefore gets exactly one tick per entry.
        while (isEnterTrigger)
        {
            SelfDealFunc();
            yield return Wait.Seconds(triggerTime);
        }
    }

    protected virtual void SelfDealFunc()
    {
    }
}
