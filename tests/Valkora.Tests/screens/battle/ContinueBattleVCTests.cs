/*
 * Opens the dialog in a BattleWindowFixture and reads back what it shows and runs. The callbacks
 * built by Record append a word to the shared calls list, so one joined string proves both which
 * callbacks ran and in what order. The theory takes a row of Kinds through confirm, then reopens
 * the window for cancel, clearing the list in between. Two further tests cover the saved battle
 * and the platform names. The test class is built anew per case, so calls starts empty.
 */
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The tip and confirm dialog: texts and cancel per kind, and what confirm and cancel run, in order.</summary>
public sealed class ContinueBattleVCTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly List<string> calls = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// BindAccount logs its arguments too, so "bind True 17" proves that the dialog passes the
    /// accept flag and BindType through.
    /// </summary>
    private ContinueBattleProperties Record(TipType type) => new()
    {
        tipType = type,
        ContinueBattle = () => calls.Add("continue"),
        QuitBattle = () =>
        {
            calls.Add("quit");
            return true;
        },
        BindAccount = (ok, bind) => calls.Add("bind " + ok + " " + bind),
        BindType = 17,
        CancelBattle = () => calls.Add("cancel"),
        latestVersion = "2.0",
        OnPvpWebSocketConnectionCloseOk = () => calls.Add("pvp"),
    };

    private static string Loc(string key) => Valkora.Core.DataManager.Instance.Localization(key);

    private const string Confirmed = "continue quit bind True 17";
    private const string Cancelled = "bind False 17 cancel";

    /// <summary>
    /// An empty last column means cancel runs no callback. That holds for QuitBattle although its
    /// cancel button is shown, and for the kinds that hide the button, where the test still calls
    /// Cancel directly.
    /// </summary>
    public static TheoryData<TipType, string, string, bool, string, string> Kinds => new()
    {
        // kind, title key, body key with its arguments ("$app" is the game's version), cancel shown, confirm calls, cancel calls
        { TipType.ContinueBattle, "hint", "hint_text", true, Confirmed, Cancelled },
        { TipType.QuitBattle, "hint", "quitBattle", true, Confirmed, "" },
        { TipType.BindingAccount, "account_bind", "account_bind_confirm|Google Play", true, Confirmed, Cancelled },
        { TipType.RepeatLogin, "account_bind_error", "account_bind_conflict|Google Play", false, Confirmed, "" },
        { TipType.NetWorkError, "account_bind_error", "network_error", false, Confirmed, "" },
        { TipType.CommonVersionUpdates, "system_update", "system_update_intro|$app|2.0", true, Confirmed, Cancelled },
        { TipType.CompelVersionUpdates, "system_update", "system_update_intro_extra|2.0", false, Confirmed, "" },
        { TipType.AdvertisError, "hint", "network_ad_error", false, Confirmed, "" },
        { TipType.PvpWebSocketConnectionClose, "hint", "network_error", false, Confirmed + " pvp", "" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_shows_its_texts_and_runs_the_callbacks_in_order(TipType kind, string title, string body, bool cancelShown, string onConfirm, string onCancel)
    {
        var dialog = ui.Open<ContinueBattleVC>(ViewConst.VIEW_CONTINUEBATTLE, Record(kind));
        string[] parts = body.Split('|');
        // "system_update_intro|$app|2.0" splits into the text key and two arguments, and "$app"
        // becomes the running version here, so the table need not change with it.
        object[] args = parts[1..].Select(a => (object)(a == "$app" ? Valkora.Engine.Device.AppVersion : a)).ToArray();
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc(parts[0]), args);

        // A text equal to its own key would let the comparisons below pass with a raw key on
        // screen.
        Assert.NotEqual(parts[0], Loc(parts[0]));
        Assert.Equal(Loc(title), dialog.TitleShown);
        Assert.Equal(expected, dialog.Message);
        Assert.DoesNotContain("{", dialog.Message, StringComparison.Ordinal);
        Assert.Equal(cancelShown, dialog.CancelShown);

        dialog.Confirm();
        Assert.Equal(onConfirm, string.Join(" ", calls));
        // The update kinds stay open, so a compulsory update cannot be dismissed.
        bool staysOpen = kind is TipType.CommonVersionUpdates or TipType.CompelVersionUpdates;
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(staysOpen, ReferenceEquals(ui.Current, dialog));

        // An update kind is still open after confirm, so it is closed by hand before the same view
        // is opened again.
        if (staysOpen) dialog.OnCloseBtnClick();
        calls.Clear();
        ui.Open<ContinueBattleVC>(ViewConst.VIEW_CONTINUEBATTLE, Record(kind));
        dialog.Cancel();
        Assert.Equal(onCancel, string.Join(" ", calls));
        ui.Host.RunSeconds(0.5f);
        if (cancelShown) Assert.False(ReferenceEquals(ui.Current, dialog));
    }

    [Fact]
    public void Cancel_forgets_the_saved_battle_when_offered_to_continue_it_but_not_when_quitting()
    {
        ui.Records.battlingPrstData.stageId = 10001;
        Assert.True(ui.Records.HasBattlingStage);

        // Quitting goes first because it must leave the saved stage in place; the continue case
        // then clears that same record.
        ui.Open<ContinueBattleVC>(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tipType = TipType.QuitBattle, userData = ui.Records }).Cancel();
        Assert.True(ui.Records.HasBattlingStage);

        ui.Open<ContinueBattleVC>(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tipType = TipType.ContinueBattle, userData = ui.Records }).Cancel();
        Assert.False(ui.Records.HasBattlingStage);
    }

    /// <summary>
    /// The last row has a type without a platform name, which falls back to the number as text.
    /// </summary>
    [Theory]
    [InlineData(17, "Google Play")]
    [InlineData(8, "Google+")]
    [InlineData(16, "Apple")]
    [InlineData(6, "Facebook")]
    [InlineData(0, "0")]
    public void A_bind_type_shows_as_its_platform_name(int type, string name) => Assert.Equal(name, ContinueBattleVC.GetBindType(type));
}
