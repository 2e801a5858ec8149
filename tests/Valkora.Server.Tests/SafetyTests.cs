/*
 * Checks that the server turns away requests it must not act on: bad signatures, another
 * application's keys, a uid with someone else's device, oversized or malformed bodies, and wrong
 * content types. Most tests send one faulty request and assert the HTTP code or the failed status.
 * Where a save was attempted, the player's data is then read with a proper request to show that it
 * did not change. The last test looks at the log instead, and requires that it names requests
 * without repeating identity values.
 */
using System.Net;

namespace Valkora.Server.Tests;

public sealed class SafetyTests : ServerTestBase
{
    /// <summary>
    /// Gives a save that lacks only its signature. Each caller adds "sign" after its last change to
    /// the fields, or leaves it wrong on purpose.
    /// </summary>
    private static Dictionary<string, string> SaveForm(string uid, string deviceId) => new()
    {
        ["userId"] = uid,
        ["deviceId"] = deviceId,
        ["data"] = Base64ThreeTimes("""{"versionData":1}"""),
        ["dataType"] = "core",
        ["userLevel"] = "1",
        ["openId"] = AppId,
        ["productCode"] = ProductCode,
    };

    /// <summary>
    /// "missing" has no case in the switch below, so that form goes out without any "sign" field.
    /// </summary>
    public static TheoryData<string> BadSignatures => ["missing", "wrong", "other-suffix", "over-encoded-text", "uppercase", "tampered"];

    [Theory]
    [MemberData(nameof(BadSignatures))]
    public async Task A_bad_signature_is_refused_and_nothing_is_stored(string kind)
    {
        var uid = await RegisterGuestAsync("guest-s");
        var form = SaveForm(uid, "guest-s");
        switch (kind)
        {
            case "wrong":
                form["sign"] = new string('0', 32);
                break;
            case "other-suffix":
                // Signs the right fields with another suffix, so the digest is well formed but
                // does not match.
                form["sign"] = WireSigner.Sign(form, "Xx9Yy8Z");
                break;
            case "over-encoded-text":
                // A digest over the percent-encoded values is not the agreed one.
                form["sign"] = WireSigner.Sign(form.ToDictionary(f => f.Key, f => Uri.EscapeDataString(f.Value)));
                break;
            case "uppercase":
                // The digest is right except for its letter case, so the comparison has to be
                // case-sensitive.
                form["sign"] = WireSigner.Sign(form).ToUpperInvariant();
                break;
            case "tampered":
                form["sign"] = WireSigner.Sign(form);
                // Changed after signing: the digest still covers "core" while the form now says
                // "stage".
                form["dataType"] = "stage";
                break;
        }

        var reply = await PostRawAsync("game-center/userSaveData", WireSigner.Encode(form));
        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-s");

        Assert.Equal(HttpStatusCode.Forbidden, reply.Http);
        Assert.False(reply.Status);
        AssertWellFormed(reply);
        // The one member left is curTime, which is there even for a player without records.
        Assert.Single(get.Data.EnumerateObject());
    }

    [Theory]
    [InlineData("openId", "Zz0000")]
    [InlineData("productCode", "12345678901234567890123456789012")]
    public async Task A_request_for_another_application_is_refused(string key, string value)
    {
        var form = new Dictionary<string, string> { ["deviceId"] = "guest-o", [key] = value };

        var reply = await PostAsync("game-center/visitorReg", form);

        Assert.False(reply.Status);
        Assert.Equal(HttpStatusCode.Forbidden, reply.Http);
    }

