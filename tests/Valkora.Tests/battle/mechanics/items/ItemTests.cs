/*
 * Checks how dropped items are scattered, landed, drawn to the player and removed, using a battle
 * world without a real game loop. xUnit builds a new instance per test, so the constructor loads
 * the item tables, installs them through ItemUtil.Init and prepares the shared ItemManager afresh.
 * Tests then call Drop, let time pass with Step, and read curItemList and the state of the items.
 * ItemUtil.baseConfig is static and outlives a test, so Dispose puts the earlier value back.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class ItemTests : IDisposable
{
    private const int Star = 2;
    private const int Diamond = 15;
    private const int Energy = 3;

    private readonly BattleTestWorld world = new(seed: 5);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the tables in force before
    /// Init replaces them.
    /// </summary>
    private readonly BaseConfig? previousItems = ItemUtil.baseConfig;
    private readonly ItemManager manager;

    public ItemTests()
    {
        var items = new BaseConfig();
        items.FromJson(Resources.LoadText("Config/item_def")!, Resources.LoadText("Config/item_drop_def")!, Resources.LoadText("Config/item_drop_group")!);
        ItemUtil.Init(items);
        manager = ItemManager.instance!;
        manager.landRoot = new GameObject("ground").Transform;
        manager.SetPause(false);
    }

    public void Dispose()
    {
        ItemUtil.baseConfig = previousItems;
        world.Dispose();
    }

    /// <summary>
    /// Runs the world and the item manager in lockstep: the manager is updated by hand with the
    /// fixed step after each world frame. Flights last at most 0.5 seconds, and the tests count on
    /// 40 steps to finish them.
    /// </summary>
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Frames(1);
            manager.UpdateState(BattleTestWorld.Step);
        }
    }

    [Fact]
    public void Five_stars_fly_out_one_by_one_within_the_drop_ring_and_the_side_limits()
    {
        // The point lies only 0.5 from the right limit of 3. A throw of 2 to the right would reach
        // 4.5 and is cut back to 3, which is why the distance below may be less than the usual
        // minimum of 1.
        var at = new Vector3(2.5f, 0f, 1f);
        manager.Drop([new ItemDropBundle(Star, 5)], at);
        Assert.Equal(5, manager.curItemList.Count);
        foreach (var item in manager.curItemList)
        {
            Assert.Equal(1, item.count);
            Assert.InRange(item.dropPos.X, -3f, 3f);
            var flat = new Vector2(item.dropPos.X - at.X, item.dropPos.Z - at.Z);
            Assert.InRange(flat.Length(), 0f, 2f + 1e-4f);
            Assert.InRange(MathF.Abs(item.dropPos.Z - at.Z), 0f, 2f + 1e-4f);
            Assert.InRange(item.dropDuring, 0.2f, 0.5f);
            Assert.False(item.isCollide);
        }
        Step(40);
        foreach (var item in manager.curItemList) Assert.Equal(item.dropPos, item.Transform.Position);
    }

    [Fact]
    public void An_unclamped_drop_point_is_one_to_two_units_away()
    {
        // Limits this wide cannot cut a throw of 2 units, so the raw ring from 1 to 2 shows.
        manager.SetLimits(-100f, 100f);
        manager.Drop([new ItemDropBundle(Star, 20)], Vector3.Zero);
        foreach (var item in manager.curItemList) Assert.InRange(new Vector2(item.dropPos.X, item.dropPos.Z).Length(), 1f - 1e-4f, 2f + 1e-4f);
    }

    [Fact]
    public void Only_droppable_types_spawn()
    {
        // Six items are asked for in three bundles, yet one spawns, of type 13. Null and empty
        // lists must then leave that count unchanged.
        manager.Drop([new ItemDropBundle(Diamond, 3), new ItemDropBundle(Energy, 2), new ItemDropBundle(14, 1)], Vector3.Zero);
        var item = Assert.Single(manager.curItemList);
        Assert.Equal(13, item.itemDef!.type);
        manager.Drop(null, Vector3.Zero);
        manager.Drop([], Vector3.Zero);
        Assert.Single(manager.curItemList);
    }

    [Fact]
    public void An_equipment_bundle_without_an_equipment_id_spawns_the_row_s_own_template()
    {
        var bundle = new ItemDropBundle(8, 1);
        Assert.False(bundle.isEquipDrop);
        manager.Drop([bundle], Vector3.Zero);
        // Instantiated objects carry a "(Clone)" suffix, which is stripped so the template name
        // can be compared.
        Assert.Equal("item_equipment", Assert.Single(manager.curItemList).GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 6f)]
    public void A_landed_item_flies_to_the_player_only_within_the_suction_range(float range, float expectedSpeed)
    {
        var player = new GameObject("player").Transform;
        manager.Drop([new ItemDropBundle(Energy + 6, 1)], Vector3.Zero); // a main module: suction, not auto
        var item = manager.curItemList[0];
        // With automatic suction off, the range given to SetTarget decides whether the item moves.
        item.itemDef!.isAutoSuction = false;
        Step(40);
        // A distance of 1.5 lies inside the range of 2, so the item should cover 6 units per
        // second. The other row passes no target and expects no movement.
        player.Position = item.Transform.Position + new Vector3(0f, 0f, 1.5f);
        manager.SetTarget(range > 0f ? player : null, range);
        var before = item.Transform.Position;
        Step(1);
        float speed = Vector3.Distance(before, item.Transform.Position) / BattleTestWorld.Step;
        Assert.Equal(expectedSpeed, speed, 2);

        // Now 2.5 away, beyond the range of 2, so even the row that moved before must stay exactly
        // where it is.
        player.Position = item.Transform.Position + new Vector3(0f, 0f, 2.5f);
        before = item.Transform.Position;
        Step(1);
        Assert.Equal(before, item.Transform.Position);
    }

    [Fact]
    public void Items_leaving_the_play_area_are_removed_and_go_back_to_the_pool()
    {
        manager.Drop([new ItemDropBundle(9, 1), new ItemDropBundle(Star, 1)], Vector3.Zero);
        // The two items are told apart by isLand, so the test doesn't depend on their order in the
        // list.
        var air = manager.curItemList.Find(i => !i.isLand)!;
        var ground = manager.curItemList.Find(i => i.isLand)!;
        Step(40);
        // Both items are pushed out by hand after their flight, one far to the side and one past
        // the lower edge, and a single step must remove both.
        air.Transform.Position = new Vector3(50f, 0f, 0f);
        ground.Transform.Position = new Vector3(0f, 0f, -7.5f);
        Step(1);
        Assert.Empty(manager.curItemList);
        Assert.True(air.isReleased && air.isCollide);
        Assert.True(ground.isReleased);
    }

    [Fact]
    public void A_ground_item_moves_its_collider_to_where_the_camera_shows_it()
    {
        world.Camera.Orthographic = false;
        world.Camera.FieldOfView = 60f;
        manager.itemCamera = world.Camera;
        manager.Drop([new ItemDropBundle(Star, 1)], new Vector3(2f, 0f, 2f));
        var item = manager.curItemList[0];
        Step(40);
        // Below the battle plane and off centre, the item appears at a different spot than its
        // height-zero position would, so the collider needs an offset.
        item.Transform.Position = item.Transform.Position with { Y = -2f };
        Step(1);
        Assert.NotEqual(Vector3.Zero, item.cameraOffset);
        var collider = item.GetComponent<SphereCollider>()!;
        // The collider centre is local to the item. Once turned into a world point it must share
        // the item's viewport X and Y, though its depth may differ.
        var seen = item.Transform.TransformPoint(collider.Center);
        var view = world.Camera.WorldToViewportPoint(item.Transform.Position);
        var at = world.Camera.WorldToViewportPoint(seen);
        Assert.Equal(view.X, at.X, 3);
        Assert.Equal(view.Y, at.Y, 3);
    }

    [Fact]
    public void Item_ids_and_types_map_both_ways()
    {
        // Id 2 and type 1 are a pair, and unknown values give -1 in both directions.
        Assert.Equal(1, ItemUtil.ToItemType(Star));
        Assert.Equal(Star, ItemUtil.ToItemId(1));
        Assert.Equal(-1, ItemUtil.ToItemId(99));
        Assert.Equal(-1, ItemUtil.ToItemType(9999));
        Assert.True(ItemUtil.IsEquipModule(8));
        Assert.True(ItemUtil.IsEquipModule(12));
        Assert.False(ItemUtil.IsEquipModule(13));
        Assert.Equal("ItemDropBundle itemId=2 itemCount=5", new ItemDropBundle(Star, 5).ToString());
    }
}
