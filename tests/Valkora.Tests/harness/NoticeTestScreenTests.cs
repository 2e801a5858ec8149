using Valkora.App;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Screens.Liveops;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The announcement test window on the home of a developer build: the typed version, language and platform go to
/// the server; an answer with an announcement is stored and shown, any other answer only tips.
/// </summary>
public sealed class NoticeTestScreenTests
{
    private const string Window = ViewConst.VIEW_NOTICETESTVIEW;
    private const string SecondProduct = "26053960307136220357063109536027";

    private static async Task<ScreenHarness> OpenAsync(ServerFixture server)
    {
        var game = await ScreenHarness.StartAsync(server: server);
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        Roads.PastNotices(game);
        Valkora.Tests.DevTools.DeveloperBuildScope.Set(true);
        SettingVC.OnOpenTestNotice();
        game.WaitForStill(Window, () => game.Top == Window, "the announcement test window");
        return game;
    }

    private static void Ask(ScreenHarness game, string version, string platform, string language)
    {
        ScreenHarness.Require("NoticeTestView/Box/Version").GetComponent<InputField>()!.Text = version;
        ScreenHarness.Require("NoticeTestView/Box/Platform").GetComponent<InputField>()!.Text = platform;
        ScreenHarness.Require("NoticeTestView/Box/Language").GetComponent<InputField>()!.Text = language;
        game.Click("NoticeTestView/Box/ConfirmBtn");
        game.Settle();
        game.Step();
    }

    private static int Sent(ScreenHarness game) =>
        game.Log.Entries.Count(e => e.Text.Contains("sendData==", StringComparison.Ordinal) && e.Text.Contains(PROTOCOL.User_GetNotice, StringComparison.Ordinal));

    // Platform 1 asks for the second product, any other platform for the game's own; a server that does not serve
    // the asked product refuses, so nothing is stored or shown.
    [Theory]
    [InlineData("0", false, true)]
    [InlineData("1", true, true)]
    [InlineData("1", false, false)]
    [InlineData("2", false, true)]
    public async Task An_answer_with_an_announcement_is_stored_and_shown_in_the_announcement_window(string platform, bool serverHasSecond, bool shown)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var game = await OpenAsync(server);
        server.Server.Options.ExtraProductCodes = serverHasSecond ? [SecondProduct] : ["00000000000000000000000000000000"];
        server.Server.Options.NoticeText = "Test notice 7";

        Ask(game, "2.3.4", platform, "1");

        Assert.True(game.Logged("m_VesionInput.text=2.3.4"));
        if (!shown)
        {
            Assert.False(StoredSettings.HasKey("notice"));
            Assert.Equal(Window, game.Top);
            return;
        }

        game.WaitForStill(ViewConst.VIEW_NOTICEVIEW, () => game.Top == ViewConst.VIEW_NOTICEVIEW, "the announcement window");
        Assert.Equal("Test notice 7", NoticeVC.ReadNotice(StoredSettings.GetString("notice")));
        Assert.Equal("Test notice 7", ScreenHarness.Require("NoticeView").GetComponent<NoticeVC>()!.Shown);
    }

    [Fact]
    public async Task No_announcement_a_server_failure_or_a_bad_number_only_tip()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var game = await OpenAsync(server);
        // The login stored the server's announcement.
        Assert.True(StoredSettings.HasKey("notice"));
        Assert.Equal(["Announcement test", "version", "1.0.0", "platform", "0", "language", "0", "Close", "Fetch"],
            game.Picture.TextsUnder("NoticeTestView/Box"));

        // Not whole numbers: nothing is sent and the stored announcement stays.
        int sent = Sent(game);
        foreach ((string platform, string language) in new[] { ("x", "0"), ("0", "1.5"), ("", "0") })
        {
            Ask(game, "1.0.0", platform, language);
            Assert.Equal(NoticeTestVC.NotANumberTip, GameController.LastTip);
            Assert.True(StoredSettings.HasKey("notice"));
        }

        Assert.Equal(sent, Sent(game));

        // A busy server tips so and the cache stays deleted.
        server.Server.Options.ForcedErrorCodes[PROTOCOL.User_GetNotice] = (int)ServerErrorCode.SystemOccupied;
        Ask(game, "1.0.0", "0", "0");
        Assert.Equal(sent + 1, Sent(game));
        Assert.Equal("system_occupied", GameController.LastTip);
        Assert.False(StoredSettings.HasKey("notice"));
        server.Server.Options.ForcedErrorCodes.Clear();

        // An answer without an announcement tips and stores nothing.
        server.Server.Options.NoticeText = "";
        Ask(game, "1.0.0", "0", "0");
        Assert.Equal(NoticeTestVC.NoNoticeTip, GameController.LastTip);
        Assert.False(StoredSettings.HasKey("notice"));
        Assert.Equal(Window, game.Top);

        game.Click("NoticeTestView/Box/CloseBtn");
        game.WaitUntil(() => game.Top != Window, "the announcement test window closed");
    }
}
