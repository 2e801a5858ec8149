/*
 * Opens the revival window and records which of its two callbacks ran in the outcome list. Time
 * reaches the countdown in two ways: the step tests call Tick with chosen values, and the others
 * let the host run frames, which follow Time.TimeScale. Sent picks the reported moments by prefix,
 * which tells a time-out from a free revival.
 */
using Valkora.Tests.Platform;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The revival offer: its countdown on the frame time, the free revival, and the way to failure.</summary>
public sealed class RevivalWindowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly List<string> outcome = new();

    /// <summary>
    /// The time scale is static. It is restored here so that a pause test that fails halfway does
    /// not leave later tests with a stopped clock.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        ui.Dispose();
    }

    /// <summary>
    /// Both callbacks write to one list, so a single entry also proves that the other one did not
    /// run. Opening with 0 seconds leaves the whole countdown to the test.
    /// </summary>
    private BattleRevivalVC Open() => ui.Open<BattleRevivalVC>(ViewConst.BATTLE_REVIVAL, new BattleRevivalProperties
    {
        FreeRevivalPlayer = () =>
        {
            outcome.Add("revived");
            return true;
        },
        ShowGameOverView = () =>
        {
            outcome.Add("failed");
            return true;
        },
    }, seconds: 0f);

    private static List<string> Sent(string prefix) =>
        SentNames.Moments.Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The rows agree with 5 minus the total time, rounded up: 0.5 leaves 4.5 and shows 5, while
    /// 2.5 and 0.5 leave 2 and show 2.
    /// </summary>
    public static TheoryData<float[], string, bool> Steps => new()
    {
        // frame steps, the seconds shown after them, timed out
        { [0.5f], "5", false },
        { [1f], "4", false },
        { [1f, 1f, 1f, 1f], "1", false },
        { [1f, 1f, 1f, 1f, 1f], "0", true },
        // A step longer than a second takes one second off the running second; the text catches up later.
        { [2.5f], "3", false },
        { [2.5f, 0.1f], "3", false },
        { [2.5f, 0.5f], "2", false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_countdown_shows_whole_seconds_and_runs_out_at_zero(float[] steps, string shown, bool timedOut)
    {
        BattleRevivalVC pop = Open();
        pop.StartCountdown();
        Assert.Equal("5", pop.m_CDText!.Value);
        foreach (float step in steps) pop.Tick(step);

        Assert.Equal(shown, pop.m_CDText.Value);
        Assert.Equal(timedOut ? ["failed"] : [], outcome);
        Assert.Equal(timedOut ? 1 : 0, Sent("PlayerBattlefieldLevel_").Count);
        Assert.Empty(Sent("PlayerLookISRebirth"));
    }

    /// <summary>
    /// The fill trails the time by one step: it reads 1 after 0.25 s and 0.75 after 0.5 s. The
    /// fifth step, at 1.25 s, shows 1 again for the new second.
    /// </summary>
    [Fact]
    public void The_fill_empties_once_a_second()
    {
        BattleRevivalVC pop = Open();
        pop.StartCountdown();
        pop.Tick(0.25f);
        Assert.Equal(1f, pop.m_WaitCDProgress!.FillAmount, 3);
        pop.Tick(0.25f);
        Assert.Equal(0.75f, pop.m_WaitCDProgress.FillAmount, 3);
        pop.Tick(0.25f);
        pop.Tick(0.25f);
        pop.Tick(0.25f);
        Assert.Equal(1f, pop.m_WaitCDProgress.FillAmount, 3);
    }

    [Fact]
    public void Free_revival_revives_once_and_the_closed_window_never_times_out()
    {
        BattleRevivalVC pop = Open();
        ui.Host.RunSeconds(1f);
        pop.OnFreeBtnClick();
        // Longer than the five-second offer, so a countdown still running behind the closed window
        // would add "failed".
        ui.Host.RunSeconds(8f);

        Assert.Equal(["revived"], outcome);
        Assert.Equal(["PlayerLookISRebirthBattlefieldLevel_" + Valkora.App.AppMain.CurrLevel + "_PlayerLV_" + Valkora.App.AppMain.UserLV + "_Scene_" + Valkora.App.AppMain.NewScene + Valkora.App.AppMain.Wave], Sent("PlayerLookISRebirth"));
        Assert.Empty(Sent("PlayerBattlefieldLevel_"));
        Assert.False(pop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Giving_up_fails_the_battle_and_sends_neither_event()
    {
        BattleRevivalVC pop = Open();
        // Invokes the button's own click event, so the wiring to the window is tested too.
        pop.m_CloseBtn!.onClick.Invoke(pop.m_CloseBtn);
        ui.Host.RunSeconds(8f);
        Assert.Equal(["failed"], outcome);
        Assert.Empty(Sent("PlayerBattlefieldLevel_"));
        Assert.Empty(Sent("PlayerLookISRebirth"));
    }

    [Fact]
    public void The_offer_runs_out_on_the_frame_clock_and_stands_still_while_the_game_is_paused()
    {
        Open();
        ui.Host.RunSeconds(3f);
        Time.TimeScale = 0f;
        // Two seconds of the offer are left, so five seconds that counted would end it. After the
        // pause, 3 + 2.5 passes the limit of 5.
        ui.Host.RunSeconds(5f);
        Assert.Empty(outcome);
        Time.TimeScale = 1f;
        ui.Host.RunSeconds(2.5f);
        Assert.Equal(["failed"], outcome);
    }
}
