/*
 * Works out where a list's items lie and which of them a scroll position shows, from numbers
 * alone. The constructor copies the layout settings, and each method recomputes its answer from
 * them without storing anything. ScrollOffset turns a normalised position into the pixel offset
 * that InView takes, and the first index InView finds is what PanelPosition expects. For a grid,
 * FullInView then needs InView's indices and its row and column counts together with that panel
 * position. NormalizedPositionOf goes the other way, from an item to a scroll position.
 */
using System.Numerics;

namespace Quorvane.UI;

/// <summary>
/// The list view's geometry as plain arithmetic: content size, scroll offsets, in-view indices and layout indices.
/// Offsets are pixels from the content's top-left corner, x right and y down; normalised positions are (0, 1) at
/// the top-left end and (1, 0) at the bottom-right end.
/// </summary>
internal readonly struct ListLayoutMath
{
    public readonly UIListView.LayoutMode Mode;
    public readonly UIListView.GridAxis StartAxis;
    /// <summary>
    /// Items per row in a grid that does not start on the vertical axis. It must not be zero there,
    /// since the integer divisions by it would throw; the same holds for Row in a vertical-axis
    /// grid.
    /// </summary>
    public readonly int Column;
    public readonly int Row;
    public readonly int PadLeft;
    public readonly int PadRight;
    public readonly int PadTop;
    public readonly int PadBottom;
    public readonly Vector2 Spacing;
    public readonly Vector2 ItemSize;
    public readonly bool AutoItemSize;
    /// <summary>
    /// Read only when AutoItemSize is set, and not for grids. ContentSize sums the whole list while
    /// the other methods look sizes up by item index, so it needs one entry per item. The reference
    /// is kept, so later changes to the caller's list show here.
    /// </summary>
    public readonly IReadOnlyList<Vector2> Measured;
    public readonly int Count;

    public ListLayoutMath(UIListView.LayoutSetting s, int count, IReadOnlyList<Vector2> measured)
    {
        Mode = s.layoutMode;
        StartAxis = s.startAxis;
        Column = s.column;
        Row = s.row;
        PadLeft = s.padding.left;
        PadRight = s.padding.right;
        PadTop = s.padding.top;
        PadBottom = s.padding.bottom;
        Spacing = s.spacing;
        ItemSize = s.itemSize;
        AutoItemSize = s.autoItemSize;
        Measured = measured;
        Count = count;
    }

    public Vector2 ContentSize(Vector2 viewport)
    {
        int n = Count;
        Vector2 sp = Spacing, sz = ItemSize;
        switch (Mode)
        {
            case UIListView.LayoutMode.Horizontal:
            {
                float sum = 0;
                if (AutoItemSize) { for (int i = 0; i < Measured.Count; i++) sum += Measured[i].X; }
                else sum = sz.X * n;
                // Gaps lie only between items: three items 100 wide with spacing 10 and padding 5
                // on each side give 20 + 10 + 300 = 330.
                return new Vector2(sp.X * (n - 1) + PadLeft + PadRight + sum, sz.Y);
            }

            case UIListView.LayoutMode.Grid when StartAxis == UIListView.GridAxis.Vertical:
            {
                // Each row is counted with a gap after it, so one gap is taken off again; the
                // height never drops below the viewport's.
                float height = MathF.Max((sz.Y + sp.Y) * Row - sp.Y + PadTop + PadBottom, viewport.Y);
                // The cast keeps the fraction for Ceiling to round up: 10 items in 3 rows need 4
                // columns, where integer division would give 3.
                float columns = MathF.Ceiling(n / (float)Row);
                return new Vector2((sz.X + sp.X) * columns - sp.X + PadLeft + PadRight, height);
            }

            case UIListView.LayoutMode.Grid:
            {
                float width = MathF.Max((sz.X + sp.X) * Column - sp.X + PadLeft + PadRight, viewport.X);
                float rows = MathF.Ceiling(n / (float)Column);
                return new Vector2(width, (sz.Y + sp.Y) * rows - sp.Y + PadTop + PadBottom);
            }

            default:
            {
                float sum = 0;
                if (AutoItemSize) { for (int i = 0; i < Measured.Count; i++) sum += Measured[i].Y; }
                else sum = sz.Y * n;
                return new Vector2(sz.X, sp.Y * (n - 1) + PadTop + PadBottom + sum);
            }
        }
    }

    /// <summary>Pixel offset of a normalised position; 0 on an axis where the content fits the viewport.</summary>
    public static Vector2 ScrollOffset(Vector2 normalized, Vector2 content, Vector2 viewport)
    {
        Vector2 d = content - viewport;
        float x = MathF.Max(0, MathF.Min(d.X, d.X * normalized.X));
        // Normalised y is 1 at the top, so it is flipped: content 1000 in a viewport of 400 at
        // 0.25 gives 0.75 × 600 = 450. Min stops a position past the end, and Max turns a negative
        // range into 0.
        float y = MathF.Max(0, MathF.Min(d.Y, (1 - normalized.Y) * d.Y));
        return new Vector2(x, y);
    }

    /// <summary>[column, row] of an item; [-1, -1] outside the list.</summary>
    public int[] LayoutIndexOf(int index)
    {
        if (index < 0 || index >= Count) return [-1, -1];
        // With 3 rows filled column by column item 7 is [2, 1]; with 3 columns filled row by row
        // it is [1, 2].
        return Mode switch
        {
            UIListView.LayoutMode.Horizontal => [index, 0],
            UIListView.LayoutMode.Grid when StartAxis == UIListView.GridAxis.Vertical => [index / Row, index % Row],
            UIListView.LayoutMode.Grid => [index % Column, index / Column],
            _ => [0, index],
        };
    }

    /// <summary>The normalised position that brings an item to the viewport's start.</summary>
    public Vector2 NormalizedPositionOf(int index, Vector2 content, Vector2 viewport)
    {
        // An index outside the list goes to the nearest end, which also keeps the loops over
        // Measured in range.
        index = Count == 0 ? 0 : Math.Clamp(index, 0, Count - 1);
        Vector2 d = content - viewport;
        Vector2 sp = Spacing, sz = ItemSize;
        switch (Mode)
        {
            case UIListView.LayoutMode.Horizontal:
            {
                float offset = 0;
                if (AutoItemSize) { for (int i = 0; i < index; i++) offset += Measured[i].X + sp.X; }
                else offset = (sz.X + sp.X) * index + PadLeft;
                return new Vector2(Clamp01(Ratio(offset, d.X)), 1);
            }

            case UIListView.LayoutMode.Grid:
            {
                int[] cr = LayoutIndexOf(index);
                // After the clamp above, only an empty list still yields -1; it is treated as the
                // first cell.
                if (cr[0] < 0) cr = [0, 0];
                return new Vector2(Clamp01(Ratio((sz.X + sp.X) * cr[0], d.X)), Clamp01(1 - Ratio((sz.Y + sp.Y) * cr[1], d.Y)));
            }

            default:
            {
                float offset = 0;
                if (AutoItemSize) { for (int i = 0; i < index; i++) offset += Measured[i].Y + sp.Y; }
                else offset = (sz.Y + sp.Y) * index + PadTop;
                // Item 3 at size 100, spacing 10 and top padding 5 starts at 335; with a scroll
                // range of 670 that is 1 - 0.5 = 0.5.
                return new Vector2(1, Clamp01(1 - Ratio(offset, d.Y)));
            }
        }
    }

    // Content no longer than the viewport cannot scroll: the start is the only position.
    private static float Ratio(float offset, float range) => range <= 0 ? 0 : offset / range;

    private static float Clamp01(float v) => MathF.Max(0, MathF.Min(1, v));

    /// <summary>The in-view indices at a scroll offset, the size of their block, and a grid's in-view rows and columns.</summary>
    public void InView(Vector2 offset, Vector2 viewport, float overflowY, List<int> indices, out Vector2 blockSize, out int inViewRow, out int inViewCol)
    {
        indices.Clear();
        Vector2 sp = Spacing, sz = ItemSize, s = offset, v = viewport;
        inViewRow = 0;
        inViewCol = 0;
        switch (Mode)
        {
            case UIListView.LayoutMode.Vertical:
            {
                float pos = PadTop, sum = 0;
                for (int i = 0; i < Count; i++)
                {
                    float h = AutoItemSize ? Measured[i].Y : sz.Y;
                    // Skips items whose bottom edge is at or above the offset. With size 100,
                    // spacing 10, no padding or overflow, viewport 250 and offset 105, item 0 ends
                    // at 100 and is skipped, items 1 to 3 are taken, and item 4 at 440 lies past
                    // 355 and ends the loop.
                    if (s.Y < pos + h)
                    {
                        if (pos > v.Y + s.Y + overflowY) break;
                        indices.Add(i);
                        sum += h;
                    }

                    pos += h + sp.Y;
                }

                int k = indices.Count;
                blockSize = new Vector2(sz.X, sp.Y * (k - 1) + PadTop + PadBottom + sum);
                return;
            }

            case UIListView.LayoutMode.Horizontal:
            {
                float pos = PadLeft, sum = 0;
                for (int i = 0; i < Count; i++)
                {
                    float w = AutoItemSize ? Measured[i].X : sz.X;
                    // An item whose right edge lies exactly on the offset still counts as in view
                    // here; overflowY plays no part on this axis.
                    if (s.X <= pos + w)
                    {
                        if (pos > v.X + s.X) break;
                        indices.Add(i);
                        sum += w;
                    }

                    pos += w + sp.X;
                }

                int k = indices.Count;
                blockSize = new Vector2(sp.X * (k - 1) + PadLeft + PadRight + sum, sz.Y);
                return;
            }

            default:
            {
                int firstLine, fixedCount;
                if (StartAxis == UIListView.GridAxis.Vertical)
                {
                    inViewRow = Row;
                    int m = (int)MathF.Ceiling((v.X + sp.X) / (sz.X + sp.X));
                    inViewCol = m + 1;
                    firstLine = (int)MathF.Floor(s.X / (sz.X + sp.X));
                    fixedCount = inViewRow;
                }
                else
                {
                    inViewCol = Column;
                    // The last row needs no gap after it, hence the added spacing: a viewport of
                    // 300 with size 100 and spacing 10 gives 310 / 110, rounded up to 3. One more
                    // row covers the case where the first is partly scrolled out.
                    int m = (int)MathF.Ceiling((v.Y + sp.Y) / (sz.Y + sp.Y));
                    inViewRow = m + 1;
                    firstLine = (int)MathF.Floor(s.Y / (sz.Y + sp.Y));
                    fixedCount = inViewCol;
                }

                // Measures the full block of rows and columns, even when the list ends inside it.
                blockSize = new Vector2(
                    (sz.X + sp.X) * inViewCol + PadLeft + PadRight - sp.X,
                    (sz.Y + sp.Y) * inViewRow + PadTop + PadBottom - sp.Y);
                // Whole lines are skipped, so the block starts at the beginning of a line: row 2
                // with 3 columns starts at item 6. A negative offset starts at item 0.
                int first = Math.Max(0, firstLine * fixedCount);
                int block = inViewRow * inViewCol;
                for (int i = first; i < Count && i < first + block; i++) indices.Add(i);
                return;
            }
        }
    }

    /// <summary>Where the item panel goes so that the first in-view item lands in its place.</summary>
    public Vector2 PanelPosition(int first)
    {
        Vector2 sp = Spacing, sz = ItemSize;
        switch (Mode)
        {
            case UIListView.LayoutMode.Horizontal:
            {
                float a = 0;
                if (AutoItemSize) { for (int i = 0; i < first; i++) a += Measured[i].X + sp.X; }
                else a = (sz.X + sp.X) * first;
                return new Vector2(a, 0);
            }

            case UIListView.LayoutMode.Grid when StartAxis == UIListView.GridAxis.Vertical:
                return new Vector2((sz.X + sp.X) * (first / Row), 0);

            case UIListView.LayoutMode.Grid:
                // Panel y is negative downwards, unlike scroll offsets. Integer division finds the
                // row: first 6 with 3 columns is row 2, so -220 at size 100 and spacing 10.
                return new Vector2(0, -(sz.Y + sp.Y) * (first / Column));

            default:
            {
                float a = 0;
                if (AutoItemSize) { for (int i = 0; i < first; i++) a += Measured[i].Y + sp.Y; }
                else a = (sz.Y + sp.Y) * first;
                return new Vector2(0, -a);
            }
        }
    }

    /// <summary>A grid's fully visible indices, trimmed from a copy of the in-view indices.</summary>
    public List<int> FullInView(IReadOnlyList<int> inView, Vector2 offset, Vector2 panelPos, int inViewRow, int inViewCol)
    {
        var list = new List<int>(inView);
        if (StartAxis == UIListView.GridAxis.Vertical)
        {
            // Counts whole item widths scrolled past the panel's left edge; each one moves a
            // column of trimming from the end of the list to its start.
            int g = (int)MathF.Floor((offset.X - panelPos.X) / ItemSize.X);
            // Fewer lines than the trim asks for leave nothing fully in view.
            RemoveLast(list, inViewRow * (2 - g));
            RemoveFirst(list, inViewRow * g);
        }
        else
        {
            int keep = inViewCol * (inViewRow - 2);
            if (list.Count > keep) list.RemoveRange(keep, list.Count - keep);
            // The panel's y is negative, so the sum is the distance scrolled past its top: offset
            // 250 and panel -220 leave 30, above 10.1 for spacing 10, and the first row goes.
            if (panelPos.Y + offset.Y > Spacing.Y + 0.1f) RemoveFirst(list, inViewCol);
        }

        return list;
    }

    private static void RemoveLast(List<int> list, int n)
    {
        // RemoveRange throws on a negative or too large count, so a negative n removes nothing and
        // a large one empties the list.
        n = Math.Clamp(n, 0, list.Count);
        list.RemoveRange(list.Count - n, n);
    }

    private static void RemoveFirst(List<int> list, int n)
    {
        n = Math.Clamp(n, 0, list.Count);
        list.RemoveRange(0, n);
    }
}
