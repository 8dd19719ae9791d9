using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;

/// <summary>
/// A coin-priced pad of an unlock group: shows the coins still needed, takes one coin per frame from
/// the player standing on it (each thrown from him to the pad), saves the remaining price after every
/// coin, and at zero hides the pad and its sign and shows the group's building. The group root is the
/// pad's parent's parent; its name N is the saved key of the remaining price, N + "__" that of the unlock.
/// The two pad classes differ in their price, whether they accept the player, and what they store at the unlock.
/// </summary>
public abstract class CoinPricePad : Component
{
    /// <summary>Child names of an unlock group root.</summary>
    public const string TriggerAreaName = "TriggerArea", PriceSpriteName = "PriceSprite", BuildParentName = "BuildParent";

    private RoutineHandle? unlockCoror;
    private bool isReduceCost;
    public TextLabel3D? coinTextPro;
    private int currentNeedCoin;
    private string unlockKey = "";
    private string isUnlockKey = "";
    private int myUnlockPrice;
    private Transform? _player;

    protected CoinPricePad(int price) => myUnlockPrice = price;

    /// <summary>The full price; scene data may set it before the pad is created.</summary>
    public int UnlockPrice
    {
        get => myUnlockPrice;
        set => myUnlockPrice = value;
    }

    /// <summary>Coins still needed.</summary>
    public int CurrentNeedCoin => currentNeedCoin;

    /// <summary>The saved key of the remaining price (the group root's name).</summary>
    public string UnlockKey => unlockKey;

    /// <summary>True while the payment routine runs for a player on the pad.</summary>
    public bool IsTaking => isReduceCost;

    /// <summary>Whether this pad takes coins from a player who enters it now.</summary>
    protected abstract bool AcceptsPlayer();

    /// <summary>What the pad class stores at the unlock besides the group's flag.</summary>
    protected virtual void OnUnlocked()
    {
    }

    protected override void OnCreated()
    {
        var root = Transform.Parent?.Parent;
        unlockKey = root?.SceneObject.Name ?? SceneObject.Name;
        isUnlockKey = unlockKey + "__";
        currentNeedCoin = ReadRemaining();
        SetLabel("X" + currentNeedCoin.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The saved remaining price, clamped into 0 … price with a warning when the save holds a value outside it; the key is left as stored.</summary>
    private int ReadRemaining()
    {
        var store = World.Store;
        if (!store.HasKey(unlockKey)) return myUnlockPrice;
        int saved = store.GetInt(unlockKey, myUnlockPrice);
        int clamped = Math.Clamp(saved, 0, myUnlockPrice);
        if (clamped != saved)
        {
            Log.Warning($"Saved remaining price \"{unlockKey}\" = {saved} is outside 0…{myUnlockPrice}; using {clamped}.");
        }
        return clamped;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player" || !AcceptsPlayer()) return;
        _player = other.SceneObject.Transform;
        isReduceCost = true;
        unlockCoror = StartRoutine(ReduceNeedFish());
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.SceneObject.Tag != "Player" || unlockCoror is null) return;
        isReduceCost = false;
        StopRoutine(unlockCoror);
    }

    /// <summary>
    /// The payment routine: one pass at once, then one at the end of every later frame while the player
    /// stays. The entry pass runs inside the entry frame's physics step, so the first wait skips the rest
    /// of that frame: no frame ever takes two coins.
    /// </summary>
    private IEnumerator ReduceNeedFish()
    {
        bool entryPass = true;
        while (isReduceCost)
        {
            if (currentNeedCoin <= 0)
            {
                // Paid in full but not yet unlocked (the run stopped between saving the last coin and
                // the unlock): finish the unlock without taking another coin.
                Unlock();
            }
            else if (GamePanel.Instance.currenCoinCount >= 1)
            {
                currentNeedCoin -= 1;
                BeiSaiEr.Instance.ThrowSelfCoin(_player ?? Transform, Transform, true);
                GamePanel.Instance.SetCoinCount(-1);
                World.Store.SetInt(unlockKey, currentNeedCoin);
                SetLabel(currentNeedCoin.ToString(CultureInfo.InvariantCulture));
                if (currentNeedCoin <= 0) Unlock();
            }
            if (entryPass)
            {
                entryPass = false;
                yield return Wait.NextFrame;
            }
            yield return Wait.FrameEnd;
        }
    }

    private void Unlock()
    {
        var root = Transform.Parent?.Parent;
        SetChild(root, TriggerAreaName, false);
        SetChild(root, PriceSpriteName, false);
        var building = SetChild(root, BuildParentName, true);
        World.Store.SetInt(isUnlockKey, 1);
        OnUnlocked();
        isReduceCost = false;
        building?.Get<BuildingRise>()?.Play();
    }

    private SceneObject? SetChild(Transform? root, string name, bool active)
    {
        var child = root?.Find(name);
        if (child is null)
        {
            Log.Error($"Unlock group \"{unlockKey}\" has no child \"{name}\".");
            return null;
        }
        child.SceneObject.SetActive(active);
        return child.SceneObject;
    }

    private void SetLabel(string text)
    {
        if (coinTextPro is not null) coinTextPro.Text = text;
    }
}
