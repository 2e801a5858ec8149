using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Common;

/// <summary>Parameters of the message window: a title and a text.</summary>
public sealed class InfoProperties : WindowProperties
{
    public string? tile;
    public string? message;
}

/// <summary>The message window "InfoView": a title, a text and a close button.</summary>
public class InfoVC : AWindowController<InfoProperties>
{
    [SerializeField] public Text? m_TileText;
    [SerializeField] public Text? m_MessageText;
    [SerializeField] public UIButton? m_CloseBtn;

    protected override void OnPropertiesSet()
    {
        m_TileText?.Value = properties.tile ?? string.Empty;
        m_MessageText?.Value = properties.message ?? string.Empty;
        m_CloseBtn?.onClick.RemoveAllListeners();
        m_CloseBtn.SetClick(OnCloseBtnClick);
    }

    public void OnCloseBtnClick() => AppMain.UI?.CloseWindow(ViewConst.VIEW_INFO);
}

/// <summary>Parameters of a confirm popup: its texts and what confirming or cancelling does (either may be empty).</summary>
public sealed class ConfirmationPopupProperties : WindowProperties
{
    public string Title;
    public string Message;
    public string ConfirmButtonText;
    public string CancelButtonText;
    public Action? CancelAction;
    public Action? ConfirmAction;

    public ConfirmationPopupProperties(string title, string message, string confirmButtonText = "Confirm", Action? confirmAction = null,
        string cancelButtonText = "Cancel", Action? cancelAction = null)
    {
        Title = title;
        Message = message;
        ConfirmButtonText = confirmButtonText;
        ConfirmAction = confirmAction;
        CancelButtonText = cancelButtonText;
        CancelAction = cancelAction;
    }

    // The window frame makes an empty record for a window opened without one.
    public ConfirmationPopupProperties()
        : this(string.Empty, string.Empty)
    {
    }
}

/// <summary>A confirm popup: closing comes first, then the chosen action runs. Its texts are its template's.</summary>
public class PopupVC : AWindowController<ConfirmationPopupProperties>
{
    protected override void OnPropertiesSet()
    {
    }

    public void UI_Confirm()
    {
        UI_Close();
        properties.ConfirmAction?.Invoke();
    }

    public void UI_Cancel()
    {
        UI_Close();
        properties.CancelAction?.Invoke();
    }
}
