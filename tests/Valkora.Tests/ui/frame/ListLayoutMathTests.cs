/*
 * Checks the pure arithmetic behind the list view: content size, scroll offset, the items in view,
 * grid cells, the scroll position of an item and the place of the item panel. No host, canvas or
 * view is made, because the math object needs just a layout setting, an item count and a list of
 * measured sizes. The numbers mostly rest on two pitches: 52 for a vertical line (42 high plus a
 * gap of 10) and 110 for a grid cell (100 plus 10). InView comes before FullInView, which works on
 * the indices, rows and columns that InView returns.
 */
using System.Numerics;
using Quorvane.UI;

namespace Valkora.Tests.Ui.Frame;

public class ListLayoutMathTests
{
    /// <summary>
    /// The one spacing value is used on both axes. With auto set, the sizes come from the measured
    /// list given to ListLayoutMath instead of sx and sy, so such a case must supply one size per
    /// item.
    /// </summary>
    private static UIListView.LayoutSetting Setting(UIListView.LayoutMode mode, float sx = 160, float sy = 42, float spacing = 10, int column = 1, int row = 1,
        UIListView.GridAxis axis = UIListView.GridAxis.Vertical, bool auto = false, int padTop = 0)
        => new()
        {
            layoutMode = mode,
            itemSize = new Vector2(sx, sy),
            spacing = new Vector2(spacing, spacing),
            column = column,
            row = row,
            startAxis = axis,
            autoItemSize = auto,
            padding = new UIListView.ListPadding { top = padTop },
        };

    private static ListLayoutMath Vertical(int n, float overflowPad = 0) => new(Setting(UIListView.LayoutMode.Vertical), n, []);

    /// <summary>
    /// Fills across in rows of three, so item i sits in column i % 3 and row i / 3, and more items
    /// add rows downwards.
    /// </summary>
    private static ListLayoutMath HorizontalGrid(int n) =>
        new(Setting(UIListView.LayoutMode.Grid, 100, 100, column: 3, axis: UIListView.GridAxis.Horizontal), n, []);

    /// <summary>
    /// The length is the count times the pitch, less the one gap that has no item after it: 10 * 52
    /// - 10 = 510. An empty list gives 0 - 10 = -10, so the result is not clamped at zero. Measured
    /// widths add up as 100 + 300 + 100 plus two gaps = 520. Seven grid items in threes need three
    /// lines, 3 * 110 - 10 = 320.
    /// </summary>
    public static TheoryData<string, Vector2> ContentSizes => new()
    {
        { "vertical 10", new Vector2(160, 510) },
        { "vertical empty", new Vector2(160, -10) },
        { "horizontal auto 100/300/100", new Vector2(520, 42) },
        { "grid across, 7 in rows of 3", new Vector2(320, 320) },
        { "grid down, 7 in columns of 3", new Vector2(320, 320) },
    };

