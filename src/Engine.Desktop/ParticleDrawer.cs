using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the living particles of a <see cref="ParticleBurst"/> as soft round discs that face the
/// camera, tinted by the burst's material colour, among the blended surfaces (farthest first), with depth
/// testing but without writing depth. GL thread only; allocates nothing per frame.
/// </summary>
internal sealed class ParticleDrawer : ISceneDrawer
{
    private readonly Engine.Rendering.Texture _dot = TextureShapes.Disc(32);
    private readonly GpuCache _gpu;

    public ParticleDrawer(GpuCache gpu) => _gpu = gpu;

    public (int DrawCalls, int Vertices) Draw(in DrawItem item, in SceneDrawContext context)
    {
        if (item.Renderer is not ParticleBurst burst || burst.AliveCount == 0) return (0, 0);
        var right = context.Camera.Transform.Right;
        var up = context.Camera.Transform.Up;
        var tint = burst.Material.Color;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_gpu.GetTexture(_dot).Id);
        int vertices = 0;
        for (int p = 0; p < burst.Count; p++)
        {
            if (!burst.TryGetParticle(p, out var at, out float size, out var color)) continue;
            var c = Convert.ToRaylib(color * tint);
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            Quad(at - r - u, at + r - u, at + r + u, at - r + u, c);
            vertices += 4;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return (1, vertices);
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
