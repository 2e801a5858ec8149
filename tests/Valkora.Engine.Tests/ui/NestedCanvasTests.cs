/*
 * Checks two canvas features on a headless host: switching off a nested canvas, and rendering the
 * screen into textures that are then copied through a material. The tests run frames and read what
 * the headless graphics backend recorded, such as texts drawn, texture copies and live textures.
 */
using System.Numerics;
using Valkora.Engine;
using Xunit;

namespace Valkora.Engine.Tests.Ui;

public class NestedCanvasTests
{
    [Fact]
    public void A_switched_off_nested_canvas_hides_its_subtree_from_drawing_and_from_the_pointer()
    {
        using var host = HeadlessHost.Create();
        var root = UiBuilder.Canvas();
        var inner = GameObject.CreateUI("Inner", root.Transform);
        ((RectTransform)inner.Transform).Stretch();
        var nested = inner.AddComponent<Canvas>();
        int clicks = 0;
        UiBuilder.Button("B", inner.Transform, "Go", new Vector2(200, 100), onClick: () => clicks++);
        host.RunFrames(1);
        var graphics = host.Backend.HeadlessGraphics;
        // Both checks pass before the switch, so their reversal afterwards can be put down to the
        // canvas alone.
        Assert.Contains(graphics.TextsLastFrame, t => t.Text == "Go");
        Assert.NotNull(EventSystem.RaycastTop(new Vector2(360, 640)));

        nested.Enabled = false;
        host.RunFrames(1);
        Assert.DoesNotContain(graphics.TextsLastFrame, t => t.Text == "Go");
        Assert.Null(EventSystem.RaycastTop(new Vector2(360, 640)));
        // Press and release get a frame each, as a real click would; the counter must still stay
        // at zero.
        host.Input.Press(new Vector2(360, 640));
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_screen_is_drawn_into_a_texture_at_the_texture_height_and_copies_go_through_a_shader()
    {
        using var host = HeadlessHost.Create();
        var root = UiBuilder.Canvas();
        UiBuilder.Button("B", root.Transform, "Go", new Vector2(200, 100));
        host.RunFrames(1);
        var graphics = host.Backend.HeadlessGraphics;
        // Counted after a drawn frame, so textures created by that drawing belong to the baseline.
        int textures = graphics.LiveTextureCount;
        var a = new RenderTexture(540, 960, 0);
        var b = new RenderTexture(540, 960, 0);
        Assert.True(RenderTextures.CaptureScreen(a, Color.Black));
        // The screen is 1280 high and the texture 960: 960 / 1280 = 0.75.
        Assert.Equal(0.75f, graphics.LastRenderTextureScale);
        Assert.Equal(1, graphics.RenderTextureDraws[a.Handle.Id]);

        var plain = new Material("plain");
        // A material without a usable shader makes Blit return false and record no copy, which the
        // single copy expected below confirms.
        Assert.False(RenderTextures.Blit(a, b, plain, 0));
        var shader = Shader.Find("UI/Blur");
        Assert.NotNull(shader);
        var blur = new Material(shader);
        blur.SetVector("_Parameter", new Vector4(0.1f, 0.2f, -0.1f, -0.2f));
        Assert.True(RenderTextures.Blit(a, b, blur, 0));
        var copy = Assert.Single(graphics.TextureCopies);
        Assert.Equal((a.Handle.Id, b.Handle.Id, new Vector4(0.1f, 0.2f, -0.1f, -0.2f)), (copy.Source, copy.Target, copy.Parameter));

        Assert.Equal(textures + 2, graphics.LiveTextureCount);
        a.Release();
        b.Release();
        Assert.Equal(textures, graphics.LiveTextureCount);
    }
}
