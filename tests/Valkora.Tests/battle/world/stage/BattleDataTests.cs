/*
 * Checks the running state of a battle: wave choice, experience and levels, drops, special moves,
 * skill cards and the snapshot that lets a battle be continued. Most tests start from small
 * hand-written tables through NewBattle, while the hit-point restore tests use the shipped tables
 * and a new player's records. A battle is set up in a fixed order: clear, InitStage with an
 * optional snapshot, InitPlayer, and LoadSkills where used cards must be applied again. The
 * controller, fight type and several GameConst values are shared, so tests that change the
 * constants put them back.
 */
using Valkora.Tests.Platform;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using Valkora.UI.Frame;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

public class BattleDataTests
{
    // Waves 1 to 6: normal, boss, final boss, surprise, normal, final boss.
    private static StageConfig WaveTables() => Tables(
        stages: Table("""{"id": 10001, "waveId": [1, 2, 3, 4, 5, 6], "dropsume": [{"dropId": 3, "count": 2}, {"dropId": 8, "count": 0}]}""",
            """{"id": 10002, "waveId": [1]}"""),
        waves: Table("""{"id": 1, "waveType": 0, "unitsLevel": 11}""", """{"id": 2, "waveType": 1, "unitsLevel": 12}""",
            """{"id": 3, "waveType": 2, "unitsLevel": 13}""", """{"id": 4, "waveType": 3, "unitsLevel": 14}""",
            """{"id": 5, "waveType": 0, "unitsLevel": 15}""", """{"id": 6, "waveType": 2, "unitsLevel": 16}"""),
        batches: Table(),
        levels: Table("""{"id": 1001, "expMax": 10, "hpMAX": 100}""", """{"id": 1002, "expMax": 20, "hpMAX": 120}""",
            """{"id": 1003, "expMax": 30, "hpMAX": 140}""", """{"id": 1004, "expMax": 0, "hpMAX": 160}"""));

    /// <summary>
    /// The tables have to be in place before InitStage, which resolves the stage's waves from them.
    /// BattleClear comes first so nothing from an earlier battle remains.
    /// </summary>
    private static BattleData NewBattle(StageTestWorld world, int stageId = 10001, UserData.BattlingPrstData? prev = null)
    {
        DataManager.ins!.stageConfig = WaveTables();
        var data = world.Controller.battleData;
        data.BattleClear();
        data.InitStage(DataManager.ins!.stageConfig!.GetStageTemplate(stageId), prev);
        return data;
    }

    /// <summary>
    /// At -1 no wave has begun, so there is just a next one. On the last index the next wave stays
    /// at 6 in both types. Past the end a level has no waves, while a challenge wraps: index 7 of 6
    /// waves is position 1, so wave 2, followed by 3.
    /// </summary>
    public static TheoryData<FightType, int, int?, int?> WaveCases => new()
    {
        // fight type, current index, expected current wave id, expected next wave id
        { FightType.Level, -1, null, 1 },
        { FightType.Level, 0, 1, 2 },
        { FightType.Level, 5, 6, 6 },
        { FightType.Level, 6, null, null },
        { FightType.Challenge, 5, 6, 6 },
        { FightType.Challenge, 7, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(WaveCases))]
    public void Current_and_next_waves_follow_the_index_and_wrap_only_in_challenges(FightType type, int index, int? current, int? next)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        PVPManager.GetInstance().CurFightType = type;
        data.currWaveIndex = index;

