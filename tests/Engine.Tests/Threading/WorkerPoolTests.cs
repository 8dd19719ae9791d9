/*
 * Runs WorkerPool.For with small IParallelBody classes, nested at the end of the test class, that
 * count, wait for one another, throw or start a second loop. The counting and meeting bodies
 * record what happened in state shared between threads, and the tests read it after For has
 * returned. MeetingBody holds an item back until enough items have entered, which draws a worker
 * into loops that the caller could otherwise finish alone. The tests that provoke an exception
 * then run a counting loop on the same pool to show that it still works.
 */
using System.Collections.Concurrent;
using Engine.Core;
using Engine.Threading;

namespace Engine.Tests.Threading;

/// <summary>The worker pool: every index once, on several threads, errors back on the caller, refusal of overlapping loops, disposal.</summary>
public sealed class WorkerPoolTests
{
    /// <summary>
    /// The pairs cover no items, no workers, fewer items than workers, equal numbers and far more
    /// items than workers.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 7)]
    [InlineData(3, 3)]
    [InlineData(5, 0)]
    [InlineData(8, 7)]
    [InlineData(1000, 3)]
    [InlineData(100_000, 7)]
    public void Every_index_runs_exactly_once(int count, int workers)
    {
        using var pool = new WorkerPool(workers);
        // One slot exists even for a count of 0, so that the last assertion can check that index 0
        // did not run.
        var body = new CountingBody(Math.Max(count, 1));
        // Runs is not cleared between rounds, so after round 2 a slot must hold 2; a skipped or
        // repeated index shows in the round where it happens.
        for (int round = 1; round <= 3; round++)
        {
            pool.For(count, body);
            // Every item has finished when the call returns.
            for (int i = 0; i < count; i++) Assert.Equal(round, body.Runs[i]);
        }
        if (count == 0) Assert.Equal(0, body.Runs[0]);
    }

