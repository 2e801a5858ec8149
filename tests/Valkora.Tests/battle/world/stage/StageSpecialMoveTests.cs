/*
 * Fires the special moves and the card shield in a real stage and checks what they do to the
 * fighter's guns, health and companions. InBattle brings every test to the same point, half a
 * second into the Normal state, and hands over the host and the driver. Moves are fired through
 * BattleDisplayBinding.FireSpecialMove, and the host is then stepped past the move's running time
 * to see its end. Tests that check an event's effect at once run no frames in between, so only the
 * calls themselves can have caused it.
 */
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>The special moves fired in the real stage scene, with the shipped moves, cards and fighter.</summary>
public sealed class StageSpecialMoveTests
{
    // The rows of specialmoves_config: the ultimate's bomb, the wingmen and the energy shield.
    private const int Bomb = 0, Wingmen = 1, EnergyShield = 2;

    /// <summary>
    /// Runs a test body inside a started battle. The run is disposed when the body returns or
    /// throws, so the host and driver must not be kept beyond it.
    /// </summary>
    private static void InBattle(Action<HeadlessHost, StageSceneDriver> body)
    {
        using var run = new StageSceneRun(seed: 5);
        // Not auto play: that flies in god mode, which would hide what a shield absorbs.
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false));
        driver.controller.HandleEnterBattleAction();
        // Allows 30 s of play for the entry before giving up.
        Assert.True(run.Host.RunUntil(() => driver.controller.GetCurrState() == StageState.Normal, 60 * 30), "the battle did not start");
        run.Host.RunFrames(30);
        body(run.Host, driver);
    }

    /// <summary>
    /// Looks the move up afresh from the battle data, by its row index, each time it is needed.
    /// </summary>
    private static SpecialMovesData Move(StageSceneDriver driver, int index) => driver.controller.battleData.PlayerSpecialMoves()[index];

    /// <summary>
    /// The emitting system of one gun part on a unit's first entity; the unit must already have
    /// that entity.
    /// </summary>
    private static EmittingSystem Gun(BattleUnit unit, int part) => unit.curEntities[0]!.emittingSysList[part];

    [Fact]
    public void The_wingmen_fly_beside_the_fighter_and_fire_while_its_own_gun_keeps_firing_then_leave()
    {
        InBattle((host, driver) =>
        {
            PlayerAircraft fighter = driver.fighter;
            BattleDisplayBinding.FireSpecialMove(driver.controller, Move(driver, Wingmen));
            // One second in, well within the move's running time, so the wingmen are expected to
            // be out and firing.
            host.RunFrames(60);

            Assert.Equal(2, fighter.wingmen.Count);
            Assert.True(Gun(fighter, (int)EmittingPartType.Main).shooting, "the fighter's gun went quiet");
            foreach (BattleUnit w in fighter.wingmen)
            {
                Assert.Contains(w, driver.units.manager.curUnitList);
                Assert.True(w.GameObject.ActiveInHierarchy);
                // The same preset object is expected, not an equal one: a wingman shoots with the
                // fighter's own main gun setup.
                Assert.Same(Gun(fighter, 0).m_preset, Gun(w, 0).m_preset);
                Assert.True(Gun(w, 0).shooting, "a wingman does not fire");
                // The distance is taken without its sign, so a wingman on either side passes.
                Assert.InRange(MathF.Abs(w.Transform.Position.X - fighter.Transform.Position.X), 1.2f, 2.2f);
            }

            // The move runs 8 s; then the wingmen are gone.
            host.RunFrames(60 * 8);
            // By now 60 + 480 frames have run, 9 s in all, which leaves a second for the wingmen
            // to go after the move's 8 s.
            Assert.Empty(fighter.wingmen);
            Assert.DoesNotContain(driver.units.manager.curUnitList, u => u is not null && u.GameObject.Name.StartsWith(PlayerAircraft.WingmanResName, StringComparison.Ordinal));
            Assert.True(Gun(fighter, (int)EmittingPartType.Main).shooting);
        });
    }

    [Fact]
    public void The_energy_shield_is_drawn_and_absorbs_every_hit_while_it_runs_and_the_gun_keeps_firing()
    {
        InBattle((host, driver) =>
        {
            PlayerAircraft fighter = driver.fighter;
            BattleEntity body = fighter.mainEntity!;
            int hp = body.hp;
            BattleDisplayBinding.FireSpecialMove(driver.controller, Move(driver, EnergyShield));
            host.RunFrames(30);

            Assert.NotNull(fighter.moveShield);
            Assert.True(fighter.moveShield.GameObject.ActiveInHierarchy);
            Assert.True(Gun(fighter, (int)EmittingPartType.Main).shooting, "the fighter's gun went quiet");
            // Two hits in a row show that this shield is not used up by the first, unlike the card
            // shield tested further down.
            body.DamageDmmediate(10);
            body.DamageDmmediate(10);
            Assert.Equal(hp, body.hp);

            // The move runs 6 s; then the shield is gone and hits count again.
            host.RunFrames(60 * 6);
            // 30 + 360 frames make 6.5 s, half a second past the move's end.
            Assert.Null(fighter.moveShield);
            // Measured from here: a level gained meanwhile heals what it adds to the maximum.
            hp = body.hp;
            body.DamageDmmediate(10);
            Assert.Equal(hp - 10, body.hp);
        });
    }

    [Fact]
    public void The_ultimate_fires_at_its_power_and_its_end_restarts_its_cooldown()
    {
        InBattle((host, driver) =>
        {
            StageController c = driver.controller;
            PlayerAircraft fighter = driver.fighter;
            BattleSkillDef ultimate = DataManager.ins!.skillConfig!.skillDefDic[GameConst.HYPERLAZER_ID];
            var shown = new List<(int, bool)>();
            // The listener is added before the card is used, so the list holds every show and hide
            // from the card to the end of the move.
            c.showSkillInfo.AddListener((def, show) => shown.Add((def.id, show)));
            c.CurrHyperlazerID = ultimate.id;
            c.battleData.UseBattleSkill(-1, ultimate, false, false);
            // Using the card is what gives the move its one charge to fire.
            Assert.Equal(1, Move(driver, Bomb).ApplyPoint);

            BattleDisplayBinding.FireSpecialMove(c, Move(driver, Bomb));
            host.RunFrames(30);
            // While the move runs, the fighter's power is the card's own figure and the special
            // part shoots in place of the main gun.
            Assert.Equal(ultimate.attribute!.power, fighter.mainEntity!.GetAttribute().power);
            Assert.True(Gun(fighter, (int)EmittingPartType.Special).shooting);
            Assert.False(Gun(fighter, (int)EmittingPartType.Main).shooting);
            // Its lock-on beams reach for the enemies in range (the main gun's gear gives the lock distance).
            EmittingSystem special = Gun(fighter, (int)EmittingPartType.Special);
            // A beam counts only if it is locked on an entity and came from the special part's
            // emitting system, so locked bullets of another gun cannot satisfy the check.
            Assert.True(host.RunUntil(() => BulletUpdater.Existing!.activeBulletList.Any(b =>
                b is { m_locking: true, m_lockBattleEntity: not null } && b.parentEmitter?.emittingSys == special), 90), "the ultimate fires no beam");

            host.RunFrames(60 * 3);
            // With the move over, its power is taken off again and the main gun is back.
            Assert.Equal(0f, fighter.mainEntity.GetAttribute().power);
            Assert.True(Gun(fighter, (int)EmittingPartType.Main).shooting);
            // One show and one hide in this order; the hide is the stage's sign that the ultimate
            // has ended.
            Assert.Equal([(ultimate.id, true), (ultimate.id, false)], shown);
        });
    }

    [Fact]
    public void Each_ultimate_takes_the_main_guns_buffer_once_so_a_second_one_is_no_stronger()
    {
        InBattle((host, driver) =>
        {
            StageController c = driver.controller;
            PlayerAircraft fighter = driver.fighter;
            BattleSkillDef ultimate = DataManager.ins!.skillConfig!.skillDefDic[GameConst.HYPERLAZER_ID];
            c.CurrHyperlazerID = ultimate.id;
            c.battleData.UseBattleSkill(-1, ultimate, false, false);
            EmittingSystem special = Gun(fighter, (int)EmittingPartType.Special);
            var firsts = new List<(float, int)>();
            for (int use = 0; use < 2; use++)
            {
                // Tops the move up only when its charge is spent, so each pass starts with a
                // charge to fire.
                if (Move(driver, Bomb).ApplyPoint == 0) c.battleData.AddSpecialMovesPoint(Bomb, 1);
                BattleDisplayBinding.FireSpecialMove(c, Move(driver, Bomb));
                host.RunFrames(30);
                // The buffer is read while the move runs. Were the main gun's buffer added at
                // every use without a reset, a locking distance of 5 would read 10 the second
                // time.
                firsts.Add((special.buffer.lockingDis, special.buffer.atk));
                host.RunFrames(60 * 3);
                Assert.False(special.shooting);
            }

            // The first use must already carry the fighter's own locking distance; otherwise two
            // equal but empty buffers would pass the next check.
            Assert.Equal(fighter.player_Buffer!.lockingDis, firsts[0].Item1);
            Assert.Equal(firsts[0], firsts[1]);
        });
    }

    [Fact]
    public void A_broken_card_shield_tells_the_stage_so_its_cooldown_restarts()
    {
        InBattle((host, driver) =>
        {
            StageController c = driver.controller;
            PlayerAircraft fighter = driver.fighter;
            BattleSkillDef card = DataManager.ins!.skillConfig!.skillDefDic[14];
            var shown = new List<(int, bool)>();
            var introduced = new List<BattleUnit>();
            c.showSkillInfo.AddListener((def, show) => shown.Add((def.id, show)));
            c.showInfo.AddListener(introduced.Add);
            c.battleData.UseBattleSkill(-1, card, false, false);
            c.battleData.ShieldTime = 0;
            // No frame has run since the card was used, so the shield must have been introduced
            // within the calls above.
            Assert.Contains(introduced, u => u is Shield);

            BattleEntity body = fighter.mainEntity!;
            int hp = body.hp;
            body.DamageDmmediate(10);
            // The first hit is absorbed whole and breaks the shield, which sends the hide event;
            // the second, with no frame between, takes its full 10.
            Assert.Equal(hp, body.hp);
            Assert.Equal([(card.id, true), (card.id, false)], shown);
            body.DamageDmmediate(10);
            Assert.Equal(hp - 10, body.hp);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Slow_motion_ends_when_a_wave_is_entered_and_when_the_last_wave_ends(bool lastWave)
    {
        InBattle((_, driver) =>
        {
            StageController c = driver.controller;
            // Slow motion is switched on directly and no frame runs before the check, so it cannot
            // run out by itself: the change of wave has to end it.
            driver.battleCamera.SetIsSlow(true);
            if (lastWave)
            {
                // Moving the index to the last template makes the finish below that of the last
                // wave, without playing the ones before it.
                c.battleData.currWaveIndex = c.currStageTmpl!.waveTemplates.Length - 1;
                c.FinishNonsurpriseWave();
            }
            else
            {
                c.ApplyWaveEnteringState();
            }

            Assert.False(driver.battleCamera.isSlow);
        });
    }
}
