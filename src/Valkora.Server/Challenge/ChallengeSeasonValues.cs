namespace Valkora.Server;

/// <summary>The challenge season handed out by "game-center/getChallengeInfo" and the wave set of its version.</summary>
public sealed class ChallengeSeasonValues
{
    /// <summary>The season number; scores and rankings are kept per season, so a new number starts an empty ranking.</summary>
    public int Id { get; set; } = 1;

    public string Name { get; set; } = "Season 1";

    public string Description { get; set; } = "Fly the season's fighter as far as you can.";

    /// <summary>Season start and end, milliseconds since 1970-01-01 UTC.</summary>
    public long BeginTime { get; set; } = 1_767_225_600_000;

    public long EndTime { get; set; } = 1_798_761_599_000;

    /// <summary>The fighter every player flies this season.</summary>
    public int FighterId { get; set; } = 2;

    /// <summary>The fixed loadout as the JSON array text the season answer carries: placeID, compId and level.</summary>
    public string Equipment { get; set; } =
        "[{\"placeID\":1,\"compId\":101,\"level\":10},{\"placeID\":2,\"compId\":111,\"level\":8},{\"placeID\":3,\"compId\":121,\"level\":8},"
        + "{\"placeID\":4,\"compId\":131,\"level\":10},{\"placeID\":5,\"compId\":141,\"level\":6}]";

    /// <summary>Names the client's cache entry: a client fetches the wave set again only when this changes.</summary>
    public int WaveVersion { get; set; } = 1;

    /// <summary>
    /// The most kills one run may report. The season's waves repeat until the fighter falls, so only the length of
    /// a run bounds its score: the shipped set gives at most a few kills a second, and this is about ten hours of it.
    /// A higher score is refused, never ranked.
    /// </summary>
    public int MaxScore { get; set; } = 100_000;

    /// <summary>The wave set text (stage and wave tables); null serves the one shipped with the server.</summary>
    public string? WaveSet { get; set; }
}
