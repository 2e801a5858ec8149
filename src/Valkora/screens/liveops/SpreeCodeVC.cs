using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the gift-code window; it has none of its own.</summary>
public sealed class SpreeCodeProperties : WindowProperties
{
}

/// <summary>
/// The gift-code window "SpreeCodeView": the typed code is redeemed at the game server. An accepted code empties
/// the input and closes the window before the goods are shown; a refused one leaves the code for a correction.
/// </summary>
public class SpreeCodeVC : AWindowController<SpreeCodeProperties>
{
    [SerializeField]
    protected InputField? inputField;

    [SerializeField]
    protected UIButton? cancelBtn;

    [SerializeField]
    protected UIButton? confirmBtn;

    protected override void OnPropertiesSet()
    {
        cancelBtn.SetClick(CancelBtnClick);
        confirmBtn.SetClick(ConfirmBtnClick);
    }

    public void CancelBtnClick()
    {
        ClearInputFieldTxt();
        UI_Close();
    }

    public void ClearInputFieldTxt()
    {
        if (inputField != null) inputField.Text = string.Empty;
    }

    public void ConfirmBtnClick() => GameController.Instance?.OnDrawSpreeCode(inputField?.Text, CancelBtnClick);
}
