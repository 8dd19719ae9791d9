using System.Numerics;
using Engine.Core;

/// <summary>
/// Gentle motion of the sea: the surface layer rises and falls a few centimetres and drifts a little
/// sideways, the foam around the island breathes in and out. Runs every frame; no allocation.
/// </summary>
public class WaterSwell : Component
{
    /// <summary>Vertical travel of the surface, world units (half the full swing).</summary>
    public float height = 0.06f;

    /// <summary>Seconds per swell.</summary>
    public float period = 4.5f;

    /// <summary>Objects moved with the swell (the surface layers).</summary>
    public Transform[] layers = Array.Empty<Transform>();

    /// <summary>Foam objects around the shore that widen and narrow with the swell.</summary>
    public Transform[] foam = Array.Empty<Transform>();

    private Vector3[] _layerRest = Array.Empty<Vector3>();
    private Vector3[] _foamRest = Array.Empty<Vector3>();
    private float _phase;

    /// <summary>Takes the rest poses; the layers and foam are set before the first frame.</summary>
    protected override void OnFirstFrame()
    {
        _layerRest = new Vector3[layers.Length];
        for (int i = 0; i < layers.Length; i++) _layerRest[i] = layers[i].LocalPosition;
        _foamRest = new Vector3[foam.Length];
        for (int i = 0; i < foam.Length; i++) _foamRest[i] = foam[i].LocalScale;
    }

    protected override void OnFrame()
    {
        if (_layerRest.Length != layers.Length || _foamRest.Length != foam.Length) return;
        _phase = (_phase + Time.DeltaTime / period) % 1f;
        float a = _phase * MathF.Tau;
        for (int i = 0; i < layers.Length; i++)
        {
            float k = i * 0.9f;
            layers[i].LocalPosition = _layerRest[i] + new Vector3(0.35f * MathF.Sin(a * 0.5f + k), height * MathF.Sin(a + k), 0.25f * MathF.Cos(a * 0.5f + k));
        }
        for (int i = 0; i < foam.Length; i++)
        {
            float s = 1f + 0.08f * MathF.Sin(a + i * 1.3f);
            var rest = _foamRest[i];
            foam[i].LocalScale = new Vector3(rest.X * s, rest.Y, rest.Z * (2f - s));
        }
    }
}
