using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;

namespace Valkora.PlayerData;

/// <summary>The fighter flown, its skin's unit, its definition, and the fighters owned.</summary>
public partial class UserData
{
    private static BattleUnitConfig FighterTable => DataManager.Instance.unitConfig
        ?? throw new InvalidOperationException("The fighter table is not loaded.");

    /// <summary>The current fighter; a stored id below 1 reads as fighter 1. The setter saves core.</summary>
    public int FighterId
    {
        get => corePrstData.fighterId < 1 ? DEFAULT_FIGHTER_ID : corePrstData.fighterId;
        set
        {
            corePrstData.fighterId = value;
            SaveCoreData();
        }
    }

    /// <summary>The unit of the skin equipped on the flown fighter (the season's fighter in challenge mode).</summary>
    public string FighterUnitName
    {
        get
        {
            int fighter = IsChallengeMode ? ChallengeInfoMgr.Instance.GetChallengeFighterId() : FighterId;
            int skin = corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(fighter).chooseId;
            return FighterTable.GetFighterSkinDef(skin).unitName;
        }
    }

    /// <summary>The player's own fighter in every mode.</summary>
    public string FighterPreviewName => FighterTable.GetFighterDef(FighterId).previewName;

    public UnitData.FighterDef FighterInfo =>
        FighterTable.GetFighterDef(IsChallengeMode ? ChallengeInfoMgr.Instance.GetChallengeFighterId() : FighterId);

    public static float FighterAtkView(int fighterId) => FighterTable.GetFighterDef(fighterId).atkView;

    public static float FighterAsView(int fighterId) => FighterTable.GetFighterDef(fighterId).asView;

    public static float FighterLifeView(int fighterId) => FighterTable.GetFighterDef(fighterId).lifeView;

    public static string FighterName(int fighterId) => FighterTable.GetFighterDef(fighterId).name;

    public static int FighterCurrencyType(int fighterId) => FighterTable.GetFighterDef(fighterId).currencyType;

    public static int FighterPrice(int fighterId) => FighterTable.GetFighterDef(fighterId).price;

    public bool FighterOwned(int fighterId) => corePrstData.currPlayerPlane.Contains(fighterId);

    /// <summary>Adds a fighter not yet owned, refreshes the hangar red dot and saves core; an owned one changes nothing.</summary>
    public void AddPlayerPlane(int fighterId)
    {
        if (FighterOwned(fighterId)) return;
        corePrstData.currPlayerPlane.Add(fighterId);
        RaiseRefreshHangarRedDot();
        SaveCoreData();
    }

    /// <summary>True while a fighter is still left to get (the hangar red dot), despite the name.</summary>
    public bool IsHaveGetAllHangar => corePrstData.currPlayerPlane.Count < FighterTable.fighterDic.Count;

    // A stored fighter the fighter table does not have is read as the default fighter.
    private void ClampFighter()
    {
        if (DataManager.Instance.unitConfig is not { fighterDic: { Count: > 0 } fighters } || fighters.ContainsKey(corePrstData.fighterId)
            || !fighters.ContainsKey(GameConst.DEFAULT_FIGHTER))
        {
            return;
        }

        RecordRepair.Mended(PREFS_KEY_CORE, "fighterId", corePrstData.fighterId, GameConst.DEFAULT_FIGHTER, "names no fighter");
        corePrstData.fighterId = GameConst.DEFAULT_FIGHTER;
    }
}
