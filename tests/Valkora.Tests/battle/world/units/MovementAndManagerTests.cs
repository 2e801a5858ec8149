/*
 * Covers how units move and how the unit manager keeps track of them: targeting, the visible
 * range, removal, wrecks, homing and the player's drones. Movement tests give a unit an order
 * through one of the ToMove forms and then tick the world or update the unit directly. Manager
 * tests place units, tick so that their entities are running and listed, and query world.Manager.
 * Expected positions follow from speed times time at 60 frames a second.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

public sealed class MovementAndManagerTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Speed and extra settings are applied before the unit enters the Normal state. Unlike a
    /// ticked unit, the result has not had a frame yet, so callers tick before relying on its
    /// entities.
    /// </summary>
    private BattleUnit Flying(Vector3 at, float speed = 2f, Action<BattleUnit>? setUp = null)
    {
        var unit = world.Unit<BattleUnit>(at, [1], setUp: u =>
        {
            u.moveSpeed = speed;
            setUp?.Invoke(u);
        });
        unit.SetState(State.Normal);
        return unit;
    }

    /// <summary>
    /// Four evenly spaced points on the z axis make the curve a straight line, so distance along
    /// the path equals z.
    /// </summary>
    private static VertexPath Straight(float length)
        => new(new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, length / 3f), new Vector3(0, 0, 2f * length / 3f), new Vector3(0, 0, length)]));

    [Fact]
    public void A_single_point_list_goes_there_and_stops_and_a_point_goal_at_the_unit_ends_at_once()
    {
        var unit = Flying(new Vector3(0, 0, 5));
        unit.ToMove([new Vector3(0, 0, 4)]);
        // One unit at speed 2 takes 30 frames; the other ten show that the unit stays at the
        // point.
        world.Tick(40);
        Assert.Equal(new Vector3(0, 0, 4), unit.Transform.Position);
        Assert.False(unit.IsMoving);
        Assert.Equal(1f, unit.curPathTime);

        unit.ToMove(new Vector3(0, 0, 4));
        world.Tick();
        Assert.False(unit.IsMoving);
    }

    /// <summary>
    /// At speed 2 a leg of 3 takes 1.5 seconds and one of 0.1 takes 0.05. The turning rate fits one
    /// over that time held between 1 and 10: 0.67 is raised to 1, and 20 is cut to 10.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f, 1f)]
    [InlineData(0.1f, 0.05f, 10f)]
    public void A_leg_sets_the_expected_time_and_the_turning_rate_is_clamped(float leg, float time, float rate)
    {
        var unit = Flying(new Vector3(0, 0, 0), setUp: u => u.autoOrientation = true);
        // The first point is where the unit already stands, so the first tick moves straight on to
        // the leg under test.
        unit.ToMove([new Vector3(0, 0, 0), new Vector3(leg, 0, 0), new Vector3(leg, 0, 5)]);
        world.Tick();
        Assert.Equal(1, unit.curPath);
        Assert.Equal(time, unit.curPathTime, 4);
        float before = unit.lookAtTime;
        world.Tick();
        Assert.Equal(Math.Min(1f, before + (rate / 60f)), unit.lookAtTime, 4);
    }

    /// <summary>
    /// At speed 6 one second covers 6 units, twice the path. A looping path keeps counting beyond
    /// its length, while a stopping one ends a single step of 0.1 past 3.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, true, 6f)]
    [InlineData(EndOfPathInstruction.Stop, false, 3.1f)]
    public void A_sampled_path_ends_only_with_stop(EndOfPathInstruction end, bool stillMoving, float travelled)
    {
        var unit = Flying(new Vector3(0, 0, 0), speed: 6f);
        unit.ToMove(Straight(3f), end, true);
        world.Tick(60);
        Assert.Equal(stillMoving, unit.IsMoving);
        Assert.Equal(travelled, unit.distanceTravelled, 1);
    }

    /// <summary>
    /// While the flag is set, the distance grows to 1 but the position stays at 0. Once it is
    /// cleared, the position is taken from the distance, so the unit leaps over the whole stretch
    /// in one frame.
    /// </summary>
    [Fact]
    public void A_stop_move_step_counts_distance_but_holds_still_then_jumps()
    {
        var unit = Flying(new Vector3(0, 0, 0), speed: 1f);
        unit.curEntities[0]!.isStopMoveThisStep = true;
        unit.ToMove(Straight(10f));
        world.Tick(60);
        Assert.Equal(0f, unit.Transform.Position.Z, 3);
        Assert.Equal(1f, unit.distanceTravelled, 2);
        unit.curEntities[0]!.isStopMoveThisStep = false;
        world.Tick();
        Assert.Equal(1f + (1f / 60f), unit.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_descent_below_its_end_ends_after_one_frame_and_firing_freezes_every_move()
    {
        // The unit is at z -2, already past the goal of -1, so the descent has nothing left to
        // cover.
        var unit = Flying(new Vector3(0, 0, -2f));
        unit.ToMove(-1f);
        world.Tick();
        Assert.False(unit.IsMoving);

        var firing = Flying(new Vector3(2, 0, 5));
        firing.ToMove(new Vector3(2, 0, 0));
        // Without firing, half a second at speed 2 would move the unit by 1, so an unchanged z of
        // 5 shows the freeze.
        firing.isFiring = true;
        firing.UpdateMove(0.5f);
        Assert.Equal(5f, firing.Transform.Position.Z);
    }

    // The range is placed around the view centre's viewport point: on its lower edges in the first row, on its right
    // and its far edge in the next two (a width of 1 from the point less 1 lands exactly back on it); the last is the middle.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-1f, -0.5f, false)]
    [InlineData(-0.5f, -1f, false)]
    [InlineData(-0.5f, -0.5f, true)]
    public void The_active_range_holds_its_lower_edges_but_not_its_upper_ones(float left, float top, bool inside)
    {
        // Building the range from the projected point itself puts its edges on that point without
        // assuming where the centre falls in the viewport.
        Vector3 centre = world.Battle.Camera.WorldToViewportPoint(Vector3.Zero);
        var range = new System.Drawing.RectangleF(centre.X + left, centre.Y + top, 1f, 1f);
        ObjManagerProxy.Inst.activeRange = range;

        Assert.Equal(inside, world.Manager.IsBattleUnitInScreen(Vector3.Zero));
    }

    /// <summary>
    /// Both units are exactly 3 away and the one made first wins. A range of 3 still includes them
    /// and 2.9 does not. Excluding the first yields the second, until its entity stops running and
    /// nothing is left.
    /// </summary>
    [Fact]
    public void Closest_target_keeps_the_first_of_equal_distances_and_honours_range_and_exclusions()
    {
        var a = Flying(new Vector3(-3, 0, 0));
        var b = Flying(new Vector3(3, 0, 0));
        world.Tick();
        int enemy = LayerUtil.enemyLayer;
        Assert.Same(a.curEntities[0], world.Manager.GetClosestTarget(enemy, Vector3.Zero, 3f, null));
        Assert.Null(world.Manager.GetClosestTarget(enemy, Vector3.Zero, 2.9f, null));
        Assert.Same(b.curEntities[0], world.Manager.GetClosestTarget(enemy, Vector3.Zero, 3f, [a.curEntities[0]]));
        b.curEntities[0]!.SetRun(false);
        Assert.Null(world.Manager.GetClosestTarget(enemy, Vector3.Zero, 3f, [a.curEntities[0]]));
    }

    [Fact]
    public void Ground_units_off_the_top_are_removed_and_wrecks_that_stay_are_parked_until_reset()
    {
        // At z 40 the ground unit is beyond the top of the field, so one tick takes it off the
        // list and releases it.
        var ground = world.Unit<LandObject>(new Vector3(0, 0, 40f), [1]);
        ground.SetState(State.Normal);
        world.Tick();
        Assert.DoesNotContain(ground, world.Manager.curUnitList);
        Assert.True(ground.isReleased);

        // The wreck stays listed after death, now as a child of the ground root, so it moves along
        // with the ground.
        var wreck = world.Unit<BattleUnit>(new Vector3(0, 0, 5f), [1], setUp: u => u.notDestroyOnDeath = true);
        wreck.SetState(State.Normal);
        wreck.ForceDestroy();
        world.Tick(5);
        Assert.Contains(wreck, world.Manager.curUnitList);
        Assert.Same(world.Manager.landRoot, wreck.Transform.Parent);
        world.Manager.Resetting();
        Assert.Empty(world.Manager.curUnitList);

        // The list is empty by now, so this call also requires that removing an unlisted unit does
        // not throw.
        world.Manager.RemoveUnit(wreck);
    }

    [Fact]
    public void A_manager_held_still_catches_its_ground_root_up_with_the_tiles_before_a_wreck_is_hung_on_it()
    {
        var tiles = new GameObject("tiles").Transform;
        // The manager gets the tiles through a delegate. The tick that follows lines the ground
        // root up with them before the pause.
        world.Manager.tileRoot = () => tiles;
        world.Tick();
        world.Manager.SetPause(true);
        tiles.Position = new Vector3(0f, -2f, -5.6f);

        var wreck = world.Unit<BattleUnit>(new Vector3(1f, 0f, 5f), [1], setUp: u => u.notDestroyOnDeath = true);
        // The root must take up the tiles' offset before the wreck becomes its child. If it caught
        // up only after the pause, it would drag the wreck along by that same offset.
        world.Manager.ShowDeadUnit(wreck);
        Assert.Equal(tiles.Position, world.Manager.landRoot!.Position);

        // Running again, the root only follows the tiles it already stands on: the wreck stays where it died.
        world.Manager.SetPause(false);
        world.Tick();
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 5f), wreck.Transform.Position) < 0.01f, "the wreck moved to " + wreck.Transform.Position);
        Assert.Same(world.Manager.landRoot, world.Manager.GetUnitLandRoot());
        world.Manager.RemoveUnit(wreck);
    }

    /// <summary>
    /// The player stands at z -5, so the first target is 9 away and the later one 3. The nearer
    /// unit does not take over while the first lives; it becomes the target once that one is
    /// destroyed.
    /// </summary>
    [Fact]
    public void The_homing_target_stays_on_its_entity_while_it_lives()
    {
        var player = world.Unit<PlayerAircraft>(new Vector3(0, 0, -5), [1], player: true);
        var far = Flying(new Vector3(0, 0, 4));
        world.Tick(2);
        Assert.Same(far.curEntities[0], world.Manager.currHomingEntity);
        var near = Flying(new Vector3(0, 0, -2));
        world.Tick(2);
        Assert.Same(far.curEntities[0], world.Manager.currHomingEntity);
        far.ForceDestroy();
        world.Tick(2);
        Assert.Same(near.curEntities[0], world.Manager.currHomingEntity);
        Assert.Same(player, world.Manager.curPlayer);
        Assert.Same(player.Transform, world.Battle.Emitting.player);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_right_drone_needs_two_model_names_and_is_made_from_the_first(int models, bool made)
    {
        var def = new Valkora.Screens.Progression.EquipData.CompDef { modelRes = models == 1 ? ["drone_test"] : ["drone_test", "drone_other"], attrLevels = [new AttributeLevel { stage = 1 }] };
        var piece = new Valkora.Screens.Progression.EquipData.CompEntity { ownerDef = def, level = 1 };
        // Slots 5 and 6 return the same piece, so the number of model names is what differs
        // between the two rows. The left drone is made in both.
        world.Manager.usedEquipInSlot = slot => slot is 5 or 6 ? piece : null;
        var template = new GameObject("drone_test");
        template.AddComponent<UAV>();
        // The template must be in the pool before the player is created. The second model name is
        // not registered here, so the right drone has to come from the first.
        BattleUnitPool.instance!.resDic["drone_test"] = template;
        var player = world.Unit<PlayerAircraft>(new Vector3(0, 0, -5), [1], player: true);
        Assert.NotNull(player.uav_Left);
        Assert.Equal(made, player.uav_Right is not null);
    }
}
