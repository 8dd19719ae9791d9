using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the living particles of every <see cref="ParticleBurst"/> in the draw list as soft round discs
/// that face the camera, blended over the scene with depth testing but without writing depth. Called by
/// the scene renderer inside its 3D pass, after the transparent surfaces. GL thread only; allocates
/// nothing per frame.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly Engine.Rendering.Texture _dot = TextureShapes.Disc(32);

    /// <summary>Draws the particles of <paramref name="world"/> seen from <paramref name="camera"/>; the 3D matrices must be set.</summary>
    public void Draw(World world, Engine.Rendering.Camera camera, GpuCache gpu)
    {
        var renderers = RenderRegistry.Of(world).Renderers;
        bool any = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is ParticleBurst { AliveCount: > 0 } b && b.Visible && b.IsActiveAndEnabled)
            {
                any = true;
                break;
            }
        }
        if (!any) return;

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tex = gpu.GetTexture(_dot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not ParticleBurst burst || burst.AliveCount == 0 || !burst.Visible || !burst.IsActiveAndEnabled) continue;
            var tint = burst.Material.Color;
            for (int p = 0; p < burst.Count; p++)
            {
                if (!burst.TryGetParticle(p, out var at, out float size, out var color)) continue;
                var c = Convert.ToRaylib(color * tint);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Quad(at - r - u, at + r - u, at + r + u, at - r + u, c);
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }
}
