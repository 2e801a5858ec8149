/*
 * Checks the player's fighter: its banking spring, steering and scripted moves, weapon parts and
 * buffers, special moves, clearing and revival. The fighter comes from FighterTestRig with 100 hp,
 * a model child that banks and five emitting systems on its main entity, indexed by
 * EmittingPartType. These tests mostly advance the world themselves and then call MoveToStep,
 * UpdateMove or UpdateState, so only the part under test runs. World frames come first because
 * they set the Time.DeltaTime passed to those calls.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class PlayerAircraftTests : IDisposable
{
    private readonly FighterTestRig rig = new();

    public void Dispose() => rig.Dispose();

    private PlayerAircraft Fighter => rig.Player!;

    /// <summary>
    /// The expected values match one classic fourth-order step of 0.1 from rest for the equation
    /// x'' = 46(1 - x) - 5v, where 1 is Target and 5 is b. A cruder integration would miss them at
    /// this precision.
    /// </summary>
    [Fact]
    public void Rk4_step_matches_the_fourth_order_formula_and_a_zero_step_changes_nothing()
    {
        var spring = new RK4 { b = 5f, Target = 1f };
        spring.Update(0f);
        Assert.Equal(0f, spring.state.x);
        Assert.Equal(0f, spring.state.v);

        spring.Update(0.1f);
        Assert.Equal(0.18764167f, spring.state.x, 5);
        Assert.Equal(3.3532083f, spring.state.v, 4);

        // Six seconds in small steps give the damping time to remove the overshoot, so the spring
        // rests on its target.
        for (int i = 0; i < 300; i++) spring.Update(0.02f);
        Assert.Equal(1f, spring.getValue(), 3);
    }

    /// <summary>
    /// The gain is 28 for slow fighters and 2 for fast ones. Speeds of 1.1 and 0.2 share one value,
    /// as do 13.2 and 40, so the gain stays flat beyond both ends.
    /// </summary>
    [Theory]
    [InlineData(13.2f, 2f)]
    [InlineData(40f, 2f)]
    [InlineData(1.1f, 28f)]
    [InlineData(0.2f, 28f)]
    public void Banking_gain_follows_the_move_speed(float speed, float ratio)
    {
        var f = FighterTestRig.NewFighter(Vector3.Zero, speed);
        Assert.Equal(ratio, f.ratio, 4);
    }

    [Fact]
    public void A_fast_swipe_banks_at_most_eight_degrees_against_the_spring_and_a_still_fighter_levels_out()
    {
        float maxAngle = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.World.Frames(1);
            // The target is set 5 units ahead of the current position each frame, so it is never
            // reached and the fighter keeps moving right.
            Fighter.MoveToStep(Fighter.Transform.Position + new Vector3(5f, 0f, 0f), Time.DeltaTime);
            Fighter.UpdateState(Time.DeltaTime);
            float angle = SignedBank();
            maxAngle = MathF.Max(maxAngle, MathF.Abs(angle));
            // Moving right drives the spring positive, which banks the model the other way.
            if (Fighter.rk4.getValue() > 0.5f) Assert.True(angle < 0f, $"bank {angle} for spring {Fighter.rk4.getValue()}");
        }
        // The largest bank must come to 8 itself, not merely stay below it, so this also fails
        // when the swipe banks too little.
        Assert.Equal(8f, maxAngle, 2);

        for (int i = 0; i < 240; i++)
        {
            rig.World.Frames(1);
            // Steering towards its own position leaves the fighter still, and the spring then
            // brings the bank back to 0.
            Fighter.MoveToStep(Fighter.Transform.Position, Time.DeltaTime);
            Fighter.UpdateState(Time.DeltaTime);
        }
        Assert.Equal(0f, Fighter.BankAngle, 2);
    }

    /// <summary>
    /// Turns the Euler angle into a signed one, so 352 becomes -8. Without this a small bank to the
    /// negative side would look like a huge positive one.
    /// </summary>
    private float SignedBank()
    {
        float angle = EulerMath.ToEuler(Fighter.modelRoot!.LocalRotation).Z;
        return angle > 180f ? angle - 360f : angle;
    }

    [Fact]
    public void Steering_is_critically_damped_and_capped_by_the_move_speed()
    {
        var target = new Vector3(2f, 0f, 0f);
        for (int i = 0; i < 30; i++)
        {
            rig.World.Frames(1);
            var before = Fighter.Transform.Position;
            Fighter.MoveToStep(target, Time.DeltaTime);
            float step = Vector3.Distance(before, Fighter.Transform.Position);
            // The cap scales with the square of the frame time. At a MoveSpeed of 6 and a frame of
            // 1/60 second it is 6 x 60 / 3600 = 0.1 units, the same as 6 units per second. The
            // small margin covers float rounding.
            Assert.True(step <= (Fighter.MoveSpeed * 60f * Time.DeltaTime * Time.DeltaTime) + 1e-4f, $"step {step}");
            Assert.True(Fighter.Transform.Position.X <= target.X + 1e-4f, "overshot the target");
        }
        Assert.Equal(2f, Fighter.Transform.Position.X, 2);
    }

    [Fact]
    public void A_scripted_move_snaps_onto_the_target_and_calls_back_once()
    {
        int calls = 0;
        Fighter.moveSpeed = 6f;
        Fighter.MoveTo(new Vector3(0f, 0f, 0.05f), () => calls++);
        // One frame covers 6 / 60 = 0.1, more than the 0.05 left, so the fighter lands exactly on
        // the target instead of passing it. The second update below must not invoke the callback
        // again.
        Fighter.UpdateMove(1f / 60f);
        Assert.Equal(new Vector3(0f, 0f, 0.05f), Fighter.Transform.Position);
        Assert.False(Fighter.isMoving);
        Fighter.UpdateMove(1f / 60f);
        Assert.Equal(1, calls);

        Fighter.ReturnVoyage();
        // One second at speed 6 from z = 0.05 ends at 6.05, and the voyage is still under way
        // because its goal lies further up.
        Fighter.UpdateMove(1f);
        Assert.Equal(6.05f, Fighter.Transform.Position.Z, 4);
        Assert.True(Fighter.isMoving);
    }

    // Each step covers (move speed + attribute speed) x multiple x dt; a step exactly as long as the way left arrives.
    [Theory]
    [InlineData(6f, 0f, 1f, 3f, true)]
    [InlineData(4f, 2f, 1f, 3f, true)]
    [InlineData(2f, 1f, 2f, 3f, true)]
    [InlineData(4f, 1f, 1f, 2.5f, false)]
    public void A_scripted_move_step_is_the_full_move_speed_and_arrives_on_the_exact_reach(
        float moveSpeed, float attributeSpeed, float multiple, float z, bool arrived)
    {
        int calls = 0;
        Fighter.moveSpeed = moveSpeed;
        Fighter.attribute.speed = attributeSpeed;
        Fighter.moveSpeedMultiple = multiple;
        Fighter.MoveTo(new Vector3(0f, 0f, 3f), () => calls++);

        // Half a second at (4 + 1) x 1 covers only 2.5 of the 3 units in the last row. The other
        // rows cover exactly 3 and must count as arrived, which a strict comparison would miss.
        Fighter.UpdateMove(0.5f);

        Assert.Equal(new Vector3(0f, 0f, z), Fighter.Transform.Position);
        Assert.Equal(arrived, !Fighter.isMoving);
        Assert.Equal(arrived ? 1 : 0, calls);
    }

    [Fact]
    public void Setting_the_attributes_replaces_the_previous_ones()
    {
        var level = new BattleAttribute { atk = 4, speed = 0.3f };
        var talent = new BattleAttribute { atk = 6 };

        // The second call with the same list must give 4 + 6 = 10 again; adding to the earlier
        // result would give 20.
        Fighter.SetAttributes([level, talent]);
        Fighter.SetAttributes([level, talent]);

        Assert.Equal((10, 0.3f), (Fighter.attribute.atk, Fighter.attribute.speed));
    }

    [Fact]
    public void Presets_and_buffs_go_to_their_parts_and_the_main_buffer_is_a_copy()
    {
        var preset = BattleTestWorld.Preset(true, (rig.World.Param(), 0.5f));
        Fighter.SetEmittingPreset((int)EmittingPartType.Sub, preset);
        Assert.Same(preset, Fighter.mainEntity!.emittingSysList[1].m_preset);

        // Armor and drone presets must not land on the main entity's guns. This fighter has no
        // drone, so the left one stays off.
        Fighter.SetEmittingPreset((int)EmittingPartType.Armor, preset);
        Fighter.SetEmittingPreset((int)EmittingPartType.UAV_L, preset);
        Assert.False(Fighter.haveUAVLeft);
        Assert.Null(Fighter.mainEntity.emittingSysList[0].m_preset);

        var buffer = new ShooterBuffer { atk = 7 };
        Fighter.AddShooterBuffer((int)EmittingPartType.Main, buffer);
        // Adding the buffer twice sums to 14 on the gun, while player_Buffer keeps 7, the amount
        // of one buffer.
        Fighter.AddShooterBuffer((int)EmittingPartType.Main, buffer);
        // Clearing the caller's buffer afterwards shows that the fighter holds its own values and
        // not a reference to this object.
        buffer.Clear();
        Assert.Equal(14, Fighter.mainEntity.emittingSysList[0].buffer.atk);
        Assert.Equal(7, Fighter.player_Buffer!.atk);

        // A special move passes player_Buffer on to the special part, which therefore fires with 7
        // as well.
        Fighter.SpecialMoves(new Valkora.Core.SpecialMovesTemplate());
        Assert.Equal(7, Fighter.mainEntity.emittingSysList[(int)EmittingPartType.Special].buffer.atk);
    }

    [Fact]
    public void A_special_move_fires_only_the_special_part_and_its_end_restores_the_guns()
    {
        var preset = BattleTestWorld.Preset(true, (rig.World.Param(), 0.5f));
        Fighter.SetEmittingPreset((int)EmittingPartType.Main, preset);
        Fighter.SetEmittingPreset((int)EmittingPartType.Special, preset);
        var guns = Fighter.mainEntity!.emittingSysList;
        // Setting the main preset starts that gun at once, whereas the special part stays silent
        // until a special move.
        Assert.True(guns[0].shooting);
        Assert.False(guns[(int)EmittingPartType.Special].shooting);
        var assists = new List<int>();
        // Packs both arguments into one number, so assist 2 with a count of 3 is recorded as 23.
        Fighter.CallAssist = (id, count, _, _) => assists.Add(id * 10 + count);
        Fighter.getCurrBattleSkill = () => new BattleSkillDef { attribute = new BattleAttribute { power = 3f } };
        int? ended = null;
        Fighter.onUltimateSkillEnd = id => ended = id;

        // The move swaps which part shoots, takes the power of 3 from the current battle skill and
        // calls the assist.
        Fighter.SpecialMoves(new Valkora.Core.SpecialMovesTemplate { assistID = 2, assistCount = 3 });
        Assert.False(guns[0].shooting);
        Assert.True(guns[(int)EmittingPartType.Special].shooting);
        Assert.Equal(3f, Fighter.mainEntity.GetAttribute().power);
        Assert.Equal([23], assists);

        // Set by hand so that the end of the move has something to clear; otherwise the fighter
        // would remain immune.
        Fighter.mainEntity.IgnoreDamage = true;
        // Ending the move undoes its effects: the main gun resumes, the special part loses its
        // preset, power falls back to 0 and the callback receives the id passed in.
        Fighter.SpeicalMovesFinished(7);
        Assert.True(guns[0].shooting);
        Assert.False(guns[(int)EmittingPartType.Special].shooting);
        Assert.Null(guns[(int)EmittingPartType.Special].m_preset);
        Assert.Equal(0f, Fighter.mainEntity.GetAttribute().power);
        Assert.False(Fighter.mainEntity.IgnoreDamage);
        Assert.Equal(7, ended);

        // An assistID of 0 means no assist, so the list still has its single entry.
        Fighter.SpecialMoves(new Valkora.Core.SpecialMovesTemplate { assistID = 0 });
        Assert.Single(assists);
    }

    [Fact]
    public void Holding_fire_keeps_the_guns_quiet_until_released()
    {
        var preset = BattleTestWorld.Preset(true, (rig.World.Param(), 0.5f));
        Fighter.SetEmittingPreset((int)EmittingPartType.Main, preset);
        Fighter.curState = BattleUnit.BattleUnitState.Normal;
        var gun = Fighter.mainEntity!.emittingSysList[0];
        // The hold must survive UpdateState, which runs ten times in the Normal state here without
        // restarting the gun. Once the hold is lifted, a single update is enough to start it.
        Fighter.SetShooting(false);
        for (int i = 0; i < 10; i++)
        {
            rig.World.Frames(1);
            Fighter.UpdateState(Time.DeltaTime);
        }
        Assert.False(gun.shooting);
        Fighter.SetShooting(true);
        rig.World.Frames(1);
        Fighter.UpdateState(Time.DeltaTime);
        Assert.True(gun.shooting);
    }

    [Fact]
    public void Clearing_straightens_the_model_and_lets_the_extensions_go()
    {
        Fighter.AddExtension(2, null);
        // The velocity is written directly, so UpdateState banks the model without a real move.
        // Clear then has a tilt to undo.
        Fighter.currVelocity = new Vector3(5f, 0f, 0f);
        rig.World.Frames(3);
        Fighter.UpdateState(0.1f);
        Assert.NotEqual(Quaternion.Identity, Fighter.modelRoot!.LocalRotation);
        var shield = Fighter.extensionObjects[0];
        Fighter.Clear();
        Assert.Empty(Fighter.extensionObjects);
        Assert.Equal(Quaternion.Identity, Fighter.modelRoot.LocalRotation);
        Assert.True(shield.isReleased);
        // Getting the same object back shows that Clear returned the shield to the pool instead of
        // destroying it.
        Fighter.AddExtension(2, null);
        Assert.Same(shield, Fighter.extensionObjects[0]);
    }

    [Fact]
    public void Queued_buff_effects_play_a_second_apart_and_empty_the_list()
    {
        var played = new List<string>();
        Fighter.effectPlayer = new RecordingEffectPlayer(played);
        var names = new List<string> { "buff_atk", "buff_speed" };
        // The caller's own list serves as the queue: names are taken out as they play, so it must
        // not be shared or reused meanwhile.
        Fighter.DelayPlayBufferEffect(names);
        rig.World.Frames(2);
        Assert.Equal(["buff_atk"], played);
        // About 0.9 seconds after the first effect the second is still waiting. The next 0.2
        // seconds pass the one-second mark and play it.
        rig.World.Host.RunSeconds(0.9f);
        Assert.Single(played);
        rig.World.Host.RunSeconds(0.2f);
        Assert.Equal(["buff_atk", "buff_speed"], played);
        Assert.Empty(names);
    }

    [Fact]
    public void Revival_refills_and_reports_every_entity()
    {
        var reports = new List<int>();
        Fighter.onHPChanged.AddListener((_, _, amount, _) => reports.Add(amount));
        Fighter.mainEntity!.hp = 10;
        Fighter.Revival();
        Assert.Equal(100, Fighter.hp);
        // The reported amount is 100, the full hp, not the 90 points gained.
        Assert.Equal([100], reports);
        // Index 0 has no armor unit on this fighter and -1 is out of range; both give null rather
        // than throwing.
        Assert.Null(Fighter.GetArmorUnit(0));
        Assert.Null(Fighter.GetArmorUnit(-1));
    }

    /// <summary>
    /// Records only the names given to PlayEffect by string and ignores the other calls. It returns
    /// null, so the code that plays effects has to cope with getting no effect object.
    /// </summary>
    private sealed class RecordingEffectPlayer(List<string> played) : IEffectPlayer
    {
        public void CameraShake(float duration, Valkora.Core.CameraShakeLevel level) { }
        public void PlaySound(string clipName, bool priority) { }
        public void TapticEngineImpact(Quorvane.Native.ImpactFeedback impact) { }
        public BattleEffect? PlayEffect(GameObject? template, Transform? anchor, bool asChild) => null;
        public BattleEffect? PlayEffect(string effectName, Transform? anchor, bool asChild)
        {
            played.Add(effectName);
            return null;
        }
        public BattleEffect? PlayLandEffect(GameObject? template, Transform? anchor, bool asChild) => null;
        public BattleEffect? PlayLandEffect(string effectName, Transform? anchor, bool asChild) => null;
    }
}
