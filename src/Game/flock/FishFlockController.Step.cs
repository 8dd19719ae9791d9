/*
 * Advances a fish school by one frame and carries the result to whatever shows it. OnFrame is the
 * driver, and it relies on OnCreated having started the counters and built the records. The
 * current state moves between fishesData and fishBuffer: in the two CPU modes UploadFishData
 * copies the array to the buffer, while in GPU mode the kernel writes the buffer and
 * PlaceFishObjects reads it back into the array before placing scene objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace FishFlock;

public sealed partial class FishFlockController
{
    /// <summary>Error logged per fish object without a record when GPU results are read back.</summary>
    public const string DataSmallerThanTransformsMessage =
        "Fishes data smaller than transforms behaviours. This is using a combination of Game Objects rendering + GPU computation, it shouldnt happen.";

    /// <summary>
    /// The per-frame step: capture the frame's time; rebuild after a change of the fish count (and do
    /// nothing else that frame); refresh the obstacle areas every 0.3 s; move the group anchor; advance
    /// the fish; place the fish objects; smooth the neighbour radius; draw.
    /// </summary>
    protected override void OnFrame()
    {
        frameTime = Time.Time;
        frameDeltaTime = Time.DeltaTime;

        // InitializeFishes copies fishesCount into oldFishesCount, so one change triggers one
        // rebuild; the counter limits how often a changing count can do so.
        if (oldFishesCount != fishesCount && refreshFishCounter.Ended())
        {
            // The order matters: ClearAll must cancel the old worker and release the old buffers
            // before their fields are overwritten, and CreateFishData needs the count and worker
            // link that InitializeFishes sets.
            ClearAll();
            InitializeFishes();
            CreateFishData();
            refreshFishCounter.Reset();
            return;
        }

        if (refreshCollisionCounter.Ended() && updateAtRuntime)
        {
            UpdateCollisionData();
            refreshCollisionCounter.Reset();
        }

        UpdateGroupAnchor();

        switch (computationMode)
        {
            case FlockComputationMode.CPU:
                ComputeFlockBehaviours();
                UploadFishData();
                break;
            case FlockComputationMode.CPU_AND_ONE_THREAD:
                if (_workerLink is { } link)
                {
                    PublishWorkerInput(link);
                    TakeWorkerResults(link);
                }
                ReportWorkerFault();
                UploadFishData();
                break;
            case FlockComputationMode.GPU:
                KernelStep();
                break;
        }

        if (renderingMode == FlockRenderingMode.SCENEOBJECT)
        {
            PlaceFishObjects();
        }
        else if (renderingMode == FlockRenderingMode.INSTANCING && _fishInstancedMaterial is not null)
        {
            var c = Transform.Position;
            _fishInstancedMaterial.SetVector("offsetPosition", new Vector4(c, 0f));
            if (fishBuffer is not null) _fishInstancedMaterial.SetBuffer("fishBuffer", fishBuffer);
        }

        intendedNeighbourDistance = neighbourDistance;
        if (_neighbourDistance != neighbourDistance)
        {
            float smoothDt = Time.SmoothDeltaTime;
            // The divisor starts at 10 and eases toward 1, so the radius grows slowly at first.
            // With a smoothed delta of 0.02 the first blend factor is 0.02 / 10 = 0.002, and the
            // divisor then drops to 9.82.
            _neighbourDistance = MathEx.Lerp(_neighbourDistance, neighbourDistance, smoothDt / neighbourDistanceRateSmoothRate);
            neighbourDistanceRateSmoothRate = MathEx.Lerp(neighbourDistanceRateSmoothRate, 1f, smoothDt);
        }

        Rendering();
    }

    private void UploadFishData()
    {
        // Without instancing the CPU modes create no fishBuffer, so this does nothing; the length
        // test keeps the copy within the buffer.
        if (fishBuffer is { IsReleased: false } buffer && fishesData is { } data && data.Length <= buffer.Count)
        {
            buffer.SetData(data);
        }
    }

    private void PlaceFishObjects()
    {
        var data = fishesData;
        var transforms = fishesTransforms;
        if (data is null || transforms is null) return;

        if (computationMode == FlockComputationMode.GPU && fishBuffer is { IsReleased: false } buffer)
        {
            // The kernel's results exist only in the buffer, so the array must be refreshed before
            // the loop below reads it.
            buffer.GetData(data.AsSpan(0, Math.Min(data.Length, buffer.Count)));
            for (int i = data.Length; i < transforms.Length; i++) Log.Error(DataSmallerThanTransformsMessage);
        }

        int n = Math.Min(data.Length, transforms.Length);
        for (int i = 0; i < n; i++)
        {
            // Slots stay null when the profile offered no template or mesh.
            var t = transforms[i];
            // Fish objects removed by anything but ClearAll are simply no longer placed.
            if (t is null || !t.SceneObject.IsAlive()) continue;
            var p = data[i].position;
            var v = data[i].velocity;
            t.SetPositionAndRotation(p, MathEx.LookRotation((p + v) - p, WorldAxis.Up));
        }
    }
}
