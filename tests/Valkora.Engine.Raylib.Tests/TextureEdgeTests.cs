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
