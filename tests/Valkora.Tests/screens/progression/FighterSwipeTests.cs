using Valkora.Screens.Progression;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The hangar's swipe over its pages (720 wide, three pages): how far the row goes and where it settles.</summary>
public class FighterSwipeTests
{
    private const float W = 720f;

    private static FighterSwipe OnPage(int page) => new() { screenWeight = W, maxIndex = 3, index = page };

    /// <summary>Presses at x = 0 of the row's parent, drags through the points, releases: the settled page (0 = none).</summary>
    private static (int Settled, float RowX) Drag(FighterSwipe swipe, bool notASwipe, params float[] points)
    {
        float row = swipe.RestX(swipe.index);
        swipe.Press(0f, row, notASwipe);
        foreach (float x in points)
        {
            SwipeStep step = swipe.Hold(x);
            if (step.Moved) row = step.RowX;
        }

        return (swipe.Release(), row);
    }

    // The row travels 1.5 times the pointer: 240 px of pointer is exactly half a page.
    [Theory]
    [InlineData(1, new[] { -100f }, 1, -510f)]
    [InlineData(1, new[] { -240f }, 1, -720f)]
    [InlineData(1, new[] { -241f }, 2, -721.5f)]
    [InlineData(1, new[] { -300f, -100f }, 1, -510f)]
    [InlineData(2, new[] { 300f }, 1, -630f)]
    [InlineData(2, new[] { -300f }, 3, -1530f)]
    [InlineData(2, new[] { -200f }, 2, -1380f)]
    [InlineData(1, new[] { -300f, -520f }, 2, -1140f)]
    public void A_release_settles_on_the_neighbour_only_past_half_a_page(int page, float[] drag, int settled, float rowX)
    {
        (int s, float x) = Drag(OnPage(page), false, drag);
        Assert.Equal(settled, s);
        Assert.Equal(rowX, x, 3);
    }

    // Page 1 rests at -360, page 3 at -1800: a frame whose row would pass these stays where the last one left it.
    [Theory]
    [InlineData(1, 100f, 1, -360f)]
    [InlineData(3, -100f, 3, -1800f)]
    [InlineData(1, -1000f, 1, -360f)]
    public void The_row_never_passes_the_first_or_the_last_page(int page, float drag, int settled, float rowX)
    {
        FighterSwipe swipe = OnPage(page);
        (int s, float x) = Drag(swipe, false, drag);
        Assert.Equal(rowX, x, 3);
        // Nothing moved, so nothing is settled; the page stays.
        Assert.Equal(0, s);
        Assert.Equal(settled, swipe.index);
    }

    [Fact]
    public void A_tap_without_movement_or_a_press_that_is_no_swipe_settles_nowhere()
    {
        Assert.Equal(0, Drag(OnPage(2), false, 0f, 0f).Settled);
        FighterSwipe marked = OnPage(2);
        Assert.Equal((0, marked.RestX(2)), Drag(marked, true, -400f));
        Assert.Equal(2, marked.index);
        // The mark ends with its release: the next press swipes.
        Assert.Equal(3, Drag(marked, false, -400f).Settled);
    }

    [Fact]
    public void Half_a_page_crossed_is_reported_once_each_way()
    {
        FighterSwipe swipe = OnPage(1);
        swipe.Press(0f, swipe.RestX(1), false);
        bool[] crossed = new[] { -100f, -200f, -300f, -350f, -200f, -100f }.Select(x => swipe.Hold(x).CrossedHalf).ToArray();
        Assert.Equal([false, false, true, false, true, false], crossed);
    }

    [Theory]
    [InlineData(0.5f, 720f)]
    [InlineData(0.5625f, 720f)]
    [InlineData(0.75f, 960f)]
    public void A_page_is_the_screen_wide_at_its_aspect(float aspect, float width)
    {
        Assert.Equal(width, FighterWareHouseVC.PageWidth(aspect), 3);
    }
}
