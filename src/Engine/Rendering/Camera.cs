using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera at its object's world pose, looking along the object's +z with +y up. The
/// camera marked <see cref="IsMain"/> that is active and enabled draws the scene (see <see cref="Main"/>).
/// Screen positions are pixels from the bottom-left corner of the <see cref="Screen"/>, x right, y up,
/// with a depth: the distance in world units along the camera's forward axis. The conversions are
/// plain maths and work headless.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane, world units.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane, world units.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>Marks the camera that draws the scene and that <see cref="Main"/> returns.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Colour the frame is cleared to before the scene is drawn (the sky).</summary>
    public Color ClearColor { get; set; } = Color.FromHex(0x9AD7F5);

    /// <summary>Screen width divided by height.</summary>
    public float Aspect => Screen.Of(World).Aspect;

    /// <summary>Width of the screen the camera draws to, in pixels.</summary>
    public int PixelWidth => Screen.Of(World).Width;

    /// <summary>Height of the screen the camera draws to, in pixels.</summary>
    public int PixelHeight => Screen.Of(World).Height;

    /// <summary>World-to-camera matrix (camera space: +x right, +y up, +z forward), for row vectors.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera-to-clip matrix for row vectors: clip w is the depth, and depths from <see cref="Near"/> to
    /// <see cref="Far"/> map to clip z from −w to +w (the OpenGL range).
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, Near, Far);

    /// <summary>The first active, enabled camera marked main in <paramref name="world"/> (the current world when null), or null.</summary>
    public static Camera? Main(World? world = null)
    {
        world ??= World.Current;
        var cameras = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsMain && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Perspective projection for row vectors looking along +z; see <see cref="ProjectionMatrix"/>.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathEx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>
    /// The screen position of a world point: (x, y) in pixels from the bottom-left, z the depth along the
    /// camera's forward. Points behind the camera get a negative depth.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        float depth = v.Z;
        float w = MathF.Abs(depth) < 1e-12f ? 1e-12f : depth;
        float nx = v.X * f / Aspect / w;
        float ny = v.Y * f / w;
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z along the camera's forward; the inverse of <see cref="WorldToScreen"/>.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(nx * screen.Z * Aspect / f, ny * screen.Z / f, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through screen pixel (x, y): its origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorld(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return (origin, MathEx.NormalizeSafe(far - origin));
    }

    /// <summary>Makes the camera available to the renderer (see <see cref="RenderRegistry"/>).</summary>
    protected internal override void OnEnabled() => RenderRegistry.Of(World).Add(this);

    /// <summary>Withdraws the camera from the renderer.</summary>
    protected internal override void OnDisabled() => RenderRegistry.Of(World).Remove(this);
}
