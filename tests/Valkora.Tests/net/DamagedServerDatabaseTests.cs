/*
 * Runs a real in-process game server on a database file, with a headless client logging in against
 * it, and spoils that file between two server starts. Client sessions that share one settings file
 * stand for the same device, and a different settings file stands for another device. A session
 * logs in, then settles so that queued saves have gone out, and only then is the outcome checked
 * or the server stopped. The takeover rule is also checked alone, with canned answers in place of
 * a server.
 */
using Valkora.App;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Server;

namespace Valkora.Tests.Net;

/// <summary>A damaged server database keeps no player out: the server starts afresh and the login merge sends the device's copies back.</summary>
public sealed class DamagedServerDatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and no
    /// database or settings carry over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-damaged-client-" + Guid.NewGuid().ToString("N"));

    public DamagedServerDatabaseTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing a test that has
        // passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which tests read from BaseAddress. The database
    /// path is constant within a test, so a later start reopens the file the previous one left.
    /// </summary>
    private Task<GameServerHost> StartServer() => GameServerHost.StartAsync(new GameServerOptions
    {
        Port = 0,
        DatabasePath = Path.Combine(_folder, "server.db"),
        ConsoleLogging = false,
    });

    private static UserData Login(NetHarness h, string account = "guest|guest-damaged")
    {
        AppMain.currentState = AppMain.ACCOUNTSTATE.LOGINSTATE;
        AppMain.OnLoginCallBack(account);
        // A login is several answers of a real server: a busy machine gets more than the default wait.
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }, gameSeconds: 30), "the load did not finish");
        return AppMain.userData!;
    }

    /// <summary>Other players' accounts, made ahead of ours so that ours is not the first id.</summary>
    private static async Task RegisterOthers(Uri server, int count)
    {
        // Default options supply the same app id, product code and sign suffix as the server,
        // because StartServer leaves those untouched.
        var defaults = new GameServerOptions();
        using var http = new HttpClient { BaseAddress = server };
        for (int i = 0; i < count; i++)
        {
            var form = new SortedDictionary<string, string>(StringComparer.Ordinal)
            {
                ["deviceId"] = "someone-else-" + i,
                ["openId"] = defaults.AppId,
                ["productCode"] = defaults.ProductCode,
            };
            // The signature covers the pairs in ordinal key order (deviceId, openId, productCode)
            // plus the suffix. It is added to the form only afterwards, so it never signs itself.
            string rendered = string.Join("&", form.Select(p => p.Key + "=" + p.Value)) + defaults.SignSuffix;
#pragma warning disable CA5351
            form["sign"] = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(rendered)));
