using Engine.Core;

/// <summary>Switches scenes from UI buttons: <see cref="LoadScene(string)"/> replaces the current scene at the end of the frame.</summary>
public sealed class SceneLoad : Component
{
    /// <summary>Loads the scene called <paramref name="name"/>, replacing the current one. Bind it to a button's click.</summary>
    public void LoadScene(string name) => LoadScene(World, name);

    /// <summary>
    /// Asks <paramref name="world"/> to load <paramref name="name"/> at the end of the frame. A name no scene
    /// is registered under is logged as an error and the current scene stays.
    /// </summary>
    public static void LoadScene(World world, string name)
    {
        if (!world.Scenes.Contains(name))
        {
            world.Log.Error($"There is no scene named '{name}'; scenes: {string.Join(", ", world.Scenes.Names)}.");
            return;
        }
        world.LoadScene(name);
    }
}
