using System.Diagnostics;

namespace Valkora.Bench;

/// <summary>
/// Frame times over 2,000 steady frames: the mean, the 99th percentile and the mean of the slowest 1 %, each as a
/// ratio of the mean, with the collections and bytes of the loop; beside them the same spread against each frame's
/// neighbours. Run with "--frame-times [bullets]"; VALKORA_FRAME_LOG names a folder for each case's frame times.
/// </summary>
public static class FrameTimes
{
    private const int Frames = 2000;

    public static void Run(int bullets, bool ringOnly = false)
    {
        if (!ringOnly) Battle(bullets);
        Ring(bullets);
    }

    private static void Battle(int bullets)
    {
        var battle = new BattleFrameBenchmark { Bullets = bullets };
        battle.Setup();
        Report($"BattleFrame, {bullets} bullets", battle.BattleFrame);
        // Where a frame's time goes: the battle clock (bullets, then emitters) and the physics step (hit tests).
        Report($"  clock step only", battle.ClockStepOnly);
        Report($"  physics step only", Valkora.Engine.Physics.Simulate);
        SplitClockByPhase();
        var entities = Valkora.Engine.EngineObject.FindObjectsOfType<Valkora.Battle.World.BattleEntity>();
        int hits = entities.Sum(e => e.hitCount);
        battle.BattleFrame();
        Console.WriteLine($"  hits (enters) in one frame: {entities.Sum(e => e.hitCount) - hits}, bullet contacts: {Valkora.Battle.Mechanics.BulletUpdater.instance!.hitContactCount}");
        battle.Cleanup();
    }

    private static void Ring(int bullets)
    {
        var ring = new RingBenchmark { Bullets = bullets };
        ring.Setup();
        Report($"Ring with physics, {bullets} bullets (K = {ring.RingSize})", ring.RingWithPhysics);
        Report($"Ring without physics, {bullets} bullets", ring.RingNoPhysics);
        SplitClock();
        Report($"Ring, struct array, {bullets} bullets", ring.StructArray);
        ring.Cleanup();
    }

    /// <summary>
    /// The battle clock's two halves frame by frame, by phase of the emitters' period (the frames they fire in): the
    /// fastest fifth of each phase's frames, so that a burst of shots, or of bullets reaching their release time
    /// together, shows as the phase it lands in.
    /// </summary>
    private static void SplitClockByPhase()
    {
        var moving = new double[Frames];
        var firing = new double[Frames];
        for (int i = 0; i < Frames; i++) (moving[i], firing[i]) = ClockStepHalves();
        var (period, _, over) = Periodic(firing);
        // The shortest period that shows the same slow phase (a multiple of it scores about alike).
        for (int k = 2; k < period; k++)
        {
            if (period % k != 0) continue;
            var (_, _, r) = Periodic(firing, k);
            if (r >= over * 0.95)
            {
                period = k;
                break;
            }
        }
        Console.WriteLine($"  the clock step's halves by phase of every {period} frames, fastest fifth, us: bullets (move, retire) "
            + string.Join(" ", Phases(moving, period).Select(t => t.ToString("F1"))) + "; emitters "
            + string.Join(" ", Phases(firing, period).Select(t => t.ToString("F1"))));
    }

    private static double[] Phases(double[] times, int period)
    {
        var result = new double[period];
        for (int r = 0; r < period; r++)
        {
            var phase = new double[(times.Length - r + period - 1) / period];
            for (int i = r, j = 0; i < times.Length; i += period, j++) phase[j] = times[i];
            result[r] = Fifth(phase);
        }
        return result;
    }

    /// <summary>The battle clock's two halves in the same frames: moving and retiring bullets, then the emitters firing.</summary>
    private static void SplitClock()
    {
        double moving = 0, firing = 0;
        for (int i = 0; i < Frames; i++)
        {
            var (bullets, emitters) = ClockStepHalves();
            moving += bullets / 1000;
            firing += emitters / 1000;
        }
        Console.WriteLine($"  of the clock step: bullets (move, retire) {moving / Frames:F3} ms, emitters (fire the ring) {firing / Frames:F3} ms a frame");
    }

