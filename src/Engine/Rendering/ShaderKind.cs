namespace Engine.Rendering;

/// <summary>Which of the engine's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, ambient light and distance fog; reads "_WobbleX"/"_WobbleZ" as a sway of the upper part of the mesh.</summary>
    Lit,

    /// <summary>Colour and texture only, no light; still fogged.</summary>
    Unlit,
}
