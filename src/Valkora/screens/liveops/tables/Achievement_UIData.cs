using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Liveops;

/// <summary>Stage progress that several entries read, and the achievement questions of the task red dot.</summary>
public static class Achievement_UIData
{
    private static readonly EngineLocal<int> s_fininshStageIndex = new(resetsWithEngine: false);

    /// <summary>The stages, counted from the first in table order, finished before the first unfinished one.</summary>
    public static int fininshStageIndex { get => s_fininshStageIndex.Value; set => s_fininshStageIndex.Value = value; }

    static Achievement_UIData() => Valkora.Engine.EngineStatics.RegisterReset(static () => fininshStageIndex = 0);

    /// <summary>The achievements of that type whose goal is not reached, in table order.</summary>
    public static IEnumerable<Achievement> GetNotReachAchieveOfType(Achievement_NetworkDiskData progress, int type)
    {
        ArgumentNullException.ThrowIfNull(progress);
        AchievementConfig? table = DataManager.Instance.achievementConfig;
        if (table is null) yield break;
        foreach (Achievement row in table.compDefDic.Values)
        {
            if (row.type != type) continue;
            Achievement_NetworkDiskData.Cell? cell = progress.cellList?.Find(c => c.elementID == row.id);
            if (cell is null || !cell.isReach) yield return row;
        }
    }

    /// <summary>True when a reached achievement's reward waits to be taken.</summary>
    public static bool IsContentRewardGot(Achievement_NetworkDiskData progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return progress.cellList?.Exists(c => c.isReach && !c.isRewardGot) ?? false;
    }
}
