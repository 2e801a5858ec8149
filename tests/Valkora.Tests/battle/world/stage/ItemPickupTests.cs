/*
 * Checks what happens when the player takes an item: the effect and sound it sets off, what it
 * credits to the battle data or the aircraft, and its return to the pool. The first tests set up
 * bare battle data and call the controller's OnItemCollided directly. The later ones load a
 * one-wave stage through ToNormal, hand the real item manager to the controller and step frames,
 * to check the suction and that steady frames allocate no memory. The item, effect and audio
 * managers work on the same test world, which is rebuilt for each test.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>What a pickup shows, sounds and credits, and the suction range the stage hands the item manager.</summary>
public sealed class ItemPickupTests : IDisposable
{
    private const int BigStar = 101;
    private const int Repair = 14;

    /// <summary>
    /// Field initialisers run from top to bottom, so the world exists before ItemManager.instance
    /// is read and before the audio object is created. Keep this order.
    /// </summary>
    private readonly StageTestWorld world = new();
    private readonly ItemManager items = ItemManager.instance!;
    private readonly AudioManager audio = new GameObject("Audio").AddComponent<AudioManager>();

    public ItemPickupTests()
    {
        items.landRoot = new GameObject("ground").Transform;
        // The aircraft lacks 900 hit points, so the repair kit's 200 fit in without reaching the
        // maximum.
        world.Player.hpMAX = 1000;
        world.Player.hp = 100;
    }

    public void Dispose() => world.Dispose();

    private StageController Controller => world.Controller;

    /// <summary>A battle with the fake player as its aircraft, outside any stage load.</summary>
    private void Battle()
    {
        // A bare template is enough here, because the pickup tests read the item counts and the
        // player and run no wave. InitStage comes before InitPlayer.
        Controller.battleData.InitStage(new StageData.Template { id = 1 }, null);
        Controller.battleData.InitPlayer(world.Player);
    }

    private BattleItem Spawn(ItemDropBundle bundle, Vector3 at)
    {
        // Goes through the manager so that the item is in curItemList, as a dropped one is; a test
        // can then see it leave the list when taken.
        BattleItem item = items.AddItemUnit(bundle)!;
        item.count = 1;
        item.Transform.Position = at;
        return item;
    }

    /// <summary>
    /// Names of live effects without the suffix that instantiating a prefab adds, so they can be
    /// compared with the plain effect names.
    /// </summary>
    private string[] LiveEffects() => EffectManager.instance!.curEffectList.Select(e => e.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Searches the history of played sounds, so a clip that has already ended still counts.
    /// Matching the end of the name leaves room for a folder in front.
    /// </summary>
    private bool Sounded(string clip) => world.Host.Backend.HeadlessAudio.History.Any(v => v.ClipName.EndsWith(clip, StringComparison.Ordinal));

    /// <summary>
    /// One big star is worth 5 stars to a living player and 0 to a dead one; effect, sound and
    /// release are the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void A_pickup_shows_and_sounds_always_but_credits_only_a_living_player(bool dead, int stars)
    {
        Battle();
        world.Player.IsDied = dead;
        var at = new Vector3(1f, 0f, 2f);
        BattleItem item = Spawn(new ItemDropBundle(BigStar, 1), at);

        Controller.OnItemCollided(item);

        Assert.Equal(stars, Controller.battleData.ItemCount((int)ItemType.Star));
        Assert.Empty(items.curItemList);
        Assert.True(item.isReleased);
        BattleEffect collect = Assert.Single(EffectManager.instance!.curEffectList);
        Assert.Equal(["effect_collect"], LiveEffects());
        Assert.Equal(at, collect.Transform.Position);
        // The item is released at the pickup, so an effect hanging on it would share its fate. It
        // has to stand on its own at the same spot.
        Assert.NotSame(item.Transform, collect.Transform.Parent);
        Assert.True(Sounded("pick_star"), "the star's pickup sound did not play");
    }

    [Fact]
    public void A_repair_kit_heals_and_its_used_effect_rides_on_the_aircraft()
    {
        Battle();
        BattleItem item = Spawn(new ItemDropBundle(Repair, 1), new Vector3(-1f, 0f, 1f));

        Controller.OnItemCollided(item);

        Assert.Equal(200, world.Player.recovered);
        // Sorted before comparing, so the test does not depend on which of the two effects was
        // started first.
        Assert.Equal(["effect_collect", "effect_heal"], LiveEffects().Order(StringComparer.Ordinal));
        BattleEffect heal = EffectManager.instance!.curEffectList.Single(e => e.GameObject.Name.StartsWith("effect_heal", StringComparison.Ordinal));
        // Parented to the aircraft, the heal effect follows it; the collect effect stays where the
        // item was.
        Assert.Same(world.Player.transform, heal.Transform.Parent);
        Assert.True(Sounded("pick_repair"));
    }

    [Fact]
    public void An_equipment_piece_plays_its_component_s_effect_where_it_was_taken_and_not_the_item_s()
    {
        Battle();
        var at = new Vector3(2f, 0f, 3f);
        BattleItem item = Spawn(new ItemDropBundle(8, 1, equipId: 100), at);
        // Confirms that equipId 100 was resolved to a component; without it the pickup would not
        // test the component's own effect.
        Assert.NotNull(item.compDef);

        Controller.OnItemCollided(item);

        // Exactly one effect may be live, which rules out the item's own effect_collect beside the
        // component's.
        BattleEffect effect = Assert.Single(EffectManager.instance!.curEffectList);
        Assert.Equal(["effect_equip_pickup"], LiveEffects());
        Assert.Equal(at, effect.Transform.Position);
        Assert.Equal(1, Controller.battleData.ItemEquipCount(100));
        Assert.True(Sounded("pick_equip"));

        // Listed with the manager: it ends and goes back to the pool.
        EffectManager.instance.SetPause(false);
        for (int i = 0; i < 60; i++) EffectManager.instance.UpdateState(Step);
        Assert.Empty(EffectManager.instance.curEffectList);
        Assert.True(effect.isReleased);
    }

    // One normal wave whose scout never dies, so the battle stays in Normal.
    private void ToNormal()
    {
        // The tables have to be replaced before Load, which builds the stage from them.
        DataManager.ins!.stageConfig = Tables(
            stages: Table("""{"id": 10001, "waveId": [1]}"""),
            waves: Table("""{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}"""),
            batches: Table("""{"id": 11, "unitName": "scout", "unitCount": 1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}"""));
        world.Load(10001);
        // Waits for both the Ready state and the end of Start, and enters the battle after that;
        // the wave then has to bring the controller to Normal.
        Assert.True(world.RunUntil(() => Controller.GetCurrState() == StageState.Ready && Controller.IsStateFinished(StageState.Start)));
        Controller.HandleEnterBattleAction();
        Assert.True(world.RunUntil(() => Controller.GetCurrState() == StageState.Normal, 10));
    }

    [Fact]
    public void In_a_wave_the_item_manager_pulls_to_the_player_within_its_suction_range_and_without_one_to_nothing()
    {
        // Hands the real item manager to the controller, so the wave frames pass it the target and
        // range that the assertions read.
        Controller.itemM = StageManager.Of(items);
        ToNormal();
        world.Host.RunFrames(1);
        Assert.Null(items.target);
        Assert.Equal(0f, items.targetRange);

        // The range comes from the player's special buffer. Until one is added the target is null
        // and the range 0, as checked above.
        world.Player.AddSpecialBuffer(new SpecialBuffer { suctionRange = 2.5f });
        world.Host.RunFrames(1);
        Assert.Same(world.Player.transform, items.target);
        Assert.Equal(2.5f, items.targetRange);

        // A suction item lying 2 units away now flies to the player.
        BattleItem star = Spawn(new ItemDropBundle(102, 1), world.Player.transform.Position + new Vector3(0f, 0f, 2f));
        world.Host.RunFrames(2);
        Assert.Same(world.Player.transform, star.collectAnchor);
        float before = Vector3.Distance(star.Transform.Position, world.Player.transform.Position);
        // Ten more frames must close the gap by more than half a unit, enough to tell a real pull
        // from rounding.
        world.Host.RunFrames(10);
        Assert.True(Vector3.Distance(star.Transform.Position, world.Player.transform.Position) < before - 0.5f, "the star was not pulled in");
    }

    [Fact]
    public void Steady_wave_frames_that_pull_items_in_and_take_them_with_their_effects_allocate_nothing()
    {
        // Without audio: the controller is stepped by hand, so no frame ends a sound and a priority one adds a source.
        EngineObject.DestroyImmediate(audio.GameObject);
        Controller.itemM = StageManager.Of(items);
        Controller.effectM = StageManager.Of(EffectManager.instance!);
        ToNormal();
        world.Player.AddSpecialBuffer(new SpecialBuffer { suctionRange = 3f });
        // Built once, outside the measured part, so the array and bundles do not count as
        // allocations of the frames.
        ItemDropBundle[] drop = [new ItemDropBundle(102, 2), new ItemDropBundle(Repair, 1), new ItemDropBundle(8, 1, equipId: 100)];
        Transform player = world.Player.transform;
        int taken = 0;

        void Cycles(int n)
        {
            for (int k = 0; k < n; k++)
            {
                // Dropped 1 unit away, well inside the suction range of 3, so the items are drawn
                // in within the 60 frames of a cycle.
                items.Drop(drop, player.Position + new Vector3(0f, 0f, 1f));
                for (int f = 0; f < 60; f++)
                {
                    Controller.Step(Step, Step);
                    // Runs backwards because OnItemCollided takes the item out of this list; going
                    // forwards would skip the one that moves into its place.
                    for (int i = items.curItemList.Count - 1; i >= 0; i--)
                    {
                        BattleItem item = items.curItemList[i];
                        if (Vector3.Distance(item.Transform.Position, player.Position) >= 0.3f) continue;
                        Controller.OnItemCollided(item);
                        taken++;
                    }
                }
            }
        }

        // Grow the item and effect pools and every list to their working sizes.
        Cycles(5);
        // Checked before the measurement starts: the battle must still be in its wave, and the
        // assertion's own allocations stay out of the figure.
        Assert.Equal(StageState.Normal, Controller.GetCurrState());
        taken = 0;
        // The counter covers the current thread alone, so tests running on other threads cannot
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycles(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five cycles of three bundles make at least 15 pickups. Without this check, zero bytes
        // could also mean that nothing was taken.
        Assert.True(taken >= 15, "too few items were taken: " + taken);
        Assert.Equal(0, allocated);
    }
}
