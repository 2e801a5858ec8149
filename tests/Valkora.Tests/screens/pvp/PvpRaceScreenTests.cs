/*
 * Checks three screens around a race: the wait screen fed by match messages, the score count after
 * the race, and the hub card that opens the lobby. The constructor makes each connection return
 * one fake socket and each ticket request succeed at once, so a test can push server messages by
 * calling socket.Server. Time-based changes need RunSeconds before they can be read.
 */
using System.Globalization;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Screens.Pvp;
using Valkora.Tests.Modes;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Pvp;

/// <summary>The race's wait screen, result count and hub card in the real window, with the match socket stood in for.</summary>
public sealed class PvpRaceScreenTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly FakeMatchSocket socket = new();

    public PvpRaceScreenTests()
    {
        PVPNetManager.socketFactory = _ => socket;
        PVPNetManager net = PVPNetManager.GetInstance();
        net.address = "ws://127.0.0.1:1/game-center/pvp/match/{0}";
        net.ticketRequest = (done, _) => done("{\"ticket\":\"t\"}");
    }

    public void Dispose()
    {
        // The factory is static, so it is cleared to keep this test's socket from reaching later
        // tests.
        PVPNetManager.socketFactory = null;
        ui.Dispose();
    }

    /// <summary>
    /// One win in four races, which the opponent's card shows as 25.00%.
    /// </summary>
    private const string Opponent = "{\"userId\":\"2\",\"nickName\":\"Real Rival\",\"icon\":\"3\",\"lv\":7,\"score\":40,"
        + "\"userPvpInfo\":{\"pvpScore\":40,\"winsCounts\":1,\"totalCounts\":4}}";

    [Fact]
    public void The_wait_screen_shows_fake_opponents_until_the_match_then_the_real_one_and_closes_when_the_race_is_called_off()
    {
        PVPManager.GetInstance().m_UserPvpInfo = new UserPvpInfo { winsCounts = 1, totalCounts = 3 };
        // Connecting first attaches the socket, so the server messages pushed below have a
        // receiver.
        PVPNetManager.GetInstance().Connect();
        var wait = ui.Open<PVPWaitVC>(ViewConst.VIEW_PVPWAITVIEW, new WindowProperties());
        Assert.Equal("33.3%", wait.selfItem!.successText!.Value);
        Assert.Equal("...", wait.enemyItem!.lvText!.Value);

        socket.Server("{\"code\":2000,\"pvpMessage\":{\"type\":\"MATCH_USER\",\"data\":{\"selfInfo\":{\"userId\":\"1\"},\"opponentInfo\":" + Opponent + "}}}");
        // Leaves a full second in which a fake name could still overwrite the matched opponent.
        ui.Host.RunSeconds(1f);

        // The real opponent stays on the card: no more fake names once matched.
        PVPWaitItem enemy = wait.enemyItem;
        Assert.Equal(WaitItemEnum.Success, enemy.m_eState);
        Assert.Equal(("Real Rival", "7", "40", "25.00%"), (enemy.nameText!.Value, enemy.lvText!.Value, enemy.rankText!.Value, enemy.successText!.Value));

        socket.Server("{\"code\":2004,\"pvpMessage\":{\"type\":\"CANCEL_MATCH\"}}");
        ui.Host.RunSeconds(0.5f);
        Assert.False(ui.Frame.IsPanelOpen(ViewConst.VIEW_PVPWAITVIEW));
    }

    [Fact]
    public void The_timed_score_count_runs_from_the_old_score_to_the_new_in_game_time_then_shows_the_difference()
    {
        PVPManager pvp = PVPManager.GetInstance();
        (pvp.last, pvp.cur, pvp.diff, pvp.win) = (100, 88, -12, false);
        var end = ui.Open<PVPEndFightVC>(ViewConst.VIEW_PVPENDFIGHTVIEW, new WindowProperties());
        // Shortens the count to one second, so 0.25 seconds is exactly a quarter of it.
        end.anitime = 1f;

        end.StartCoroutine(end.ScoreAni());
        Assert.Equal(string.Empty, end.m_diff_lost_text!.Value);
        ui.Host.RunSeconds(0.25f);
        // A quarter of the way: a quarter of the 12 points gone.
        int quarter = int.Parse(end.m_score_text!.Value, CultureInfo.InvariantCulture);
        // 100 - 12 / 4 = 97; one point either way allows for frame steps and rounding.
        Assert.InRange(quarter, 96, 98);
        Assert.Equal(string.Empty, end.m_diff_lost_text.Value);
        // Brings the total to 1.25 seconds, past the end of the count, when the difference text is
        // first filled in.
        ui.Host.RunSeconds(1f);

        Assert.Equal(("88", "-12"), (end.m_score_text.Value, end.m_diff_lost_text.Value));
    }

    /// <summary>
    /// Three and four finished stages are the two sides of the limit. Below it the card must leave
    /// the lobby closed and show a tip naming the four stages needed.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_hub_s_race_card_opens_the_lobby_after_four_leading_stages_and_tips_before(int finished, bool opens)
    {
        Achievement_UIData.fininshStageIndex = finished;
        var hub = ui.Open<OtherBattleListVC>(ViewConst.VIEW_OTHERBATTLELISTVIEW, new OtherBattleListViewProperties { userData = ui.Records });
        PVPBattleItem card = Assert.Single(hub.m_OtherBattleItemBaseList.OfType<PVPBattleItem>());

        card.SureToBattle();
        ui.Host.RunSeconds(0.5f);

        Assert.Equal(opens, ui.Frame.IsPanelOpen(ViewConst.VIEW_PVPVIEW));
        string tip = string.Format(CultureInfo.InvariantCulture, DataManager.Instance.Localization("achievement_stagepass"), 4);
        if (!opens) Assert.Equal(tip, GameController.LastTip);
    }
}
