/*
 * Flies the fighter with its companions through a headless battle and checks what the fall of a
 * companion, or the loss of the battle, leads to. InBattle equips the armour, builds the stage,
 * waits for the Normal state and hands the run and its driver to the test body. FallAndRevive and
 * Take bring the battle to the wanted starting point from there. The loss test also swaps the
 * static Debug.Log delegate for a recorder and must put it back afterwards.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Progression;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// The second stage with the electric armour piece 132 on the stage scene's gear (drones on both sides): the units
/// that fly for the fighter can be shot down without ending the battle, and every loss says why it was lost.
/// </summary>
public sealed class CompanionFallTests
{
    /// <summary>
    /// The expected log line in the loss test spells this number out, so the two must change
    /// together.
    /// </summary>
    private const int StageId = 10002;
    private const int ElectricArmour = 132;

    /// <summary>
    /// Take sends every value it does not name to the wingman branch, so a new companion needs its
    /// own case there.
    /// </summary>
    public enum Companion
    {
        Armour,
        LeftDrone,
        Wingman,
    }

    /// <summary>
    /// The body runs inside the scope of the run, so nothing taken from the driver should be used
    /// after it returns.
    /// </summary>
    private static void InBattle(Action<StageSceneRun, StageSceneDriver> body)
    {
        using var run = new StageSceneRun(seed: 2);
        StageScene.UseSceneRecords();
        UserData records = DataManager.ins!.userData!;
        EquipData.CompEntity armour = records.GenerateEquipEntity(ElectricArmour, 31);
        records.equipPrstData.ownedComps.Add(armour);
        // The piece is added to the owned ones and put in the armour slot before the scene is
        // built, so the fighter starts the battle wearing it.
        records.UseEquipEntity((int)EquipData.PlaceId.Armor, armour);
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageId, autoPlay: false));
        driver.controller.HandleEnterBattleAction();
        Assert.True(run.Host.RunUntil(() => driver.controller.GetCurrState() == StageState.Normal, 60 * 30), "the battle did not start");
        run.Host.RunFrames(30);
        body(run, driver);
    }

    /// <summary>Shoots the fighter down, takes the revival offered and waits until the battle goes on.</summary>
    private static void FallAndRevive(StageSceneRun run, StageSceneDriver driver)
    {
        // The revival is spent here: isRevivaled stays set, and the next fall ends in Failed
        // instead of WaitRevival.
        StageController c = driver.controller;
        driver.KillFighter();
        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.WaitRevival, 120), "no revival offered");
        c.RevivalPlayer();
        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.Normal, 120), "the battle did not go on after the revival");
        Assert.True(c.battleData.isRevivaled);
    }

    /// <summary>
    /// Armour and the left drone are there from the start and are only looked up. A wingman has to
    /// be called first, with the special move at index 1, and gets ten frames to appear.
    /// </summary>
    private static BattleUnit Take(StageSceneRun run, StageSceneDriver driver, Companion companion)
    {
        PlayerAircraft fighter = driver.fighter;
        switch (companion)
        {
            case Companion.Armour:
                return Assert.Single(fighter.armors);
            case Companion.LeftDrone:
                Assert.True(fighter.haveUAVLeft);
                return fighter.uav_Left!;
            default:
                BattleDisplayBinding.FireSpecialMove(driver.controller, driver.controller.battleData.PlayerSpecialMoves()[1]);
                run.Host.RunFrames(10);
                // Silent as the fighter is: they fire its gun.
                foreach (BattleUnit w in fighter.wingmen) w.SetShooting(false);
                return fighter.wingmen[0];
        }
    }

    /// <summary>
    /// Looks in all four places where the fighter holds a companion, so a unit dropped from one but
    /// left in another still counts as flying.
    /// </summary>
    private static bool StillFlies(PlayerAircraft fighter, BattleUnit unit) =>
        fighter.armors.Contains(unit) || fighter.wingmen.Contains(unit) || ReferenceEquals(fighter.uav_Left, unit) || ReferenceEquals(fighter.uav_Right, unit);

    /// <summary>
    /// Six cases: three companions, each before and after a revival. The companion is shot down
    /// through its parts' hit points, then state, end report, fighter, unit list and kill count are
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(Companion.Armour, false)]
    [InlineData(Companion.Armour, true)]
    [InlineData(Companion.LeftDrone, false)]
    [InlineData(Companion.LeftDrone, true)]
    [InlineData(Companion.Wingman, false)]
    [InlineData(Companion.Wingman, true)]
    public void A_companion_shot_down_is_gone_and_the_battle_goes_on_before_and_after_the_revival(Companion companion, bool revived)
    {
        InBattle((run, driver) =>
        {
            StageController c = driver.controller;
            PlayerAircraft fighter = driver.fighter;
            // The revival comes before Take, so the companion under test is the one the revived
            // fighter has.
            if (revived) FallAndRevive(run, driver);
            // The fighter's guns stay silent, so no enemy falls while the companion does.
            driver.holdFire = true;
            BattleUnit unit = Take(run, driver, companion);
            Assert.True(unit.isPlayer);
            // Nor do the shots already on their way.
            c.ClearBullets();
            // Counted only once guns and shots are silent, so any later rise could come only from
            // the companion's own fall being booked as a kill.
            int kills = c.battleData.KillCount;

            // Each part takes exactly the hit points it has left, so a part with 40 takes 40 and
            // ends at zero. Empty slots are skipped.
            foreach (BattleEntity? e in unit.curEntities) e?.DamageDmmediate(e.hp);
            run.Host.RunFrames(60);

            Assert.True(c.GetCurrState() is not (StageState.Failed or StageState.WaitRevival), $"the battle ended in {c.GetCurrState()} when its {companion} fell");
            Assert.Null(c.endReport);
            Assert.True(fighter.hp > 0);
            Assert.False(StillFlies(fighter, unit), $"the fighter still carries its fallen {companion}");
            Assert.DoesNotContain(unit, driver.units.manager.curUnitList);
            Assert.Equal(kills, c.battleData.KillCount);
            if (companion == Companion.LeftDrone) Assert.False(fighter.haveUAVLeft);

            // The fighter's own fall still ends the battle as before.
            if (!revived)
            {
                // Left out after a revival, because the fighter's second fall is offered no other
                // one and this wait would fail.
                driver.KillFighter();
                Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.WaitRevival, 120), "the fighter's fall offered no revival");
            }
        });
    }

    [Fact]
    public void Wingmen_fly_with_full_hit_points_and_stay_in_the_fight()
    {
        InBattle((run, driver) =>
        {
            BattleDisplayBinding.FireSpecialMove(driver.controller, driver.controller.battleData.PlayerSpecialMoves()[1]);
            run.Host.RunFrames(2);
            Assert.NotEmpty(driver.fighter.wingmen);
            // Checked on each of 60 frames rather than once at the end, so a brief loss of hit
            // points or a short change of state is caught too.
            for (int frame = 0; frame < 60; frame++)
            {
                foreach (BattleUnit w in driver.fighter.wingmen)
                {
                    BattleEntity body = Assert.Single(w.curEntities)!;
                    Assert.True(body.hp > 0 && body.hp == body.hpMAX, $"a wingman has {body.hp}/{body.hpMAX} hit points");
                    Assert.Equal(BattleUnit.BattleUnitState.Normal, w.curState);
                }

                run.Host.RunFrames(1);
            }
        });
    }

    public enum Loss
    {
        Quit,
        RevivalDeclined,
        FallAfterRevival,
    }

    /// <summary>
    /// Each case takes its own way to Failed, then the reason is compared both in the end report
    /// and in the log.
    /// </summary>
    [Theory]
    [InlineData(Loss.Quit, BattleFailureReason.Quit, "quit")]
    [InlineData(Loss.RevivalDeclined, BattleFailureReason.RevivalDeclined, "revival declined")]
    [InlineData(Loss.FallAfterRevival, BattleFailureReason.FighterDestroyed, "fighter destroyed")]
    public void Every_loss_is_logged_with_its_reason(Loss loss, BattleFailureReason reason, string text)
    {
        var lines = new List<string>();
        // The delegate is static and outlives this test, so the finally block restores it even
        // when an assertion throws.
        Action<object?> previous = Debug.Log;
        Debug.Log = m => lines.Add(m?.ToString() ?? string.Empty);
        try
        {
            InBattle((run, driver) =>
            {
                StageController c = driver.controller;
                switch (loss)
                {
                    case Loss.Quit:
                        // The same call serves two cases: made in the Normal state it is recorded
                        // as quitting, made in WaitRevival as a declined revival.
                        c.SetStageFailed();
                        break;
                    case Loss.RevivalDeclined:
                        driver.KillFighter();
                        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.WaitRevival, 120));
                        c.SetStageFailed();
                        break;
                    default:
                        FallAndRevive(run, driver);
                        driver.KillFighter();
                        break;
                }

                Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.Failed, 120), $"still in {c.GetCurrState()}");
                // The slow death's end gives the battle up once more; the reason stays the fall's.
                run.Host.RunFrames(60 * 3);
                Assert.Equal(reason, c.endReport?.failureReason);
                // Exactly one such line may exist, so giving the battle up a second time must not
                // log the failure again.
                string line = Assert.Single(lines, l => l.StartsWith("Battle end: failure recorded, stage 10002", StringComparison.Ordinal));
                Assert.EndsWith(", reason: " + text, line);
            });
        }
        finally
        {
            Debug.Log = previous;
        }
    }
}
