using Valkora.UI.Frame;
using Xunit.Sdk;

namespace Valkora.Tests.Harness;

/// <summary>The harness itself: a tap reaches only what a player's finger could, and the picture is what is drawn.</summary>
public sealed class ScreenHarnessTests
{
    [Fact]
    public async Task A_control_under_a_window_is_not_tapped_and_the_picture_holds_only_what_is_drawn()
    {
        await using var game = await ScreenHarness.StartAsync();
        game.WaitForStill(ViewConst.VIEW_PRIVACYPOLICY, () => game.Top == ViewConst.VIEW_PRIVACYPOLICY, "the privacy window");

        // The start screen's guest button lies under the privacy window: the tap is refused, nothing is sent.
        Assert.Throws<FailException>(() => game.Click("StartView/GuestBtn", seconds: 1));
        Assert.Equal(ViewConst.VIEW_PRIVACYPOLICY, game.Top);
        Assert.False(game.Logged("Visitor"), "a login was sent");

        UiPicture shown = game.Picture;
        Assert.Contains("Agree", shown.TextsUnder("PrivacyPolicyView/ConfirmBtn"));
        var agree = ScreenHarness.CentreOf(ScreenHarness.Require("PrivacyPolicyView/ConfirmBtn"));
        Assert.NotEmpty(shown.SpritesAt(agree.X, agree.Y));
        // An inactive object is not drawn, though it is in the tree.
        Assert.False(shown.Showing("PrivacyPolicyView/Missing"));

        game.Click("PrivacyPolicyView/ConfirmBtn");
        game.WaitForStill(ViewConst.VIEW_START, () => game.Top == ViewConst.VIEW_START, "the start screen");
        Assert.False(game.Picture.Showing(ViewConst.VIEW_PRIVACYPOLICY), "the closed privacy window is still drawn");
        Assert.Contains("Guest", game.Picture.TextsUnder("StartView/GuestBtn"));
    }
}
