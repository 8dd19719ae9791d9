namespace FishFlock.Utils;

/// <summary>Authoring bounds of a 2D range field (minimum, maximum); a hint for editors with no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxAttribute : Attribute
{
    public MinMaxAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min;

    public float Max;
}
