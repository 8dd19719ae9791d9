namespace Engine.Mathematics;

/// <summary>Two 32-bit integers, x and y: integer ranges (minimum, maximum), grid sizes and cells.</summary>
public record struct IntVector2(int X, int Y)
{
    /// <summary>(0, 0).</summary>
    public static IntVector2 Zero => default;

    /// <summary>"(x, y)".</summary>
    public override readonly string ToString() => $"({X}, {Y})";
}
