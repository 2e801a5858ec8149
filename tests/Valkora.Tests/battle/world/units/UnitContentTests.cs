/*
 * Checks the unit tables against the unit templates. Names are pulled from the config files as
 * text, and each becomes a theory case that is built through the pool, registered with the
 * manager, inspected, and, unless it is a player unit, run from its entry pose to its death. A
 * second test covers tiles and models that are fetched by fixed names.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

/// <summary>Every unit the tables name has a template that builds a working unit; the first chapter's tiles have places.</summary>
public sealed class UnitContentTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Searches the raw JSON for "unitName" members instead of parsing it, so nesting does not
    /// matter. The set drops names repeated between tables and keeps an ordinal order, which gives
    /// the cases a stable sequence.
    /// </summary>
    private static SortedSet<string> NamedUnits()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var field = new System.Text.RegularExpressions.Regex("\"unitName\"\\s*:\\s*\"([^\"]+)\"");
        foreach (var table in new[] { "batch_factory_config", "batch_land_factory_config", "fighter_def", "fighterSkin_def" })
            foreach (System.Text.RegularExpressions.Match m in field.Matches(File.ReadAllText(ContentPath("Config/" + table + ".json"))))
                names.Add(m.Groups[1].Value);
        return names;
    }

    private static string ContentPath(string rel)
    {
        // Climbs from the test binaries to the nearest ancestor holding a "content" folder, so the
        // test does not depend on the build output's depth.
        var dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "content"))) dir = Path.GetDirectoryName(dir)!;
        return Path.Combine(dir, "content", rel);
    }

    public static TheoryData<string> Units()
    {
        var data = new TheoryData<string>();
        foreach (var n in NamedUnits()) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void Every_named_unit_builds_with_its_steps_entities_colliders_and_emitters(string name)
    {
        var unit = BattleUnitPool.instance!.GetBattleUnit(name);
        Assert.NotNull(unit);
        Assert.NotNull(unit.unitSteps);
        Assert.All(unit.unitSteps!, step => Assert.All(step.entities!, e => Assert.IsType<BattleEntity>(e)));
        world.Manager.InitUnitProperties(unit, new BattleObjectId(0, 0, -1, -1), 1);
        world.Manager.AddUnit(unit);
        int layer = unit.isPlayer ? LayerUtil.playLayer : LayerUtil.enemyLayer;
        foreach (var e in unit.curEntities)
        {
            Assert.NotNull(e);
            Assert.Equal(layer, e.GameObject.Layer);
            Assert.NotEmpty(e.col);
            // An hp of 1 or less is taken as a sign that the level table gave the unit no values.
            Assert.True(e.hp > 1, $"{name}: level row missing");
            if (!unit.isPlayer && name != "meteor_rock") Assert.Contains(e.emittingSysList, s => s.m_preset is not null);
            Assert.NotNull(e.beAttackedEffect);
            Assert.True(e.beAttackedEffect!.IsValid);
        }
        if (!unit.isPlayer && unit is not PlayerAircraft)
        {
            unit.SetState(State.Pose);
            if (!unit.isLandUnit)
            {
                Assert.Equal((int)State.Pose, unit.combinedAnimator.playingState);
                // Greater than 1 rejects two results: -1, when Normal is never reached, and 1,
                // when the pose ends in the next frame as it does without a clip.
                Assert.True(world.FramesUntil(unit, State.Normal, 200) > 1, $"{name}: its entry pose should last its clip");
            }
            unit.ForceDestroy();
            // FramesUntil looks at the state only after a whole tick, and a removed unit goes back
            // to Ready, so Died can be missed. Having left the manager's list counts as dead too.
            Assert.True(world.FramesUntil(unit, State.Died, 400) > 0 || !world.Manager.curUnitList.Contains(unit));
        }
    }

    [Fact]
    public void The_first_chapter_tiles_carry_unit_places_and_the_drone_models_exist()
    {
        for (int t = 1; t <= 3; t++)
        {
            var tile = BackgroundPool.instance!.GetTile($"bg_coast_{t:00}");
            Assert.NotNull(tile);
            tile.GetUnitPlaces();
            // Compares the sequence, so the places must come in the order 1, 2, 3 and with no
            // extras.
            Assert.Equal([1, 2, 3], tile.unitPlaces.Select(p => p.placeId));
        }
        foreach (var model in new[] { "uav_wurenji1", "uav_wurenji23", "equip_zhuangjia3" })
            Assert.NotNull(BattleUnitPool.instance!.GetBattleUnit(model));
    }
}
