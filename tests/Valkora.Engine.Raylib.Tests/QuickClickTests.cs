namespace Valkora.Engine.Raylib.Tests;

public sealed class QuickClickTests
{
    // Each row is a run of polls: raw transitions seen, whether the polled button state changed, pointer inside.
    [Theory]
    [InlineData("2,n,in", 1)]                       // press and release between two polls
    [InlineData("4,n,in", 2)]                       // two of them
    [InlineData("1,y,in|1,y,in", 0)]                // an ordinary click, seen by both
    [InlineData("1,n,in|1,y,in|0,y,in", 0)]         // the raw press came a poll early: no extra click
    [InlineData("0,y,in|1,n,in", 0)]                // the raw press came a poll late
    [InlineData("1,n,in|1,n,in", 1)]                // a quick click split over two polls
    [InlineData("2,n,out", 0)]                      // a click beside the window
    [InlineData("1,n,in|0,n,in|1,n,in", 0)]         // a quiet poll between settles what was owed
    [InlineData("1,y,in|0,y,out|2,n,in", 1)]        // released outside, then a quick click inside
    public void Raw_transitions_the_state_never_showed_become_clicks(string polls, int expected)
    {
        int unseen = 0, clicks = 0;
        foreach (string poll in polls.Split('|'))
        {
            string[] p = poll.Split(',');
            clicks += RaylibInput.QuickClicks(ref unseen, int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[1] == "y", p[2] == "in");
        }
        Assert.Equal(expected, clicks);
    }
}
