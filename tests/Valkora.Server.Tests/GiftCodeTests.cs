/*
 * Redeems one gift code and checks the refusals around it: a second use, an unknown code and a
 * device that is not the player's. The requests build on each other, so their order matters.
 */
using System.Text.Json;

namespace Valkora.Server.Tests;

public sealed class GiftCodeTests : ServerTestBase
{
    [Fact]
    public async Task A_gift_code_grants_its_goods_once_per_account_and_only_to_the_signed_in_player()
    {
        var uid = await RegisterGuestAsync("guest-gift");
        var form = new Dictionary<string, string> { ["giftCode"] = "TEST" };

        var first = await PostAsPlayerAsync("game-center/getGiftsByCode", uid, "guest-gift", form);
        Assert.True(first.Status, first.Message);
        // The gifts arrive as JSON text inside the JSON reply and need a second parse; amounts are
        // strings.
        var goods = JsonDocument.Parse(first.Data.GetProperty("gifts").GetString()!).RootElement;
        Assert.Equal("100", goods.GetProperty("1").GetString());

        var again = await PostAsPlayerAsync("game-center/getGiftsByCode", uid, "guest-gift", form);
        Assert.False(again.Status);
        Assert.Equal("Gift code already used", again.Message);

        // Codes are case-sensitive: "TEST" exists, "test" does not.
        var unknown = await PostAsPlayerAsync("game-center/getGiftsByCode", uid, "guest-gift", new Dictionary<string, string> { ["giftCode"] = "test" });
        Assert.Equal("Invalid gift code", unknown.Message);

        // Another device cannot redeem in this player's name.
        var other = await RegisterGuestAsync("guest-other");
        var stranger = await PostAsPlayerAsync("game-center/getGiftsByCode", uid, "guest-other", form);
        Assert.False(stranger.Status);
        // This account has used the code, so a false status alone could mean just that. The
        // message must show another reason.
        Assert.NotEqual("Gift code already used", stranger.Message);
        Assert.True((await PostAsPlayerAsync("game-center/getGiftsByCode", other, "guest-other", form)).Status);
    }
}
