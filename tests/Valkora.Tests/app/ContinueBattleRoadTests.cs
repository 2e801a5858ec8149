/*
 * Takes the game through two starts per test: the first plays into a battle and quits there, the
 * second has to offer that battle and bring it back. Both starts get the same server address and
 * settings file path, and the first harness is disposed before the second boots. Each step pumps
 * until an expected screen or state is reached and then acts on the current view controller, so
 * the order of the screens is checked as well. Snapshot reduces the live battle to a Run before
 * the quit and again after the continue, and the two are compared.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Tests.Net;
using Valkora.UI.Frame;
using static Valkora.Tests.App.AppRoad;

namespace Valkora.Tests.App;

/// <summary>A battle left by quitting the game is offered at the next start and continues where it was left.</summary>
public sealed class ContinueBattleRoadTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the scene from the guide battle to the next one
    /// and into the second start; null when there is no battle scene.
    /// </summary>
    private static BattleEntryScene? Battle => EngineObject.FindObjectOfType<BattleEntryScene>();

    /// <summary>
    /// With no scene the comparison is null &gt; 0, which is false, so a missing scene and a stage
    /// id of 0 both count as not in battle.
    /// </summary>
    private static bool InBattle() => Battle?.StageId > 0;

    /// <summary>
    /// Throws when there is no battle scene or stage, so callers wait for the battle first;
    /// WaitingForStart checks InBattle before it gets here.
    /// </summary>
    private static StageController Stage => Battle!.Stage!.controller;

    // The battle is up and waits for its start tap.
    private static bool WaitingForStart() =>
        InBattle() && IsCurrent(ViewConst.BATTLE_MAIN) && Stage.GetCurrState() == StageController.StageState.Ready;

    /// <summary>
    /// Record equality would compare Skills by reference, so the test compares the numbers as a
    /// tuple and the skills in an assertion of their own.
    /// </summary>
    private sealed record Run(int Wave, int Level, int Stars, int Hp, int HpMax, int[] Skills);

    /// <summary>
    /// Copies the numbers and puts the skill ids into a new array, so a snapshot keeps its values
    /// while the battle goes on or is torn down.
    /// </summary>
    private static Run Snapshot(BattleData data) =>
        new(data.currWaveIndex, data.currLevel, data.ItemCount((int)ItemType.Star), data.HP, data.HPMax, [.. data.GetUsedSkills().Select(s => s.id)]);

    // The battle is played a little: two waves on, level 3, stars gathered, a maximum-hit-point card taken, hit points
    // above the maximum without it, and the wave ended (its rewards granted and the run saved).
    private static Run PlayALittle(NetHarness net)
    {
        ((BattleVC)Current!).EnterBattle();
        Assert.True(net.Pump(() => Stage.GetCurrState() == StageController.StageState.Normal), "the battle did not start");
        BattleData data = Stage.battleData;
        data.currWaveIndex = 2;
        data.SetLevel(3);
        data.AcquireItem((int)ItemType.Star, 40, null);
        // Read before the card is taken, so that the check below can tell the raised maximum from
        // the plain one.
        int plainMax = data.HPMax;
        // Tries the cards that raise maximum hit points one by one. A selection can come back
        // without a definition, and then the next card is tried; the break limits the run to one
        // card. Cards without an attribute are filtered out, since null > 0 is false.
        foreach (BattleSkillDef card in DataManager.Instance.skillConfig!.skillDefDic.Values.Where(d => d.attribute?.hpMAXP > 0f))
        {
            data.SelectBattleSkill(card.kindId, out int cardId, out BattleSkillDef? def);
            if (def is null) continue;
            data.UseBattleSkill(cardId, def, false, false);
            break;
        }

        // Fails if the loop ended without a card; otherwise the later comparison of skills could
        // pass on two empty lists.
        Assert.NotEmpty(data.GetUsedSkills());
        // One below the raised maximum has to stay above the plain one. With 100 plain and 110
        // with the card, 109 would be set, a value that a restore capped at the plain maximum
        // would lose.
        data.currPlayer!.SetHP(data.HPMax - 1);
        Assert.True(data.HP > plainMax, $"{data.HP} of {data.HPMax}, {plainMax} without the card");
        // Has to come before the snapshot, which must include the rewards granted at the end of
        // the wave.
        Stage.HandleWaveFinish();
        return Snapshot(data);
    }

    [Fact]
    public async Task A_skill_card_open_when_the_game_was_quit_is_offered_again_on_continuing_before_the_next_wave()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        // Declared outside the first start's block so that the second start can compare against
        // it.
        int level;
        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)));
            ((PrivacyPolicyVC)Current!).OnConfirmBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_START)));
            ((StartVC)Current!).OnStart("guest");
            Assert.True(net.Pump(WaitingForStart), "the guide battle did not start");
            // The guide battle follows the guest start without a stage being chosen; it is left at
            // once to reach the level map.
            Battle!.Quit();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL)), "not home after the guide battle");
            var map = (LevelSelectVC)Current!;
            map.OnStageSelected(0);
            map.OnStartBtnClick();
            Assert.True(net.Pump(WaitingForStart), "the tapped stage did not come up");
            ((BattleVC)Current!).EnterBattle();
            StageController c = Stage;
            // Normal alone does not prove that there are enemies to destroy, so the wait also asks
            // for both lists to be empty and at least one unit to be present.
            Assert.True(net.Pump(() => c.GetCurrState() == StageController.StageState.Normal && c.stageUnFL.Count == 0 && c.stageCurFL.Count == 0 && c.stageCurUnit.Count > 0),
                "the first wave did not launch");

            // A level gained in the wave, every enemy of the wave shot down: the wave ends in the level-up's card.
            c.battleData.AcquireItem((int)ItemType.Exp, c.battleData.currLevelTmpl!.expMax, null);
            level = c.battleData.currLevel;
            // Loops over a copy, because destroying a unit may change stageCurUnit during the
            // loop.
            foreach (var unit in c.stageCurUnit.ToArray()) unit.ForceDestroy();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.BATTLE_REWARD_POP)), $"no card after the wave, in {c.GetCurrState()}");
            GameController.instance!.OnAppPauseOrQuit();
            net.Settle();
        }

        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_NOTICEVIEW)), "no notice at the second start");
            ((NoticeVC)Current!).OnCloseBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_CONTINUEBATTLE)), "no continue offer");
            ((ContinueBattleVC)Current!).Confirm();
            Assert.True(net.Pump(WaitingForStart), "the saved battle did not come up");
            ((BattleVC)Current!).EnterBattle();

            Assert.True(net.Pump(() => IsCurrent(ViewConst.BATTLE_REWARD_POP)), $"the open card was not offered again, in {Stage.GetCurrState()}");
            // The card belongs to the first wave, so the wave index must still be 0 while it is
            // offered.
            Assert.Equal((0, level), (Stage.currWaveIndex, Stage.battleData.currLevel));
        }
    }

    /// <summary>
    /// What lies over the battle when the game is quit. The cases build on each other: QuitQuestion
    /// opens the pause menu first and then goes back from it.
    /// </summary>
    public enum Over
    {
        Nothing,
        PauseMenu,
        QuitQuestion,
    }

    public static TheoryData<Over> Pauses => new() { Over.Nothing, Over.PauseMenu, Over.QuitQuestion };

    [Theory]
    [MemberData(nameof(Pauses))]
    public async Task A_battle_left_by_quitting_is_offered_after_the_notice_and_continues_with_its_wave_level_stars_hit_points_and_skills(Over over)
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        Run left;
        int energy;
        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)));
            ((PrivacyPolicyVC)Current!).OnConfirmBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_START)));
            ((StartVC)Current!).OnStart("guest");
            Assert.True(net.Pump(WaitingForStart), "the guide battle did not start");
            GameController.instance!.OnAppPauseOrQuit();
            // Shows that a record exists during the battle, which gives the later check for its
            // absence a meaning.
            Assert.True(Records.HasBattlingStage);
            // A battle given up from its menu is not offered again, and pausing at the home writes none.
            Battle!.Quit();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL)), "not home after the guide battle");
            Assert.False(Records.HasBattlingStage);
            GameController.instance!.OnAppPauseOrQuit();
            Assert.False(Records.HasBattlingStage);

            var map = (LevelSelectVC)Current!;
            // Index 0 on the map is the stage with id 10001, which the stored record and the
            // continued battle are checked against.
            map.OnStageSelected(0);
            map.OnStartBtnClick();
            Assert.True(net.Pump(WaitingForStart), "the tapped stage did not come up");
            // Read once the stage is up, so any energy taken for the start is already gone;
            // continuing must leave this number unchanged.
            energy = Records.EnergyCount;
            left = PlayALittle(net);
            if (over != Over.Nothing)
            {
                ((BattleVC)Current!).Current.menuEvent!.Invoke();
                Assert.True(net.Pump(() => IsCurrent(ViewConst.BATTLE_MENU_POP)), "no pause menu");
            }

            if (over == Over.QuitQuestion)
            {
                // The game is quit while it asks whether to leave the battle, the question unanswered.
                ((BattleMenuVC)Current!).Back();
                // The same view controller class asks this question and makes the continue offer,
                // so the tip type is needed to tell them apart.
                Assert.True(net.Pump(() => Current is ContinueBattleVC { Current.tipType: TipType.QuitBattle }), "no quit question");
            }

            // The game is quit in the middle of the battle.
            GameController.instance!.OnAppPauseOrQuit();
            UserData.BattlingPrstData stored = Records.GetBattlingData();
            // Left after the wave, the record names it: the battle continues with the next one.
            Assert.Equal((10001, left.Wave, left.Level, left.Hp), (stored.stageId, stored.waveIndex, stored.stageLevel, stored.playerHP));
            net.Settle();
        }

        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            // The second start shows the server's welcome notice first; the offer follows its closing.
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_NOTICEVIEW)), "no notice at the second start");
            Assert.False(InBattle());
            ((NoticeVC)Current!).OnCloseBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_CONTINUEBATTLE)), "no continue offer after the notice");
            ((ContinueBattleVC)Current!).Confirm();
            Assert.True(net.Pump(WaitingForStart), "the saved battle did not come up");

            Assert.Equal(energy, Records.EnergyCount);
            Assert.Equal(10001, Battle!.StageId);
            ((BattleVC)Current!).EnterBattle();
            Assert.True(net.Pump(() => Stage.GetCurrState() is StageController.StageState.Normal));
            // Taken as soon as the state is Normal, before further frames can change hit points or
            // stars. A run left at wave index 2 is expected at 3.
            Run restored = Snapshot(Stage.battleData);
            // The wave after the one finished is under way.
            Assert.Equal((left.Wave + 1, left.Level, left.Stars, left.Hp, left.HpMax), (restored.Wave, restored.Level, restored.Stars, restored.Hp, restored.HpMax));
            Assert.Equal(left.Skills, restored.Skills);
        }
    }
}
