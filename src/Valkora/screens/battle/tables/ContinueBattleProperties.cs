using Tamsel.UIFramework;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the tip and confirm dialog "ContinueBattleView"; every field is optional.</summary>
public sealed class ContinueBattleProperties : TablesWindowProperties
{
    public Action? ContinueBattle;
    public UserData? userData;
    public TipType tipType;
    public Func<bool>? QuitBattle;
    public Action<bool, int>? BindAccount;
    public int BindType;
    public Action? CancelBattle;
    public string? latestVersion;
    public Action? OnPvpWebSocketConnectionCloseOk;
}
