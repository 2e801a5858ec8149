/*
 * Exercises JobPool with small jobs that record or disturb how their chunks run: one counts runs,
 * one forces chunks to overlap, one throws and one starts a run from inside a run. Run blocks
 * until its chunks are done, so the tests read a job's results straight afterwards on the calling
 * thread. That thread takes chunks too, which is why a pool with zero workers still completes its
 * work.
 */
namespace Valkora.Engine.Tests.Core;

public sealed class JobPoolTests
{
    // Counts the runs of each chunk, from whichever thread runs it.
    private sealed class Counting(int chunks) : IChunkedJob
    {
        public readonly int[] Runs = new int[chunks];

        /// <summary>
        /// Interlocked keeps the count exact even if two threads wrongly run the same chunk at
        /// once, so a duplicate shows up as a number too high.
        /// </summary>
        public void RunChunk(int chunk) => Interlocked.Increment(ref Runs[chunk]);
    }

    // Each chunk waits until every thread of the pool holds one: only a pool whose workers really take chunks at
    // once gets through. Records the thread of each chunk.
    private sealed class AllAtOnce(int threads) : IChunkedJob, IDisposable
    {
        private readonly Barrier _barrier = new(threads);

        public void Dispose() => _barrier.Dispose();
        public readonly Thread[] Threads = new Thread[threads];

        public void RunChunk(int chunk)
        {
            // Stored before the wait, so each slot is filled by the time the barrier opens.
            Threads[chunk] = Thread.CurrentThread;
            _barrier.SignalAndWait();
        }
    }

    private sealed class Failing(int failAt) : IChunkedJob
    {
        public void RunChunk(int chunk)
        {
            if (chunk == failAt) throw new InvalidDataException("chunk " + chunk);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 9)]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    [InlineData(3, 4)]
    [InlineData(3, 100)]
    public void Every_chunk_runs_exactly_once_in_every_run(int workers, int chunks)
    {
        using var pool = new JobPool(workers);
        var job = new Counting(chunks);
        // Repeating on one pool and job exposes chunks lost or doubled between one run and the
        // next.
        for (int run = 0; run < 200; run++) pool.Run(job, chunks);
        Assert.All(job.Runs, n => Assert.Equal(200, n));
    }

    [Fact]
    public void The_workers_and_the_calling_thread_run_chunks_at_once_and_the_workers_end_with_the_pool()
    {
        var pool = new JobPool(3);
        using var job = new AllAtOnce(4);
        // Three workers and the caller make four threads for four chunks. If one of them took no
        // chunk, the barrier would never open and the test would hang, not fail.
        pool.Run(job, 4);
        var threads = job.Threads.Distinct().ToList();
        Assert.Equal(4, threads.Count);
        Assert.Contains(Thread.CurrentThread, threads);
        var workers = threads.Where(t => t != Thread.CurrentThread).ToList();
        Assert.All(workers, t => Assert.True(t.IsBackground));
        // Disposed by hand because the checks below need the ended pool: Dispose has to wait for
        // its threads, as they must be dead when it returns.
        pool.Dispose();
        Assert.All(workers, t => Assert.False(t.IsAlive));
        Assert.Throws<ObjectDisposedException>(() => pool.Run(new Counting(2), 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_chunks_exception_is_thrown_on_the_calling_thread_and_the_pool_runs_on(int workers)
    {
        using var pool = new JobPool(workers);
        var e = Assert.Throws<InvalidDataException>(() => pool.Run(new Failing(5), 8));
        Assert.Equal("chunk 5", e.Message);
        var job = new Counting(8);
        pool.Run(job, 8);
        Assert.All(job.Runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_run_inside_a_run_is_refused()
    {
        using var pool = new JobPool(2);
        var inner = new Counting(2);
        var outer = new Nested(pool, inner);
        // The refusal is thrown inside a chunk and reaches the caller like any other chunk's
        // exception, before any inner chunk has run.
        Assert.Throws<InvalidOperationException>(() => pool.Run(outer, 3));
        Assert.All(inner.Runs, n => Assert.Equal(0, n));
    }

    private sealed class Nested(JobPool pool, IChunkedJob inner) : IChunkedJob
    {
        public void RunChunk(int chunk) => pool.Run(inner, 2);
    }

    [Fact]
    public void The_default_pool_has_a_worker_for_every_usable_core_but_one()
    {
        using var pool = new JobPool();
        // The calling thread fills the remaining core: with 8 processors the pool has 7 workers.
        Assert.Equal(Environment.ProcessorCount - 1, pool.Workers);
    }
}
