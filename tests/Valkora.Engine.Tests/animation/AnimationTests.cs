/*
 * Tests two ways of animating an object on a headless host: the Animation component, which plays
 * named clips that move a transform, and the Animator, which walks a small state machine. Time
 * advances only through RunFrames, at 60 frames per simulated second, so the expected positions
 * and frame numbers follow from frame counts. The Animator tests share the machine built by
 * UnitController and run a frame after assigning it, so that the default state is entered before
 * parameters are set.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Animation;

public sealed class AnimationTests
{
    /// <summary>
    /// Sits on the same object as the player and records each event with the frame it arrived in,
    /// so a test can check both the count and the timing.
    /// </summary>
    private sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Calls = new();
        public void OnAnimationEvent(string function, string stringParameter) => Calls.Add($"{function}:{stringParameter}@{Time.FrameCount}");
    }

    [Fact]
    public void A_once_clip_moves_the_object_and_stops_at_its_end()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("unit");
        var player = go.AddComponent<Engine.Animation>();
        player.AddClip(AnimationClip.Move("enter", Vector3.Zero, new Vector3(0, 6, 0), 0.5f));
        Assert.True(player.Play("enter"));
        host.RunFrames(15);
        // 15 frames are 0.25 s, half of the 0.5 s clip, so the object is halfway to 6.
        Assert.Equal(3f, go.Transform.LocalPosition.Y, 3);
        Assert.True(player.IsPlaying);
        // 31 frames in total, one past the clip's 30, so the end has surely been passed. The
        // object stays on the end value when playback stops.
        host.RunFrames(16);
        Assert.Equal(6f, go.Transform.LocalPosition.Y, 3);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Negative_speed_plays_a_clip_backwards_from_its_end()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("unit");
        var player = go.AddComponent<Engine.Animation>();
        player.AddClip(AnimationClip.Move("open", Vector3.Zero, new Vector3(10, 0, 0), 1f));
        player["open"]!.Speed = -1f;
        player.Play("open");
        // Play already applies the starting pose, before any frame runs. With negative speed that
        // is the clip's end.
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
        host.RunFrames(30);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 2);
        // 70 frames in total for a 60-frame clip, so playback has run past the start and is held
        // at 0.
        host.RunFrames(40);
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_starts_nothing()
    {
        using var host = HeadlessHost.Create();
        var player = new GameObject("unit").AddComponent<Engine.Animation>();
        Assert.False(player.Play("nope"));
        Assert.False(player.IsPlaying);
        Assert.True(host.Log.Contains(LogLevel.Warning, "nope"));
    }

    [Fact]
    public void Clip_events_fire_once_when_playback_passes_them()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("unit");
        var log = go.AddComponent<EventLog>();
        var clip = AnimationClip.Move("fire", Vector3.Zero, Vector3.One, 1f);
        clip.events.Add(new AnimationEvent { time = 0.5f, function = "Shoot", stringParameter = "left" });
        var player = go.AddComponent<Engine.Animation>();
        player.AddClip(clip);
        // Moves the frame count to 1 before playing. The event at 0.5 s is 30 frames later, hence
        // frame 31 in the log.
        host.RunFrames(1);
        player.Play("fire");
        // Runs beyond the clip's 60 frames, so an event fired again at the end would show as a
        // second entry.
        host.RunFrames(80);
        Assert.Equal(["Shoot:left@31"], log.Calls);
    }

    /// <summary>
    /// Builds a new controller per call, so tests share no state. "Fire" names both a trigger and a
    /// state. Exit time counts loops, not seconds: 2 means two full passes of the Fire state, which
    /// is 2 s at its length of 1. The transition from "Any" lets Dead reach Die whatever state is
    /// current.
    /// </summary>
    private static AnimatorController UnitController() => new()
    {
        name = "unit",
        defaultState = "Idle",
        parameters =
        {
            new AnimatorParameter { name = "Fire", type = AnimatorControllerParameterType.Trigger },
            new AnimatorParameter { name = "Dead", type = AnimatorControllerParameterType.Bool },
        },
        states =
        {
            new AnimatorStateDef { name = "Idle", length = 2f, loop = true },
            new AnimatorStateDef { name = "Fire", length = 1f, loop = true },
            new AnimatorStateDef { name = "Die", length = 0.5f },
        },
        transitions =
        {
            new AnimatorTransition { from = "Idle", to = "Fire", conditions = { new AnimatorCondition { parameter = "Fire" } } },
            new AnimatorTransition { from = "Fire", to = "Idle", hasExitTime = true, exitTime = 2f },
            new AnimatorTransition { from = "Any", to = "Die", conditions = { new AnimatorCondition { parameter = "Dead", mode = AnimatorConditionMode.If } } },
        },
    };

    [Fact]
    public void A_trigger_moves_to_its_state_and_is_used_up()
    {
        using var host = HeadlessHost.Create();
        var animator = new GameObject("unit").AddComponent<Animator>();
        animator.Controller = UnitController();
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetTrigger("Fire");
        host.RunFrames(1);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Fire"), info.ShortNameHash);
        // The length tells the states apart too: Fire lasts 1 s, Idle 2 s.
        Assert.Equal(1f, info.Length);
        // Taking the transition clears the trigger; otherwise Fire would start again as soon as
        // the machine returned to Idle.
        Assert.False(animator.IsTriggerSet("Fire"));
    }

    [Fact]
    public void Exit_time_lets_a_looping_state_run_its_loops_and_bools_reach_any_state()
    {
        using var host = HeadlessHost.Create();
        var animator = new GameObject("unit").AddComponent<Animator>();
        animator.Controller = UnitController();
        host.RunFrames(1);
        animator.SetTrigger("Fire");
        // This frame takes the transition, so the 90 frames after it are counted from the start of
        // Fire.
        host.RunFrames(1);
        host.RunFrames(90);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        // 90 frames are 1.5 passes. Normalized time keeps counting over loops instead of wrapping
        // to 0.5, which exit times above 1 depend on.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1.49f, 1.51f);
        // 121 frames in Fire, just over the two passes that the exit time asks for.
        host.RunFrames(31);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetBool("Dead", true);
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Die"));
    }

    [Fact]
    public void Speed_zero_freezes_the_state_time_and_unknown_parameters_warn()
    {
        using var host = HeadlessHost.Create();
        var animator = new GameObject("unit").AddComponent<Animator>();
        animator.Controller = UnitController();
        host.RunFrames(10);
        float t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        animator.Speed = 0f;
        host.RunFrames(10);
        // Compared exactly: at speed zero the time must not drift at all.
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        animator.SetTrigger("Jump");
        Assert.True(host.Log.Contains(LogLevel.Warning, "Jump"));
    }

    [Fact]
    public void Name_hashes_are_stable_and_distinct()
    {
        Assert.Equal(Animator.StringToHash("Idle"), Animator.StringToHash("Idle"));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("Fire"));
        // CRC-32 of "123456789" is the standard check value.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789"));
    }
}
