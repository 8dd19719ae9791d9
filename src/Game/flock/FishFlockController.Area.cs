using System.Numerics;
using Engine.Compute;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace FishFlock;

public sealed partial class FishFlockController
{
    /// <summary>Error logged when an obstacle collider is missing or destroyed.</summary>
    public const string NullColliderMessage = "One of the Colliders is null!";

    /// <summary>Distance below which the group anchor counts as having reached a path point.</summary>
    public const float ArrivalDistance = 1f;

    /// <summary>
    /// Turns <see cref="colliders"/> into obstacle areas: a box collider (exactly that kind) becomes its
    /// world position ± half its size times its own local scale, plus <see cref="colliderSizeOffset"/>;
    /// a sphere collider its world position and radius times its local x scale; anything else an all-zero
    /// box. Rotation, centre offsets and parent scale are ignored. A missing collider is logged, empties
    /// the list and ends the refresh.
    /// </summary>
    public void UpdateCollisionData()
    {
        colliders ??= Array.Empty<Collider>();
        int n = colliders.Length;
        if (n >= 1)
        {
            if (collisionData is null || collisionData.Length != n) collisionData = new CollisionArea[n];
            for (int i = 0; i < n; i++)
            {
                var k = colliders[i];
                if (!k.IsAlive() || !k.SceneObject.IsAlive())
                {
                    Log.Error(NullColliderMessage);
                    colliders = Array.Empty<Collider>();
                    return;
                }
                collisionData[i] = AreaOf(k);
            }
        }

        if (computationMode == FlockComputationMode.GPU)
        {
            if (colliders.Length == 0) collisionData = EmptyCollisionData(collisionData);
            var data = collisionData!;
            // The buffer is refilled in place while its length fits, so a steady refresh allocates nothing.
            var buffer = collisionBuffer;
            if (buffer is null || buffer.IsReleased || buffer.Count != data.Length)
            {
                buffer?.Release();
                buffer = Device.CreateBuffer(data.Length, 28);
                collisionBuffer = buffer;
            }
            buffer.SetData(data);
            collisionDataLength = colliders.Length != 0 ? data.Length : 0;
        }
    }

    /// <summary>The one all-zero record a school without obstacles binds, reusing <paramref name="data"/> when it is one record long.</summary>
    private static CollisionArea[] EmptyCollisionData(CollisionArea[]? data)
    {
        if (data is not { Length: 1 }) return new CollisionArea[1];
        data[0] = default;
        return data;
    }

    /// <summary>
    /// Moves the group anchor the fraction dt × <see cref="groupAreaSpeed"/> of the way to the followed
    /// target or the current path point (advancing along the path on arrival), held inside the swimming area.
    /// </summary>
    public void UpdateGroupAnchor()
    {
        var c = AreaCenter;
        float dt = frameDeltaTime;
        var goal = c;

        if (followTarget)
        {
            if (IsAlive(target)) goal = groupAnchor + (target.Position - groupAnchor) * dt * groupAreaSpeed;
        }
        else if (targetPositions is { Length: > 0 } path)
        {
            if (currentTargetPosIndex < 0 || currentTargetPosIndex >= path.Length) currentTargetPosIndex = Math.Clamp(currentTargetPosIndex, 0, path.Length - 1);
            if (Vector3.Distance(groupAnchor, path[currentTargetPosIndex]) < ArrivalDistance)
            {
                currentTargetPosIndex++;
                if (currentTargetPosIndex >= path.Length)
                {
                    if (recalculatePoints) GeneratePath();
                    else currentTargetPosIndex = path.Length - 1;
                }
            }
            path = targetPositions!;
            if (path.Length > 0) goal = groupAnchor + (path[currentTargetPosIndex] - groupAnchor) * dt * groupAreaSpeed;
        }

        var half = new Vector3(swimmingAreaWidth, swimmingAreaHeight, swimmingAreaDepth) * 0.5f;
        groupAnchor = new Vector3(
            Clamp(goal.X, c.X - half.X, c.X + half.X),
            Clamp(goal.Y, c.Y - half.Y, c.Y + half.Y),
            Clamp(goal.Z, c.Z - half.Z, c.Z + half.Z));
    }

    /// <summary>Draws a new path of [min, max) random points of the swimming area and starts it from its first point.</summary>
    public void GeneratePath()
    {
        int count = Math.Max(World.Random.Range(targetPointsAmount.X, targetPointsAmount.Y), 0);
        targetPositions = PathArray(count);
        for (int i = 0; i < count; i++) targetPositions[i] = RandomPos();
        currentTargetPosIndex = 0;
    }

