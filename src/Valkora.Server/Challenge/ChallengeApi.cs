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

    /// <summary>The set as the settings give it; one of the wrong shape (the settings are read live) is not served.</summary>
    private Answer GetChallengeWaveInfo()
    {
        var text = WaveSetText;
        return WaveSetShape.Problem(text) is null && JsonNode.Parse(text) is JsonObject set
            ? Answer.Ok(set)
            : Answer.Fail("The challenge wave set is not available");
    }

    /// <summary>Keeps the better of the stored and the sent score of the current season.</summary>
    private Answer ChallengeResultInfo(IReadOnlyDictionary<string, string> form, long uid, long nowMs)
    {
        if (!TryInt(form, "seasonId", out var seasonId) || !TryInt(form, "score", out var score))
        {
            return Answer.Fail("seasonId and score are required");
        }

        if (score < 0 || score > _options.Challenge.MaxScore)
        {
            return Answer.Fail("Invalid score");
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

    // A level kept before levels were checked, outside the level table, shows as "not known yet".
    private int ShownLevel(int level) => level >= 1 && level <= _options.MaxUserLevel ? level : 0;

    private JsonArray ChallengeRows(List<ChallengeRankRow> rows)
    {
        var array = new JsonArray();
        foreach (var row in rows)
        {
            array.Add(new JsonObject
            {
                ["userId"] = row.Uid.ToString(CultureInfo.InvariantCulture),
                ["number"] = row.Number,
                ["score"] = row.Score,
                ["level"] = ShownLevel(row.Level).ToString(CultureInfo.InvariantCulture),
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
