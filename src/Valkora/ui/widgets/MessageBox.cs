using Valkora.App;
using Valkora.Screens.Battle;

namespace Valkora.UI.Widgets;

/// <summary>Shared dialogs.</summary>
public static class MessageBox
{
    public const string VIEW_CONTINUEBATTLE = "ContinueBattleView";

    /// <summary>The notice that a player-versus-player match lost its connection; the callback runs on OK.</summary>
    public static void ShowPvpWebSocketConnectionClose(Action callback)
    {
        var properties = new ContinueBattleProperties
        {
            tipType = TipType.PvpWebSocketConnectionClose,
            OnPvpWebSocketConnectionCloseOk = callback,
        };
        AppMain.OpenWindow(VIEW_CONTINUEBATTLE, properties);
    }
}