    [Fact]
    public void Items_run_side_by_side_on_the_caller_and_on_named_background_workers()
    {
        using var pool = new WorkerPool(3);
        var body = new MeetingBody(parties: 2);
        pool.For(2, body);

        Assert.True(body.Met, "two items never ran at the same time");
        Assert.Contains(Thread.CurrentThread, body.Threads);
        // Two items can occupy at most one thread besides the caller, although the pool has three
        // workers.
        var worker = Assert.Single(body.Threads, t => t != Thread.CurrentThread);
        Assert.True(worker.IsBackground);
        Assert.StartsWith("Engine worker", worker.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_exception_of_a_body_is_rethrown_on_the_caller_and_the_pool_goes_on(bool onWorkerOnly)
    {
        using var pool = new WorkerPool(3);
        var caller = Thread.CurrentThread;
        // With onWorkerOnly, any index taken by a worker throws while the caller's items succeed;
        // otherwise index 17 throws on whichever thread runs it.
        var failing = new ThrowingBody(i => onWorkerOnly ? Thread.CurrentThread != caller && i >= 0 : i == 17);
        // A worker must take part for the worker-only case: items wait until two threads have met.
        failing.Meeting = onWorkerOnly ? new MeetingBody(parties: 2) : null;

        var e = Assert.Throws<InvalidOperationException>(() => pool.For(1000, failing));
        Assert.Equal("item failed", e.Message);
        // The trace must still name Invoke, so the rethrow has to keep the trace of the first
        // throw; a plain throw of a stored exception would restart it.
        if (!onWorkerOnly) Assert.Contains(nameof(ThrowingBody.Invoke), e.StackTrace);

        var body = new CountingBody(500);
        pool.For(500, body);
        Assert.All(body.Runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_loop_started_while_one_runs_is_refused()
    {
        using var pool = new WorkerPool(2);
        var nested = new NestedBody(pool);

        // The refusal is raised inside an item of the outer loop, so it surfaces here as that
        // body's exception, through the outer For.
        var e = Assert.Throws<InvalidOperationException>(() => pool.For(4, nested));
        Assert.Contains("already running", e.Message);

        var body = new CountingBody(10);
        pool.For(10, body);
        Assert.All(body.Runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_warm_loop_allocates_nothing_on_the_caller()
    {
        using var pool = new WorkerPool(3);
        var body = new CountingBody(4096);
        // This run is not measured, which keeps one-time allocations out of the count.
        pool.For(4096, body);

        // The counter covers the current thread alone; allocations on the workers do not show in
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) pool.For(4096, body);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Disposing_ends_and_joins_the_workers_and_refuses_later_loops()
    {
        var pool = new WorkerPool(3);
        var body = new MeetingBody(parties: 2);
        pool.For(2, body);
        var workers = body.Threads.Where(t => t != Thread.CurrentThread).ToArray();
        // Assert.All passes on an empty collection, so without a worker here the IsAlive check
        // would prove nothing.
        Assert.NotEmpty(workers);

        pool.Dispose();

        Assert.All(workers, t => Assert.False(t.IsAlive));
        Assert.Throws<ObjectDisposedException>(() => pool.For(3, new CountingBody(3)));
        // A second Dispose must return without throwing.
        pool.Dispose();
    }

    [Fact]
    public void A_world_disposes_its_pool_with_it()
    {
        var world = new World();
        var pool = WorkerPool.Of(world);
        Assert.Same(pool, WorkerPool.Of(world));
        var body = new MeetingBody(parties: 2);
        pool.For(2, body);
        var workers = body.Threads.Where(t => t != Thread.CurrentThread).ToArray();

        // The test never disposes the pool itself; its threads must end because the world does.
        world.Dispose();

        Assert.All(workers, t => Assert.False(t.IsAlive));
        Assert.Throws<ObjectDisposedException>(() => pool.For(1, new CountingBody(1)));
    }

    private sealed class CountingBody : IParallelBody
    {
        public CountingBody(int size) => Runs = new int[size];

        public int[] Runs { get; }

        public void Invoke(int index)
        {
            Thread.SpinWait(20);
            // The increment is atomic, so if two threads were given the same index, both runs
            // would be counted.
            Interlocked.Increment(ref Runs[index]);
        }
    }

    /// <summary>Each item waits (at most 10 s) until <c>parties</c> threads are inside the body at once.</summary>
    private sealed class MeetingBody : IParallelBody
    {
        private readonly int _parties;
        /// <summary>
        /// Counts entries and is not lowered on exit, so once it reaches _parties later items pass
        /// without waiting.
        /// </summary>
        private int _inside;

        public MeetingBody(int parties) => _parties = parties;

        public bool Met { get; private set; }

        public ConcurrentBag<Thread> ThreadBag { get; } = new();

        /// <summary>
        /// A thread is added once per item it runs, hence Distinct; each read builds a new array.
        /// </summary>
        public IReadOnlyCollection<Thread> Threads => ThreadBag.Distinct().ToArray();

        public void Invoke(int index)
        {
            ThreadBag.Add(Thread.CurrentThread);
            Interlocked.Increment(ref _inside);
            // On a timeout the item returns normally and leaves Met as it was, so the loop still
            // ends.
            if (SpinWait.SpinUntil(() => Volatile.Read(ref _inside) >= _parties, TimeSpan.FromSeconds(10))) Met = true;
        }
    }

    private sealed class ThrowingBody : IParallelBody
    {
        private readonly Func<int, bool> _fails;

        public ThrowingBody(Func<int, bool> fails) => _fails = fails;

        public MeetingBody? Meeting { get; set; }

        public void Invoke(int index)
        {
            // Meeting comes before the check, so the caller's first item waits for a worker to
            // enter, and that worker then throws.
            Meeting?.Invoke(index);
            if (_fails(index)) throw new InvalidOperationException("item failed");
        }
    }

    private sealed class NestedBody : IParallelBody
    {
        private readonly WorkerPool _pool;

        public NestedBody(WorkerPool pool) => _pool = pool;

        public void Invoke(int index) => _pool.For(2, new CountingBody(2));
    }
}