    /// <summary>
    /// Each path gets the same form, which holds the fields of all six, so a refusal cannot be put
    /// down to a missing field. The message asserted below shows that it came from the identity
    /// check.
    /// </summary>
    [Theory]
    [InlineData("game-center/userGetData")]
    [InlineData("game-center/userGetInfo")]
    [InlineData("game-center/updateNickname")]
    [InlineData("game-center/updateHeadIcon")]
    [InlineData("game-center/userSaveData")]
    [InlineData("game-center/bindSns")]
    public async Task A_uid_with_another_players_device_is_refused(string path)
    {
        var victim = await RegisterGuestAsync("guest-victim");
        await PostAsPlayerAsync("game-center/updateNickname", victim, "guest-victim", new Dictionary<string, string> { ["nickname"] = "Ace" });
        await SaveAsync(victim, "guest-victim", "core", """{"versionData":3,"gold":10}""");
        // The second device is registered too, so it is a known device that merely belongs to
        // another uid.
        await RegisterGuestAsync("guest-thief");

        var reply = await PostAsPlayerAsync(path, victim, "guest-thief", new Dictionary<string, string>
        {
            ["nickname"] = "Stolen",
            ["headIconId"] = "9",
            ["data"] = Base64ThreeTimes("""{"versionData":99,"gold":0}"""),
            ["dataType"] = "core",
            ["openType"] = "17",
            ["userOpenId"] = "g-thief",
            ["access_token"] = "t",
        });

        Assert.False(reply.Status);
        Assert.Equal("userId and deviceId do not belong together", reply.Message);
        Assert.False(reply.Data.TryGetProperty("core", out _));
        Assert.False(reply.Data.TryGetProperty("nickname", out _));
        var info = await PostAsPlayerAsync("game-center/userGetInfo", victim, "guest-victim");
        Assert.Equal("Ace", info.Data.GetProperty("nickname").GetString());
        // The head icon still reads "1", not the "9" sent with the other device.
        Assert.Equal("1", info.Data.GetProperty("head").GetString());
        var get = await PostAsPlayerAsync("game-center/userGetData", victim, "guest-victim");
        // The refused save carried version 99, which would have replaced version 3 under the
        // highest-version rule, so gold staying at 10 shows that the identity check stopped it.
        Assert.Contains("\"gold\":10", DecodeThreeTimes(get.Data.GetProperty("core").GetString()!));
    }

    /// <summary>
    /// "self" stands for the uid registered in the test, which is not known when the rows are
    /// written. Null leaves the field out of the form altogether.
    /// </summary>
    [Theory]
    [InlineData(null, "guest-m")]
    [InlineData("", "guest-m")]
    [InlineData("12x", "guest-m")]
    [InlineData("self", null)]
    [InlineData("self", "")]
    public async Task A_missing_or_unreadable_identity_is_refused(string? uid, string? deviceId)
    {
        var own = await RegisterGuestAsync("guest-m");
        var form = new Dictionary<string, string>();
        if (uid is not null)
        {
            form["userId"] = uid == "self" ? own : uid;
        }

        if (deviceId is not null)
        {
            form["deviceId"] = deviceId;
        }

        var reply = await PostAsync("game-center/userGetData", form);

        Assert.False(reply.Status);
    }

