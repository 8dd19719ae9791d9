using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// The sea around the island: a translucent surface just below the shore, a deeper band below it, the
/// sandy floor at the deepest point the character may reach (y = −9.39), a few underwater rocks and
/// weeds, the landing spot at the surface, and the water camera, which looks along +z at the swimming plane so that joystick right is
/// screen right, and trails the character while it is active.
/// </summary>
public static class WaterScene
{
    /// <summary>Height of the sea surface.</summary>
    public const float SeaLevel = 4.55f;

    /// <summary>Height of the sea floor.</summary>
    public const float FloorLevel = -9.6f;

    /// <summary>Field of view of the water camera when no fish has widened it.</summary>
    public const float WaterFieldOfView = 50.2f;

    /// <summary>Where the water camera sits relative to the character.</summary>
    public static readonly Vector3 WaterCameraOffset = new(0f, 0.4f, -13f);

    /// <summary>Centre of the landing spot: at the surface, right of where the player lands in the water.</summary>
    public static Vector3 LandingPosition => HarborLayout.Shipped.Landing.Position;

    /// <summary>Depth of the plane the player swims in, and so of the catchable fish.</summary>
    public static readonly float SwimPlaneZ = JoyStickDemoCharacterController.WaterPosition.Z;

    /// <summary>Centres of the side walls that wrap the fish, x; each lies beyond the other side's reappearance point.</summary>
    public const float LeftWallX = -17f, RightWallX = 16.3f;

    /// <summary>
    /// Lower face of the "LandTrigger" volume that turns rising fish down: far enough under the spot
    /// where the player lands in the water that no fish waits in his net's reach as he arrives.
    /// </summary>
    public const float LandTriggerBottom = 1.2f;

    private static readonly Engine.Mathematics.Color[] FishColors =
    {
        Palette.Fish, Engine.Mathematics.Color.FromHex(0xFFD23F), Engine.Mathematics.Color.FromHex(0xFF6F91),
        Engine.Mathematics.Color.FromHex(0x7BDFF2), Engine.Mathematics.Color.FromHex(0xB28DFF),
    };

    public sealed record Parts(SceneObject Sea, SceneObject WaterCamera, VirtualCamera WaterVirtualCamera, CameraFollowDriver Driver, LandGameTrigger Landing, FishController[] Fish);

    public static Parts Build(World world, HarborLayout layout)
    {
        var sea = world.CreateObject("Sea");
        Part(world, "Surface", sea.Transform, FlatSquare, Palette.Sea.WithAlpha(0.82f), new Vector3(-2f, SeaLevel, 0f), null, new Vector3(220f, 1f, 220f));
        Part(world, "Depth", sea.Transform, FlatSquare, Palette.SeaDeep.WithAlpha(0.5f), new Vector3(-2f, SeaLevel - 0.6f, 0f), null, new Vector3(220f, 1f, 220f));
        Part(world, "Floor", sea.Transform, FlatSquare, Palette.SeaFloor, new Vector3(-2f, FloorLevel, 0f), null, new Vector3(220f, 1f, 220f));
        for (int i = 0; i < 9; i++)
        {
            float x = -16f + i * 3.3f;
            float z = -9f - (i % 3) * 2.5f;
            Part(world, "SeaRock" + i, sea.Transform, Ball, Palette.Rock, new Vector3(x, FloorLevel + 0.3f, z), new Vector3(0f, i * 37f, 0f), new Vector3(1.6f + (i % 2), 1.1f, 1.4f));
            for (int k = 0; k < 3; k++)
            {
                Part(world, "Weed", sea.Transform, Cone, Palette.Leaf, new Vector3(x + 0.9f + k * 0.35f, FloorLevel + 0.9f + k * 0.2f, z + 0.6f), new Vector3(0f, 0f, (k - 1) * 12f), new Vector3(0.25f, 1.8f + k * 0.5f, 0.25f));
            }
        }

        // Ledges on the island's underwater flank, behind the swimming plane, with coral and weed.
        float flank = LandScene.SouthShore + 0.4f;
        for (int i = 0; i < 8; i++)
        {
            float x = -14f + i * 3.1f;
            float y = -1f - (i % 3) * 3.1f;
            Part(world, "Ledge" + i, sea.Transform, Cube, Palette.Rock, new Vector3(x, y, flank - 0.6f), new Vector3(0f, i * 9f, 0f), new Vector3(2.6f, 0.7f, 1.4f));
            Part(world, "Coral" + i, sea.Transform, Ball, i % 2 == 0 ? Palette.Coral : Palette.Gold, new Vector3(x - 0.5f, y + 0.55f, flank - 0.9f), null, new Vector3(0.6f, 0.5f, 0.6f));
            Part(world, "LedgeWeed" + i, sea.Transform, Cone, Palette.Leaf, new Vector3(x + 0.6f, y + 0.9f, flank - 0.8f), new Vector3(0f, 0f, 8f), new Vector3(0.25f, 1.4f, 0.25f));
        }

        var landing = FishingZones.LandingSpot(world, sea.Transform, layout.Landing.Position, layout.Landing.Size);
        var fish = CatchableFish(world, layout.Fish);

        var waterCamera = world.CreateObject("WaterCamera");
        waterCamera.SetActive(false);
        waterCamera.Transform.Position = JoyStickDemoCharacterController.WaterPosition + WaterCameraOffset;
        waterCamera.Transform.EulerAngles = Vector3.Zero;
        var vcam = waterCamera.Add<VirtualCamera>();
        vcam.FieldOfView = WaterFieldOfView;
        vcam.Priority = 20;
        waterCamera.Add<WaterCameraFollow>();
        var driver = waterCamera.Add<CameraFollowDriver>();
        driver.followMode = CameraFollowMode.AfterFrame;
        driver.followOffset = WaterCameraOffset;
        driver.followSpeed = 5f;
        return new Parts(sea, waterCamera, vcam, driver, landing, fish);
    }

