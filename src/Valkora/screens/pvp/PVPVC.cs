/*
 * Runs the race lobby from the match button to the wait screen. A press checks for a main gun and
 * enough energy, then connects; the open event sends AddUser, and the ADD_USER message opens the
 * wait window and asks for a match. A CANCEL_MATCH message or a failed connection enables the
 * button again. The two event handlers stay registered until UI_Close, which also closes the
 * connection and returns to the level screen.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Pvp;

/// <summary>The race lobby "PVPView": the match button opens the connection, the server's confirmation opens the wait screen.</summary>
public class PVPVC : AWindowController
{
    public UIButton? closeBtn;
    public UIButton? findMatchBtn;
    public UIButton? rankBtn;

    private readonly Action m_onOpen;
    private readonly Action<string> m_onReceived;

    public PVPVC()
    {
        m_onOpen = OnWebSocketOpen;
        m_onReceived = OnWebSocketReceived;
    }

    protected override void OnPropertiesSet()
    {
        PvpRaceHost.Install();
        // Removing before adding keeps a single registration when the properties are set again
        // without a close; a double one would send AddUser twice for one open event.
        EventManager.Remove(PVPNetManager.EventOpen, m_onOpen);
        EventManager.Add(PVPNetManager.EventOpen, m_onOpen);
        EventManager.Remove(PVPNetManager.EventReceived, m_onReceived);
        EventManager.Add(PVPNetManager.EventReceived, m_onReceived);
        UIButtonClick.SetClick(closeBtn, OnCloseBtnClick);
        UIButtonClick.SetClick(findMatchBtn, onFindMatchBtnClick);
        UIButtonClick.SetClick(rankBtn, OnRankBtnClick);
        // While a connection is open the button stays disabled, so a press cannot start a second
        // one.
        if (findMatchBtn != null) findMatchBtn.Interactable = !PVPNetManager.GetInstance().IsWebSocketOpen;
        if (rankBtn != null) rankBtn.Interactable = true;
    }

    public void onFindMatchBtnClick()
    {
        UserData? records = DataManager.ins?.userData;
        var guns = new List<int>();
        records?.GetUsedEquipMainGun(guns);
        // Missing player records also leave this list empty, so they end here with the gun tip.
        if (guns.Count == 0)
        {
            GameController.ShowTipsText(PvpTexts.L10n("maingun_not_equipped"));
            return;
        }

        if (records is null || !records.CheckItem([new ItemBundle((int)ItemType.Energy, GameController.PvpEnergyCost)]))
        {
            GameController.ShowTipsText("Energy_insufficient");
            return;
        }

        // Disabled before Connect, not after it, so that a failure reported during the call could
        // still enable the button again.
        if (findMatchBtn != null) findMatchBtn.Interactable = false;
        PVPNetManager.GetInstance().Connect(OnConnectFailed);
    }

    /// <summary>No connection could be opened: the lost-connection tip, and the lobby stays so that the player can retry.</summary>
    public void OnConnectFailed()
    {
        if (findMatchBtn != null) findMatchBtn.Interactable = true;
        MessageBox.ShowPvpWebSocketConnectionClose(static () => { });
    }

    public void OnWebSocketOpen() => PVPNetManager.GetInstance().AddUser();

    public void OnWebSocketReceived(string type)
    {
        if (type == MsgType.ADD_USER)
        {
            MathUser();
        }
        else if (type == MsgType.CANCEL_MATCH)
        {
            // The pending start is cancelled before the connection goes, so no race begins for a
            // match that was called off.
            GameController.Instance?.CancelDelayStartGame();
            PVPNetManager.GetInstance().Close();
            if (findMatchBtn != null) findMatchBtn.Interactable = true;
        }
    }

    public void MathUser()
    {
        // The window opens before the request because its listener is the one that handles the
        // MATCH_USER answer.
        AppMain.OpenWindow(ViewConst.VIEW_PVPWAITVIEW, null);
        PVPNetManager.GetInstance().MatchUser();
    }

    public void OnRankBtnClick()
    {
        if (rankBtn != null) rankBtn.Interactable = false;
        // The window opens from the answer's callback, since its rows come from the last ranking
        // answer.
        NetworkManager.Instance.getPvpRankingList.SendMessage(new GetPvpRankingListData(), _ => OpenRanking());
    }

    /// <summary>The ranking window, unless it is already open.</summary>
    public static void OpenRanking()
    {
        if (AppMain.UI is { } frame && frame.IsScreenRegistered(ViewConst.VIEW_PVPRANKVIEW) && frame.IsPanelOpen(ViewConst.VIEW_PVPRANKVIEW)) return;
        AppMain.OpenWindow(ViewConst.VIEW_PVPRANKVIEW, null);
    }

    public void OnCloseBtnClick() => UI_Close();

    public override void UI_Close()
    {
        base.UI_Close();
        GameController.Instance?.CancelDelayStartGame();
        PVPNetManager.GetInstance().Close();
        EventManager.Remove(PVPNetManager.EventOpen, m_onOpen);
        EventManager.Remove(PVPNetManager.EventReceived, m_onReceived);
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
    }
}
