namespace Valkora.Server.Storage;

internal sealed partial class GameStore
{
    /// <summary>
    /// Keeps a match ticket by its digest (the ticket itself is never stored), so a match server on another host
    /// that shares this database can redeem it. Expired tickets are dropped on the way.
    /// </summary>
    public void AddMatchTicket(string ticketHash, long uid, long expiresMs, long nowMs)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Execute(c, tx, "DELETE FROM match_tickets WHERE expires_ms <= $now;", ("$now", nowMs));
        Execute(c, tx, "INSERT INTO match_tickets(ticket_hash, uid, expires_ms) VALUES($h, $u, $e);", ("$h", ticketHash), ("$u", uid), ("$e", expiresMs));
        tx.Commit();
    }

    /// <summary>Removes a ticket and gives its owner and expiry; null when no such ticket is held (or it was taken).</summary>
    public (long Uid, long ExpiresMs)? TakeMatchTicket(string ticketHash)
    {
        using var c = Open();
        using var cmd = Command(c, null, "DELETE FROM match_tickets WHERE ticket_hash = $h RETURNING uid, expires_ms;", ("$h", ticketHash));
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }
}
