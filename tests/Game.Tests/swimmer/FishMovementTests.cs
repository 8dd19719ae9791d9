/*
 * Drives FishMovement in a small walled world and checks its speeds, turns, distances, warnings
 * and trace lines. SwimmerPond builds the fish inactive, so a test can place walls and set
 * starting values before calling Start. The first step after that completes set-up and the first
 * sensing. Later sensings and decisions come at intervals, so tests step a fixed time or use
 * StepUntil. Expected changes are a rate multiplied by the frame time, measured over one frame
 * where possible.
 */
using Engine.Mathematics;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.swimmer;

/// <summary>
/// A fish of scale 20 (size unit 1) facing +z at the origin, with a capsule mover of radius 0.2 and height
/// 0.4 and a sensor box 0.6 ahead of its centre, plus walls placed in world units.
/// </summary>
internal sealed class SwimmerPond : IDisposable
{
    /// <summary>
    /// World units ahead of the fish's centre. The child's local offset is this divided by the
    /// fish's scale: 0.6 / 20 = 0.03.
    /// </summary>
    public const float SensorAhead = 0.6f;

    public SwimmerPond(string name = "Fish", Vector3? position = null, bool sensor = true, bool animator = true, bool controller = true, bool randomDecisions = false)
    {
        var obj = World.World.CreateObject(name);
        // Kept inactive until Start, so walls and field values set by a test are in place before
        // the fish's first frame.
        obj.SetActive(false);
        obj.Transform.Position = position ?? Vector3.Zero;
        obj.Transform.LocalScale = new Vector3(20f);
        if (controller)
        {
            // Sizes are local and grow with the scale of 20: 0.01 becomes a radius of 0.2 and 0.02
            // a height of 0.4.
            Mover = obj.Add<CapsuleMover>();
            Mover.Radius = 0.01f;
            Mover.Height = 0.02f;
        }
        if (animator) Animator = obj.Add<Animator>();
        if (sensor)
        {
            var s = World.World.CreateObject(FishMovement.SensorName, obj.Transform);
            s.Transform.LocalPosition = new Vector3(0f, 0f, SensorAhead / 20f);
            Sensor = s.Add<BoxCollider>();
            Sensor.Size = new Vector3(0.01f);
        }
        Fish = obj.Add<FishMovement>();
        // With both probabilities at zero the fish makes no spontaneous moves or turns, so only
        // the test's values and the obstacles drive it and exact rates can be asserted.
        if (!randomDecisions)
        {
            Fish.movementProbability = 0f;
            Fish.rotationProbability = 0f;
        }
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already needs the world to create
    /// the fish.
    /// </summary>
    public TestWorld World { get; } = new();

    public FishMovement Fish { get; }

    /// <summary>
    /// Null when the constructor was told to leave the part out; the same holds for the animator
    /// and the sensor.
    /// </summary>
    public CapsuleMover? Mover { get; }

    public Animator? Animator { get; }

    public BoxCollider? Sensor { get; }

    public float Dt => World.FrameTime;

    public void Start() => Fish.SceneObject.SetActive(true);

    /// <summary>A solid box with its near face <paramref name="distance"/> from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public void Wall(Vector3 from, Vector3 direction, float distance, float thickness = 2f, float width = 40f)
    {
        var d = Vector3.Normalize(direction);
        var wall = World.World.CreateObject("Wall");
        // The box is centred, so half the thickness is added to put the near face at the asked
        // distance. A distance of 0.3 with thickness 2 puts the centre 1.3 away.
        wall.Transform.Position = from + d * (distance + thickness * 0.5f);
        var box = wall.Add<BoxCollider>();
        var size = new Vector3(width);
        // The wall is thin along the direction's main axis and wide along the other two. The box
        // is not rotated, so the direction should run along a world axis.
        if (MathF.Abs(d.X) > 0.5f) size.X = thickness;
        else if (MathF.Abs(d.Y) > 0.5f) size.Y = thickness;
        else size.Z = thickness;
        box.Size = size;
    }

    /// <summary>
    /// The offset is along world +z, so this matches the sensor only while the fish has not turned.
    /// </summary>
    public Vector3 SensorPoint => Fish.Transform.Position + new Vector3(0f, 0f, SensorAhead);

    public void Dispose() => World.Dispose();
}

public class FishMovementTests
{
    [Fact]
    public void ThrustAddsThreeUnitsPerSecondSquaredUntilTheMeasuredSpeedReachesTopSpeed()
    {
        using var pond = new SwimmerPond();
        pond.Start();
        pond.World.Step();
        pond.Fish.applyMovement = 15f;
        pond.World.Step(30);

        // Half a second of thrust at 3 units/s² from a standstill; the budget shrinks by the same amount.
        Assert.InRange(pond.Fish.fishMovement, 1.5f - 0.06f, 1.5f + 0.06f);
        // The tolerance of 0.06 is a little over one frame of thrust, 3 / 60 = 0.05, so a start
        // one frame early or late still passes.
        Assert.InRange(pond.Fish.applyMovement, 13.5f - 0.06f, 13.5f + 0.06f);
        // The animation speed follows the measured speed: 0.3 at a standstill and 0.12 / 0.12 +
        // 0.3 = 1.3 at top speed.
        Assert.Equal(pond.Fish.fishVelocity / 0.12f + 0.3f, pond.Animator!.Speed, 4);

        pond.World.StepSeconds(2.0);
        // Thrust stops once the measured speed reaches 0.12 × 30 = 3.6 units per second.
        Assert.InRange(pond.Fish.fishMovement, 3.59f, 3.66f);
        Assert.InRange(pond.Fish.fishVelocity * 30f, 3.5f, 3.7f);
        // Budget is left over, roughly 15 - 3.6 = 11.4, so it was the speed limit and not an empty
        // budget that ended the thrust.
        Assert.True(pond.Fish.applyMovement > 0f);
    }