#pragma warning restore CA5351
            using var content = new FormUrlEncodedContent(form);
            using HttpResponseMessage answer = await http.PostAsync(PROTOCOL.Visitor_Reg, content);
            // A refused registration fails here, at its cause, rather than later as an unexpected
            // player id.
            Assert.Contains("\"status\":true", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Needs the server stopped first, so the file is released and complete. The fixed seed gives
    /// the same bytes on every run. "bad-header" spoils only the first 100 bytes and keeps the
    /// rest, while "truncated" keeps the first half.
    /// </summary>
    private static void Damage(string db, string damage)
    {
        byte[] bytes = File.ReadAllBytes(db);
        switch (damage)
        {
            case "random-bytes": new Random(3).NextBytes(bytes); break;
            case "bad-header": new Random(3).NextBytes(bytes.AsSpan(0, 100)); break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
        }

        File.WriteAllBytes(db, bytes);
    }

    /// <summary>
    /// Ids count up from 100001, so three earlier accounts make ours 100004. The fresh database has
    /// no others, so ours becomes 100001 and the device's copies must move to a new id. In the
    /// first row both ids are equal. The last row covers settings that hold no login key.
    /// </summary>
    [Theory]
    [InlineData("random-bytes", 0, "100001", "100001", false)]
    [InlineData("bad-header", 3, "100004", "100001", false)]
    [InlineData("truncated", 3, "100004", "100001", false)]
    [InlineData("truncated", 2, "100003", "100001", true)]
    public async Task After_the_server_database_is_damaged_the_player_keeps_their_progress_and_the_server_gets_it_back(
        string damage, int othersFirst, string idBefore, string idAfter, bool installedBeforeTheLoginKey)
    {
        string settings = Path.Combine(_folder, "settings.db");
        await using (GameServerHost server = await StartServer())
        {
            await RegisterOthers(server.BaseAddress, othersFirst);
            using var h = new NetHarness(server.BaseAddress, settings);
            UserData records = Login(h);
            h.Settle();
            Assert.Equal(idBefore, h.Net.userId);
            records.corePrstData.Activity_Reward = 73;
            records.corePrstData.currLevel = 4;
            records.SaveCoreData();
            // The save is held back for about two seconds, so it must go out before this block
            // stops the server.
            h.Settle();
            if (installedBeforeTheLoginKey)
            {
                // Done while the harness is alive, since its settings store is the current one,
                // and after settling, when the login's own work is over.
                StoredSettings.DeleteKey(DeviceAccount.UidLoginKey);
            }
        }

        Damage(Path.Combine(_folder, "server.db"), damage);

        await using (GameServerHost server = await StartServer())
        {
            // Proves the start noticed the damage and set the old file aside. The id alone could
            // not show this in the row where it stays 100001.
            Assert.Single(Directory.GetFiles(_folder, "server.db.damaged-*"));
            using var h = new NetHarness(server.BaseAddress, settings);
            UserData records = Login(h);
            h.Settle();

            Assert.Equal(idAfter, h.Net.userId);
            Assert.False(records.IsNewUser);
            Assert.Equal((73, 4), (records.corePrstData.Activity_Reward, records.corePrstData.currLevel));
            // The id inside the record must follow the new account too, for example from 100004 to
            // 100001.
            Assert.Equal(idAfter, records.corePrstData.userID);
            // This harness has a new handler, so a matching save was sent after the damage.
            Assert.Contains(h.Handler.To(PROTOCOL.User_SaveData), s => s.Form["dataType"] == "core" && s.Form["userId"] == idAfter);
        }

        // A third start finds the server holding the player's copies again, under the id it gave.
        await using (GameServerHost server = await StartServer())
        {
            // An empty settings file has no local copies to merge, so 73 and 4 can only come from
            // the server.
            using var h = new NetHarness(server.BaseAddress, Path.Combine(_folder, "other-device.db"));
            UserData records = Login(h);
            Assert.Equal(idAfter, h.Net.userId);
            Assert.Equal((73, 4), (records.corePrstData.Activity_Reward, records.corePrstData.currLevel));
        }
    }

    /// <summary>
    /// The server holds nothing for the new id here either, but the login text differs from the one
    /// last used on this device, so the first player's 73 must stay out.
    /// </summary>
    [Fact]
    public async Task Another_login_on_the_same_device_starts_its_own_new_account_and_takes_nothing_over()
    {
        string settings = Path.Combine(_folder, "settings.db");
        await using GameServerHost server = await StartServer();
        using (var h = new NetHarness(server.BaseAddress, settings))
        {
            UserData records = Login(h);
            h.Settle();
            records.corePrstData.Activity_Reward = 73;
            records.SaveCoreData();
            h.Settle();
        }

        using (var h = new NetHarness(server.BaseAddress, settings))
        {
            UserData records = Login(h, "testGuest|pilot-two");
            h.Settle();

            Assert.Equal("100002", h.Net.userId);
            Assert.True(records.IsNewUser);
            Assert.NotEqual(73, records.corePrstData.Activity_Reward);
        }
    }
    /// <summary>
    /// With nothing on the server, the local copy wins: level 4, reward 73. Otherwise the server's
    /// record wins with level 7, although its versionData 5 is below the local 9, and the reward is
    /// 0 because that record has none.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 73)]
    [InlineData(true, 7, 0)]
    public void The_last_ids_copies_are_taken_over_only_when_the_server_holds_nothing_for_the_new_id(bool serverHolds, int level, int reward)
    {
        using var h = new NetHarness(new Uri("http://127.0.0.1:9/"));
        StoredSettings.SetString("uid", "100004");
        StoredSettings.SetString(DeviceAccount.UidLoginKey, "guest|guest-damaged");
        StoredSettings.SetString("100004core", AES.aesEncrypt("""{"versionData":9,"userID":"100004","isNewUser":0,"currLevel":4,"Activity_Reward":73}"""));
        string serverCore = Base64ThreeTimes("""{"versionData":5,"userID":"100001","isNewUser":0,"currLevel":7}""");
        // Every path gets an answer, so no request reaches the base address.
        h.Handler.Responder = sent => RecordingHandler.Json(sent.Path switch
        {
            PROTOCOL.Visitor_Reg => """{"status":true,"message":"success","data":{"uid":"100001","isGuest":1,"openType":0}}""",
            "game-center/userGetInfo" => """{"status":true,"message":"success","data":{"userId":100001,"nickname":"Ace","head":"1"}}""",
            PROTOCOL.User_GetData => serverHolds
                ? "{\"status\":true,\"message\":\"success\",\"data\":{\"core\":\"" + serverCore + "\"}}"
                : """{"status":true,"message":"success","data":{}}""",
            _ => """{"status":true,"message":"success","data":{}}""",
        });

        UserData records = Login(h);

        Assert.Equal("100001", h.Net.userId);
        Assert.Equal((level, reward), (records.corePrstData.currLevel, records.corePrstData.Activity_Reward));
        // A takeover must also store the record under the new id. A missing key gives null, which
        // compares as false and so fits the case where the server holds data.
        string? local = StoredSettings.HasKey("100001core") ? RecordText.DecodeLocal(StoredSettings.GetString("100001core")) : null;
        Assert.Equal(!serverHolds, local?.Contains("\"Activity_Reward\":73", StringComparison.Ordinal) == true);
    }

    /// <summary>
    /// Matches the form in which the client expects record text from the server; each pass encodes
    /// the previous pass's output.
    /// </summary>
    private static string Base64ThreeTimes(string text)
    {
        for (int i = 0; i < 3; i++)
        {
            text = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));
        }

        return text;
    }
}
