/*
 * Exercises the server's login, profile and platform binding requests from the client's side. A
 * test registers a guest or logs in through a platform to get a uid, then posts further requests
 * with that uid and a device id, and checks the reply's Status, Message and Data. Two rules run
 * through the tests: a uid is served to devices that belong to its account, and a profile does not
 * exist until a nickname has been accepted. The second rule is why some tests set a nickname
 * before looking at anything else, and why a failed profile request may still mean that the device
 * was accepted.
 */
namespace Valkora.Server.Tests;

public sealed class AccountTests : ServerTestBase
{
    [Fact]
    public async Task Guest_registration_gives_a_numeric_uid_and_a_new_player_has_no_profile()
    {
        var reply = await PostAsync("game-center/visitorReg", new Dictionary<string, string> { ["deviceId"] = "guest-a" });

        Assert.True(reply.Status);
        var uid = reply.Data.GetProperty("uid").GetString()!;
        Assert.Matches("^[0-9]+$", uid);
        Assert.Equal(1, reply.Data.GetProperty("isGuest").GetInt32());
        Assert.Equal(0, reply.Data.GetProperty("openType").GetInt32());

        var info = await PostAsPlayerAsync("game-center/userGetInfo", uid, "guest-a");
        Assert.False(info.Status);
        // The message matters as much as the status: it tells that the profile is missing, and
        // other tests use it to show that the device itself was let in.
        Assert.Equal("UserData is not exist", info.Message);
    }

    [Fact]
    public async Task A_player_s_duel_record_is_a_first_one_and_only_for_the_device_of_the_account()
    {
        var uid = await RegisterGuestAsync("guest-a");

        var info = await PostAsPlayerAsync("game-center/GetUserPvpInfo", uid, "guest-a");
        // The duel record is answered before a nickname is set, with all counts at zero, unlike
        // the profile, which would be refused at this point.
        Assert.True(info.Status, info.Message);
        Assert.Equal(uid, info.Data.GetProperty("userId").GetString());
        Assert.Equal((0, 0, 0), (info.Data.GetProperty("pvpScore").GetInt32(), info.Data.GetProperty("winsCounts").GetInt32(),
            info.Data.GetProperty("totalCounts").GetInt32()));

        // guest-b is not registered to this uid, so knowing the uid alone does not open the
        // record.
        Assert.False((await PostAsPlayerAsync("game-center/GetUserPvpInfo", uid, "guest-b")).Status);
    }

    [Fact]
    public async Task The_same_guest_id_logs_into_the_same_account_and_another_gets_its_own()
    {
        var first = await RegisterGuestAsync("guest-a");
        var again = await RegisterGuestAsync("guest-a");
        var other = await RegisterGuestAsync("guest-b");

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public async Task Simultaneous_registrations_of_one_guest_id_share_one_account()
    {
        // WhenAll walks the whole sequence and so starts all 16 registrations before any is
        // awaited. This lets them overlap, which a loop with an await inside would not do.
        var uids = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => RegisterGuestAsync("guest-race")));