    /// <summary>
    /// An array of <paramref name="count"/> points for a new path: the one made for that length before, so a
    /// school swimming from path to path allocates only for lengths it has not had yet.
    /// </summary>
    private Vector3[] PathArray(int count)
    {
        if (_pathArrays.Length <= count)
        {
            // Every length the path can draw, made at once (for a range of sane size).
            int longest = Math.Max(count, Math.Min(targetPointsAmount.Y, targetPointsAmount.X + 64));
            Array.Resize(ref _pathArrays, longest + 1);
            for (int n = Math.Max(targetPointsAmount.X, 0); n <= longest; n++) _pathArrays[n] ??= new Vector3[n];
        }
        return _pathArrays[count] ??= new Vector3[count];
    }

    /// <summary>A uniformly random point of the swimming area (x, then y, then z drawn; bounds inclusive).</summary>
    public Vector3 RandomPos()
    {
        var c = AreaCenter;
        var random = World.Random;
        float x = random.Range(c.X - swimmingAreaWidth * 0.5f, c.X + swimmingAreaWidth * 0.5f);
        float y = random.Range(c.Y - swimmingAreaHeight * 0.5f, c.Y + swimmingAreaHeight * 0.5f);
        float z = random.Range(c.Z - swimmingAreaDepth * 0.5f, c.Z + swimmingAreaDepth * 0.5f);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Moves the group anchor to <paramref name="at"/> and scatters every fish within <see cref="spawnRadius"/>
    /// of it, keeping their headings, speeds, turn rates, offsets and scales. With scene-object fish and CPU
    /// rules it rewrites the records directly (in thread mode the worker takes the new positions before its
    /// next pass).
    /// </summary>
    public void SetGroupPosition(Vector3 at)
    {
        groupAnchor = at;
        var data = fishesData;
        if (data is null) return;
        if (fishBuffer is { IsReleased: false } buffer) buffer.GetData(data.AsSpan(0, Math.Min(data.Length, buffer.Count)));

        for (int i = 0; i < data.Length; i++) data[i].position = groupAnchor + World.Random.InsideUnitSphere() * spawnRadius;

        if (fishBuffer is { IsReleased: false } target) target.SetData(data.AsSpan(0, Math.Min(data.Length, target.Count)));

        if (_workerLink is not null)
        {
            var scatter = new Vector3[data.Length];
            for (int i = 0; i < data.Length; i++) scatter[i] = data[i].position;
            _pendingScatter = scatter;
            _scatterId++;
        }
    }

    /// <summary>The swimming area as a yellow wire box and, while following a path, the path in green.</summary>
    protected override void OnDebugDraw(DebugDraw draw)
    {
        if (debugDraw)
        {
            volumeSize = new Vector3(swimmingAreaWidth, swimmingAreaHeight, swimmingAreaDepth);
            draw.WireBox(Transform.Position, volumeSize, Color.Yellow);
        }

        if (followTarget || targetPositions is not { Length: > 1 } path) return;
        for (int j = 0; j < path.Length - 1; j++)
        {
            draw.Line(path[j], path[j + 1], Color.Green);
            draw.WireSphere(path[j], ArrivalDistance, Color.Green);
            if (j + 1 == path.Length - 1) draw.WireSphere(path[j + 1], ArrivalDistance, Color.Green);
        }
    }

    private CollisionArea AreaOf(Collider k)
    {
        var s = k.Transform.LocalScale;
        if (k.GetType() == typeof(BoxCollider))
        {
            var b = ((BoxCollider)k).Size;
            var e = new Vector3(colliderSizeOffset + s.X * b.X, colliderSizeOffset + s.Y * b.Y, colliderSizeOffset + s.Z * b.Z);
            return new CollisionArea { position = k.Transform.Position - e * 0.5f, size = e, type = CollisionArea.Box };
        }
        if (k.GetType() == typeof(SphereCollider))
        {
            float r = s.X * ((SphereCollider)k).Radius;
            return new CollisionArea { position = k.Transform.Position, size = new Vector3(r, 0f, 0f), type = CollisionArea.Sphere };
        }
        return default;
    }

    private static float Clamp(float x, float min, float max) => x < min ? min : x > max ? max : x;
}
