using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// The player character. On land it walks where the joystick points, relative to the camera's
/// heading; in the water it swims in the world's x-y plane holding its net, its animation paced by the
/// net speed. Mode changes arrive as the events <see cref="EventDefine.BuildGameNow"/> and
/// <see cref="EventDefine.CathfishGameNow"/>; each puts the character at that mode's fixed pose.
/// Steering runs from the joystick's per-frame hand-off; translation runs in the physics step.
/// </summary>
public class JoyStickDemoCharacterController : SingletonMono<JoyStickDemoCharacterController>
{
    /// <summary>World units per second per joystick unit.</summary>
    public const float MoveSpeed = 0.05f;

    /// <summary>Land pose: where the character stands when land mode begins.</summary>
    public static readonly Vector3 LandPosition = new(-1.748f, 6.232256f, 4.426f);

    /// <summary>Water pose: where the character floats when water mode begins.</summary>
    public static readonly Vector3 WaterPosition = new(-1.241231f, 3.41f, -5.547f);

    /// <summary>Water pose orientation, Euler degrees.</summary>
    public static readonly Vector3 WaterEuler = new(71.12f, 230.899f, 142.441f);

    private const float LandLimit = 95f;
    private const float WaterLimit = 40f;
    private const float MaxX = 8.71f;
    private const float MinY = -9.39f;
    private const float MinX = -13.63f;

    private Vector3 _moveDir;
    private Animator? _animator;
    private int _animSpeedHash;
    private float _animSpeed;
    public SceneObject[] equipments = Array.Empty<SceneObject>();
    public SceneObject[] NetWang = Array.Empty<SceneObject>();
    private RigidBody? _rigidbody;
    public Vector3 DirMove;
    public bool isCanMove = true;
    public SceneObject? Arrow;

    /// <summary>Smoothed movement vector in joystick units; the world direction of travel.</summary>
    public Vector3 MoveDir
    {
        get => _moveDir;
        set => _moveDir = value;
    }

    /// <summary>|<see cref="MoveDir"/>| / 95 as last fed to the animator's "Speed"; above 0.05 the character moves.</summary>
    public float AnimSpeed => _animSpeed;

    /// <summary>True between <see cref="CathfishGameNow"/> and the next <see cref="BuildGameNow"/>.</summary>
    public bool IsInWater { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = Get<Animator>();
        _rigidbody = Get<RigidBody>();
        _animSpeedHash = Animator.ParameterId("Speed");
        BuildGameNow();
        EventCenter.AddListener(EventDefine.BuildGameNow, BuildGameNow);
        EventCenter.AddListener(EventDefine.CathfishGameNow, CathfishGameNow);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        EventCenter.RemoveListener(EventDefine.BuildGameNow, BuildGameNow);
        EventCenter.RemoveListener(EventDefine.CathfishGameNow, CathfishGameNow);
    }

    /// <summary>Enters land mode: physics on, land steering, land pose, water gear hidden.</summary>
    public void BuildGameNow()
    {
        IsInWater = false;
        isCanMove = true;
        if (_rigidbody.IsAlive()) _rigidbody!.IsKinematic = false;
        _animator?.SetBool("IsWaterGame", false);
        _moveDir = Vector3.Zero;
        JoyStickPanel.GetJoyStickPanel(true, null)
            .OutJoyStickInput(OnJoyStickInputXY)
            .OnJoyStickInput(OnJoyStickInput);
        Transform.Position = LandPosition;
        Transform.LocalEulerAngles = Vector3.Zero;
        foreach (var fish in BagController.Instance.ALLFish) fish.SetActive(false);
        foreach (var item in equipments) item.SetActive(false);
        NetAt(SavedValues.Of(World).NetIndex(NetWang.Length))?.SetActive(false);
    }

    /// <summary>Enters water mode: kinematic, water steering, water pose, net and gear shown.</summary>
    public void CathfishGameNow()
    {
        IsInWater = true;
        Arrow?.SetActive(false);
        if (_rigidbody.IsAlive()) _rigidbody!.IsKinematic = true;
        _animator?.SetBool("IsWaterGame", true);
        _moveDir = Vector3.Zero;
        JoyStickPanel.GetJoyStickPanel(true, null)
            .OutJoyStickInput(OnJoyStickInput)
            .OnJoyStickInput(OnJoyStickInputXY);
        Transform.Position = WaterPosition;
        Transform.EulerAngles = WaterEuler;
        foreach (var item in equipments) item.SetActive(true);
        NetAt(SavedValues.Of(World).NetIndex(NetWang.Length))?.SetActive(true);
    }

