using System.Numerics;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Game.Tests.economy;

/// <summary>
/// The real Harbor scene, headless, built from a small fixture layout (or the shipped one) on a store
/// the test may fill first. The player is moved by setting his position, so every pad and zone acts
/// through the physics trigger reports and the frame loop.
/// </summary>
public sealed class HarborRig : IDisposable
{
    /// <summary>A compact layout: the first pad, two coin pads (one with a price of its own), the fish pad, shop, upgrade spot and zones.</summary>
    public const string FixtureJson = """
        {
          "groups": [
            { "name": "First", "pad": "first", "price": 10, "at": [-1.7, 8], "size": [1.4, 1.4], "building": "well", "site": [1, 8] },
            { "name": "Home", "pad": "coin", "price": 100, "at": [-6, 8], "size": [1.4, 1.4], "building": "home", "site": [-8, 11], "yaw": 20 },
            { "name": "Mill", "pad": "coin", "price": 30, "at": [4, 4], "size": [1.4, 1.4], "building": "windmill", "site": [6, 7], "scale": 0.9 }
          ],
          "fishPad": { "at": [-1.7, 11], "size": [1.4, 1.4] },
          "shop": { "site": [-1.7, 15], "zone": { "at": [-1.7, 13.4], "size": [2, 1.2] } },
          "upgradeSpot": { "at": [-6, 12], "size": [1.2, 1.2] },
          "coinGift": { "at": [-1.7, 1.5], "size": [1.2, 1.2] },
          "waterEdge": { "at": [-1.4, -2.5], "size": [2, 1] },
          "landing": { "position": [3, 4, -5.5], "size": [3, 2.4, 4] },
          "fish": [ { "position": [-4, -2, -5.5] }, { "position": [2, -4, -5.5], "facesRight": true } ]
        }
        """;

    public HarborRig(MemoryStore? store = null, bool shippedLayout = false, float frameTime = 1f / 60f)
    {
        EventCenter.Clear();
        T = new TestWorld(frameTime, store: store);
        Layout = shippedLayout ? HarborLayout.Shipped : HarborLayoutLoader.Parse(FixtureJson, "fixture.json");
        T.World.SetService(Layout);
        GameScenes.Register(T.World);
        T.World.LoadSceneNow(GameScenes.DefaultScene);
        Scene = HarborScene.LastBuilt!;
        T.Step();
    }

    public TestWorld T { get; }

    public HarborLayout Layout { get; }

    public HarborScene.Parts Scene { get; }

    public MemoryStore Store => T.Store;

    public HarborWorld.Parts Harbor => Scene.Harbor;

    public SceneObject Player => Scene.Player.Player;

    public GamePanel Hud => GamePanel.Instance;

    /// <summary>Puts the player on the ground at (x, z) and runs one physics step, so a trigger he now overlaps reports him.</summary>
    public void StandAt(Vector2 at)
    {
        Player.Transform.Position = HarborWorld.OnGround(at);
        T.StepPhysics();
    }

    /// <summary>Stands the player on the pad of group <paramref name="name"/>.</summary>
    public void StandOnGroup(string name) => StandAt(Layout.Group(name)!.Zone.At);

    /// <summary>Takes the player back to his land start pose, away from every zone.</summary>
    public void StepOff()
    {
        var p = JoyStickDemoCharacterController.LandPosition;
        StandAt(new Vector2(p.X, p.Z));
    }

    /// <summary>Sets the coin stock to <paramref name="coins"/> through the HUD.</summary>
    public void SetCoins(int coins) => Hud.SetCoinCount(coins - Hud.currenCoinCount);

    /// <summary>Sets the fish stock to <paramref name="fish"/> through the HUD.</summary>
    public void SetFish(int fish) => Hud.SetFishCount(fish - Hud.currenFishCount);

    public void Dispose()
    {
        T.Dispose();
        EventCenter.Clear();
    }
}
