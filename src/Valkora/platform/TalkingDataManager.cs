namespace Valkora.Platform;

/// <summary>The player-analytics service; the desktop's one analytics stand-in receives its events.</summary>
public static class TalkingDataManager
{
    /// <summary>Kinds of a level event.</summary>
    public enum LvUpType
    {
        upGrade = 0,
    }

    /// <summary>A player level reached: an upgrade is the event "TD_UpGrade:" + level.</summary>
    public static void PlaneLvUp(string level, LvUpType type, int place)
    {
        _ = place;
        if (type == LvUpType.upGrade) GameAnalyticsMgr.NewDesignEvent("TD_UpGrade:" + level);
    }
}
