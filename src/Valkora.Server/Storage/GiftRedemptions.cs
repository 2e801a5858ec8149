namespace Valkora.Server.Storage;

/// <summary>Which account redeemed which gift code.</summary>
internal sealed partial class GameStore
{
    /// <summary>Marks the code as redeemed by the account; false when it already was.</summary>
    public bool RedeemGift(long uid, string code)
    {
        using var c = Open();
        return Scalar(c, null, "INSERT OR IGNORE INTO gift_redemptions(uid, code) VALUES($u, $c) RETURNING 1;", ("$u", uid), ("$c", code)) is not null;
    }
}
