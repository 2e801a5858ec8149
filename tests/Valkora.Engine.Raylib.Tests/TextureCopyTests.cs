/*
 * Checks two ways of filling a render texture on a real backend, judged by pixels read back:
 * copying another texture through the blur shader, and drawing at a reduced scale. Each test draws
 * white shapes on a cleared target, ends the pass, then samples points whose colour shows where
 * the shapes landed.
 */
using System.Numerics;

namespace Valkora.Engine.Raylib.Tests;

/// <summary>Render textures copied through the blur shader, and drawing scaled into a smaller texture (needs a display).</summary>
public class TextureCopyTests
{
    [SkippableFact]
    public void A_copy_through_the_blur_shader_softens_an_edge_along_its_vector_and_keeps_the_picture_upright()
    {
        using RaylibBackend backend = DrawingBackend.Open("texture-copy");
        IGraphicsBackend g = backend.Graphics;
        string source = File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "Shaders", "UI", "Blur.fs"));
        ShaderHandle blur = g.LoadShader(source, "UI/Blur");
        Assert.True(blur.IsValid);

        // Left half black, right half white; a red mark at the top left tells whether the copy turned it over.
        TextureHandle a = g.CreateRenderTexture(32, 16), b = g.CreateRenderTexture(32, 16);
        Assert.True(g.BeginRenderTexture(a, new Color(0f, 0f, 0f, 1f)));
        g.DrawRect(new RectF(16, 0, 16, 16), Color.White);
        g.DrawRect(new RectF(0, 0, 2, 2), new Color(1f, 0f, 0f, 1f));
        g.EndRenderTexture();
        int before = g.LiveTextureCount;

        var inputs = new ShaderInputs();
        // One texel is 1/32 of the width, and the zero y parts keep the blur horizontal.
        inputs.Vectors.Add(("_Parameter", new Vector4(1f / 32f, 0f, -1f / 32f, 0f)));
        Assert.True(g.CopyTexture(a, b, blur, 0, inputs));
        // The copy must not leave a temporary texture behind.
        Assert.Equal(before, g.LiveTextureCount);

        // Column 15 is the last black one beside the white that starts at 16, so only blurring can
        // turn it grey; columns 4 and 28 lie too far from the edge to change.
        Color32 edge = DrawingBackend.Pixel(g, b, 15, 8), far = DrawingBackend.Pixel(g, b, 4, 8), white = DrawingBackend.Pixel(g, b, 28, 8);
        Assert.InRange(edge.r, 40, 215);
        Assert.True(far.r < 10, $"far from the edge the black became {far}");
        Assert.True(white.r > 245, $"far from the edge the white became {white}");
        Assert.True(DrawingBackend.Pixel(g, b, 0, 0).r > 100 && DrawingBackend.Pixel(g, b, 0, 15).r < 10, "the copy is upside down");
        // A default shader handle is invalid, so the copy reports failure.
        Assert.False(g.CopyTexture(a, b, default, 0, inputs));
    }

    [SkippableFact]
    public void Drawing_scaled_into_a_render_texture_fits_the_surface_into_it()
    {
        using RaylibBackend backend = DrawingBackend.Open("texture-copy");
        IGraphicsBackend g = backend.Graphics;
        TextureHandle small = g.CreateRenderTexture(16, 16);
        // At scale 0.5 the square from 16 to 32 lands on 8 to 16, which covers pixel 12 but not
        // pixel 4.
        Assert.True(g.BeginRenderTexture(small, new Color(0f, 0f, 0f, 1f), 0.5f));
        g.DrawRect(new RectF(16, 16, 16, 16), Color.White);
        g.EndRenderTexture();
        Assert.True(DrawingBackend.Pixel(g, small, 12, 12).r > 245, "the square did not land scaled at the bottom right");
        Assert.True(DrawingBackend.Pixel(g, small, 4, 4).r < 10, "the top left is not clear");
    }
}
