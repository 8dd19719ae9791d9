namespace FishFlock;

/// <summary>
/// One flock worker: a pool thread that runs <see cref="callback"/>, then waits on <see cref="AutoEvt"/>
/// for at most 100 ms, for as long as <see cref="running"/> is set. The event starts signalled, so the
/// first two passes run back to back; signals that arrive during a pass merge into one. A stopped worker
/// finishes its current pass and wait before it ends; it reads <see cref="running"/> only between passes.
/// Created (and queued at once) by <see cref="ThreadManager.DoTask"/>.
/// </summary>
public sealed class ThreadProcess
{
    /// <summary>Longest wait between passes without a signal, in milliseconds.</summary>
    public const int WaitMilliseconds = 100;

    private readonly int _waitMilliseconds;
    private readonly ManualResetEventSlim _exited = new(false);
    private volatile Exception? _fault;
    private long _passes;

    /// <summary>The worker loops while this is set; written by the main thread, read by the worker between passes.</summary>
    public volatile bool running;

    /// <summary>The work of one pass.</summary>
    public readonly Action callback;

    /// <summary>Starts the worker for <paramref name="callback"/> on the thread pool at once.</summary>
    public ThreadProcess(Action callback)
        : this(callback, WaitMilliseconds)
    {
    }

    /// <summary>Starts a worker whose wait without a signal lasts <paramref name="waitMilliseconds"/> (−1: until signalled).</summary>
    internal ThreadProcess(Action callback, int waitMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(callback);
        running = true;
        this.callback = callback;
        _waitMilliseconds = waitMilliseconds;
        AutoEvt = new AutoResetEvent(true);
        ThreadPool.UnsafeQueueUserWorkItem(static p => p.DoRun(), this, preferLocal: false);
    }

    /// <summary>Wakes the worker for its next pass; set once per frame by the manager.</summary>
    public AutoResetEvent AutoEvt { get; }

    /// <summary>True once the worker loop has returned and the pool thread is free.</summary>
    public bool Finished => _exited.IsSet;

    /// <summary>Number of passes run so far.</summary>
    public long Passes => Interlocked.Read(ref _passes);

    /// <summary>
    /// The exception that ended the worker, if a pass threw one. A throwing pass stops the worker
    /// instead of taking the process down with it; the owner reports it on the main thread.
    /// </summary>
    public Exception? Fault => _fault;

    /// <summary>The worker loop, on the pool thread.</summary>
    public void DoRun()
    {
        try
        {
            while (running)
            {
                try
                {
                    callback();
                }
                catch (Exception ex)
                {
                    _fault = ex;
                    running = false;
                    break;
                }
                Interlocked.Increment(ref _passes);
                AutoEvt.WaitOne(_waitMilliseconds);
            }
        }
        finally
        {
            _exited.Set();
        }
    }

    /// <summary>Asks the worker to end after its current pass and wait.</summary>
    public void Stop() => running = false;

    /// <summary>Blocks until the worker loop has returned or <paramref name="milliseconds"/> have passed; for tests and shutdown checks.</summary>
    public bool WaitForExit(int milliseconds) => _exited.Wait(milliseconds);
}
