/*
 * Checks the worker threads that compute schools in the background: when a worker runs a pass, how
 * it stops, and how its results reach the controller. The first tests drive a bare ThreadProcess,
 * later ones go through ThreadManager, which wakes its workers each frame, and the last ones use
 * whole flocks. Pass counters are shared between threads, hence the Interlocked and Volatile
 * calls. Since passes finish at their own pace, tests poll with Eventually for something that must
 * happen, and sleep briefly before checking that nothing more did.
 */
using System.Numerics;
using Engine.Core;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

public class ThreadWorkerTests
{
    /// <summary>
    /// With an endless wait a worker wakes only on a signal, so the number of passes follows from
    /// the signals sent and not from elapsed time.
    /// </summary>
    private const int WaitForever = Timeout.Infinite;

    [Fact]
    public void A_new_worker_runs_two_passes_back_to_back_then_waits_for_a_signal()
    {
        int passes = 0;
        var worker = new ThreadProcess(() => Interlocked.Increment(ref passes), WaitForever);
        try
        {
            Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) == 2));
            // Gives an unwanted third pass time to show itself before the count is read again.
            Thread.Sleep(150);
            Assert.Equal(2, Volatile.Read(ref passes));

            worker.AutoEvt.Set();
            Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) == 3));
        }
        finally
        {
            // Stop must come before the signal: the worker sleeps without a time limit, and once
            // woken it has to find that it should end, or it would run a pass and sleep again.
            worker.Stop();
            worker.AutoEvt.Set();
        }
        Assert.True(worker.WaitForExit(3000));
    }

    [Fact]
    public void Signals_during_a_pass_merge_into_one_extra_pass()
    {
        int passes = 0;
        using var inPass = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        var worker = new ThreadProcess(() =>
        {
            // The two starting passes go straight through; the third, which needs a signal, is
            // held until release is set.
            if (Interlocked.Increment(ref passes) == 3)
            {
                inPass.Release();
                release.Wait();
            }
        }, WaitForever);
        try
        {
            Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) == 2));
            worker.AutoEvt.Set();
            Assert.True(inPass.Wait(3000));
            // The event holds at most one pending signal, so these five count as one: 2 starting
            // passes + 1 held + 1 extra = 4.
            for (int i = 0; i < 5; i++) worker.AutoEvt.Set();
            release.Set();
            Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) == 4));
            Thread.Sleep(150);
            Assert.Equal(4, Volatile.Read(ref passes));
        }
        finally
        {
            worker.Stop();
            worker.AutoEvt.Set();
        }
    }

    [Fact]
    public void An_ended_worker_runs_no_further_pass_and_ends_after_its_wait()
    {
        using var tw = new TestWorld();
        int passes = 0;
        var worker = ThreadManager.DoTask(() => Interlocked.Increment(ref passes));
        Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) >= 2));

        ThreadManager.EndTask(worker);
        Assert.False(worker.running);
        Assert.Equal(0, ThreadManager.singleton!.Count);
        // No frame is stepped and no signal is sent by the test here, so the worker has to come
        // out of its wait without them.
        Assert.True(worker.WaitForExit(2000));
        // Read after the thread has exited, so the number is final and any later increase would be
        // a real extra pass.
        int atExit = Volatile.Read(ref passes);
        tw.Step(5);
        Thread.Sleep(150);
        Assert.Equal(atExit, Volatile.Read(ref passes));
        Assert.True(worker.Finished);
    }

    [Fact]
    public void A_worker_ended_during_a_pass_completes_that_pass_and_runs_no_other()
    {
        using var tw = new TestWorld();
        using var inPass = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        int passes = 0, completed = 0;
        var worker = ThreadManager.DoTask(() =>
        {
            if (Interlocked.Increment(ref passes) == 3)
            {
                inPass.Release();
                release.Wait();
            }
            Interlocked.Increment(ref completed);
        });
        // The third pass needs a wake-up, which the manager sends during a frame.
        tw.Step();
        Assert.True(inPass.Wait(3000));

        // The worker is inside its third pass at this point. Equal counts of started and completed
        // passes show below that the pass was finished and not cut off.
        ThreadManager.EndTask(worker);
        release.Set();
        Assert.True(worker.WaitForExit(3000));
        Assert.Equal(3, Volatile.Read(ref passes));
        Assert.Equal(3, Volatile.Read(ref completed));
    }

    [Fact]
    public void A_pass_that_throws_stops_its_worker_and_keeps_the_error()
    {
        // The very first pass throws, and Passes counts only completed ones, so it stays 0. Nobody
        // calls Stop: the worker clears running by itself.
        var worker = new ThreadProcess(() => throw new InvalidOperationException("broken pass"), WaitForever);
        Assert.True(worker.WaitForExit(3000));
        Assert.False(worker.running);
        Assert.Equal("broken pass", worker.Fault!.Message);
        Assert.Equal(0, worker.Passes);
    }

    [Fact]
    public void The_manager_is_a_hidden_object_that_wakes_its_workers_every_frame()
    {
        using var tw = new TestWorld();
        int passes = 0;
        // The first task brings the manager into being, so singleton and instance can be read
        // after it.
        ThreadManager.DoTask(() => { });
        var manager = ThreadManager.singleton!;
        Assert.Equal(ThreadManager.ObjectName, ThreadManager.instance!.Name);
        Assert.Equal(SceneMembership.Hidden, ThreadManager.instance.Membership);
        Assert.Null(tw.World.FindObject(ThreadManager.ObjectName));

        // A worker that only ever wakes on signals shows that every frame sends one.
        var worker = new ThreadProcess(() => Interlocked.Increment(ref passes), WaitForever);
        // DoTask isn't given a wait time, so the worker with the endless wait is put into the list
        // by hand, under the lock on that list.
        lock (manager.processes) manager.processes.Add(worker);
        Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) == 2));
        for (int frame = 1; frame <= 3; frame++)
        {
            tw.Step();
            int expected = 2 + frame;
            // Waiting for the pass before the next step keeps two frames' signals from merging
            // into one, which would leave the count short.
            Assert.True(FlockFixture.Eventually(() => Volatile.Read(ref passes) == expected));
        }

        ThreadManager.DoTask(() => { });
        Assert.Same(manager, ThreadManager.singleton);
        tw.World.Dispose();
        Assert.False(worker.running);
        // The worker has been told to stop but still sits in its endless wait; the signal lets its
        // thread end.
        worker.AutoEvt.Set();
    }

    [Fact]
    public void Unloading_a_scene_stops_every_worker_and_a_later_flock_starts_a_fresh_one()
    {
        using var tw = new TestWorld();
        FishFlockController? a = null, b = null;
        tw.World.Scenes.Register("Sea", w => a = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD));
        tw.World.Scenes.Register("Harbour", _ => { });
        tw.World.LoadSceneNow("Sea");
        var kept = tw.Create("Kept");
        kept.SurviveSceneLoads();
        b = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD);
        // As a child of an object that survives scene loads, this flock outlives the change of
        // scene, yet its worker must stop like that of the unloaded one.
        b.SceneObject.Transform.SetParent(kept.Transform);
        var first = a!.threadProcess!;
        var second = b.threadProcess!;
        Assert.Equal(2, ThreadManager.singleton!.Count);

        tw.World.LoadSceneNow("Harbour");
        Assert.False(first.running);
        Assert.False(second.running);
        Assert.Equal(0, ThreadManager.singleton.Count);
        Assert.True(first.WaitForExit(2000) && second.WaitForExit(2000));

        // The manager is still usable after the scene change: it takes the new worker and counts
        // only that one.
        var fresh = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD);
        Assert.True(fresh.threadProcess!.running);
        Assert.Equal(1, ThreadManager.singleton.Count);
    }

    [Fact]
    public void Two_flocks_get_two_workers_and_both_swim()
    {
        using var tw = new TestWorld();
        var one = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD);
        var two = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD, position: new Vector3(30, 0, 0));
        Assert.NotSame(one.threadProcess, two.threadProcess);
        Assert.Equal(2, ThreadManager.singleton!.Count);

        var start1 = one.fishesData!.ToArray();
        var start2 = two.fishesData!.ToArray();
        // Finished passes become visible only when a frame takes them over, so the polling
        // condition itself steps the world.
        Assert.True(FlockFixture.Eventually(() =>
        {
            tw.Step();
            return one.fishesData![0].position != start1[0].position && two.fishesData![0].position != start2[0].position;
        }));
        Assert.Equal(one.fishesData![0].position, one.fishesTransforms![0]!.Position);
        Assert.Empty(tw.Errors);
    }

    [Fact]
    public void A_worker_pass_is_the_main_thread_pass_on_the_published_frame()
    {
        using var tw = new TestWorld();
        var cpu = FlockFixture.Create(tw, f => { f.fishesCount = 40; f.spawnRadius = 1f; });
        var records = cpu.fishesData!.ToArray();
        // ComputeFlockBehaviours is called directly, without a frame, so the delta time and radius
        // a frame would supply are set by hand to the same values the worker input gets below.
        cpu.frameDeltaTime = 1f / 60f;
        cpu._neighbourDistance = 2f;

        var link = new FlockWorkerLink(records.Length);
        // The worker side starts from a copy of the same records, taken before either side moves
        // them.
        link.Seed(records);
        var input = link.Inputs.Back;
        input.settings = new FlockPassSettings
        {
            axis = cpu.FishMovementAxis, lookAheadSteps = cpu.lookAheadSteps, force = cpu.force, groupAnchor = cpu.groupAnchor,
            neighbourRadius = 2f, neighbourDistance = cpu.neighbourDistance, deltaTime = 1f / 60f,
        };
        link.Inputs.Publish();
        // Both passes run on the test's own thread, so the outcome has no timing in it. The input
        // is published once: the second pass reuses it and goes on from the records of the first.
        link.RunPass();
        link.RunPass();

        cpu.ComputeFlockBehaviours();
        cpu.ComputeFlockBehaviours();
        // Only the newest result is handed over, so a single take yields the second pass, to be
        // compared with the main thread's second pass.
        Assert.True(link.Results.TryTakeLatest());
        Assert.Equal(cpu.fishesData, link.Results.Front.fish);
    }

    [Fact]
    public void A_scattered_worker_school_never_shows_its_old_places_again()
    {
        using var tw = new TestWorld();
        var bait = tw.Create("Bait");
        bait.Transform.Position = new Vector3(-8, 0, 0);
        var flock = FlockFixture.Create(tw, f =>
        {
            f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD;
            f.followTarget = true;
            f.target = bait.Transform;
            f.spawnRadius = 0.5f;
        });
        tw.Step(3);
        // Make sure a pass from before the scatter is finished and waiting to be taken.
        var worker = flock.threadProcess!;
        long passes = worker.Passes;
        Assert.True(FlockFixture.Eventually(() => worker.Passes > passes));

        var at = new Vector3(8, 0, 0);
        flock.SetGroupPosition(at);
        var scattered = flock.fishesData!.ToArray();
        // The loop ends at the first frame whose records differ from the scattered ones, so the
        // distance check below looks at the first worker result shown. A leftover pass would put
        // the fish about 16 units away, far over the limit of 3.
        Assert.True(FlockFixture.Eventually(() =>
        {
            tw.Step();
            return flock.fishesData![0].position != scattered[0].position;
        }));
        // The first worker result shown after the scatter already starts from the new places, 16 units
        // from the old ones.
        Assert.All(flock.fishesData!, f => Assert.True(Vector3.Distance(at, f.position) < 3f, $"{f.position}"));
    }

    [Fact]
    public void Quitting_stops_every_worker()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD);
        var worker = flock.threadProcess!;
        // Held in a local so that its count can still be read after the world has quit.
        var manager = ThreadManager.singleton!;
        tw.Step();
        tw.World.Quit();
        Assert.False(worker.running);
        Assert.Equal(0, manager.Count);
        Assert.True(worker.WaitForExit(2000));
    }

    [Fact]
    public void Rebuilding_schools_while_workers_run_never_shows_a_torn_or_invalid_record()
    {
        using var tw = new TestWorld();
        // Three schools of 150, 200 and 250 fish, 40 units apart, each with its own worker.
        var flocks = Enumerable.Range(0, 3).Select(i => FlockFixture.Create(tw, f =>
        {
            f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD;
            f.fishesCount = 150 + 50 * i;
            f.spawnRadius = 0.5f;
        }, position: new Vector3(40 * i, 0, 0))).ToArray();

        var end = DateTime.UtcNow.AddSeconds(2);
        // Ends after 600 frames or 2 s, whichever comes first, so a slow machine runs fewer frames
        // and not a longer test.
        for (int frame = 0; frame < 600 && DateTime.UtcNow < end; frame++)
        {
            tw.Step();
            for (int i = 0; i < flocks.Length; i++)
            {
                var flock = flocks[i];
                var data = flock.fishesData!;
                Assert.Equal(flock.currentFishesCount, data.Length);
                FlockFixture.AssertFinite(data);
                // Every record comes from one finished pass: its placement matches it exactly.
                for (int k = 0; k < data.Length; k++) Assert.Equal(data[k].position, flock.fishesTransforms![k]!.Position);
            }
            // Rebuilds fall on frames 3, 10, 17 and so on; frame % 3 then picks schools 0, 1 and 2
            // in turn.
            if (frame % 7 == 3)
            {
                // Rebuild one school outside the throttle, the way a count change does, while its worker runs.
                var flock = flocks[frame % flocks.Length];
                // The order matters: the old school is cleared first, the count is set before the
                // new fish are made from it, and the records come last. Sizes range from 100 to
                // 189, so arrays both grow and shrink under a running worker.
                flock.ClearAll();
                flock.fishesCount = 100 + frame % 90;
                flock.InitializeFishes();
                flock.CreateFishData();
            }
            // Scatters on frames 5, 16, 27 and so on, again taking the schools in turn.
            if (frame % 11 == 5) flocks[(frame / 11) % flocks.Length].SetGroupPosition(new Vector3(frame % 5, 0, 0));
        }

        // Every school, however often it was rebuilt or scattered, goes on showing its worker's passes:
        // a finished pass holds every heading at or below unit length, unlike the raw spawn headings.
        Assert.True(FlockFixture.Eventually(() =>
        {
            tw.Step();
            // A finished heading is a mix of two vectors of length one or zero with weights that
            // add up to 1, so it can't be longer than 1; the extra 0.0001 allows for rounding.
            return flocks.All(f => f.fishesData!.All(r => r.velocity.LengthSquared() <= 1.0001f));
        }));
        // Rebuilding must neither leave an old worker registered nor add a second one for the same
        // school.
        Assert.Equal(flocks.Length, ThreadManager.singleton!.Count);
        Assert.Empty(tw.Errors);
    }
}
