namespace Valkora.Screens.Battle;

/// <summary>Kinds of the tip and confirm dialog.</summary>
public enum TipType
{
    ContinueBattle = 0,
    QuitBattle = 1,
    BindingAccount = 2,
    RepeatLogin = 3,
    NetWorkError = 4,
    CommonVersionUpdates = 5,
    CompelVersionUpdates = 6,
    AdvertisError = 7,
    PvpWebSocketConnectionClose = 8,
    QuitGame = 9,
}