        Assert.Equal(current, data.currWaveTmpl?.id);
        Assert.Equal(next, data.nextWaveTmpl?.id);
    }

    [Fact]
    public void A_survival_pick_stays_until_the_wave_starts_and_the_units_level_follows_the_table_position()
    {
        using var world = new StageTestWorld(loadTables: false);
        world.Controller.isSurival = true;
        BattleData data = NewBattle(world);
        int draws = 0;
        // Counts how often a pick is made and hands each one a different seed.
        data.randomSeedSource = () => ++draws * 7919;

        // The first read draws a wave and the second returns the same one, so reading the property
        // repeatedly is harmless to the pick.
        StageData.WaveTemplate first = data.nextWaveTmpl!;
        Assert.Same(first, data.nextWaveTmpl);
        Assert.Equal(1, draws);
        Assert.Null(data.currWaveTmpl);

        // The index moves on before the pick is reset, and the wave that was next must then be the
        // current one.
        data.currWaveIndex += 1;
        data.ResetNextRandomWaveIndex();
        Assert.Same(first, data.currWaveTmpl);
        // 11 is the level of the table's first wave: the units' level follows the wave index, not
        // the wave drawn at random.
        Assert.Equal(11, data.unitsLevel);
        // Read for its effect: with the earlier pick reset, it must draw again.
        _ = data.nextWaveTmpl;
        Assert.Equal(2, draws);
    }

    /// <summary>
    /// The next wave's number counted from 1 is index + 2. The 15th is also a multiple of the cap
    /// 5, so the surprise rule goes ahead of the boss rule. Kind 4 means wave type 3, kind 3 means
    /// type 2, and kind 1 accepts type 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(13, 4)] // the 15th wave: the surprise template
    [InlineData(8, 3)] // the 10th wave, a multiple of the cap 5: a final boss
    [InlineData(3, 3)] // the 5th wave
    [InlineData(0, 1)] // the 2nd wave: normal or boss
    public void Race_waves_come_from_the_surprise_boss_or_normal_templates(int index, int kind)
    {
        using var world = new StageTestWorld(loadTables: false);
        world.Controller.isSurival = true;
        PVPManager.GetInstance().CurFightType = FightType.PVP;
        int cap = GameConst.ENDLESS_DIFFCUILTY_CAP;
        // A static setting, saved above and restored in the finally block.
        GameConst.ENDLESS_DIFFCUILTY_CAP = 5;
        try
        {
            BattleData data = NewBattle(world);
            // Several seeds are tried because the template within a kind is drawn at random.
            for (int seed = 1; seed <= 12; seed++)
            {
                GameRandom.InitState(seed);
                data.currWaveIndex = index;
                // Drops the pick of the previous seed; without this the same wave would be checked
                // twelve times.
                data.ResetNextRandomWaveIndex();
                int type = data.nextWaveTmpl!.waveType;
                Assert.True(kind == 1 ? type is 0 or 1 : type == (kind == 4 ? 3 : 2), $"seed {seed}: wave type {type}");
            }
        }
        finally
        {
            GameConst.ENDLESS_DIFFCUILTY_CAP = cap;
        }
    }

    /// <summary>
    /// Each row's need is taken off before the next is compared: 25 - 10 = 15, which is short of
    /// 20, so the level stops at 2. With 75 the rows take 60 and level 4 needs 0, which ends the
    /// loop with 15 left.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 15)] // rows 10 then 20: one level, 15 left (never level 3)
    [InlineData(9, 1, 9)]
    [InlineData(10, 2, 0)]
    [InlineData(60, 4, 0)] // 10 + 20 + 30, then a row needing nothing stops the loop
    [InlineData(75, 4, 15)]
    public void Experience_raises_the_level_once_per_row_it_covers(int exp, int level, int left)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        data.InitPlayer(world.Player);
        var events = new List<(int exp, int expMax, int level)>();
        // Collects the reports so that the last can be compared with the final level.
        data.ExpEvent.AddListener(events.Add);

        data.AcquireItem((int)ItemType.Exp, exp, null);

        Assert.Equal(level, data.currLevel);
        Assert.Equal(left, data.ItemCount((int)ItemType.Exp));
        Assert.Equal(level > 1, data.IsWaveLevelUp);
        Assert.Equal(level, events[^1].level);
        // The tables add 20 hit points per level from 100, so level 3 gives 140.
        Assert.Equal(100 + (20 * (level - 1)), world.Player.attribute.hpMAX);
    }

    [Fact]
    public void Drop_caps_scale_with_difficulty_and_uncapped_ids_always_drop()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);

        Assert.True(data.IsCanDropItem(3));
        // Item 3 has a cap of 2 in the stage's drop list, so two drops use it up. Item 8 has a cap
        // of 0 and never drops, and item 99 is not listed, so nothing limits it.
        data.AddDropItemCount(3, 2);
        Assert.False(data.IsCanDropItem(3));
        Assert.False(data.IsCanDropItem(8));
        Assert.True(data.IsCanDropItem(99));
    }

    [Fact]
    public void Stars_count_times_their_value_and_equipment_per_component()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);

        // Builds a pickup by hand. The component id stays 0 for items that are not equipment.
        BattleItem Item(ItemDef def, int count, int compId = 0)
        {
            var item = new GameObject("item").AddComponent<BattleItem>();
            item.itemDef = def;
            item.count = count;
            item.compDef = new Valkora.Screens.Progression.EquipData.CompDef { id = compId };
            return item;
        }

        // Three stars worth 5 each add 15, whereas the equipment below is counted under its
        // component id 4001.
        data.AcquireItem(Item(new ItemDef { type = (int)ItemType.Star, value = 5 }, 3));
        data.AcquireItem(Item(new ItemDef { type = (int)ItemType.Equipment }, 1, 4001));

        Assert.Equal(15, data.ItemCount((int)ItemType.Star));
        Assert.Equal(1, data.ItemEquipCount(4001));
    }

    [Fact]
    public void Special_move_points_are_set_by_index_added_to_all_otherwise_and_capped()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        // The starting points come from the base configuration once it is loaded; this test sets its own.
        int initCount = GameConst.SPECIAL_MOVES_INIT_COUNT;
        // Ten is above both maxima, so the second move starts at its cap of 5.
        GameConst.SPECIAL_MOVES_INIT_COUNT = 10;
        try
        {
            data.InitPlayerSpecialMoves([new SpecialMovesTemplate { id = 1, pointMax = 3 }, new SpecialMovesTemplate { id = 2, pointMax = 5 }]);
        }
        finally
        {
            GameConst.SPECIAL_MOVES_INIT_COUNT = initCount;
        }

        var refreshed = new List<int>();
        world.Controller.refreshSpecial.AddListener(refreshed.Add);

        // A new battle's snapshot holds index 0 with 0 points, so the first move starts empty.
        Assert.Equal([0, 5], data.PlayerSpecialMoves().Select(m => m.ApplyPoint));
        // With an index the points are set, not added: the second move goes from 5 down to 2.
        data.AddSpecialMovesPoint(1, 2);
        Assert.Equal([0, 2], data.PlayerSpecialMoves().Select(m => m.ApplyPoint));
        // Without an index 4 points go to both moves and are cut at their maxima: 0 + 4 becomes 3
        // and 2 + 4 becomes 5.
        data.AddSpecialMovesPoint(4);
        Assert.Equal([3, 5], data.PlayerSpecialMoves().Select(m => m.ApplyPoint));
        // The refresh event came from the indexed call alone, and the snapshot below still holds
        // that call's index and value.
        Assert.Equal([1], refreshed);
        Assert.Equal((1, 2), (data.battlingData!.hyperlazerIndex, data.battlingData.hyperlazerNum));
    }

    /// <summary>
    /// The debt is the number of levels gained, so 30 experience, which reaches level 3, owes 2
    /// choices even though it came in one pickup.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 1)]
    [InlineData(30, 3, 2)]
    [InlineData(60, 4, 3)]
    public void Each_level_a_pickup_raises_owes_one_skill_choice_and_is_reported(int exp, int level, int owed)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        // The stage scene's own counter, which counts as the battle screen does.
        _ = new StageDevSceneScreens(world.Controller, null!);
        data.InitPlayer(world.Player);
        // Set to a value no case expects, so the check below proves the level was written.
        Valkora.App.AppMain.CurrLevel = "0";
        // The list of sent names is shared, so the names already there are skipped later.
        int sent = SentNames.Moments.Count;

        data.AcquireItem((int)ItemType.Exp, exp, null);

        Assert.Equal(level, data.currLevel);
        Assert.Equal(owed, data.WaveLevelUpNum);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Valkora.App.AppMain.CurrLevel);
        var texts = SentNames.Moments.Skip(sent).ToList();
        // One name is sent per level reached, starting at 2: level 3 sends UserlV2 and UserlV3.
        Assert.Equal(Enumerable.Range(2, owed).Select(l => "UserlV" + l), texts.Where(t => t.StartsWith("UserlV", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Healing needs both a pending level-up and a reward above zero: 50 + 7 = 57. If either is
    /// missing, hit points stay at 50 and no cure is shown.
    /// </summary>
    [Theory]
    [InlineData(true, 7f, 57, true)]
    [InlineData(false, 7f, 50, false)]
    [InlineData(true, 0f, 50, false)]
    public void A_card_taken_for_a_level_up_heals_by_the_recovery_reward_and_shows_the_cure(bool levelUp, float reward, int hp, bool cure)
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        data.InitPlayer(world.Player);
        // Ten experience exactly covers the first row and raises one level.
        if (levelUp) data.AcquireItem((int)ItemType.Exp, 10, null);
        Assert.Equal(levelUp, data.IsWaveLevelUp);
        // Hit points are set after the level-up, which changes the maximum itself.
        world.Player.hpMAX = 100;
        world.Player.hp = 50;
        world.Player.attribute.recoverReward = reward;
        // Emptied so that a cure found later can only come from the card.
        data.delayShowEffectList.Clear();

        data.UseBattleSkill(-1, new BattleSkillDef { id = 5, type = 2 }, false, false);

        Assert.Equal(hp, world.Player.hp);
        Assert.Equal(cure, data.delayShowEffectList.Contains("Cure"));
    }

    [Fact]
    public void A_double_reward_keeps_the_owed_level_up_choice()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        data.InitPlayer(world.Player);
        data.AcquireItem((int)ItemType.Exp, 10, null);
        // Set by hand because no screen is attached here to count the level-ups.
        data.WaveLevelUpNum = 1;
        var skill = new BattleSkillDef { id = 5, type = 2 };

        // The last argument marks the double reward: the card is used, but the owed choice and the
        // level-up flag stay for the normal use that follows.
        data.UseBattleSkill(-1, skill, false, true);
        Assert.Equal(1, data.WaveLevelUpNum);
        Assert.True(data.IsWaveLevelUp);

        data.UseBattleSkill(-1, skill, false, false);
        Assert.Equal(0, data.WaveLevelUpNum);
        Assert.False(data.IsWaveLevelUp);
    }

    /// <summary>
    /// A zero in either divisor, or an attack value that is not a number, must give 0 instead of an
    /// infinite or undefined result.
    /// </summary>
    [Theory]
    [InlineData(30f, 2f, 3f, 0.5f, 2)]
    [InlineData(30f, 0f, 3f, 0.5f, 0)]
    [InlineData(30f, 2f, 0f, 0.5f, 0)]
    [InlineData(float.NaN, 2f, 3f, 0.5f, 0)]
    public void The_electric_armour_attack_guards_its_divisors(float aps, float freq, float addition, float rate, int expected) =>
        Assert.Equal(expected, BattleData.ElectricArmourAttack(aps, freq, addition, rate));

    [Fact]
    public void The_kill_ratio_is_zero_without_enemies()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        // One kill against an enemy count of 0 would divide by zero, so the ratio is 0; with 4
        // enemies it is 1 / 4.
        data.AddKillCount();

        Assert.Equal(0f, data.KillRatio);
        data.EnemyCount = 4;
        Assert.Equal(0.25f, data.KillRatio);
    }

    [Fact]
    public void A_snapshot_through_its_json_form_restores_the_run()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        data.InitPlayer(world.Player);
        data.currWaveIndex = 2;
        data.AcquireItem((int)ItemType.Exp, 14, null); // level 2, 4 left
        data.AcquireItem((int)ItemType.Star, 40, null);
        data.AddEquip(4001, 2);
        // Uses up the cap of 2 for item 3, so that the restored battle can be asked whether it
        // still refuses the drop.
        data.AddDropItemCount(3, 2);
        data.ShieldTime = 7;
        data.UltimateTime = 11;
        world.Player.hp = 33;
        // Going through JSON shows that the values survive being saved, not just held in memory.
        string json = Json.ToJson(data.RecordToBattlingData());
        var stored = Json.FromJson<UserData.BattlingPrstData>(json)!;

        var player = new FakePlayer();
        // The live battle is wiped first, so whatever the checks find must come from the snapshot.
        // The shield and ultimate times are copied over by the test itself.
        data.BattleClear();
        world.Controller.prevBattlingData = stored;
        data.ShieldTime = stored.shieldTime;
        data.UltimateTime = stored.ultimateTime;
        // InitStage takes in the snapshot and InitPlayer then puts its hit points on the new
        // player, so this order matters.
        data.InitStage(DataManager.ins!.stageConfig!.GetStageTemplate(10001), stored);
        data.InitPlayer(player);

        Assert.Equal(2, data.currWaveIndex);
        Assert.Equal(2, data.currLevel);
        Assert.Equal(4, data.ItemCount((int)ItemType.Exp));
        Assert.Equal(40, data.ItemCount((int)ItemType.Star));
        Assert.Equal(2, data.ItemEquipCount(4001));
        Assert.False(data.IsCanDropItem(3));
        Assert.Equal(33, player.hp);
        // The maximum is rebuilt from the restored level 2, while the current 33 comes from the
        // snapshot.
        Assert.Equal(120, player.hpMAX);
        Assert.Equal((7, 11), (data.ShieldTime, data.UltimateTime));
        // Saving the restored battle must give the same items and drop counts, so repeated saves
        // do not drift.
        UserData.BattlingPrstData again = data.RecordToBattlingData();
        Assert.Equal(Json.ToJson(stored.items), Json.ToJson(again.items));
        Assert.Equal(Json.ToJson(stored.dropsumes), Json.ToJson(again.dropsumes));
    }

    // The shipped first stage for a new player's records, whose gear fills the skill deck.
    private static StageData.Template NewPlayersStage()
    {
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        DataManager.ins!.userData = records;
        // The managers are initialised before NewUser, with the record already installed in the
        // DataManager.
        UIManagerMaster.Inst.Init();
        records.NewUser();
        return DataManager.ins!.stageConfig!.GetStageTemplate(10001);
    }

    /// <summary>
    /// The cases add one influence at a time: none, a card, levels on top of the card, then two
    /// cards with levels and damage.
    /// </summary>
    public static TheoryData<string, int, int, int> RestoredHitPoints => new()
    {
        // the run: maximum-hit-point cards taken, the level reached after them, hit points lost
        { "a new run at full health", 0, 1, 0 },
        { "a card's hit points above the maximum without it", 1, 1, 0 },
        { "levels gained after the card, hurt", 1, 4, 37 },
        { "two cards, levels, hurt", 2, 3, 60 },
    };

    [Theory]
    [MemberData(nameof(RestoredHitPoints))]
    public void Restore_after_restore_brings_back_the_same_maximum_and_hit_points(string run, int cards, int level, int lost)
    {
        using var state = new CoreTestState();
        using var world = new StageTestWorld();
        StageData.Template stage = NewPlayersStage();
        BattleData data = world.Controller.battleData;
        data.BattleClear();
        data.InitStage(stage, null);
        // The fighter's own hit points (the aircraft's entity adds them; the fake player reads the attributes only).
        data.baseAttr.hpMAX = 150;
        // Reads the base hit points, so they have to be set before this call.
        data.InitPlayer(world.Player);
        int plain = world.Player.hpMAX;
        // Picks the first cards in the table that raise maximum hit points by a proportion, since
        // those are applied on top of the base and level values.
        foreach (int id in DataManager.ins!.skillConfig!.skillDefDic.Values.Where(d => d.attribute?.hpMAXP > 0f).Select(d => d.id).Take(cards))
        {
            data.SelectBattleSkill(DataManager.ins!.skillConfig!.SkillKindOf(id), out int card, out BattleSkillDef? def);
            data.UseBattleSkill(card, def!, false, false);
        }

        Assert.Equal(cards, data.GetUsedSkills().Length);
        // Levels rise after the cards are taken, so the card bonus has to hold for the new level
        // as well.
        data.SetLevel(level);
        world.Player.hp -= lost;
        (int Hp, int Max) left = (world.Player.hp, world.Player.hpMAX);
        // Confirms that the cards raised the maximum; otherwise the restores below would prove
        // nothing about them.
        Assert.True(cards == 0 || left.Max > plain, run);

        // The second round saves the state the first one restored, so a bonus applied twice or
        // lost would show as a changed value.
        for (int restore = 1; restore <= 2; restore++)
        {
            UserData.BattlingPrstData stored = Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(data.RecordToBattlingData()))!;
            Assert.Equal(left, (stored.playerHP, stored.playerHPMax));
            var player = new FakePlayer();
            data.BattleClear();
            data.InitStage(stage, stored);
            // Given again between InitStage and InitPlayer, at the same point as in the first
            // set-up.
            data.baseAttr.hpMAX = 150;
            data.InitPlayer(player);
            // Applies the used cards to the new player once it has its attributes; the hit points
            // are compared after this step.
            data.LoadSkills();
            // The run and the round number are part of the compared tuples so that a failure names
            // its case.
            Assert.Equal((run, restore, left), (run, restore, (player.hp, player.hpMAX)));
        }
    }

    [Fact]
    public void A_continued_battle_saved_again_before_its_start_tap_keeps_its_skills_and_hit_points()
    {
        using var state = new CoreTestState();
        using var world = new StageTestWorld();
        StageData.Template stage = NewPlayersStage();
        BattleData data = world.Controller.battleData;
        data.BattleClear();
        data.InitStage(stage, null);
        data.InitPlayer(world.Player);
        int id = DataManager.ins!.skillConfig!.skillDefDic.Values.First(d => d.attribute?.hpMAXP > 0f).id;
        data.SelectBattleSkill(DataManager.ins!.skillConfig!.SkillKindOf(id), out int card, out BattleSkillDef? def);
        data.UseBattleSkill(card, def!, false, false);
        string first = Json.ToJson(data.RecordToBattlingData());

        // Continued, then left again at the start prompt: the record written then is the one it was continued from.
        data.BattleClear();
        data.InitStage(stage, Json.FromJson<UserData.BattlingPrstData>(first));
        // LoadSkills is deliberately not called: the battle is saved again before its cards have
        // been applied to the player.
        data.InitPlayer(new FakePlayer());
        UserData.BattlingPrstData again = data.RecordToBattlingData();

        // The card must come from the snapshot, as this battle has not used it yet.
        Assert.Equal([id], again.usedSkills);
        Assert.Equal(world.Player.hp, again.playerHP);
    }

    [Fact]
    public void A_snapshot_of_another_stage_is_not_applied()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = NewBattle(world);
        // Moves off the starting value of -1, so a snapshot applied by mistake would be visible.
        data.currWaveIndex = 0;
        data.AcquireItem((int)ItemType.Star, 9, null);
        var stored = Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(data.RecordToBattlingData()))!;

        data.BattleClear();
        // The snapshot belongs to stage 10001 and this battle to 10002, so InitStage must start
        // afresh: no wave begun, no stars, and a record that does not count as valid.
        data.InitStage(DataManager.ins!.stageConfig!.GetStageTemplate(10002), stored);

        Assert.Equal(-1, data.currWaveIndex);
        Assert.Equal(0, data.ItemCount((int)ItemType.Star));
        Assert.False(data.battlingData!.IsValid());
    }
}
