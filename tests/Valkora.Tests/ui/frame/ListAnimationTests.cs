/*
 * Checks how a list view staggers the enter and exit animations of its item views. Items are added
 * first, and their views appear once the headless host has run a frame. Enter requests collect in
 * a queue, a later frame moves them to a waiting list with a wait per view, and routines take
 * views from that list as their waits run out. The tests therefore alternate between queueing,
 * running frames or seconds, and reading the queue, the waiting list and the intervals. The last
 * test pins down the easing curve the waits are cut from.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Frame;

public class ListAnimationTests
{
    /// <summary>
    /// Init comes before the items are added. No views exist on return, so a test has to run a
    /// frame before ItemToView gives it something to use.
    /// </summary>
    private static UIListView MakeList(int items)
    {
        Canvas canvas = UiBuilder.Canvas();
        RectTransform rt = UiBuilder.Rect("List", canvas.Transform, new Vector2(160, 300));
        var list = rt.GameObject.AddComponent<UIListView>();
        list.ItemTemplate = UIListView.CreateDefaultItemTemplate(rt.GameObject);
        list.Init();
        for (int i = 0; i < items; i++) list.AddItem("C" + i);
        return list;
    }

    [Fact]
    public void Five_views_made_in_one_rebuild_start_along_an_in_sine_curve_over_eighty_milliseconds()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList(5);

        host.RunFrames(1);

        // A wait is the step between neighbouring points of the curve, not the point itself. With
        // five views the curve is read at fifths: 0.08 * (1 - cos 18°) = 0.0039, then 0.0153 at
        // two fifths, which leaves 0.0114 as the second wait. The steps add up to the full 0.08 s.
        float[] waits = list.EnterAnimInfo.intervals.ToArray();
        Assert.Equal(5, waits.Length);
        float[] expected = [0.0039f, 0.0114f, 0.0177f, 0.0223f, 0.0247f];
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], waits[i], 3);
        Assert.Equal(0.08f, waits.Sum(), 4);
        GameObject caption = list.ItemToView(0)!.GetAnimObject()!;
        // A view begins at 0.85 of its size and grows from there.
        Assert.Equal(0.85f, caption.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Queued_views_grow_back_to_full_size_and_opacity()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList(3);

        host.RunSeconds(1f);

        GameObject caption = list.ItemToView(2)!.GetAnimObject()!;
        Assert.Equal(1f, caption.Transform.LocalScale.X, 3);
        Assert.Equal(1f, caption.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Empty(list.EnterAnimInfo.waittingQueue);
    }

    [Fact]
    public void Exit_animations_in_reverse_order_cancel_pending_enters()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList(3);
        host.RunFrames(1);

        // The argument -1 asks for reverse order. No frame runs between this call and the checks,
        // so the enters must be dropped and the exits queued within the call itself.
        list.PlayItemsExitAnim(-1);

        Assert.Empty(list.EnterAnimInfo.waittingQueue);
        Assert.Equal(
            [list.ItemToView(2), list.ItemToView(1), list.ItemToView(0)],
            list.ExitAnimInfo.queue.Select(q => (UIListView.UIListItemViewBase?)q.view).ToArray());
    }

    [Fact]
    public void A_view_queued_twice_in_one_frame_plays_once()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList(2);
        // Switched off before the first rebuild, so that the enter queue holds nothing but what
        // this test puts in.
        list.PlayItemEnterAnimAtCreate = false;
        host.RunFrames(1);
        var view = list.ItemToView(0)!;

        list.AddToEnterAnimQueue(view, null);
        list.AddToEnterAnimQueue(view, "again");
        list.AddToExitAnimQueue(view, null);
        list.AddToExitAnimQueue(view, null);

        Assert.Single(list.EnterAnimInfo.queue);
        Assert.Single(list.ExitAnimInfo.queue);
        host.RunFrames(1);
        // The frame moves the single entry from the queue to the waiting list, where it is still
        // waiting.
        Assert.Single(list.EnterAnimInfo.waittingQueue);
    }

    [Fact]
    public void A_second_batch_starts_a_second_routine_and_both_take_from_the_one_waiting_list()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList(4);
        list.PlayItemEnterAnimAtCreate = false;
        host.RunFrames(1);
        // One second in total makes the waits long enough to tell one routine from two by the
        // clock.
        list.ItemAnimParam.intervalAvg = 1f;
        var views = Enumerable.Range(0, 4).Select(i => list.ItemToView(i)!).ToArray();

        // Two views: waits of 0.293 and 0.707 s; the first routine starts on the first one.
        list.AddToEnterAnimQueue(views[0], null);
        list.AddToEnterAnimQueue(views[1], null);
        host.RunFrames(1);
        // Two more: all four are spread again over 1 s (waits 0.076, 0.217, 0.324, 0.383) and a second routine
        // starts beside the first, which keeps waiting out its 0.293 s.
        list.AddToEnterAnimQueue(views[2], null);
        list.AddToEnterAnimQueue(views[3], null);
        host.RunFrames(1);
        Assert.Equal(4, list.EnterAnimInfo.waittingQueue.Count);

        // The second routine plays the first entry at 0.076 s; a lone routine would still be waiting (until 0.276).
        host.RunSeconds(0.2f);
        Assert.Equal(3, list.EnterAnimInfo.waittingQueue.Count);
        // Two consumers: the last view starts at 0.6 s (a lone routine: 1.2 s).
        host.RunSeconds(0.45f);
        Assert.Empty(list.EnterAnimInfo.waittingQueue);
        host.RunSeconds(0.5f);
        Assert.All(views, v => Assert.Equal(1f, v.GetAnimObject()!.Transform.LocalScale.X, 3));
    }

    /// <summary>
    /// The curve is start + (end - start) * (1 - cos(t * 90°)). For 2 to 4 at t = 0.5 that is 2 + 2
    /// * (1 - 0.7071) = 2.5858.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.08f, 1f, 0.08f)]
    [InlineData(0f, 0.08f, 0f, 0f)]
    [InlineData(2f, 4f, 0.5f, 2.5857865f)]
    public void EaseInSine_runs_from_start_to_end_along_one_minus_cosine(float start, float end, float t, float expected)
    {
        Assert.Equal(expected, UIListView.EaseInSine(start, end, t), 5);
    }
}
