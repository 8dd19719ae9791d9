using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Tweening;

/// <summary>
/// A catchable fish of the water scene. It swims sideways at its own speed, drifts up or down in
/// short random spells, and wraps to the far side when it meets a "ChangeWall". Touched by the
/// "Net" or the "Player" while the bag has room, it is caught: it counts into the bag, a "WaterFVX"
/// splash and a selection tick play, it hangs in the net and is hidden half a second later. On
/// <see cref="EventDefine.FishAlive"/> (the landing) every caught fish adds one to the fish stock,
/// leaves the bag and swims again from the pose it was created in.
/// </summary>
public class FishController : Component
{
    /// <summary>Name of the splash template loaded for a catch.</summary>
    public const string SplashTemplate = "WaterFVX";

    /// <summary>Where a fish swimming towards +x reappears, x.</summary>
    public const float WrapToLeft = -15.8f;

    /// <summary>Where a fish swimming towards -x reappears, x.</summary>
    public const float WrapToRight = 15.07f;

    /// <summary>Seconds from the catch until the fish is hidden.</summary>
    public const float StowDelay = 0.5f;

    /// <summary>Seconds the splash lives.</summary>
    public const float SplashSeconds = 1f;

    /// <summary>Growth of the net-size object per catch, each axis.</summary>
    public const float NetGrowth = 0.1f;

    /// <summary>Widening of the water camera's field of view per catch, degrees.</summary>
    public const float ViewWidening = 0.3f;

    private const int NoDrift = 0;
    private const int DriftUp = 1;
    private const int DriftDown = 2;

    private static readonly Vector3 SplashEuler = new(-90f, 0f, 0f);

    public bool isRight;
    private bool canMove;
    public float speed;
    private Vector3[] aliveTrs = Array.Empty<Vector3>();
    private float timer;
    private float timerChange = 2f;
    private Transform? firstFather;
    private Vector3[] direction = Array.Empty<Vector3>();
    private float dirSpeed;
    private int dirNum;
    private bool isDie;
    private Vector3 changPos1;
    private Vector3 changPos2;

    /// <summary>True from the catch until the revival.</summary>
    public bool IsCaught => isDie;

    /// <summary>True while the fish swims.</summary>
    public bool IsSwimming => canMove;

    /// <summary>The pose taken when created: world position, world Euler angles, local scale.</summary>
    public IReadOnlyList<Vector3> StartPose => aliveTrs;

    /// <summary>The current drift: 0 none, 1 up, 2 down.</summary>
    public int Drift => dirNum;

    /// <summary>Seconds left in the current drift spell.</summary>
    public float DriftTimeLeft => timer;

    protected override void OnCreated()
    {
        EventCenter.AddListener(EventDefine.FishAlive, FishAlive);
        aliveTrs = new[] { Transform.Position, Transform.EulerAngles, Transform.LocalScale };
    }

    protected override void OnDestroyed()
    {
        EventCenter.RemoveListener(EventDefine.FishAlive, FishAlive);
    }

    protected override void OnFirstFrame()
    {
        var random = World.Random;
        timer = random.Range(0.1f, 2f);
        dirSpeed = random.Range(2f, 4f);
        dirNum = random.Range(0, 3);
        direction = new[] { Vector3.Zero, WorldAxis.Up, -WorldAxis.Up };
        canMove = true;
        speed = random.Range(0.5f, 1f);
        if (Transform.EulerAngles.Y > 90f) isRight = true;
        var p = Transform.Position;
        changPos1 = new Vector3(WrapToLeft, p.Y, p.Z);
        changPos2 = new Vector3(WrapToRight, p.Y, p.Z);
        firstFather = Transform.Parent;
    }

    protected override void OnFrame()
    {
        if (!canMove) return;
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        p += (isRight ? WorldAxis.Right : -WorldAxis.Right) * (speed * dt);
        p += direction[dirNum] * (dirSpeed * dt);
        Transform.Position = p;
        timer -= dt;
        if (timer < 0f)
        {
            var random = World.Random;
            dirSpeed = random.Range(0.2f, 1f);
            dirNum = random.Range(0, 3);
            timer = timerChange;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        string tag = other.SceneObject.Tag;
        if (tag == "ChangeWall" && isRight)
        {
            Transform.Position = changPos1;
        }
        else if (tag == "ChangeWall")
        {
            Transform.Position = changPos2;
        }
        else if ((tag == "Net" || tag == "Player") && !isDie && BagController.Instance.HasRoom)
        {
            // The bag's room is tested here rather than its full flag alone: two catches between two of
            // its frame steps could otherwise push the count past the capacity.
            FishDie();
        }

        if (tag == "LandTrigger")
        {
            dirNum = DriftDown;
            timer = timerChange;
        }
        else if (tag == "UPTrigger")
        {
            dirNum = DriftUp;
            timer = timerChange;
        }
    }

    /// <summary>The catch: into the bag, splash and tick, onto the net, hidden half a second later.</summary>
    private void FishDie()
    {
        canMove = false;
        isDie = true;
        var bag = BagController.Instance;
        bag.fishNum += 1f;
        VibratorManager.Trigger(HapticTypes.Selection);

        var splash = World.Templates.Load(SplashTemplate)
            ?? throw new InvalidOperationException($"No template named \"{SplashTemplate}\" is registered.");
        var copy = World.Instantiate(splash, Transform.Position, MathEx.FromEuler(SplashEuler));
        World.Destroy(copy, SplashSeconds);

        int net = SavedValues.Of(World).NetIndex(bag.Wang.Length);
        if (net < bag.Wang.Length) Transform.SetParent(bag.Wang[net].Transform, keepWorldPose: true);
        Transform.TweenLocalPosition(Vector3.Zero, 0f);
        if (bag.NetSize is not null) bag.NetSize.Transform.LocalScale += new Vector3(NetGrowth);
        if (bag.WaterCamera is not null) bag.WaterCamera.FieldOfView += ViewWidening;
        CallLater(nameof(FishInto), StowDelay);
    }

    /// <summary>Hides a fish that is still caught.</summary>
    public void FishInto()
    {
        if (isDie) SceneObject.SetActive(false);
    }

    /// <summary>The revival on landing: one more fish in the stock, one fewer in the bag, back to the start pose, swimming.</summary>
    public void FishAlive()
    {
        if (!isDie) return;
        GamePanel.Instance.SetFishCount(1);
        BagController.Instance.fishNum -= 1f;
        SceneObject.SetActive(true);
        Transform.SetParent(null, keepWorldPose: true);
        Transform.Position = aliveTrs[0];
        Transform.EulerAngles = aliveTrs[1];
        Transform.LocalScale = aliveTrs[2];
        Transform.SetParent(firstFather, keepWorldPose: true);
        canMove = true;
        isDie = false;
    }
}
