using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>One analytics event as the wrapper would send it.</summary>
public sealed record AnalyticsEvent(string Kind, int FlowDirection, int Type, float Amount, AddOrCostType Reason, string GoodsId, string EventText = "");

/// <summary>
/// The desktop's stand-in for the game-analytics wrapper: no analytics service is reached from here, so the
/// events are kept (the latest few hundred) and logged, which is what the game and its tests can see of them.
/// </summary>
public static class GameAnalyticsMgr
{
    public const int Kept = 256;

    private static readonly EngineLocal<List<AnalyticsEvent>> s_events = new(static () => new(), resetsWithEngine: false);

    static GameAnalyticsMgr() => EngineStatics.RegisterReset(static () => s_events.Value.Clear());

    public static IReadOnlyList<AnalyticsEvent> Events => s_events.Value;

    /// <summary>A currency moved: flow 1 source, 2 sink.</summary>
    public static void NewResourceEvent(int flowDirection, ResourceType resource, float amount, AddOrCostType reason, string goodsId) =>
        Add(new AnalyticsEvent("resource", flowDirection, (int)resource, amount, reason, goodsId));

    /// <summary>An item other than a currency moved: flow 1 source, 2 sink.</summary>
    public static void NewPropEvent(int flowDirection, int itemType, float amount, AddOrCostType reason, string goodsId) =>
        Add(new AnalyticsEvent("prop", flowDirection, itemType, amount, reason, goodsId));

    /// <summary>A named design event, the text already cleaned by the caller.</summary>
    public static void NewDesignEvent(string eventText) =>
        Add(new AnalyticsEvent("design", 0, 0, 0f, AddOrCostType.none, string.Empty, eventText));

    /// <summary>A battle of a level text started: the progression is named "Level" followed by the text.</summary>
    public static void NewProgressionEventStart(string level) =>
        Add(new AnalyticsEvent("progression start", 0, 0, 0f, AddOrCostType.none, string.Empty, "Level" + level));

    /// <summary>A stage's level text was completed.</summary>
    public static void NewProgressionEventComplete(string level) =>
        Add(new AnalyticsEvent("progression complete", 0, 0, 0f, AddOrCostType.none, string.Empty, level));

    /// <summary>A stage's level text was failed, with its score.</summary>
    public static void NewProgressionEventFaile(string level, int score) =>
        Add(new AnalyticsEvent("progression fail", 0, 0, score, AddOrCostType.none, string.Empty, level));

    /// <summary>A player level reached: type 0 (an upgrade) is the design event "GAUpGrade" + level.</summary>
    public static void PlaneLvUp_GA(string level, int type, int place)
    {
        _ = place;
        if (type == 0) NewDesignEvent("GAUpGrade" + level);
    }

    private static void Add(AnalyticsEvent e)
    {
        if (s_events.Value.Count == Kept) s_events.Value.RemoveAt(0);
        s_events.Value.Add(e);
        Debug.Log("Analytics " + e.Kind + " flow " + e.FlowDirection + " type " + e.Type + " amount " + e.Amount + " reason " + e.Reason + (e.EventText.Length > 0 ? " text " + e.EventText : string.Empty));
    }
}
