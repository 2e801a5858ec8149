/*
 * Covers what the stage controller does between Load and Ready: the order of background, music and
 * player, the values handed to the item manager, and the base set-up of managers and pools. The
 * first two tests run a whole load and look at what was recorded or set. The last one starts
 * BaseResourceInit by itself and takes its readings inside the callback, since the state at the
 * moment of hand-over is what counts.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

public class StageLoadingTests
{
    /// <summary>
    /// The only wave has no batches, so nothing but loading can affect the results.
    /// </summary>
    private static StageTestWorld World()
    {
        var world = new StageTestWorld(loadTables: false);
        DataManager.ins!.stageConfig = StageTestWorld.Tables(
            stages: Table("""{"id": 10001, "backgroundMusicID": 7, "waveId": [1]}"""),
            waves: Table("""{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": []}"""),
            batches: Table());
        return world;
    }

    [Fact]
    public void Loading_sets_the_background_up_first_preloads_the_music_and_plays_it_once_the_player_is_placed()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        var sounds = new List<string>();
        // The state and the background's progress are written down at the moment of the call, so
        // the single comparison below checks order as well as values.
        c.preLoadSound = id => sounds.Add($"preload {id} in {c.GetCurrState()}, background {world.Background.calls.Contains("InitAsync")}");
        bool placed = false;
        c.playerFactory = () =>
        {
            // Set when the controller asks for its player, which must happen before the music is
            // played.
            placed = true;
            return world.Player;
        };
        c.playSound = id => sounds.Add($"play {id} in {c.GetCurrState()}, player placed {placed}");
        world.Load(10001);

        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Ready));
        Assert.Equal(["preload 7 in Load, background True", "play 7 in Start, player placed True"], sounds);
        Assert.Equal("InitAsync", world.Background.calls[0]);
    }

    [Fact]
    public void Loading_gives_the_item_manager_the_stage_camera_and_the_item_limits()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ItemManager items = ItemManager.instance!;
        var camera = new GameObject("camera").AddComponent<Camera>();
        c.stageCamera = camera;
        c.itemLimitMin = -4.25f;
        c.itemLimitMax = 3.5f;
        world.Load(10001);

        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Ready));
        Assert.Same(camera, items.itemCamera);
        Assert.Equal(-4.25f, items.limitMin);
        Assert.Equal(3.5f, items.limitMax);
        // The item manager holds a delegate and not the transform, so it has to be invoked to see
        // whom the items would find.
        Assert.Same(world.Player.transform, items.GetPlayer?.Invoke());
    }

    /// <summary>
    /// The object is made inactive before the component is added, so the template itself never
    /// takes part as a live unit, item or effect.
    /// </summary>
    private static GameObject Template<T>(string name) where T : Component
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent(typeof(T));
        return go;
    }

    /// <summary>
    /// Asks a pool for three copies in advance, which is where the 3 3 3 in the expected text comes
    /// from.
    /// </summary>
    private static PoolableList Ahead(GameObject template) => new() { list = { new PoolableItem { m_prefab = template, m_initialPoolNum = 3 } } };

    [Fact]
    public void The_base_set_up_readies_every_manager_and_fills_every_pool_before_it_hands_over()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        // Made before the set-up starts, so that it is there when the land roots of the effects
        // and the bullets are filled in.
        new GameObject("LandRoot").Transform.SetParent(c.Transform, false);
        GameObject effect = Template<BattleEffect>("spark"), item = Template<BattleItem>("star"), unit = Template<BattleUnit>("scout");
        EffectPool.instance!.m_initializePoolList = Ahead(effect);
        ItemPool.instance!.m_initializePoolList = Ahead(item);
        BattleUnitPool.instance!.m_initializePoolList = Ahead(unit);
        EffectManager effects = EffectManager.instance!;
        string? handedOver = null;
        int calls = 0;

        c.StartCoroutine(c.BaseResourceInit(() =>
        {
            calls++;
            // A pool that was never made gives an empty place in the text and not an exception, so
            // the comparison shows which one is missing. The loaded part must read False, because
            // isLoadEnd is set only after the callback.
            handedOver = FormattableString.Invariant(
                $"loaded {c.isLoadEnd}, pools {EffectPool.instance.GetPoolingParam(effect)?.m_bulletList.Count} {ItemPool.instance.GetPoolingParam(item)?.m_bulletList.Count} {BattleUnitPool.instance.GetPoolingParam(unit)?.m_bulletList.Count}, land roots {effects.landRoot is not null} {c.bullets?.landRoot is not null}");
        }));
        Assert.True(world.RunUntil(() => c.isLoadEnd, 60));

        Assert.Equal(1, calls);
        Assert.Equal("loaded False, pools 3 3 3, land roots True True", handedOver);
        Assert.Same(EffectPool.instance, c.effectPool);
        Assert.Same(BulletPool.instance, c.bulletPool);
        Assert.Same(ItemPool.instance, c.itemPool);
        Assert.Same(BattleUnitPool.instance, c.unitPool);

        // Land effects ride the background's tile root.
        Transform tiles = BackgroundManager.instance!.tileTransform;
        // Moved after the set-up, so the effects' land root can match only if UpdateState copies
        // the position anew.
        tiles.Position = new Vector3(0f, -1f, -4.5f);
        effects.SetPause(false);
        effects.UpdateState(Step);
        Assert.Equal(tiles.Position, effects.landRoot!.Position);
    }
}
