using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;

namespace Valkora.Screens.Battle;

/// <summary>
/// The tip and confirm dialog "ContinueBattleView": the kind fixes the title, the body and whether cancel shows;
/// the buttons run the callbacks of the record. Confirm closes the dialog first, except for the two update kinds,
/// which stay open so that a compulsory update cannot be dismissed.
/// </summary>
public class ContinueBattleVC : AWindowController<ContinueBattleProperties>, IBackKeyTarget
{
    /// <summary>Platform numbers of the accounts a game account can be bound to.</summary>
    public enum BINDTYPE
    {
        Facebook = 6,
        Google = 8,
        Naver = 9,
        Twitter = 10,
        Line = 11,
        VK = 14,
        Apple = 16,
        GooglePlay = 17,
    }

    [SerializeField]
    protected UIButton? m_ConfirmBtn;

    [SerializeField]
    protected UIButton? m_CancelBtn;

    [SerializeField]
    protected Text? _hint;

    [SerializeField]
    protected Text? _hint_text;

    public ContinueBattleProperties Current => properties;

    /// <summary>The title shown.</summary>
    public string TitleShown => _hint?.Value ?? string.Empty;

    /// <summary>The body shown.</summary>
    public string Message => _hint_text?.Value ?? string.Empty;

    /// <summary>Whether the cancel button shows.</summary>
    public bool CancelShown => m_CancelBtn != null && m_CancelBtn.GameObject.ActiveSelf;

    protected override void OnPropertiesSet() => SetData(properties.tipType);

    /// <summary>Wires the buttons and fills the texts of the kind.</summary>
    public void SetData(TipType tipType)
    {
        m_ConfirmBtn.SetClick(OnConfirmBtnClick);

        m_CancelBtn?.onClick.RemoveAllListeners();
        m_CancelBtn?.GameObject.SetActive(true);
        TipTexts? texts = Texts(tipType, properties);
        if (texts is not { } t) return;
        if (_hint != null) _hint.Value = properties.tables.Localization(t.Title);
        if (_hint_text != null) _hint_text.Value = t.Body;
        if (t.Cancel is null)
        {
            m_CancelBtn?.GameObject.SetActive(false);
        }
        else if (t.Cancel == CancelKind.Close)
        {
            m_CancelBtn.SetClick(OnCloseBtnClick);
        }
        else
        {
            m_CancelBtn.SetClick(OnCancelBtnClick);
        }
    }

    /// <summary>The confirm button.</summary>
    public void Confirm() => OnConfirmBtnClick();

    /// <summary>The cancel button, as it is wired for the kind (nothing when it is hidden).</summary>
    public void Cancel()
    {
        if (m_CancelBtn != null && m_CancelBtn.GameObject.ActiveSelf) m_CancelBtn.onClick.Invoke(m_CancelBtn);
    }

    /// <summary>The back key dismisses only a question whose cancel just closes it; the others wait for an answer.</summary>
    public void OnAndroidBack()
    {
        if (CancelShown && Texts(properties.tipType, properties)?.Cancel == CancelKind.Close) OnCloseBtnClick();
    }

    public void OnConfirmBtnClick()
    {
        ContinueBattleProperties p = properties;
        if (p.tipType is not (TipType.CommonVersionUpdates or TipType.CompelVersionUpdates)) OnCloseBtnClick();
        p.ContinueBattle?.Invoke();
        if (p.QuitBattle is not null)
        {
            p.QuitBattle();
            StageController.Existing?.SetPause(false);
            Time.TimeScale = 1f;
        }

        p.BindAccount?.Invoke(true, p.BindType);
        if (p.tipType == TipType.PvpWebSocketConnectionClose) p.OnPvpWebSocketConnectionCloseOk?.Invoke();
    }

    public void OnCloseBtnClick()
    {
        if (UIRootFrame() is { } frame) frame.CloseWindow(ScreenId);
        else UI_Close();
        if (GameController.Instance is { } game) game.delayCheckGuide = false;
    }

    public void OnCancelBtnClick()
    {
        ContinueBattleProperties p = properties;
        OnCloseBtnClick();
        p.userData?.ClearBattlingStage(true);
        p.BindAccount?.Invoke(false, p.BindType);
        p.CancelBattle?.Invoke();
    }

    /// <summary>The platform name shown for a bind type.</summary>
    public static string GetBindType(int type) => type switch
    {
        (int)BINDTYPE.GooglePlay => "Google Play",
        (int)BINDTYPE.Google => "Google+",
        _ => Enum.IsDefined(typeof(BINDTYPE), type) ? ((BINDTYPE)type).ToString() : type.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>What the cancel button does for a kind.</summary>
    public enum CancelKind
    {
        Cancel = 0,
        Close = 1,
    }

    /// <summary>The title key, the body text and the cancel button (none: hidden) of a kind.</summary>
    public readonly record struct TipTexts(string Title, string Body, CancelKind? Cancel);

    /// <summary>The texts of a kind; none for a number that is no kind.</summary>
    public static TipTexts? Texts(TipType type, ContinueBattleProperties p)
    {
        ArgumentNullException.ThrowIfNull(p);
        string bind = GetBindType(p.BindType);
        DataManager tables = p.tables;
        return type switch
        {
            TipType.ContinueBattle => new TipTexts("hint", tables.Localization("hint_text"), CancelKind.Cancel),
            TipType.QuitBattle => new TipTexts("hint", tables.Localization("quitBattle"), CancelKind.Close),
            TipType.BindingAccount => new TipTexts("account_bind", Format(tables, "account_bind_confirm", bind), CancelKind.Cancel),
            TipType.RepeatLogin => new TipTexts("account_bind_error", Format(tables, "account_bind_conflict", bind), null),
            // A network failure says what it was: no answer, an HTTP error, or a refusal.
            TipType.NetWorkError => new TipTexts("account_bind_error", NetworkManager.Instance.LastFailure?.Describe() ?? tables.Localization("network_error"), null),
            TipType.CommonVersionUpdates => new TipTexts("system_update", Format(tables, "system_update_intro", Device.AppVersion, p.latestVersion ?? string.Empty), CancelKind.Cancel),
            TipType.CompelVersionUpdates => new TipTexts("system_update", Format(tables, "system_update_intro_extra", p.latestVersion ?? string.Empty), null),
            TipType.AdvertisError => new TipTexts("hint", tables.Localization("network_ad_error"), null),
            TipType.PvpWebSocketConnectionClose => new TipTexts("hint", tables.Localization("network_error"), null),
            TipType.QuitGame => new TipTexts("hint", tables.Localization("quit_game"), CancelKind.Close),
            _ => null,
        };
    }

    private static UIFrame? UIRootFrame() => AppMain.UI;

    private static string Format(DataManager tables, string key, params object[] args)
    {
        string format = tables.Localization(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A translation with broken placeholders still shows, unfilled.
            return format;
        }
    }
}
