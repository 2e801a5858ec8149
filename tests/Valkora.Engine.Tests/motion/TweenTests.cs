/*
 * Checks easing curves directly, and whole tweens on a headless host, against values worked out by
 * hand. Each host test creates its host first, starts tweens, advances the clock with RunFrames
 * and reads the tweened value back. The expected numbers rest on a default frame of 1/60 s, so 30
 * frames are half a second.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Motion;

public sealed class TweenTests
{
    /// <summary>
    /// Rows are closed forms compared to four decimals: InExpo at 0.5 is 2^(10 * 0.5 - 10) = 2^-5 =
    /// 0.03125, and OutSine at 1/3 is sin(30 degrees) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Easing_values_at_fixed_times(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Out_back_overshoots_its_end_before_settling()
    {
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.True(peak > 1.05f);
    }

    [Fact]
    public void A_linear_tween_reaches_closed_form_values_at_named_frames_and_completes_once()
    {
        using var host = HeadlessHost.Create();
        var t = new GameObject("mover").Transform;
        int completions = 0;
        t.TweenLocalMove(new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.RunFrames(30);
        Assert.Equal(30f, t.LocalPosition.X, 3);
        // 70 frames in all run past the one-second end, so the value must stay at 60 and
        // OnComplete must not fire again.
        host.RunFrames(40);
        Assert.Equal(60f, t.LocalPosition.X, 3);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void Delay_holds_the_start_and_yoyo_loops_come_back()
    {
        using var host = HeadlessHost.Create();
        float value = 0f;
        // Frames 1 to 30 are the delay, 31 to 60 the way out and 61 to 90 the way back; frame 75
        // is therefore halfway home at 5.
        Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(30);
        Assert.Equal(0f, value, 3);
        host.RunFrames(30);
        Assert.Equal(10f, value, 2);
        host.RunFrames(15);
        Assert.Equal(5f, value, 2);
        host.RunFrames(30);
        Assert.Equal(0f, value, 3);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using var host = HeadlessHost.Create();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        Time.TimeScale = 0f;
        // 40 frames exceed the 0.5 s duration, so the unscaled tween ends at exactly 1 while the
        // scaled one has not left 0.
        host.RunFrames(40);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_kill_by_target_stops_the_rest()
    {
        using var host = HeadlessHost.Create();
        var a = new GameObject("a").Transform;
        bool done = false;
        var tw = a.TweenScale(3f, 1f).OnComplete(() => done = true);
        host.RunFrames(5);
        tw.Kill(complete: true);
        Assert.Equal(new Vector3(3), a.LocalScale);
        Assert.True(done);

        a.TweenLocalMove(new Vector3(5, 0, 0), 1f);
        host.RunFrames(1);
        // The count of 1 also shows that the scale tween killed above is no longer held for this
        // target.
        Assert.Equal(1, Tween.KillAll(a));
        var x = a.LocalPosition.X;
        host.RunFrames(10);
        Assert.Equal(x, a.LocalPosition.X);
    }

    [Fact]
    public void Incremental_loops_move_the_range_on()
    {
        using var host = HeadlessHost.Create();
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // Three loops of 15 frames end at frame 45, each starting where the last one stopped: 0 to
        // 1, 1 to 2, 2 to 3.
        host.RunFrames(60);
        Assert.Equal(3f, value, 3);
    }
}
