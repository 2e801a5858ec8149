/*
 * Applies single skill cards through BattleData.UseBattleSkill and checks what changes on the
 * player, the battle data and the controller. Battle prepares the common start: one special move,
 * a minimal stage and a player whose presets and buffers are emptied. Each test then builds a
 * card, or looks one up in a small table, and uses it once or twice. The card's type picks the
 * effect: 0 arms weapon parts, 1 changes attributes, 3 gives an assist, and the types 2 and 7
 * tried here add a special buffer.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>What a chosen card does to the fighter and the battle, by the card's type.</summary>
public class SkillCardEffectTests
{
    private static BattleData Battle(StageTestWorld world)
    {
        DataManager.ins!.specialmovesArray = [new SpecialMovesTemplate { id = 71, pointMax = 9 }];
        BattleData data = world.Controller.battleData;
        data.InitStage(new StageData.Template { id = 1 }, null);
        data.InitPlayerSpecialMoves(DataManager.ins.specialmovesArray);
        data.InitPlayer(world.Player);
        // InitPlayer may already have put gear on the player; emptying both collections lets the
        // tests compare them with exactly what the card adds.
        world.Player.buffers.Clear();
        world.Player.presets.Clear();
        return data;
    }

    [Theory]
    [InlineData("skill_sub_lv1", true)]
    [InlineData("", false)]
    public void A_weapon_card_sets_its_preset_and_buffer_on_every_listed_part_and_queues_its_effect(string preset, bool presetSet)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world);
        var buffer = new ShooterBuffer { atk = 3 };
        var card = new BattleSkillDef { id = 4, type = 0, emittingPreset = preset, emittingPart = [1, 2], shooterBuffer = buffer, effectRes = ["fx_power", "fx_other"] };

        data.UseBattleSkill(1, card, false, false);

        // Without a preset name neither part gets a preset, yet parts 1 and 2 still receive the
        // buffer.
        Assert.Equal(presetSet ? [1, 2] : [], world.Player.presets.Keys.Order());
        Assert.All(world.Player.presets.Values, p => Assert.NotNull(p));
        Assert.Equal([(1, buffer), (2, buffer)], world.Player.buffers);
        // The card lists two effects, but only the first one is queued.
        Assert.Equal(["fx_power"], data.delayShowEffectList);
    }

    /// <summary>
    /// With a maximum of 100 and 50 hit points left, a fresh card gives 100 + 20 = 120 and 50 + 20
    /// + 5 = 75: the raise of the maximum heals as well as the card's own hp. A re-applied card
    /// leaves both numbers alone, while its attack, its special-move points and its entry in
    /// rewardAttr still count.
    /// </summary>
    [Theory]
    [InlineData(false, 120, 75)]
    [InlineData(true, 100, 50)]
    public void An_attribute_card_raises_the_maximum_and_heals_unless_it_is_re_applied(bool reapplied, int hpMax, int hp)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world);
        data.baseAttr.hpMAX = 100;
        data.SetPlayerAttributes();
        world.Player.SetHP(50);
        var card = new BattleSkillDef { id = 9, type = 1, attribute = new BattleAttribute { hpMAX = 20, hp = 5, atk = 7 }, specialmovesPoint = 2 };

        data.UseBattleSkill(1, card, reapplied, false);

        Assert.Equal((hpMax, hp), (world.Player.hpMAX, world.Player.hp));
        Assert.Equal(7, world.Player.attribute.atk);
        Assert.Equal(20, data.rewardAttr.hpMAX);
        // A new battle's record starts the first move at 0 points.
        Assert.Equal(2, data.PlayerSpecialMoves()[0].ApplyPoint);
    }

    [Fact]
    public void A_share_of_the_maximum_heals_that_share()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world);
        world.Player.SetHP(10);

        data.UseBattleSkill(1, new BattleSkillDef { type = 1, attribute = new BattleAttribute { hpP = 0.25f } }, false, false);

        // The share is taken from the maximum and not from what is left: 10 + 0.25 × 100 = 35. A
        // quarter of the current 10 would give only 12.5.
        Assert.Equal(35, world.Player.hp);
    }

    /// <summary>
    /// Assist type 3 adds extension 2 without a configuration and is announced, type 1 adds
    /// extension 1 with the card's ring and is not, and type 0 adds no extension but is announced.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, true)]
    public void An_assist_card_adds_the_shield_or_the_satellites_or_shows_the_ultimate(int assistType, int extension, bool shown)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world);
        var ring = new SatelliteTemplate { bulletCount = 4 };
        var card = new BattleSkillDef { id = 900, type = 3, assistType = assistType, satelliteConfig = ring };
        var info = new List<(int id, bool show)>();
        world.Controller.showSkillInfo.AddListener((def, show) => info.Add((def.id, show)));

        data.UseBattleSkill(1, card, false, false);

        Assert.Equal(extension == 0 ? [] : [(extension, extension == 1 ? ring : null)], world.Player.extensions);
        Assert.Equal(shown ? [(900, true)] : [], info);
    }

    /// <summary>
    /// Only the first row meets both conditions, ultimate 900 and no cool-down, and it ends at 1
    /// point, not at 3 + 1. A running cool-down or the later ultimate 901 leaves the move at 3.
    /// </summary>
    [Theory]
    [InlineData(900, 0, 1)]
    [InlineData(900, 4, 3)]
    [InlineData(901, 0, 3)]
    public void The_first_ultimate_gets_its_point_while_no_cool_down_runs(int current, int ultimateTime, int points)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world);
        DataManager.ins!.skillConfig = new BattleSkillConfig();
        // Both ultimates share one kind and one special move, so the difference between their rows
        // cannot come from either.
        DataManager.ins!.skillConfig!.FromJson("""{"array": [{"id": 900, "kindId": 10001, "type": 3, "specialmovesID": 71, "attribute": {"cooldown": 30}}, {"id": 901, "kindId": 10001, "type": 3, "specialmovesID": 71, "attribute": {"cooldown": 30}}]}""", """{"array": []}""");
        data.AddSpecialMovesPoint(0, 3);
        world.Controller.CurrHyperlazerID = current;
        data.UltimateTime = ultimateTime;
        data.AddSpecialMovesPoint(0, 3);

        data.UseBattleSkill(1, DataManager.ins!.skillConfig!.skillDefDic[current], false, false);

        Assert.Equal(points, data.PlayerSpecialMoves()[0].ApplyPoint);
    }

    [Fact]
    public void Any_other_card_adds_its_special_buffer()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world);

        data.UseBattleSkill(1, new BattleSkillDef { type = 2, specialBuffer = new SpecialBuffer { suctionRange = 1.5f } }, false, false);
        data.UseBattleSkill(2, new BattleSkillDef { type = 7, specialBuffer = new SpecialBuffer { suctionRange = 0.5f } }, false, false);

        // Types 2 and 7 end in the same effect, and the ranges add up: 1.5 + 0.5 = 2.
        Assert.Equal(2f, world.Player.specialBuffer.suctionRange);
        Assert.Equal(2, data.GetUsedSkills().Length);
    }
}
