namespace Engine.Core;

/// <summary>What happens to a root object when another scene is loaded.</summary>
public enum SceneMembership
{
    /// <summary>Belongs to the loaded scene and is destroyed with it.</summary>
    Scene,

    /// <summary>Marked to survive scene loads; still found by scene look-ups.</summary>
    SurvivesLoads,

    /// <summary>Belongs to no scene: survives loads and is not found by scene look-ups.</summary>
    Hidden,
}
