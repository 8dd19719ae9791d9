using System.Numerics;
using EColor = Engine.Mathematics.Color;

namespace Engine.Desktop;

/// <summary>Conversions between the engine's types and the back end's.</summary>
internal static class Convert
{
    public static Raylib_cs.Color ToRaylib(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Our matrices act on row vectors (v · M); the back end stores the transposed, column-vector form.
    /// </summary>
    public static Matrix4x4 ToBackEnd(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Screen-pixel projection with the origin at the bottom-left, y up, for row vectors.</summary>
    public static Matrix4x4 ScreenProjection(int width, int height) =>
        Matrix4x4.CreateOrthographicOffCenter(0f, width, 0f, height, -10000f, 10000f);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
