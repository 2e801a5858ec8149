using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>The achievement module: the hooks the record load and the login call; progress rules come later.</summary>
public sealed class Achievement_UIManager : UIManagerBase
{
    public override void Init()
    {
    }

    public override void Destroy()
    {
    }

    /// <summary>Stages finished in order from the first, reported whenever the home map loads.</summary>
    public void OnStagePass(int stageCount) => Debug.Log("Achievement: " + stageCount + " stages passed");

    public void OnStagepass_Hard(int stageIndex) => Debug.Log("Achievement: stage " + stageIndex + " passed on Hard");

    public void OnStagepass_nightmare(int stageIndex) => Debug.Log("Achievement: stage " + stageIndex + " passed on Nightmare");

    public void OnBind() => Debug.Log("Achievement: account bound");

    public void OnUnlockPlane(int fighterId) => Debug.Log("Achievement: fighter " + fighterId + " unlocked");

    public void OnLvUp(int level) => Debug.Log("Achievement: player level " + level);

    public void OnEquipmentUpgrade() => Debug.Log("Achievement: equipment upgraded");

    public void OnTelentUpgrade() => Debug.Log("Achievement: talent upgraded");

    public void OnEquipGot(int rating) => Debug.Log("Achievement: equipment of rating " + rating + " got");
}

/// <summary>The dated daily-task event module: its progress hook, and the jumps its tasks make to other screens.</summary>
public sealed partial class ActivityDailyTask_UIManager : UIManagerBase
{
    private static readonly EngineLocal<Action<int>?> s_onSelDifficulty = new(resetsWithEngine: false);

    /// <summary>Selects a difficulty toggle by index; the difficulty selector sets it.</summary>
    public static Action<int>? OnSelDifficulty { get => s_onSelDifficulty.Value; set => s_onSelDifficulty.Value = value; }

    public override void Init()
    {
    }

    public override void Destroy()
    {
    }

    public void OnActivityOK(int eventType, int amount, int stageIndex) =>
        Debug.Log("ActivityDailyTask: event " + eventType + " x" + amount + " stage " + stageIndex);

    /// <summary>The event's progress lives in the core record.</summary>
    public void Save() => DataManager.Instance.userData?.SaveCoreData();
}