    /// <summary>One clock step, timed in its two halves: the bullets' step and the emitters', in microseconds.</summary>
    private static (double Bullets, double Emitters) ClockStepHalves()
    {
        var timer = BattleCore.GameTimer.instance!;
        long t0 = Stopwatch.GetTimestamp();
        timer.UpdateTimes();
        Valkora.Battle.Mechanics.BulletUpdater.instance!.UpdateBullets(timer.deltaTime);
        long t1 = Stopwatch.GetTimestamp();
        BattleCore.EmittingUpdater.instance!.UpdateShots(timer.deltaTime);
        long t2 = Stopwatch.GetTimestamp();
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds * 1000, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds * 1000);
    }

    private static void Report(string name, Action frame)
    {
        // Warm up for 200 frames and at least two seconds, so that the JIT's later tiers are in before the timing
        // (small frames pass 200 frames long before the runtime recompiles the hot methods).
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 200 || warm.Elapsed.TotalSeconds < 2; i++) frame();
        var times = new double[Frames];
        // The process's CPU time in each frame as well (all its threads): on a loaded machine the wall time also
        // holds the time the frame waited for a core, which the CPU time leaves out.
        var cpu = new double[Frames];
        int gcBefore = GC.CollectionCount(0);
        // Every thread's bytes: the hit step of a large field also runs on the engine's workers.
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < Frames; i++)
        {
            var c0 = Environment.CpuUsage.TotalTime;
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cpu[i] = (Environment.CpuUsage.TotalTime - c0).TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        var (mean, p99, slowest, max) = Spread(times);
        var (cpuMean, _, cpuSlowest, _) = Spread(cpu);
        Console.WriteLine($"{name}: mean {mean:F3} ms, p99 {p99:F3} ms ({p99 / mean:F2}x), slowest 1% mean {slowest:F3} ms ({slowest / mean:F2}x), " +
            $"max {max:F3} ms; process CPU time (all threads) mean {cpuMean:F3} ms, slowest 1% {cpuSlowest:F3} ms ({cpuSlowest / cpuMean:F2}x), " +
            $"{cpuMean / mean:F2} cores busy; " +
            $"{bytes} bytes, {collections} gen-0 collections in {Frames} frames");
        Console.WriteLine($"  beside it, not instead: slowest 1% against the median of the {2 * Around + 1} frames around each {LocalSlowest(times):F2}x " +
            "(spells of a slower machine, which last many frames, taken out; a slow frame of our own stays in)");
        var (period, phase, over) = Periodic(times);
        Console.WriteLine($"  a pass every N frames: the slowest phase of any period up to {MaxPeriod} frames is frame {phase} of every {period}, " +
            $"its fastest fifth {over:F2}x the fastest fifth of all (1.00x: no periodic slow frame)");
        var log = Environment.GetEnvironmentVariable("VALKORA_FRAME_LOG");
        if (log is not null)
            File.WriteAllLines(Path.Combine(log, new string(name.Where(char.IsLetterOrDigit).ToArray()) + ".csv"), times.Select((t, k) => $"{t:F5},{cpu[k]:F5}"));
    }

    private const int Around = 25;

    private const int MaxPeriod = 30;

    /// <summary>
    /// Work done every N frames (a pass on a cadence, a burst of shots or retirements at one age) shows as one phase
    /// of N whose frames are slower than the rest: for every period up to MaxPeriod, the fastest fifth of each phase's
    /// frames against the fastest fifth of all; the period and phase with the largest ratio. The fastest fifth (its
    /// slowest frame), because another process only ever makes a frame slower: a phase's own work shows in its fast
    /// frames too, a busy machine's waits mostly do not.
    /// </summary>
    private static (int Period, int Phase, double Ratio) Periodic(double[] times, int only = 0)
    {
        double all = Fifth(times);
        (int, int, double) best = (1, 0, 1.0);
        for (int k = only > 0 ? only : 2; k <= (only > 0 ? only : MaxPeriod); k++)
        {
            for (int r = 0; r < k; r++)
            {
                var phase = new double[(times.Length - r + k - 1) / k];
                for (int i = r, j = 0; i < times.Length; i += k, j++) phase[j] = times[i];
                double ratio = Fifth(phase) / all;
                if (ratio > best.Item3) best = (k, r, ratio);
            }
        }
        return best;
    }

    private static double Fifth(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 5];
    }

    /// <summary>
    /// The mean of the slowest 1 % of each frame's time over the median of the frames around it. Other processes
    /// and the clock of a shared machine slow down whole runs of frames; a frame slow for a reason of its own (a
    /// burst of shots or retirements, a periodic pass, a collection) stands out against its neighbours.
    /// </summary>
    private static double LocalSlowest(double[] times)
    {
        var ratios = new double[times.Length];
        var window = new double[2 * Around + 1];
        for (int i = 0; i < times.Length; i++)
        {
            int from = Math.Max(0, Math.Min(i - Around, times.Length - window.Length));
            Array.Copy(times, from, window, 0, window.Length);
            Array.Sort(window);
            ratios[i] = times[i] / window[Around];
        }
        return Spread(ratios).Slowest;
    }

    private static (double Mean, double P99, double Slowest, double Max) Spread(double[] values)
    {
        double mean = values.Average();
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int top = (int)(sorted.Length * 0.99);
        return (mean, sorted[top], sorted[top..].Average(), sorted[^1]);
    }
}
