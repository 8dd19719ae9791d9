using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A self-steering fish on a capsule mover. Every frame it swims forward at a speed built up in random
/// bursts of thrust, drifts up and down inside a height band and turns by random amounts; twice a second
/// it makes its random decisions ("moveFishIteration") and senses its surroundings with five ray casts
/// ("detectRemoteObjects"): ahead, above, below, left and right. It drives its animator's playback speed
/// from its measured speed. Lengths scale with the fish: the size unit u is <see cref="fishScale"/> /
/// <see cref="ratioScale"/>, so a fish of scale 20 has u = 1.
/// <para>
/// Needs a <see cref="CapsuleMover"/> on its object and a child "sensor" with a <see cref="BoxCollider"/>
/// (made a trigger volume at set-up). A fish without a sensor says so once and then senses from its own
/// position, so its forward, left and right rays start at the object's position instead of the sensor's
/// centre. Main thread only.
/// </para>
/// </summary>
public sealed class FishMovement : Component
{
    /// <summary>Name of the child whose box collider marks where the fish senses from.</summary>
    public const string SensorName = "sensor";

    /// <summary>Free distance stored for a ray that hit nothing within range.</summary>
    public const float NoHitDistance = 9999f;

    /// <summary>Measured speed (as <see cref="fishVelocity"/>) up to which the fish still accelerates.</summary>
    public float maxVelocity = 0.12f;

    /// <summary>Chance in percent, per decision, of a new thrust.</summary>
    public float movementProbability = 60f;

    /// <summary>Chance in percent, per decision, of a new random turn.</summary>
    public float rotationProbability = 70f;

    /// <summary>World height the fish does not climb above.</summary>
    public float maxTopPosition = 3f;

    /// <summary>Clearance above the ground (world units) below which the fish climbs.</summary>
    public float minDistanceBottom = 0.5f;

    /// <summary>x of the object's local scale, read at set-up.</summary>
    public float fishScale;

    /// <summary>Current forward speed (world units per second).</summary>
    public float fishMovement;

    /// <summary>Yaw applied in the current frame, degrees.</summary>
    public float fishRotation;

    /// <summary>Thrust budget still to be turned into speed.</summary>
    public float applyMovement;

    /// <summary>Turn still to be made, degrees; positive turns right.</summary>
    public float applyRotation;

    /// <summary>Measured horizontal speed divided by 30 u.</summary>
    public float fishVelocity;

    /// <summary>An obstacle is almost touching ahead, or the fish is stuck.</summary>
    public bool isColliding;

    /// <summary>An obstacle is near ahead.</summary>
    public bool closeToCollide;

    /// <summary>World height of the fish, refreshed every frame.</summary>
    public float currentPositionTop;

    /// <summary>Turn requested by the sensing: +1 right, −1 left, 0 none.</summary>
    public float conditionRotation;

    /// <summary>Free distance straight up (<see cref="NoHitDistance"/> when nothing is within range).</summary>
    public float currentDistanceTop;

    /// <summary>Free distance straight down.</summary>
    public float currentDistanceBottom;

    /// <summary>Free distance to the fish's left.</summary>
    public float currentDistanceLeft;

    /// <summary>Free distance to the fish's right.</summary>
    public float currentDistanceRight;

    /// <summary>Seconds left of the current vertical wish.</summary>
    public float upDownMovements;

    /// <summary>Current vertical wish, between −2.5 and 2.5.</summary>
    public float goUpDown;

    /// <summary>Divisor that turns <see cref="fishScale"/> into the size unit.</summary>
    public float ratioScale = 20f;

    /// <summary>The animator on the same object; may be missing.</summary>
    public Animator? fishAnimator;

    /// <summary>The capsule mover on the same object.</summary>
    public CapsuleMover? fishController;

    /// <summary>The box collider of the child "sensor"; null when it is missing.</summary>
    public BoxCollider? fishCollider;

    /// <summary>The size unit u.</summary>
    private float Unit => fishScale / ratioScale;

