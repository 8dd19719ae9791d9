using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume, taken from its view × projection matrix (row vectors, clip
/// z from −w to +w). A box is outside when it lies wholly behind one plane; the test is conservative (a
/// box near a corner may be kept), never the other way round.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The view volume of <paramref name="viewProjection"/> (world to clip).</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c3 + c0;
        _right = c3 - c0;
        _bottom = c3 + c1;
        _top = c3 - c1;
        _near = c3 + c2;
        _far = c3 - c2;
    }

    /// <summary>The view volume of <paramref name="camera"/> as it stands now.</summary>
    public static Frustum Of(Camera camera) => new(camera.ViewMatrix * camera.ProjectionMatrix);

    /// <summary>Whether any part of <paramref name="box"/> may be inside the volume.</summary>
    public bool Intersects(in AxisBox box) =>
        Keeps(_left, box) && Keeps(_right, box) && Keeps(_bottom, box) && Keeps(_top, box) && Keeps(_near, box) && Keeps(_far, box);

    private static bool Keeps(Vector4 plane, in AxisBox box)
    {
        // The corner farthest along the plane's normal decides.
        float x = plane.X >= 0f ? box.Max.X : box.Min.X;
        float y = plane.Y >= 0f ? box.Max.Y : box.Min.Y;
        float z = plane.Z >= 0f ? box.Max.Z : box.Min.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0f;
    }
}
