using System.Globalization;
using System.Text.Json.Nodes;

namespace Valkora.Window.Tests;

/// <summary>
/// The shipped ground tiles as the conveyor lays them one after another: a tile's picture reaches past its length,
/// so neighbours overlap, and over that overlap the ground of any two tiles of one stage must be the same, or a seam
/// shows where the upper one ends. No open ground carries grid lines either. That the backend draws a tile's edge rows
/// as they are, not blended with its far end, is checked on the real backend by its TextureEdgeTests.
/// </summary>
public sealed class TileJoinTests
{
    private static readonly string Content = Path.Combine(Path.GetDirectoryName(DesktopProcess.DesktopDll())!, "content");

    // A textured sprite is 100 pixels a unit before its scale.
    private const float PixelsPerUnit = 100f;

    /// <summary>Every stage's tile set, once: the tiles a stage's conveyor picks from, and their length.</summary>
    public static TheoryData<string> TileSets()
    {
        var sets = new TheoryData<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in new[] { "stage_config", "boss_stage_config" })
            foreach (var row in JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Config", table + ".json")))!["array"]!.AsArray())
            {
                var tiles = row!["tileArray"]!.AsArray().Select(t => $"{t!["resName"]}@{t["length"]}").Order(StringComparer.Ordinal);
                string set = string.Join(' ', tiles);
                if (seen.Add(set)) sets.Add(set);
            }
        return sets;
    }

    private sealed record Tile(string Name, PngImage Picture, float PictureLength, float Length);

    private static Tile Load(string entry)
    {
        var (name, length) = (entry[..entry.IndexOf('@')], float.Parse(entry[(entry.IndexOf('@') + 1)..], CultureInfo.InvariantCulture));
        var prefab = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Prefabs", "Background", name + ".json")))!;
        var ground = prefab["children"]!.AsArray().Single(c => (string?)c!["name"] == "ground")!;
        string sprite = (string)ground["components"]!.AsArray().Single(c => (string?)c!["type"] == "SpriteRenderer")!["fields"]!["SpritePath"]!;
        var picture = PngImage.Read(File.ReadAllBytes(Path.Combine(Content, sprite + ".png")));
        float scale = (float)ground["scale"]!["y"]!;
        return new Tile(name, picture, picture.Height / PixelsPerUnit * scale, length);
    }

    // The mean difference of two pixels' colours, 0 to 255.
    private static float Difference(PngImage a, int ax, int ay, PngImage b, int bx, int by)
    {
        var (r1, g1, b1, _) = a[ax, ay];
        var (r2, g2, b2, _) = b[bx, by];
        return (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3f;
    }

    // The same against a place between two rows of b (the rows of one place on two tiles are a fraction apart).
    private static float Difference(PngImage a, int ax, int ay, PngImage b, int bx, float by)
    {
        int y0 = (int)MathF.Floor(by), y1 = Math.Min(y0 + 1, b.Height - 1);
        float t = by - y0;
        var (r1, g1, b1, _) = a[ax, ay];
        var (r2, g2, b2, _) = b[bx, y0];
        var (r3, g3, b3, _) = b[bx, y1];
        return (Math.Abs(r1 - (r2 + ((r3 - r2) * t))) + Math.Abs(g1 - (g2 + ((g3 - g2) * t))) + Math.Abs(b1 - (b2 + ((b3 - b2) * t)))) / 3f;
    }

    [Theory]
    [MemberData(nameof(TileSets))]
    public void Over_the_overlap_of_two_neighbours_every_tile_of_a_stage_shows_the_same_ground(string set)
    {
        var tiles = set.Split(' ').Select(Load).ToList();
        var seams = new List<string>();
        foreach (var lower in tiles)
            foreach (var upper in tiles)
            {
                var (a, b) = (lower.Picture, upper.Picture);
                Assert.True(a.Width == b.Width && a.Height == b.Height, $"{lower.Name} and {upper.Name} differ in size");
                // The rows of the one tile's end that lie over the other's start, and how many rows apart the two
                // pictures' rows of one place are.
                float rowsPerUnit = a.Height / lower.PictureLength;
                int overlap = (int)MathF.Floor((lower.PictureLength - lower.Length) * rowsPerUnit);
                Assert.True(overlap >= 2, $"{lower.Name}: its picture ({lower.PictureLength} units) should reach past its length ({lower.Length})");
                float shift = lower.Length * rowsPerUnit;
                int count = 0, off = 0;
                for (int row = a.Height - overlap; row < a.Height; row++)
                {
                    float other = row - shift;
                    if (other < 0 || other > b.Height - 1) continue;
                    for (int x = 0; x < a.Width; x++)
                        if (Difference(a, x, row, b, x, other) > 4f) off++;
                    count += a.Width;
                }
                // Sharp edges (kerbs, lane marks) differ a little where the rows of one place are a fraction apart;
                // a shore, road or tone that moves at the join differs over a whole stretch of the overlap.
                float share = off / (float)count;
                if (share >= 0.05f)
                    seams.Add($"{lower.Name} then {upper.Name}: {share:P1} of the overlap's pixels differ");
            }
        Assert.True(seams.Count == 0, string.Join("\n", seams));
    }

    [Theory]
    [MemberData(nameof(TileSets))]
    public void No_open_ground_tile_carries_a_grid_line(string set)
    {
        // A city is laid out on its streets' grid: its straight kerbs and lane marks are meant.
        foreach (var tile in set.Split(' ').Select(Load).Where(t => !t.Name.Contains("city", StringComparison.Ordinal)))
        {
            var p = tile.Picture;
            float Light(int x, int y) { var (r, g, b, _) = p[x, y]; return (r * 0.3f) + (g * 0.59f) + (b * 0.11f); }
            // A ridge pixel is darker (or lighter) than both its neighbours across the line. A grid line is a run of
            // them along most of a row or column; a shore, a crest or a road bends, so it crosses a line only here
            // and there.
            bool Ridge(float before, float at, float after) => (at < before - 3f && at < after - 3f) || (at > before + 3f && at > after + 3f);
            for (int y = 1; y < p.Height - 1; y++)
            {
                int ridges = 0;
                for (int x = 0; x < p.Width; x++) if (Ridge(Light(x, y - 1), Light(x, y), Light(x, y + 1))) ridges++;
                Assert.True(ridges < p.Width * 0.4f, $"{tile.Name}: row {y} is a line across the tile ({ridges} of {p.Width} pixels)");
            }
            for (int x = 1; x < p.Width - 1; x++)
            {
                int ridges = 0;
                for (int y = 0; y < p.Height; y++) if (Ridge(Light(x - 1, y), Light(x, y), Light(x + 1, y))) ridges++;
                Assert.True(ridges < p.Height * 0.4f, $"{tile.Name}: column {x} is a line down the tile ({ridges} of {p.Height} pixels)");
            }
        }
    }
}
