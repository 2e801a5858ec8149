/*
 * Checks the geometry of RectTransform: how anchors, pivot, size and offsets turn into world
 * rectangles, and how screen points map back. The tests place children in one shared parent
 * rectangle whose world position is known, then compare with values worked out by hand. World y
 * points up, so a rectangle's X and Y are its lower-left corner.
 */
using System.Numerics;
using Valkora.Engine;
using Xunit;

namespace Valkora.Engine.Tests.Ui;

public class RectTransformTests
{
    // Parent: 400 x 300 centred on the 720 x 1280 screen, so its lower-left corner is at (160, 490).
    private static RectTransform Parent(Canvas canvas) => UiBuilder.Rect("Parent", canvas.Transform, new Vector2(400, 300));

    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 310, 615, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 170, 510, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -10, -20, 450, 720, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 170, 510, 380, 260)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 60, 0, 0, 160, 730, 400, 60)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 100, 50, 0, 0, 360, 590, 100, 50)]
    public void Anchors_pivot_and_size_place_the_rectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float sdx, float sdy, float apx, float apy, float x, float y, float w, float h)
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var parent = Parent(canvas);
        var go = GameObject.CreateUI("Child", parent);
        var rt = (RectTransform)go.Transform;
        rt.Set(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(px, py), new Vector2(sdx, sdy), new Vector2(apx, apy));
        var r = rt.WorldRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_when_the_parent_grows()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var parent = Parent(canvas);
        var child = UiBuilder.Stretch("Child", parent, left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // Insets from the right and top become negative, as OffsetMax is measured from the
        // upper-right anchor.
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        parent.SizeDelta = new Vector2(600, 500);
        var r = child.WorldRect;
        // Parent now spans x 60..660, y 390..890.
        Assert.Equal(70, r.X, 3);
        Assert.Equal(410, r.Y, 3);
        Assert.Equal(560, r.Width, 3);
        Assert.Equal(440, r.Height, 3);
    }

    [Fact]
    public void Edge_insets_and_corners_match_hand_computed_values()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var parent = Parent(canvas);
        var child = UiBuilder.Rect("Child", parent, new Vector2(10, 10));
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 50);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5, 80);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right. The top is 790 - 15 = 775 and
        // the bottom 50 lower; the left is 160 + 5 = 165 and the right 80 further.
        Assert.Equal(new Vector3(165, 725, 0), corners[0]);
        Assert.Equal(new Vector3(245, 775, 0), corners[2]);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 120);
        Assert.Equal(120, child.Rect.Width, 3);
    }

    [Fact]
    public void Screen_points_map_into_the_rectangle_and_clones_keep_their_anchors()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var parent = Parent(canvas);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(360, 640), null, out var local));
        // Local points are measured from the pivot, here the parent's centre, so the middle of the
        // screen maps to zero.
        Assert.Equal(Vector2.Zero, local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(parent, new Vector2(161, 491)));
        // x = 560 is exactly the right edge, which no longer counts as inside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(parent, new Vector2(560, 640)));

        var stretched = UiBuilder.Stretch("S", parent, 10, 10, 10, 10);
        var copy = EngineObject.Instantiate(stretched.GameObject, parent);
        var crt = Assert.IsType<RectTransform>(copy.Transform);
        // Under the same parent, the clone must have the same world rectangle, which holds only if
        // anchors and offsets were copied with it.
        Assert.Equal(stretched.WorldRect, crt.WorldRect);
        Assert.Equal(Vector2.One, crt.AnchorMax);
    }
}