    protected override void OnFirstFrame()
    {
        fishScale = Transform.LocalScale.X;

        fishAnimator = Get<Animator>();
        if (fishAnimator is null) Log.Warning("The Fish hasn't got an attached Animator component!");

        fishCollider = Transform.Find(SensorName)?.SceneObject.Get<BoxCollider>();
        if (fishCollider is null) Log.Warning("The Fish hasn't got a 'sensor' child object with an attached Box Collider component!");
        else fishCollider.IsTrigger = true;

        fishController = Get<CapsuleMover>();
        if (fishController is null)
        {
            Log.Warning("The Fish hasn't got an attached CharacterController component!");
            return;
        }

        CallRepeating(nameof(moveFishIteration), 0f, 0.5f);
        CallRepeating(nameof(detectRemoteObjects), 0f, 0.5f);
    }

    protected override void OnFrame() => moveFish();

    /// <summary>One frame of swimming: measure, thrust, brake, drift, move and turn.</summary>
    private void moveFish()
    {
        if (!fishController.IsAlive()) return;
        float dt = Time.DeltaTime;
        float u = Unit;

        var v = fishController.Velocity;
        fishVelocity = new Vector2(v.X, v.Z).Length() / (30f * u);
        if (fishAnimator.IsAlive()) fishAnimator.Speed = fishVelocity / maxVelocity + 0.3f;

        if (Name == "Fishm") Log.Info(MovementTrace());

        currentPositionTop = Transform.Position.Y;

        if (fishVelocity < maxVelocity && applyMovement > 0f)
        {
            fishMovement += 3f * u * dt;
            applyMovement = MathF.Max(0f, applyMovement - 3f * u * dt);
        }
        else if (fishVelocity > 1.25f * maxVelocity)
        {
            fishMovement = 0f;
        }

        if (isColliding)
        {
            fishMovement -= 25f * u * dt;
        }
        else if (closeToCollide)
        {
            fishMovement -= 10f * u * dt;
            if (fishMovement < 1.5f * u) fishMovement = 1.5f * u;
        }
        fishMovement = MathF.Max(0f, fishMovement);

        float w = 0f;
        if (fishMovement > 1.5f * u)
        {
            var random = World.Random;
            if (upDownMovements <= 0f && currentDistanceBottom > minDistanceBottom && currentPositionTop < maxTopPosition)
            {
                upDownMovements = random.Range(1f, 10f);
                goUpDown = random.Range(-2.5f, 2.5f);
            }
            if ((goUpDown < -1.5f && currentDistanceBottom > minDistanceBottom) || currentPositionTop >= maxTopPosition)
            {
                w = random.Range(-0.04f, -0.01f);
            }
            if (currentPositionTop < maxTopPosition && (goUpDown > 1.5f || currentDistanceBottom <= minDistanceBottom))
            {
                w = random.Range(0.01f, 0.04f);
            }
            upDownMovements -= dt;
        }

        var local = new Vector3(0f, w * fishScale * dt, fishMovement * dt);
        fishController.Move(Transform.TransformDirection(local));

        Turn(dt, u);
    }

    private void Turn(float dt, float u)
    {
        float a = applyRotation;
        if (a > 0f)
        {
            float step = a <= 10f ? a * dt : (isColliding ? 20f : closeToCollide ? 15f : 10f) * dt;
            fishRotation = step;
            applyRotation = MathF.Max(0f, a - step);
        }
        else if (a < 0f)
        {
            float step = a >= -10f ? a * dt : (isColliding ? -20f : closeToCollide ? -15f : -10f) * dt;
            fishRotation = step;
            applyRotation = MathF.Min(0f, a - step);
        }
        else
        {
            fishRotation = 0f;
        }

        // Only a rightward step nudges a stopped fish into motion.
        if (fishRotation > 0f && fishMovement == 0f) fishMovement = World.Random.Range(0f, 0.5f * u);
        Transform.Rotate(new Vector3(0f, fishRotation, 0f));
    }

