/*
 * Drives AppMain's static login methods and checks what they leave behind. The type lookups are
 * pure and need no set-up. The two callback tests first build a NetHarness through Harness(),
 * which refuses each request and sets the static account state, then feed in a platform or server
 * answer as text. Results are read from the recorded requests, from StoredSettings and from the
 * harness's network object, so the harness has to stay alive until the last assertion.
 */
using Valkora.App;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Tests.Net;

namespace Valkora.Tests.App;

/// <summary>The login's tables: open types, what a platform answer stores and sends, and the keys a server answer fills.</summary>
public sealed class LoginTableTests
{
    [Theory]
    [InlineData("facebook", 6)]
    [InlineData("apple", 16)]
    [InlineData("google", 17)]
    public void A_platform_type_and_its_open_type_map_both_ways(string type, int openType)
    {
        Assert.Equal(openType, AppMain.GetOpenTypeByStr(type));
        Assert.Equal(type, AppMain.GetOpenTypeStr(openType));
    }

    /// <summary>
    /// The match is case-sensitive: "Google" gives 0 while "google" gives 17. An empty type also
    /// gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("guest")]
    [InlineData("testGuest")]
    [InlineData("Google")]
    [InlineData("")]
    public void Any_other_type_is_open_type_0(string type) => Assert.Equal(0, AppMain.GetOpenTypeByStr(type));

    /// <summary>
    /// The two lookups are not inverses outside the three known pairs: "guest" maps to 0, and 0
    /// maps back to an empty string, not to "guest".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(18)]
    public void Any_other_open_type_has_no_name(int openType) => Assert.Equal(string.Empty, AppMain.GetOpenTypeStr(openType));

    private static NetHarness Harness()
    {
        // The responder below answers in place of a server, so the loopback address only has to be
        // well formed.
        var h = new NetHarness(new Uri("http://127.0.0.1:9/"), loadTables: false);
        h.Handler.Responder = _ => RecordingHandler.Json("""{"status":false,"message":"not now","data":{}}""");
        // The state is static and would otherwise carry over from whichever test ran before.
        AppMain.currentState = AppMain.ACCOUNTSTATE.LOGINSTATE;
        return h;
    }

    [Theory]
    // platform answer, path sent, the form field that carries the login and its value, "testGuest" stored
    [InlineData("testGuest|pilot-7", PROTOCOL.Visitor_Reg, "deviceId", "pilot-7", "pilot-7")]
    [InlineData("guest|guest-abc", PROTOCOL.Visitor_Reg, "deviceId", "guest-abc", null)]
    [InlineData("google|g-42|tok-9", PROTOCOL.Sns_Login, "openType", "17", null)]
    [InlineData("facebook|f-1|tok-2", PROTOCOL.Sns_Login, "openType", "6", null)]
    public void A_platform_answer_is_stored_and_turned_into_its_server_login(string answer, string path, string field, string value, string? testGuest)
    {
        using NetHarness h = Harness();

        AppMain.OnLoginCallBack(answer);

        // The request goes out while the host is pumped, not necessarily inside the callback, so
        // the test waits for it before reading the form.
        Assert.True(h.Pump(() => h.Handler.To(path).Count == 1), "no " + path);
        SentRequest sent = h.Handler.To(path)[0];
        Assert.Equal(value, sent.Form[field]);
        // "google|g-42|tok-9" splits into kind, id and token. Guest answers have two parts, so
        // fields[2] may be read only on the Sns_Login path.
        string[] fields = answer.Split('|');
        Assert.Equal((fields[0], fields[1]), (StoredSettings.GetString("isoldUser"), StoredSettings.GetString("oldUserOpenId")));
        // A null expectation means the key must be absent; HasKey tells that apart from a stored
        // empty string.
        Assert.Equal(testGuest, StoredSettings.HasKey("testGuest") ? StoredSettings.GetString("testGuest") : null);
        if (path == PROTOCOL.Sns_Login)
        {
            Assert.Equal((fields[1], fields[2]), (sent.Form["userOpenId"], sent.Form["access_token"]));
        }
    }

    [Theory]
    // isGuest, openType of the server answer, the key that keeps the user id besides "uid"
    [InlineData(1, 0, "guestuid")]
    [InlineData(0, 6, "facebookuid")]
    [InlineData(0, 16, "appleuid")]
    [InlineData(0, 17, "googleuid")]
    public void A_server_login_answer_keeps_the_user_id_under_uid_and_its_login_kinds_key(int isGuest, int openType, string key)
    {
        using NetHarness h = Harness();

        AppMain.LogInCallBack($$"""{"uid":"100007","isGuest":{{isGuest}},"openType":{{openType}}}""");

        Assert.Equal("100007", h.Net.userId);
        Assert.Equal(isGuest == 1, h.Net.isGuest);
        Assert.Equal("100007", StoredSettings.GetString("uid"));
        Assert.Equal("100007", StoredSettings.GetString(key));
        // The keys of the other login kinds must be missing altogether, not merely empty.
        string[] others = ["guestuid", "facebookuid", "appleuid", "googleuid"];
        Assert.All(others.Where(k => k != key), k => Assert.False(StoredSettings.HasKey(k), k));
    }
}
