using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Debug = Valkora.Core.Debug;

namespace Valkora.Screens.Liveops;

/// <summary>The jumps of the daily tasks: to a home tab, and to a stage of the map with a difficulty.</summary>
public sealed partial class ActivityDailyTask_UIManager
{
    private static readonly EngineLocal<Action<int>?> s_onSelMainView = new(resetsWithEngine: false);

    /// <summary>Switches the navigation bar to a tab; the bar sets it when it starts.</summary>
    public static Action<int>? OnSelMainView { get => s_onSelMainView.Value; set => s_onSelMainView.Value = value; }

    private static readonly EngineLocal<Action<int>?> s_onSelLevel = new(resetsWithEngine: false);

    /// <summary>Scrolls the stage map to a 1-based stage number and selects it; the map sets it.</summary>
    public static Action<int>? OnSelLevel { get => s_onSelLevel.Value; set => s_onSelLevel.Value = value; }

    static ActivityDailyTask_UIManager() => EngineStatics.RegisterReset(static () =>
    {
        OnSelMainView = null;
        OnSelLevel = null;
        OnSelDifficulty = null;
    });

    /// <summary>Switches the bar's tab and opens that tab's screen.</summary>
    public static void SelMainView(int index, bool toDiamond, bool toTop)
    {
        OnSelMainView?.Invoke(index);
        GameController.Instance?.HandleNavigateTabValueChanged(index, toDiamond, toTop);
    }

    /// <summary>
    /// Jumps to the stage at a 1-based position of the stage table when its previous stage is finished, with the
    /// asked difficulty or the best one completed there if that is lower; a locked stage selects nothing.
    /// </summary>
    public static void SelLevelDifficulty(int level, int difficulty)
    {
        StageConfig? stages = DataManager.ins?.stageConfig;
        UserData? records = DataManager.ins?.userData;
        StageData.Template? stage = stages is not null && level >= 1 && level <= stages.stageDic.Count ? stages.stageDic.Values.ElementAt(level - 1) : null;
        // The first stage has no previous one and is always open, as on the map.
        if (stage is null || records is null || (stage.prevID >= 1 && !records.IsStageFinished(stage.prevID)))
        {
            Debug.Log("关卡未解锁");
            return;
        }

        OnSelLevel?.Invoke(level);
        int completed = DifficultyLevels_UIData.Current.GetCompleteLevel(stage.id, true);
        OnSelDifficulty?.Invoke(Math.Min(completed, difficulty));
    }
}
