/*
 * Pins how ViewMessages.ClickMessage turns a button's name into the message its click sends.
 */
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class ClickNameTests
{
    /// <summary>
    /// "btn" goes in whatever case and place, with an underscore after it; one before it stays, so
    /// "buy_btn" gives "Buy_".
    /// </summary>
    [Theory]
    [InlineData("Btn_Close", "OnBtnCloseClick")]
    [InlineData("btn_close", "OnBtnCloseClick")]
    [InlineData("BtnClose", "OnBtnCloseClick")]
    [InlineData("closeBtn", "OnBtnCloseClick")]
    [InlineData("BTN_ok", "OnBtnOkClick")]
    [InlineData("btnOK", "OnBtnOKClick")]
    [InlineData("buy_btn", "OnBtnBuy_Click")]
    [InlineData("ok", "OnBtnOkClick")]
    [InlineData("Bt", "OnBtnBtClick")]
    [InlineData("btnbtnGo", "OnBtnGoClick")]
    public void An_action_button_sends_OnBtn_its_name_without_the_btn_parts_Click(string buttonName, string message)
        => Assert.Equal(message, ViewMessages.ClickMessage(buttonName));
}
