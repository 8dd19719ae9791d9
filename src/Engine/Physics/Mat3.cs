using System.Numerics;

namespace Engine.Physics;

/// <summary>A 3×3 matrix for inertia tensors (column-vector convention: <c>M * v</c>).</summary>
internal struct Mat3
{
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public static Mat3 Zero => default;

    /// <summary>R · diag(d) · Rᵀ for the rotation <paramref name="q"/>.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices are row-vector; their transpose is the column-vector rotation R.
        float r11 = r.M11, r12 = r.M21, r13 = r.M31;
        float r21 = r.M12, r22 = r.M22, r23 = r.M32;
        float r31 = r.M13, r32 = r.M23, r33 = r.M33;
        Mat3 m;
        m.M11 = r11 * r11 * d.X + r12 * r12 * d.Y + r13 * r13 * d.Z;
        m.M12 = r11 * r21 * d.X + r12 * r22 * d.Y + r13 * r23 * d.Z;
        m.M13 = r11 * r31 * d.X + r12 * r32 * d.Y + r13 * r33 * d.Z;
        m.M21 = m.M12;
        m.M22 = r21 * r21 * d.X + r22 * r22 * d.Y + r23 * r23 * d.Z;
        m.M23 = r21 * r31 * d.X + r22 * r32 * d.Y + r23 * r33 * d.Z;
        m.M31 = m.M13;
        m.M32 = m.M23;
        m.M33 = r31 * r31 * d.X + r32 * r32 * d.Y + r33 * r33 * d.Z;
        return m;
    }

    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    /// <summary>Zeroes the rows and columns of the given world axes (frozen rotation).</summary>
    public void Freeze(bool x, bool y, bool z)
    {
        if (x) { M11 = M12 = M13 = M21 = M31 = 0f; }
        if (y) { M21 = M22 = M23 = M12 = M32 = 0f; }
        if (z) { M31 = M32 = M33 = M13 = M23 = 0f; }
    }
}
