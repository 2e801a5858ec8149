/*
 * Verifies which fighter, skin and preview the player record resolves to, in normal play and in
 * challenge mode, and how adding owned fighters raises the hangar red dot. The constructor
 * replaces the unit tables with three fighters whose names and powers encode their ids, so an
 * assertion shows directly which row was picked. Fight type, season data and the fighter source
 * are static, and Dispose puts them back before the base fixture is torn down.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Tests.PlayerData;

/// <summary>The current fighter, its skin's unit and definition, challenge substitutions and the owned list.</summary>
public sealed class FighterTests : RecordsFixture
{
    /// <summary>
    /// A field initializer runs before the base constructor, so this holds the source as it was
    /// before any fixture setup.
    /// </summary>
    private readonly Func<UnitData.FighterDef?>? previousSource = BattlePlayerInfo.FighterSource;
    private int redDots;

    public FighterTests()
    {
        BattleUnitConfig table = DataManager.Instance.unitConfig!;
        table.fighterDic.Clear();
        table.fighterSkinDic.Clear();
        foreach (int id in new[] { 1, 2, 3 })
        {
            // Power equals the id and the displayed attack is ten times it, so 3 and 30 both point
            // to fighter 3.
            table.fighterDic[id] = new UnitData.FighterDef { id = id, previewName = "preview" + id, atkPow = id, atkView = 10 * id };
            table.fighterSkinDic[100 * id] = new UnitData.FighterSkinDef { id = 100 * id, skinType = id, unitName = "unit" + id };
        }

        // A second skin for fighter 3 lets a test tell the equipped skin from the regular one,
        // 300.
        table.fighterSkinDic[301] = new UnitData.FighterSkinDef { id = 301, skinType = 3, unitName = "unit3b" };
        records.refreshHangarRedDot += () => redDots++;
    }

    protected override void Dispose(bool disposing)
    {
        PVPManager.GetInstance().CurFightType = FightType.None;
        ChallengeInfoMgr.Instance.m_ChallengeNetInfo = null;
        BattlePlayerInfo.FighterSource = previousSource;
        base.Dispose(disposing);
    }

    [Fact]
    public void A_fresh_record_flies_fighter_one_and_the_hangar_still_has_fighters_to_get()
    {
        Assert.Equal(1, records.FighterId);
        Assert.True(records.FighterOwned(1));
        Assert.True(records.IsHaveGetAllHangar);
        Assert.Equal("unit1", records.FighterUnitName);

        // Fighter 1 is owned from the start, so adding it neither duplicates the entry nor raises
        // the event; 2 and 3 raise it once each.
        records.AddPlayerPlane(1);
        Assert.Equal(0, redDots);
        records.AddPlayerPlane(2);
        records.AddPlayerPlane(3);
        Assert.Equal(2, redDots);
        Assert.Equal([1, 2, 3], records.corePrstData.currPlayerPlane);
        Assert.False(records.IsHaveGetAllHangar);

        // A negative id falls back to fighter 1 instead of failing the lookup.
        records.corePrstData.fighterId = -4;
        Assert.Equal("preview1", records.FighterPreviewName);
        Assert.Equal(30f, UserData.FighterAtkView(3));
        // An id above the table's size resolves to fighter 1.
        Assert.Equal(10f, UserData.FighterAtkView(9));
    }

    [Fact]
    public void Challenge_mode_flies_the_season_fighter_in_the_players_skin_but_previews_the_players_own()
    {
        records.FighterId = 2;
        records.corePrstData.userFighterSkinData.ChangeFighterSkinEquip(3, 301);
        ChallengeInfoMgr.Instance.m_ChallengeNetInfo = new ChallengeInfoMgr.ChallengeNetInfo { m_ChallengeSeason = { fighterId = 3 } };
        // Season data alone changes nothing; until the fight type is Challenge, the player's own
        // fighter 2 is used.
        Assert.Equal((2, "unit2"), (records.FighterInfo.id, records.FighterUnitName));

        PVPManager.GetInstance().CurFightType = FightType.Challenge;
        Assert.Equal(3, records.FighterInfo.id);
        Assert.Equal("preview2", records.FighterPreviewName);
        Assert.Equal("unit3b", records.FighterUnitName);
    }

    [Fact]
    public void The_battle_reads_the_power_of_the_fighter_flown()
    {
        records.InitMemoryData();
        // The id is set after InitMemoryData, so the battle has to see the later value and not one
        // taken during initialisation.
        records.corePrstData.fighterId = 3;
        Assert.Equal(3f, BattlePlayerInfo.FighterInfo.atkPow);
    }
}
