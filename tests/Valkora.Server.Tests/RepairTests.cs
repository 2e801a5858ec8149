/*
 * Checks three edges of the server: record versions beyond a 32-bit integer, nicknames that show
 * nothing or reorder text, and request bodies that stall. The version and nickname tests post as a
 * registered guest and then look at the reply, and the refusals are followed by a second read to
 * show that nothing was kept. The slow-body test speaks HTTP over a bare socket and then reads the
 * collected log, relying on the short body limits set in Configure.
 */
using System.Net.Sockets;
using System.Text;

namespace Valkora.Server.Tests;

/// <summary>Versions the client cannot hold, nicknames nobody can see, and slow bodies.</summary>
public sealed class RepairTests : ServerTestBase
{
    /// <summary>
    /// Shortens the wait for a stalled body: after 1.5 seconds of grace it must keep up 100 bytes
    /// per second, so the timeout test ends in seconds.
    /// </summary>
    protected override void Configure(GameServerOptions options)
    {
        options.BodyGracePeriod = TimeSpan.FromSeconds(1.5);
        options.MinBodyBytesPerSecond = 100;
    }

    /// <summary>
    /// The first two rows lie one step outside the 32-bit range on either side. 9007199254740993 is
    /// 2^53 + 1, which a double cannot hold exactly, 5.5 is no integer, and 4294967296 is 2^32,
    /// which would become 0 if cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("""{"versionData":2147483648}""")]
    [InlineData("""{"versionData":-2147483649}""")]
    [InlineData("""{"versionData":9007199254740993}""")]
    [InlineData("""{"versionData":5.5}""")]
    [InlineData("""{"ver":4294967296}""", "extends1")]
    public async Task A_version_outside_the_clients_range_is_refused_and_nothing_is_stored(string json, string name = "core")
    {
        var uid = await RegisterGuestAsync("guest-range");

        var reply = await SaveAsync(uid, "guest-range", name, json);
        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "guest-range");

        Assert.False(reply.Status);
        Assert.Equal("Invalid data", reply.Message);
        // Looks for the record by name, because the reply holds other members even when nothing is
        // stored.
        Assert.False(get.Data.TryGetProperty(name, out _));
    }

    [Fact]
    public async Task The_largest_version_the_client_holds_is_accepted()
    {
        var uid = await RegisterGuestAsync("guest-range");

        var reply = await SaveAsync(uid, "guest-range", "core", """{"versionData":2147483647}""");

        Assert.True(reply.Status, reply.Message);
        // 2147483647 is the last accepted value; one more is the first row of the refusals above.
        Assert.Equal(int.MaxValue, reply.Data.GetProperty("version").GetInt64());
    }

    [Theory]
    [InlineData("\u200B\u200B\u200B")]          // zero-width spaces
    [InlineData("\u200D\u200C\u2060\uFEFF")]    // joiners, word joiner, byte-order mark
    [InlineData("\u3164\u3164")]                // Hangul fillers
    [InlineData("\u2800")]                      // braille blank
    [InlineData("\u00A0\u2003\u3000")]          // no-break, em and ideographic spaces
    [InlineData("\u0301\u0301")]                // combining marks with nothing to sit on
    [InlineData("\uFE0F\U000E0041")]            // a variation selector and a tag character
    [InlineData("\U0001D159")]                  // musical null notehead
    [InlineData("\uFFFC")]                      // object replacement character
    [InlineData(" \U0001D159\uFFFC\u3164 ")]     // blanks of several kinds together
    [InlineData("Ace\u202E")]                   // right-to-left override
    [InlineData("\u202Aleft")]                  // left-to-right embedding
    [InlineData("\u202Cpop")]                   // pop directional formatting
    [InlineData("x\u2066y\u2069")]              // left-to-right isolate
    [InlineData("\u2068name")]                  // first strong isolate
    public async Task A_nickname_nobody_can_see_or_that_reorders_text_is_refused(string nickname)
    {
        var uid = await RegisterGuestAsync("guest-nick");

        var reply = await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-nick", new Dictionary<string, string> { ["nickname"] = nickname });
        var info = await PostAsPlayerAsync("game-center/userGetInfo", uid, "guest-nick");

        Assert.False(reply.Status);
        Assert.Equal("Invalid nickname", reply.Message);
        // This message is the answer for a player without user data, so it shows that the refused
        // nickname did not create any.
        Assert.Equal("UserData is not exist", info.Message);
    }

    /// <summary>
    /// These keep the refusal from growing too broad: a joiner or a combining mark is fine once
    /// something visible stands beside it. The astronaut emoji is itself two emoji held together by
    /// a zero-width joiner.
    /// </summary>
    [Theory]
    [InlineData("Zoë")]
    [InlineData("飞行员")]
    [InlineData("طيار")]                    // right-to-left letters need no override
    [InlineData("a\u200Db")]                // a joiner between visible letters
    [InlineData("👩‍🚀")]
    [InlineData("e\u0301")]
    [InlineData("\U0001D15F")]                  // a musical note that is drawn
    public async Task A_nickname_with_something_visible_and_no_overrides_is_kept(string nickname)
    {
        var uid = await RegisterGuestAsync("guest-nick");

        var reply = await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-nick", new Dictionary<string, string> { ["nickname"] = nickname });

        Assert.True(reply.Status, reply.Message);
        Assert.Equal(nickname, reply.Data.GetProperty("nickname").GetString());
    }

    [Fact]
    public async Task A_body_that_arrives_too_slowly_is_logged_as_a_client_timeout_not_a_server_error()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Host.BaseAddress.Host, Host.BaseAddress.Port);
        using var stream = tcp.GetStream();
        // The blank line ends the headers, and the body then has 8 of its announced 4000 bytes, so
        // the server goes on waiting for the rest.
        var head = "POST /game-center/userGetData HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 4000\r\n\r\nuserId=1";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));

        // Keep the connection open, sending nothing more, well past the grace period.
        var reading = new byte[4096];
        var read = stream.ReadAsync(reading).AsTask();
        // The 15-second delay bounds the test: if the server never gives up on the body, the delay
        // finishes first and the next assertion fails instead of the test hanging.
        var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(15)));
        Assert.Same(read, finished);
        var answer = Encoding.ASCII.GetString(reading, 0, await read);

        // The log line may come later than the end of the connection, so it is polled for up to 5
        // seconds. If it never comes, the Single below fails.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!Logs.Lines.Any(l => l.Contains("game-center/userGetData", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        var line = Assert.Single(Logs.Lines, l => l.Contains("game-center/userGetData", StringComparison.Ordinal));
        Assert.Contains("http=408 status=client-timeout", line);
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("http=500", StringComparison.Ordinal) || l.Contains("failed with", StringComparison.Ordinal));
        // Zero bytes read means the connection was closed without an answer, which is accepted as
        // well as a 408.
        Assert.True(answer.Length == 0 || answer.StartsWith("HTTP/1.1 408", StringComparison.Ordinal), answer);
    }
}
