/*
 * Checks how wave units and ground units are handed out over time, by stepping the factories with
 * fixed frame times and reading back what they launched. The batch tests call the path and name
 * helpers directly, then drive a factory through SetTemplate and repeated UpdateState calls with a
 * recording unit source. The ground tests build a small stage from in-memory tables, start a wave
 * with InitWave, and follow the pending units, keyed by tile index and then place id, until a
 * place enters the view, a tile is added or the wave ends. Viewport mapping and the weighted draw
 * are replaced by delegates, so positions and draws are fixed numbers.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

public class BatchFactoryTests
{
    /// <summary>
    /// Depth falls by 4 from point to point while x swings from side to side, so the order of
    /// samples can be checked on z alone.
    /// </summary>
    private static readonly Vector3[] Four = [new(0, 0, 10), new(2, 0, 6), new(-2, 0, 2), new(0, 0, -2)];

    [Fact]
    public void Four_points_smoothed_five_times_give_twenty_samples_from_the_first_point_to_the_last()
    {
        var offset = new Vector3(1, 0, 0);
        // Four points times a smoothing of 5 gives the 20 samples expected below, with the offset
        // added to the path.
        Vector3[] samples = BatchFactory.Smooth(Four, 5, offset);

        Assert.Equal(20, samples.Length);
        Assert.Equal(Four[0] + offset, samples[0]);
        // The first sample must match exactly; the last is allowed a small rounding error.
        Assert.True(Vector3.Distance(Four[^1] + offset, samples[19]) < 1e-4f);
        // The samples move on along the path: depth falls with every one.
        for (int i = 1; i < samples.Length; i++) Assert.True(samples[i].Z < samples[i - 1].Z, $"sample {i}");
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(4, 1)]
    public void Short_paths_and_a_smoothing_below_two_are_copied(int points, int smooth)
    {
        // The result has as many samples as there are points, not points times smoothing: 2 points
        // at smoothing 5 stay 2. The offset is still added to them.
        Vector3[] samples = BatchFactory.Smooth(Four[..points], smooth, Vector3.UnitY);
        Assert.Equal(Four[..points].Select(p => p + Vector3.UnitY), samples);
    }

    /// <summary>
    /// A row id already in front is replaced rather than stacked, so "7%Drone" on row 12 becomes
    /// "12%Drone".
    /// </summary>
    [Theory]
    [InlineData(12, "Drone", "12%Drone")]
    [InlineData(12, "7%Drone", "12%Drone")]
    [InlineData(3, "a%b%c", "3%c")]
    public void Names_keep_only_the_last_segment_behind_the_row_id(int row, string current, string expected) =>
        Assert.Equal(expected, BatchFactory.GetName(row, current));

    /// <summary>
    /// Unit source for the factory under test. It records an id only when it hands out a unit, so a
    /// refused request leaves no trace in the list.
    /// </summary>
    private sealed class Launcher
    {
        public readonly List<BattleObjectId> ids = new();
        /// <summary>
        /// How many of the coming requests are answered with null before units are handed out.
        /// </summary>
        public int misses;

        public BattleUnit? Get(BattleObjectId id, string name, int level, int ai)
        {
            if (misses > 0)
            {
                misses--;
                return null;
            }

            ids.Add(id);
            return new GameObject(name).AddComponent<BattleUnit>();
        }
    }

    [Fact]
    public void Units_launch_at_the_interval_with_their_ids_and_a_missing_unit_is_retried()
    {
        // The launcher creates game objects, so the host is set up before any unit is requested.
        using var host = HeadlessHost.Create();
        var launcher = new Launcher { misses = 1 };
        var factory = new BatchFactory { GetUnit = launcher.Get, LaunchUnit = new GameEvent<BattleUnit>() };
        var shown = 0;
        factory.LaunchUnit.AddListener(_ => shown++);
        // The first argument, 4, comes back as the first number of each unit's id; the second
        // number counts the units from 0.
        factory.SetTemplate(4, new StageData.BatchTemplate { id = 12, unitName = "scout", unitCount = 3, interval = 0.1f, path = Four, pathSmooth = 5, unitInfoShow = true }, 2);

        factory.UpdateState(0.05f); // the pool has none: retried next frame
        Assert.Empty(launcher.ids);
        factory.UpdateState(0.05f);
        Assert.Single(launcher.ids);
        // Only 0.05 of the 0.1 interval has passed since the first unit, so no second one is due
        // yet.
        factory.UpdateState(0.05f);
        Assert.Single(launcher.ids);
        // This step completes the interval for the second unit, and the full 0.1 after it brings
        // the third and last.
        factory.UpdateState(0.05f);
        factory.UpdateState(0.1f);
        Assert.True(factory.IsFinished);
        // A finished factory must ignore further time: the id list below still holds three.
        factory.UpdateState(1f);

        Assert.Equal([new BattleObjectId(4, 0, -1, -1), new BattleObjectId(4, 1, -1, -1), new BattleObjectId(4, 2, -1, -1)], launcher.ids);
        // The template sets unitInfoShow, so the launch event is raised once for each of the three
        // units.
        Assert.Equal(3, shown);
        Assert.Equal(20, factory.smoothedPath!.Length);
        // The template gives no exit path, so none is smoothed.
        Assert.Null(factory.smoothedExitPath);
    }

    [Fact]
    public void A_zero_interval_launches_one_unit_per_frame_and_a_zero_count_is_finished_at_once()
    {
        using var host = HeadlessHost.Create();
        var launcher = new Launcher();
        var factory = new BatchFactory { GetUnit = launcher.Get };
        factory.SetTemplate(0, new StageData.BatchTemplate { id = 1, unitName = "rock", unitCount = 3, interval = 0f }, 1);
        // Three frames are enough for three units, although no interval is ever waited out.
        for (int i = 0; i < 3; i++) factory.UpdateState(1f / 60f);
        Assert.Equal(3, launcher.ids.Count);
        Assert.True(factory.IsFinished);

        var empty = new BatchFactory { GetUnit = launcher.Get };
        empty.SetTemplate(1, new StageData.BatchTemplate { id = 2, unitCount = 0 }, 1);
        // Finished straight after SetTemplate, without a single UpdateState.
        Assert.True(empty.IsFinished);
    }
}

public class LandUnitFactoryTests
{
    /// <summary>
    /// The position can be set, so a test can move the place into view the way scrolling ground
    /// would.
    /// </summary>
    private sealed class Place(int id, Vector3 at) : IStagePlace
    {
        public int placeId => id;
        public Vector3 position { get; set; } = at;
        public Quaternion rotation => Quaternion.Identity;
        public IReadOnlyList<IStagePath?> movePaths { get; } = [];
    }

    /// <summary>
    /// The index is the key the factory files pending units under; the resource name is what the
    /// trigger rows match as mapTile.
    /// </summary>
    private sealed class Tile(int tileIndex, string res, params IStagePlace[] tilePlaces) : IStageTile
    {
        public int index => tileIndex;
        public string resName => res;
        public IReadOnlyList<IStagePlace> places => tilePlaces;
    }

    // Tile "bg_coast_02": groups 1 and 2, places 1 and 2; group 2 puts batch 22 on place 1 and 23 on place 2.
    private static StageConfig Tables() => StageTestWorld.Tables(
        stages: Table("""{"id": 10001, "waveId": [1, 2]}"""),
        waves: Table("""{"id": 1, "landBatchTriggerWeight": [{"group": 1, "weight": 1}, {"group": 2, "weight": 5}, {"group": 9, "weight": 5}]}""", """{"id": 2, "waveType": 1}"""),
        batches: Table(),
        landTriggers: Table(
            """{"ownerStage": 10001, "mapTile": "bg_coast_02", "unitPlace": 1, "weightGroup": 1, "batchIDs": [21]}""",
            """{"ownerStage": 10001, "mapTile": "bg_coast_02", "unitPlace": 1, "weightGroup": 2, "batchIDs": [22]}""",
            """{"ownerStage": 10001, "mapTile": "bg_coast_02", "unitPlace": 2, "weightGroup": 2, "batchIDs": [23, 21]}""",
            """{"ownerStage": 10002, "mapTile": "bg_coast_02", "unitPlace": 1, "weightGroup": 9, "batchIDs": [21]}"""),
        landBatches: Table("""{"id": 21, "unitName": "land_a"}""", """{"id": 22, "unitName": "land_b", "unitInfoShow": true}""", """{"id": 23, "unitName": "land_c", "isStay": true}"""));

    /// <summary>
    /// Builds a stage on its first wave with one tile, index 7, holding a place above the view and
    /// one inside it. The caller disposes the returned world. The pick is an index into the weights
    /// left after filtering: 0 draws group 1, 1 draws group 2.
    /// </summary>
    private static (StageTestWorld world, LandUnitFactory factory, Place low, Place high) World(int pick)
    {
        var world = new StageTestWorld(loadTables: false);
        // The tables must be in place before the stage is selected, since the template is looked
        // up in them.
        DataManager.ins!.stageConfig = Tables();
        world.Controller.SelectStage(DataManager.ins!.stageConfig!.GetStageTemplate(10001));
        world.Controller.battleData.InitStage(world.Controller.currStageTmpl!, null);
        world.Controller.battleData.currWaveIndex = 0;
        var low = new Place(1, new Vector3(0, 0, 20));
        var high = new Place(2, new Vector3(0, 0, 5));
        world.Background.tiles.Add(new Tile(7, "bg_coast_02", low, high));
        var factory = new LandUnitFactory
        {
            // The viewport y is the point's z / 10: z 20 is above the view, z 5 inside it.
            viewportOf = p => new Vector3(p.X, p.Z / 10f, 0f),
            weightedPick = weights =>
            {
                Assert.Equal([1, 2], weights.Select(w => w.group)); // group 9 has no trigger on this stage and tile
                return pick;
            },
        };
        factory.Init(world.Controller, world.Background, world.Units, null, world.Controller.battleData);
        factory.LaunchUnit = world.Controller.showInfo;
        return (world, factory, low, high);
    }

    [Theory]
    [InlineData(0, "land_a")]
    [InlineData(1, "land_b")]
    public void Places_above_the_view_get_the_batch_of_the_drawn_group_and_launch_when_they_enter(int pick, string unit)
    {
        (StageTestWorld world, LandUnitFactory factory, Place low, Place _) = World(pick);
        using (world)
        {
            // Place 1 gets batch 21 when group 1 is drawn and batch 22 when group 2 is.
            factory.InitWave();
            // Place 2 is already in view: it gets no unit this wave.
            Assert.Equal([1], factory.pending[7].Keys);
            factory.UpdateState(0.1f);
            // At z 20 the place has viewport y 2, still above the view, so its unit keeps waiting.
            Assert.Empty(world.Units.landLaunches);

            // Viewport y becomes 0.99, just inside the view's upper edge at 1.
            low.position = new Vector3(0, 0, 9.9f);
            factory.UpdateState(0.1f);
            Assert.Equal([unit], world.Units.landLaunches.Select(l => l.unit.GameObject.Name));
            // The launched place is removed, but the tile keeps its now empty entry.
            Assert.Empty(factory.pending[7]);
            // Launched ground units are also listed among the stage's current units.
            Assert.Contains(world.Units.landLaunches[0].unit, world.Controller.stageCurUnit);
        }
    }

    [Fact]
    public void A_tile_laid_during_the_wave_gets_the_ground_units_of_its_places()
    {
        (StageTestWorld world, LandUnitFactory factory, Place _, Place _) = World(1);
        using (world)
        {
            factory.InitWave();
            Assert.Equal([7], factory.pending.Keys);

            // The conveyor lays tile 8 ahead of the view and says so; its place 1 gets batch 22.
            world.Background.tiles.Add(new Tile(8, "bg_coast_02", new Place(1, new Vector3(0, 0, 30))));
            world.Background.RaiseTileChanged();

            // The new tile is added beside tile 7, whose pending unit stays. The keys are sorted
            // so the check does not depend on dictionary order.
            Assert.Equal([7, 8], factory.pending.Keys.Order());
            Assert.Equal("land_b", factory.pending[8][1].bath.unitName);
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Ending_a_wave_before_a_boss_wave_drops_the_pending_units_and_before_a_normal_wave_keeps_them(bool clear, int left)
    {
        (StageTestWorld world, LandUnitFactory factory, Place _, Place _) = World(1);
        using (world)
        {
            // One unit is pending from here, for place 1, because place 2 is already in view. That
            // is the 1 expected when nothing is cleared.
            factory.InitWave();
            factory.FinishWave(clear);

            Assert.False(factory.waveRunning);
            Assert.Equal(left, factory.pending.Values.Sum(p => p.Count));
            world.Background.RaiseTileChanged(); // unsubscribed: nothing is rescanned
            Assert.Equal(left, factory.pending.Values.Sum(p => p.Count));
        }
    }
}
