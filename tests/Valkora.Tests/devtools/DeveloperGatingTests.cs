/*
 * Runs the same scenario as a developer build and as a player's build over identical stored state,
 * so that only the build flag can explain a different result. Start comes first in each test: it
 * sets the flag, stores the switches and then initialises the UI data and the managers. The test
 * then drives the console, a stage, the finished-stage records or the keyboard, using the objects
 * the base fixture prepared. Expected values are written as the flag itself or as a choice on it,
 * so one body checks both the feature and its absence.
 */
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.Tests.App;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using Tools = Valkora.DevTools.DeveloperTools;

namespace Valkora.Tests.DevTools;

/// <summary>
/// The same stored switches, console and keys in a developer build and in a player's build: the player's build
/// reads none of what a tester stored, runs no command, opens no tool and answers no key.
/// </summary>
public sealed class DeveloperGatingTests : HomeFixture
{
    /// <summary>
    /// Builds a JSON object with seven enabled cells, types 0 to 6, such as
    /// {"enable":true,"type":0}. A switch type above 6 has no cell here, so the loop over the
    /// switch types would find it off in the developer case.
    /// </summary>
    private static readonly string AllOn = "{\"cellList\":[" + string.Join(',', Enumerable.Range(0, 7).Select(t => "{\"enable\":true,\"type\":" + t + "}")) + "]}";

