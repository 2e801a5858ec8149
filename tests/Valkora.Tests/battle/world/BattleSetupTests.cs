/*
 * Checks that setting up a battle gives the bullet pool one sprite renderer, bound to the pool's
 * own store and placed as its child, and that a second setup reuses it.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Tests.Battle.Mechanics;

namespace Valkora.Tests.Battle.World;

public sealed class BattleSetupTests
{
    [Fact]
    public void The_pool_gets_one_renderer_of_its_store_made_between_the_pool_and_the_unit_manager()
    {
        using var world = new BattleTestWorld();
        var renderer = world.Pool.spriteField;
        Assert.NotNull(renderer);
        Assert.Same(world.Pool.store, renderer.Field);
        Assert.Same(world.Pool.Transform, renderer.Transform.Parent);
        Assert.Equal(GameConst.STAGE_BULLET_LAYER_E, renderer.GameObject.Layer);
        var units = BattleUnitManager.instance!;
        // Instance ids grow as objects are made, so an id strictly between the two proves the
        // order of creation.
        Assert.InRange(renderer.GameObject.InstanceId, world.Pool.GameObject.InstanceId + 1, units.GameObject.InstanceId - 1);

        // A stage set up again in the same scene keeps the renderer it has.
        BattleSetup.Create(world.Camera);
        Assert.Same(renderer, world.Pool.spriteField);
        Assert.Equal(1, world.Pool.Transform.ChildCount);
    }
}
