using Newtonsoft.Json.Linq;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Window.Tests;

namespace Valkora.Tests.Screens.Battle;

/// <summary>
/// Rows of the skill, talent, equipment, fighter, rank and item tables that name different pictures get pictures a player
/// tells apart: not the same glyph in another colour, not the same hull repainted. Rows that name the same picture
/// (the levels of one skill) share it by the table's own word. The stage map's node states and the profile's head
/// icons are held to the same.
/// </summary>
public sealed class TablePictureTests
{
    private static readonly DataManager s_data = Load();

    private static DataManager Load()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var data = new DataManager();
        data.Init();
        return data;
    }

    /// <summary>A shipped atlas decoded, its frames by name.</summary>
    private sealed class ShippedAtlas
    {
        private readonly PngImage _image;
        private readonly Dictionary<string, (int X, int Y, int W, int H)> _frames = new(StringComparer.Ordinal);

        public ShippedAtlas(string atlasPath)
        {
            string file = Path.Combine(ResourceStore.DefaultContentRoot, atlasPath);
            JObject description = JObject.Parse(File.ReadAllText(file + ".json"));
            _image = PngImage.Read(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(file)!, (string)description["image"]!)));
            foreach (JToken f in description["frames"]!)
                _frames[(string)f["name"]!] = ((int)f["x"]!, (int)f["y"]!, (int)f["w"]!, (int)f["h"]!);
        }

        /// <summary>The opacity of a frame's pixel, 0 to 255.</summary>
        public int Alpha(string frame, float x, float y)
        {
            Assert.True(_frames.TryGetValue(frame, out var r), "no frame " + frame);
            return _image[r.X + (int)(x * r.W), r.Y + (int)(y * r.H)].A;
        }

        /// <summary>
        /// The frame's shape, blind to its colours: for a glyph on a tile its pale ink (grey-ish and lighter than the
        /// frame's mean), for a picture on a clear ground its solid coverage (glows and thin trim left out).
        /// </summary>
        public bool[] Shape(string frame, bool byCoverage)
        {
            Assert.True(_frames.TryGetValue(frame, out var r), "no frame " + frame);
            var light = new double[r.W * r.H];
            double sum = 0;
            int opaque = 0;
            for (int y = 0; y < r.H; y++)
                for (int x = 0; x < r.W; x++)
                {
                    var (red, green, blue, alpha) = _image[r.X + x, r.Y + y];
                    double l = alpha >= (byCoverage ? 240 : 128) ? (0.3 * red) + (0.59 * green) + (0.11 * blue) : -1;
                    int chroma = Math.Max(red, Math.Max(green, blue)) - Math.Min(red, Math.Min(green, blue));
                    if (l >= 0) { sum += l; opaque++; }
                    light[(y * r.W) + x] = l >= 0 && chroma >= 70 ? -2 : l;
                }
            double mean = opaque == 0 ? 0 : sum / opaque;
            return light.Select(l => byCoverage ? l != -1 : l >= 0 && l > mean + 15).ToArray();
        }
    }

    // Two shapes count as one picture when fewer than this share of their pixels differ.
    private const double SamePicture = 0.01;

    private static double Difference(bool[] a, bool[] b)
    {
        if (a.Length != b.Length) return 1;
        int differ = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) differ++;
        return differ / (double)a.Length;
    }

    /// <summary>
    /// The pairs of different names whose shapes a player could not tell apart; with both, pictures count as one only
    /// when their outlines and their pale inks match (icons on a clear ground: one chip with another glyph differs).
    /// </summary>
    internal static List<string> Lookalikes(string atlasPath, IEnumerable<string> names, bool byCoverage, bool both = false)
    {
        var atlas = new ShippedAtlas(atlasPath);
        var shapes = names.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)
            .Select(n => (Name: n, Shape: atlas.Shape(n, byCoverage), Outline: both ? atlas.Shape(n, byCoverage: true) : null)).ToList();
        var same = new List<string>();
        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
            {
                double difference = Difference(shapes[i].Shape, shapes[j].Shape);
                if (both) difference = Math.Max(difference, Difference(shapes[i].Outline!, shapes[j].Outline!));
                if (difference < SamePicture) same.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{shapes[i].Name} = {shapes[j].Name} ({difference:P1} apart)"));
            }
        return same;
    }

    public static TheoryData<string> Tables() => new() { "skill", "talent", "special move", "equipment", "rank", "fighter", "map node", "head icon", "item" };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Rows_naming_different_pictures_look_different(string table)
    {
        (string Atlas, string?[] Names, bool ByCoverage) rows = table switch
        {
            // The items and currencies: drawn on a clear ground, told apart by outline or ink.
            "item" => (GameConst.UI_SPRITE_ATLAS_BATTLING, s_data.baseConfig!.itemDic.Values.Select(i => i.iconRes).ToArray(), false),
            "skill" => (GameConst.UI_SPRITE_ATLAS_BATTLE_REWARD, s_data.skillConfig!.skillDefDic.Values.Select(s => s.iconRes).ToArray(), false),
            "talent" => (GameConst.UI_SPRITE_ATLAS_TALENT, s_data.talentSkillDic.Values.Select(t => t.iconRes).ToArray(), false),
            "special move" => (GameConst.UI_SPRITE_ATLAS_BATTLING, s_data.specialmovesArray.Select(m => m.iconRes).ToArray(), false),
            // Each piece's first band: the higher bands add a rim around the same glyph.
            "equipment" => (GameConst.UI_SPRITE_ATLAS_EQUIP_COMP, s_data.equipConfig!.compDefDic.Values.Select(c => c.iconRes).ToArray(), false),
            "rank" => (GameConst.UI_SPRITE_ATLAS_USERRANK, s_data.userInfo_Config!.militaryRankItemDic.Values.Select(r => r.iconRes).ToArray(), false),
            // The stage map's node states, told apart by more than their colours.
            "map node" => (GameConst.UI_SPRITE_ATLAS_MAP, [Valkora.Screens.Progression.LevelButton.OpenNode, Valkora.Screens.Progression.LevelButton.ClearedNode, Valkora.Screens.Progression.LevelButton.LockedNode], false),
            // The heads a player picks from on the profile, named by their numbers.
            "head icon" => (GameConst.UI_SPRITE_ATLAS_USERICON, Enumerable.Range(1, 20).Select(n => (string?)n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray(), false),
            // A skin repaints its fighter; the fighters themselves differ in outline.
            _ => (GameConst.UI_SPRITE_ATLAS_USERPLANE, s_data.unitConfig!.fighterDic.Values.Select(f => f.previewName).ToArray(), true),
        };
        string[] names = rows.Names.Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).ToArray();
        Assert.True(names.Distinct().Count() > 1, table + " names fewer than two pictures");
        List<string> same = Lookalikes(rows.Atlas, names, rows.ByCoverage, both: table == "item");
        Assert.True(same.Count == 0, table + " rows share a look: " + string.Join(", ", same));
    }

    [Fact]
    public void The_special_moves_emblems_are_discs_that_fill_the_battles_round_sockets()
    {
        var atlas = new ShippedAtlas(GameConst.UI_SPRITE_ATLAS_BATTLING);
        foreach (string move in s_data.specialmovesArray.Select(m => m.iconRes!))
        {
            // A rounded square still covers its corners' inner part; a disc leaves them clear to its rim.
            Assert.True(atlas.Alpha(move, 0.15f, 0.15f) == 0 && atlas.Alpha(move, 0.85f, 0.85f) == 0, move + " covers its corners");
            Assert.True(atlas.Alpha(move, 0.5f, 0.06f) == 255 && atlas.Alpha(move, 0.06f, 0.5f) == 255 && atlas.Alpha(move, 0.5f, 0.5f) == 255, move + " does not reach its socket's rim");
        }
    }

    [Fact]
    public void A_recoloured_glyph_or_a_repainted_hull_counts_as_the_same_picture()
    {
        // The check itself: the two skins of one fighter are one outline in two paints.
        UnitData.FighterSkinDef[] falcon = s_data.unitConfig!.fighterSkinDic.Values.Where(s => s.unitName.StartsWith("fighter_falcon", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, falcon.Length);
        Assert.NotEmpty(Lookalikes(GameConst.UI_SPRITE_ATLAS_REWARDPLANE, falcon.Select(s => s.previewName), byCoverage: true));
    }
}
