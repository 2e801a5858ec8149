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
/// workers as there are chunks beyond the first and the calling thread takes chunks too; chunks are claimed one by
/// one, so a worker that wakes late (its core busy elsewhere) only finds less to do, and the run returns as soon as
/// every chunk is done, waiting (a short spin, then blocked) only for chunks that are running. A claim carries the
/// run's number, so a late worker never takes a chunk of a run that has ended. Nothing is allocated per run: the job
/// object is the caller's and is handed in whole. The first exception of a chunk is thrown again on the calling
/// thread once the run is over (the chunks not yet started are skipped). Workers are background threads (they do
/// not keep the process alive); <see cref="Dispose"/> ends and joins them. One run at a time: a second run from
/// another thread or from inside a chunk is refused.
/// </remarks>
public sealed class JobPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _finished = new(false);
    private IChunkedJob? _job;
    private int _chunks;
    // The running run's number (high half) and its next chunk to claim (low half).
    private long _claim;
    private int _done;
    private volatile bool _failed;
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
            _done = 0;
            _failed = false;
            _finished.Reset();
            // Published last: a claim reads the job and the count after it.
            long run = (_claim >> 32) + 1;
            Volatile.Write(ref _claim, run << 32);
            // Workers still on their way from an earlier wake-up need none of their own.
            int wake = helpers - _wake.CurrentCount;
            if (wake > 0) _wake.Release(wake);
            Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < chunks)
            {
                if (!spin.NextSpinWillYield)
                {
                    spin.SpinOnce();
                    continue;
                }
                _finished.Wait();
                // A set left over from an earlier run wakes it early: look again.
                _finished.Reset();
            }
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

    // Claims and runs chunks of the running run until none is left.
    private void Work()
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            var job = _job;
            int chunks = _chunks;
            int chunk = (int)claim;
            if (job is null || chunk >= chunks) return;
            // Taken only if no other claim came first and the run is still this one: then the job and the count read
            // above are this run's (a run ends only after all its chunks were claimed).
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim) continue;
            if (!_failed)
            {
                try
                {
                    job.RunChunk(chunk);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref _error, e, null);
                    _failed = true;
                }
            }
            if (Interlocked.Increment(ref _done) == chunks) _finished.Set();
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_disposed) return;
            Work();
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
        _finished.Dispose();
    }
}
