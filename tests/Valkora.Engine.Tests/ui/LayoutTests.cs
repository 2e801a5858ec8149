/*
 * Checks the vertical, horizontal and grid layout groups and the content size fitter against
 * positions worked out by hand. Setup builds a group of known size, Child adds children with
 * optional preferred sizes, and a frame or a forced rebuild runs the layout. Local then turns
 * world rectangles into top-down coordinates inside the group, which is what the expected numbers
 * use. Layout results may be read only after that frame or rebuild.
 */
using System.Numerics;
using Valkora.Engine;
using Xunit;

namespace Valkora.Engine.Tests.Ui;

public class LayoutTests
{
    // A 300 x 400 group anchored at the top-left of the canvas; children are read back in the group's local space
    // from its top-left corner, y down: (x, y, w, h).
    private static (RectTransform Group, HeadlessHost Host) Setup()
    {
        var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var group = UiBuilder.Rect("Group", canvas.Transform, new Vector2(300, 400), Vector2.Zero, new Vector2(0, 1), new Vector2(0, 1));
        return (group, host);
    }

    /// <summary>
    /// A negative argument means "not set". A LayoutElement is added only if at least one of the
    /// three is zero or more, and then the omitted ones are written as -1. Without the element the
    /// child has just its own size.
    /// </summary>
    private static RectTransform Child(RectTransform group, float w, float h, float prefW = -1, float prefH = -1, float flexH = -1)
    {
        var rt = UiBuilder.Rect("C" + group.ChildCount, group, new Vector2(w, h));
        if (prefW >= 0 || prefH >= 0 || flexH >= 0)
        {
            var le = rt.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = prefW;
            le.PreferredHeight = prefH;
            le.FlexibleHeight = flexH;
        }
        return rt;
    }

    private static (float X, float Y, float W, float H) Local(RectTransform group, RectTransform child)
    {
        var g = group.WorldRect;
        var c = child.WorldRect;
        // World y points up, so the distance from the top is the group's YMax minus the child's
        // YMax. Taking the Y values instead would measure from the bottom.
        return (c.X - g.X, g.YMax - c.YMax, c.Width, c.Height);
    }

    [Theory]
    // padding 10 all round, spacing 5; controlW, controlH, expandW, expandH, alignment
    // children: 50x20, 60x30 (sizes used when not controlled), preferred 40x25 and 40x35 when controlled
    [InlineData(false, false, false, false, TextAnchor.UpperLeft, 10, 10, 50, 20, 10, 35, 60, 30)]
    [InlineData(false, false, false, false, TextAnchor.UpperCenter, 125, 10, 50, 20, 120, 35, 60, 30)]
    [InlineData(false, false, false, false, TextAnchor.LowerRight, 240, 335, 50, 20, 230, 360, 60, 30)]
    [InlineData(true, true, false, false, TextAnchor.UpperLeft, 10, 10, 40, 25, 10, 40, 40, 35)]
    [InlineData(true, true, true, false, TextAnchor.UpperLeft, 10, 10, 280, 25, 10, 40, 280, 35)]
    // Expanded heights: 380 - 5 - 60 = 315 of surplus split evenly.
    [InlineData(true, true, true, true, TextAnchor.UpperLeft, 10, 10, 280, 182.5f, 10, 197.5f, 280, 192.5f)]
    public void Vertical_layout_places_children(bool controlW, bool controlH, bool expandW, bool expandH, TextAnchor align,
        float x0, float y0, float w0, float h0, float x1, float y1, float w1, float h1)
    {
        var (group, host) = Setup();
        using var _ = host;
        var v = group.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.Spacing = 5;
        v.ChildControlWidth = controlW;
        v.ChildControlHeight = controlH;
        v.ChildForceExpandWidth = expandW;
        v.ChildForceExpandHeight = expandH;
        v.ChildAlignment = align;
        var a = Child(group, 50, 20, 40, 25);
        var b = Child(group, 60, 30, 40, 35);
        host.RunFrames(1);
        Assert.Equal((x0, y0, w0, h0), Local(group, a));
        Assert.Equal((x1, y1, w1, h1), Local(group, b));
        // Uncontrolled children count with their own sizes, controlled ones with their preferred sizes.
        Assert.Equal(controlH ? 10 + 25 + 5 + 35 + 10 : 10 + 20 + 5 + 30 + 10, v.PreferredHeight);
    }

