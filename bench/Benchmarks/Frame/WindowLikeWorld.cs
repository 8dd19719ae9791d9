using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.Frame;

/// <summary>
/// A headless world with the systems the window installs (UI, camera director, the scene's draw list) at
/// the reference size, the game's scenes registered and the event center cleared; no scene loaded yet.
/// </summary>
internal static class WindowLikeWorld
{
    public static World Create(int seed = 5)
    {
        EventCenter.Clear();
        var world = new World(new WorldOptions { Seed = seed, Log = new EngineLog { ConsoleEnabled = false } });
        Screen.Of(world).Resize(750, 1334);
        UiSystem.Of(world);
        CameraDirector.Of(world);
        DrawList.Of(world);
        GameScenes.Register(world);
        return world;
    }
}
