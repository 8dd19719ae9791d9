using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.player;

/// <summary>
/// A small headless stage for the character: stats loaded, a bag, a main camera with a chosen yaw, the
/// joystick template, and the character on a rigid body without gravity (so only steering moves it).
/// </summary>
public sealed class PlayerRig : IDisposable
{
    public PlayerRig(float frameTime = 1f / 60f, float cameraYaw = 0f, float cameraRoll = 0f, bool gravity = false, int fishModels = 3)
    {
        EventCenter.Clear();
        T = new TestWorld(frameTime);
        HarborTemplates.Register(T.World);
        GameData.Instance.Init();

        var bagObj = T.Create("BagController");
        bagObj.SetActive(false);
        Bag = bagObj.Add<BagController>();
        Bag.ALLFish = Enumerable.Range(0, fishModels).Select(i => T.Create("Fish" + i)).ToArray();
        bagObj.SetActive(true);

        var cam = T.Create("Main Camera");
        cam.Transform.LocalEulerAngles = new Vector3(0f, cameraYaw, cameraRoll);
        Camera = cam.Add<Camera>();

        var player = T.Create("Player");
        player.SetActive(false);
        player.Tag = "Player";
        Body = player.Add<RigidBody>();
        Body.UseGravity = gravity;
        Animator = player.Add<Animator>();
        Equipment = T.Create("Goggles", player);
        Nets = new[] { T.Create("Net0", player), T.Create("Net1", player) };
        Controller = player.Add<JoyStickDemoCharacterController>();
        Controller.equipments = new[] { Equipment };
        Controller.NetWang = Nets;
        Arrow = T.Create("Arrow");
        Controller.Arrow = Arrow;
        player.SetActive(true);
        Player = player;
    }

    public TestWorld T { get; }

    public SceneObject Player { get; }

    public JoyStickDemoCharacterController Controller { get; }

    public RigidBody Body { get; }

    public Animator Animator { get; }

    public Camera Camera { get; }

    public BagController Bag { get; }

    public SceneObject Equipment { get; }

    public SceneObject[] Nets { get; }

    public SceneObject Arrow { get; }

    public JoyStickPanel Joystick => JoyStickPanel.GetJoyStickPanel(true, null);

    public Vector3 Position => Player.Transform.Position;

    /// <summary>Screen point of the screen centre (the default screen is the 750 × 1334 reference, 1 pixel per canvas unit).</summary>
    public static readonly Vector2 Centre = new(375f, 667f);

    /// <summary>Puts a finger down at the centre for one frame, then holds it <paramref name="offset"/> canvas units away.</summary>
    public void Drag(Vector2 offset)
    {
        T.Input.Press(Centre);
        T.Step();
        T.Input.PointerPosition = Centre + offset;
    }

    public void Dispose()
    {
        T.Dispose();
        EventCenter.Clear();
    }
}