    [Fact]
    public async Task A_body_over_one_mebibyte_is_refused_with_413_and_nothing_is_stored()
    {
        var uid = await RegisterGuestAsync("guest-big");
        var form = SaveForm(uid, "guest-big");
        // The record itself is about 800,000 bytes, under 1,048,576. Each Base64 layer adds a
        // third, so three layers make it about 1.9 million characters: the limit applies to the
        // body as sent.
        form["data"] = Base64ThreeTimes("{\"versionData\":1,\"pad\":\"" + new string('x', 800_000) + "\"}");
        // Properly signed, so that size is the only thing wrong with the request.
        form["sign"] = WireSigner.Sign(form);

        var reply = await PostRawAsync("game-center/userSaveData", WireSigner.Encode(form));
        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-big");

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Http);
        Assert.False(reply.Status);
        AssertWellFormed(reply);
        Assert.Single(get.Data.EnumerateObject());
    }

    [Fact]
    public async Task A_chunked_body_over_the_limit_is_refused_too()
    {
        // 9 bytes of "deviceId=" and 1,048,586 letters make 1,048,595 bytes, 19 over one mebibyte.
        var body = "deviceId=" + new string('a', 1024 * 1024 + 10);
        // Without a Content-Length header the server cannot refuse by the announced size; it has
        // to count the bytes as they arrive.
        using var content = new System.Net.Http.StreamContent(new NoLengthStream(System.Text.Encoding.ASCII.GetBytes(body)));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");

        using var response = await Http.PostAsync("game-center/visitorReg", content);
        var reply = await ReadAsync(response);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Http);
        Assert.False(reply.Status);
    }

    /// <summary>
    /// In order: an escape that is not hex, one cut short, an empty name, a name without "=", an
    /// empty pair in the middle and at the end, a repeated name, and escapes that do not decode to
    /// valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("deviceId=%zz")]
    [InlineData("deviceId=abc%4")]
    [InlineData("=x")]
    [InlineData("deviceId")]
    [InlineData("deviceId=a&&openId=b")]
    [InlineData("deviceId=a&")]
    [InlineData("deviceId=a&deviceId=b")]
    [InlineData("deviceId=%FF%FE")]
    public async Task A_malformed_form_is_refused_with_an_envelope(string body)
    {
        var reply = await PostRawAsync("game-center/visitorReg", body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Http);
        Assert.False(reply.Status);
        AssertWellFormed(reply);
    }

    /// <summary>
    /// The last row has the right media type but another charset, which is refused with the same
    /// 415.
    /// </summary>
    [Theory]
    [InlineData("application/json")]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded; charset=iso-8859-1")]
    public async Task A_body_that_is_not_a_utf8_form_is_refused(string contentType)
    {
        var reply = await PostRawAsync("game-center/visitorReg", "deviceId=a", contentType);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.Http);
        AssertWellFormed(reply);
    }

    [Fact]
    public async Task Logs_name_path_and_uid_but_never_identity_values()
    {
        // The values are long and distinctive, so finding one in the log can only mean that it was
        // written there from a request.
        const string guestId = "GUEST-SECRET-1111";
        const string userOpenId = "OPENID-SECRET-2222";
        const string token = "TOKEN-SECRET-3333";
        var uid = await RegisterGuestAsync(guestId);
        await SaveAsync(uid, guestId, "core", """{"versionData":1}""");
        await PostAsPlayerAsync("game-center/bindSns", uid, guestId, new Dictionary<string, string>
        {
            ["openType"] = "17", ["userOpenId"] = userOpenId, ["access_token"] = token,
        });
        var login = await PostAsync("game-center/snsLogin", new Dictionary<string, string>
        {
            ["openType"] = "17", ["userOpenId"] = userOpenId, ["access_token"] = token, ["deviceId"] = "DEVICE-SECRET-4444",
        });
        // The login has to succeed, or the log would be checked only for a failed login.
        Assert.True(login.Status, login.Message);
        // A request with a wrong signature, so that the log line of a refusal is searched for the
        // device id and the signature too.
        await PostRawAsync("game-center/visitorReg", "deviceId=" + guestId + "&sign=" + new string('1', 32));

        // A request's line is written once its answer is on the wire, so the last one may trail the answer a little.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Logs.Lines.Count(l => l.Contains("game-center/", StringComparison.Ordinal)) < 5 && waited.ElapsedMilliseconds < 5000)
        {
            await Task.Delay(20);
        }

        var lines = Logs.Lines.ToArray();
        var all = string.Join("\n", lines);
        foreach (var secret in new[] { guestId, userOpenId, token, "DEVICE-SECRET-4444", AppId, ProductCode, new string('1', 32) })
        {
            Assert.DoesNotContain(secret, all, StringComparison.Ordinal);
        }

        Assert.Contains(lines, l => l.Contains("game-center/userSaveData", StringComparison.Ordinal) && l.Contains("uid=" + uid, StringComparison.Ordinal));
        // One line for each of the five requests: register, save, bind, login and the refused
        // register.
        Assert.Equal(5, lines.Count(l => l.Contains("game-center/", StringComparison.Ordinal)));
    }

    /// <summary>A stream without a known length, so the body travels chunked.</summary>
    private sealed class NoLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only from a seekable stream; without one, HttpClient
        /// sends the body chunked.
        /// </summary>
        public override bool CanSeek => false;
    }
}
