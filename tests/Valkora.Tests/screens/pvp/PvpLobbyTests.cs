/*
 * Follows a tap on the lobby's match button through the ticket request to the opening of the match
 * socket. The constructor swaps the socket factory for one that counts its calls and subscribes to
 * AppMain.WindowOpened, so a test can see both connections and windows. The ticket callback is
 * replaced per test to choose success or failure.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.Screens.Pvp;
using Valkora.Tests.Modes;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Pvp;

/// <summary>The lobby's match button in the real window, with the ticket request and the socket stood in for.</summary>
public sealed class PvpLobbyTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly FakeMatchSocket socket = new();
    private readonly List<(string Id, WindowProperties? Props)> windows = [];
    private int opened;

    public PvpLobbyTests()
    {
        PVPNetManager.socketFactory = _ =>
        {
            opened++;
            return socket;
        };
        PVPNetManager.GetInstance().address = "ws://127.0.0.1:1/game-center/pvp/match/{0}";
        // Enough energy for a race, so the tap gets as far as asking for a ticket.
        ui.Records.EnergyCount = 30;
        AppMain.WindowOpened += OnOpened;
    }

    public void Dispose()
    {
        // The event is static, so the handler must be removed or it would outlive this test.
        AppMain.WindowOpened -= OnOpened;
        ui.Dispose();
    }

    private void OnOpened(string id, WindowProperties? props) => windows.Add((id, props));

    [Fact]
    public void A_failed_ticket_request_shows_the_lost_connection_tip_and_the_match_button_works_again()
    {
        var guns = new List<int>();
        ui.Records.GetUsedEquipMainGun(guns);
        // A precondition: a main gun has to be equipped before the tap is tried.
        Assert.NotEmpty(guns);
        PVPNetManager net = PVPNetManager.GetInstance();
        net.ticketRequest = (_, failed) => failed();
        var lobby = ui.Open<PVPVC>(ViewConst.VIEW_PVPVIEW, new WindowProperties());

        lobby.onFindMatchBtnClick();
        ui.Host.RunSeconds(0.5f);

        Assert.True(lobby.findMatchBtn!.Interactable);
        // A failed ticket must stop the attempt before any socket is created.
        Assert.Equal(0, opened);
        WindowProperties? props = Assert.Single(windows, w => w.Id == ViewConst.VIEW_CONTINUEBATTLE).Props;
        Assert.Equal(TipType.PvpWebSocketConnectionClose, Assert.IsType<ContinueBattleProperties>(props).tipType);
        // The tip's OK leaves the lobby where it is.
        Assert.IsType<ContinueBattleProperties>(props).OnPvpWebSocketConnectionCloseOk!();
        Assert.True(ui.Frame.IsPanelOpen(ViewConst.VIEW_PVPVIEW));

        net.ticketRequest = (done, _) => done("{\"ticket\":\"t1\"}");
        lobby.onFindMatchBtnClick();

        Assert.Equal(1, opened);
        // With a ticket in hand the socket opens once, and the button stays disabled while the
        // match is pending.
        Assert.False(lobby.findMatchBtn.Interactable);
    }
}
