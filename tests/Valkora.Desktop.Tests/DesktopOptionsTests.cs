/*
 * Pins down how the desktop program's command line is read, which frames it draws and how a frame
 * line is written. Most tests pass an argument list to DesktopOptions.Parse and check the
 * resulting properties, or the exception for input it must refuse. The two drawing tests hand the
 * parsed options on to DesktopApp.DrawsFrame, so they cover parsing and the drawing decision
 * together. FrameLine is tested alone, against a string writer. The tests share no state and can
 * run in any order.
 */
using Valkora.Desktop;

namespace Valkora.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The server is given without a final slash and expected back with one, so code that
        // appends paths can count on it.
        var o = DesktopOptions.Parse(["--data", "/tmp/d", "--server", "http://127.0.0.1:5080", "--scene", "ui-demo", "--fixed-step", "--screenshot", "s.png", "--frames", "12", "--window", "1000x700"]);
        Assert.Equal(("/tmp/d", "http://127.0.0.1:5080/", "ui-demo", true, "s.png", 12), (o.DataFolder, o.Server, o.Scene, o.FixedStep, o.ScreenshotPath, o.Frames));
        Assert.Equal((1000, 700), (o.WindowWidth, o.WindowHeight));

        var stage = DesktopOptions.Parse(["--scene", "stage", "--stage", "10003", "--auto", "--god"]);
        Assert.Equal((10003, true, true), (stage.StageId, stage.AutoPlay, stage.GodMode));
        // An empty argument list is valid and yields the defaults; the pairs below check each
        // option both given and left out.
        Assert.False(DesktopOptions.Parse([]).GodMode);
        Assert.Equal(Valkora.App.BattleTestMode.Win, DesktopOptions.Parse(["--battle-test", "win"]).BattleTest);
        Assert.Equal(Valkora.App.BattleTestMode.Lose, DesktopOptions.Parse(["--battle-test", "lose"]).BattleTest);
        Assert.Equal(Valkora.App.BattleTestMode.Off, DesktopOptions.Parse([]).BattleTest);
        Assert.Equal((3600, 0), (DesktopOptions.Parse(["--clock-ahead", "3600"]).ClockAheadSeconds, DesktopOptions.Parse([]).ClockAheadSeconds));
        Assert.Equal((5, 1), (DesktopOptions.Parse(["--draw-every", "5"]).DrawEvery, DesktopOptions.Parse([]).DrawEvery));
        Assert.Equal((10, null), (DesktopOptions.Parse(["--draws-per-second", "10"]).DrawsPerSecond, DesktopOptions.Parse([]).DrawsPerSecond));
        Assert.Equal((true, false), (DesktopOptions.Parse(["--frame-lines"]).FrameLines, DesktopOptions.Parse([]).FrameLines));
        // Seconds are optional in the local clock but the time of day is not: a bare date is among
        // the refused arguments below.
        var clock = DesktopOptions.Parse(["--local-clock", "2026-12-15T16:00", "--event-open"]);
        Assert.Equal((new DateTime(2026, 12, 15, 16, 0, 0), true), (clock.LocalClock, clock.EventOpen));
        Assert.Equal(new DateTime(2027, 1, 2, 3, 4, 5), DesktopOptions.Parse(["--local-clock", "2027-01-02T03:04:05"]).LocalClock);
        Assert.Equal((null, false), (DesktopOptions.Parse([]).LocalClock, DesktopOptions.Parse([]).EventOpen));
        Assert.Equal((42, null), (DesktopOptions.Parse(["--seed", "42"]).Seed, DesktopOptions.Parse([]).Seed));
        Assert.Equal((true, false), (DesktopOptions.Parse(["--frame-times"]).FrameTimes, DesktopOptions.Parse([]).FrameTimes));
        Assert.Equal(("wss://match.example:9443/", "ws://127.0.0.1:6000/", null),
            (DesktopOptions.Parse(["--match-server", "wss://match.example:9443"]).MatchServer, DesktopOptions.Parse(["--match-server", "ws://127.0.0.1:6000/"]).MatchServer, DesktopOptions.Parse([]).MatchServer));
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_waits_30_frames_and_the_window_defaults_to_540_by_960()
    {
        var o = DesktopOptions.Parse(["--screenshot", "s.png"]);
        Assert.Equal(30, o.Frames);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Server);
    }

    [Theory]
    [InlineData(1, 7, 89, false)]
    [InlineData(7, 7, 89, true)]
    [InlineData(84, 7, 89, true)]
    [InlineData(88, 7, 89, false)]
    [InlineData(89, 7, 89, true)]
    [InlineData(89, 7, 0, false)]
    [InlineData(5, 1, 0, true)]
    public void One_frame_in_n_is_drawn_and_always_the_screenshot_s(int frame, int every, int frames, bool drawn)
    {
        // With every = 7 and frames = 89, frame 84 is drawn as 12 * 7 and 88 is skipped; 89 is no
        // multiple of 7 but is drawn as the last frame. Without a frame count, 89 is skipped too.
        var args = new List<string> { "--draw-every", every.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // Zero means the option is left out, since Parse refuses "--frames 0".
        if (frames > 0) args.AddRange(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(drawn, DesktopApp.DrawsFrame(frame, DesktopOptions.Parse(args)));
    }

    [Fact]
    public void A_frame_line_names_each_frame_on_a_line_of_its_own()
    {
        var output = new StringWriter();
        var line = new FrameLine(output);
        line.Write(1, 0);
        line.Write(42, 0.6839);
        line.Write(7, 12.5);
        line.Write(int.MaxValue, 86_400.0004);
        // Seconds become whole milliseconds by cutting, not rounding: 0.6839 s gives 683, and
        // 86400.0004 s gives 86400000. Numbers carry no group separators, and lines end in a bare
        // \n.
        Assert.Equal("Frame 1 at 0 ms\nFrame 42 at 683 ms\nFrame 7 at 12500 ms\nFrame 2147483647 at 86400000 ms\n", output.ToString());
    }

    // At ten draws a second a frame waits a tenth of a second of the wall clock after the last drawn one, on a frame
    // --draw-every would draw; the screenshot's frame is drawn however soon it comes.
    [Theory]
    [InlineData(6, 3, 0.10, 0, true)]
    [InlineData(6, 3, 0.09, 0, false)]
    [InlineData(7, 3, 0.50, 0, false)]
    [InlineData(6, 3, 0.01, 6, true)]
    [InlineData(5, 1, 0.25, 0, true)]
    public void At_most_n_frames_a_second_are_drawn_and_always_the_screenshot_s(int frame, int every, double sinceDrawn, int frames, bool drawn)
    {
        var args = new List<string> { "--draw-every", every.ToString(System.Globalization.CultureInfo.InvariantCulture), "--draws-per-second", "10" };
        if (frames > 0) args.AddRange(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // Both limits must agree: frame 6 is a multiple of 3 and passes at exactly 0.10 s but not
        // at 0.09 s, while frame 7 fails even after 0.50 s. As the last of 6 frames, it is drawn
        // after only 0.01 s.
        Assert.Equal(drawn, DesktopApp.DrawsFrame(frame, DesktopOptions.Parse(args), sinceDrawn));
    }

    /// <summary>
    /// Each row is one whole command line, of one or two arguments. An option lacking its value is
    /// refused, and a following option name does not count as that value, as in "--data --scene".
    /// The windows 359x640 and 800x639 probe width and height separately.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "80x100")]
    [InlineData("--window", "359x640")]
    [InlineData("--window", "800x639")]
    [InlineData("--window", "big")]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--server", "not a url")]
    [InlineData("--match-server", "ws://match.example/")]
    [InlineData("--match-server", "http://127.0.0.1:6000/")]
    [InlineData("--match-server", "wss://match.example/?ticket=1")]
    [InlineData("--match-server", "--scene")]
    [InlineData("--scene")]
    [InlineData("--data", "--scene")]
    [InlineData("--what")]
    [InlineData("--battle-test", "draw")]
    [InlineData("--draw-every", "0")]
    [InlineData("--draw-every", "-2")]
    [InlineData("--draws-per-second", "0")]
    [InlineData("--draws-per-second", "fast")]
    [InlineData("--clock-ahead", "an hour")]
    [InlineData("--clock-ahead", "-60")]
    [InlineData("--local-clock", "tomorrow")]
    [InlineData("--local-clock", "2026-12-15")]
    [InlineData("--local-clock", "2026-13-15T16:00")]
    [InlineData("--local-clock")]
    [InlineData("--seed", "0")]
    [InlineData("--seed", "-3")]
    [InlineData("--seed", "lucky")]
    [InlineData("--seed")]
    public void Bad_arguments_are_refused_with_a_message(params string[] args)
    {
        // Assert.Throws accepts exactly ArgumentException, so a FormatException or a derived
        // ArgumentOutOfRangeException escaping from Parse would fail the test.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
