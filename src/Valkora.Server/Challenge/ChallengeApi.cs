using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Valkora.Server.Storage;
using Valkora.Server.Wire;

namespace Valkora.Server;

/// <summary>The challenge season: its description, its wave set, the score uploads and the ranking.</summary>
internal sealed partial class GameApi
{
    private const string ShippedWaveSet = "Valkora.Server.Challenge.challenge_waves.json";

    private static readonly Lazy<string> s_shippedWaves = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ShippedWaveSet)
            ?? throw new InvalidOperationException("The shipped challenge wave set is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    /// <summary>The wave set the server hands out: the configured one, else the shipped one.</summary>
    internal string WaveSetText => _options.Challenge.WaveSet ?? s_shippedWaves.Value;

    private Answer GetChallengeInfo()
    {
        var season = _options.Challenge;
        return Answer.Ok(new JsonObject
        {
            ["challengeSeason"] = new JsonObject
            {
                ["id"] = season.Id,
                ["beginTime"] = season.BeginTime,
                ["endTime"] = season.EndTime,
                ["descp"] = season.Description,
                ["name"] = season.Name,
                ["equipment"] = season.Equipment,
                ["fighterId"] = season.FighterId,
                ["waveVersion"] = season.WaveVersion,
            },
        });
    }

    private Answer GetChallengeWaveInfo()
    {
        try
        {
            return Answer.Ok(JsonNode.Parse(WaveSetText)!.AsObject());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Answer.Fail("The challenge wave set is not available");
        }
    }

    /// <summary>Keeps the better of the stored and the sent score of the current season.</summary>
    private Answer ChallengeResultInfo(IReadOnlyDictionary<string, string> form, long uid, long nowMs)
    {
        if (!TryInt(form, "seasonId", out var seasonId) || !TryInt(form, "score", out var score) || score < 0)
        {
            return Answer.Fail("seasonId and score are required");
        }

        if (seasonId != _options.Challenge.Id)
        {
            return Answer.Fail("The season is over");
        }

        var best = _store.KeepChallengeScore(seasonId, uid, score, nowMs);
        return Answer.Ok(new JsonObject { ["seasonId"] = seasonId, ["score"] = best });
    }

    /// <summary>The caller's position, the rows around it and the top rows of a season; levels go out as digit strings.</summary>
    private Answer GetChallengeRanking(IReadOnlyDictionary<string, string> form, long uid)
    {
        if (!TryInt(form, "seasonId", out var seasonId))
        {
            return Answer.Fail("seasonId is required");
        }

        var (myNumber, around, top) = _store.GetChallengeRanking(seasonId, uid, around: 5, top: 20);
        return Answer.Ok(new JsonObject
        {
            ["myNumber"] = myNumber,
            ["myList"] = ChallengeRows(around),
            ["topList"] = ChallengeRows(top),
        });
    }

    private static JsonArray ChallengeRows(List<ChallengeRankRow> rows)
    {
        var array = new JsonArray();
        foreach (var row in rows)
        {
            array.Add(new JsonObject
            {
                ["userId"] = row.Uid.ToString(CultureInfo.InvariantCulture),
                ["number"] = row.Number,
                ["score"] = row.Score,
                ["level"] = row.Level.ToString(CultureInfo.InvariantCulture),
                ["userInfo"] = new JsonObject
                {
                    ["userId"] = row.Uid,
                    ["nickname"] = row.Nickname ?? string.Empty,
                    ["head"] = row.Head.ToString(CultureInfo.InvariantCulture),
                },
            });
        }

        return array;
    }
}
