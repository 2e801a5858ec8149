/*
 * Checks that sprite names used by the game can be loaded, taking the names from two sources.
 * TemplateSprites scans the JSON templates for sprite strings, and CodeSprites joins atlas
 * constants with names from the loaded tables and from code. Each test removes duplicates, tries
 * to load every name and reports all the missing ones in a single message. The constructor has to
 * load the tables first, because CodeSprites reads them through DataManager.Instance.
 */
using Newtonsoft.Json.Linq;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Battle;

/// <summary>Every sprite the game's templates name, and every one the screens ask for by the tables' names, is shipped.</summary>
public sealed class BattleArtTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host already exists when the
    /// tables are loaded.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// Puts a new data manager in the shared static place and fills it, so the names come from the
    /// game's tables and not from what an earlier test left there.
    /// </summary>
    public BattleArtTests()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
    }

    /// <summary>
    /// The sprite cache is reached statically and would outlast this test, so it is emptied here,
    /// while the host is still up.
    /// </summary>
    public void Dispose()
    {
        ResourceManager.ClearCacheSprite();
        host.Dispose();
    }

    // "atlas:frame" strings and whole pictures ("Textures/x") anywhere in the object templates: screens, units,
    // grounds, effects and items.
    private static IEnumerable<string> TemplateSprites()
    {
        string root = Path.Combine(ResourceStore.DefaultContentRoot, "Prefabs");
        // Ordinal order keeps the list of missing names in the same order on every machine.
        foreach (string file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The path "$..*" visits every token at any depth, and OfType keeps the plain values.
            // A sprite name is therefore found whatever property holds it, and a new template
            // field needs no change here.
            foreach (JValue value in JToken.Parse(File.ReadAllText(file)).SelectTokens("$..*").OfType<JValue>())
            {
                if (value.Value is not string s) continue;
                // The colon separates a frame from its atlas: "UISprite/Map:map_bg" is taken,
                // while "UISprite/Map" alone names no frame and is passed over. Whole pictures
                // under "Textures/" need no colon.
                bool frame = (s.StartsWith("UISprite/", StringComparison.Ordinal) || s.StartsWith("Atlases/", StringComparison.Ordinal)) && s.Contains(':', StringComparison.Ordinal);
                if (frame || s.StartsWith("Textures/", StringComparison.Ordinal)) yield return s;
            }
        }
    }

    // The sprites the battle screens' code asks for by the names in the tables.
    private static IEnumerable<string> CodeSprites()
    {
        DataManager data = DataManager.Instance;
        // Each name is built as atlas, colon, icon, the form the second test splits again. An item
        // without an icon name would give an empty frame part and be tried like the others.
        foreach (ItemDef item in data.baseConfig!.itemDic.Values) yield return GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + item.iconRes;
        foreach (SpecialMovesTemplate move in data.specialmovesArray) yield return GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + move.iconRes;
        yield return GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + BattlefieldSkillPatch.FrameName(BattlefieldSkillPatch.BigMark);
        yield return GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + BattlefieldSkillPatch.FrameName("small");
        foreach (BattleSkillDef skill in data.skillConfig!.skillDefDic.Values) yield return GameConst.UI_SPRITE_ATLAS_BATTLE_REWARD + ":" + skill.iconRes;
        // A component has up to three icon names; empty ones are left out, as there is no picture
        // to look for.
        foreach (var comp in data.equipConfig!.compDefDic.Values)
        {
            foreach (string icon in new[] { comp.iconRes, comp.iconRes2, comp.iconRes3 }.Where(i => i.Length > 0))
                yield return GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + icon;
        }

        // The race screens' rank emblems and fighter pictures.
        foreach (var rank in data.userInfo_Config!.militaryRankItemDic.Values) yield return GameConst.UI_SPRITE_ATLAS_USERRANK + ":" + rank.iconRes;
        // The same preview name is looked up in two atlases, here and in the reward atlas below,
        // so a new fighter needs its picture in both.
        foreach (var fighter in data.unitConfig!.fighterDic.Values) yield return GameConst.UI_SPRITE_ATLAS_USERPLANE + ":" + fighter.previewName;

        // The hangar's and the new-fighter window's pictures of every fighter and skin, and the talents' icons.
        foreach (var fighter in data.unitConfig!.fighterDic.Values) yield return GameConst.UI_SPRITE_ATLAS_REWARDPLANE + ":" + fighter.previewName;
        foreach (var skin in data.unitConfig!.fighterSkinDic.Values) yield return GameConst.UI_SPRITE_ATLAS_REWARDPLANE + ":" + skin.previewName;
        // Talents with a null or empty icon name are skipped, so a missing name in the table is
        // not reported as a missing sprite.
        foreach (TalentSkillTemplate talent in data.talentSkillDic.Values.Where(t => !string.IsNullOrEmpty(t.iconRes)))
            yield return GameConst.UI_SPRITE_ATLAS_TALENT + ":" + talent.iconRes;

        // The stage map's nodes by state and the rows of a cleared stage's stars.
        foreach (string node in new[] { Valkora.Screens.Progression.LevelButton.OpenNode, Valkora.Screens.Progression.LevelButton.ClearedNode, Valkora.Screens.Progression.LevelButton.LockedNode })
            yield return GameConst.UI_SPRITE_ATLAS_MAP + ":" + node;
        // The upper bound is included, because a stage can have any number of stars from none to
        // MostStars, which makes MostStars + 1 sprites.
        for (int stars = 0; stars <= Valkora.Screens.Progression.LevelButton.MostStars; stars++)
            yield return GameConst.UI_SPRITE_ATLAS_MAP + ":" + Valkora.Screens.Progression.LevelButton.StarsSprite(stars);

        // The tutorial talks' faces, and the daily gifts' pictures.
        foreach (var step in data.tutorialArray)
            foreach (var talk in (step.talkData ?? []).Where(t => !string.IsNullOrEmpty(t.headRes)))
                yield return GameConst.UI_SPRITE_ATLAS_TUTORIAL + ":" + talk.headRes;
        foreach (var gift in data.dailyGiftConfig!.dailyGiftDic.Values) yield return GameConst.UI_SPRITE_ATLAS_DAILYGIFT + ":" + gift.iconRes;

        // The head icons a player can wear (a new player wears the first).
        for (int head = 1; head <= 20; head++) yield return GameConst.UI_SPRITE_ATLAS_USERICON + ":" + head.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Every_sprite_the_screen_templates_name_is_shipped()
    {
        List<string> named = TemplateSprites().Distinct().ToList();
        // The names checked here prove that the scan found something in each group. Without them a
        // wrong folder or filter would give an empty list, and the test would pass with nothing
        // checked.
        Assert.Contains("UISprite/Battling:injury_warning", named);
        Assert.Contains("UISprite/Battling:tap_to_start", named);
        Assert.Contains("UISprite/Start:logo", named);
        Assert.Contains("UISprite/Map:map_bg", named);
        Assert.Contains("UISprite/BattleHud:pause", named);
        Assert.Contains("Atlases/units:enemy_01", named);
        Assert.Contains("Textures/desert_01", named);
        // TryLoad gives null for a sprite it can't load; joining the names shows all the gaps in
        // one run.
        string missing = string.Join(", ", named.Where(s => Sprites.TryLoad(s) is null));
        Assert.True(missing.Length == 0, "not shipped: " + missing);
    }

    [Fact]
    public void Every_sprite_the_battle_screens_ask_for_by_table_name_is_shipped()
    {
        List<string> named = CodeSprites().Distinct().ToList();
        // Cuts at the first colon, so "a:b" is asked for as atlas "a" and frame "b"; any later
        // colon would stay in the frame name.
        string missing = string.Join(", ", named.Where(s => ResourceManager.LoadCacheSprite(s[..s.IndexOf(':', StringComparison.Ordinal)], s[(s.IndexOf(':', StringComparison.Ordinal) + 1)..]) is null));
        Assert.True(missing.Length == 0, "not shipped: " + missing);
    }
}
