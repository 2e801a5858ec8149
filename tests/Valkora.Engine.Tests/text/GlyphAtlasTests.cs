/*
 * Checks how a glyph atlas packs bitmaps into one pixel buffer: placement on shelves, growth,
 * padding, dirty rows and refusals. The tests fill a small atlas through Add, look glyphs up with
 * TryGet and compare positions, sizes and counters with numbers worked out by hand. Two helpers
 * make and recover pixel data, so a test can compare what went in with what the buffer holds at
 * the glyph's place.
 */
namespace Valkora.Engine.Tests.TextAtlas;

public class GlyphAtlasTests
{
    private static byte[] Bitmap(int w, int h, byte value) => Enumerable.Repeat(value, w * h).ToArray();

    /// <summary>
    /// Copies the glyph's rows out of the shared buffer into a tight array. A row starts at (Y +
    /// row) * Width + X, so the atlas width must be read after any growth, since growing changes
    /// the stride.
    /// </summary>
    private static byte[] Read(GlyphAtlas atlas, AtlasGlyph g)
    {
        var pixels = new byte[g.Width * g.Height];
        for (int row = 0; row < g.Height; row++)
            atlas.Pixels.AsSpan(((g.Y + row) * atlas.Width) + g.X, g.Width).CopyTo(pixels.AsSpan(row * g.Width));
        return pixels;
    }

    [Fact]
    public void Growing_keeps_every_glyph_where_it_was_with_its_pixels()
    {
        var atlas = new GlyphAtlas(initialSize: 64, padding: 2);
        var placed = new Dictionary<int, AtlasGlyph>();
        // 40 glyphs of 20 x 24 cannot fit 64 x 64: the atlas grows several times on the way.
        for (int cp = 0; cp < 40; cp++)
        {
            // Fill values run from 1 to 40, one per glyph, so pixels mixed up between two glyphs
            // or left at zero during growth would show.
            Assert.True(atlas.Add(1000 + cp, 20, 24, Bitmap(20, 24, (byte)(cp + 1)), cp, -cp, 21));
            Assert.True(atlas.TryGet(1000 + cp, out var g));
            placed[1000 + cp] = g;
        }
        // With padding a cell is 24 x 28, so 40 cells need 26880 pixels. Two doublings give only
        // 128 x 128 = 16384; the third gives 32768.
        Assert.True(atlas.Generation >= 3);
        Assert.Equal(40, atlas.Count);
        foreach (var (cp, g) in placed)
        {
            Assert.True(atlas.TryGet(cp, out var now));
            Assert.Equal(g, now);
            Assert.All(Read(atlas, now), b => Assert.Equal((byte)(cp - 1000 + 1), b));
            Assert.True(now.X + now.Width <= atlas.Width && now.Y + now.Height <= atlas.Height);
        }
        // No two cells overlap, padding included.
        var cells = placed.Values.Select(g => (X0: g.X - 2, Y0: g.Y - 2, X1: g.X + g.Width + 2, Y1: g.Y + g.Height + 2)).ToList();
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
                Assert.False(cells[i].X0 < cells[j].X1 && cells[j].X0 < cells[i].X1 && cells[i].Y0 < cells[j].Y1 && cells[j].Y0 < cells[i].Y1);
    }

    [Fact]
    public void A_glyph_already_held_keeps_its_first_bitmap_and_spaces_take_no_room()
    {
        var atlas = new GlyphAtlas(initialSize: 64);
        atlas.Add('a', 4, 4, Bitmap(4, 4, 9), 0, 0, 5);
        atlas.ClearDirty();
        // Same key with another size and advance: Add must leave the 4 x 4 entry alone. As the
        // dirty range was just cleared, (0, 0) at the end shows that neither this call nor the
        // space touched any row.
        atlas.Add('a', 8, 8, Bitmap(8, 8, 1), 0, 0, 9);
        Assert.True(atlas.Add(' ', 0, 0, [], 0, 0, 16));
        Assert.True(atlas.TryGet('a', out var a));
        Assert.Equal((4, 5), (a.Width, a.Advance));
        Assert.True(atlas.TryGet(' ', out var space));
        Assert.Equal((0, 16), (space.Width, space.Advance));
        Assert.Equal((0, 0), atlas.Dirty);
    }

