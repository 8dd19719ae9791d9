using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using Engine.Storage;
using TestSupport;

namespace Game.Tests.fishing;

/// <summary>
/// The Harbor scene built headless from a given save, with an in-memory analytics log, and helpers
/// that move the player the way the physics sees it (a teleport that the next step reports).
/// </summary>
public sealed class HarborRig : IDisposable
{
    public HarborRig(MemoryStore? store = null, float frameTime = 1f / 60f)
    {
        EventCenter.Clear();
        T = new TestWorld(frameTime, store: store);
        Analytics = new AnalyticsLog(null);
        T.World.SetService(Analytics);
        GameScenes.Register(T.World);
        T.World.LoadSceneNow(GameScenes.DefaultScene);
        Scene = HarborScene.LastBuilt!;
    }

    /// <summary>A save holding the given integer keys, and nothing else.</summary>
    public static MemoryStore Save(params (string Key, int Value)[] values)
    {
        var store = new MemoryStore();
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    public TestWorld T { get; }

    public World World => T.World;

    public MemoryStore Store => T.Store;

    public AnalyticsLog Analytics { get; }

    public HarborScene.Parts Scene { get; }

    public GamePanel Hud => Scene.Hud.Panel;

    public SceneObject Player => Scene.Player.Player;

    public JoyStickDemoCharacterController Character => Scene.Player.Controller;

    public IReadOnlyList<LogEntry> Warnings => T.Log.Recent(LogLevel.Warning);

    /// <summary>Puts the player at <paramref name="position"/>; trigger volumes notice it in the next physics step.</summary>
    public void Teleport(Vector3 position) => Player.Transform.Position = position;

    /// <summary>Standing place in the middle of a land zone at <paramref name="zoneCenter"/> (the pivot is at the feet).</summary>
    public static Vector3 FeetIn(Vector3 zoneCenter) => new(zoneCenter.X, LandScene.GroundTop, zoneCenter.Z);

    /// <summary>Counts broadcasts of <paramref name="code"/> from now on.</summary>
    public Func<int> Count(EventDefine code)
    {
        int n = 0;
        EventCenter.AddListener(code, () => n++);
        return () => n;
    }

    public void Dispose()
    {
        T.Dispose();
        EventCenter.Clear();
    }
}
