/*
 * Checks how coroutines are started, resumed, stopped and ended by the engine, counting in frames
 * instead of real time. A test creates a headless host, runs one frame so that the frame counter
 * stands at 1, starts routines on a behaviour and then steps the host by a fixed number of frames.
 * Most routines come from Record, which writes the frame numbers at which it ran into a list that
 * the test compares with the expected ones. The host must exist before game objects are made and
 * is disposed when the test ends.
 */
using System.Collections;

namespace Valkora.Engine.Tests.Core;

public sealed class CoroutineTests
{
    /// <summary>
    /// Has no callbacks of its own, so a started routine is the only thing that can write to a
    /// test's lists.
    /// </summary>
    private sealed class Runner : Behaviour;

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>
    /// Logs the current frame once before the first yield and once after each wait, so a routine
    /// that finishes leaves times + 1 entries. The same wait object is yielded on every pass. A
    /// null wait means one frame.
    /// </summary>
    private static IEnumerator Record(List<int> frames, YieldInstruction? wait, int times = 1)
    {
        frames.Add(Time.FrameCount);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_yield_and_resumes_next_frame()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var frames = new List<int>();
        NewRunner().StartCoroutine(Record(frames, null, times: 2));
        // Holds before another frame has run: StartCoroutine itself ran the routine up to its
        // first yield, within frame 1.
        Assert.Equal([1], frames);
        host.RunFrames(2);
        Assert.Equal([1, 2, 3], frames);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]   // half a second at 60 frames a second
    [InlineData(0.5f, 0.5f, 60)] // half speed doubles the frames
    [InlineData(2f, 1f, 30)]
    public void Wait_for_seconds_follows_the_time_scale(float timeScale, float seconds, int expectedFrames)
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        Time.TimeScale = timeScale;
        var frames = new List<int>();
        NewRunner().StartCoroutine(Record(frames, new WaitForSeconds(seconds)));
        // The five spare frames let the resume happen at its own moment instead of at the end of
        // the run. The distance between the two entries is then the wait: at scale 0.5 a frame
        // counts as 1/120 s, so 0.5 s takes 60 frames.
        host.RunFrames(expectedFrames + 5);
        Assert.Equal(expectedFrames, frames[1] - frames[0]);
    }

    [Fact]
    public void Realtime_wait_ignores_the_time_scale_even_when_paused()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        // Scaled time stands still from here on, while the host goes on running frames.
        Time.TimeScale = 0f;
        var real = new List<int>();
        var scaled = new List<int>();
        var runner = NewRunner();
        runner.StartCoroutine(Record(real, new WaitForSecondsRealtime(0.25f)));
        runner.StartCoroutine(Record(scaled, new WaitForSeconds(0.25f)));
        host.RunFrames(40);
        // A quarter of a second at 60 frames a second is 15 frames, counted without the time
        // scale. The scaled routine has used up none of its wait after 40 frames, so only its
        // starting entry exists.
        Assert.Equal(15, real[1] - real[0]);
        Assert.Single(scaled);
    }

    [Fact]
    public void Wait_for_seconds_of_zero_still_waits_one_frame()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var frames = new List<int>();
        NewRunner().StartCoroutine(Record(frames, new WaitForSeconds(0f)));
        host.RunFrames(1);
        // A wait that is already over when it is yielded does not let the routine go on in frame
        // 1; it resumes in frame 2, as after a null yield.
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_its_condition_first_holds()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        bool open = false;
        var frames = new List<int>();
        NewRunner().StartCoroutine(Record(frames, new WaitUntil(() => open)));
        // Frames 2 to 6 pass with the condition false, so the flag set afterwards is first seen in
        // frame 7.
        host.RunFrames(5);
        Assert.Single(frames);
        open = true;
        host.RunFrames(1);
        Assert.Equal([1, 7], frames);
    }

    [Fact]
    public void Nested_routines_run_inside_the_parent_and_the_parent_continues_in_the_same_frame()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add($"child {Time.FrameCount}");
            yield return null;
            log.Add($"child end {Time.FrameCount}");
        }
        IEnumerator Parent()
        {
            log.Add($"parent {Time.FrameCount}");
            // Yields a bare enumerator that was never passed to StartCoroutine. The child runs up
            // to its own first yield in frame 1, and when it ends in frame 2 the parent goes on in
            // that frame without losing another one.
            yield return Child();
            log.Add($"parent end {Time.FrameCount}");
        }
        NewRunner().StartCoroutine(Parent());
        host.RunFrames(3);
        Assert.Equal(["parent 1", "child 1", "child end 2", "parent end 2"], log);
    }

    [Fact]
    public void Yielding_a_started_routine_waits_for_its_end()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var runner = NewRunner();
        var inner = new List<int>();
        // The handle is kept so that a second routine can yield it; 0.1 s is about six frames,
        // well inside the ten that are run below.
        var handle = runner.StartCoroutine(Record(inner, new WaitForSeconds(0.1f)))!;
        var outer = new List<int>();
        IEnumerator Waiter()
        {
            yield return handle;
            outer.Add(Time.FrameCount);
        }
        runner.StartCoroutine(Waiter());
        host.RunFrames(10);
        Assert.True(handle.IsDone);
        // The inner routine's last entry is the frame in which it ended, and the waiter has to
        // resume in that same frame, exactly once.
        Assert.Equal(inner[^1], outer.Single());
    }

    [Fact]
    public void Stop_coroutine_and_stop_all_end_routines()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var runner = NewRunner();
        var a = new List<int>();
        var b = new List<int>();
        // Kept in a variable because the routine is later stopped by passing this same enumerator,
        // while the other one is stopped through its returned handle.
        var enumerator = Record(b, null, times: 100);
        var first = runner.StartCoroutine(Record(a, null, times: 100));
        runner.StartCoroutine(enumerator);
        host.RunFrames(2);
        runner.StopCoroutine(first);
        runner.StopCoroutine(enumerator);
        host.RunFrames(2);
        // One entry from the start and two from the frames before the stop. The two frames after
        // it add nothing, and the engine no longer counts either routine as running.
        Assert.Equal(3, a.Count);
        Assert.Equal(3, b.Count);
        Assert.Equal(0, host.Engine.RunningCoroutines);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_destroyed_or_deactivated_and_cannot_start_on_an_inactive_one()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var a = NewRunner();
        var b = NewRunner();
        var fa = new List<int>();
        var fb = new List<int>();
        a.StartCoroutine(Record(fa, null, times: 100));
        b.StartCoroutine(Record(fb, null, times: 100));
        // Destroy is deferred to the end of the next frame, so this routine is resumed once more,
        // whereas deactivating the other object ends its routine before that frame.
        EngineObject.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(2, fa.Count); // one resume before the end-of-frame destroy
        Assert.Single(fb);
        // Starting on an inactive object does not throw: it returns null and logs an error.
        Assert.Null(b.StartCoroutine(Record(fb, null)));
        Assert.True(host.Log.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void End_of_frame_routine_resumes_after_late_update_in_the_same_frame()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        var journal = new List<string>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Journal = journal;
        // Gets the first-frame callbacks such as Start out of the way, so that after the clear the
        // journal holds one ordinary frame.
        host.RunFrames(1);
        journal.Clear();
        probe.StartCoroutine(probe.AtEndOfFrame());
        host.RunFrames(1);
        Assert.Equal(["p.Update", "p.LateUpdate", "p.EndOfFrame"], journal);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(1);
        IEnumerator Bad()
        {
            yield return null;
            // Thrown after a yield, so it surfaces while the host runs a frame and not inside
            // StartCoroutine. RunFrames must swallow it for the assertions to be reached.
            throw new InvalidOperationException("routine broke");
        }
        var handle = NewRunner().StartCoroutine(Bad())!;
        host.RunFrames(2);
        Assert.True(handle.IsDone);
        Assert.True(host.Log.Contains(LogLevel.Error, "routine broke"));
    }
}
