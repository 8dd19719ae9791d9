using System.Numerics;
using Engine.Core;

namespace FishFlock;

public sealed partial class FishFlockController
{
    /// <summary>
    /// One pass of the flocking rules over <see cref="fishesData"/> on the calling (main) thread, with the
    /// controller's current settings and the predators' current positions. In thread mode the worker runs
    /// the same pass on its own copy of the school instead (<see cref="FlockWorkerLink"/>).
    /// </summary>
    public void ComputeFlockBehaviours()
    {
        var data = fishesData;
        if (data is null || data.Length == 0 || currentFishesCount <= 0) return;
        int predatorCount = CapturePredators(ref _predatorPoints);
        var settings = CaptureSettings();
        FlockPass.Run(
            data, currentFishesCount, settings,
            collisionData ?? Array.Empty<CollisionArea>(), collisionDataLength,
            _predatorPoints.AsSpan(0, predatorCount), _scratch);
    }

    /// <summary>Push away from a neighbour at offset <paramref name="diff"/> and distance <paramref name="len"/>: length 1 when touching, falling linearly to 0 at <see cref="neighbourDistance"/>.</summary>
    public Vector3 GetSeparationVector(Vector3 diff, float len) => FlockPass.Separation(diff, len, neighbourDistance);

    /// <summary>Euclidean length, as √((x·x + y·y) + z·z).</summary>
    public float VecMag(Vector3 v) => FlockPass.VecMag(v);

    /// <summary>Steering from <paramref name="data"/>'s heading toward the full-speed escape heading away from <paramref name="positionToEvade"/>.</summary>
    public Vector3 Flee(FishData data, Vector3 positionToEvade) =>
        FlockPass.Flee(data.position, data.velocity, data.speed, positionToEvade);

    private FlockPassSettings CaptureSettings() => new()
    {
        axis = FishMovementAxis,
        lookAheadSteps = lookAheadSteps,
        force = force,
        groupAnchor = groupAnchor,
        neighbourRadius = _neighbourDistance,
        neighbourDistance = neighbourDistance,
        deltaTime = frameDeltaTime,
    };

    /// <summary>
    /// Reads every captured predator's position into <paramref name="points"/> (grown as needed). A predator
    /// whose object has been destroyed is marked dead and skipped by the pass: ending every pass there, for
    /// good, would freeze the school.
    /// </summary>
    private int CapturePredators(ref PredatorPoint[] points)
    {
        var list = predators;
        if (list is null || list.Length == 0) return 0;
        if (points.Length < list.Length) points = new PredatorPoint[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            bool alive = p.IsAlive() && p.SceneObject.IsAlive();
            points[i] = new PredatorPoint
            {
                alive = alive,
                position = alive ? p.Transform.Position : default,
                fleeRadius = alive ? p.fleeRadius : 0f,
            };
        }
        return list.Length;
    }

    /// <summary>Hands the worker this frame's settings, obstacle areas, predators and any pending scatter.</summary>
    private void PublishWorkerInput(FlockWorkerLink link)
    {
        var input = link.Inputs.Back;
        input.settings = CaptureSettings();

        var areas = collisionData;
        int areaCount = collisionDataLength;
        input.areasReadable = areaCount <= (areas?.Length ?? 0);
        input.areaCount = 0;
        if (input.areasReadable && areaCount > 0)
        {
            if (input.areas.Length < areaCount) input.areas = new CollisionArea[areaCount];
            Array.Copy(areas!, input.areas, areaCount);
            input.areaCount = areaCount;
        }

        input.predatorCount = CapturePredators(ref input.predators);
        input.scatter = _pendingScatter;
        input.scatterId = _scatterId;
        link.Inputs.Publish();
    }

    /// <summary>Copies the worker's newest finished pass, if there is one, into <see cref="fishesData"/>.</summary>
    private void TakeWorkerResults(FlockWorkerLink link)
    {
        if (!link.Results.TryTakeLatest()) return;
        var latest = link.Results.Front;
        // A pass that has not yet taken the newest scatter would put the fish back where they were.
        if (latest.scatterId < _scatterId) return;
        var data = fishesData;
        if (data is not null && data.Length == latest.fish.Length) latest.fish.AsSpan().CopyTo(data);
    }

    private void ReportWorkerFault()
    {
        if (_faultReported || threadProcess?.Fault is not { } fault) return;
        _faultReported = true;
        Log.Error($"Fish flock '{Name}': its worker stopped after an error: {fault}");
    }
}