    [Fact]
    public void APushAboveOneAndAQuarterTopSpeedStopsTheFishAtOnce()
    {
        using var pond = new SwimmerPond();
        pond.Start();
        pond.World.Step();
        pond.Fish.fishMovement = 2f;
        pond.World.Step(3);
        // With no thrust, turn or obstacle the speed stays exactly at 2, so the later drop to zero
        // can only come from the shove.
        Assert.Equal(2f, pond.Fish.fishMovement);

        // Shoved 0.1 units in one frame: 6 units/s measured, above 1.25 × 3.6.
        pond.Mover!.Move(new Vector3(0.1f, 0f, 0f));
        pond.World.Step();
        Assert.Equal(0f, pond.Fish.fishMovement);
    }

    [Theory]
    [InlineData(1f)]   // wall on the left: turn right
    [InlineData(-1f)]  // wall on the right: turn left
    public void AnObstacleTenUnitsAheadSlowsTheFishAndTurnsItTowardTheRoomierSide(float towardRoom)
    {
        using var pond = new SwimmerPond();
        // The side wall stands opposite the free side. For towardRoom = 1 it is 3 units to the
        // left, leaving the right open.
        pond.Wall(pond.SensorPoint, new Vector3(-towardRoom, 0f, 0f), 3f, width: 30f);
        pond.Start();
        pond.World.Step();
        pond.Fish.fishMovement = 4f;
        // A wall 3 units to the side is stored as a distance but does not count as being close to
        // a collision.
        Assert.False(pond.Fish.closeToCollide);
        Assert.Equal(towardRoom > 0 ? 3f : FishMovement.NoHitDistance, pond.Fish.currentDistanceLeft, 2);
        Assert.Equal(towardRoom > 0 ? FishMovement.NoHitDistance : 3f, pond.Fish.currentDistanceRight, 2);

        // The obstacle appears ten units ahead; the next sensing finds it.
        pond.Wall(pond.SensorPoint, WorldAxis.Forward, 10f);
        // Sensing does not run every frame, so the new wall is noticed only some frames later.
        StepUntil(pond, () => pond.Fish.closeToCollide);
        Assert.False(pond.Fish.isColliding);
        // The sign carries the wanted turn: 1 is right and -1 is left.
        Assert.Equal(towardRoom, pond.Fish.conditionRotation);

        // Braking at 10 units/s² while near.
        float before = pond.Fish.fishMovement;
        pond.World.Step();
        Assert.Equal(before - 10f * pond.Dt, pond.Fish.fishMovement, 4);

        // The next decision picks a 30° to 55° turn toward the free side.
        StepUntil(pond, () => pond.Fish.applyRotation != 0f);
        // Multiplying by towardRoom folds left turns onto the positive range, so one check serves
        // both cases and fails on a turn the wrong way.
        Assert.InRange(pond.Fish.applyRotation * towardRoom, 30f, 55f);
        // Never slower than 1.5 units/s near an obstacle.
        Assert.Equal(1.5f, pond.Fish.fishMovement, 4);

        // Made at 15°/s while more than 10° remain.
        float yaw = pond.Fish.Transform.EulerAngles.Y;
        pond.World.Step();
        // One frame at 15° per second is 15 / 60 = 0.25°, with the sign giving the side.
        Assert.Equal(15f * pond.Dt * towardRoom, DeltaAngle(yaw, pond.Fish.Transform.EulerAngles.Y), 3);
    }

