using Engine.Core;
using Engine.Input;

/// <summary>Escape (a phone's back button) loads the scene <see cref="menuSceneName"/> at the end of the frame.</summary>
public sealed class QuitDemo : Component
{
    /// <summary>Name of the scene to load on Escape. Scene data.</summary>
    public string menuSceneName = "Menu";

    protected override void OnFrame()
    {
        if (World.Input.IsKeyPressed(Key.Escape)) SceneLoad.LoadScene(World, menuSceneName);
    }
}