    [Fact]
    public void New_glyphs_mark_only_their_rows_dirty_and_a_full_atlas_refuses()
    {
        var atlas = new GlyphAtlas(initialSize: 64, padding: 1, maxSize: 64);
        atlas.Add(1, 10, 10, Bitmap(10, 10, 1), 0, 0, 10);
        // The range is half open and counts padding on both sides: 1 + 10 + 1 = 12 rows.
        Assert.Equal((0, 12), atlas.Dirty);
        atlas.ClearDirty();
        atlas.Add(2, 10, 20, Bitmap(10, 20, 1), 0, 0, 10); // too tall for the first shelf: a new one below
        // The second cell is 20 + 2 = 22 high and starts where the first shelf ends, so it covers
        // rows 12 to 34.
        Assert.Equal((12, 34), atlas.Dirty);
        // 70 + 2 exceeds the maximum side of 64, so Add returns false and the atlas does not grow.
        Assert.False(atlas.Add(3, 70, 10, Bitmap(70, 10, 1), 0, 0, 70));
        Assert.Equal(0, atlas.Generation);
    }

    [Fact]
    public void Cells_that_fit_exactly_share_a_shelf_or_open_one_without_growing()
    {
        var atlas = new GlyphAtlas(initialSize: 64, padding: 0);
        atlas.Add('a', 32, 16, Bitmap(32, 16, 1), 0, 0, 32);
        atlas.Add('b', 32, 16, Bitmap(32, 16, 2), 0, 0, 32); // ends exactly at the right edge
        // The first shelf is 16 high, and 16 + 48 = 64 uses the last row. A strict comparison in
        // the fit test would make the atlas grow here.
        atlas.Add('c', 64, 48, Bitmap(64, 48, 3), 0, 0, 64); // ends exactly at the bottom
        atlas.Add('|', 0, 5, [], 0, 0, 3);                   // no width: no room taken

        Assert.Equal(0, atlas.Generation);
        Assert.True(atlas.TryGet('b', out var b));
        Assert.True(atlas.TryGet('c', out var c));
        Assert.Equal(((32, 0), (0, 16)), ((b.X, b.Y), (c.X, c.Y)));
        Assert.True(atlas.TryGet('|', out var bar));
        Assert.Equal((0, 0, 3), (bar.Width, bar.Height, bar.Advance));
        // The next glyph finds no room: the atlas grows.
        Assert.True(atlas.Add('d', 1, 1, Bitmap(1, 1, 4), 0, 0, 1));
        Assert.Equal(1, atlas.Generation);
    }

    [Fact]
    public void The_shorter_side_doubles_and_rows_of_a_bitmap_land_in_order()
    {
        var atlas = new GlyphAtlas(initialSize: 64, padding: 1);
        // Rows 0, 1 and 2 hold 10, 20 and 30.
        byte[] rows = [.. Enumerable.Repeat((byte)10, 100), .. Enumerable.Repeat((byte)20, 100), .. Enumerable.Repeat((byte)30, 100)];
        Assert.True(atlas.Add('w', 100, 3, rows, 0, 0, 100));
        // 100 + 2 pixels do not fit in 64, so one side doubles; with equal sides it is the width.
        Assert.Equal((128, 64, 1), (atlas.Width, atlas.Height, atlas.Generation));
        Assert.True(atlas.TryGet('w', out var w));
        Assert.Equal(rows, Read(atlas, w));
        Assert.True(atlas.Add('w', 4, 4, Bitmap(4, 4, 1), 0, 0, 4)); // already held: fine, unchanged
        // A 4 x 4 glyph needs 16 bytes and gets 12.
        Assert.Throws<ArgumentException>(() => atlas.Add('x', 4, 4, Bitmap(4, 3, 1), 0, 0, 4));
    }
}