    [Fact]
    public void Horizontal_layout_shares_surplus_by_flexible_size_and_skips_ignored_children()
    {
        var (group, host) = Setup();
        using var _ = host;
        var h = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 20, 0, 0);
        h.Spacing = 10;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        // Created with size 0 x 0, so the 50 x 40 checked below can come only from the preferred
        // sizes.
        var a = Child(group, 0, 0, prefW: 50, prefH: 40);
        var b = Child(group, 0, 0, prefW: 70, prefH: 40);
        // Only b has a flexible width, so with force expand off it receives the whole surplus and
        // a stays at 50.
        b.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var ignored = Child(group, 33, 33);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        host.RunFrames(1);
        Assert.Equal((10f, 0f, 50f, 40f), Local(group, a));
        // b takes what is left: 300 - 10 - 20 - 50 - 10 = 210.
        Assert.Equal((70f, 0f, 210f, 40f), Local(group, b));
        // An ignored child keeps its size and takes neither width nor spacing; otherwise b would
        // come out narrower than 210.
        Assert.Equal(new Vector2(33, 33), ignored.SizeDelta);

        // A newly activated child joins the next layout without anyone marking it.
        var c = Child(group, 0, 0, prefW: 30, prefH: 10);
        host.RunFrames(1);
        // 300 - 10 - 20 - 50 - 30 - 2 x 10 = 170 left for b.
        Assert.Equal(170f, Local(group, b).W);
        // c follows b: 10 + 50 + 10 + 170 + 10 = 250.
        Assert.Equal((250f, 0f, 30f, 10f), Local(group, c));
    }

    [Theory]
    // start corner, start axis, constraint, count -> positions of children 0, 1 and 4 (cell 80x50, spacing 10x5, padding 5)
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 3, 5, 5, 95, 5, 95, 60)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 2, 5, 5, 5, 60, 185, 5)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 3, 185, 5, 95, 5, 95, 60)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, 5, 5, 95, 5, 95, 60)]
    public void Grid_layout_fills_cells_from_the_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        GridLayoutGroup.Constraint constraint, int count, float x0, float y0, float x1, float y1, float x4, float y4)
    {
        var (group, host) = Setup();
        using var _ = host;
        var g = group.GameObject.AddComponent<GridLayoutGroup>();
        g.Padding = new RectOffset(5, 5, 5, 5);
        g.CellSize = new Vector2(80, 50);
        g.Spacing = new Vector2(10, 5);
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.ConstraintMode = constraint;
        if (count > 0) g.ConstraintCount = count;
        var kids = new RectTransform[5];
        for (int i = 0; i < 5; i++) kids[i] = Child(group, 10, 10);
        host.RunFrames(1);
        Assert.Equal((x0, y0, 80f, 50f), Local(group, kids[0]));
        Assert.Equal((x1, y1, 80f, 50f), Local(group, kids[1]));
        Assert.Equal((x4, y4, 80f, 50f), Local(group, kids[4]));
    }

    [Fact]
    public void Content_size_fitter_takes_the_preferred_height_of_its_vertical_layout()
    {
        var (group, host) = Setup();
        using var _ = host;
        var v = group.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(0, 0, 4, 6);
        v.Spacing = 2;
        v.ChildControlHeight = true;
        v.ChildForceExpandHeight = false;
        var fitter = group.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(group, 10, 10, prefH: 30);
        // Rebuilds at once, without running a frame, so the fitted height can be read on the next
        // line.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // Top padding, three rows, two gaps and bottom padding make 104, down from the group's
        // initial 400.
        Assert.Equal(4 + 30 * 3 + 2 * 2 + 6, group.Rect.Height, 3);
    }
}
