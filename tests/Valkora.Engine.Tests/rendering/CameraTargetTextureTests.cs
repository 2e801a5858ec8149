/*
 * Checks where a camera's picture goes and at what scale. Orthographic and SpriteAt set up a
 * camera over a sprite, one host frame runs, and the camera's drawable is then drawn straight into
 * a recording backend whose lists are examined. The cases are a target texture, no target, and a
 * target the backend will not enter. The camera always looks at the world origin, so the sprite
 * must land in the middle of whatever is drawn on.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Rendering;

using Camera = Engine.Camera;

/// <summary>A camera with a target texture draws into it, laid out by the texture's size, and leaves the surface alone.</summary>
public sealed class CameraTargetTextureTests
{
    private static Camera Orthographic(Vector3 at, RenderTexture? target)
    {
        var go = new GameObject("camera");
        // Ten units up and pitched by 90 degrees, the camera looks straight down at the given
        // point, which becomes the centre of the view.
        go.Transform.Position = at + new Vector3(0f, 10f, 0f);
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Alpha is 0, so the target test can tell that the clear keeps the camera's own alpha
        // instead of forcing it opaque.
        cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 0f);
        cam.TargetTexture = target;
        return cam;
    }

    private static void SpriteAt(Vector3 position)
    {
        // 64 pixels at 64 pixels a unit make the sprite one unit square, so its drawn height reads
        // directly as pixels per unit. The pixel contents do not matter, as only the calls are
        // recorded.
        var texture = Texture2D.FromPixels("unit", 64, 64, new Color32[64 * 64]);
        var go = new GameObject("s");
        go.Transform.Position = position;
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite("unit", texture, new RectF(0, 0, 64, 64), null, 64f);
    }

    // 10 units of height over the target's height: 20 px a unit on 200 x 100, 128 px a unit on the 720 x 1280 surface.
    [Theory]
    [InlineData(200, 100, 100f, 50f, 10f)]
    [InlineData(64, 256, 32f, 128f, 25.6f)]
    public void The_view_is_laid_out_on_the_texture(int width, int height, float centreX, float centreY, float pixelsPerUnit)
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTexture(width, height);
        var cam = Orthographic(Vector3.Zero, target);
        SpriteAt(new Vector3(0f, 0f, 0f));
        host.RunFrames(1);

        // Made after the frame, so it records only the explicit Draw below.
        var g = new RecordingGraphics();
        WorldRenderer.DrawableOf(cam)!.Draw(g);

        Assert.True(target.IsCreated);
        var entry = Assert.Single(g.RenderTextureEntries);
        // The clear travels with entering the texture, so no background rectangle is drawn; with a
        // rectangle it would show up in Rects.
        Assert.Equal(target.Handle.Id, entry.Target);
        Assert.Equal(0f, entry.Clear!.Value.a);
        Assert.Empty(g.Rects);
        var call = Assert.Single(g.Textures);
        Assert.Equal(target.Handle.Id, Assert.Single(g.TextureTargets));
        // Draw has to leave the texture again, or whatever is drawn next would land in it as well.
        Assert.Equal(0, g.DrawingInto);
        Assert.Equal(centreX, call.Pivot.X, 2);
        Assert.Equal(centreY, call.Pivot.Y, 2);
        // The scale follows the target's height alone: 100 / 10 = 10 and 256 / 10 = 25.6 pixels a
        // unit. The width only changes the aspect, 2 in the first row and 0.25 in the second.
        Assert.Equal(pixelsPerUnit, call.Dest.Height, 2);
        Assert.Equal((float)width / height, cam.Aspect, 4);
    }

    [Fact]
    public void Without_a_target_the_camera_clears_and_draws_on_the_surface()
    {
        using var host = HeadlessHost.Create();
        var cam = Orthographic(Vector3.Zero, null);
        SpriteAt(Vector3.Zero);
        host.RunFrames(1);

        var g = new RecordingGraphics();
        WorldRenderer.DrawableOf(cam)!.Draw(g);

        Assert.Empty(g.RenderTextureEntries);
        // On the surface the background is one filled rectangle. The pivot below is the middle of
        // 720 x 1280.
        Assert.Single(g.Rects);
        var pivot = Assert.Single(g.Textures).Pivot;
        Assert.Equal(360f, pivot.X, 2);
        Assert.Equal(640f, pivot.Y, 2);
    }

    [Fact]
    public void A_target_the_backend_refuses_draws_nothing()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTexture(32, 32);
        var cam = Orthographic(Vector3.Zero, target);
        SpriteAt(Vector3.Zero);
        host.RunFrames(1);

        var g = new RefusingGraphics();
        WorldRenderer.DrawableOf(cam)!.Draw(g);

        // Neither the sprite nor the background may fall back to the surface: a picture meant for
        // a texture would otherwise cover the screen.
        Assert.Empty(g.Inner.Textures);
        Assert.Empty(g.Inner.Rects);
    }

    /// <summary>A backend that cannot enter render textures.</summary>
    private sealed class RefusingGraphics : IGraphicsBackend
    {
        /// <summary>
        /// Texture creation and the calls the test looks at are passed on to this recorder, so a
        /// stray sprite or background would be seen. The other drawing calls do nothing.
        /// </summary>
        public RecordingGraphics Inner { get; } = new();
        public int SurfaceWidth => Inner.SurfaceWidth;
        public int SurfaceHeight => Inner.SurfaceHeight;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public TextureHandle LoadTexture(byte[] encodedImage, string nameForLog) => Inner.LoadTexture(encodedImage, nameForLog);
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels) => Inner.CreateTexture(width, height, pixels);
        public void UnloadTexture(TextureHandle texture) { }
        public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) => Inner.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);
        public void DrawRect(RectF rect, Color color) => Inner.DrawRect(rect, color);
        public void DrawRectLines(RectF rect, float thickness, Color color) { }
        public void DrawCircle(Vector2 centre, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices) { }
        public FontHandle LoadFont(byte[] ttf, string nameForLog) => default;
        public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color) { }
        public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => Vector2.Zero;
        public void BeginClip(RectF rect) { }
        public void EndClip() { }
        public bool SaveScreenshot(string path) => false;
    }
}
