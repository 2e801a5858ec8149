/*
 * Checks how player records are saved and read back over HTTP: text and version, which save wins,
 * what is refused, and what outlives a host. Each test registers a guest first, because the later
 * calls need the uid together with the device id it was registered with. Records are then read
 * through game-center/userGetData, where each one is a member named after the record, its JSON
 * wrapped in three layers of Base64.
 */
namespace Valkora.Server.Tests;

public sealed class RecordTests : ServerTestBase
{
    [Theory]
    [InlineData("core", """{"isNewUser":0,"currLevel":3,"versionData":7,"userID":"100001"}""", 7)]
    [InlineData("usersetting", """{"musicOn":true,"soundOn":false,"shakeOn":true,"versionData":2,"userID":"x"}""", 2)]
    [InlineData("extends1", """{"ver":12,"userID":"100001","cells":[{"id":1}]}""", 12)]
    public async Task Saved_record_comes_back_with_the_same_text_and_version(string name, string json, long version)
    {
        var uid = await RegisterGuestAsync("guest-r");

        var save = await SaveAsync(uid, "guest-r", name, json);
        Assert.True(save.Status, save.Message);

        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-r");
        Assert.True(get.Status, get.Message);
        var text = DecodeThreeTimes(get.Data.GetProperty(name).GetString()!);
        // Compares the raw text, so a server that parsed the record and wrote it out again with
        // other spacing or member order would fail here.
        Assert.Equal(json, text);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // The extends1 record carries its version in "ver", the other two in "versionData".
        Assert.Equal(version, doc.RootElement.GetProperty(name == "extends1" ? "ver" : "versionData").GetInt64());
    }

    [Fact]
    public async Task A_player_without_records_gets_success_with_no_record_members()
    {
        var uid = await RegisterGuestAsync("guest-r");

        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-r");

        Assert.True(get.Status);
        // curTime is present even without records. Other tests rely on this: a reply with a single
        // member means nothing was stored.
        Assert.Equal(["curTime"], get.Data.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Each row is a second save against a held version 5. Version 4 loses, version 5 with another
    /// text loses too, version 5 with the same text is accepted as a harmless repeat, and version 6
    /// replaces the record.
    /// </summary>
    [Theory]
    [InlineData("""{"versionData":4,"a":"old"}""", false, """{"versionData":5,"a":"kept"}""")]
    [InlineData("""{"versionData":5,"a":"other"}""", false, """{"versionData":5,"a":"kept"}""")]
    [InlineData("""{"versionData":5,"a":"kept"}""", true, """{"versionData":5,"a":"kept"}""")]
    [InlineData("""{"versionData":6,"a":"new"}""", true, """{"versionData":6,"a":"new"}""")]
    public async Task The_highest_version_is_kept(string second, bool accepted, string held)
    {
        var uid = await RegisterGuestAsync("guest-v");
        Assert.True((await SaveAsync(uid, "guest-v", "stage", """{"versionData":5,"a":"kept"}""")).Status);

        var reply = await SaveAsync(uid, "guest-v", "stage", second);

        Assert.Equal(accepted, reply.Status);
        if (!accepted)
        {
            // A stale save carries a code of its own, which the client does not turn into a tip.
            Assert.Equal(-20, reply.ErrorCode);
            // The refusal names the version held, 5, and not the one sent, which is 4 in the first
            // row.
            Assert.Equal(5, reply.Data.GetProperty("version").GetInt64());
        }

        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-v");
        // Reads the record back as well, since the reply alone would not show whether a refused
        // save had overwritten the text.
        Assert.Equal(held, DecodeThreeTimes(get.Data.GetProperty("stage").GetString()!));
    }

    /// <summary>
    /// Every row is unfit in its own way: the second is encoded once instead of three times, later
    /// ones lack a version, are an array, or give the version as a string. The extends1 row has a
    /// versionData but no "ver", and somethingElse is not a record name the server takes.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "core", "not base64 at all" },
        { "core", Convert.ToBase64String("""{"versionData":1}"""u8.ToArray()) },
        { "core", Base64ThreeTimes("""{"currLevel":3}""") },
        { "core", Base64ThreeTimes("""[1,2,3]""") },
        { "core", Base64ThreeTimes("""{"versionData":"7"}""") },
        { "extends1", Base64ThreeTimes("""{"versionData":7}""") },
        { "somethingElse", Base64ThreeTimes("""{"versionData":7}""") },
        { "", Base64ThreeTimes("""{"versionData":7}""") },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public async Task A_save_that_is_not_a_versioned_record_is_refused(string name, string data)
    {
        var uid = await RegisterGuestAsync("guest-x");

        // Posted directly with the data as given, because some rows must arrive without the three
        // layers of encoding.
        var reply = await PostAsPlayerAsync("game-center/userSaveData", uid, "guest-x", new Dictionary<string, string>
        {
            ["data"] = data,
            ["dataType"] = name,
            ["userLevel"] = "1",
        });
        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-x");

        Assert.False(reply.Status);
        Assert.Single(get.Data.EnumerateObject());
    }

    [Fact]
    public async Task Records_of_two_players_stay_apart()
    {
        var a = await RegisterGuestAsync("guest-1");
        var b = await RegisterGuestAsync("guest-2");
        await SaveAsync(a, "guest-1", "core", """{"versionData":1,"who":"a"}""");
        await SaveAsync(b, "guest-2", "core", """{"versionData":1,"who":"b"}""");

        var getA = await PostAsPlayerAsync("game-center/userGetData", a, "guest-1");
        var getB = await PostAsPlayerAsync("game-center/userGetData", b, "guest-2");

        // Both players use the same record name and version, so only the uid can keep the two
        // texts apart.
        Assert.Contains("\"a\"", DecodeThreeTimes(getA.Data.GetProperty("core").GetString()!));
        Assert.Contains("\"b\"", DecodeThreeTimes(getB.Data.GetProperty("core").GetString()!));
    }

    [Fact]
    public async Task Records_survive_a_restart_of_the_server_on_the_same_database()
    {
        var uid = await RegisterGuestAsync("guest-p");
        await SaveAsync(uid, "guest-p", "talent", """{"upgradeCount":4,"versionData":3}""");
        var path = Host.Options.DatabasePath;

        // The second host is given only the database path of the first, so the record it returns
        // has to come from the file. Port 0 lets the system pick a free port, which is why the
        // client takes its address from the started host.
        await using var second = await GameServerHost.StartAsync(new GameServerOptions { Port = 0, DatabasePath = path, ConsoleLogging = false });
        using var client = new HttpClient { BaseAddress = second.BaseAddress };
        var form = new Dictionary<string, string>
        {
            ["userId"] = uid, ["deviceId"] = "guest-p", ["openId"] = AppId, ["productCode"] = ProductCode,
        };
        // Signed last, once all the other fields are in the form: a field changed after signing
        // would no longer match the digest.
        form["sign"] = WireSigner.Sign(form);
        using var content = new StringContent(WireSigner.Encode(form), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        var reply = await ReadAsync(await client.PostAsync("game-center/userGetData", content));

        Assert.Equal("""{"upgradeCount":4,"versionData":3}""", DecodeThreeTimes(reply.Data.GetProperty("talent").GetString()!));
    }
}
