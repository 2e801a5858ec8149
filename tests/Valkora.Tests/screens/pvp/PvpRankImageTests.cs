/*
 * Checks which rank emblem the ranking, waiting, result and hub screens draw for a given score,
 * and that the rows of both ranking lists can be reached. Each test writes its scores into the
 * shared PvpRankInfoMgr or PVPManager instance and then opens the window through the fixture,
 * because the view draws from that data as it opens. After a scroll or a list switch, frames have
 * to run before rows are read back. xUnit builds a new instance of the class per test, so each
 * test gets its own fixture, which Dispose releases.
 */
using Tamsel.UIFramework;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.Screens.Pvp;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Pvp;

/// <summary>The race screens in the real window: the rank emblems from the rank atlas and every ranking row in reach.</summary>
public sealed class PvpRankImageTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Writes one ranking entry as raw JSON. The outer userId is a string while the inner one is a
    /// number, and the nickname is "P" plus the number, so row 20 must show "P20".
    /// </summary>
    private static string Row(int number, int score) =>
        "{\"userId\":\"" + number + "\",\"number\":" + number + ",\"score\":" + score + ",\"fbHeadUrl\":\"\""
        + ",\"userInfo\":{\"userId\":" + number + ",\"nickname\":\"P" + number + "\",\"head\":\"2\"}}";

    /// <summary>
    /// Numbers run from first to first + count - 1, and the score is computed from the number: with
    /// 3100 - n * 100, row 1 gets 3000 and row 20 gets 1100.
    /// </summary>
    private static string Rows(int count, int first, Func<int, int> score) =>
        string.Join(",", Enumerable.Range(first, count).Select(n => Row(n, score(n))));

    private static float Left(Valkora.Engine.Graphic widget) => widget.RectTransform.WorldRect.X;

    /// <summary>
    /// IsType fails the test when the list has no view for the index, so a row outside the visible
    /// part must be scrolled to first.
    /// </summary>
    private static PvpRankItem View(PVPRankVC rank, int index) => Assert.IsType<PvpRankItem>(rank.m_RankListView!.ItemToView(index));

    [Fact]
    public void Every_row_of_both_lists_can_be_scrolled_to_and_shows_its_rank_emblem()
    {
        // 20 rows around the player (scores 3000 down to 1100), 12 top rows; the player is number 7 with 2400.
        PvpRankInfoMgr.Instance.RefrehRankNetInfo("{\"myNumber\":7,\"myList\":[" + Rows(20, 1, n => 3100 - n * 100)
            + "],\"topList\":[" + Rows(12, 101, n => 5000 - n) + "]}");
        var rank = ui.Open<PVPRankVC>(ViewConst.VIEW_PVPRANKVIEW, new WindowProperties());

        Assert.Equal(20, rank.m_RankListView!.ItemCount);
        Assert.Equal("1", View(rank, 0).m_NumberText!.Value);
        Assert.Equal("rank_icon_08", View(rank, 0).m_MilitaryRank!.Sprite?.Name);
        // The player's own panel is fed by myNumber: number 7 scores 3100 - 700 = 2400, one emblem
        // below the 3000 of the first row.
        Assert.Equal("7", rank.m_MyRankInfo!.m_NumberText!.Value);
        Assert.Equal("rank_icon_07", rank.m_MyRankInfo.m_MilitaryRank!.Sprite?.Name);

        // The row's fields keep their own places: position, head, emblem and name from the left.
        PvpRankItem first = View(rank, 0);
        float[] lefts = [.. new Valkora.Engine.Graphic[] { first.m_NumberText!, first.m_HeadIcon!, first.m_MilitaryRank!, first.m_NickNameText! }.Select(Left)];
        // Sorting the left edges and comparing them with the unsorted ones proves the order from
        // left to right without fixing exact positions.
        Assert.Equal(lefts.Order(), lefts);
        Assert.True(first.m_NumberText!.RectTransform.Rect.Width < 100, "the position text is stretched over the row");

        // Index 19 is the last of the 20 rows, number 20 with 3100 - 2000 = 1100 points.
        rank.m_RankListView.ScrollTo(19);
        ui.Host.RunFrames(5);
        PvpRankItem last = View(rank, 19);
        Assert.Equal("20", last.m_NumberText!.Value);
        Assert.Equal("P20", last.m_NickNameText!.Value);
        Assert.Equal("1100", last.m_ScoreText!.Value);
        Assert.Equal("rank_icon_05", last.m_MilitaryRank!.Sprite?.Name);

        // True switches the same list view to the top list. Its numbers start at 101, so index 0
        // shows 101 and index 11 shows 112.
        rank.OnGlobalToggleValueChanged(true);
        ui.Host.RunFrames(5);
        Assert.Equal(12, rank.m_RankListView.ItemCount);
        Assert.Equal("101", View(rank, 0).m_NumberText!.Value);
        rank.m_RankListView.ScrollTo(11);
        ui.Host.RunFrames(5);
        Assert.Equal("112", View(rank, 11).m_NumberText!.Value);
    }

    // own score, opponent score: the own card's emblem, the opponent's once matched (a rank row holds the highest
    // score of its rank: 1500 is still rank 5, 700 is rank 4 up to 1000, above every row the top rank)
    [Theory]
    [InlineData(0, 700, "rank_icon_01", "rank_icon_04")]
    [InlineData(1500, 1000000, "rank_icon_05", "rank_icon_08")]
    [InlineData(1501, 600, "rank_icon_06", "rank_icon_03")]
    public void The_wait_cards_show_the_rank_emblems_and_the_opponent_s_only_once_matched(int own, int opponent, string ownIcon, string opponentIcon)
    {
        PVPManager pvp = PVPManager.GetInstance();
        // Set before opening, since the own card is expected to carry its emblem as soon as the
        // window is up.
        pvp.m_UserPvpInfo.pvpScore = own;
        var wait = ui.Open<PVPWaitVC>(ViewConst.VIEW_PVPWAITVIEW, new WindowProperties());

        Assert.Equal(ownIcon, wait.selfItem!.rankImage!.Sprite?.Name);
        Assert.True(wait.selfItem.rankImage.GameObject.ActiveSelf);
        Assert.False(wait.enemyItem!.rankImage!.GameObject.ActiveSelf);

        // The score must be in place before SetState, which draws the opponent's emblem and
        // switches it on. Until then the image object stays inactive.
        pvp.gameMatchInfo.opponentInfo.score = opponent;
        wait.enemyItem.SetState(WaitItemEnum.Success, false);

        Assert.Equal(opponentIcon, wait.enemyItem.rankImage.Sprite?.Name);
        Assert.True(wait.enemyItem.rankImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_result_shows_the_emblem_of_the_new_score_and_the_hub_card_the_player_s()
    {
        PVPManager pvp = PVPManager.GetInstance();
        // The result screen takes its score from the match's own info, the hub card from
        // m_UserPvpInfo, so the two are set separately. A score of 620 is past the 600 that still
        // gives emblem 03, hence 04.
        pvp.gameMatchInfo.selfInfo.userPvpInfo.pvpScore = 620;
        var end = ui.Open<PVPEndFightVC>(ViewConst.VIEW_PVPENDFIGHTVIEW, new WindowProperties());
        Assert.Equal("rank_icon_04", end.m_rank_image!.Sprite?.Name);

        pvp.m_UserPvpInfo.pvpScore = 2900;
        var hub = ui.Open<OtherBattleListVC>(ViewConst.VIEW_OTHERBATTLELISTVIEW, new OtherBattleListViewProperties { userData = ui.Records });
        // Single also demands that the hub lists exactly one race card.
        PVPBattleItem card = Assert.Single(hub.m_OtherBattleItemBaseList.OfType<PVPBattleItem>());
        Assert.True(card.m_rank_image!.GameObject.ActiveSelf);
        Assert.Equal("rank_icon_08", card.m_rank_image.Sprite?.Name);
        Assert.Equal((64f, 64f), (card.m_rank_image.RectTransform.SizeDelta.X, card.m_rank_image.RectTransform.SizeDelta.Y));
    }
}
