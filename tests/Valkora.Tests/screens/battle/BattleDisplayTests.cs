/*
 * Drives the battle screen's display logic without a real battle. The first class shows a BattleVC
 * with a BattleVCProperties record, then raises ExpEvent or calls UnitHPInfo and reads the result
 * from the view, the shared BattleData and the recorded platform calls. The second class feeds
 * frame times to a BattleSkillAssistInfo and follows its timer and text. In both, a headless host
 * stands under the game objects and is disposed before the CoreTestState that was created ahead of
 * it.
 */
using Valkora.Tests.Platform;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.Screens.Battle;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The battle display's rules: the level-up counter and its analytics, the injury warning, the cooldown timers.</summary>
public sealed class BattleDisplayTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly BattleData battle = new();
    private readonly BattleVC view;

    public BattleDisplayTests()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        view = new GameObject("view").AddComponent<BattleVC>();
        // The view asks this delegate whether it is the current window; with no window manager
        // running, the test answers yes.
        view.isCurrentWindow = static () => true;
    }

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Every call makes a new record around the same BattleData, so the view sees a new battle
    /// while the pending level-ups carry on.
    /// </summary>
    private BattleVCProperties Show(int startLevel = 1)
    {
        var record = new BattleVCProperties { battleData = battle, startLevel = startLevel, expEvent = battle.ExpEvent };
        view.Show(record);
        return record;
    }

    /// <summary>
    /// Keeps only the level events, as other analytics may be sent in the same test.
    /// </summary>
    private static string[] LevelEvents() => SentNames.Moments
        .Where(t => t.StartsWith("BattleLevelAchieve", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A level-up is counted when the reported level is above the last one, whatever the size of
    /// the step: from 1, the reports 2 and 4 make two. The start level is the first value compared
    /// against, so a run continued at 3 gains nothing from reporting 3.
    /// </summary>
    public static TheoryData<string, int, int[], int, string[]> LevelUps => new()
    {
        // case, level the battle starts at, levels reported in order, pending level-ups, level analytics sent
        { "first report of level 1", 1, [1], 0, [] },
        { "1 to 2", 1, [1, 2], 1, [] },
        { "2 to 4 in one report counts once", 1, [2, 4], 2, [] },
        { "the same level again", 1, [2, 2, 2], 1, [] },
        { "level 3 sends its event once", 1, [2, 3, 3], 2, ["BattleLevelAchieve3"] },
        { "level 6 by a jump", 1, [3, 6, 6], 2, ["BattleLevelAchieve3", "BattleLevelAchieve6"] },
        { "level 5 sends nothing", 1, [4, 5], 2, [] },
        { "continued run at 3: its first report adds nothing", 3, [3], 0, [] },
        { "continued run at 3, then 4", 3, [3, 4], 1, [] },
        { "continued run at 6 sends no level event", 6, [6, 6], 0, [] },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void Level_changes_add_one_pending_level_up_each_and_levels_3_and_6_are_reported_once(string name, int startLevel, int[] levels, int pending, string[] events)
    {
        _ = name;
        Show(startLevel);
        // Only the third value, the level, changes between reports; the first two stay the same.
        foreach (int level in levels) battle.ExpEvent.Invoke((5, 10, level));

        Assert.Equal(pending, battle.WaveLevelUpNum);
        Assert.Equal(events, LevelEvents());
    }

    [Fact]
    public void A_new_battle_record_starts_the_counter_again_while_a_reshow_of_the_same_record_keeps_it()
    {
        BattleVCProperties first = Show();
        battle.ExpEvent.Invoke((0, 10, 4));
        // The same record keeps OldLevel at 4, so the second report of level 4 adds nothing and
        // the count stays 1.
        view.Show(first);
        battle.ExpEvent.Invoke((0, 10, 4));
        Assert.Equal(1, battle.WaveLevelUpNum);
        Assert.Equal(4, view.OldLevel);

        // The next battle starts at level 1: its level 4 is a level-up again.
        Show();
        Assert.Equal(1, view.OldLevel);
        battle.ExpEvent.Invoke((0, 10, 4));
        // The count is 2 because it lives in the shared BattleData: the new record resets the
        // level compared against, not the level-ups still pending.
        Assert.Equal(2, battle.WaveLevelUpNum);
    }

    /// <summary>
    /// Codes 13 and 14 decide the text by themselves in their rows; under code 3 the survival flag
    /// makes the fight type decide. Only the plain stage text carries the wave total and the
    /// difficulty suffix.
    /// </summary>
    public static TheoryData<string, bool, FightType, string> WaveEvents => new()
    {
        // scene code, survival stage, fight type -> the wave 5 of 20 event
        { "3", false, FightType.Level, "PlayerEntrance_Scene_3_Wavepicking_5_20_DifficultyLevelsEnter_1" },
        { "13", false, FightType.Level, "Challenge_Wavepicking_5" },
        { "14", true, FightType.Boss, "Boss_Wavepicking_5" },
        { "3", true, FightType.PVP, "Pvp_Wavepicking_5" },
        { "3", true, FightType.Challenge, "Challenge_Wavepicking_5" },
        { "3", true, FightType.Endless, "Survival_Wavepicking_5" },
    };

    [Theory]
    [MemberData(nameof(WaveEvents))]
    public void A_wave_change_is_reported_by_scene_code_then_by_survival_and_fight_type(string code, bool survival, FightType fight, string text)
    {
        Assert.Equal(text, BattleVC.WaveEventText(code, 5, 20, survival, fight, "_DifficultyLevelsEnter_1"));
    }

    /// <summary>
    /// The limits are inclusive: exactly 0.2 still pulses and exactly 1 is already clear. Health
    /// above the maximum shows no warning either.
    /// </summary>
    public static TheoryData<float, BattleVC.WarningLook> Warnings => new()
    {
        { 0f, BattleVC.WarningLook.Pulse },
        { 0.2f, BattleVC.WarningLook.Pulse },
        { 0.21f, BattleVC.WarningLook.Flash },
        { 0.5f, BattleVC.WarningLook.Flash },
        { 0.99f, BattleVC.WarningLook.Flash },
        { 1f, BattleVC.WarningLook.None },
        { 1.5f, BattleVC.WarningLook.None },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void The_injury_warning_pulses_at_a_fifth_or_less_flashes_below_full_and_clears_at_full(float fraction, BattleVC.WarningLook look)
    {
        Assert.Equal(look, BattleVC.WarningFor(fraction));
    }

    [Fact]
    public void The_warning_image_pulses_at_the_threshold_and_only_the_first_real_hit_shakes_and_vibrates()
    {
        var img = GameObject.CreateUI("warning").AddComponent<Image>();
        view.worringImg = img;
        int hp = 100;
        var shakes = new List<(float, float)>();
        var record = Show();
        // Health is read through delegates, so changing hp below is enough and the record need not
        // be shown again.
        record.HP = () => hp;
        record.HPMAX = static () => 100;
        record.shakeCameraAction = (d, l) => shakes.Add((d, l));
        // A widget must be listed for the player's hits to count (a unit-less one lasts until the next upkeep).
        void ListWidget() => view.infoL.Add(GameObject.CreateUI("w").AddComponent<BattleUnitInfoBase>());
        ListWidget();

        hp = 20;
        // 20 of 100 is 0.2, the pulse limit. The damage is 0, so the warning changes but there is
        // no shake or vibration.
        view.UnitHPInfo(null!, null!, 0, true);
        Assert.Equal(BattleVC.WarningLook.Pulse, view.Warning);
        Assert.Empty(shakes);
        Assert.Empty(PlatformRecord.Of(PlatformService.Haptics));
        host.RunSeconds(1.0f);
        Assert.True(img.Color.a > 0f, "the pulse never showed");

        hp = 50;
        // The second run of frames may have dropped the first widget, so another is listed before
        // the real hits.
        ListWidget();
        view.UnitHPInfo(null!, null!, 30, true);
        view.UnitHPInfo(null!, null!, 5, true);
        Assert.Equal(BattleVC.WarningLook.Flash, view.Warning);
        // Two hits, of 30 and 5, leave one shake and one vibration: the first uses up the effect.
        Assert.Equal([(0.6f, 0.06f)], shakes);
        Assert.Equal(40L, Assert.Single(PlatformRecord.Of(PlatformService.Haptics))["ms"]);

        // The single flash is over after its fade in, stay and fade out.
        host.RunSeconds(1.2f);
        Assert.True(img.Color.a < 0.001f, "alpha " + img.Color.a + " tweens " + Tween.PlayingCount);
    }
}

/// <summary>The shield and ultimate cooldown widget: the timer's whole seconds and the text of what is left.</summary>
public sealed class BattleSkillAssistInfoTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly BattleData battle = new();

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    public static TheoryData<float, string> Texts => new()
    {
        { 4.2f, "5s" },
        { 4f, "4s" },
        { 1f, "1s" },
        { 0.01f, "1s" },
        { 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_text_rounds_the_time_left_up_and_is_empty_at_zero(float left, string text)
    {
        Assert.Equal(text, BattleSkillAssistInfo.CooldownText(left));
    }

    /// <summary>
    /// The widget needs its battle data and text label before LoadData, since it writes the timer
    /// to one and the time left to the other.
    /// </summary>
    private BattleSkillAssistInfo Widget()
    {
        var go = GameObject.CreateUI("assist");
        var info = go.AddComponent<BattleSkillAssistInfo>();
        info.battle = battle;
        info.m_LeftTimeText = GameObject.CreateUI("text").AddComponent<Text>();
        return info;
    }

    private static BattleSkillDef Skill(float cooldown) => new() { kindId = BattleSkillAssistInfo.ShieldKind, attribute = new BattleAttribute { cooldown = cooldown } };

    [Theory]
    [InlineData(BattleSkillAssistType.Shield)]
    [InlineData(BattleSkillAssistType.Ultimate)]
    public void A_cooldown_of_4_2_seconds_writes_5_at_once_then_each_whole_second_and_never_shows_0s(BattleSkillAssistType type)
    {
        BattleSkillAssistInfo info = Widget();
        info.LoadData(Skill(4.2f), type, false);
        // Each skill type has its own timer in the battle data, and the test must read the one
        // that belongs to the type loaded.
        int Timer() => type == BattleSkillAssistType.Shield ? battle.ShieldTime : battle.UltimateTime;

        var timers = new List<int>();
        var texts = new List<string>();
        // The first frame passes no time, to catch what is written at once. The other 59 add 5.9
        // seconds, more than the 4.2 needed to reach zero.
        for (int frame = 0; frame < 60; frame++)
        {
            info.UpdateSkillDefInfo(frame == 0 ? 0f : 0.1f);
            // A value is noted only when it differs from the last one, so the lists show each step
            // once and would reveal a skipped or repeated second.
            if (timers.Count == 0 || timers[^1] != Timer()) timers.Add(Timer());
            string shown = info.m_LeftTimeText!.Value;
            if (texts.Count == 0 || texts[^1] != shown) texts.Add(shown);
        }

        // Rounding up turns 4.2 into 5 at the start. At the end the timer goes to 0 while the text
        // goes from "1s" straight to empty.
        Assert.Equal([5, 4, 3, 2, 1, 0], timers);
        Assert.Equal(["5s", "4s", "3s", "2s", "1s", ""], texts);
        Assert.Equal(0f, info.m_LeftTime);
    }

    [Fact]
    public void The_first_load_takes_the_stored_time_and_a_stored_zero_sets_the_timer_at_once()
    {
        BattleSkillAssistInfo info = Widget();
        battle.ShieldTime = 3;
        info.LoadData(Skill(10f), BattleSkillAssistType.Shield, true);
        // With the last argument true, the stored 3 seconds replace the skill's full cooldown of
        // 10.
        Assert.Equal(3f, info.m_LeftTime);

        battle.UltimateTime = 7;
        info.LoadData(Skill(10f), BattleSkillAssistType.Ultimate, false);
        // With it false, the stored 7 is ignored and the full 10 seconds begin.
        Assert.Equal(10f, info.m_LeftTime);

        battle.UltimateTime = 0;
        info.LoadData(Skill(10f), BattleSkillAssistType.Ultimate, true);
        // A stored 0 counts as a real value, meaning the skill is ready, and does not fall back to
        // the full cooldown.
        Assert.Equal(0f, info.m_LeftTime);
        Assert.Equal(0, battle.UltimateTime);
    }

    [Fact]
    public void The_widgets_stand_still_while_another_window_is_current()
    {
        var view = new GameObject("view").AddComponent<BattleVC>();
        bool current = false;
        // The lambda reads the variable at each call, so setting current later changes the answer
        // without touching the view.
        view.isCurrentWindow = () => current;
        BattleSkillAssistInfo info = Widget();
        info.LoadData(Skill(4f), BattleSkillAssistType.Shield, false);
        view.mBattleSkillAssistInfoDic[BattleSkillAssistInfo.ShieldKind] = info;

        view.UpdateUnitInfo(1f);
        // The second spent behind another window is lost to the cooldown, not saved up: after the
        // next update 3 seconds are left, not 2.
        Assert.Equal(4f, info.m_LeftTime);
        current = true;
        view.UpdateUnitInfo(1f);
        Assert.Equal(3f, info.m_LeftTime);
    }
}
