using System.Collections;

namespace Valkora.Engine;

/// <summary>Base of what a routine can yield besides null (next frame) and nested enumerators.</summary>
public abstract class YieldInstruction;

/// <summary>Resumes once this many scaled seconds have passed (never in the frame it was yielded).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once this many real (unscaled) seconds have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the frame, after late per-frame work and before deferred destroys and drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Resumes in the first later frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes in the first later frame where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>A wait whose condition is asked once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long ResumeFrame;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    internal CustomYieldInstruction? Custom;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    public Behaviour Owner { get; }
    internal IEnumerator Root { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Owner.Routines.Remove(this);
    }

    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Until, While, Routine, Custom }
}

/// <summary>Resumes routines once a frame, in the routine phase and in the end-of-frame phase.</summary>
internal sealed class CoroutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();
    private bool _inEndOfFrame;

    public CoroutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        owner.Routines.Add(co);
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>The frame's routine phase: every routine whose wait is over moves on to its next yield.</summary>
    public void RunFramePhase()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || !IsReady(co)) continue;
            Advance(co);
        }
        RemoveDone();
    }

    public void RunEndOfFramePhase()
    {
        _inEndOfFrame = true;
        try
        {
            long frame = _engine.Clock.FrameCount;
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var co = _running[i];
                if (co.IsDone || co.Wait != Coroutine.WaitKind.EndOfFrame || co.ResumeFrame > frame) continue;
                Advance(co);
            }
        }
        finally
        {
            _inEndOfFrame = false;
        }
        RemoveDone();
    }

    private bool IsReady(Coroutine co)
    {
        var clock = _engine.Clock;
        if (clock.FrameCount < co.ResumeFrame) return false;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.ScaledTime:
                return clock.ScaledTime + 1e-6 >= co.WaitUntilTime;
            case Coroutine.WaitKind.RealTime:
                return clock.UnscaledTime + 1e-6 >= co.WaitUntilTime;
            case Coroutine.WaitKind.Until:
                return Evaluate(co, co.Condition!, true);
            case Coroutine.WaitKind.While:
                return Evaluate(co, co.Condition!, false);
            case Coroutine.WaitKind.Routine:
                return co.Awaited!.IsDone;
            case Coroutine.WaitKind.Custom:
                try { return !co.Custom!.KeepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            default:
                return false;
        }
    }

    private static bool Evaluate(Coroutine co, Func<bool> condition, bool resumeWhen)
    {
        try { return condition() == resumeWhen; }
        catch (Exception e) { Fail(co, e); return false; }
    }

    /// <summary>Runs the routine until its next wait; nested routines run at once.</summary>
    private void Advance(Coroutine co)
    {
        var clock = _engine.Clock;
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(co, e); return; }

            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.Stop();
                    return;
                }
                continue;
            }

            co.Condition = null;
            co.Awaited = null;
            co.Custom = null;
            co.ResumeFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.ScaledTime;
                    co.WaitUntilTime = clock.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.WaitUntilTime = clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    co.ResumeFrame = _inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                    return;
                case WaitUntil w:
                    if (Evaluate(co, w.Predicate, true)) continue;
                    if (co.IsDone) return;
                    co.Wait = Coroutine.WaitKind.Until;
                    co.Condition = w.Predicate;
                    return;
                case WaitWhile w:
                    if (Evaluate(co, w.Predicate, false)) continue;
                    if (co.IsDone) return;
                    co.Wait = Coroutine.WaitKind.While;
                    co.Condition = w.Predicate;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Wait = Coroutine.WaitKind.Routine;
                    co.Awaited = other;
                    co.ResumeFrame = clock.FrameCount;
                    return;
                case CustomYieldInstruction custom:
                    co.Wait = Coroutine.WaitKind.Custom;
                    co.Custom = custom;
                    co.ResumeFrame = clock.FrameCount;
                    bool keep;
                    try { keep = custom.KeepWaiting; }
                    catch (Exception e) { Fail(co, e); return; }
                    if (!keep) continue;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, like null.
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static void Fail(Coroutine co, Exception e)
    {
        PlatformLog.Error($"Coroutine of {co.Owner.GetType().Name} on '{co.Owner.Name}' failed: {e}", co.Owner);
        co.Stop();
    }

    private void RemoveDone()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
            if (!_running[r].IsDone) _running[w++] = _running[r];
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
