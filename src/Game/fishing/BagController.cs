using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

/// <summary>
/// The player's net bag in water mode: the count of fish caught on this trip against the capacity
/// (<see cref="GameData.PlayerBag"/>, read every frame), shown as "count/capacity" and as a fill bar,
/// with one more fish model in the net per catch. At capacity the bag is full: catching stops and the
/// net flashes until the count drops again when the caught fish are revived on landing.
/// </summary>
public class BagController : SingletonMono<BagController>
{
    private const float FlashHalfPeriod = 0.5f;

    public Text? textFishNub;
    public Image? WaterFishNum;
    public float fishNum;
    public bool bagMax;
    public int fatherNum;
    public VirtualCamera? WaterCamera;
    public SceneObject? NetSize;
    public SceneObject[] Wang = Array.Empty<SceneObject>();
    public SceneObject[] ALLFish = Array.Empty<SceneObject>();
    public int ALLFishNum;
    public Renderer? netMesh;
    public Material[] wangMaterial = Array.Empty<Material>();
    private RoutineHandle? maxNow;

    // The count text is rebuilt only when the count or the capacity it shows has changed.
    private float _shownFishNum = float.NaN;
    private int _shownCapacity = -1;
    private Text? _shownOn;

    /// <summary>The bag's capacity now.</summary>
    public int Capacity => GameData.Instance.PlayerBag;

    /// <summary>
    /// True while a catch may go into the bag: not full and the count below the capacity. A catch
    /// tested against this cannot push the count past the capacity between two frame steps.
    /// </summary>
    public bool HasRoom => !bagMax && fishNum < Capacity;

    /// <summary>True while the flash routine runs.</summary>
    public bool IsFlashing => maxNow is { IsRunning: true };

    protected override void OnCreated()
    {
        base.OnCreated();
        EventCenter.AddListener(EventDefine.MaxFishNum, MaxFishNub);
        fishNum = 0f;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        EventCenter.RemoveListener(EventDefine.MaxFishNum, MaxFishNub);
    }

    protected override void OnFrame()
    {
        int capacity = Capacity;
        if (textFishNub is not null && (!fishNum.Equals(_shownFishNum) || capacity != _shownCapacity || !ReferenceEquals(textFishNub, _shownOn)))
        {
            textFishNub.Value = fishNum.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + capacity;
            _shownFishNum = fishNum;
            _shownCapacity = capacity;
            _shownOn = textFishNub;
        }
        if (WaterFishNum is not null) WaterFishNum.FillAmount = fishNum / capacity;
        if (!(fishNum < capacity))
        {
            EventCenter.Broadcast(EventDefine.MaxFishNum);
            return;
        }
        if (maxNow is not null)
        {
            StopRoutine(maxNow);
            maxNow = null;
            SetNetMaterial(1);
        }
        bagMax = false;
        if (fishNum > 0f)
        {
            int index = (int)(fishNum - 1f);
            ALLFishNum = index;
            if (index < ALLFish.Length) ALLFish[index].SetActive(true);
        }
    }

    /// <summary>Full state, entered on every frame the bag is at capacity: flashing on, catching off, count held.</summary>
    public void MaxFishNub()
    {
        if (maxNow is null || !maxNow.IsRunning) maxNow = StartRoutine(NetMaterial());
        bagMax = true;
        // The count is not clamped back to the capacity: catches that landed in the frame that filled
        // the bag are each revived on landing and take one off, so clamping would leave it below zero.
    }

    /// <summary>The flash routine: normal material at once, flash material after 0.5 s, alternating every 0.5 s until stopped.</summary>
    public IEnumerator NetMaterial()
    {
        while (true)
        {
            SetNetMaterial(1);
            yield return Wait.Seconds(FlashHalfPeriod);
            SetNetMaterial(0);
            yield return Wait.Seconds(FlashHalfPeriod);
        }
    }

    private void SetNetMaterial(int index)
    {
        if (netMesh is not null && index < wangMaterial.Length) netMesh.Material = wangMaterial[index];
    }
}
