using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Makes its object the scene's sun: while active, the world's <see cref="SceneLighting"/> takes the
/// object's forward axis as the light direction and <see cref="Color"/> × <see cref="Intensity"/> as
/// the light colour, every frame after the per-frame handlers.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Light colour before <see cref="Intensity"/> is applied.</summary>
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplier on <see cref="Color"/>; 1 by default.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Hands the light to <see cref="SceneLighting"/> at once, so the first frame is lit.</summary>
    protected internal override void OnEnabled() => Push();

    /// <summary>Hands the current direction and colour to <see cref="SceneLighting"/> after the per-frame handlers.</summary>
    protected internal override void OnAfterFrame() => Push();

    private void Push()
    {
        var l = SceneLighting.Of(World);
        l.LightDirection = Transform.Forward;
        l.LightColor = new Color(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);
    }
}
