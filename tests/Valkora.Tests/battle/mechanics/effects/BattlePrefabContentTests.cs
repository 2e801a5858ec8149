/*
 * Checks shipped battle content: templates are loaded through ResourceManager.LoadPrefab and
 * examined for the components battle code expects of them. One test walks two template folders,
 * the other two walk config tables through Rows and build template paths from the names found
 * there. xUnit makes a new instance for each test case, so each gets its own BattleTestWorld,
 * disposed when the case ends.
 */
using Newtonsoft.Json.Linq;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>Every effect, item and fighter template loads, and every name the tables give has its template.</summary>
public sealed class BattlePrefabContentTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Parses the table as a JSON object and yields the rows under its "array" property. A missing
    /// table or property throws instead of giving no rows, and as this is an iterator it throws
    /// only when the caller starts looping.
    /// </summary>
    private static IEnumerable<JObject> Rows(string table)
    {
        foreach (var row in (JArray)JObject.Parse(Resources.LoadText("Config/" + table)!)["array"]!) yield return (JObject)row;
    }

    [Theory]
    [InlineData("Prefabs/Effect", typeof(BattleEffect))]
    [InlineData("Prefabs/Item", typeof(BattleItem))]
    public void Every_template_in_the_folder_loads_with_its_component(string folder, Type component)
    {
        var names = Resources.Current.List(folder);
        // Without this check an empty or misspelt folder would pass, since the loop would have
        // nothing to test.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var path = name;
            var template = ResourceManager.LoadPrefab(path);
            Assert.True(template is not null, path + " did not load");
            // The effect folder may also hold bullet visuals, which need no BattleEffect, so a
            // template with BulletVisual is accepted as it is.
            if (component == typeof(BattleEffect) && template.GetComponent<BulletVisual>() is not null) continue;
            Assert.True(template.GetComponent(component) is not null, path + " has no " + component.Name);
        }
    }

    [Fact]
    public void Every_fighter_and_skin_has_a_template_with_its_weapon_parts_and_companion_anchors()
    {
        foreach (var table in new[] { "fighter_def", "fighterSkin_def" })
        {
            foreach (var row in Rows(table))
            {
                var path = "Prefabs/Unit/" + (string)row["unitName"]!;
                // A missing template and a template without PlayerAircraft both end as null here,
                // so one assertion covers both.
                var fighter = ResourceManager.LoadPrefab(path)?.GetComponent<PlayerAircraft>();
                Assert.True(fighter is not null, path + " is not a fighter");
                // IsType demands exactly BattleEntity; a subclass would fail.
                var body = Assert.IsType<BattleEntity>(fighter.unitSteps![0].entities![0]);
                Assert.Equal(5, body.emittingSysList.Count);
                Assert.NotNull(fighter.UAV_Left);
                Assert.NotNull(fighter.UAV_Right);
                Assert.NotNull(fighter.extensionRoot);
                Assert.NotNull(fighter.modelRoot);
            }
        }
        Assert.NotNull(ResourceManager.LoadPrefab("Prefabs/Unit/uav")?.GetComponent<UAV>());
        Assert.NotNull(ResourceManager.LoadPrefab("Prefabs/Unit/satellite")?.GetComponent<Satellite>());
        Assert.NotNull(ResourceManager.LoadPrefab("Prefabs/Unit/shield")?.GetComponent<Shield>());
        Assert.NotNull(ResourceManager.LoadPrefab("Prefabs/Unit/wingman")?.GetComponent<Wingmen>());
    }

    [Fact]
    public void Every_item_and_effect_the_tables_name_has_a_template()
    {
        // Missing paths are gathered and asserted once at the end, so one failure names them all
        // instead of stopping at the first.
        var missing = new List<string>();
        void Need(string path)
        {
            if (ResourceManager.LoadPrefab(path) is null) missing.Add(path);
        }
        foreach (var row in Rows("item_def"))
        {
            Need((string)row["res"]!);
            // An absent key, a JSON null and an empty string all mean no effect and are skipped.
            foreach (var key in new[] { "collectEffect", "usedEffect" })
                if (row[key] is { } e && ((string?)e)?.Length > 0) Need("Prefabs/Effect/" + (string)e!);
        }
        foreach (var row in Rows("equip_comp_def"))
        {
            if (((string?)row["dropRes"])?.Length > 0) Need("Prefabs/Item/" + (string)row["dropRes"]!);
            if (((string?)row["effectRes"])?.Length > 0) Need("Prefabs/Effect/" + (string)row["effectRes"]!);
        }
        // Here effectRes is a list, so each entry is looked up; rows holding anything but an array
        // are passed over.
        foreach (var row in Rows("battle_skill_def"))
            if (row["effectRes"] is JArray effects)
                foreach (var e in effects) Need("Prefabs/Effect/" + (string)e!);
        Assert.Empty(missing);
    }
}
