/*
 * Checks that engine state reached through static facades belongs to a context and not to the
 * whole process. The tests create hosts side by side on two threads, nested on one thread and one
 * after another, then look at which values are shared, reset or restored. EngineLocal values serve
 * as small probes of the same mechanism without going through a facade.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Core;

public sealed class EngineContextTests
{
    /// <summary>What one host saw of the facades after the other host had changed all of them.</summary>
    private static string Observe(int n, Barrier between)
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { Seed = n });
        StoredSettings.SetInt("who", n);
        Engine.Physics.Gravity = new Vector3(0f, -n, 0f);
        RenderSettings.FogEndDistance = n;
        for (int i = 0; i < n; i++) new GameObject("camera " + i).AddComponent<Engine.Camera>();
        PlatformLog.Info("host " + n);
        // Both threads have written their settings before either runs a frame, so state shared
        // between them would already be overwritten.
        between.SignalAndWait();
        host.RunFrames(2);
        // Neither thread reads, or disposes its host, until both have run their frames.
        between.SignalAndWait();
        return string.Join(" ", StoredSettings.GetInt("who"), Engine.Physics.Gravity.Y, RenderSettings.FogEndDistance, Engine.Camera.AllCamerasCount,
            string.Join("|", host.Log.Entries.Select(e => e.Text)), GameEngine.Current == host.Engine);
    }

    [Fact]
    public void Hosts_on_two_threads_see_only_their_own_state()
    {
        using var between = new Barrier(2);
        // Three slots let the host numbers 1 and 2 index directly. The threads write to different
        // slots, and the joins come before the reads.
        var seen = new string?[3];
        // ToList creates the threads once; a lazy query would make new ones on each pass, and Join
        // would then meet threads that were never started.
        var threads = new[] { 1, 2 }.Select(n => new Thread(() => seen[n] = Observe(n, between))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal("1 -1 1 1 host 1 True", seen[1]);
        Assert.Equal("2 -2 2 2 host 2 True", seen[2]);
    }

    [Fact]
    public void A_host_takes_over_its_callers_context_and_a_second_one_beside_a_running_engine_gets_its_own()
    {
        StoredSettings.Current = new MemorySettingsStore();
        // Taken before a host exists, so the Same check below shows that the host adopted this
        // context.
        var context = EngineContext.Current;
        using var first = HeadlessHost.Create();
        Assert.Same(context, first.Context);
        // The first engine is still running here, so the second needs a context of its own;
        // disposing it makes the first engine current again.
        using (var second = HeadlessHost.Create())
        {
            Assert.NotSame(context, second.Context);
            Assert.Same(second.Engine, GameEngine.Current);
        }

        Assert.Same(first.Engine, GameEngine.Current);
    }

    [Fact]
    public void A_new_engine_starts_from_fresh_per_engine_state_but_keeps_the_hosts()
    {
        var local = new EngineLocal<List<int>>(static () => new List<int>());
        // Opts out of the reset, so the 7 outlives the first host, while the list above is built
        // afresh by its factory.
        var kept = new EngineLocal<int>(resetsWithEngine: false);
        using (var host = HeadlessHost.Create())
        {
            local.Value.Add(1);
            kept.Value = 7;
        }

        using var next = HeadlessHost.Create();
        Assert.Empty(local.Value);
        Assert.Equal(7, kept.Value);
    }

    [Fact]
    public void Scopes_restore_the_context_before_them()
    {
        var outer = EngineContext.Current;
        var local = new EngineLocal<int>();
        local.Value = 1;
        using (var inner = EngineContext.EnterNew())
        {
            Assert.Equal(0, local.Value);
            local.Value = 2;
            // In reads the value held by a named context; the outer value of 1 is untouched and
            // shows again once the scope is disposed.
            Assert.Equal(2, local.In(inner.Context));
        }

        Assert.Same(outer, EngineContext.Current);
        Assert.Equal(1, local.Value);
    }
}
