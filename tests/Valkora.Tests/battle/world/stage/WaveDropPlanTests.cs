/*
 * Checks how a wave's drops are planned and handed out, using small made-up stage, wave and drop
 * tables. World fills the tables, StartFirstWave brings the controller to the point where the plan
 * exists, and the tests then read the plan, claim its bundles or report deaths. Air entities draw
 * on shares fixed when the wave starts, while ground units draw piece by piece against a shared
 * wave counter. The tables hang on the shared DataManager, so they must be changed before the wave
 * starts.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// A BattleObjectId here reads as batch, unit, step and entity index, as the logged plan shows: (1,
/// 0, 1, 0) is the gunship's core.
/// </summary>
public class WaveDropPlanTests
{
    // Drop groups: 901 always (14 experience), 902 never, 903 always (nothing to share), 904 capped at 0 by the
    // stage, 905 always for ground units (one piece of item 5), 906 half the time, 907 always though capped at 0 by
    // the stage; 999 is missing.
    private static StageTestWorld World(string landDrops = "")
    {
        // The caller disposes the returned world. The landDrops text is spliced into the first
        // wave's JSON between two fields, so it must end with a comma when it is not empty.
        var world = new StageTestWorld();
        DataManager.ins!.stageConfig = Tables(
            stages: Table("""{"id": 10001, "waveId": [1, 2], "dropsume": [{"dropId": 904, "count": 0}, {"dropId": 906, "count": 1}, {"dropId": 907, "count": 0}]}"""),
            waves: Table(
                """{"id": 1, "waveType": 0, "waveDropIds": [901, 999, 902, 903, 904], """ + landDrops
                + """ "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 1, "weightGroup": 1, "batchIDs": [11]}, {"time": 0, "weightGroup": 1, "batchIDs": [12]}]}""",
                """{"id": 2, "waveType": 0, "waveDropIds": [903], "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}"""),
            batches: Table("""{"id": 11, "unitName": "enemy_scout", "unitCount": 2}""", """{"id": 12, "unitName": "enemy_gunship", "unitCount": 1}"""));
        BaseConfig tables = DataManager.ins!.baseConfig!;
        // Arguments are group id, chance, count and item id. Item 1 is experience, so group 901
        // always yields 14 of it.
        Group(tables, 901, 1f, 14, 1);
        Group(tables, 902, 0f, 5, 1);
        Group(tables, 903, 1f, 0, 5);
        Group(tables, 904, 0.99f, 5, 1);
        Group(tables, 905, 1f, 3, 5);
        Group(tables, 906, 0.5f, 3, 6);
        Group(tables, 907, 1f, 2, 1);
        return world;
    }

    /// <summary>
    /// Makes a group holding a single drop with the same id as the group. Equal minimum and maximum
    /// fix the count, leaving only the group's chance to the draw.
    /// </summary>
    private static void Group(BaseConfig tables, int id, float prob, int count, int itemId)
    {
        tables.itemDropGroupDic[id] = new ItemDropGroup { id = id, dropProb = prob, DropID = [id] };
        tables.itemDropDic[id] = new ItemDropDef { id = id, dropWeight = 1, itemId = itemId, countMin = count, countMax = count };
    }

    /// <summary>
    /// Loads the stage, waits until its start work is finished as well as Ready reached, and enters
    /// the battle. One frame later the wave is in Normal and its plan can be read; the generator
    /// and tables must be set before this call.
    /// </summary>
    private static void StartFirstWave(StageTestWorld world)
    {
        world.Load(10001);
        Assert.True(world.RunUntil(() => world.Controller.GetCurrState() == StageState.Ready && world.Controller.IsStateFinished(StageState.Start)));
        world.Controller.HandleEnterBattleAction();
        world.Host.RunFrames(1);
        Assert.Equal(StageState.Normal, world.Controller.GetCurrState());
    }

    [Fact]
    public void Every_entity_of_the_wave_gets_one_slot_per_passed_group_with_shares_by_weight()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        // The flag is static, so it is put back in the finally block even if the start fails, and
        // does not leak into other tests. It is on only while the plan is made and logged.
        DifficultyLevels_Debug.enable = true;

        try
        {
            StartFirstWave(world);
        }
        finally
        {
            DifficultyLevels_Debug.enable = false;
        }

        // Of the five listed ids, 999 has no group, 902 has no chance and 904 is stopped by its
        // cap of 0 despite its chance of 0.99.
        Assert.Equal([901, 903], c.waveDropIdList);
        // The gunship's factory (index 1) starts first; its two wings and its core, then the two scouts.
        var expected = new Dictionary<BattleObjectId, int>
        {
            [new(1, 0, 0, 0)] = 3, [new(1, 0, 0, 1)] = 3, [new(1, 0, 1, 0)] = 4,
            [new(0, 0, 0, 0)] = 2, [new(0, 1, 0, 0)] = 2,
        };
        // The order of the keys is compared too. The gunship's batch has time 0 and the scouts'
        // time 1, so index 1 comes before index 0.
        Assert.Equal(expected.Keys, c.waveItemDropDic.Keys);
        foreach ((BattleObjectId id, int share) in expected)
        {
            // One slot per passed group, in list order. The weights 3, 3, 4, 2 and 2 add up to 14,
            // so 14 experience gives each entity exactly its weight; group 903 has nothing to
            // share yet still takes a slot with count 0.
            ItemDropBundle[] slots = c.GetItemDropBundles(id)!;
            Assert.Equal(2, slots.Length);
            Assert.Equal((1, share), (slots[0].itemId, slots[0].itemCount));
            Assert.Equal((5, 0), (slots[1].itemId, slots[1].itemCount));
        }

        string[] shown = world.Host.Log.Entries.Select(e => e.Text).Where(t => t.Contains("drops: ", StringComparison.Ordinal)).ToArray();
        Assert.True(shown.Length == 1 && shown[0].Contains("bath.1, unit.0, step.1, enity.0: 1x4 5x0;", StringComparison.Ordinal), string.Join("\n", shown));
        // A unit's own id names no entity, so its death drops nothing of the plan.
        Assert.Null(c.GetItemDropBundles(new BattleObjectId(0, 0, -1, -1)));
        // A group the cap turned away leaves the stage's tally untouched.
        Assert.Equal(0, c.battleData.Dropsumes.Single(d => d.dropId == 904).count);
    }

    [Fact]
    public void The_kills_of_the_wave_hand_out_its_whole_drop_and_the_next_wave_makes_a_new_plan()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        StartFirstWave(world);
        int before = c.battleData.ItemCount((int)ItemType.Exp);

        // The keys are copied first, so the loop does not depend on ToDrop leaving the dictionary
        // alone.
        foreach (BattleObjectId id in c.waveItemDropDic.Keys.ToArray()) c.ToDrop(c.GetItemDropBundles(id), default);

        // Experience is credited when it drops.
        Assert.Equal(14, c.battleData.ItemCount((int)ItemType.Exp) - before);
        // Both factory lists must be empty before the kill, or units still to come would survive
        // it and hold up the next wave.
        Assert.True(world.RunUntil(() => c.stageUnFL.Count == 0 && c.stageCurFL.Count == 0, 240));
        world.Units.KillAll(c);
        Assert.True(world.RunUntil(() => c.currWaveIndex == 1, 600));
        Assert.Equal([903], c.waveDropIdList);
        // The second wave has only the scouts' batch, so the gunship's entries must be gone from
        // the plan.
        Assert.Equal([new BattleObjectId(0, 0, 0, 0), new BattleObjectId(0, 1, 0, 0)], c.waveItemDropDic.Keys);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(43)]
    [InlineData(44)]
    public void A_group_s_whole_count_is_shared_out_whatever_the_draw(int seed)
    {
        using StageTestWorld world = World();
        Valkora.Engine.GameRandom.Generator = new Valkora.Engine.RandomGenerator(seed);
        // A total of 17 does not divide evenly over the weights: 17 * 3 / 14 is 3.64 and rounds
        // down to 3, 17 * 4 / 14 is 4.86 and gives 4, and 17 * 2 / 14 is 2.43 and gives 2. That
        // hands out 14 and leaves 3 over.
        DataManager.ins!.baseConfig!.itemDropDic[901].countMin = 17;

        StartFirstWave(world);

        int[] shares = world.Controller.waveItemDropDic.Values.Select(s => s[0].itemCount).ToArray();
        Assert.Equal(17, shares.Sum());
        // Weights 3, 3, 4, 2, 2 of 14: 3, 3, 4, 2, 2 plus three extra units on three different entities.
        Assert.Equal(3, shares.Zip(new[] { 3, 3, 4, 2, 2 }, (s, b) => s - b).Count(d => d == 1));
    }

    [Fact]
    public void Ground_drops_stop_at_the_wave_s_shared_limit_even_for_certain_groups()
    {
        using StageTestWorld world = World(""" "landsDropIds": [905, 999, 905], "landsDroptimes": [2, 5, 3],""");
        StageController c = world.Controller;
        StartFirstWave(world);

        // Entries 1 and 3 are certain: the first fall gives two pieces, the second one (entry 1 is at its limit of 2).
        Assert.Equal([(5, 1, 0), (5, 1, 0)], c.GetLandObjItemDropBundles()!.Select(b => (b.itemId, b.itemCount, b.equipId)));
        // The counter stands at 2 after the first fall, which closes entry 1; entry 3 allows 3 and
        // gives the last piece. Each piece counts 1 although the group's own count is 3. With
        // nothing left the result is null, not an empty array.
        Assert.Equal([(5, 1, 0)], c.GetLandObjItemDropBundles()!.Select(b => (b.itemId, b.itemCount, b.equipId)));
        Assert.Null(c.GetLandObjItemDropBundles());
        Assert.Equal(3, c.currWaveLandDropCount);
    }

    [Fact]
    public void A_certain_group_drops_past_the_stage_cap_and_is_not_counted_against_it()
    {
        using StageTestWorld world = World(""" "landsDropIds": [907], "landsDroptimes": [2],""");
        StageController c = world.Controller;
        // The wave's own list is replaced before loading, so the same capped group is tried both
        // in the plan and on the ground.
        DataManager.ins!.stageConfig!.GetStageTemplate(10001).waveTemplates[0].waveDropIds = [907];
        StartFirstWave(world);

        Assert.Equal([907], c.waveDropIdList);
        // Each call yields one piece, and the limit of 2 allows both calls.
        Assert.Equal(2, c.GetLandObjItemDropBundles()!.Length + c.GetLandObjItemDropBundles()!.Length);
        Assert.Equal(0, c.battleData.Dropsumes.Single(d => d.dropId == 907).count);
    }

    [Fact]
    public void A_falling_ground_unit_drops_from_the_ground_groups_and_counts_no_kill()
    {
        using StageTestWorld world = World(""" "landsDropIds": [907], "landsDroptimes": [5],""");
        StageController c = world.Controller;
        StartFirstWave(world);
        // Both baselines are taken after the wave has started, so only the deaths reported below
        // can change them.
        int exp = c.battleData.ItemCount((int)ItemType.Exp), kills = c.battleData.KillCount;

        c.OnBattleUnitBeginToDied(new Valkora.Engine.GameObject("land tank").AddComponent<FakeLandUnit>());

        // One piece of the group's item (experience, credited as it drops), and no kill.
        Assert.Equal(1, c.battleData.ItemCount((int)ItemType.Exp) - exp);
        // The ground counter moves with the piece dropped, and stays at 1 after the air unit's
        // death below, which counts as a kill instead.
        Assert.Equal(1, c.currWaveLandDropCount);
        Assert.Equal(kills, c.battleData.KillCount);

        // An air unit draws nothing from the ground groups.
        c.OnBattleUnitBeginToDied(new Valkora.Engine.GameObject("scout").AddComponent<BattleUnit>());
        Assert.Equal(1, c.currWaveLandDropCount);
        Assert.Equal(kills + 1, c.battleData.KillCount);
    }

    [Fact]
    public void Uncertain_ground_drops_count_against_the_stage_cap()
    {
        using StageTestWorld world = World(""" "landsDropIds": [906], "landsDroptimes": [50],""");
        StageController c = world.Controller;
        StartFirstWave(world);
        int dropped = 0;

        // The wave limit of 50 is out of reach in 40 calls, so only the stage cap of 1 can stop
        // the drops. At a chance of one half, 40 misses in a row are practically impossible. A
        // call that drops nothing may return null, which counts as 0.
        for (int i = 0; i < 40; i++) dropped += c.GetLandObjItemDropBundles()?.Length ?? 0;

        Assert.Equal(1, dropped);
        // The single uncertain drop is entered in the stage's tally, unlike those of the certain
        // group 907.
        Assert.Equal(1, c.battleData.Dropsumes.Single(d => d.dropId == 906).count);
    }
}
