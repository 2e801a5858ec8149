/*
 * Opens a notice whose callback counts itself and opens the continue offer, closes the notice in
 * different ways, and checks the count and the window then in front. BattleWindowFixture supplies
 * the frame and a host whose time moves only when a test runs it, so each closing is followed by a
 * simulated second before anything is asserted. The sweep test is the counterpart: closing all
 * windows at once must not run the callback.
 */
using Tamsel.UIFramework;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>What follows the notice (the continue offer) comes however the player closes it, and once.</summary>
public sealed class NoticeClosingTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private int followed;

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The callback opens a window itself, so it also shows that the frame can open the next window
    /// as a consequence of closing this one.
    /// </summary>
    private NoticeVC OpenNotice() => ui.Open<NoticeVC>(ViewConst.VIEW_NOTICEVIEW, new NoticeProperties
    {
        callback = () =>
        {
            followed++;
            ui.Frame.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tipType = TipType.ContinueBattle });
        },
    });

    /// <summary>
    /// These names are matched by the switch in the test. "frame closes the front window" has no
    /// case of its own and runs the default branch, as would any new name added here without a
    /// case.
    /// </summary>
    public static TheoryData<string> Closings => new() { "close button", "frame closes it by id", "frame closes the front window", "back key" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Each_way_of_closing_the_notice_brings_the_offer_after_it_once(string closing)
    {
        NoticeVC notice = OpenNotice();
        Assert.Equal(ViewConst.VIEW_NOTICEVIEW, ui.Current?.ScreenId);

        switch (closing)
        {
            case "close button":
                notice.OnCloseBtnClick();
                break;
            case "frame closes it by id":
                ui.Frame.CloseWindow(ViewConst.VIEW_NOTICEVIEW);
                break;
            case "back key":
                ui.Host.RunSeconds(1f);
                Valkora.App.BackKey.Back(ui.Frame);
                break;
            default:
                ui.Frame.CloseCurrentWindow();
                break;
        }

        // The extra second lets a late or repeated callback show up: a second run would make the
        // count 2.
        ui.Host.RunSeconds(1f);
        Assert.Equal(1, followed);
        Assert.Equal(ViewConst.VIEW_CONTINUEBATTLE, ui.Current?.ScreenId);

        // The offer closed, nothing follows the notice a second time.
        ui.Frame.CloseCurrentWindow();
        ui.Host.RunSeconds(1f);
        Assert.Equal(1, followed);
    }

    [Fact]
    public void A_notice_swept_away_with_every_window_leads_nowhere()
    {
        OpenNotice();

        // Unlike CloseCurrentWindow, this must drop the callback; otherwise the offer would open
        // over an emptied frame and Current would not be null.
        ui.Frame.CloseAllWindows(false);
        ui.Host.RunSeconds(1f);

        Assert.Equal(0, followed);
        Assert.Null(ui.Current);
    }
}
