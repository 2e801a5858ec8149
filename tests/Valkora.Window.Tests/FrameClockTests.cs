namespace Valkora.Window.Tests;

/// <summary>The frame lines a game prints for the tests, read apart from the rest of its output.</summary>
public sealed class FrameClockTests
{
    [Theory]
    [InlineData("Frame 12 at 200 ms", true, 12, 200)]
    [InlineData("Frame 7 at 0 ms", true, 7, 0)]
    [InlineData("Frame 7", false, 0, 0)]
    [InlineData("Frame rate: 60", false, 0, 0)]
    [InlineData("[Info] Frame 3 at 50 ms", false, 0, 0)]
    [InlineData("Frame  at 5 ms", false, 0, 0)]
    [InlineData("Frame -4 at 5 ms", false, 0, 0)]
    public void Only_a_frame_line_counts_and_is_kept_out_of_the_output(string line, bool frameLine, long frames, long gameMs)
    {
        var clock = new FrameClock();
        Assert.Equal(frameLine, clock.IsFrameLine(line));
        Assert.Equal((frames, gameMs), (clock.Frames, clock.GameMilliseconds));
        Assert.False(clock.Ended);
    }

    [Fact]
    public void A_wait_for_frames_returns_once_the_game_has_ended_them_or_has_ended()
    {
        var clock = new FrameClock();
        clock.IsFrameLine("Frame 10 at 160 ms");
        long seenAtReturn = -1;
        var waiter = new Thread(() =>
        {
            clock.WaitForFrame(13);
            seenAtReturn = clock.Frames;
        });
        waiter.Start();
        for (int frame = 11; frame <= 13; frame++)
        {
            Blocked(waiter);
            clock.IsFrameLine($"Frame {frame} at {frame * 16} ms");
        }
        waiter.Join();
        Assert.Equal(13, seenAtReturn);

        // A game whose output has ended has no frames to come: the wait does not hold the test.
        Assert.False(clock.IsFrameLine(null));
        Assert.True(clock.Ended);
        clock.WaitFrames(1000);
        clock.WaitGameTime(TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void A_wait_for_game_time_follows_the_game_s_clock_not_its_frame_count()
    {
        var clock = new FrameClock();
        clock.IsFrameLine("Frame 1 at 1000 ms");
        long seenAtReturn = -1;
        var waiter = new Thread(() =>
        {
            clock.WaitForGameTime(1500);
            seenAtReturn = clock.GameMilliseconds;
        });
        waiter.Start();
        // Slow frames of a busy machine: the clock, not the count of frames, tells when the time has passed.
        foreach (string line in new[] { "Frame 2 at 1200 ms", "Frame 3 at 1499 ms", "Frame 4 at 1500 ms" })
        {
            Blocked(waiter);
            clock.IsFrameLine(line);
        }
        waiter.Join();
        Assert.Equal(1500, seenAtReturn);
    }

    // Until the waiter waits on the clock again (or has returned), so each line reaches a waiting wait.
    private static void Blocked(Thread waiter)
    {
        var spin = new SpinWait();
        while (waiter.IsAlive && (waiter.ThreadState & ThreadState.WaitSleepJoin) == 0) spin.SpinOnce();
    }
}
