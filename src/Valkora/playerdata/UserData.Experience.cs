using Valkora.Core;

namespace Valkora.PlayerData;

/// <summary>The argument of the experience change event.</summary>
public readonly record struct LevelEvent(bool isLevelUp, int level);

/// <summary>
/// Player level and experience: a grant climbs levels with carry-over, each level left grants its talent
/// points, and the whole grant also counts for the season pass.
/// </summary>
public partial class UserData
{
    /// <summary>The setter does not save; it reports the new level to the achievements.</summary>
    public int CurrLevel
    {
        get => corePrstData.currLevel;
        set
        {
            corePrstData.currLevel = value;
            achiManager?.OnLvUp(value);
        }
    }

    public long ExpInLevel
    {
        get => corePrstData.expInLevel;
        set => corePrstData.expInLevel = value;
    }

    public long ExpTotal
    {
        get => corePrstData.expTotal;
        set => corePrstData.expTotal = value;
    }

    /// <summary>The season pass total; the setter saves core.</summary>
    public long BattlePassExpTotal
    {
        get => corePrstData.expBattlePassTotal;
        set
        {
            corePrstData.expBattlePassTotal = value;
            SaveCoreData();
        }
    }

    public UserLevelTemplate? GetCurrUserLevelTemplate() =>
        corePrstData.currLevel < 1 ? null : DataManager.Instance.GetUserLevelTemplate(corePrstData.currLevel);

    public void IncreaseExp(long experience)
    {
        bool isLevelUp = false;
        InternalIncreaseExp(experience, ref isLevelUp);
        ExpTotal += experience;
        SaveCoreData();
        RaiseUserDataChanged(UserDataChangedKind.Exp, new LevelEvent(isLevelUp, CurrLevel));
        IncreaseBattlePassExp(experience);
    }

    /// <summary>Places the experience level by level; sets the flag when a level was gained and never clears it.</summary>
    public void InternalIncreaseExp(long experience, ref bool isLevelUp)
    {
        long v = experience;
        while (corePrstData.currLevel < DataManager.Instance.maxUserLevel)
        {
            // A level without a row cannot be left.
            UserLevelTemplate? row = GetCurrUserLevelTemplate();
            if (row is null) return;
            long sum = corePrstData.expInLevel + v;
            if (sum < row.requiredExp)
            {
                corePrstData.expInLevel = sum;
                return;
            }

            CurrLevel = corePrstData.currLevel + 1;
            isLevelUp = true;
            SetItemCount((int)ItemType.TSPoint, GetItemCount((int)ItemType.TSPoint) + row.talentSkillPoint);
            corePrstData.expInLevel = 0;
            if (corePrstData.currLevel >= DataManager.Instance.maxUserLevel) return;
            v = sum - row.requiredExp;
        }
    }

    public void IncreaseBattlePassExp(long experience) => BattlePassExpTotal += experience;
}
