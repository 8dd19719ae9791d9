namespace Engine.Compute;

/// <summary>How an instanced draw takes part in shadows.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
