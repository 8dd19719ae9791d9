using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// The on-screen stand-in for a vibration: an image over the whole HUD that glows at the edges while
/// the world's <see cref="HapticsDevice"/> plays a pulse, and is clear otherwise.
/// </summary>
public sealed class HapticPulse : Component
{
    /// <summary>The glowing frame; its colour keeps its hue while the opacity follows the pulse.</summary>
    public Image? glow;

    public Color color = new(1f, 1f, 1f, 1f);

    protected override void OnAfterFrame()
    {
        if (glow is null) return;
        float alpha = HapticsDevice.Of(World).PulseAlpha;
        if (glow.Color.A == alpha * color.A) return;
        glow.Color = color.WithAlpha(alpha * color.A);
    }
}
