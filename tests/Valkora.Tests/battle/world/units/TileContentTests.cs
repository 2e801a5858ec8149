/*
 * Checks the shipped background tiles against the stage tables. It loads the tables into a fresh
 * DataManager under a headless host, gathers the tile names the stages use, and fetches each tile
 * from the pool to compare its places with those the ground batches ask for.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World.Units;

public sealed class TileContentTests
{
    [Fact]
    public void Every_tile_a_stage_lays_is_shipped_with_its_ground_and_the_places_its_ground_batches_name()
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageConfig tables = DataManager.ins.stageConfig!;
            // Normal and boss stages are merged, a stage without tiles counts as empty, and
            // Distinct has each tile checked once.
            var tiles = tables.stageDic.Values.Concat(tables.stageBossDic.Values)
                .SelectMany(s => s.tileArray ?? []).Select(t => t.resName).Distinct().Order(StringComparer.Ordinal).ToList();
            // Two known names keep an empty list from passing the loop below unchecked.
            Assert.Contains("bg_desert_01", tiles);
            Assert.Contains("bg_city_01", tiles);
            var pool = BackgroundPool.instance!;
            foreach (string name in tiles)
            {
                BackgroundTile? tile = pool.GetTile(name);
                Assert.True(tile is not null, name + " is not shipped");
                // Has to run before unitPlaces is read further down.
                tile.GetUnitPlaces();
                var ground = tile.GetComponentInChildren<SpriteRenderer>(true);
                Assert.True(ground?.Sprite is { IsPlaceholder: false }, name + " has no ground picture");
                var places = tile.unitPlaces.Select(p => p.placeId).ToHashSet();
                foreach (StageData.LandBatchTrigger trigger in tables.landBatchTriggers.Where(t => t.mapTile == name))
                {
                    Assert.True(places.Contains(trigger.unitPlace), $"{name} has no place {trigger.unitPlace}");
                }

                pool.Release(tile, false);
            }
        }
        finally
        {
            DataManager.ins = previous;
        }
    }
}
