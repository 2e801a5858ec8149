namespace Valkora.Window.Tests;

/// <summary>The shipped ground tiles as the conveyor lays them one after another: their joins show no seam.</summary>
public sealed class TileJoinTests
{
    private static bool Sand(byte r, byte g, byte b) => r > 150 && r > b + 40 && g > b;

    // The shore seen along one row: where the first sand lies, from the sea side.
    private static int Shore(PngImage tile, int y)
    {
        for (int x = 0; x < tile.Width; x++)
        {
            var (r, g, b, _) = tile[x, y];
            if (Sand(r, g, b)) return x;
        }
        return -1;
    }

    [Fact]
    public void Every_coast_tile_has_its_shore_at_the_same_place_at_both_edges_so_any_two_join()
    {
        string folder = Path.Combine(Path.GetDirectoryName(DesktopProcess.DesktopDll())!, "content", "Textures");
        var tiles = Directory.GetFiles(folder, "coast_*.png").Order(StringComparer.Ordinal).ToList();
        Assert.True(tiles.Count >= 2, $"coast tiles in {folder}: {tiles.Count}");
        var shores = new List<(string Tile, int Top, int Bottom)>();
        foreach (string file in tiles)
        {
            var tile = PngImage.Read(File.ReadAllBytes(file));
            shores.Add((Path.GetFileName(file), Shore(tile, 0), Shore(tile, tile.Height - 1)));
        }
        int reference = shores[0].Top;
        Assert.True(reference > 0, "no shore on the first tile's edge");
        Assert.All(shores, s => Assert.True(Math.Abs(s.Top - reference) <= 2 && Math.Abs(s.Bottom - reference) <= 2,
            $"{s.Tile}: shore at x {s.Top} (top) and {s.Bottom} (bottom), the first tile's at {reference}"));
    }
}
