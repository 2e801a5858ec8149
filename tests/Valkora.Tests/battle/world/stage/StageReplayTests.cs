using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>Play again from the settlement: the stage scene's real fighter and stage, after a loss and after a win.</summary>
public sealed class StageReplayTests
{
    private const int Seconds = 60;

    private static void InStage(Action<HeadlessHost, StageSceneDriver> body)
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 5 });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            body(host, StageScene.Build(StageScene.DefaultStageId, autoPlay: true));
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }

    private static int PlayerBullets() =>
        BulletUpdater.Existing!.activeBulletList.Count(b => b is not null && b.layer == LayerUtil.playerBulletLayer);

    /// <summary>The battle's first end: the fighter shot down, or the first wave won.</summary>
    private static void PlayToEnd(HeadlessHost host, StageSceneDriver driver, bool win)
    {
        StageController c = driver.controller;
        Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Normal, Seconds * 30));
        // A skill card taken from a drop, so the run has skills to leave behind.
        c.AcquireSkillRewardItem();
        Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Normal && c.battleData.GetUsedSkills().Length > 0, Seconds * 5), "no card was taken");
        if (win)
        {
            Assert.True(host.RunUntil(() => driver.endText == nameof(StageOutcome.Victory), Seconds * 120), $"no victory, stuck in {c.GetCurrState()}");
            return;
        }

        host.RunFrames(Seconds * 3);
        driver.KillFighter();
        // The slow-motion death runs at a tenth of the speed.
        Assert.True(host.RunUntil(() => driver.endText == nameof(StageOutcome.Failure), Seconds * 40), $"no failure, stuck in {c.GetCurrState()}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_again_starts_the_stage_anew_from_its_first_wave_with_a_live_fighter_that_shoots_and_takes_hits(bool win)
    {
        InStage((host, driver) =>
        {
            StageController c = driver.controller;
            // The won battle keeps the auto play's god mode; the lost one lets the enemies' shots count.
            c.debugOneWave = win;
            c.debugGodMode = win;
            PlayToEnd(host, driver, win);
            Assert.True(c.battleData.KillCount > 0 || c.battleData.EnemyCount > 0);

            // The settlement's button, as the frame binds it.
            var settle = new BattleSettleProperties();
            ViewConst.Bind(null, settle);
            driver.endText = "";
            settle.restartAction!();

            // Nothing of the old run is left.
            Assert.Equal(0, BulletUpdater.Existing!.activeBulletCount);
            Assert.Empty(ItemManager.Existing!.curItemList);
            Assert.Empty(EffectManager.Existing!.curEffectList);
            Assert.DoesNotContain(driver.units.manager.curUnitList, u => u is not null);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(StageState.Start, c.GetCurrState());

            // The start set-up runs again and the stage waits for its start.
            Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Ready || c.GetCurrState() == StageState.WaveEntering, Seconds * 5), $"stuck in {c.GetCurrState()}");
            PlayerAircraft fighter = driver.fighter;
            Assert.True(fighter.isActive && fighter.Enabled && !fighter.isReleased, "the fighter is still parked in the pool");
            Assert.Same(fighter, (c.player as PlayerAircraftPlayer)?.aircraft);
            Assert.Same(fighter, driver.units.manager.curPlayer);
            Assert.Contains(fighter, driver.units.manager.curUnitList);
            Assert.Equal(fighter.hpMAX, fighter.hp);
            Assert.Equal(c.ViewportToPlanePoint(new System.Numerics.Vector3(0.5f, 0.33f, 0f)).Z, fighter.Transform.Position.Z, 3);
            Assert.Equal(-1, c.currWaveIndex);
            Assert.Equal(0, c.battleData.KillCount);
            Assert.Equal(0, c.battleData.ItemCount((int)ItemType.Star));
            Assert.Equal(0, c.battleData.WaveLevelUpNum);
            Assert.Equal(1, c.battleData.currLevel);
            Assert.False(c.battleData.isRevivaled);
            Assert.Empty(c.battleData.GetUsedSkills());
            Assert.Empty(fighter.extensionObjects);

            // The first wave is back, the fighter shoots and (without god mode) the enemies' shots hurt it.
            Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Normal, Seconds * 30), $"stuck in {c.GetCurrState()}");
            Assert.Equal(0, c.currWaveIndex);
            Assert.True(host.RunUntil(() => driver.UnitCount > 0, Seconds * 10), "no enemy of the first wave came");
            Assert.True(host.RunUntil(() => PlayerBullets() > 0, Seconds * 3), "the fighter does not shoot");
            if (!win)
            {
                // The first stage's early shots are few and weak, so the hit may come in a later wave.
                Assert.True(host.RunUntil(() => fighter.hp < fighter.hpMAX || c.GetCurrState() is StageState.Victory or StageState.Failed or StageState.WaitRevival, Seconds * 120), "nothing hit the fighter");
                Assert.True(fighter.hp < fighter.hpMAX, $"the battle ended ({c.GetCurrState()}) before a hit");
            }

            // The new battle ends as the first did.
            if (!win) driver.KillFighter();
            Assert.True(host.RunUntil(() => driver.endText == (win ? nameof(StageOutcome.Victory) : nameof(StageOutcome.Failure)), Seconds * 120), $"no second end, stuck in {c.GetCurrState()}");
        });
    }
}
