using System.Runtime.ExceptionServices;

namespace Valkora.Engine;

/// <summary>Work cut into chunks that can run in any order and at once, each touching only what it owns.</summary>
public interface IChunkedJob
{
    void RunChunk(int chunk);
}

/// <summary>
/// A fixed set of worker threads, made once, that run the chunks of one job at a time beside the calling thread.
/// </summary>
/// <remarks>
/// Idle workers block on a semaphore (a short spin first), so between frames they cost nothing. A run wakes as many
/// workers as there are chunks beyond the first, the calling thread takes chunks too, and the run returns when every
/// woken worker has checked out, so no worker still holds the job afterwards. Nothing is allocated per run: the job
/// object is the caller's and is handed in whole. The first exception of a chunk stops further chunks from being
/// taken and is thrown again on the calling thread. Workers are background threads (they do not keep the process
/// alive); <see cref="Dispose"/> ends and joins them. One run at a time: runs from two threads at once are refused.
/// </remarks>
public sealed class JobPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _joined = new(false);
    private IChunkedJob? _job;
    private int _chunks;
    private int _next;
    // Workers woken for the running job that have not checked out yet.
    private int _pending;
    private Exception? _error;
    private int _running;
    private volatile bool _disposed;

    /// <summary>A worker for every core the process may use but the calling thread's (none on one core).</summary>
    public JobPool() : this(Environment.ProcessorCount - 1)
    {
    }

    public JobPool(int workers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = "job worker " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Worker threads beside the calling one.</summary>
    public int Workers => _threads.Length;

    /// <summary>Runs job.RunChunk(0 .. chunks - 1), each once, on the workers and the calling thread; returns when all are done.</summary>
    public void Run(IChunkedJob job, int chunks)
    {
        ArgumentNullException.ThrowIfNull(job);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (chunks <= 0) return;
        if (Interlocked.Exchange(ref _running, 1) != 0) throw new InvalidOperationException("The job pool is already running a job");
        try
        {
            int helpers = Math.Min(_threads.Length, chunks - 1);
            if (helpers == 0)
            {
                for (int c = 0; c < chunks; c++) job.RunChunk(c);
                return;
            }
            _job = job;
            _chunks = chunks;
            _next = 0;
            _pending = helpers;
            _joined.Reset();
            _wake.Release(helpers);
            Work();
            _joined.Wait();
            _job = null;
            if (_error is { } error)
            {
                _error = null;
                ExceptionDispatchInfo.Throw(error);
            }
        }
        finally
        {
            Volatile.Write(ref _running, 0);
        }
    }

    private void Work()
    {
        var job = _job!;
        int chunks = _chunks;
        for (int c; (c = Interlocked.Increment(ref _next) - 1) < chunks;)
        {
            try
            {
                job.RunChunk(c);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
                // The rest is not started: the run fails as a whole.
                Volatile.Write(ref _next, chunks);
            }
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_disposed) return;
            Work();
            if (Interlocked.Decrement(ref _pending) == 0) _joined.Set();
        }
    }

    /// <summary>Ends the workers and waits for them; the pool runs nothing afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_threads.Length > 0) _wake.Release(_threads.Length);
        foreach (var t in _threads) t.Join();
        _wake.Dispose();
        _joined.Dispose();
    }
}