        Assert.Single(uids.Distinct());
    }

    /// <summary>
    /// The names hold characters that are easily changed on the way: &amp; and = separate form
    /// fields, + can turn into a space, %20 would become a space if decoded once too often, and the
    /// third needs Unicode kept whole.
    /// </summary>
    [Theory]
    [InlineData("Tom & Jerry")]
    [InlineData("a+b=c%20d")]
    [InlineData("Pilot 名前 ü")]
    [InlineData("Player100001")]
    public async Task Nickname_update_then_profile_shows_the_name_exactly(string nickname)
    {
        var uid = await RegisterGuestAsync("guest-n");

        var update = await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-n",
            new Dictionary<string, string> { ["nickname"] = nickname });
        Assert.True(update.Status, update.Message);

        var info = await PostAsPlayerAsync("game-center/userGetInfo", uid, "guest-n");
        Assert.True(info.Status, info.Message);
        Assert.Equal(nickname, info.Data.GetProperty("nickname").GetString());
        // Here userId is a JSON number, while registration gives uid as text, so the uid is parsed
        // for the comparison. GetInt64 would throw if the server sent a string.
        Assert.Equal(long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture), info.Data.GetProperty("userId").GetInt64());
        // A profile created by the nickname alone starts with head "1", sent as text.
        Assert.Equal("1", info.Data.GetProperty("head").GetString());
    }

    [Fact]
    public async Task The_social_profile_answer_carries_the_callers_nickname_and_is_empty_before_one()
    {
        var uid = await RegisterGuestAsync("guest-s");
        var before = await PostAsPlayerAsync("game-center/fb/userGetFbInfo", uid, "guest-s");
        // With no nickname yet this request still succeeds and gives an empty name, where
        // userGetInfo would fail.
        Assert.True(before.Status, before.Message);
        Assert.Equal(string.Empty, before.Data.GetProperty("nickname").GetString());

        await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-s", new Dictionary<string, string> { ["nickname"] = "Ace" });
        var after = await PostAsPlayerAsync("game-center/fb/userGetFbInfo", uid, "guest-s");
        Assert.Equal("Ace", after.Data.GetProperty("nickname").GetString());

        // Another device cannot read it.
        Assert.False((await PostAsPlayerAsync("game-center/fb/userGetFbInfo", uid, "guest-other")).Status);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("line\nbreak")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456")]
    public async Task An_unusable_nickname_is_refused_and_the_profile_stays_missing(string nickname)
    {
        var uid = await RegisterGuestAsync("guest-n");

        var update = await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-n",
            new Dictionary<string, string> { ["nickname"] = nickname });
        // The profile is created by the first accepted nickname, so its continued absence shows
        // that the refused name stored nothing. The cases include blanks alone, a line break
        // inside the name and a name of 33 characters.
        var info = await PostAsPlayerAsync("game-center/userGetInfo", uid, "guest-n");

        Assert.False(update.Status);
        Assert.Equal("UserData is not exist", info.Message);
    }

    /// <summary>
    /// The accepted range is 1 to 20, tested at both ends and one step outside them. A refused
    /// value leaves the head at "1", so for the case "1" the status is what shows acceptance.
    /// </summary>
    [Theory]
    [InlineData("7", true, "7")]
    [InlineData("1", true, "1")]
    [InlineData("20", true, "20")]
    [InlineData("0", false, "1")]
    [InlineData("-1", false, "1")]
    [InlineData("21", false, "1")]
    [InlineData("seven", false, "1")]
    [InlineData("", false, "1")]
    public async Task A_head_icon_update_keeps_only_the_built_in_icons(string head, bool accepted, string shown)
    {
        var uid = await RegisterGuestAsync("guest-h");
        // The nickname comes first because the profile, and with it the head, does not exist
        // before one is set.
        await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-h", new Dictionary<string, string> { ["nickname"] = "Ace" });

        var update = await PostAsPlayerAsync("game-center/updateHeadIcon", uid, "guest-h",
            new Dictionary<string, string> { ["headIconId"] = head });
        var info = await PostAsPlayerAsync("game-center/userGetInfo", uid, "guest-h");

        Assert.Equal(accepted, update.Status);
        Assert.Equal(shown, info.Data.GetProperty("head").GetString());
    }

    [Fact]
    public async Task Platform_login_returns_the_same_account_only_for_the_same_token()
    {
        // The platform id is the same in every call; token and device vary, so a difference
        // between the replies comes from those two.
        Dictionary<string, string> Login(string token, string device) => new()
        {
            ["openType"] = "17",
            ["userOpenId"] = "google-42",
            ["access_token"] = token,
            ["deviceId"] = device,
        };

        // The first login creates the account and ties it to tok-1. The second brings the same
        // token from a new device, the third another token.
        var first = await PostAsync("game-center/snsLogin", Login("tok-1", "phone-1"));
        var again = await PostAsync("game-center/snsLogin", Login("tok-1", "phone-2"));
        var wrong = await PostAsync("game-center/snsLogin", Login("tok-x", "phone-3"));

        Assert.True(first.Status, first.Message);
        Assert.Equal(0, first.Data.GetProperty("isGuest").GetInt32());
        // openType is sent as text but comes back as a number, and isGuest is 0, where a guest
        // registration gives 1.
        Assert.Equal(17, first.Data.GetProperty("openType").GetInt32());
        var uid = first.Data.GetProperty("uid").GetString()!;
        Assert.Equal(uid, again.Data.GetProperty("uid").GetString());
        Assert.False(wrong.Status);

        // The second login's device now belongs to the account; the refused one does not.
        Assert.Equal("UserData is not exist", (await PostAsPlayerAsync("game-center/userGetInfo", uid, "phone-2")).Message);
        Assert.False((await PostAsPlayerAsync("game-center/userGetData", uid, "phone-3")).Status);
    }

    [Fact]
    public async Task Binding_a_platform_account_lets_it_log_into_the_guest_account_once_only()
    {
        var guest = await RegisterGuestAsync("guest-b1");
        var bind = await PostAsPlayerAsync("game-center/bindSns", guest, "guest-b1", new Dictionary<string, string>
        {
            ["openType"] = "6",
            ["userOpenId"] = "fb-7",
            ["access_token"] = "fb-token",
        });
        Assert.True(bind.Status, bind.Message);

        // phone-9 has not been seen before, so the guest's uid can be found through the platform
        // account alone.
        var login = await PostAsync("game-center/snsLogin", new Dictionary<string, string>
        {
            ["openType"] = "6",
            ["userOpenId"] = "fb-7",
            ["access_token"] = "fb-token",
            ["deviceId"] = "phone-9",
        });
        Assert.Equal(guest, login.Data.GetProperty("uid").GetString());

        // The second guest sends the same valid id and token, so the refusal comes from the
        // existing link and not from the credentials. One platform account thus leads to one game
        // account.
        var other = await RegisterGuestAsync("guest-b2");
        var second = await PostAsPlayerAsync("game-center/bindSns", other, "guest-b2", new Dictionary<string, string>
        {
            ["openType"] = "6",
            ["userOpenId"] = "fb-7",
            ["access_token"] = "fb-token",
        });
        Assert.False(second.Status);
        Assert.Equal("Connection failed. The account is already connected.", second.Message);
    }
}
