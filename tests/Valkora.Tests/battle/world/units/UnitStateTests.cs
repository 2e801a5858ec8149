/*
 * Pins down how a battle unit moves through its states, steps, hit flashes and ids, frame by
 * frame. Units are built in code by UnitWorld, and a test then sets a state, damages entities and
 * ticks the world, which runs an engine frame followed by the manager's update. Timing is checked
 * by counting ticks of 1/60 second or by the frames a recording subclass notes. Some tests call a
 * unit's update directly to control the exact time step. A second class covers the component that
 * makes one transform follow another.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

public sealed class UnitStateTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Deals each entity of the current step exactly its remaining hp. Later steps are untouched,
    /// so a unit with several steps needs another call after each step change.
    /// </summary>
    private static void Kill(BattleUnit unit)
    {
        foreach (var e in unit.curEntities) e!.DamageDmmediate(e.hp);
    }

    /// <summary>Remembers every state it enters and the frame it entered it in.</summary>
    private sealed class RecordingUnit : BattleUnit
    {
        public readonly List<(State State, int Frame)> entered = new();

        public override void SetState(State newState)
        {
            // Noted before the base call, so a state set from inside base.SetState is listed after
            // the one that led to it.
            entered.Add((newState, Time.FrameCount));
            base.SetState(newState);
        }
    }

    /// <summary>
    /// With steps [1, 2] the first kill leads to a step change and the second to death. The rows
    /// differ only in BeforeDestroy, which is left out once the revival has been used.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { State.Pose, State.Normal, State.Steping, State.Normal, State.BeforeDestroy, State.Destroying, State.Died })]
    [InlineData(true, new[] { State.Pose, State.Normal, State.Steping, State.Normal, State.Destroying, State.Died })]
    public void States_without_animations_last_one_frame_and_a_used_revival_skips_before_destroy(bool revived, State[] expected)
    {
        ModelProxy.Inst.isRevivaled = revived;
        var unit = world.Unit<RecordingUnit>(new Vector3(0, 0, 5), [1, 2]);
        // Drops whatever was recorded while the unit was being built, so that index 0 below is the
        // Pose set by the test.
        unit.entered.Clear();
        int begun = 0;
        unit.onUnitBeginToDied.AddListener(_ => begun++);
        unit.SetState(State.Pose);
        world.Tick();
        Kill(unit);
        world.Tick();
        // Two entities show that the second step is in place; otherwise the next Kill would hit
        // the wrong step.
        Assert.Equal(2, unit.curEntities.Length);
        Kill(unit);
        world.Tick(3);

        var states = unit.entered.Select(x => x.State).ToArray();
        // Only the leading part is compared, because the unit goes on to other states after Died
        // and must end in Ready.
        Assert.Equal(expected, states[..expected.Length]);
        Assert.Equal(State.Ready, states[^1]);
        var frames = unit.entered.Select(x => x.Frame).ToArray();
        // Pose ends in the next frame; a step change goes on to Normal within its frame; dying takes one frame.
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[2], frames[3]);
        // The last two expected entries are Destroying and Died in both rows: indexes 5 and 6
        // without a revival, 4 and 5 with one.
        Assert.Equal(frames[expected.Length - 2] + 1, frames[expected.Length - 1]);
        Assert.Equal(1, begun);
        Assert.True(unit.debug_isdie);
    }

    [Fact]
    public void A_state_with_a_clip_lasts_as_long_as_the_clip()
    {
        // The action is assigned in setUp because UnitWorld runs that before OnRetrieve and before
        // the unit joins the manager.
        var unit = world.Unit<BattleUnit>(new Vector3(0, 0, 5), [1], setUp: u =>
            u.enterAction = new BattleAction { playAnimation = true, animationParam = UnitWorld.Clip(u, "pose_in", 0.5f) });
        unit.SetState(State.Pose);
        Assert.Equal(2, unit.combinedAnimator.playingState);
        int frames = world.FramesUntil(unit, State.Normal);
        // Half a second at 60 frames a second is 30 frames; the range leaves room for the frames
        // in which the state starts and ends.
        Assert.InRange(frames, 29, 32);
    }

    [Fact]
    public void An_animator_state_finishes_after_one_pass_even_when_it_loops()
    {
        var unit = world.Unit<BattleUnit>(new Vector3(0, 0, 5), [1], setUp: u =>
        {
            var animator = u.GameObject.AddComponent<Animator>();
            // The "boom" state loops, so its clip never ends by itself. The unit has to leave
            // Destroying after one pass of 1 second, about 60 frames, or FramesUntil would give
            // -1.
            animator.Controller = new AnimatorController
            {
                defaultState = "idle",
                parameters = [new AnimatorParameter { name = "die", type = AnimatorControllerParameterType.Trigger }],
                states = [new AnimatorStateDef { name = "idle", length = 1f, loop = true }, new AnimatorStateDef { name = "boom", length = 1f, loop = true }],
                transitions = [new AnimatorTransition { from = "Any", to = "boom", conditions = [new AnimatorCondition { parameter = "die" }] }],
            };
            u.rootAnimator = animator;
            u.destroyAction = new BattleAction
            {
                playAnimation = true,
                animationParam = new BattleCore.AnimationParam { animationSystem = BattleCore.AnimationSystem.StateGraph, animatorTriggerName = "die", animatorStateName = "boom" },
            };
        });
        unit.SetState(State.Normal);
        Kill(unit);
        world.Tick();
        Assert.Equal(State.Destroying, unit.curState);
        int frames = world.FramesUntil(unit, State.Died);
        Assert.InRange(frames, 59, 63);
    }

    /// <summary>
    /// Three steps mean two step changes, ending at step index 2. ForceDestroy is called once, so
    /// the later steps must die without further damage from the test, including both entities of
    /// the last one.
    /// </summary>
    [Fact]
    public void Force_destroy_kills_each_later_step_as_it_starts()
    {
        var unit = world.Unit<RecordingUnit>(new Vector3(0, 0, 5), [1, 1, 2]);
        unit.SetState(State.Normal);
        unit.ForceDestroy();
        Assert.True(world.FramesUntil(unit, State.Died, 12) > 0);
        Assert.Equal(2, unit.entered.Count(x => x.State == State.Steping));
        Assert.Equal(2, unit.curStep);
        Assert.All(unit.curEntities, e => Assert.True(e!.hp <= 0));
    }

    [Fact]
    public void Step_edge_cases_no_entities_in_step_zero_and_an_empty_middle_step()
    {
        // An empty first step does not count as died, so the unit stays in Normal instead of
        // moving on to its second step.
        var none = world.Unit(new Vector3(-2, 0, 5), 0, 1);
        Assert.Empty(none.curEntities);
        Assert.False(none.IsStepDied);
        none.SetState(State.Normal);
        world.Tick(3);
        Assert.Equal(State.Normal, none.curState);

        var gap = world.Unit(new Vector3(2, 0, 5), 1, 0, 1);
        // The empty step right after step 0 makes step 0 the last one, although step 2 has an
        // entity. The unit therefore dies with curStep still 0.
        Assert.True(gap.LastStep);
        gap.SetState(State.Normal);
        Kill(gap);
        Assert.True(world.FramesUntil(gap, State.Died, 10) > 0);
        Assert.Equal(0, gap.curStep);
    }

    /// <summary>
    /// The kill line lies 0.2 inside the view limit. An offset of 0.1 puts the unit at limit - 0.1,
    /// past the line, and -0.1 puts it at limit - 0.3, where it survives.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(-0.1f, false)]
    public void A_puppet_in_its_last_step_dies_past_the_view_edge_less_two_tenths(float fromLimit, bool killed)
    {
        float limit = ObjManagerProxy.Inst.CalcLimitPosAxisX(Vector3.Zero);
        var unit = world.Unit<BattleUnit>(new Vector3(limit - 0.2f + fromLimit, 0, 0), [1], setUp: u => u.isPuppet = true);
        unit.SetState(State.Normal);
        world.Tick();
        Assert.Equal(killed, unit.curEntities[0]!.hp <= 0);

        // The same distance on the negative side, since the rule must hold at both edges.
        var mirrored = world.Unit<BattleUnit>(new Vector3(-(limit - 0.2f + fromLimit), 0, 0), [1], setUp: u => u.isPuppet = true);
        mirrored.SetState(State.Normal);
        world.Tick();
        Assert.Equal(killed, mirrored.curEntities[0]!.hp <= 0);
    }

    [Fact]
    public void A_paused_unit_keeps_its_ai_and_flash_but_neither_moves_nor_updates_entities()
    {
        var unit = world.Unit(new Vector3(0, 0, 5), 1);
        unit.SetState(State.Normal);
        var e = unit.curEntities[0]!;
        var renderer = e.GameObject.AddComponent<SpriteRenderer>();
        unit.PlayBeAttackedEffect(e, new BeAttackedEffect { flashRenderers = [renderer], flashDuration = 1f });
        var ai = new CountingAI(unit);
        unit.AI = ai;
        unit.ToMove(new Vector3(0, 0, 0));
        unit.SetPause(true);
        // Six ticks of 1/60 second make the 0.1 of flash time expected below. The position stays
        // at 5 although a move to 0 was ordered before the pause.
        world.Tick(6);
        Assert.Equal(6, ai.updates);
        Assert.Equal(5f, unit.Transform.Position.Z);
        Assert.False(e.isRun);
        Assert.Equal(0.1f, unit.beAttackedEffDic[e.entityId].elapsedTime, 3);
    }

    private sealed class CountingAI(BattleUnit unit) : UnitBaseAI(unit, null)
    {
        public int updates;

        /// <summary>
        /// Leaves out the base call, so this AI counts updates and does nothing to the unit.
        /// </summary>
        public override void UpdateState(float aDelta) => updates++;
    }

    /// <summary>
    /// With a duration of 1, seconds equal the flash's progress t. A new hit turns a t past 0.5
    /// into 1 - t, so 0.7 becomes 0.3 and a finished flash at 1.0 starts again from 0, while 0.3 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.3f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.0f, 0f)]
    public void A_hit_past_the_middle_of_a_flash_mirrors_it_back(float at, float after)
    {
        var unit = world.Unit(new Vector3(0, 0, 5), 1);
        var e = unit.curEntities[0]!;
        var renderer = e.GameObject.AddComponent<SpriteRenderer>();
        var effect = new BeAttackedEffect { flashRenderers = [renderer], flashDuration = 1f, flashHighlightColor = new Color(1f, 0.5f, 0f, 1f) };
        unit.PlayBeAttackedEffect(e, effect);
        Assert.True(renderer.Material.IsKeywordEnabled(Material.EmissionKeyword));
        unit.UpdateBeAttackedEffect(at);
        unit.PlayBeAttackedEffect(e, effect);
        Assert.Equal(after, unit.beAttackedEffDic[e.entityId].t, 4);
        unit.UpdateBeAttackedEffect(0.1f);
        // Emission is the highlight colour scaled by t. From 0.3 a further 0.1 gives 0.4, so red
        // is 0.4 and green, at half strength in the highlight, is 0.2.
        float v = Math.Min(after + 0.1f, 1f);
        var c = renderer.Material.GetColor(Material.EmissionColorProperty);
        Assert.Equal(v, c.r, 3);
        Assert.Equal(v * 0.5f, c.g, 3);

        unit.ResetBeAttackedEffect(e);
        // A reset puts t at its end value, not at 0, and darkens the emission.
        Assert.Equal(1f, unit.beAttackedEffDic[e.entityId].t);
        Assert.Equal(0f, renderer.Material.GetColor(Material.EmissionColorProperty).r);
    }

    [Theory]
    [InlineData(0.05f, 0.1f, 0f)]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(0.5f, 0.1f, 0.4f)]
    public void Camera_shake_time_runs_down_to_zero(float left, float step, float expected)
    {
        var unit = world.Unit(new Vector3(0, 0, 5), 1);
        unit.actionExecuter.camShakeTimeLeft = left;
        // Called on the unit itself, so exactly one step is taken off: 0.5 - 0.1 leaves 0.4, while
        // 0.05 - 0.1 stops at 0 instead of going negative.
        unit.UpdateState(step);
        Assert.Equal(expected, unit.actionExecuter.camShakeTimeLeft, 5);
    }

    /// <summary>
    /// The first row matches the reference id and each other row changes a single part, so a
    /// comparison that forgot one part would fail its row.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, true)]
    [InlineData(9, 2, 3, 4, false)]
    [InlineData(1, 9, 3, 4, false)]
    [InlineData(1, 2, 9, 4, false)]
    [InlineData(1, 2, 3, 9, false)]
    public void Ids_are_equal_only_when_every_part_is(int b, int u, int s, int e, bool equal)
    {
        var id = new BattleObjectId(1, 2, 3, 4);
        var other = new BattleObjectId(b, u, s, e);
        Assert.Equal(equal, id == other);
        Assert.Equal(!equal, id != other);
        Assert.Equal(equal, id.Equals((object)other));
        // A set lookup goes through GetHashCode before Equals, so this also fails if equal ids
        // hash differently.
        Assert.Equal(equal, new HashSet<BattleObjectId> { id }.Contains(other));

        var entity = new BattleEntityId(3, 4);
        // An entity id holds just the last two parts, so the rows that change b or u still expect
        // equality here.
        Assert.Equal(s == 3 && e == 4, entity == new BattleEntityId(s, e));
    }

    [Fact]
    public void Ground_units_drift_their_bullets_and_ids_have_their_text_forms()
    {
        Assert.Equal(-0.8f, new GameObject("g").AddComponent<LandObject>().bulletFixedSpeedOffset);
        Assert.Equal(0f, new GameObject("s").AddComponent<SkyObject>().bulletFixedSpeedOffset);
        // The spellings "bath" and "enity" belong to the expected output and must match ToString
        // letter for letter.
        Assert.Equal("bath.0, unit.2, step.1, enity.3", new BattleObjectId(0, 2, 1, 3).ToString());
        Assert.Equal("s.1, e.3", new BattleEntityId(1, 3).ToString());
        Assert.Equal(new BattleObjectId(-1, -1, -1, -1), BattleObjectId.Null);
        var unit = world.Unit(new Vector3(0, 0, 5), 1);
        var e = unit.curEntities[0]!;
        Assert.Equal(new BattleEntityId(0, 0), e.entityId);
        // The leading 0 and 1 come from the id UnitWorld passes in; its two -1 parts are replaced
        // by the entity's step and index.
        Assert.Equal(new BattleObjectId(0, 1, 0, 0), e.id);
        // Removal must clear both ids and put the state back to Ready, leaving no trace of the old
        // registration.
        world.Manager.RemoveUnit(unit);
        Assert.Equal(BattleEntityId.Null, e.entityId);
        Assert.Equal(BattleObjectId.Null, e.id);
        Assert.Equal(State.Ready, unit.curState);
    }
}

/// <summary>
/// Checks that a follower copies how far its source has moved since the follower became active,
/// axis by axis, and takes the source's rotation whichever axes are flagged.
/// </summary>
public sealed class TransformSyncTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true, false, true, 2f, 7f, 3f)]
    [InlineData(false, false, false, 5f, 7f, 9f)]
    public void Follow_takes_the_flagged_axes_of_the_source_movement_and_always_its_rotation(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        var source = new GameObject("source").Transform;
        source.LocalPosition = new Vector3(1, 1, 1);
        var go = new GameObject("follower");
        go.Transform.LocalPosition = new Vector3(5, 7, 9);
        // Kept inactive while the source and flags are set, so the component first becomes active
        // with them in place and the source at (1, 1, 1).
        go.SetActive(false);
        var follow = go.AddComponent<TransformSyncFollow>();
        follow.source = source;
        (follow.posX, follow.posY, follow.posZ) = (x, y, z);
        go.SetActive(true);
        // The source moves by (2, 3, 3). A flagged axis takes that movement itself, not added to
        // its old value, so x becomes 2 and z becomes 3, while an unflagged axis keeps its 5, 7 or
        // 9.
        source.LocalPosition = new Vector3(3, 4, 4);
        source.LocalEulerAngles = new Vector3(0, 90, 0);
        world.Tick();
        Assert.Equal(new Vector3(ex, ey, ez), go.Transform.LocalPosition);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y, 2);
    }
}
