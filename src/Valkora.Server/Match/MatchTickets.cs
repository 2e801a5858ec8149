using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Valkora.Server.Match;

/// <summary>
/// Short-lived, single-use proofs that a match socket belongs to its user: handed out by a signed, identity-checked
/// request and redeemed when the socket opens.
/// </summary>
internal sealed class MatchTickets(TimeProvider clock, TimeSpan lifetime)
{
    private readonly ConcurrentDictionary<string, (long Uid, DateTimeOffset Expires)> _open = new(StringComparer.Ordinal);

    public TimeSpan Lifetime => lifetime;

    public string Issue(long uid)
    {
        var now = clock.GetUtcNow();
        if (_open.Count > 1024)
        {
            foreach (var (key, value) in _open)
            {
                if (value.Expires <= now) _open.TryRemove(key, out _);
            }
        }

        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        _open[ticket] = (uid, now + lifetime);
        return ticket;
    }

    /// <summary>True when the ticket was issued to <paramref name="uid"/> and has not expired; it is used up either way.</summary>
    public bool TryRedeem(string? ticket, long uid)
    {
        if (string.IsNullOrEmpty(ticket) || !_open.TryRemove(ticket, out var held))
        {
            return false;
        }

        return held.Uid == uid && clock.GetUtcNow() < held.Expires;
    }
}
