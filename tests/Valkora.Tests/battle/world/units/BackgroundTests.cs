/*
 * Drives the battle background by hand, one simulated frame at a time, and checks its scroll
 * speed, tile laying, fog and sky box choice. The tests share one manager, taken from a static
 * instance while the test object is being built. The tile and fog tests first go through SetUp,
 * which registers tile templates in the pool, assigns the stage and runs the loading routine to
 * its end. The scroll tests skip that and call UpdateSpeed directly.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World.Units;

public sealed class BackgroundTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so swapping these two would read the static
    /// instance before the world is built.
    /// </summary>
    private readonly UnitWorld world = new();
    private readonly BackgroundManager bg = BackgroundManager.instance!;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The expected values are the area under the speed line less half a frame's drop: (8 + 0.8) /
    /// 2 * 0.8 = 3.52, minus 7.2 / 120 = 0.06, gives 3.46; over 3 seconds, 13.2 - 0.06 gives 13.14.
    /// A start at or below the end speed yields zero.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.8f, 0.8f, 3.46f)]
    [InlineData(8f, 0.8f, 3f, 13.14f)]
    [InlineData(0.8f, 0.8f, 3f, 0f)]
    [InlineData(0.5f, 0.8f, 3f, 0f)]
    public void The_deceleration_estimate_steps_at_sixty_frames(float start, float end, float duration, float expected)
        => Assert.Equal(expected, bg.EstimateDecelDist(start, end, duration), 2);

    [Fact]
    public void A_boss_scroll_rises_to_the_top_speed_and_ends_at_the_end_speed_one_frame_after_it()
    {
        bg.overriedSpeed = 2f;
        int done = 0;
        bg.Scroll(8f, 1.5f, 0.8f, 0.8f, 15f, () => done++);
        float dt = 1f / 60f;
        float covered = 0f;
        var speeds = new List<float>();
        // The cap of 2000 frames, about 33 seconds, turns a callback that does not come into a
        // failed assertion instead of an endless loop.
        while (done == 0 && speeds.Count < 2000)
        {
            bg.UpdateSpeed(dt);
            speeds.Add(bg.currSpeed);
            covered += bg.currSpeed * dt;
        }
        Assert.Equal(1, done);
        // The ramp from 2 to 8 takes 1.5 seconds, or 90 frames, so the first frame adds 6 / 90,
        // about 0.067.
        Assert.Equal(2f + (6f * dt / 1.5f), speeds[0], 3);
        Assert.Equal(8f, speeds.Max(), 3);
        // The last two frames both hold 0.799, which is 0.001 under the requested 0.8, and the
        // frame before them is still above 0.8. The callback therefore comes one frame after the
        // end speed is reached.
        Assert.Equal(0.799f, speeds[^1], 4);
        Assert.Equal(0.799f, speeds[^2], 4);
        Assert.True(speeds[^3] > 0.8f);
        Assert.InRange(covered, 14.5f, 15.8f);
    }

    [Fact]
    public void A_scroll_shorter_than_its_deceleration_skips_the_acceleration()
    {
        bg.overriedSpeed = 2f;
        // Slowing from 8 to 0.8 over 3 seconds takes 13.14 units by the estimate, more than the 5
        // asked for, so the first update is already decelerating, and from the current 2 instead
        // of the top speed.
        bg.Scroll(8f, 1.5f, 0.8f, 3f, 5f, null);
        bg.UpdateSpeed(1f / 60f);
        Assert.True(bg.scrollParam.inDecelState);
        Assert.Equal(2f, bg.scrollParam.initSpeed);
    }

    private static StageData.Template Stage(params BackgroundTileTemplate[] tiles) => new()
    {
        tileArray = tiles,
        fogConfig =
        [
            new BackgroundFogTemplate { mileage = 0, fogColor = new Color(1, 0, 0, 1), startDis = 10, endDis = 20, fogTranTime = 1 },
            new BackgroundFogTemplate { mileage = 100, fogColor = new Color(0, 1, 0, 1), startDis = 10, endDis = 20, fogTranTime = 1 },
            new BackgroundFogTemplate { mileage = 300, fogColor = new Color(0, 0, 1, 1), startDis = 30, endDis = 60, fogTranTime = 1 },
        ],
    };

    private void SetUp(StageData.Template stage)
    {
        foreach (var t in stage.tileArray!)
        {
            var template = new GameObject(t.resName);
            template.AddComponent<BackgroundTile>();
            BackgroundPool.instance!.resDic[t.resName] = template;
        }
        bg.currStageTmpl = stage;
        var routine = bg.InitAsync();
        // Steps the coroutine to its end without an engine loop; the yielded values are ignored,
        // so no waiting takes place.
        while (routine.MoveNext())
        {
        }
    }

    [Fact]
    public void Tiles_follow_the_mileage_with_no_repeat_and_released_ones_lose_their_index()
    {
        SetUp(Stage(
            new BackgroundTileTemplate { resName = "bg_a", length = 20, speed = 10, weight = 1, isDef = true },
            new BackgroundTileTemplate { resName = "bg_b", length = 20, speed = 10, weight = 1 },
            new BackgroundTileTemplate { resName = "bg_c", length = 20, speed = 10, weight = 0 }));
        // The tile with weight 0 is left out of the random list.
        Assert.Equal(2, bg.tileRandomL.Count);
        int changes = 0;
        bg.onTileChanged.AddListener(() => changes++);
        bg.InitTiles(Vector3.Zero, 18f);
        var first = bg.currTiles.Peek();
        Assert.Equal("bg_a", first.resName);
        bg.SetRun(true);
        var names = new List<string> { first.resName };
        // 600 frames are 10 seconds, which at speed 10 gives a mileage of 100, or five tile
        // lengths of 20.
        for (int i = 0; i < 600; i++)
        {
            bg.UpdateState(1f / 60f);
            // Tile indexes count up from the first tile, so an index not below the number of names
            // collected belongs to a tile not seen before.
            foreach (var t in bg.currTiles)
                if (t.index >= names.Count) names.Add(t.resName);
            Assert.InRange(bg.currTiles.Count, 1, 2);
        }
        Assert.Equal(100f, bg.currMileage, 1);
        // The first tile is long past: its index was reset to -1, or its name is that of the tile
        // now at the head, which allows for the object being in use again.
        Assert.True(first.index == -1 || first.resName == bg.currTiles.Peek().resName);
        for (int i = 2; i < names.Count; i++) Assert.NotEqual(names[i - 1], names[i]);
        Assert.True(changes > 4);
    }

    /// <summary>
    /// With index 0 drawn each time, the second draw repeats the first and moves on to 1, and the
    /// third differs from 1 and stands. Index 2 has no successor, so its repeat falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 0, 1 })]
    [InlineData(1, new[] { 1, 2, 1, 2 })]
    [InlineData(2, new[] { 2, 1, 2, 1 })]
    public void A_draw_of_the_previous_tile_takes_the_next_one_or_at_the_last_index_the_one_before(int drawn, int[] laid)
    {
        SetUp(Stage(
            new BackgroundTileTemplate { resName = "bg_a", length = 20, weight = 1, isDef = true },
            new BackgroundTileTemplate { resName = "bg_b", length = 20, weight = 1 },
            new BackgroundTileTemplate { resName = "bg_c", length = 20, weight = 1 }));
        // Past the first tile every draw is weighted; all the weight on one index makes every draw that index.
        bg.curTileMileage = 20f;
        bg.tileWeight = [drawn == 0 ? 1_000_000 : 1, drawn == 1 ? 1_000_000 : 1, drawn == 2 ? 1_000_000 : 1];
        // No tile has index -1, so the first draw cannot count as a repeat.
        bg.oldIndex = -1;

        var names = new List<string>();
        for (int i = 0; i < laid.Length; i++)
        {
            var tile = bg.RandomTile()!;
            names.Add(tile.template!.resName);
            BackgroundPool.instance!.Release(tile, false);
        }

        Assert.Equal(laid.Select(i => bg.tileRandomL[i].resName), names);
    }

    [Fact]
    public void A_mileage_jump_over_two_fog_entries_starts_one_transition_to_the_last()
    {
        // Speed 0 keeps UpdateState from adding mileage, so SetMileage alone decides which fog
        // entry is reached.
        SetUp(Stage(
            new BackgroundTileTemplate { resName = "bg_a", length = 2000, speed = 0, weight = 1, isDef = true },
            new BackgroundTileTemplate { resName = "bg_b", length = 2000, speed = 0, weight = 1 }));
        Assert.True(RenderSettings.Fog);
        bg.InitTiles(Vector3.Zero, 18f);
        bg.SetRun(true);
        bg.SetMileage(90f);
        bg.UpdateState(0.5f);
        Assert.Equal(0, bg.fogIndex);
        // The jump from 90 to 310 passes the entries at 100 and 300 together. Half a second into
        // the one-second transition the index is already 2, and the next half second completes the
        // blue.
        bg.SetMileage(310f);
        bg.UpdateState(0.5f);
        Assert.Equal(2, bg.fogIndex);
        Assert.Equal(0.5f, bg.fogTranTime, 4);
        bg.UpdateState(0.5f);
        Assert.Equal(new Color(0, 0, 1, 1), RenderSettings.FogColor);
    }

    /// <summary>
    /// These cases fit (scene - 1) % 5 up to scene 10, so scene 6 starts over at material 0; scenes
    /// 11 and 14 share material 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(10, 4)]
    [InlineData(11, 5)]
    [InlineData(14, 5)]
    public void The_sky_box_material_follows_the_scene_number(int scene, int material)
        => Assert.Equal(material, SkyBoxinstall_drav.MaterialIndex(scene));
}
