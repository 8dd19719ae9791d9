using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;

/// <summary>
/// Base of the fish-priced pads: while the player stands on the pad it takes one fish per frame from
/// his stock, as long as he has fish and the pad still needs some, saves the remaining need after every
/// fish and tells the pad class through <see cref="CheckUp"/>. The pad class sets the keys and loads the need.
/// </summary>
public class UnLockBuildBase : Component
{
    public SceneObject? arrow;
    protected int canUnlockLevel;
    protected int allNeedFish;
    protected int nextLevelNeedFish;
    protected int targetFish;
    protected int currentNeedFish;
    protected bool isStartUnLock;
    public SceneObject? ps;
    private RoutineHandle? reduceCoror;
    protected string currentNeedWoodKey = "";
    protected string needWoodKey = "";
    protected string upLevelKey = "";

    /// <summary>Fish still needed.</summary>
    public int CurrentNeedFish => currentNeedFish;

    /// <summary>True while the player stands on the pad and the routine runs.</summary>
    public bool IsTaking => isStartUnLock;

    protected void MyTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        isStartUnLock = true;
        reduceCoror = StartRoutine(ReduceNeed());
    }

    protected void MyTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Player" || reduceCoror is null) return;
        isStartUnLock = false;
        StopRoutine(reduceCoror);
    }

    /// <summary>One pass at once, then one at the end of every later frame: like the coin pads, no frame takes two fish.</summary>
    private IEnumerator ReduceNeed()
    {
        bool entryPass = true;
        while (isStartUnLock)
        {
            var hud = GamePanel.Instance;
            if (hud.currenFishCount >= 1 && currentNeedFish >= 1)
            {
                currentNeedFish -= 1;
                World.Store.SetInt(currentNeedWoodKey, currentNeedFish);
                hud.SetFishCount(-1);
                CheckUp(false);
            }
            if (entryPass)
            {
                entryPass = false;
                yield return Wait.NextFrame;
            }
            yield return Wait.FrameEnd;
        }
    }

    /// <summary>Called after loading (<paramref name="isInit"/> true) and after every fish paid.</summary>
    protected virtual void CheckUp(bool isInit)
    {
    }
}
