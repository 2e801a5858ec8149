using Valkora.App;
using Valkora.Battle.World;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Pvp;

/// <summary>What the match client does to the battle and the screens; installed by the lobby, the only road into a race.</summary>
public sealed class PvpRaceHost : IRaceHost
{
    public static void Install() => PVPNetManager.raceHost ??= new PvpRaceHost();

    public void CloseRewardUI()
    {
        if (AppMain.UI is not { } frame) return;
        foreach (string id in (string[])["BattleRewardView", "BattleRewardSurpView"])
        {
            if (frame.IsScreenRegistered(id) && frame.IsPanelOpen(id)) frame.CloseWindow(id);
        }
    }

    public void PvpEndPause(Action then)
    {
        if (StageController.Existing is { } stage) stage.PvpEndPause(then);
        else then();
    }

    public void OpenEndWindow() => AppMain.OpenWindow(ViewConst.VIEW_PVPENDFIGHTVIEW, null);

    public void StartRaceDisplay() => BattleVC.m_IsPVPUpdate = true;

    public void EnterRaceBattle() => GameController.Instance?.PvpRaceEnter();

    public void CancelPendingStart() => GameController.Instance?.CancelDelayStartGame();

    public void ShowConnectionLost()
    {
        // A lost connection inside the start window must not still start the race.
        GameController.Instance?.CancelDelayStartGame();
        MessageBox.ShowPvpWebSocketConnectionClose(static () =>
        {
            PVPNetManager.GetInstance().Close();
            AppMain.UI?.CloseWindow(ViewConst.VIEW_PVPWAITVIEW);
            AppMain.UI?.CloseWindow(ViewConst.VIEW_PVPVIEW);
            ViewConst.ShowMainView(0);
            StageController.Existing?.PvpCloseEndUI();
        });
    }
}
