/*
 * Tests how renderers, materials, the animator and the procedural walk keep their state apart or
 * share it. The material tests read values back through a second reference, so a copy that is
 * still tied to its source shows up as a changed number. The animator and walk tests build scene
 * objects in a TestWorld and move time on with Step, then look at the clock or the transforms that
 * the frames have left behind.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class MaterialAndAnimatorTests
{
    [Fact]
    public void OwnMaterialChangesOneRendererOnlyAndCopiesStartShared()
    {
        using var tw = new TestWorld();
        var shared = new Material(Color.Red);
        var a = tw.Create<MeshVisual>("A");
        var b = tw.Create<MeshVisual>("B");
        a.Material = shared;
        b.Material = shared;

        // Reading OwnMaterial gives this renderer a material of its own, so the write shows in
        // a.Material while shared still reads 0.
        a.OwnMaterial.SetFloat("_WobbleX", 0.25f);
        Assert.Equal(0.25f, a.Material.GetFloat("_WobbleX"));
        Assert.Equal(0f, shared.GetFloat("_WobbleX"));
        Assert.Same(shared, b.Material);
        // Repeated reads must return one instance; a new copy at each read would lose earlier
        // writes.
        Assert.Same(a.OwnMaterial, a.OwnMaterial);

        var copy = tw.World.Instantiate(a.SceneObject).Get<MeshVisual>()!;
        // Instantiate passes on the reference, so the copy must split off again at its own first
        // OwnMaterial, or the 1 would overwrite the 0.25 in a.
        Assert.Same(a.Material, copy.Material);
        copy.OwnMaterial.SetFloat("_WobbleX", 1f);
        Assert.Equal(0.25f, a.Material.GetFloat("_WobbleX"));
    }

    [Fact]
    public void MaterialParametersAreNamedAndDefaultToZero()
    {
        var m = new Material();
        m.SetVector("offsetPosition", new Vector4(1f, 2f, 3f, 0f));
        var buffer = new object();
        m.SetBuffer("fishBuffer", buffer);
        var copy = new Material(m);
        // Cleared after the copy was taken: the copy has its own entries, though both entries
        // named the same buffer object.
        m.SetBuffer("fishBuffer", null);

        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), copy.GetVector("offsetPosition"));
        Assert.Same(buffer, copy.GetBuffer("fishBuffer"));
        Assert.Null(m.GetBuffer("fishBuffer"));
        Assert.Equal(0f, m.GetFloat("_WobbleZ"));
        Assert.False(m.HasFloat("_wobblex"));
    }

    [Fact]
    public void AnimatorParametersShareTheirStorageByNameAndByIdAndTheClockFollowsSpeed()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        var anim = tw.Create<Animator>("Figure");
        int speed = Animator.ParameterId("Speed");
        Assert.Equal(speed, Animator.ParameterId("Speed"));
        Assert.NotEqual(speed, Animator.ParameterId("speed"));

        anim.SetFloat(speed, 0.7f);
        anim.SetBool("IsWaterGame", true);
        Assert.Equal(0.7f, anim.GetFloat("Speed"));
        Assert.True(anim.GetBool(Animator.ParameterId("IsWaterGame")));
        Assert.False(anim.GetBool("Unknown"));

        anim.Speed = 0.5f;
        // Four frames of 0.1 s at speed 0.5 give 4 * 0.1 * 0.5 = 0.2 s.
        tw.Step(4);
        Assert.Equal(0.2f, anim.PlaybackTime, 4);
    }

    [Fact]
    public void TheWalkCycleSwingsLimbsOnlyWhileMoving()
    {
        using var tw = new TestWorld();
        var body = tw.Create("Body");
        var anim = body.Add<Animator>();
        var torso = tw.Create("Torso", body);
        torso.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var leg = tw.Create("Leg", body);
        // A leg that rests splayed out: the swing turns about its own x axis from that pose.
        var rest = Quaternion.CreateFromAxisAngle(WorldAxis.Forward, 10f * MathF.PI / 180f);
        leg.Transform.LocalRotation = rest;
        // The references are set right after the component is added, as scene code does.
        var walk = body.Add<ProceduralWalk>();
        walk.LeftLeg = leg.Transform;
        walk.Body = torso.Transform;

        tw.Step(30);
        // The absolute value is needed because q and -q are the same rotation; 0.9999 allows about
        // 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rest, leg.Transform.LocalRotation)) > 0.9999f, $"idle leg at {leg.Transform.LocalEulerAngles}");
        Assert.InRange(torso.Transform.LocalPosition.Y, 1.2f, 1.2f + walk.BobHeight);
        anim.SetFloat("Speed", 1f);
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            tw.Step();
            // Taking the rest pose off leaves the swing in the leg's own axes. For a turn about x,
            // X is the sine of half the angle, so 0.342 comes out as 40 degrees.
            var swing = Quaternion.Conjugate(rest) * leg.Transform.LocalRotation;
            most = MathF.Max(most, 2f * MathF.Asin(MathF.Min(1f, MathF.Abs(swing.X))) * 180f / MathF.PI);
            Assert.InRange(torso.Transform.LocalPosition.Y, 1.2f, 1.2f + walk.BobHeight + 1e-4f);
        }
        Assert.InRange(most, 30f, 40.5f);
    }
}