    /// <summary>The random decisions, every 0.5 s: a new thrust, and a new turn when wanted or asked for by the sensing.</summary>
    internal void moveFishIteration()
    {
        float u = Unit;
        var random = World.Random;
        float p1 = random.Range(0f, 100f);
        if (p1 <= movementProbability && fishMovement <= 15f * u) applyMovement = random.Range(2f, 15f);

        float p2 = random.Range(0f, 100f);
        bool wantsTurn = p2 <= rotationProbability && applyRotation >= -15f && applyRotation <= 15f;
        if (!wantsTurn && conditionRotation == 0f) return;

        float c = conditionRotation;
        if (c < 0f && (currentDistanceLeft > 10f * u || currentDistanceRight < 5f * u))
        {
            applyRotation = random.Range(-55f, -30f);
        }
        else if (c > 0f && (currentDistanceRight > 10f * u || currentDistanceLeft < 5f * u))
        {
            applyRotation = random.Range(30f, 55f);
        }
        else
        {
            float lo = currentDistanceLeft > 10f * u ? -55f : 0f;
            float hi = currentDistanceRight > 10f * u ? 55f : 0f;
            applyRotation = random.Range(lo, hi);
        }
        conditionRotation = 0f;
    }

    /// <summary>The sensing, every 0.5 s: ahead first (it decides the collision state), then above, below, left and right.</summary>
    internal void detectRemoteObjects()
    {
        float range = 100f * Unit;
        var physics = World.Physics;
        var sensorCentre = SensorCentre();
        var forward = Transform.Forward;

        bool hitAhead = physics.Raycast(sensorCentre, forward, range, out var ahead);
        float front = hitAhead ? ahead.Distance : 0f;
        float u = Unit;
        if (hitAhead && front < 0.5f * u) fishColliding(true, true);
        else if (hitAhead && front < 25f * u) fishColliding(true, false);
        else fishColliding(false, false);

        if (fishMovement > 0f && fishVelocity < 0.01f) fishColliding(true, true);

        if (Name == "Fishc") Log.Info(SensingTrace(front));

        var position = Transform.Position;
        currentDistanceTop = Distance(physics, position, WorldAxis.Up, range);
        currentDistanceBottom = Distance(physics, position, -WorldAxis.Up, range);
        currentDistanceLeft = Distance(physics, sensorCentre, -Transform.Right, range);
        currentDistanceRight = Distance(physics, sensorCentre, Transform.Right, range);
    }

    /// <summary>Sets the collision state; while anything is in the way, asks for a turn towards the roomier side.</summary>
    internal void fishColliding(bool _closeToCollide, bool _isColliding)
    {
        closeToCollide = _closeToCollide;
        isColliding = _isColliding;
        if (closeToCollide || isColliding) conditionRotation = currentDistanceRight >= currentDistanceLeft ? 1f : -1f;
        else conditionRotation = 0f;
    }

    /// <summary>Where the forward, left and right rays start: the sensor's centre, or the fish's own position without one.</summary>
    private Vector3 SensorCentre() => fishCollider.IsAlive() ? fishCollider.Bounds.Center : Transform.Position;

    private static float Distance(PhysicsWorld physics, Vector3 origin, Vector3 direction, float range) =>
        physics.Raycast(origin, direction, range, out var hit) ? hit.Distance : NoHitDistance;

    private string MovementTrace()
    {
        var c = CultureInfo.InvariantCulture;
        return "Velocity: " + fishVelocity.ToString("F2", c)
            + ", Movement: " + fishMovement.ToString("F2", c) + " [" + applyMovement.ToString("F2", c) + "]"
            + ", Rotation: " + fishRotation.ToString("F2", c) + " [" + applyRotation.ToString("F2", c) + "][" + conditionRotation.ToString(c) + "]"
            + ", DistanceTop: " + currentDistanceTop.ToString("F2", c)
            + ", closeToCollide: " + closeToCollide + ", isColliding: " + isColliding;
    }

    private string SensingTrace(float front)
    {
        var c = CultureInfo.InvariantCulture;
        return "Distance front: " + front.ToString("F2", c)
            + ", Distance top: " + currentDistanceTop.ToString("F2", c)
            + ", Distance bottom: " + currentDistanceBottom.ToString("F2", c)
            + ", Distance left: " + currentDistanceLeft.ToString("F2", c)
            + ", Distance right: " + currentDistanceRight.ToString("F2", c);
    }
}
