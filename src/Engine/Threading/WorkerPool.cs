using System.Runtime.ExceptionServices;
using Engine.Core;

namespace Engine.Threading;

/// <summary>
/// A small parallel loop on a fixed set of long-lived background threads, for per-frame work that must
/// not allocate. <see cref="For"/> hands out indices through one shared counter to the workers and to the
/// calling thread, which works too, and returns once every index has run.
/// <para>
/// Thread rules: one loop at a time. A call made while a loop of the same pool runs (from another thread,
/// or from inside a body) is refused with <see cref="InvalidOperationException"/>, never queued. The workers
/// start on the first loop that needs them; <see cref="Dispose"/> stops and joins them. A world's pool
/// (<see cref="Of"/>) is disposed with the world.
/// </para>
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>The most worker threads a pool gets when none is asked for (the caller works too).</summary>
    public const int MaxDefaultWorkers = 7;

    private readonly Thread?[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly object _doneLock = new();
    private readonly object _lifecycle = new();
    private IParallelBody? _body;
    private int _count;
    private int _next;
    private int _active;
    private int _busy;
    private Exception? _error;
    private bool _started;
    private volatile bool _stopping;
    private bool _disposed;

    /// <summary>
    /// A pool of <paramref name="workerCount"/> background threads besides the caller; null takes one fewer
    /// than the processor count, at most <see cref="MaxDefaultWorkers"/>; 0 runs every loop on the caller.
    /// </summary>
    public WorkerPool(int? workerCount = null)
    {
        int n = workerCount ?? Math.Clamp(Environment.ProcessorCount - 1, 0, MaxDefaultWorkers);
        ArgumentOutOfRangeException.ThrowIfNegative(n, nameof(workerCount));
        _threads = new Thread?[n];
    }

    /// <summary>Worker threads of the pool, not counting the calling thread.</summary>
    public int WorkerCount => _threads.Length;

    /// <summary>
    /// The pool of <paramref name="world"/>, created on first use with the default worker count and
    /// disposed (its threads joined) when the world is. Main thread only.
    /// </summary>
    public static WorkerPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var pool = world.GetService<WorkerPool>();
        if (pool is null)
        {
            pool = new WorkerPool();
            world.SetService(pool);
        }
        return pool;
    }

    /// <summary>
    /// Runs <paramref name="body"/> for every index from 0 to <paramref name="count"/> − 1 on the workers and
    /// the calling thread, and returns when all have finished; a count of 0 or less runs nothing. Allocates
    /// nothing once the workers have started.
    /// <para>
    /// When a body throws, no further indices are handed out, the indices already running finish, and the
    /// first exception caught is rethrown here as it is (its original stack trace kept); later ones are
    /// dropped. The pool stays usable for the next loop.
    /// </para>
    /// </summary>
    public void For(int count, IParallelBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            throw new InvalidOperationException("This worker pool is already running a loop: calls from several threads at once, or from inside a loop body, are refused.");
        }
        try
        {
            if (count <= 0) return;
            int helpers = Math.Min(_threads.Length, count - 1);
            if (helpers == 0)
            {
                for (int i = 0; i < count; i++) body.Invoke(i);
                return;
            }
            EnsureStarted();
            _body = body;
            _count = count;
            _next = 0;
            _error = null;
            _active = helpers;
            _start.Release(helpers);
            Work();
            WaitForHelpers();
            _body = null;
            var error = _error;
            _error = null;
            if (error is not null) ExceptionDispatchInfo.Capture(error).Throw();
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    /// <summary>Stops the workers and waits for them to end; call it from the thread that runs the loops, not during one.</summary>
    public void Dispose()
    {
        lock (_lifecycle)
        {
            if (_disposed) return;
            _disposed = true;
            if (_started)
            {
                _stopping = true;
                _start.Release(_threads.Length);
                foreach (var t in _threads) t?.Join();
            }
        }
        _start.Dispose();
    }

    private void EnsureStarted()
    {
        if (_started) return;
        lock (_lifecycle)
        {
            if (_started) return;
            for (int i = 0; i < _threads.Length; i++)
            {
                var thread = new Thread(WorkerLoop) { IsBackground = true, Name = $"Engine worker {i + 1}" };
                _threads[i] = thread;
                thread.Start();
            }
            _started = true;
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            Work();
            if (Interlocked.Decrement(ref _active) == 0)
            {
                // A late pulse (the caller already saw zero) is harmless: a waiter checks the count again.
                lock (_doneLock) Monitor.PulseAll(_doneLock);
            }
        }
    }

    /// <summary>Spins briefly, then sleeps on a lock made up front, until every helper of the loop has finished.</summary>
    private void WaitForHelpers()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _active) != 0 && !spin.NextSpinWillYield) spin.SpinOnce();
        if (Volatile.Read(ref _active) == 0) return;
        lock (_doneLock)
        {
            while (Volatile.Read(ref _active) != 0) Monitor.Wait(_doneLock);
        }
    }

    /// <summary>Takes indices from the shared counter until none are left, catching what the body throws.</summary>
    private void Work()
    {
        var body = _body!;
        int count = _count;
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= count) return;
            try
            {
                body.Invoke(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
                // Hand out nothing more; indices already taken still finish.
                Interlocked.Exchange(ref _next, count);
                return;
            }
        }
    }
}
