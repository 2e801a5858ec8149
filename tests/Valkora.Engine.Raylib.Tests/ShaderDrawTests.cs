/*
 * Draws quads into a render texture on a real graphics backend and reads single pixels back to see
 * what the GPU did. One test feeds a fragment shader floats, vectors and a second texture by
 * uniform name, then makes an ordinary draw in the same pass to show that no shader state is left
 * over. The other checks that bad shader source and bad image bytes give invalid handles, and that
 * the requested format decides whether alpha survives loading. The backend is opened first in each
 * test, since it skips the test where there is no display.
 */
using System.Numerics;

namespace Valkora.Engine.Raylib.Tests;

/// <summary>Triangles drawn through a fragment shader with named inputs, and textures decoded in a format (needs a display).</summary>
public class ShaderDrawTests
{
    // Red from a float, green from a second texture, blue from a vector: each input reaches the shader by its name.
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _Second;
        uniform float _Red;
        uniform vec4 _Vec;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Red, texture(_Second, vec2(0.5)).g, _Vec.z, 1.0); }
        """;

    /// <summary>
    /// Two triangles sharing the diagonal from (x0, 0) to (x1, 4). Being 4 high, Quad(0, 4) and
    /// Quad(4, 8) exactly fill the two halves of an 8 by 4 target.
    /// </summary>
    private static MeshVertex[] Quad(float x0, float x1, Color32 colour) =>
    [
        new(new(x0, 0), new(0, 0), colour), new(new(x0, 4), new(0, 1), colour), new(new(x1, 4), new(1, 1), colour),
        new(new(x1, 4), new(1, 1), colour), new(new(x1, 0), new(1, 0), colour), new(new(x0, 0), new(0, 0), colour),
    ];

    [SkippableFact]
    public void A_shaded_draw_reads_its_named_inputs_and_the_next_plain_draw_is_plain_again()
    {
        using RaylibBackend backend = DrawingBackend.Open("shader-draw");
        IGraphicsBackend g = backend.Graphics;
        ShaderHandle shader = g.LoadShader(Source, "test");
        Assert.True(shader.IsValid);
        TextureHandle green = g.CreateTexture(1, 1, [new Color32(0, 255, 0, 255)]);
        TextureHandle white = g.CreateTexture(1, 1, [new Color32(255, 255, 255, 255)]);
        // The drawn texture has no green: a second texture that failed to bind would sample it instead.
        TextureHandle red = g.CreateTexture(1, 1, [new Color32(255, 0, 0, 255)]);
        var inputs = new ShaderInputs();
        inputs.Floats.Add(("_Red", 1f));
        inputs.Textures.Add(("_Second", green));
        inputs.Vectors.Add(("_Vec", new Vector4(0, 0, 0.5f, 0)));
        // A name the shader does not declare must not disturb the draw or the inputs that do
        // match.
        inputs.Floats.Add(("_NotInTheShader", 3f));

        TextureHandle target = g.CreateRenderTexture(8, 4);
        Assert.True(g.BeginRenderTexture(target, new Color(0f, 0f, 0f, 1f)));
        g.DrawShadedTriangles(red, Quad(0, 4, new Color32(255, 255, 255, 255)), shader, inputs);
        g.DrawTexturedTriangles(white, Quad(4, 8, new Color32(0, 0, 255, 255)));
        g.EndRenderTexture();

        Color32 shaded = DrawingBackend.Pixel(g, target, 1, 1);
        Assert.Equal((255, 255), (shaded.r, shaded.g));
        // A _Vec.z of 0.5 is 127.5 of 255, so the range leaves room for rounding either way.
        Assert.InRange(shaded.b, 120, 136);
        Assert.Equal(new Color32(0, 0, 255, 255), DrawingBackend.Pixel(g, target, 6, 1));
    }

    [SkippableFact]
    public void A_shader_that_does_not_compile_is_refused_and_a_format_drops_what_it_cannot_hold()
    {
        using RaylibBackend backend = DrawingBackend.Open("shader-draw");
        IGraphicsBackend g = backend.Graphics;
        Assert.False(g.LoadShader("#version 330\nvoid main() { this is not glsl }", "broken").IsValid);

        // The alpha of 40 tells the formats apart: RGBA32 keeps it, while RGB24 has no alpha
        // channel and reads back as opaque 255.
        byte[] png = PngEncoder.Encode(2, 2, [new Color32(255, 0, 0, 40), new Color32(255, 0, 0, 40), new Color32(255, 0, 0, 40), new Color32(255, 0, 0, 40)]);
        TextureHandle rgba = g.LoadTexture(png, "rgba", TextureFormat.RGBA32);
        TextureHandle rgb = g.LoadTexture(png, "rgb", TextureFormat.RGB24);
        Assert.Equal((2, 2), (rgb.Width, rgb.Height));
        Assert.Equal(40, DrawingBackend.Pixel(g, rgba, 0, 0).a);
        Assert.Equal(255, DrawingBackend.Pixel(g, rgb, 0, 0).a);
        Assert.False(g.LoadTexture("not an image"u8.ToArray(), "bad", TextureFormat.RGBA32).IsValid);
    }
}
