/*
 * Tests how scenes replace one another: a load is requested during a frame and carried out at its
 * end, after pending destructions and the unloading of the old scene. WorldWithScenes registers
 * two scenes whose builders, recorders and load events write into one list, which gives the whole
 * sequence in order. The remaining tests check which objects outlive a load and what destruction
 * handlers may do while the old scene is being taken down.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Hands over a live world, so each caller has to dispose of it, which is what the extra using
    /// variable in the tests is for.
    /// </summary>
    private static (TestWorld W, List<string> Log) WorldWithScenes()
    {
        var w = new TestWorld();
        var log = new List<string>();
        w.World.Scenes.Register("A", world =>
        {
            log.Add("build A");
            var o = world.CreateObject("a-root");
            // The recorder sits on the child, so its events also show that the tree below a root
            // is destroyed with it.
            world.CreateObject("a-child", o.Transform).Attach(new RecordingComponent { Events = log, Label = "a" });
        });
        w.World.Scenes.Register("B", world =>
        {
            log.Add("build B");
            world.CreateObject("b-root").Attach(new RecordingComponent { Events = log, Label = "b" });
        });
        w.World.SceneUnloaded += name => log.Add($"unloaded {name}");
        w.World.SceneLoaded += name => log.Add($"loaded {name}");
        return (w, log);
    }

    [Fact]
    public void LoadHappensAtTheEndOfTheFrameAfterTheOldSceneIsDestroyed()
    {
        var (w, log) = WorldWithScenes();
        using var _ = w;
        w.World.LoadSceneNow("A");
        // Uses up the first-frame call of "a", so the list checked below starts with a plain
        // frame.
        w.Step();
        var oldChild = w.World.FindObject("a-child")!;
        log.Clear();

        // Asks for the load in the middle of a frame. Scene A must still finish that frame, so
        // "a:after" comes before "a:disabled". The requester is not marked to survive and goes
        // with the old scene.
        w.Create<ActionComponent>("requester").Frame = () => w.World.LoadScene("B");
        w.Step();

        Assert.Equal(new[] { "a:frame", "a:after", "a:disabled", "a:destroyed", "unloaded A", "build B", "b:created", "b:enabled", "loaded B" },
            log.Where(e => !e.EndsWith(":physics", StringComparison.Ordinal)));
        Assert.False(oldChild.IsAlive());
        Assert.Null(w.World.FindObject("requester"));
        Assert.NotNull(w.World.FindObject("b-root"));
        Assert.Equal("B", w.World.ActiveSceneName);
    }

    [Fact]
    public void SurvivorsAndHiddenObjectsStayButOnlySurvivorsAreFound()
    {
        var (w, log) = WorldWithScenes();
        using var _ = w;
        w.World.LoadSceneNow("A");
        var survivor = w.Create("survivor");
        var survivorChild = w.Create("survivor-child", survivor);
        // Marks the child, yet the parent is expected to survive as well: the mark holds for the
        // whole tree up to its root.
        survivorChild.SurviveSceneLoads();
        survivor.Tag = "Keep";
        var hidden = w.Create("manager");
        hidden.Tag = "Keep";
        hidden.Add<RecordingComponent>();
        hidden.Add<ActionComponent>();
        hidden.HideFromScenes();

        w.World.LoadScene("B");
        w.Step();

        Assert.True(survivor.IsAlive());
        Assert.True(survivorChild.IsAlive());
        Assert.True(hidden.IsAlive());
        Assert.Same(survivor, w.World.FindObject("survivor"));
        Assert.Null(w.World.FindObject("manager"));
        Assert.Equal(new[] { survivor }, w.World.FindObjectsWithTag("Keep"));
        Assert.Same(survivor, w.World.FindObjectWithTag("Keep"));
        // includeInactive widens the search to inactive objects but not to hidden ones.
        Assert.DoesNotContain(w.World.FindComponents<RecordingComponent>(includeInactive: true), c => c.SceneObject == hidden);
        Assert.Null(w.World.FindComponent<ActionComponent>());
    }

    [Fact]
    public void PendingDestructionsRunBeforeTheSceneLoad()
    {
        var (w, log) = WorldWithScenes();
        using var _ = w;
        w.World.LoadSceneNow("A");
        var survivor = w.Create("survivor");
        survivor.SurviveSceneLoads();
        survivor.Attach(new RecordingComponent { Events = log, Label = "s" });
        w.Step();
        log.Clear();

        // Without this request the survivor would outlive the load. The destruction is pending
        // when the frame ends and must be carried out before scene A is unloaded.
        w.World.Destroy(survivor);
        w.World.LoadScene("B");
        w.Step();

        Assert.False(survivor.IsAlive());
        int sDestroyed = log.IndexOf("s:destroyed");
        // IndexOf gives -1 for a missing entry, which would pass the comparison alone, so the
        // first condition is needed.
        Assert.True(sDestroyed >= 0 && sDestroyed < log.IndexOf("a:destroyed"));
    }

    [Fact]
    public void DestructionHandlerOfTheOldSceneMayDestroyASurvivor()
    {
        var (w, log) = WorldWithScenes();
        using var _ = w;
        w.World.LoadSceneNow("A");
        var survivor = w.Create("survivor");
        survivor.SurviveSceneLoads();
        // Runs during the unload, when this frame's pending destructions are already done. The
        // request therefore waits, and the survivor dies one frame later.
        w.World.FindObject("a-root")!.Add<ActionComponent>().Destroyed = () => w.World.Destroy(survivor);

        w.World.LoadScene("B");
        w.Step();
        Assert.True(survivor.IsDestroyPending);
        w.Step();
        Assert.False(survivor.IsAlive());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ObjectsCreatedByDestructionHandlersDuringTheUnloadGoWithTheOldScene()
    {
        var (w, _) = WorldWithScenes();
        using var __ = w;
        w.World.LoadSceneNow("A");
        // Creates a root while scene A is being taken down. It must count as part of the old scene
        // and not turn up among the roots of B.
        w.World.FindObject("a-root")!.Add<ActionComponent>().Destroyed = () => w.World.CreateObject("farewell-effect");

        w.World.LoadScene("B");
        w.Step();

        Assert.Null(w.World.FindObject("farewell-effect"));
        Assert.Equal(new[] { "b-root" }, w.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void UnknownSceneIsAnErrorAtTheRequest()
    {
        var (w, _) = WorldWithScenes();
        using var __ = w;
        // The name is checked at the call, so the error reaches the requester instead of surfacing
        // at the end of the frame.
        Assert.Throws<ArgumentException>(() => w.World.LoadScene("Nope"));
        Assert.Throws<ArgumentException>(() => w.World.LoadSceneNow("Nope"));
    }
}
