using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

/// <summary>
/// Makes its object drift smoothly about its rest position by sampling 2D gradient noise along three
/// slowly advancing time lines, one per axis. The noise lies roughly in [0, 1], so the drift is not centred
/// on the rest position: each axis moves between 0 and <see cref="positionAmplitude"/> × 4/3 × its weight.
/// The rest position (relative to the parent) is captured every time the component is enabled; the time
/// lines get their random starting points once, before the first frame.
/// </summary>
public sealed class RandomMotion : Component
{
    /// <summary>Fixed gain applied to the drift.</summary>
    public const float fbmNorm = 1f / 0.75f;

    /// <summary>Advance of each noise time line per second.</summary>
    public float positionFrequency = 0.2f;

    /// <summary>Size of the drift, world units.</summary>
    public float positionAmplitude = 0.5f;

    /// <summary>Per-axis weight of the drift.</summary>
    public Vector3 positionScale = Vector3.One;

    /// <summary>Used, as a float, as the second coordinate of every noise sample.</summary>
    public int positionFractalLevel = 3;

    /// <summary>Rest position relative to the parent, captured when enabled.</summary>
    public Vector3 initialPosition;

    /// <summary>Current point on each noise time line: entries 0, 1 and 2 drive x, y and z.</summary>
    public float[]? time;

    /// <summary>Gives each time line a new random starting point in [−10000, 0].</summary>
    public void RecalculateTime()
    {
        time ??= new float[3];
        for (int i = 0; i < time.Length; i++) time[i] = World.Random.Range(-10000f, 0f);
    }

    protected override void OnEnabled() => initialPosition = Transform.LocalPosition;

    protected override void OnFirstFrame()
    {
        time = new float[3];
        RecalculateTime();
    }

    protected override void OnFrame()
    {
        if (time is null) return;
        float dt = Time.DeltaTime;
        float level = positionFractalLevel;
        for (int i = 0; i < 3; i++) time[i] += dt * positionFrequency;
        var n = new Vector3(
            GradientNoise.Sample(time[0], level),
            GradientNoise.Sample(time[1], level),
            GradientNoise.Sample(time[2], level));
        Transform.LocalPosition = initialPosition + n * positionScale * (positionAmplitude * fbmNorm);
    }
}