    /// <summary>
    /// Maps the readable case name in the theory data to the math object it stands for. A new row
    /// in ContentSizes needs an arm here, or the test ends in the ArgumentException.
    /// </summary>
    private static ListLayoutMath Case(string name) => name switch
    {
        "vertical 10" => Vertical(10),
        "vertical empty" => Vertical(0),
        "horizontal auto 100/300/100" => new(Setting(UIListView.LayoutMode.Horizontal, auto: true), 3, [new(100, 42), new(300, 42), new(100, 42)]),
        "grid across, 7 in rows of 3" => HorizontalGrid(7),
        "grid down, 7 in columns of 3" => new(Setting(UIListView.LayoutMode.Grid, 100, 100, row: 3, axis: UIListView.GridAxis.Vertical), 7, []),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ContentSizes))]
    public void Content_size_follows_mode_count_spacing_and_padding(string name, Vector2 expected)
    {
        // The viewport is 320 wide while the vertical cases expect 160, so the content takes its
        // width from the items and not from the viewport.
        Assert.Equal(expected, Case(name).ContentSize(new Vector2(320, 250)));
    }

    /// <summary>
    /// Normalised y is 1 at the top and 0 at the bottom, while the offset grows downwards: (1 - y)
    /// * (510 - 200), so 0.5 gives 155. A y of -1 is clamped to 0 and gives 310. Content and
    /// viewport are equally wide, so x stays 0 whatever is asked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 310f)]
    [InlineData(0f, 0.5f, 0f, 155f)]
    [InlineData(1f, 0f, 0f, 310f)]
    [InlineData(0f, -1f, 0f, 310f)]
    public void Normalised_position_becomes_a_clamped_pixel_offset_from_the_top_left(float nx, float ny, float ex, float ey)
    {
        Vector2 offset = ListLayoutMath.ScrollOffset(new Vector2(nx, ny), new Vector2(160, 510), new Vector2(160, 200));

        Assert.Equal(new Vector2(ex, ey), offset);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_never_scrolls()
    {
        // The content is 100 smaller than the viewport on both axes. That negative range has to
        // count as zero, or the list would shift by -100.
        Assert.Equal(Vector2.Zero, ListLayoutMath.ScrollOffset(new Vector2(1, 0), new Vector2(100, 100), new Vector2(200, 200)));
    }

    /// <summary>
    /// Item i spans 52i to 52i + 42. At offset 310 the viewport covers 310 to 510: item 5 ends at
    /// 302 and is out, item 6 starts at 312 and is in. An overflow of 50 widens the window at its
    /// far end to 250, which brings in item 4 at 208 but not item 5 at 260.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { 0, 1, 2, 3 })]
    [InlineData(310f, 0f, new[] { 6, 7, 8, 9 })]
    [InlineData(0f, 50f, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(104f, 0f, new[] { 2, 3, 4, 5 })]
    public void Vertical_in_view_indices_cover_the_viewport_and_its_overflow(float offsetY, float overflow, int[] expected)
    {
        var indices = new List<int>();
        Vertical(10).InView(new Vector2(0, offsetY), new Vector2(160, 200), overflow, indices, out Vector2 block, out _, out _);

        Assert.Equal(expected, indices);
        // The block measures the items in view with the gaps between them, for example 4 * 52 - 10
        // = 198 for four.
        Assert.Equal(new Vector2(160, 52 * expected.Length - 10), block);
    }

    // Items span 0..100, 110..410 and 420..520; the viewport is 100 wide. Both ends of the test are inclusive.
    [Theory]
    [InlineData(380f, new[] { 1, 2 }, 410f)]
    [InlineData(100f, new[] { 0, 1 }, 410f)] // item 0 ends exactly at the left edge: still in view
    [InlineData(101f, new[] { 1 }, 300f)]
    [InlineData(10f, new[] { 0, 1 }, 410f)]  // item 1 starts exactly at the right edge: in view
    [InlineData(9f, new[] { 0 }, 100f)]
    public void Horizontal_in_view_indices_use_the_measured_widths(float offsetX, int[] expected, float blockWidth)
    {
        // The middle item is wider than the 160 of the setting and the outer ones narrower, so a
        // result based on the fixed size would miss the expected widths.
        var math = new ListLayoutMath(Setting(UIListView.LayoutMode.Horizontal, auto: true), 3, [new(100, 42), new(300, 42), new(100, 42)]);
        var indices = new List<int>();

        math.InView(new Vector2(offsetX, 0), new Vector2(100, 42), 0, indices, out Vector2 block, out _, out _);

        Assert.Equal(expected, indices);
        Assert.Equal(new Vector2(blockWidth, 42), block);
    }

    [Fact]
    public void A_grid_block_is_one_line_more_than_fits_and_stops_at_the_last_item()
    {
        var indices = new List<int>();
        HorizontalGrid(7).InView(Vector2.Zero, new Vector2(320, 250), 0, indices, out Vector2 block, out int rows, out int cols);

        Assert.Equal([0, 1, 2, 3, 4, 5, 6], indices);
        Assert.Equal((4, 3), (rows, cols));
        // The block height follows the four reported rows, 4 * 110 - 10 = 430, although seven
        // items fill just three of them. The indices stop at the last item; the row count does
        // not.
        Assert.Equal(new Vector2(320, 430), block);
    }

    /// <summary>
    /// Which axis fills first decides what is divided. Index 5 in lines of three has remainder 2
    /// and quotient 1: filling across makes that column 2, row 1, and filling down makes it column
    /// 1, row 2. An index below zero or past the last item gives -1 for both.
    /// </summary>
    [Theory]
    [InlineData(UIListView.GridAxis.Horizontal, 5, 2, 1)]
    [InlineData(UIListView.GridAxis.Vertical, 5, 1, 2)]
    [InlineData(UIListView.GridAxis.Horizontal, 7, -1, -1)]
    [InlineData(UIListView.GridAxis.Vertical, -1, -1, -1)]
    public void Layout_index_is_column_then_row(UIListView.GridAxis axis, int index, int column, int row)
    {
        var math = new ListLayoutMath(Setting(UIListView.LayoutMode.Grid, 100, 100, column: 3, row: 3, axis: axis), 7, []);

        Assert.Equal([column, row], math.LayoutIndexOf(index));
    }

    /// <summary>
    /// Inverse of ScrollOffset. Item 5 starts at 5 * 52 = 260 and the range is 510 - 200 = 310, so
    /// y = 1 - 260 / 310 = 0.16129. A top padding of 20 counts in both the item's start and the
    /// content: 1 - 20 / 330 = 0.93939. Item 9 starts at 468, beyond the range, and is clamped to
    /// 0, as is index 99.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(0, 20, 0.93939f)]
    [InlineData(5, 0, 0.16129f)]
    [InlineData(9, 0, 0f)]
    [InlineData(99, 0, 0f)]
    public void Scroll_position_of_an_item_brings_its_line_to_the_top_with_fixed_sizes_counting_the_padding(int index, int padTop, float expectedY)
    {
        var math = new ListLayoutMath(Setting(UIListView.LayoutMode.Vertical, padTop: padTop), 10, []);
        Vector2 content = math.ContentSize(new Vector2(160, 200));

        Vector2 p = math.NormalizedPositionOf(index, content, new Vector2(160, 200));

        Assert.Equal(1f, p.X);
        Assert.Equal(expectedY, p.Y, 4);
    }

    /// <summary>
    /// Scrolling by 15 cuts the top off the first row, so items 0, 1 and 2 drop out of the result.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(15f, new[] { 3, 4, 5 })]
    public void A_grid_reports_only_whole_cells_as_fully_in_view(float offsetY, int[] expected)
    {
        var math = HorizontalGrid(30);
        var inView = new List<int>();
        math.InView(new Vector2(0, offsetY), new Vector2(320, 320), 0, inView, out _, out int rows, out int cols);
        Assert.Equal((4, 3), (rows, cols));

        // Takes the same offset and the row and column counts of the InView call above; the lists
        // and counts belong together.
        List<int> full = math.FullInView(inView, new Vector2(0, offsetY), Vector2.Zero, rows, cols);

        Assert.Equal(expected, full);
    }

    [Fact]
    public void A_vertical_start_grid_with_too_few_columns_trims_to_nothing_without_failing()
    {
        // One item fills a single column while the call below claims three, so trimming has more
        // columns to remove than there are items. The result must be empty and not an index error.
        var math = new ListLayoutMath(Setting(UIListView.LayoutMode.Grid, 100, 100, row: 2, axis: UIListView.GridAxis.Vertical), 1, []);

        Assert.Empty(math.FullInView([0], Vector2.Zero, Vector2.Zero, 2, 3));
    }

    [Theory]
    [InlineData(UIListView.LayoutMode.Vertical, UIListView.GridAxis.Vertical, 3, 0f, -156f)]
    [InlineData(UIListView.LayoutMode.Horizontal, UIListView.GridAxis.Vertical, 3, 510f, 0f)]
    [InlineData(UIListView.LayoutMode.Grid, UIListView.GridAxis.Horizontal, 7, 0f, -220f)]
    [InlineData(UIListView.LayoutMode.Grid, UIListView.GridAxis.Vertical, 7, 220f, 0f)]
    public void The_item_panel_moves_to_the_line_of_the_first_in_view_item(UIListView.LayoutMode mode, UIListView.GridAxis axis, int first, float x, float y)
    {
        var math = new ListLayoutMath(Setting(mode, mode == UIListView.LayoutMode.Grid ? 100 : 160, mode == UIListView.LayoutMode.Grid ? 100 : 42, column: 3, row: 3, axis: axis), 20, []);

        Assert.Equal(new Vector2(x, y), math.PanelPosition(first));
    }
}
