/*
 * Hands JSON answers to AppMain.OnVersionAnswer and collects the windows AppMain opens in reply
 * through its WindowOpened event. The opened window and its properties show which way the answer
 * was taken: the update dialog or the login's first window.
 */
using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>The version answer at start-up: flag 1 offers an update, any other non-zero flag demands one, 0 goes on to the login.</summary>
public sealed class VersionCheckTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly List<(string Id, Tamsel.UIFramework.WindowProperties? Properties)> windows = new();

    /// <summary>
    /// Field initializers run before this body, so the battle window fixture is already in place
    /// when the listener is added.
    /// </summary>
    public VersionCheckTests() => AppMain.WindowOpened += (id, p) => windows.Add((id, p));

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData("{\"updateFlag\":1,\"latestVersion\":\"2.0\"}", TipType.CommonVersionUpdates)]
    [InlineData("{\"updateFlag\":2,\"latestVersion\":\"2.0\"}", TipType.CompelVersionUpdates)]
    [InlineData("{\"updateFlag\":7,\"latestVersion\":\"2.0\"}", TipType.CompelVersionUpdates)]
    public void A_non_zero_flag_opens_the_update_dialog_of_its_kind(string answer, TipType kind)
    {
        AppMain.OnVersionAnswer(answer);

        // A single window also shows that the login did not go on behind the dialog.
        var (id, properties) = Assert.Single(windows);
        Assert.Equal(ViewConst.VIEW_CONTINUEBATTLE, id);
        var dialog = Assert.IsType<ContinueBattleProperties>(properties);
        Assert.Equal((kind, "2.0"), (dialog.tipType, dialog.latestVersion));
    }

    /// <summary>
    /// A flag sent as the string "1" and a missing flag are both taken like 0: neither stops the
    /// player at the dialog.
    /// </summary>
    [Theory]
    [InlineData("{\"updateFlag\":0}")]
    [InlineData("{\"updateFlag\":\"1\"}")]
    [InlineData("{}")]
    public void Without_a_non_zero_whole_flag_the_login_goes_on(string answer)
    {
        // A device that never logged in: the login starts with the privacy window.
        StoredSettings.DeleteKey("isoldUser");
        // With both keys gone no earlier login is found, so the window opened is the same whatever
        // was stored before.
        StoredSettings.DeleteKey(Valkora.PlayerData.UserData.PREFS_KEY_CORE);

        AppMain.OnVersionAnswer(answer);

        Assert.Equal([ViewConst.VIEW_PRIVACYPOLICY], windows.Select(w => w.Id));
    }
}
