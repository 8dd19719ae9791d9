/*
 * Checks how SingletonMono finds, creates, remembers and forgets the component behind its Instance
 * accessor. The tests follow its order of choice: a remembered component, then an active one in
 * the world, then an active object named after the class, and last a new object. They also check
 * whether the holder survives scene loads, which depends on the path taken. The remembered
 * reference is static, so a fresh TestWorld per test, disposed at the end, separates the cases.
 */
using Engine.Core;
using TestSupport;

namespace Game.Tests.core;

/// <summary>
/// Needs no members: the behaviour under test is inherited, and the class name supplies the object
/// name "Solo" that the tests look for.
/// </summary>
public sealed class Solo : SingletonMono<Solo>
{
}

/// <summary>Reads its own accessor while being created, as a component that registers itself would.</summary>
public sealed class SelfReadingSolo : SingletonMono<SelfReadingSolo>
{
    public SelfReadingSolo? SeenDuringCreation;

    /// <summary>
    /// Runs while the outer Instance call is still adding the component, so the accessor is entered
    /// a second time before the first call has returned.
    /// </summary>
    protected override void OnCreated() => SeenDuringCreation = Instance;
}

public sealed class SingletonMonoTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts root objects only; a holder below a parent is not included.
    /// </summary>
    private int CountNamed(string name) => _t.World.Roots.Count(r => r.Name == name);

    [Fact]
    public void Without_a_component_the_first_call_creates_one_on_a_surviving_object_named_after_the_class()
    {
        var first = Solo.Instance;

        Assert.Equal("Solo", first.SceneObject.Name);
        Assert.Equal(SceneMembership.SurvivesLoads, first.SceneObject.Membership);
        Assert.Single(first.SceneObject.GetAll<Solo>());
        Assert.Same(first, Solo.Instance);
        // One object after two reads shows that the second read reused the first result.
        Assert.Equal(1, CountNamed("Solo"));

        _t.World.Scenes.Register("Next", _ => { });
        _t.World.LoadSceneNow("Next");
        Assert.True(first.IsAlive());
        Assert.Same(first, Solo.Instance);
    }

    [Fact]
    public void An_active_object_named_after_the_class_receives_the_component_and_survives_loads()
    {
        // The object has the right name but no component yet, so the accessor should add one here
        // and not create a second "Solo".
        var holder = _t.Create("Solo");

        var instance = Solo.Instance;

        Assert.Same(holder, instance.SceneObject);
        Assert.Equal(SceneMembership.SurvivesLoads, holder.Membership);
        Assert.Equal(1, CountNamed("Solo"));
    }

    [Fact]
    public void A_holder_found_inside_a_scene_tree_survives_alone_with_its_own_children()
    {
        SceneObject level = null!, sibling = null!, holder = null!, child = null!;
        _t.World.Scenes.Register("Level", _ =>
        {
            level = _t.Create("Level");
            sibling = _t.Create("Sibling", level);
            level.Transform.Position = new System.Numerics.Vector3(3f, 0f, -2f);
            holder = _t.Create("Solo", level);
            // The local offset (1, 2, 0) under a parent at (3, 0, -2) gives the world position (4,
            // 2, -2). The holder must keep that position when it is separated from its parent.
            holder.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 0f);
            child = _t.Create("Child", holder);
        });
        _t.World.LoadSceneNow("Level");

        var instance = Solo.Instance;

        Assert.Same(holder, instance.SceneObject);
        // Marking the holder must not spread upwards. If level survived too, the next load would
        // leave the old scene's tree behind.
        Assert.Equal(SceneMembership.Scene, level.Membership);
        Assert.Equal(SceneMembership.SurvivesLoads, holder.Membership);
        Assert.Equal(new System.Numerics.Vector3(4f, 2f, -2f), holder.Transform.Position);

        _t.World.Scenes.Register("Next", _ => { });
        _t.World.LoadSceneNow("Next");
        Assert.False(level.IsAlive());
        Assert.False(sibling.IsAlive());
        Assert.True(holder.IsAlive());
        Assert.True(child.IsAlive());
        Assert.Same(instance, Solo.Instance);
    }

    [Fact]
    public void A_component_found_in_the_scene_is_returned_first_and_not_marked_to_survive()
    {
        var a = _t.Create<Solo>("a");
        _t.Create<Solo>("b");

        Assert.Same(a, Solo.Instance);
        Assert.Equal(SceneMembership.Scene, a.SceneObject.Membership);
        // Finding a component directly skips the search by name, so no "Solo" object appears and
        // the found one stays an ordinary scene object.
        Assert.Equal(0, CountNamed("Solo"));
    }

    [Fact]
    public void Components_on_inactive_objects_are_not_found()
    {
        var hidden = _t.Create<Solo>("hidden");
        hidden.SceneObject.SetActive(false);

        // The hidden component is passed over and no object is called "Solo", so the accessor goes
        // on to create one.
        var instance = Solo.Instance;

        Assert.NotSame(hidden, instance);
        Assert.Equal("Solo", instance.SceneObject.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_remembered_component_is_destroyed_the_next_call_finds_or_creates_another(bool anotherInScene)
    {
        var a = _t.Create<Solo>("a");
        var b = anotherInScene ? _t.Create<Solo>("b") : null;
        Assert.Same(a, Solo.Instance);

        _t.World.Destroy(a.SceneObject);
        // Lets the world carry out the requested destruction before the accessor is asked again.
        _t.Step();

        var next = Solo.Instance;
        Assert.True(next.IsAlive());
        if (b is not null) Assert.Same(b, next);
        else Assert.Equal("Solo", next.SceneObject.Name);
    }

    [Fact]
    public void Destroying_an_unremembered_component_also_forgets_the_remembered_one()
    {
        var a = _t.Create<Solo>("a");
        var b = _t.Create<Solo>("b");
        Assert.Same(a, Solo.Instance);

        // While remembered, a stays the answer even on an inactive object; once forgotten it is
        // looked up again and, being inactive, not found.
        a.SceneObject.SetActive(false);
        Assert.Same(a, Solo.Instance);
        // The accessor has not returned b, yet destroying it clears the reference shared by the
        // whole type. Since a is inactive by now, a new search cannot hide that by finding it
        // again.
        _t.World.Destroy(b);
        _t.Step();

        var next = Solo.Instance;
        Assert.NotSame(a, next);
        Assert.Equal("Solo", next.SceneObject.Name);
    }

    [Fact]
    public void A_created_component_that_reads_the_accessor_while_being_created_gets_itself()
    {
        var instance = SelfReadingSolo.Instance;

        Assert.Same(instance, instance.SeenDuringCreation);
        // If the nested read did not see the component being created, it would start another
        // creation; one object and one component rule that out.
        Assert.Equal(1, CountNamed("SelfReadingSolo"));
        Assert.Single(_t.World.FindComponents<SelfReadingSolo>());
    }

    [Fact]
    public void An_instance_from_another_live_world_is_not_returned()
    {
        var fromFirst = Solo.Instance;
        // Both worlds are alive from here on. The remembered component is still alive too, so
        // being alive is not enough for the accessor: it must also belong to the newer world.
        using var second = new TestWorld();

        var fromSecond = Solo.Instance;

        Assert.NotSame(fromFirst, fromSecond);
        Assert.Same(second.World, fromSecond.World);
        Assert.True(fromFirst.IsAlive());
    }
}
