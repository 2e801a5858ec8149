/*
 * Uploads a 3x2 texture with known pixels, encodes it to PNG through the graphics backend, and
 * decodes that PNG to compare size and colours. It needs a real window, so it skips when no
 * display is available.
 */
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib.Tests;

/// <summary>A texture uploaded to the GPU reads back as a PNG of the same pixels (needs a display).</summary>
public class TextureReadBackTests
{
    [SkippableFact]
    public void A_created_texture_reads_back_as_a_png_of_its_pixels()
    {
        string? problem = RaylibBackend.DisplayProblem(Environment.GetEnvironmentVariable);
        Skip.If(problem is not null, problem);
        var pixels = new Color32[3 * 2];
        // Red rises from 0 to 200 and blue falls from 250 to 100, so no two pixels match and a
        // flip, a shifted row or swapped channels would show.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(40 * i), 200, (byte)(250 - 30 * i), 255);

        using var backend = new RaylibBackend(new RaylibWindowOptions { Title = "read-back", WindowWidth = 64, WindowHeight = 64, OpenAudio = false, Resizable = false });
        TextureHandle texture = backend.Graphics.CreateTexture(3, 2, pixels);
        byte[]? png = backend.Graphics.EncodeTexturePng(texture);
        backend.Graphics.UnloadTexture(texture);

        Assert.NotNull(png);
        // The PNG bytes outlive the texture, but encoding after the unload gives null.
        Assert.Null(backend.Graphics.EncodeTexturePng(texture));
        var image = Rl.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((3, 2), (image.Width, image.Height));
            for (int i = 0; i < pixels.Length; i++)
            {
                // Pixels are stored row by row from the top: index 4 is column 1, row 1.
                var c = Rl.GetImageColor(image, i % 3, i / 3);
                Assert.Equal(pixels[i], new Color32(c.R, c.G, c.B, c.A));
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