    /// <summary>Land steering from the joystick offset (canvas units), once per frame.</summary>
    public void OnJoyStickInput(Vector2 input)
    {
        if (!isCanMove) return;
        float dt = Time.DeltaTime;
        var heading = Quaternion.CreateFromAxisAngle(WorldAxis.Up, CameraYawDegrees() * MathEx.Deg2Rad);
        var target = Vector3.Transform(new Vector3(input.X, 0f, input.Y), heading);
        _moveDir = MathEx.Lerp(_moveDir, target, dt * 10f);
        _animSpeed = _moveDir.Length() / LandLimit;
        _animator?.SetFloat(_animSpeedHash, _animSpeed);
        if (_moveDir.Length() > 0.01f)
        {
            var look = MathEx.LookRotation(_moveDir, WorldAxis.Up);
            Transform.Rotation = MathEx.Slerp(Transform.Rotation, look, dt * 10f);
        }
        if (_moveDir.Length() > LandLimit) _moveDir = MathEx.NormalizeSafe(_moveDir) * LandLimit;
    }

    /// <summary>Water steering in the world's x-y plane from the joystick offset, once per frame.</summary>
    public void OnJoyStickInputXY(Vector2 input)
    {
        if (!isCanMove) return;
        float dt = Time.DeltaTime;
        var roll = Quaternion.CreateFromAxisAngle(WorldAxis.Forward, CameraRollDegrees() * MathEx.Deg2Rad);
        var target = Vector3.Transform(new Vector3(input.X, input.Y, 0f), roll);
        _moveDir = MathEx.Lerp(_moveDir, target, dt * 5f);
        _animSpeed = _moveDir.Length() / LandLimit;
        _animator?.SetFloat(_animSpeedHash, _animSpeed);
        if (_animator is not null) _animator.Speed = GameData.Instance.PlayerDamage * 0.1f;
        if (_moveDir != Vector3.Zero)
        {
            DirMove = MathEx.ToEuler(MathEx.LookRotation(_moveDir, WorldAxis.Up));
            // While the character is tilted nose-up, aim level instead of pitching further.
            if (Transform.EulerAngles.X >= 180f) DirMove.X = 0f;
        }
        if (_moveDir.Length() > 0.01f)
        {
            Transform.Rotation = MathEx.Slerp(Transform.Rotation, MathEx.FromEuler(DirMove), dt * 5f);
        }
        if (_moveDir.Length() > WaterLimit) _moveDir = MathEx.NormalizeSafe(_moveDir) * WaterLimit;
    }

    /// <summary>
    /// Blocks input for 3 seconds: the character is held where it stands by a 3-second position tween
    /// whose completion lets input through again.
    /// </summary>
    public void StopMove()
    {
        isCanMove = false;
        Transform.TweenPosition(Transform.Position, 3f).OnComplete(() => isCanMove = true);
    }

    protected override void OnPhysicsStep()
    {
        if (!(_animSpeed > 0.05f)) return;
        float dt = Time.DeltaTime;
        // The world vector expressed in the local frame and translated there is the same displacement.
        Transform.Translate(Transform.InverseTransformDirection(_moveDir * dt * MoveSpeed), Engine.Core.Space.Self);
        var p = Transform.Position;
        if (p.X > MaxX) p.X = MaxX;
        if (p.Y < MinY) p.Y = MinY;
        if (p.X < MinX) p.X = MinX;
        Transform.Position = p;
    }

    private SceneObject? NetAt(int index) =>
        index >= 0 && index < NetWang.Length ? NetWang[index] : null;

    private static float CameraYawDegrees()
    {
        var cam = Camera.Main();
        return cam is null ? 0f : cam.Transform.LocalEulerAngles.Y;
    }

    private static float CameraRollDegrees()
    {
        var cam = Camera.Main();
        return cam is null ? 0f : cam.Transform.LocalEulerAngles.Z;
    }
}
