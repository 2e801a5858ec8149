using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib.Tests;

/// <summary>How a texture is sampled at its edges when it is drawn magnified (needs a display).</summary>
public class TextureEdgeTests
{
    // A texture of two rows, black above white, drawn 16 times taller: each row covers 16 pixels, and the outer
    // pixels of each row sample past the texture's edge.
    private static (Color32 Top, Color32 Bottom) DrawTwoRows(bool clamp)
    {
        using RaylibBackend backend = DrawingBackend.Open("texture-edges");
        IGraphicsBackend g = backend.Graphics;
        TextureHandle rows = g.CreateTexture(1, 2, [new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255)]);
        if (clamp) g.ClampTextureEdges(rows);
        TextureHandle target = g.CreateRenderTexture(4, 32);
        Assert.True(g.BeginRenderTexture(target, new Color(1f, 0f, 0f, 1f)));
        g.DrawTexture(rows, new RectF(0, 0, 1, 2), new RectF(0, 0, 4, 32), default, 0f, Color.White);
        g.EndRenderTexture();
        return (DrawingBackend.Pixel(g, target, 2, 0), DrawingBackend.Pixel(g, target, 2, 31));
    }

    // Two shipped desert tiles as the conveyor lays them, four pixels a texel row: the lower one's first rows, and
    // over them the upper one's last rows, reaching a unit (20.48 of its 512 rows) down. The mean difference of each
    // pixel row of the overlap from the lower tile drawn alone.
    private static float[] JoinRows(bool clamp)
    {
        using RaylibBackend backend = DrawingBackend.Open("texture-edges");
        IGraphicsBackend g = backend.Graphics;
        TextureHandle Tile(string name)
        {
            var tile = g.LoadTexture(File.ReadAllBytes(Path.Combine(ResourceStore.DefaultContentRoot, "Textures", name + ".png")), name);
            if (clamp) g.ClampTextureEdges(tile);
            return tile;
        }
        TextureHandle lower = Tile("desert_03"), upper = Tile("desert_02");
        const float Scale = 4f, Overlap = 512f / 25f, Top = 40f;
        var lowerAt = new RectF(0, Top * Scale, 512, 512 * Scale);
        var upperAt = new RectF(0, (Top + Overlap - 512) * Scale, 512, 512 * Scale);
        TextureHandle alone = g.CreateRenderTexture(512, 100 * (int)Scale), joined = g.CreateRenderTexture(512, 100 * (int)Scale);
        foreach (var (target, both) in new[] { (alone, false), (joined, true) })
        {
            Assert.True(g.BeginRenderTexture(target, new Color(0f, 0f, 0f, 1f)));
            g.DrawTexture(lower, new RectF(0, 0, 512, 512), lowerAt, default, 0f, Color.White);
            if (both) g.DrawTexture(upper, new RectF(0, 0, 512, 512), upperAt, default, 0f, Color.White);
            g.EndRenderTexture();
        }
        var a = Rl.LoadImageFromMemory(".png", g.EncodeTexturePng(alone)!);
        var b = Rl.LoadImageFromMemory(".png", g.EncodeTexturePng(joined)!);
        try
        {
            // From under the lower tile's first row (hidden in the game) to the upper one's last pixel.
            int first = (int)(Top * Scale) + 1, rows = (int)((Top + Overlap) * Scale) - first + 1;
            var means = new float[rows];
            for (int y = 0; y < rows; y++)
            {
                float sum = 0;
                for (int x = 0; x < 512; x++)
                {
                    var p = Rl.GetImageColor(a, x, first + y);
                    var q = Rl.GetImageColor(b, x, first + y);
                    sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3f;
                }
                means[y] = sum / 512;
            }
            return means;
        }
        finally
        {
            Rl.UnloadImage(a);
            Rl.UnloadImage(b);
        }
    }

    [SkippableFact]
    public void Two_desert_tiles_laid_as_the_conveyor_lays_them_show_one_ground_up_to_the_upper_ones_edge()
    {
        static string Listed(float[] rows) => string.Join(", ", rows.Select(r => r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        float[] clamped = JoinRows(clamp: true);
        Assert.True(clamped.Max() < 2.5f, "clamped, the overlap's rows differ from the lower tile by " + Listed(clamped));

        // Unclamped, the upper tile's edge rows carry its far end: a line across the ground where it ends.
        float[] wrapped = JoinRows(clamp: false);
        Assert.True(wrapped.Max() > 3.5f, "the wrapped edge rows do not show, so the check above cannot tell: " + Listed(wrapped));
    }

    [SkippableFact]
    public void A_clamped_texture_keeps_its_edge_rows_and_an_unclamped_one_wraps_the_far_side_into_them()
    {
        var (top, bottom) = DrawTwoRows(clamp: true);
        Assert.True(top.r < 8 && bottom.r > 247, $"clamped: the top row drew {top}, the bottom row {bottom}");

        // Textures load wrapping (scrolled skies need it): the far row bleeds in, which shows the test can tell.
        (top, bottom) = DrawTwoRows(clamp: false);
        Assert.True(top.r > 60 && bottom.r < 195, $"wrapping: the top row drew {top}, the bottom row {bottom}");
    }
}
