/*
 * Checks the scroll offset helper and three small layout helpers against real UI objects in a
 * headless host. ScrollView builds a minimal scroll view on a new canvas; the theory then sets a
 * normalized position and compares the offset in pixels. The other test applies the fill, alpha
 * and parenting helpers one after another to objects on a single canvas. Both tests create the
 * host before they build UI and dispose it on leaving.
 */
using System.Numerics;
using Quorvane.Common;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public sealed class UiPlacementHelperTests
{
    /// <summary>
    /// The view object doubles as its own viewport, so only the content needs a child object. Both
    /// axes are enabled, which lets one case check x and y together.
    /// </summary>
    private static ScrollRect ScrollView(Vector2 contentSize, Vector2 viewportSize)
    {
        var canvas = UiBuilder.Canvas();
        var view = GameObject.CreateUI("view", canvas.Transform);
        var viewport = (RectTransform)view.Transform;
        viewport.SizeDelta = viewportSize;
        var content = (RectTransform)GameObject.CreateUI("content", viewport).Transform;
        content.SizeDelta = contentSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = true;
        return scroll;
    }

    /// <summary>
    /// Each expected offset is the overflow times the share scrolled. Vertically 1 means the top,
    /// so the share is 1 - ny: (1000 - 300) * 0.75 = 525. Content narrower than the viewport, 300
    /// in 400, must give 0 and not a negative offset.
    /// </summary>
    [Theory]
    [InlineData(1000f, 400f, 400f, 400f, 0.5f, 1f, 300f, 0f)]
    [InlineData(1000f, 400f, 400f, 400f, 1f, 1f, 600f, 0f)]
    [InlineData(300f, 400f, 400f, 400f, 0.5f, 1f, 0f, 0f)]
    [InlineData(400f, 400f, 1000f, 300f, 0f, 1f, 0f, 0f)]     // at the top
    [InlineData(400f, 400f, 1000f, 300f, 0f, 0.25f, 0f, 525f)] // three quarters down
    [InlineData(400f, 400f, 1000f, 300f, 0f, 0f, 0f, 700f)]   // at the bottom
    [InlineData(400f, 400f, 200f, 300f, 0f, 0.5f, 0f, 0f)]    // fits: never scrolled
    public void Scroll_position_is_measured_from_the_left_and_top_of_the_viewport(
        float contentWidth, float viewportWidth, float contentHeight, float viewportHeight, float nx, float ny, float expectedX, float expectedY)
    {
        using var host = HeadlessHost.Create();
        var scroll = ScrollView(new Vector2(contentWidth, contentHeight), new Vector2(viewportWidth, viewportHeight));
        host.RunFrames(1);
        scroll.NormalizedPosition = new Vector2(nx, ny);
        Assert.Equal(new Vector2(expectedX, expectedY), scroll.CalcScrollPostion());
    }

    [Fact]
    public void Fill_parent_alpha_and_canvas_parenting()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var rt = (RectTransform)GameObject.CreateUI("panel", canvas.Transform).Transform;
        // Starts away from zero so that the zero offsets below prove ToFull cleared the position.
        rt.AnchoredPosition = new Vector2(40, 40);
        rt.ToFull();
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rt.AnchorMin, rt.AnchorMax, rt.OffsetMin, rt.OffsetMax));

        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetAlpha(0f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);

        var child = (RectTransform)GameObject.CreateUI("badge").Transform;
        // Scale and position both start off their defaults, so the reset by SetCanvasParent is
        // visible.
        child.LocalScale = new Vector3(3);
        child.AnchoredPosition = new Vector2(5, 5);
        Util.SetCanvasParent(child, rt);
        Assert.Same(rt, child.Parent);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
    }
}
