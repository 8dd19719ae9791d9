using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The light of the 3D scene, read by the lit shader every frame: one directional light, an ambient
/// term and linear distance fog. Reach it through <see cref="Of"/>; a <see cref="DirectionalLight"/>
/// component keeps the direction and colour in step with a scene object. Main thread only.
/// </summary>
public sealed class SceneLighting
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    /// <summary>Unit direction the light travels in (from the light towards the scene).</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set
        {
            var n = MathEx.NormalizeSafe(value);
            _lightDirection = n == Vector3.Zero ? -WorldAxis.Up : n;
        }
    }

    /// <summary>Colour of the directional light; its intensity is folded in.</summary>
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Light that reaches every surface regardless of its direction.</summary>
    public Color AmbientColor { get; set; } = new(0.46f, 0.49f, 0.56f);

    /// <summary>Whether distance fog is applied by the lit and unlit shaders.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Colour surfaces fade to with distance; matches the default sky.</summary>
    public Color FogColor { get; set; } = Color.FromHex(0x9AD7F5);

    /// <summary>Distance from the camera, world units, where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance from the camera where fog is complete.</summary>
    public float FogEnd { get; set; } = 140f;

    /// <summary>The lighting of <paramref name="world"/>, created with daylight defaults on first use.</summary>
    public static SceneLighting Of(World world)
    {
        var l = world.GetService<SceneLighting>();
        if (l is null)
        {
            l = new SceneLighting();
            world.SetService(l);
        }
        return l;
    }
}
