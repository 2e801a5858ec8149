using Valkora.PlayerData;
using Valkora.UI.Frame;
using Kind = Valkora.Screens.Liveops.Achievement_UIData.Type;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The achievement module: loads the cells from the player's record and advances them through the nine hooks that
/// the rest of the game calls. Every hook saves the record, except a level-up that reached nothing new.
/// </summary>
public sealed class Achievement_UIManager : UIManagerBase
{
    private Achievement_UIData? Data => UIDataMaster.Inst.Find<Achievement_UIData>();

    public override void Init()
    {
        if (Core.DataManager.Instance.userData is UserData records) Load(records.GetAchievementData());
    }

    public override void Destroy() => throw new NotImplementedException();

    /// <summary>Makes the cells of the data module from the record's cells, in record order.</summary>
    public void Load(Achievement_NetworkDiskData record) => Data?.Load(record);

    /// <summary>The player reached a level: goals of that level or below are met. Saves only when one was.</summary>
    public void OnLvUp(int level)
    {
        bool changed = false;
        foreach (Achievement_UIData.Cell cell in CellsOf(Kind.playerLv))
        {
            if (cell.SetGreaterNum(level)) changed = true;
        }

        if (changed) Save();
    }

    /// <summary>A piece of that star rating was got.</summary>
    public void OnEquipGot(int rating) => Each(Kind.equipmentGot, c => c.SetEqualNum(rating));

    /// <summary>Stages finished in order from the first, reported whenever the home map loads.</summary>
    public void OnStagePass(int stageCount) => Each(Kind.stagePass, c => c.SetGreaterNum(stageCount));

    public void OnUnlockPlane(int fighterId) => Each(Kind.unlockPlane, c => c.SetEqualNum(fighterId));

    public void OnEquipmentUpgrade() => Each(Kind.equipmentUpgrade, c => c.SetNum());

    public void OnTelentUpgrade() => Each(Kind.telentUpgrade, c => c.SetNum());

    public void OnBind() => Each(Kind.bind, c => c.SetOnceNum());

    /// <summary>A stage passed on Hard: only the goal of exactly that stage is met.</summary>
    public void OnStagepass_Hard(int stageIndex) => Each(Kind.stagepass_hard, c => c.SetEqualNum(stageIndex));

    public void OnStagepass_nightmare(int stageIndex) => Each(Kind.stagepass_nightmare, c => c.SetEqualNum(stageIndex));

    private IEnumerable<Achievement_UIData.Cell> CellsOf(Kind kind)
    {
        if (Data is not { } data) yield break;
        foreach (Achievement_UIData.Cell cell in data.cellList)
        {
            if (cell.element.type == (int)kind) yield return cell;
        }
    }

    private void Each(Kind kind, Action<Achievement_UIData.Cell> test)
    {
        foreach (Achievement_UIData.Cell cell in CellsOf(kind)) test(cell);
        Save();
    }

    private void Save()
    {
        if (Data is { } data) Core.DataManager.Instance.userData?.achievementsData.FromUIData(data);
    }
}
