namespace Valkora.Window.Tests;

/// <summary>
/// The battle display in the real window with real mouse events: a tap anywhere on the field starts the battle,
/// the counters move, an enemy's part bar appears when it is hit, and the pause menu stops the battle and lets it go on.
/// </summary>
public sealed class BattleHudWindowTests : GuestRoadSession
{
    // The kill counter in the top bar, and the strips of the field on both sides of the pause menu's box.
    private const int KillLeft = 187, KillTop = 10, KillRight = 353, KillBottom = 44;
    private const int StripTop = 180, StripBottom = 820;

    private static int FieldMoved(PngImage a, PngImage b) =>
        BattleHud.Moved(a, b, 0, StripTop, 58, StripBottom) + BattleHud.Moved(a, b, 482, StripTop, 540, StripBottom);

    [SkippableFact]
    public void The_prompt_starts_the_battle_counters_move_a_hit_shows_a_part_bar_and_the_pause_menu_stops_and_resumes()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        // The guide battle of a new player, with a fighter that cannot fall so the battle runs as long as the test.
        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--god"]);
        try
        {
            Play(game);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            // The game's own account of the windows it opened says what went wrong.
            string opened = string.Join('\n', game.Output.Split('\n').Where(l => l.Contains("OpenWindow", StringComparison.Ordinal) || l.Contains("Battle ", StringComparison.Ordinal)));
            throw new InvalidOperationException(e.Message + "\n" + opened, e);
        }
    }

    private void Play(RunningDesktop game)
    {
        ReachSession(game, firstStart: true);
        string window = GameWindow();

        PngImage prompt = WaitFor(window, "hud-1-prompt.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s), 40);
        Assert.True(BattleHud.Count(prompt, BattleHud.Text, KillLeft, KillTop, KillRight, KillBottom) < 20, "the counters show before the battle started");

        // The whole field is the start's tap target: a tap well beside the prompt starts the battle.
        Tap(window, 100, 300);
        PngImage started = WaitFor(window, "hud-3-started.png",
            s => !BattleHud.Prompt(s) && BattleHud.Count(s, BattleHud.Text, KillLeft, KillTop, KillRight, KillBottom) > 80, 10);

        // Hold the finger down so the battle runs at full speed and the fighter fires.
        PointAt(window, 270, 700);
        Xdo("mousedown", "1");
        try
        {
            Assert.Equal(0, BattleHud.PartBarRows(started, 0, 95, 540, 640));
            WaitFor(window, "hud-4-part-bar.png", s => BattleHud.PartBarRows(s, 0, 95, 540, 640) >= 4, 30);
            WaitFor(window, "hud-5-counters-moved.png", s => BattleHud.TextChanged(started, s, KillLeft, KillTop, KillRight, KillBottom) > 30, 40);
        }
        finally
        {
            Xdo("mouseup", "1");
        }

        Tap(window, BattleHud.PauseX, BattleHud.PauseY);
        PngImage menu = WaitFor(window, "hud-6-pause-menu.png", BattleHud.Menu, 10);
        WaitGameTime(TimeSpan.FromMilliseconds(2000));
        PngImage later = WaitFor(window, "hud-7-still-paused.png", BattleHud.Menu, 5);
        int paused = FieldMoved(menu, later);
        Assert.True(paused < 150, paused + " pixels of the field moved while the pause menu was open");

        Tap(window, BattleHud.ContinueX, BattleHud.ContinueY);
        PngImage resumed = WaitFor(window, "hud-8-resumed.png", s => !BattleHud.Menu(s) && BattleHud.Battle(s), 10);
        Assert.True(BattleHud.Count(resumed, BattleHud.Text, KillLeft, KillTop, KillRight, KillBottom) > 80, "the counters are gone after the pause menu closed");
        // The finger down again: the battle runs on at full speed.
        PointAt(window, 270, 700);
        Xdo("mousedown", "1");
        try
        {
            WaitFor(window, "hud-9-moving-again.png", s => FieldMoved(resumed, s) > 600, 10);
        }
        finally
        {
            Xdo("mouseup", "1");
        }

        Assert.Contains("OpenWindow BattleMenuView", game.Output, StringComparison.Ordinal);
        EndGame(window);
    }
}
