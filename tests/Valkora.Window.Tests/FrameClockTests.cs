namespace Valkora.Window.Tests;

/// <summary>The frame lines a game prints for the tests, read apart from the rest of its output.</summary>
public sealed class FrameClockTests
{
    [Theory]
    [InlineData("Frame 12", true, 12)]
    [InlineData("Frame 7", true, 7)]
    [InlineData("Frame rate: 60", false, 0)]
    [InlineData("[Info] Frame 3", false, 0)]
    [InlineData("Frame ", false, 0)]
    [InlineData("Frame -4", false, 0)]
    public void Only_a_frame_line_counts_and_is_kept_out_of_the_output(string line, bool frameLine, long frames)
    {
        var clock = new FrameClock();
        Assert.Equal(frameLine, clock.IsFrameLine(line));
        Assert.Equal(frames, clock.Frames);
        Assert.False(clock.Ended);
    }

    [Fact]
    public void A_wait_for_frames_returns_once_the_game_has_ended_them_or_has_ended()
    {
        var clock = new FrameClock();
        clock.IsFrameLine("Frame 10");
        using var reached = new ManualResetEventSlim();
        long seenAtReturn = -1;
        var waiter = new Thread(() =>
        {
            clock.WaitFrames(3);
            seenAtReturn = clock.Frames;
            reached.Set();
        });
        waiter.Start();
        for (int frame = 11; frame <= 12; frame++) clock.IsFrameLine("Frame " + frame);
        Assert.False(reached.Wait(200), "the wait returned two frames short of three");
        clock.IsFrameLine("Frame 13");
        waiter.Join();
        Assert.Equal(13, seenAtReturn);

        // A game whose output has ended has no frames to come: the wait does not hold the test.
        Assert.False(clock.IsFrameLine(null));
        Assert.True(clock.Ended);
        clock.WaitFrames(1000);
    }
}