    /// <summary>
    /// The flag and the stored values go in before the two Init calls, so whatever those calls read
    /// is already in place for the chosen build.
    /// </summary>
    private void Start(bool developer)
    {
        DeveloperBuildScope.Set(developer);
        StoredSettings.SetString(Debug_DiskData.playerPrefsKey, AllOn);
        StoredSettings.SetInt(BackdoorVC.InvincibleKey, 1);
        StoredSettings.SetInt(BackdoorVC.AlwayBattleKey, 1);
        StoredSettings.SetInt(BackdoorVC.ChooseMoreSkillKey, 1);
        StoredSettings.SetFloat(BackdoorVC.AttackMultipleKey, 9f);
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stored_battle_switches_count_only_in_a_developer_build(bool developer)
    {
        Start(developer);

        // typeCount is the exclusive end of the loop: it marks the number of types and is not
        // looked up as a switch.
        for (var type = Debug_DataType.OneWave; type < Debug_DataType.typeCount; type++)
        {
            Assert.Equal(developer, Debug_UIData.TypeIsEnable(type));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_console_runs_commands_and_opens_only_in_a_developer_build(bool developer)
    {
        Start(developer);
        int diamonds = records.DiamondCount;

        // The return value and the balance are checked together: a developer gets true and 500
        // more diamonds, a player gets false and the balance read before the command.
        Assert.Equal(developer, game.ExecuteBackdoorCmd("itemdiamond 500"));
        Assert.Equal(diamonds + (developer ? 500 : 0), records.DiamondCount);
        game.ShowBackdoorView();
        Assert.Equal(developer, windows.Exists(w => w.Id == ViewConst.VIEW_BACKDOOR && w.Properties is BackdoorProperties { executeCmdFunc: not null }));
        // This command returns false in both builds, yet god mode comes on in the developer build,
        // so its return value does not tell whether it took effect.
        Assert.False(game.ExecuteBackdoorCmd("godmode on"));
        Assert.Equal(developer, GameController.isGodMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_takes_the_consoles_switches_only_in_a_developer_build(bool developer)
    {
        Start(developer);
        // What a tester set with the console's execute button this run (the stored values only preset the window).
        ConsoleSwitches set = DevSwitches.Console;
        set.IsChooseMoreSkill = set.IsAlwayBattle = set.IsInvincible = true;
        // The stored multiple is 9, so reading 4 on the stage later proves that the console's live
        // value was applied and not the stored one.
        set.AttackMultiple = 4f;
        set.UltimateCD = 2;
        StageController stage = new GameObject("stage").AddComponent<StageController>();

        BattleEntryScene.ApplyConsoleSwitches(stage);
        BattleEntryScene.ApplyDebugSwitches(stage);

        // The second value of each choice (3 offers, multiple 1, cooldown 0) is what the stage
        // holds when the switches are ignored.
        Assert.Equal(developer ? 10 : 3, stage.SkillOfferCount);
        Assert.Equal(developer, stage.IsInvincible);
        Assert.Equal(developer, stage.IsAlwayBattle);
        Assert.Equal(developer, DevSwitches.IsAlwayBattle);
        Assert.Equal(developer ? 4f : 1f, stage.AttackMultiple);
        Assert.Equal(developer ? 2 : 0, stage.UltimateCD);
        // The stored switch window's switches: one wave, automatic play, no slow motion on release.
        Assert.Equal(developer, stage.debugOneWave);
        Assert.Equal(developer, stage.debugAuto);
        Assert.Equal(developer, BattleDevSwitches.auto);
        Assert.Equal(developer, BattleDevSwitches.Noleave);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boss_only_makes_every_wave_the_stages_last_only_in_a_developer_build(bool developer)
    {
        Start(developer);
        // A stage with a single wave would prove nothing, because its current wave and its last
        // wave are the same template.
        StageData.Template template = DataManager.ins!.stageConfig!.stageDic.Values.First(t => t.waveTemplates.Length > 1);
        BattleData battle = new GameObject("stage").AddComponent<StageController>().battleData;
        battle.InitStage(template, null);

        for (int wave = 0; wave < template.waveTemplates.Length; wave++)
        {
            battle.currWaveIndex = wave;
            // With three waves a developer gets index 2 for waves 0, 1 and 2, while a player gets
            // 0, 1 and 2 in turn.
            Assert.Same(template.waveTemplates[developer ? ^1 : wave], battle.currWaveTmpl);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unlocks_finish_every_stage_and_complete_every_difficulty_only_in_a_developer_build(bool developer)
    {
        Start(developer);
        int[] stages = [.. DataManager.ins!.stageConfig!.stageDic.Keys];
        int highest = DataManager.ins!.difficultyLevelsConfig!.Dic.Count - 1;
        int Completed(int id) => DifficultyLevels_UIData.Current.GetCompleteLevel(id, refresh: false);
        // The starting state is checked first, so the finished stages seen further down can only
        // come from the two unlock flags.
        Assert.DoesNotContain(stages, records.IsStageFinished);
        Assert.All(stages, id => Assert.Equal(0, Completed(id)));

        Debug_UIData.UnLockAll_Level = true;
        Debug_UIData.UnLockAll_DiffLevel = true;

        Assert.All(stages, id => Assert.Equal(developer, records.IsStageFinished(id)));
        Assert.All(stages, id => Assert.Equal(developer ? highest : 0, Completed(id)));
        // Dropping the flags brings the untouched state back, which shows that the unlocks change
        // what is read and leave nothing behind in the records.
        Debug_UIData.UnLockAll_Level = false;
        Debug_UIData.UnLockAll_DiffLevel = false;
        Assert.DoesNotContain(stages, records.IsStageFinished);
        Assert.All(stages, id => Assert.Equal(0, Completed(id)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_every_screen_keys_answer_only_in_a_developer_build(bool developer)
    {
        Start(developer);

        Assert.Equal(developer, Tools.Install());
        // Press and release get a frame of their own, so the tool's per-frame key check can see
        // the key go down before it goes up.
        host.Input.PressKey(KeyCode.F2);
        host.RunFrames(1);
        host.Input.ReleaseKey(KeyCode.F2);
        host.RunFrames(1);
        host.Input.PressKey(DeveloperKeys.LogConsoleKey);
        host.RunFrames(1);
        host.Input.ReleaseKey(DeveloperKeys.LogConsoleKey);
        host.RunFrames(1);

        // The property pattern gives false for a null instance, so the player's case holds whether
        // the display is missing or merely hidden.
        Assert.Equal(developer, FPSInfo.instance is { showFPS: true });
        Assert.Equal(developer, EngineObject.FindObjectOfType<Tools>()?.LogConsole is { visible: true });
    }
}
