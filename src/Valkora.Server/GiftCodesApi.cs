using System.Text.Json;
using System.Text.Json.Nodes;
using Valkora.Server.Wire;

namespace Valkora.Server;

/// <summary>"game-center/getGiftsByCode": a code from the settings, redeemed once per account.</summary>
internal sealed partial class GameApi
{
    public const string InvalidGiftCode = "Invalid gift code";
    public const string GiftCodeUsed = "Gift code already used";

    private Answer GetGiftsByCode(IReadOnlyDictionary<string, string> form, long uid)
    {
        if (!form.TryGetValue("giftCode", out var code) || !_options.GiftCodes.TryGetValue(code, out var goods) || !IsGoodsObject(goods))
        {
            return Answer.Fail(InvalidGiftCode);
        }

        if (!_store.RedeemGift(uid, code))
        {
            return Answer.Fail(GiftCodeUsed);
        }

        // The game reads the goods as one JSON text: an object of goods type to number, both as text.
        return Answer.Ok(new JsonObject { ["gifts"] = goods });
    }

    private static bool IsGoodsObject(string goods)
    {
        try
        {
            return JsonNode.Parse(goods) is JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
