/*
 * Checks that a battle builds the player's aircraft out of the player's saved records. A test puts
 * a fresh set of records into DataManager, fills it with NewUser, changes it where needed, and
 * only then lets the stage world's battle data run InitStage and InitPlayer on the aircraft. The
 * first test reads the resulting presets and buffers. The upgrade theory goes through SetUp twice
 * and compares the two aircraft, and the last test loads a stage, replays it and compares the
 * attributes of both runs.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>The battle sets the player's aircraft up from the records: the presets of the equipped gear and their buffers.</summary>
public sealed class PlayerSetupTests : IDisposable
{
    private readonly CoreTestState m_state = new();
    private readonly StageTestWorld m_world = new();

    /// <summary>
    /// The world goes first and the core state last, the reverse of the order in which the fields
    /// create them.
    /// </summary>
    public void Dispose()
    {
        m_world.Dispose();
        m_state.Dispose();
    }

    [Fact]
    public void A_new_players_gear_gives_the_aircraft_its_rated_main_gun_its_assist_gun_and_their_buffers()
    {
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        DataManager.ins!.userData = records;
        UIManagerMaster.Inst.Init();
        records.NewUser();
        BattleData data = m_world.Controller.battleData;
        data.InitStage(DataManager.ins!.stageConfig!.GetStageTemplate(10001), null);

        data.InitPlayer(m_world.Player);

        // Gear 100 feeds the main and sub parts, gear 110 the assist part.
        Assert.Equal("player_main_zhupao1_star1", m_world.Player.presets[0]?.name);
        Assert.Equal("player_sub_zhupao1", m_world.Player.presets[1]?.name);
        Assert.Equal("player_fupao1", m_world.Player.presets[2]?.name);
        Assert.Null(m_world.Player.presets[3]);
        // Part 4 is missing from the expected list on purpose: it gets no buffer. Distinct is
        // there because one part may hold several buffers, and only the set of parts matters here.
        Assert.Equal([0, 1, 2, 3, 5, 6, 7], m_world.Player.buffers.Select(b => b.part).Distinct());
        Assert.Equal([100, 110], data.usedEquipCompIds.Order());
        // The expected assist attack is computed from the same records instead of being written
        // down, so a change in the gear tables does not break the test. The floor of 2 keeps the
        // comparison from passing on two zeros.
        var assist = new ShooterBuffer();
        records.AddToShooterBufferWithEquip(EmittingPartType.Assist, assist);
        Assert.True(assist.atk >= 2);
        Assert.Equal(assist.atk, m_world.Player.bufferValues.Single(b => b.part == (int)EmittingPartType.Assist).buffer.atk);
        // The missile part still has its one entry in bufferValues, only with no attack; Single
        // would throw if the entry were absent.
        Assert.Equal(0, m_world.Player.bufferValues.Single(b => b.part == (int)EmittingPartType.Missile).buffer.atk);
    }

    /// <summary>The aircraft's hit points and attack after the battle sets it up from a new player's records changed by the action.</summary>
    private (int Hp, int Atk) SetUp(Action<UserData> change)
    {
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        DataManager.ins!.userData = records;
        UIManagerMaster.Inst.Init();
        records.NewUser();
        change(records);
        BattleData data = m_world.Controller.battleData;
        // The upgrade theory calls this method twice on one controller, so the battle data is
        // cleared before the second set-up; what the first one left would otherwise show up in the
        // difference.
        data.BattleClear();
        data.InitStage(DataManager.ins!.stageConfig!.GetStageTemplate(10001), null);
        data.InitPlayer(m_world.Player);
        return (m_world.Player.attribute.hpMAX, m_world.Player.attribute.atk);
    }

    public static TheoryData<string, int, int> Upgrades => new()
    {
        // what the player has beyond a new player's gear -> hit points added, attack added (shipped rows: the armour's
        // own 40 and its level's 60; the talents' first levels)
        { "armour 130 at level 1", 40 + 60, 0 },
        { "hit-point talent at level 1", 40, 0 },
        { "attack talent at level 1", 0, 5 },
        { "hit-point talent raised twice by upgrades", 80, 0 },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Equipped_armour_and_talents_reach_the_aircraft(string upgrade, int hp, int atk)
    {
        (int Hp, int Atk) plain = SetUp(_ => { });

        (int Hp, int Atk) upgraded = SetUp(records =>
        {
            // The row's text is the key. A name that matches neither case falls to the default,
            // which gives one talent at level 1: hit points if the text begins with "hit", attack
            // for anything else. A new row therefore needs its own case unless it means just that.
            switch (upgrade)
            {
                case "armour 130 at level 1":
                    EquipData.CompEntity armour = records.GenerateEquipEntity(130, 1);
                    records.equipPrstData.ownedComps.Add(armour);
                    records.equipPrstData.usedComps.Add(new EquipUsedRecord { placeID = (int)EquipData.PlaceId.Armor, compEntityID = armour.id });
                    break;
                case "hit-point talent raised twice by upgrades":
                    // The talent screen's path: the step's costs at the tap, the level stored when its run ends.
                    records.StarCount = 1000;
                    // Levels are bought in order, each with the cost row of its own level. Ending
                    // at level 2 gives the expected 80 hit points, twice the 40 of level 1.
                    for (int level = 1; level <= 2; level++)
                    {
                        records.TakeTalentUpgradeCosts(DataManager.ins!.GetTalentDefTemplate(level)!);
                        records.StoreTalentSkillLevel((int)TalentSkillType.HpMAX, level);
                    }

                    break;
                default:
                    int talent = upgrade.StartsWith("hit", StringComparison.Ordinal) ? (int)TalentSkillType.HpMAX : (int)TalentSkillType.Atk;
                    records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = talent, level = 1 });
                    break;
            }
        });

        // Only the gain over a plain new player is compared, so the fighter's own values cancel
        // out and may change freely.
        Assert.Equal((hp, atk), (upgraded.Hp - plain.Hp, upgraded.Atk - plain.Atk));
    }

    [Fact]
    public void Play_again_sets_the_fighter_up_from_its_records_once_more_without_stacking_them()
    {
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        DataManager.ins!.userData = records;
        UIManagerMaster.Inst.Init();
        records.NewUser();
        // An attack talent on top of the fighter's own attributes.
        DataManager.ins!.talentSkillDic[(int)TalentSkillType.Atk] = new TalentSkillTemplate
        {
            id = (int)TalentSkillType.Atk, levels = [new AttributeLevel { levelValue = 1, pointAtk = 6 }],
        };
        records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = (int)TalentSkillType.Atk, level = 1 });
        StageController c = m_world.Controller;
        m_world.Load(10001);
        Assert.True(m_world.RunUntil(() => c.GetCurrState() == StageController.StageState.Ready && c.IsStateFinished(StageController.StageState.Start)));
        BattleAttribute a = m_world.Player.attribute;
        // The fighter's unit gives speed, crit and recovery; the talent gives attack.
        var first = (a.atk, a.speed, a.crit, a.critDamage, a.recover);
        // Without this check the comparison after the replay could pass on attributes that were
        // never filled in.
        Assert.True(a.speed > 0f && a.atk >= 6, $"speed {a.speed}, atk {a.atk}");

        // The replay runs on the same controller and player. If the talent were added on top of
        // the earlier result, attack would come out 6 higher and the tuples would differ.
        c.ReplayStage();
        Assert.True(m_world.RunUntil(() => c.GetCurrState() == StageController.StageState.Ready && c.IsStateFinished(StageController.StageState.Start)));

        Assert.Equal(first, (a.atk, a.speed, a.crit, a.critDamage, a.recover));
    }
}
