using System.Security.Cryptography;
using Valkora.Server.Storage;

namespace Valkora.Server.Match;

/// <summary>
/// Short-lived, single-use proofs that a match socket belongs to its user: handed out by a signed, identity-checked
/// request and redeemed when the socket opens. They are kept in the database, so the match server may run on
/// another host than the game server as long as both use the same database.
/// </summary>
internal sealed class MatchTickets(GameStore store, TimeProvider clock, TimeSpan lifetime)
{
    public TimeSpan Lifetime => lifetime;

    public string Issue(long uid)
    {
        var now = clock.GetUtcNow();
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        store.AddMatchTicket(GameStore.Digest(ticket), uid, (now + lifetime).ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds());
        return ticket;
    }

    /// <summary>True when the ticket was issued to <paramref name="uid"/> and has not expired; it is used up either way.</summary>
    public bool TryRedeem(string? ticket, long uid)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 128 || store.TakeMatchTicket(GameStore.Digest(ticket)) is not { } held)
        {
            return false;
        }

        return held.Uid == uid && clock.GetUtcNow().ToUnixTimeMilliseconds() < held.ExpiresMs;
    }
}