    [Fact]
    public void AnObstacleAlmostTouchingStopsTheFishAtTwentyFiveUnitsPerSecondSquaredAndTurnsItAtTwentyDegreesPerSecond()
    {
        using var pond = new SwimmerPond();
        pond.Wall(pond.SensorPoint, WorldAxis.Forward, 0.3f);
        // Set before activation, so the fish is already moving when the first sensing finds the
        // wall.
        pond.Fish.fishMovement = 3f;
        pond.Start();
        pond.World.Step();
        Assert.True(pond.Fish.isColliding);
        Assert.True(pond.Fish.closeToCollide);

        float before = pond.Fish.fishMovement;
        pond.World.Step();
        Assert.Equal(before - 25f * pond.Dt, pond.Fish.fishMovement, 4);
        // Braking takes 25 / 60, about 0.42, per frame, so a speed of 3 is gone within eight
        // frames. The remaining frames show that it stops at zero and does not go negative.
        pond.World.Step(10);
        Assert.Equal(0f, pond.Fish.fishMovement);

        pond.World.StepSeconds(0.5);
        Assert.True(pond.Fish.isColliding);
        // The lower bound of 10 keeps the turn in its constant-rate stage, which the next check
        // measures; smaller remainders decay instead.
        Assert.InRange(MathF.Abs(pond.Fish.applyRotation), 10f, 55f);
        float yaw = pond.Fish.Transform.EulerAngles.Y;
        pond.World.Step();
        // Neither side is blocked here, so only the size of the turn is checked: 20 / 60, about
        // 0.33° in one frame.
        Assert.Equal(20f * pond.Dt, MathF.Abs(DeltaAngle(yaw, pond.Fish.Transform.EulerAngles.Y)), 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFishThatPushesButDoesNotMoveCountsAsColliding(bool noseInWall, bool expectColliding)
    {
        using var pond = new SwimmerPond();
        // The capsule's front is 0.2 ahead of the centre; the sensor (0.6 ahead) then sits inside the wall,
        // so the forward ray sees nothing and only the measured speed tells that the fish is stuck.
        if (noseInWall) pond.Wall(Vector3.Zero, WorldAxis.Forward, 0.25f);
        pond.Start();
        pond.World.Step();
        // A fish that is not pushing is not stuck, even with its nose 0.05 from the wall.
        Assert.False(pond.Fish.isColliding);
        // At 3 units per second the 0.05 gap closes in about one frame, after which the wall holds
        // the fish. Without the wall the same push moves it freely and both flags stay false.
        pond.Fish.fishMovement = 3f;

        pond.World.StepSeconds(0.5);
        Assert.Equal(expectColliding, pond.Fish.isColliding);
        Assert.Equal(expectColliding, pond.Fish.closeToCollide);
    }

    [Fact]
    public void InOpenWaterEveryStoredDistanceIsTheNoHitValue()
    {
        using var pond = new SwimmerPond();
        pond.Start();
        pond.World.Step();
        // The distances are zero until the first sensing, as the trace test shows, so finding the
        // no-hit value proves the rays have run.
        Assert.Equal(FishMovement.NoHitDistance, pond.Fish.currentDistanceTop);
        Assert.Equal(FishMovement.NoHitDistance, pond.Fish.currentDistanceBottom);
        Assert.Equal(FishMovement.NoHitDistance, pond.Fish.currentDistanceLeft);
        Assert.Equal(FishMovement.NoHitDistance, pond.Fish.currentDistanceRight);
        Assert.False(pond.Fish.closeToCollide);
    }

    [Theory]
    [InlineData(3.5f, false, -1, 25)]  // above the top of the band: sinks
    [InlineData(3.0f, false, -1, 1)]   // exactly at the top: sinks
    [InlineData(-4.7f, true, 1, 25)]   // 0.3 above the ground (measured by the downward ray): rises
    public void TheFishKeepsInsideItsHeightBand(float height, bool groundBelow, int direction, int frames)
    {
        using var pond = new SwimmerPond(position: new Vector3(0f, height, 0f));
        if (groundBelow) pond.Wall(new Vector3(0f, height, 0f), -WorldAxis.Up, 0.3f);
        pond.Start();
        pond.World.Step();
        pond.Fish.fishMovement = 3f;

        float y0 = pond.Fish.Transform.Position.Y;
        // The start at 3.5 sinks at most 0.8 × 25 / 60 = 0.33, so it stays above the band's top at
        // 3.0 for the whole run. The start at 3.0 exactly gets a single frame, because after that
        // it is inside the band.
        pond.World.Step(frames);
        // The stored distance still reads 0.3 although the fish has risen by at least 0.08, so it
        // is the value of an earlier sensing and not a live one.
        if (groundBelow) Assert.Equal(0.3f, pond.Fish.currentDistanceBottom, 3);
        float dy = pond.Fish.Transform.Position.Y - y0;
        float t = frames * pond.Dt;
        // Vertical rate 0.01 to 0.04 × fishScale (20) per second.
        Assert.InRange(dy * direction, 0.2f * t, 0.8f * t);
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(-40f, false)]
    public void OnlyARightTurnNudgesAStoppedFishIntoMotion(float turn, bool moves)
    {
        using var pond = new SwimmerPond();
        pond.Fish.applyRotation = turn;
        pond.Start();
        pond.World.Step();
        if (moves) Assert.InRange(pond.Fish.fishMovement, 0f, 0.5f);
        else Assert.Equal(0f, pond.Fish.fishMovement);
        // In open water a large turn is made at 10° per second whatever its size: 40° asked gives
        // 10 / 60, about 0.17°, in the first frame.
        Assert.Equal(turn > 0 ? 10f * pond.Dt : -10f * pond.Dt, pond.Fish.fishRotation, 4);
    }

    [Fact]
    public void ATurnOfTenDegreesOrLessDecaysByTheRemainderTimesTheFrameTime()
    {
        using var pond = new SwimmerPond();
        pond.Fish.applyRotation = 8f;
        pond.Start();
        pond.World.Step();
        // 8° remaining turns 8 / 60, about 0.13°, and leaves about 7.87°. At exactly 10° this rule
        // gives the same step as the constant 10° per second, so the turn slows without a jump.
        Assert.Equal(8f * pond.Dt, pond.Fish.fishRotation, 5);
        Assert.Equal(8f - 8f * pond.Dt, pond.Fish.applyRotation, 5);
    }

    [Theory]
    [InlineData("animator", "The Fish hasn't got an attached Animator component!")]
    [InlineData("sensor", "The Fish hasn't got a 'sensor' child object with an attached Box Collider component!")]
    [InlineData("controller", "The Fish hasn't got an attached CharacterController component!")]
    public void AMissingPartIsReportedOnceAtSetUp(string missing, string warning)
    {
        using var pond = new SwimmerPond(sensor: missing != "sensor", animator: missing != "animator", controller: missing != "controller", randomDecisions: true);
        pond.Fish.fishMovement = 2f;
        pond.Start();
        pond.World.StepSeconds(2.0);

        var warnings = pond.World.Log.Recent(LogLevel.Warning).Select(e => e.Message).ToList();
        // The whole warning list is compared after two seconds of frames, so a warning repeated by
        // later frames or sensings would fail.
        Assert.Equal(new[] { warning }, warnings);
        Assert.Empty(pond.World.Errors);
        if (missing == "controller")
        {
            // Without a controller nothing is scheduled and the fish stays put despite its speed
            // of 2. A missing animator or sensor leaves both sensing and swimming at work.
            Assert.False(pond.Fish.IsCallPending());
            Assert.Equal(Vector3.Zero, pond.Fish.Transform.Position);
        }
        else
        {
            Assert.True(pond.Fish.IsCallPending("detectRemoteObjects"));
            Assert.NotEqual(Vector3.Zero, pond.Fish.Transform.Position);
        }
    }

    [Fact]
    public void WithoutASensorTheFishSensesFromItsOwnPosition()
    {
        using var pond = new SwimmerPond(sensor: false);
        pond.Wall(Vector3.Zero, WorldAxis.Forward, 5f);
        // With width 4 this wall spans z from -2 to 2, beside the fish's own centre and short of
        // the front wall at z = 5.
        pond.Wall(Vector3.Zero, -WorldAxis.Right, 2f, width: 4f);
        pond.Start();
        pond.World.Step();
        Assert.True(pond.Fish.closeToCollide);
        Assert.Equal(2f, pond.Fish.currentDistanceLeft, 3);
        pond.World.StepSeconds(1.0);
        Assert.Empty(pond.World.Errors);
    }

    [Fact]
    public void TraceNamesLogTheirLinesInTheFixedFormat()
    {
        // The object's name selects the trace: "Fishm" logs a movement line each frame, "Fishc" a
        // distance line at each sensing.
        using var movement = new SwimmerPond("Fishm");
        movement.Wall(movement.SensorPoint, WorldAxis.Forward, 10f);
        movement.Start();
        movement.World.Step(2);
        var lines = movement.World.Log.Recent(LogLevel.Information).Select(e => e.Message).Where(m => m.StartsWith("Velocity", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 2, string.Join("\n", lines));
        Assert.Equal("Velocity: 0.00, Movement: 0.00 [0.00], Rotation: 0.00 [0.00][0], DistanceTop: 0.00, closeToCollide: False, isColliding: False", lines[0]);
        // The second frame's line is written after the first sensing (near the wall, asking for a right turn)
        // and before that frame's braking raises the speed to 1.5.
        Assert.Equal("Velocity: 0.00, Movement: 0.00 [0.00], Rotation: 0.00 [0.00][1], DistanceTop: 9999.00, closeToCollide: True, isColliding: False", lines[1]);

        using var sensing = new SwimmerPond("Fishc");
        sensing.Wall(sensing.SensorPoint, WorldAxis.Forward, 10f);
        sensing.Start();
        sensing.World.Step();
        sensing.World.StepSeconds(0.5);
        var traces = sensing.World.Log.Recent(LogLevel.Information).Select(e => e.Message).Where(m => m.StartsWith("Distance", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, traces.Count);
        // The front distance is the current reading, while the other four are still those stored
        // before this sensing, hence zero.
        Assert.Equal("Distance front: 10.00, Distance top: 0.00, Distance bottom: 0.00, Distance left: 0.00, Distance right: 0.00", traces[0]);
        // The fish has swum closer meanwhile; the stored distances are those of the first sensing.
        Assert.Matches(@"^Distance front: 9\.\d\d, Distance top: 9999\.00, Distance bottom: 9999\.00, Distance left: 9999\.00, Distance right: 9999\.00$", traces[1]);
    }

    /// <summary>
    /// Tests the condition before each step, so a condition already true costs no frame. It is
    /// evaluated again at the end, so it must have no side effects.
    /// </summary>
    private static void StepUntil(SwimmerPond pond, Func<bool> done, int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames && !done(); i++) pond.World.Step();
        Assert.True(done(), "the condition did not come true in time");
    }

    /// <summary>
    /// Signed shortest turn in degrees, so crossing north is harmless: 359.9 to 0.15 gives 180.25 -
    /// 180 = 0.25. Adding 540 keeps the remainder positive for yaws between 0 and 360.
    /// </summary>
    private static float DeltaAngle(float from, float to) => ((to - from + 540f) % 360f) - 180f;
}
