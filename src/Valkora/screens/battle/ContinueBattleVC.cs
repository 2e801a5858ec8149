using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;

namespace Valkora.Screens.Battle;

/// <summary>
/// The tip and confirm dialog "ContinueBattleView": a title and a message chosen by the tip type, a confirm and
/// a cancel button. Confirm runs the action of the kind (continue, retry, bind, quit the account), cancel the
/// other one; both close the dialog first.
/// </summary>
public class ContinueBattleVC : AWindowController<ContinueBattleProperties>
{
    [SerializeField]
    protected Text? titleText;

    [SerializeField]
    protected Text? messageText;

    [SerializeField]
    protected UIButton? confirmButton;

    [SerializeField]
    protected UIButton? cancelButton;

    [SerializeField]
    protected Text? confirmLabel;

    public ContinueBattleProperties Current => properties;

    /// <summary>The message shown.</summary>
    public string Message { get; private set; } = string.Empty;

    protected override void AddListeners()
    {
        confirmButton?.onClick.AddListener(_ => Confirm());
        cancelButton?.onClick.AddListener(_ => Cancel());
    }

    protected override void OnPropertiesSet()
    {
        (string title, string message, string confirm) = Texts(properties.tipType);
        if (titleText != null) titleText.Value = Loc(title);
        Message = properties.latestVersion is { Length: > 0 } version && properties.tipType is TipType.CommonVersionUpdates or TipType.CompelVersionUpdates
            ? Loc(message) + " " + version
            : Loc(message);
        // A network failure says what it was: no answer, an HTTP error, or a refusal.
        if (properties.tipType == TipType.NetWorkError && NetworkManager.Instance.LastFailure is { } failure)
        {
            Message = failure.Describe();
        }

        if (messageText != null) messageText.Value = Message;

        if (confirmLabel != null) confirmLabel.Value = Loc(confirm);
        // A forced update and the notices have nothing to cancel.
        cancelButton?.GameObject.SetActive(properties.tipType is not (TipType.CompelVersionUpdates or TipType.RepeatLogin or TipType.PvpWebSocketConnectionClose));
    }

    /// <summary>The confirm button.</summary>
    public void Confirm()
    {
        ContinueBattleProperties p = properties;
        UI_Close();
        switch (p.tipType)
        {
            case TipType.BindingAccount:
                p.BindAccount?.Invoke(true, p.BindType);
                break;
            case TipType.RepeatLogin:
            case TipType.QuitBattle:
                p.QuitBattle?.Invoke();
                break;
            case TipType.PvpWebSocketConnectionClose:
                p.OnPvpWebSocketConnectionCloseOk?.Invoke();
                break;
            default:
                p.ContinueBattle?.Invoke();
                break;
        }
    }

    /// <summary>The cancel button.</summary>
    public void Cancel()
    {
        ContinueBattleProperties p = properties;
        UI_Close();
        if (p.tipType == TipType.BindingAccount) p.BindAccount?.Invoke(false, p.BindType);
        else p.CancelBattle?.Invoke();
    }

    private static (string Title, string Message, string Confirm) Texts(TipType type) => type switch
    {
        TipType.ContinueBattle => ("tip_continue_title", "tip_continue_message", "tip_continue"),
        TipType.QuitBattle => ("tip_quit_title", "tip_quit_message", "tip_quit"),
        TipType.BindingAccount => ("tip_bind_title", "tip_bind_message", "tip_bind"),
        TipType.RepeatLogin => ("tip_repeat_login_title", "tip_repeat_login_message", "tip_ok"),
        TipType.NetWorkError => ("tip_network_title", "tip_network_message", "tip_retry"),
        TipType.CommonVersionUpdates or TipType.CompelVersionUpdates => ("tip_update_title", "tip_update_message", "tip_update"),
        _ => ("tip_notice_title", "tip_notice_message", "tip_ok"),
    };

    private static string Loc(string key) => DataManager.Instance.Localization(key);
}
