using System.Text;
using System.Text.Json;
using static Valkora.Window.Tests.HomeMap;

namespace Valkora.Window.Tests;

/// <summary>
/// The newcomer's road to a continued battle: a fresh data folder, the guide battle, the home, a paid stage quit
/// by a signal in the middle of its battle (or while it asks whether to leave it), or killed outright; the next
/// start offers the battle after its notice and continues it as stored.
/// </summary>
[LongRoad]
public sealed class ContinueRoadWindowTests : GuestRoadSession
{
    [SkippableTheory]
    [InlineData(false, "TERM")]
    [InlineData(true, "TERM")]
    [InlineData(false, "KILL")]
    public void A_battle_quit_by_a_signal_is_offered_at_the_next_start_and_continues_as_it_was_stored(bool askedToLeave, string signal)
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string uid;
        using (var game = new RunningDesktop(["--data", data, .. PlayOut]))
        {
            uid = ReachSession(game, firstStart: true);
            string window = GameWindow(game);
            WaitFor(window, "continue-1-guide-battle.png", BattleHud.Battle);
            LeaveBattle(window, "continue-2");
            WaitFor(window, "continue-3-home.png", Shown);
            Tap(window, Stage1X, Stage1Y);
            Tap(window, StartX, StartY);
            WaitFor(window, "continue-4-stage.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s));
            Tap(window, BattleHud.PromptX, BattleHud.PromptY);
            PngImage playing = WaitFor(window, "continue-5-playing.png", s => BattleHud.Battle(s) && !BattleHud.Prompt(s));
            // The first wave is flown, the finger held on the fighter, until an enemy is down, before the game is
            // ended from outside.
            PointAt(window, 270, 650);
            Xdo("mousedown", "1");
            WaitFor(window, "continue-5b-a-kill.png", s => BattleHud.KillsChanged(playing, s), 40);
            if (askedToLeave)
            {
                // The signal comes while the battle asks whether to leave it, the question unanswered.
                Xdo("mouseup", "1");
                Press(window, "Escape");
                WaitFor(window, "continue-6-paused.png", BattleHud.Menu);
                Tap(window, BattleHud.MenuQuitX, BattleHud.MenuQuitY);
                WaitFor(window, "continue-6-quit-question.png", BattleHud.Confirm);
            }

            Screen(window, "continue-6-before-signal.png");
            RunningDesktop.Signal(game.GamePid(), signal);
            Assert.True(game.Process.WaitForExit(10_000), "still running after SIG" + signal + "\n" + game.Describe());
            // A kill leaves no time to save: what is stored is what the battle saved when it was paid for and when
            // its wave began.
            Assert.True(signal == "KILL" || game.Process.ExitCode == 0, game.Describe());
            // The display keeps the finger pressed after its game is gone; the next game must not start under it.
            if (!askedToLeave) Xdo("mouseup", "1");
        }

        string stored = Encoding.UTF8.GetString(Convert.FromBase64String(
            ShutdownWindowTests.Query(Path.Combine(data, "settings.db"), $"SELECT value FROM settings WHERE key = '{uid}battling'")));
        using JsonDocument record = JsonDocument.Parse(stored);
        JsonElement root = record.RootElement;
        Assert.True(root.GetProperty("stageId").GetInt32() == 10001, "the battle was not stored at the signal: " + stored);
        int stars = 0;
        foreach (JsonElement item in root.GetProperty("items").EnumerateArray())
        {
            if (item.GetProperty("itemType").GetInt32() == 1) stars = item.GetProperty("itemCount").GetInt32();
        }

        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Battle continued: stage 10001, wave {0}, level {1}, stars {2}, hp {3}",
            root.GetProperty("waveIndex").GetInt32(), root.GetProperty("stageLevel").GetInt32(), stars, root.GetProperty("playerHP").GetInt32());

        string log = Path.Combine(data, "valkora.log");
        int before = File.ReadAllText(log).Length;
        string describe;
        using (var second = new RunningDesktop(["--data", data]))
        {
            string window = GameWindow(second);
            WaitFor(window, "continue-7-notice.png", Notice);
            Tap(window, NoticeOkX, NoticeOkY);
            // The offer comes once the home has loaded the stored battle, which a busy machine takes its time over.
            WaitFor(window, "continue-8-offer.png", BattleHud.Confirm, 40);
            Tap(window, BattleHud.ConfirmQuitX, BattleHud.ConfirmQuitY);
            // The continued battle waits for its start tap, then flies on with its counters restored.
            WaitFor(window, "continue-9-continued.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s));
            Tap(window, BattleHud.PromptX, BattleHud.PromptY);
            WaitFor(window, "continue-10-continued-playing.png", s => BattleHud.Battle(s) && !BattleHud.Prompt(s));
            // Ended the ordinary way, so the log is complete.
            RunningDesktop.Signal(second.GamePid(), "TERM");
            Assert.True(second.Process.WaitForExit(10_000), "still running after SIGTERM\n" + second.Describe());
            describe = second.Describe();
        }

        string secondLog = File.ReadAllText(log)[before..];
        Assert.True(secondLog.Contains(expected, StringComparison.Ordinal), "expected '" + expected + "'\n" + describe);
        // The continued battle is not paid for again.
        Assert.True(secondLog.Contains("Battle started: stage 10001, energy 25", StringComparison.Ordinal), describe);
    }
}
