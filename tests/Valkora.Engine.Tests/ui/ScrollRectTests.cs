/*
 * Checks a vertical scroll list driven by dragging, the mouse wheel and direct position changes.
 * List builds the list and lets it settle; Drag plays a pointer movement frame by frame; the tests
 * then read the content's anchored position. That position is 0 at the top and grows as the
 * content moves up, to 1000 - 400 = 600 at the bottom. Dragging the pointer up, towards larger y,
 * therefore increases it.
 */
using System.Numerics;
using Valkora.Engine;
using Xunit;

namespace Valkora.Engine.Tests.Ui;

public class ScrollRectTests
{
    // A 300 x 400 scroll list centred on the screen (y 440..840) holding ten 100-high rows: content 1000 high.
    private static ScrollRect List(HeadlessHost host, ScrollRect.MovementType movement, int clickTarget = -1, Action? onClick = null)
    {
        var canvas = UiBuilder.Canvas();
        var scroll = UiBuilder.ScrollList("List", canvas.Transform, new Vector2(300, 400));
        scroll.Movement = movement;
        for (int i = 0; i < 10; i++)
        {
            if (i == clickTarget) UiBuilder.Button("Row" + i, scroll.Content!, "", new Vector2(300, 100), onClick: onClick);
            else UiBuilder.Image("Row" + i, scroll.Content!, new Vector2(300, 100));
        }
        // The layout has to size the content before a test reads its height or scrolls; until then
        // the scroll range is not settled.
        host.RunFrames(2);
        return scroll;
    }

    /// <summary>
    /// Moves in equal steps with a frame after each, so the scroll view sees a gradual drag and not
    /// a jump. With release set to false the pointer stays down, and the caller must release it.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        host.Input.Press(from);
        host.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            host.RunFrames(1);
        }
        if (!release) return;
        host.Input.Release();
        host.RunFrames(1);
    }

    [Fact]
    public void Content_is_sized_by_its_layout_and_starts_at_the_top()
    {
        using var host = HeadlessHost.Create();
        var scroll = List(host, ScrollRect.MovementType.Clamped);
        Assert.Equal(1000, scroll.Content!.Rect.Height, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0f;
        // The normalized position runs the other way from the anchored one: 1 is the top, 0 the
        // bottom, which lies at 600.
        Assert.Equal(600, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_cancels_the_press_of_a_row_button()
    {
        using var host = HeadlessHost.Create();
        int clicks = 0;
        var scroll = List(host, ScrollRect.MovementType.Clamped, clickTarget: 1, onClick: () => clicks++);
        // Inertia would carry the content on after the release and spoil the exact distance below.
        scroll.Inertia = false;
        // Row 1 lies at y 640..740.
        Drag(host, new Vector2(360, 700), new Vector2(360, 850));
        // The drag begins once past the threshold (first 30 px step); the content follows from there.
        Assert.Equal(120, scroll.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clamped_content_never_passes_its_edges()
    {
        using var host = HeadlessHost.Create();
        var scroll = List(host, ScrollRect.MovementType.Clamped);
        // Both drags go down while the content is already at the top, so there is nowhere to move.
        Drag(host, new Vector2(360, 800), new Vector2(360, 480));
        Drag(host, new Vector2(360, 500), new Vector2(360, 460));
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 3);
        // Further frames show that no leftover speed pushes the content past the edge after the
        // release.
        host.RunFrames(30);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_stretches_past_the_edge_then_returns()
    {
        using var host = HeadlessHost.Create();
        var scroll = List(host, ScrollRect.MovementType.Elastic);
        Drag(host, new Vector2(360, 800), new Vector2(360, 500), release: false);
        float stretched = scroll.Content!.AnchoredPosition.Y;
        // Pulled down 300 px past the top: the rubber band gives less than the pointer moved.
        Assert.InRange(stretched, -299f, -1f);
        host.Input.Release();
        host.RunFrames(120);
        // Precision 0 compares whole numbers, so a small remainder of the spring back is accepted.
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Mouse_wheel_scrolls_by_the_sensitivity_and_inertia_carries_a_fling()
    {
        using var host = HeadlessHost.Create();
        var scroll = List(host, ScrollRect.MovementType.Clamped);
        scroll.ScrollSensitivity = 40;
        // The pointer must be over the list for the wheel to reach it.
        host.Input.MovePointer(new Vector2(360, 640));
        host.Input.Scroll(-2);
        host.RunFrames(1);
        // Scrolling by -2 at a sensitivity of 40 moves the content up by 80.
        Assert.Equal(80, scroll.Content!.AnchoredPosition.Y, 3);
        host.Input.Scroll(5);
        host.RunFrames(1);
        // 5 x 40 = 200 back would pass the top from 80, so the position is clamped to 0.
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 3);

        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        Drag(host, new Vector2(360, 500), new Vector2(360, 700), steps: 4);
        float atRelease = scroll.Content.AnchoredPosition.Y;
        host.RunFrames(10);
        // The list is far from its lower limit of 600 at release, so the fling has room to go on.
        Assert.True(scroll.Content.AnchoredPosition.Y > atRelease + 10, "inertia keeps it moving");
        Assert.NotEmpty(values);
        scroll.StopMovement();
        float stopped = scroll.Content.AnchoredPosition.Y;
        host.RunFrames(5);
        // StopMovement drops the remaining speed: five more frames leave the content in place.
        Assert.Equal(stopped, scroll.Content.AnchoredPosition.Y, 3);
    }
}
