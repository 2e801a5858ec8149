/*
 * Plays the real stage scene into its first wave, interrupts it with a skill choice or a revival
 * offer, and checks that the battle stands still until the interruption is answered.
 * IntoTheFirstWave brings the scene to a state with enemies and flying bullets; each test then
 * triggers its wait, compares enemy positions over three seconds and looks for new bullets after
 * the answer. HeldChoice replaces the scene's screens in the first test, so that the choice does
 * not end by itself.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public sealed class SkillChoicePauseTests
{
    /// <summary>The scene's own screens, except that a skill choice stays open until the test answers it.</summary>
    private sealed class HeldChoice(IStageScreens inner) : IStageScreens
    {
        public bool open;

        public void OpenBattleView(int stageId) => inner.OpenBattleView(stageId);

        /// <summary>
        /// Only notes the request and does not pass it on, which leaves the controller waiting
        /// until Answer is called.
        /// </summary>
        public void OpenSkillSelect(SkillRewardSource source) => open = true;

        /// <summary>
        /// Hands the held request to the scene's own screens, which let the battle go on. The
        /// source passed is Drop, whatever source the controller asked with.
        /// </summary>
        public void Answer()
        {
            open = false;
            inner.OpenSkillSelect(SkillRewardSource.Drop);
        }

        public void OpenSkillDouble(int cardId, BattleSkillDef skillDef) => inner.OpenSkillDouble(cardId, skillDef);

        public void CloseCurrentWindow() => inner.CloseCurrentWindow();

        public void OpenRevival() => inner.OpenRevival();

        public void ShowVictory(BattleEndReport report) => inner.ShowVictory(report);

        public void ShowFailed(BattleEndReport report) => inner.ShowFailed(report);
    }

    /// <summary>Stage 1 with its fighter unable to fall, played until the first wave is under way and shooting.</summary>
    private static (StageSceneDriver Driver, StageController Controller, BulletUpdater Bullets) IntoTheFirstWave(StageSceneRun run)
    {
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false, godMode: true));
        StageController c = driver.controller;
        c.HandleEnterBattleAction();
        BulletUpdater bullets = BulletUpdater.instance!;
        // Waits up to 1800 frames. More than 20 bullets must be in flight, so that the later count
        // of 0 shows they were cleared and not that none had been fired.
        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.Normal && c.stageCurUnit.Count > 0 && bullets.activeBulletCount > 20, 60 * 30),
            "the first wave never got going");
        return (driver, c, bullets);
    }

    [Fact]
    public void An_open_skill_choice_holds_bullets_emitters_and_enemies_until_a_card_is_taken()
    {
        using var run = new StageSceneRun();
        (_, StageController c, BulletUpdater bullets) = IntoTheFirstWave(run);

        var held = new HeldChoice(c.screens!);
        // Swapped in only now, so the way into the wave ran with the scene's own screens.
        c.screens = held;
        c.AcquireSkillRewardItem();
        run.Host.RunFrames(2);
        Assert.True(held.open);
        Assert.Equal(StageState.WaitSkillSelect, c.GetCurrState());
        Assert.Equal(0, bullets.activeBulletCount);
        // ToArray copies the positions now. A lazy query would be evaluated at the comparison and
        // would match the enemies with themselves even if they had moved.
        Vector3[] enemies = c.stageCurUnit.Select(u => u.Transform.Position).ToArray();

        run.Host.RunSeconds(3f);
        // Still 0 after three seconds, so no emitter fired during the wait.
        Assert.Equal(0, bullets.activeBulletCount);
        Assert.Equal(enemies, c.stageCurUnit.Select(u => u.Transform.Position));

        held.Answer();
        Assert.True(run.Host.RunUntil(() => bullets.activeBulletCount > 0, 60 * 3), "the battle did not go on after the card was taken");
        Assert.Equal(StageState.Normal, c.GetCurrState());
    }

    [Fact]
    public void The_revival_offer_holds_bullets_enemies_and_the_background_until_it_is_taken()
    {
        using var run = new StageSceneRun();
        (StageSceneDriver driver, StageController c, BulletUpdater bullets) = IntoTheFirstWave(run);
        BackgroundManager background = BackgroundManager.Existing!;
        // Checked before the offer, so that the stopped background further down is known to be a
        // change.
        Assert.True(background.isRun);

        // What the fighter's unit reports at its last breath.
        c.OnBattleUnitRevival(driver.fighter);
        run.Host.RunFrames(1);
        Assert.Equal(StageState.WaitRevival, c.GetCurrState());
        Assert.Equal(0, bullets.activeBulletCount);
        Vector3[] enemies = c.stageCurUnit.Select(u => u.Transform.Position).ToArray();

        run.Host.RunSeconds(3f);
        Assert.Equal(0, bullets.activeBulletCount);
        Assert.Equal(enemies, c.stageCurUnit.Select(u => u.Transform.Position));
        Assert.False(background.isRun);

        Assert.True(c.RevivalPlayer());
        Assert.True(run.Host.RunUntil(() => bullets.activeBulletCount > 0, 60 * 3), "the battle did not go on after the revival");
        Assert.Equal(StageState.Normal, c.GetCurrState());
    }
}
