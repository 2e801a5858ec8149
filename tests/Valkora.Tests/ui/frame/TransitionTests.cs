/*
 * Checks two screen transitions, one that plays an animation clip and one that fades a canvas
 * group. Both are started with Animate, which takes the target and a callback to run at the end.
 * The tests step the headless host by frames or seconds and look at the target midway and after
 * the end. They fix the rules for interruption: a second Animate first finishes the running one,
 * callback included, while switching the screen off drops the fade without its callback.
 */
using System.Numerics;
using Tamsel.UIFramework;
using Tamsel.UIFramework.Examples;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Frame;

public class TransitionTests
{
    /// <summary>
    /// Runs forwards and in reverse. The clip moves x by 100 in half a second, about 3.3 per frame
    /// at 60 frames a second, so one frame leaves x close to its starting end and ten more show the
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_animation_transition_sets_every_state_then_calls_back_after_the_clip_on_scaled_time(bool reverse)
    {
        using var host = HeadlessHost.Create();
        GameObject target = GameObject.CreateUI("Screen");
        var animation = target.AddComponent<Animation>();
        // Keeps the player idle until the transition starts it.
        animation.PlayAutomatically = false;
        var other = AnimationClip.Move("other", Vector3.Zero, Vector3.One, 2f);
        animation.AddClip(other);
        AnimationState otherState = animation.StateOf("other")!;
        // Time and speed are set to values the transition would not choose, so the check below can
        // tell that this unplayed state was reset as well. In reverse its time becomes 2, the
        // length of its clip.
        otherState.Time = 0.3f;
        otherState.Speed = 2f;
        var transition = target.AddComponent<LegacyAnimationScreenTransition>();
        // The clip is given to the transition and not to the player. StateOf("in") finds it later,
        // so Animate has put it there.
        transition.Clip = AnimationClip.Move("in", Vector3.Zero, new Vector3(100, 0, 0), 0.5f);
        transition.PlayReverse = reverse;
        int done = 0;

        transition.Animate(target.Transform, () => done++);
        host.RunFrames(1);

        // Every state of the player, not only the played one, starts at its end (reverse) or start, at speed -1 or 1.
        Assert.Equal(reverse ? (2f, -1f) : (0f, 1f), (otherState.Time, otherState.Speed));
        Assert.Equal(reverse ? -1f : 1f, animation.StateOf("in")!.Speed);
        Assert.True(animation.IsPlayingClip("in"));
        float x = target.Transform.LocalPosition.X;
        Assert.InRange(x, reverse ? 90f : 0f, reverse ? 100f : 10f);
        host.RunFrames(10);
        Assert.True(reverse ? target.Transform.LocalPosition.X < x : target.Transform.LocalPosition.X > x);

        // A paused clock holds the callback; the clip's length on the running clock releases it.
        Time.TimeScale = 0f;
        // Twice the clip's length in real time, yet nothing may finish because the scale is 0.
        host.RunSeconds(1f);
        Assert.Equal(0, done);
        Time.TimeScale = 1f;
        // About 0.18 s had run before the pause, so half a second more is past the end of the
        // clip.
        host.RunSeconds(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(reverse ? 0f : 100f, target.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_second_animation_transition_ends_the_running_one_with_its_callback()
    {
        using var host = HeadlessHost.Create();
        GameObject target = GameObject.CreateUI("Screen");
        target.AddComponent<Animation>().PlayAutomatically = false;
        var transition = target.AddComponent<LegacyAnimationScreenTransition>();
        transition.Clip = AnimationClip.Move("in", Vector3.Zero, Vector3.One, 1f);
        var calls = new List<string>();
        transition.Animate(target.Transform, () => calls.Add("first"));
        host.RunFrames(5);

        transition.Animate(target.Transform, () => calls.Add("second"));
        // Checked before another frame runs: the first callback comes from inside the second
        // Animate call.
        Assert.Equal(["first"], calls);
        host.RunSeconds(1.1f);
        // The wait is longer than both clips, so a leftover of the first run would show up here as
        // a second "first".
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_fade_out_cut_short_by_switching_the_screen_off_does_not_resume_when_the_screen_shows_again()
    {
        using var host = HeadlessHost.Create();
        GameObject screen = GameObject.CreateUI("Screen");
        // The transition sits on a child of the screen it fades, so switching the screen off also
        // makes the transition's own object inactive in the middle of its run.
        GameObject outChild = GameObject.CreateUI("FadeOut", screen.Transform);
        var fadeOut = outChild.AddComponent<SimpleFadeTransition>();
        fadeOut.FadeDuration = 0.5f;
        fadeOut.FadeOut = true;
        int hidden = 0;
        fadeOut.Animate(screen.Transform, () =>
        {
            // Stands for what a closing screen does at the end of its fade. If the fade resumed,
            // this would hide the screen that was just shown again, and the count would reveal it.
            hidden++;
            screen.SetActive(false);
        });
        host.RunFrames(3);

        // Everything is closed at once (as a scene change does), then the screen is shown again.
        screen.SetActive(false);
        screen.SetActive(true);
        // Twice the fade duration, enough for a resumed fade to reach its callback.
        host.RunSeconds(1f);

        Assert.Equal(0, hidden);
        Assert.True(screen.ActiveSelf);
        // The part-faded alpha must be back at 1, or the screen would return half transparent.
        Assert.Equal(1f, screen.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_second_fade_sets_the_running_group_to_its_end_alpha_and_calls_its_callback_first()
    {
        using var host = HeadlessHost.Create();
        GameObject first = GameObject.CreateUI("First");
        GameObject second = GameObject.CreateUI("Second");
        var fade = first.AddComponent<SimpleFadeTransition>();
        fade.FadeDuration = 1f;
        fade.FadeOut = true;
        var calls = new List<(string, float)>();
        // The alpha is recorded at the moment of the call. A value of 0 proves that the end alpha
        // is set before the callback runs.
        fade.Animate(first.Transform, () => calls.Add(("first", first.GetComponent<CanvasGroup>()!.Alpha)));
        host.RunFrames(10);
        Assert.InRange(first.GetComponent<CanvasGroup>()!.Alpha, 0.5f, 0.95f);

        // The same component now drives another target, so it has to finish the first group before
        // it lets go of it.
        fade.Animate(second.Transform, () => calls.Add(("second", 0f)));
        // The fade-out in flight ends at its end alpha (0), not at the 1 a finished fade leaves.
        Assert.Equal([("first", 0f)], calls);
        Assert.Equal(0f, first.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, second.GetComponent<CanvasGroup>()!.Alpha);
        // Longer than the one-second fade. Two calls in total means the first callback did not run
        // again.
        host.RunSeconds(1.1f);
        Assert.Equal(2, calls.Count);
    }
}
