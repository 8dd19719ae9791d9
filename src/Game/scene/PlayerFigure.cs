using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// Builds the player character: a low-poly fisherman (pivot at his feet, facing +z) whose limbs swing
/// with the animator's "Speed" and who swims while "IsWaterGame" is set, with his rigid body, capsule
/// collider, the two net models on his right arm, the water gear and the fish models shown in the net.
/// </summary>
public static class PlayerFigure
{
    /// <summary>What the rest of the scene wires to the character.</summary>
    public sealed record Parts(
        SceneObject Player,
        JoyStickDemoCharacterController Controller,
        SceneObject[] Nets,
        SceneObject NetSize,
        Renderer NetMesh,
        SceneObject[] FishModels);

    /// <summary>Number of fish models the net can show.</summary>
    public const int FishModelCount = 20;

    /// <summary>Creates the character at the land pose; its controller enters land mode when created.</summary>
    public static Parts Build(World world, SceneObject? arrow)
    {
        // Built inactive so that every reference is in place before any creation handler runs.
        var player = world.CreateObject("Player");
        player.SetActive(false);
        player.Tag = "Player";
        player.Transform.Position = JoyStickDemoCharacterController.LandPosition;

        var body = Group(world, "Body", player.Transform, Vector3.Zero);
        Part(world, "Torso", body.Transform, Cube, Palette.Shirt, new Vector3(0f, 1.15f, 0f), null, new Vector3(0.62f, 0.7f, 0.36f));
        Part(world, "Hips", body.Transform, Cube, Palette.Trousers, new Vector3(0f, 0.78f, 0f), null, new Vector3(0.58f, 0.16f, 0.34f));
        var head = Part(world, "Head", body.Transform, Ball, Palette.Skin, new Vector3(0f, 1.76f, 0f), null, new Vector3(0.5f));
        Part(world, "Hair", head.Transform, Ball, Palette.Hair, new Vector3(0f, 0.14f, -0.06f), null, new Vector3(1.05f, 0.8f, 1f));
        Part(world, "Cap", head.Transform, Cone, Palette.Roof, new Vector3(0f, 0.5f, 0f), null, new Vector3(0.9f, 0.45f, 0.9f));
        Part(world, "Nose", head.Transform, Ball, Palette.Skin, new Vector3(0f, -0.02f, 0.5f), null, new Vector3(0.16f));

        var leftLeg = Limb(world, "LeftLeg", body.Transform, new Vector3(-0.16f, 0.74f, 0f), Palette.Trousers, 0.72f, 0.2f);
        var rightLeg = Limb(world, "RightLeg", body.Transform, new Vector3(0.16f, 0.74f, 0f), Palette.Trousers, 0.72f, 0.2f);
        var leftArm = Limb(world, "LeftArm", body.Transform, new Vector3(-0.42f, 1.45f, 0f), Palette.Skin, 0.62f, 0.16f);
        var rightArm = Limb(world, "RightArm", body.Transform, new Vector3(0.42f, 1.45f, 0f), Palette.Skin, 0.62f, 0.16f);

        // Water gear: goggles and flippers, shown only while swimming.
        var goggles = Part(world, "Goggles", head.Transform, Cube, Palette.Sea, new Vector3(0f, 0.08f, 0.42f), null, new Vector3(0.8f, 0.22f, 0.2f));
        var leftFlipper = Part(world, "LeftFlipper", leftLeg.Transform, Cube, Palette.Gold, new Vector3(0f, -0.72f, 0.2f), null, new Vector3(0.26f, 0.06f, 0.55f));
        var rightFlipper = Part(world, "RightFlipper", rightLeg.Transform, Cube, Palette.Gold, new Vector3(0f, -0.72f, 0.2f), null, new Vector3(0.26f, 0.06f, 0.55f));
        foreach (var g in new[] { goggles, leftFlipper, rightFlipper }) g.SetActive(false);

        // The nets hang from the right hand: a pole, a hoop and a bag. Index 0 basic, 1 upgraded.
        var hand = Group(world, "Hand", rightArm.Transform, new Vector3(0f, -0.6f, 0.05f));
        var basic = Net(world, "NetWang0", hand.Transform, Palette.WoodDark, Palette.NetRing, 1f, out var basicBag);
        var upgraded = Net(world, "NetWang1", hand.Transform, Palette.Gold, Palette.Gold, 1.3f, out _);
        basic.SetActive(false);
        upgraded.SetActive(false);

        var netSize = Group(world, "NetSize", hand.Transform, new Vector3(0f, 0.35f, 1.75f));
        netSize.Transform.LocalScale = Vector3.One;
        var fishHolder = Group(world, "NetFish", netSize.Transform, Vector3.Zero);
        var fish = new SceneObject[FishModelCount];
        for (int i = 0; i < fish.Length; i++)
        {
            float a = i * 2.4f;
            float r = 0.08f + 0.012f * i;
            var pos = new Vector3(MathF.Cos(a) * r, -0.1f - 0.012f * i, MathF.Sin(a) * r);
            fish[i] = Part(world, "NetFish" + i, fishHolder.Transform, FishShape, Palette.Fish, pos, new Vector3(0f, i * 47f, 0f), new Vector3(0.16f));
            fish[i].SetActive(false);
        }

        var rb = player.Add<RigidBody>();
        rb.Mass = 1f;
        rb.Constraints = BodyFreeze.FreezeRotation;
        var capsule = player.Add<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.9f;
        player.Add<Animator>();
        var walk = player.Add<ProceduralWalk>();
        walk.LeftLeg = leftLeg.Transform;
        walk.RightLeg = rightLeg.Transform;
        walk.LeftArm = leftArm.Transform;
        walk.RightArm = rightArm.Transform;
        walk.Body = body.Transform;
        walk.SwimParameter = "IsWaterGame";

        var controller = player.Add<JoyStickDemoCharacterController>();
        controller.equipments = new[] { goggles, leftFlipper, rightFlipper };
        controller.NetWang = new[] { basic, upgraded };
        controller.Arrow = arrow;

        return new Parts(player, controller, new[] { basic, upgraded }, netSize, basicBag, fish);
    }

    private static SceneObject Limb(World world, string name, Transform parent, Vector3 joint, Engine.Mathematics.Color color, float length, float thickness)
    {
        var pivot = Group(world, name, parent, joint);
        Part(world, name + "Mesh", pivot.Transform, Cube, color, new Vector3(0f, -length * 0.5f, 0f), null, new Vector3(thickness, length, thickness));
        return pivot;
    }

    private static SceneObject Net(World world, string name, Transform hand, Engine.Mathematics.Color pole, Engine.Mathematics.Color hoop, float size, out Renderer bag)
    {
        var net = Group(world, name, hand, Vector3.Zero);
        // The pole points forward and slightly up from the hand.
        Part(world, "Pole", net.Transform, Post, pole, new Vector3(0f, 0.15f, 0.6f), new Vector3(75f, 0f, 0f), new Vector3(0.07f, 1.3f, 0.07f));
        Part(world, "Hoop", net.Transform, Ring, hoop, new Vector3(0f, 0.35f, 1.55f * size), null, new Vector3(0.8f * size));
        var bagObj = Part(world, "Bag", net.Transform, Ball, Palette.Net.WithAlpha(0.75f), new Vector3(0f, 0.15f, 1.55f * size), null, new Vector3(0.7f * size, 0.55f * size, 0.7f * size));
        bag = bagObj.Get<MeshVisual>()!;
        return net;
    }
}