    /// <summary>
    /// The fish the player catches, in the plane he swims in, with the volumes that steer them: the side
    /// walls "ChangeWall", "LandTrigger" under the surface (drift down) and "UPTrigger" over the floor
    /// (drift up). Each fish carries a kinematic body so that its contacts are reported.
    /// </summary>
    private static FishController[] CatchableFish(World world, IReadOnlyList<FishPlacement> places)
    {
        var school = world.CreateObject("CatchFish");
        Volume(world, "ChangeWall", school.Transform, new Vector3(LeftWallX, -2.5f, SwimPlaneZ), new Vector3(1f, 20f, 4f));
        Volume(world, "ChangeWall", school.Transform, new Vector3(RightWallX, -2.5f, SwimPlaneZ), new Vector3(1f, 20f, 4f));
        Volume(world, "LandTrigger", school.Transform, new Vector3(-2f, LandTriggerBottom + 1f, SwimPlaneZ), new Vector3(40f, 2f, 4f));
        Volume(world, "UPTrigger", school.Transform, new Vector3(-2f, -8.9f, SwimPlaneZ), new Vector3(40f, 2f, 4f));

        var fish = new FishController[places.Count];
        for (int i = 0; i < fish.Length; i++)
        {
            var place = places[i];
            bool right = place.FacesRight;
            var obj = world.CreateObject("Fish" + i, school.Transform);
            obj.Transform.Position = place.Position;
            // A yaw past 90 degrees makes the fish swim towards +x; the model faces the object's -z.
            obj.Transform.EulerAngles = new Vector3(0f, right ? 270f : 90f, 0f);
            float size = 1f + 0.1f * (i % 4);
            obj.Transform.LocalScale = new Vector3(size);
            Part(world, "FishModel", obj.Transform, FishShape, FishColors[i % FishColors.Length], Vector3.Zero, new Vector3(0f, 180f, 0f), new Vector3(0.9f));
            var collider = obj.Add<SphereCollider>();
            collider.Radius = 0.45f;
            collider.IsTrigger = true;
            var body = obj.Add<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            fish[i] = obj.Add<FishController>();
        }
        return fish;
    }

    private static void Volume(World world, string tag, Transform parent, Vector3 center, Vector3 size)
    {
        var obj = world.CreateObject(tag, parent);
        obj.Tag = tag;
        obj.Transform.Position = center;
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }
}
