/*
 * Draws an uneven pattern into a render texture, copies it into two more by different drawing
 * calls, and reads all three back as PNG to compare their corners. OpenGL keeps a render texture's
 * rows bottom up, so each way of showing or reading one has to allow for that, and a missed or
 * doubled flip would turn the picture over. Each test first asks for a display and is skipped
 * without one, because the backend opens a real window. Drawing goes to a target only between
 * BeginRenderTexture and EndRenderTexture.
 */
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib.Tests;

/// <summary>Drawing into a render texture and showing it again keeps the picture upright (needs a display).</summary>
public class RenderTextureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    [SkippableFact]
    public void A_render_texture_holds_what_was_drawn_into_it_and_draws_upright_elsewhere()
    {
        string? problem = RaylibBackend.DisplayProblem(Environment.GetEnvironmentVariable);
        Skip.If(problem is not null, problem);
        using var backend = new RaylibBackend(new RaylibWindowOptions { Title = "render-texture", WindowWidth = 64, WindowHeight = 64, OpenAudio = false, Resizable = false });
        IGraphicsBackend g = backend.Graphics;

        TextureHandle first = g.CreateRenderTexture(4, 4);
        Assert.True(first.IsValid);
        Assert.True(g.BeginRenderTexture(first, new Color(0f, 0f, 1f, 1f)));
        // A target that is already open cannot be begun again; the refusal must leave the first
        // one open for the draw below.
        Assert.False(g.BeginRenderTexture(first, null));
        // Red covers only the two leftmost pixels of the top row, on blue. Upside down, the
        // bottom-left corner would be red; mirrored, the top-right one.
        g.DrawRect(new RectF(0, 0, 2, 1), new Color(1f, 0f, 0f, 1f));
        g.EndRenderTexture();

        // Shown through a texture draw and through textured triangles, into a second target cleared to nothing.
        TextureHandle second = g.CreateRenderTexture(4, 4);
        TextureHandle third = g.CreateRenderTexture(4, 4);
        Assert.True(g.BeginRenderTexture(second, new Color(0f, 0f, 0f, 0f)));
        g.DrawTexture(first, new RectF(0, 0, 4, 4), new RectF(0, 0, 4, 4), System.Numerics.Vector2.Zero, 0f, new Color(1f, 1f, 1f, 1f));
        g.EndRenderTexture();
        Assert.True(g.BeginRenderTexture(third, new Color(0f, 0f, 0f, 0f)));
        var white = new Color32(255, 255, 255, 255);
        // Two triangles cover the whole target, with v running from 0 at the top to 1 at the
        // bottom, the same way up as the plain draw.
        g.DrawTexturedTriangles(first,
        [
            new MeshVertex(new(0, 0), new(0, 0), white), new MeshVertex(new(0, 4), new(0, 1), white), new MeshVertex(new(4, 4), new(1, 1), white),
            new MeshVertex(new(4, 4), new(1, 1), white), new MeshVertex(new(4, 0), new(1, 0), white), new MeshVertex(new(0, 0), new(0, 0), white),
        ]);
        g.EndRenderTexture();

        foreach (TextureHandle texture in new[] { first, second, third })
        {
            (Color32 topLeft, Color32 bottomLeft, Color32 topRight) = Corners(g, texture);
            Assert.Equal((Red, Blue, Blue), (topLeft, bottomLeft, topRight));
        }

        // After unloading, the old handle must be refused for both reading and drawing.
        g.UnloadTexture(first);
        Assert.Null(g.EncodeTexturePng(first));
        Assert.False(g.BeginRenderTexture(first, null));
        // The second target holds its own pixels, so its picture outlives the texture it was drawn
        // from.
        Assert.NotEqual(Clear, Corners(g, second).TopLeft);
    }

    [SkippableFact]
    public void An_ordinary_texture_is_no_drawing_target()
    {
        string? problem = RaylibBackend.DisplayProblem(Environment.GetEnvironmentVariable);
        Skip.If(problem is not null, problem);
        using var backend = new RaylibBackend(new RaylibWindowOptions { Title = "render-texture", WindowWidth = 64, WindowHeight = 64, OpenAudio = false, Resizable = false });
        TextureHandle plain = backend.Graphics.CreateTexture(1, 1, [Red]);
        Assert.False(backend.Graphics.BeginRenderTexture(plain, null));
        // A size with a zero side gives an invalid handle, not an exception.
        Assert.False(backend.Graphics.CreateRenderTexture(0, 4).IsValid);
    }

    /// <summary>
    /// Takes a 4 x 4 texture, so 3 is the last row and column. The decoded image is native memory,
    /// hence the unload in finally.
    /// </summary>
    private static (Color32 TopLeft, Color32 BottomLeft, Color32 TopRight) Corners(IGraphicsBackend g, TextureHandle texture)
    {
        byte[]? png = g.EncodeTexturePng(texture);
        Assert.NotNull(png);
        var image = Rl.LoadImageFromMemory(".png", png);
        try
        {
            Color32 At(int x, int y)
            {
                var c = Rl.GetImageColor(image, x, y);
                return new Color32(c.R, c.G, c.B, c.A);
            }
            return (At(0, 0), At(0, 3), At(3, 0));
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
