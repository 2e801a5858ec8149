using Microsoft.Data.Sqlite;

namespace Valkora.Server.Storage;

/// <summary>A challenge ranking row: the position counted from 1, the best score and the profile shown with it.</summary>
internal sealed record ChallengeRankRow(int Number, long Uid, int Score, int Level, string? Nickname, int Head);

internal sealed partial class GameStore
{
    /// <summary>Stores a run's score when it beats the player's best of the season; gives the best after it.</summary>
    public int KeepChallengeScore(int seasonId, long uid, int score, long nowMs)
    {
        using var c = Open();
        Execute(c, null, """
            INSERT INTO challenge_scores(season_id, uid, score, updated_ms) VALUES($season, $u, $s, $t)
            ON CONFLICT(season_id, uid) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                WHERE excluded.score > challenge_scores.score;
            """, ("$season", seasonId), ("$u", uid), ("$s", score), ("$t", nowMs));
        return Convert.ToInt32(Scalar(c, null, "SELECT score FROM challenge_scores WHERE season_id = $season AND uid = $u;",
            ("$season", seasonId), ("$u", uid)), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The player's position in a season (1 for the highest score; ties by account id; 0 with no score yet), the rows
    /// around it and the top rows.
    /// </summary>
    public (int MyNumber, List<ChallengeRankRow> Around, List<ChallengeRankRow> Top) GetChallengeRanking(int seasonId, long uid, int around, int top)
    {
        using var c = Open();
        var myNumber = 0;
        if (Scalar(c, null, "SELECT score FROM challenge_scores WHERE season_id = $season AND uid = $u;", ("$season", seasonId), ("$u", uid)) is long mine)
        {
            myNumber = 1 + Convert.ToInt32(Scalar(c, null,
                "SELECT COUNT(*) FROM challenge_scores WHERE season_id = $season AND (score > $s OR (score = $s AND uid < $u));",
                ("$season", seasonId), ("$s", mine), ("$u", uid)), System.Globalization.CultureInfo.InvariantCulture);
        }

        var topRows = ReadChallengeRanks(c, seasonId, 0, top);
        var (skip, take) = AroundWindow(myNumber, around);
        var aroundRows = myNumber == 0 ? [] : ReadChallengeRanks(c, seasonId, skip, take);
        return (myNumber, aroundRows, topRows);
    }

    private static List<ChallengeRankRow> ReadChallengeRanks(SqliteConnection c, int seasonId, int skip, int take)
    {
        using var cmd = Command(c, null, """
            SELECT s.uid, s.score, u.user_level, u.nickname, u.head
            FROM challenge_scores s JOIN users u ON u.uid = s.uid
            WHERE s.season_id = $season
            ORDER BY s.score DESC, s.uid LIMIT $take OFFSET $skip;
            """, ("$season", seasonId), ("$take", take), ("$skip", skip));
        using var reader = cmd.ExecuteReader();
        var rows = new List<ChallengeRankRow>();
        var number = skip;
        while (reader.Read())
        {
            number++;
            rows.Add(new ChallengeRankRow(number, reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2),
                reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetInt32(4)));
        }

        return rows;
    }
}
