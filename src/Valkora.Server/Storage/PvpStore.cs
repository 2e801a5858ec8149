using Microsoft.Data.Sqlite;

namespace Valkora.Server.Storage;

/// <summary>How a race ended for one player.</summary>
internal enum RaceOutcome
{
    Win,
    Loss,
    Draw,
}

/// <summary>A player's race record; <see cref="BestRow"/> is the longest run of wins of the season.</summary>
internal sealed record PvpRecord(long Uid, int Score, int Wins, int Losses, int Draws, int InARow, int BestRow, int SeasonId, int Total)
{
    public static PvpRecord Empty(long uid, int seasonId) => new(uid, 0, 0, 0, 0, 0, 0, seasonId, 0);

    /// <summary>The record after one more race; the score never drops below 0.</summary>
    public PvpRecord After(RaceOutcome outcome, int scoreChange)
    {
        var row = outcome == RaceOutcome.Win ? InARow + 1 : 0;
        return this with
        {
            Score = Math.Max(0, Score + scoreChange),
            Wins = Wins + (outcome == RaceOutcome.Win ? 1 : 0),
            Losses = Losses + (outcome == RaceOutcome.Loss ? 1 : 0),
            Draws = Draws + (outcome == RaceOutcome.Draw ? 1 : 0),
            InARow = row,
            BestRow = Math.Max(BestRow, row),
            Total = Total + 1,
        };
    }
}

/// <summary>A ranking row: the position counted from 1, the record and the profile shown with it.</summary>
internal sealed record RankRow(int Number, PvpRecord Record, string? Nickname, int Head);

internal sealed partial class GameStore
{
    /// <summary>The player's race record, all zeros when the player never raced.</summary>
    public PvpRecord GetPvpRecord(long uid, int seasonId)
    {
        using var c = Open();
        return ReadPvp(c, null, uid) ?? PvpRecord.Empty(uid, seasonId);
    }

    /// <summary>
    /// Stores the results of one race for each human player in it, once: a race id already stored changes
    /// nothing and gives null. Gives the records after the race.
    /// </summary>
    public IReadOnlyDictionary<long, PvpRecord>? ApplyRaceResult(string raceId, IReadOnlyList<(long Uid, RaceOutcome Outcome, int ScoreChange)> results, int seasonId, long nowMs)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Scalar(c, tx, "SELECT 1 FROM pvp_races WHERE race_id = $r;", ("$r", raceId)) is not null)
        {
            return null;
        }

        Execute(c, tx, "INSERT INTO pvp_races(race_id, ended_ms) VALUES($r, $t);", ("$r", raceId), ("$t", nowMs));
        var after = new Dictionary<long, PvpRecord>();
        foreach (var (uid, outcome, change) in results)
        {
            if (Scalar(c, tx, "SELECT 1 FROM users WHERE uid = $u;", ("$u", uid)) is null)
            {
                continue;
            }

            var before = ReadPvp(c, tx, uid) ?? PvpRecord.Empty(uid, seasonId);
            if (before.SeasonId != seasonId)
            {
                before = before with { SeasonId = seasonId, InARow = 0, BestRow = 0 };
            }

            var next = before.After(outcome, change);
            Execute(c, tx, """
                INSERT INTO pvp_records(uid, score, wins, losses, draws, in_a_row, best_row, season_id, total)
                VALUES($u, $s, $w, $l, $d, $r, $b, $season, $t)
                ON CONFLICT(uid) DO UPDATE SET score = excluded.score, wins = excluded.wins, losses = excluded.losses,
                    draws = excluded.draws, in_a_row = excluded.in_a_row, best_row = excluded.best_row,
                    season_id = excluded.season_id, total = excluded.total;
                """, ("$u", uid), ("$s", next.Score), ("$w", next.Wins), ("$l", next.Losses), ("$d", next.Draws),
                ("$r", next.InARow), ("$b", next.BestRow), ("$season", next.SeasonId), ("$t", next.Total));
            after[uid] = next;
        }

        tx.Commit();
        return after;
    }

    /// <summary>Makes sure the player has a ranking row (a zero record) so the own position always exists.</summary>
    public void EnsurePvpRecord(long uid, int seasonId)
    {
        using var c = Open();
        Execute(c, null, "INSERT OR IGNORE INTO pvp_records(uid, season_id) SELECT $u, $s WHERE EXISTS (SELECT 1 FROM users WHERE uid = $u);",
            ("$u", uid), ("$s", seasonId));
    }

    /// <summary>The player's position (1 for the highest score; ties by account id) and the rows around and at the top.</summary>
    public (int MyNumber, List<RankRow> Around, List<RankRow> Top) GetRanking(long uid, int around, int top)
    {
        using var c = Open();
        var myNumber = 0;
        if (ReadPvp(c, null, uid) is { } mine)
        {
            myNumber = 1 + Convert.ToInt32(Scalar(c, null,
                "SELECT COUNT(*) FROM pvp_records WHERE score > $s OR (score = $s AND uid < $u);", ("$s", mine.Score), ("$u", uid)),
                System.Globalization.CultureInfo.InvariantCulture);
        }

        var topRows = ReadRanks(c, 0, top);
        var (skip, take) = AroundWindow(myNumber, around);
        var aroundRows = myNumber == 0 ? [] : ReadRanks(c, skip, take);
        return (myNumber, aroundRows, topRows);
    }

    private static List<RankRow> ReadRanks(SqliteConnection c, int skip, int take)
    {
        using var cmd = Command(c, null, """
            SELECT p.uid, p.score, p.wins, p.losses, p.draws, p.in_a_row, p.best_row, p.season_id, p.total, u.nickname, u.head
            FROM pvp_records p JOIN users u ON u.uid = p.uid
            ORDER BY p.score DESC, p.uid LIMIT $take OFFSET $skip;
            """, ("$take", take), ("$skip", skip));
        using var reader = cmd.ExecuteReader();
        var rows = new List<RankRow>();
        var number = skip;
        while (reader.Read())
        {
            number++;
            rows.Add(new RankRow(number, ReadRecord(reader), reader.IsDBNull(9) ? null : reader.GetString(9), reader.GetInt32(10)));
        }

        return rows;
    }

    private static PvpRecord? ReadPvp(SqliteConnection c, SqliteTransaction? tx, long uid)
    {
        using var cmd = Command(c, tx,
            "SELECT uid, score, wins, losses, draws, in_a_row, best_row, season_id, total FROM pvp_records WHERE uid = $u;", ("$u", uid));
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? ReadRecord(reader) : null;
    }

    private static PvpRecord ReadRecord(SqliteDataReader r) => new(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3),
        r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8));
}
