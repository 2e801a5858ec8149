using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

public class StageLoadingTests
{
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
        c.preLoadSound = id => sounds.Add($"preload {id} in {c.GetCurrState()}, background {world.Background.calls.Contains("InitAsync")}");
        bool placed = false;
        c.playerFactory = () =>
        {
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
        Assert.Same(world.Player.transform, items.GetPlayer?.Invoke());
    }
}
