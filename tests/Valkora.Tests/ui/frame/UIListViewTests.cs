/*
 * Exercises UIListView on a headless host: which item views exist, where the item panel sits, and
 * how selection, removal and measured sizes behave. Adding items changes only the data; views are
 * made when the host runs frames, so the tests run frames between a change and the check on its
 * views. MakeList builds the vertical list that all but the grid test use, and ViewNames and
 * ViewIndices read back the live views by object name and by item index. The expected numbers for
 * that list follow from a 200 pixel viewport and a row stride of 52, the 42 pixel height plus 10
 * of spacing.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Frame;

public class UIListViewTests
{
    /// <summary>A vertical list 160 x 200 in the middle of the canvas, items (160, 42) with spacing 10.</summary>
    private static UIListView MakeList(Vector2? size = null, bool enterAnim = false)
    {
        Canvas canvas = UiBuilder.Canvas();
        RectTransform rt = UiBuilder.Rect("List", canvas.Transform, size ?? new Vector2(160, 200));
        rt.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
        var list = rt.GameObject.AddComponent<UIListView>();
        // The scroll rect, the template and the enter animation flag are all set before Init, so
        // the list starts with its full setup.
        list.ScrollRect = rt.GameObject.AddComponent<ScrollRect>();
        list.ItemTemplate = UIListView.CreateDefaultItemTemplate(rt.GameObject);
        list.PlayItemEnterAnimAtCreate = enterAnim;
        list.Init();
        return list;
    }

    /// <summary>
    /// Collects the names of the views under the item panel, skipping inactive and destroyed ones,
    /// so the result holds just the views that are in use.
    /// </summary>
    private static List<string> ViewNames(UIListView list)
    {
        var names = new List<string>();
        foreach (UIListView.UIListItemViewBase view in list.ItemPanel!.GameObject.GetComponentsInChildren<UIListView.UIListItemViewBase>())
            if (view.GameObject.ActiveSelf && !view.IsDestroyed) names.Add(view.GameObject.Name);
        return names;
    }

    /// <summary>
    /// Asks ItemToView for each index and keeps those that have a view, in ascending order. An
    /// empty collection gives an empty array without asking the list anything.
    /// </summary>
    private static int[] ViewIndices(UIListView list) =>
        list.DataCollection.Count == 0 ? [] : Enumerable.Range(0, list.ItemCount).Where(i => list.ItemToView(i) != null).ToArray();

    [Fact]
    public void Only_the_views_of_items_in_view_are_made_at_the_next_late_update()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        var committed = new List<string?>();
        list.onItemCommit.AddListener(item => committed.Add(item.Caption));

        for (int i = 0; i < 20; i++) list.AddItem("C" + i);
        // No frame has run since the items were added, so there must be no view yet.
        Assert.Empty(ViewNames(list));
        host.RunFrames(1);

        // Row 3 spans 156 to 198 and still fits in the 200 pixel viewport, while row 4 would start
        // at 208, so four views are made out of twenty items.
        Assert.Equal(["ItemTemplate_C0", "ItemTemplate_C1", "ItemTemplate_C2", "ItemTemplate_C3"], ViewNames(list));
        Assert.Equal(["C0", "C1", "C2", "C3"], committed);
        // Twenty rows of 42 plus nineteen gaps of 10 make 840 + 190 = 1030.
        Assert.Equal(new Vector2(160, 1030), list.ContentSize);
    }

    [Fact]
    public void A_thousand_rows_cost_one_screenful_of_views_wherever_the_list_is_scrolled()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        for (int i = 0; i < 1000; i++) list.AddItem("Row " + i);
        host.RunFrames(2);
        Assert.Equal([0, 1, 2, 3], ViewIndices(list));

        list.ScrollTo(500);
        host.RunFrames(2);

        // Row 500 starts at 500 * 52 = 26000 and becomes the top row. The count of four in the
        // next check shows that the views of rows 0 to 3 did not stay behind.
        Assert.Equal([500, 501, 502, 503], ViewIndices(list));
        Assert.Equal(4, ViewNames(list).Count);
        Assert.Equal(new Vector2(0, -52 * 500), list.ItemPanel!.AnchoredPosition);
    }

    [Fact]
    public void Scrolling_by_104_pixels_replaces_the_two_top_views_and_moves_the_item_panel()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        for (int i = 0; i < 20; i++) list.AddItem("C" + i);
        host.RunFrames(1);
        var removed = new List<string?>();
        list.onItemRemoveFromView.AddListener(item => removed.Add(item.Caption));
        // Row 2 is in view both before and after the scroll, so its view must be the same object
        // and not a rebuilt one.
        var kept = list.ItemToView(2);

        // A normalized position of 1 is the top and the scroll range is 1030 - 200 = 830, so this
        // moves down by 104 pixels, two strides. The window is then 104 to 304, which holds rows 2
        // to 5, the last of them spanning 260 to 302.
        list.ScrollTo(0, 1 - 104f / 830f);
        host.RunFrames(1);

        Assert.Equal(["C0", "C1"], removed);
        Assert.Equal([2, 3, 4, 5], ViewIndices(list));
        Assert.Same(kept, list.ItemToView(2));
        Assert.Equal(0f, list.ItemPanel!.AnchoredPosition.X, 3);
        Assert.Equal(-104f, list.ItemPanel.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Removing_an_item_in_view_keeps_the_views_of_the_others_and_makes_one_for_the_new_last_index()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        for (int i = 0; i < 20; i++) list.AddItem("C" + i);
        host.RunFrames(1);
        // These three views are taken before the removal shifts the indices: old rows 1, 2 and 3
        // must answer to 0, 1 and 2 afterwards, and old row 4 needs a new view at index 3.
        var before = new[] { list.ItemToView(1), list.ItemToView(2), list.ItemToView(3) };
        UIListView.ListItem first = list.GetItem(0)!;

        list.RemoveItem(0);
        host.RunFrames(1);

        // A removed item keeps its object but loses its index, which becomes -1, and looking up
        // its view gives null.
        Assert.Equal(-1, first.ItemIndex);
        Assert.Null(list.ItemToView(first));
        Assert.Equal(before, new[] { list.ItemToView(0), list.ItemToView(1), list.ItemToView(2) });
        Assert.Equal("ItemTemplate_C4", list.ItemToView(3)!.GameObject.Name);
    }

    [Fact]
    public void A_setting_changed_without_a_request_shows_at_the_next_item_update()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        for (int i = 0; i < 20; i++) list.AddItem("C" + i);
        // The first late update installs the layout group, which asks for one more rebuild.
        host.RunFrames(3);

        list.ItemSize = new Vector2(160, 90);
        host.RunFrames(2);
        // The new height alone changes nothing on screen, even after two frames. Once
        // SetUpdateState requests an update, the stride is 100 and row 2 starts at 200, right on
        // the bottom edge, which still counts as in view.
        Assert.Equal([0, 1, 2, 3], ViewIndices(list));

        list.SetUpdateState();
        host.RunFrames(1);
        Assert.Equal([0, 1, 2], ViewIndices(list));
    }

    [Fact]
    public void Interactable_and_alpha_act_on_the_whole_list_separately()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();

        list.Interactable = false;
        // No frame is run in this test: both setters reach the canvas group at once. Interactable
        // also switches raycast blocking, and setting Alpha must not turn interaction back on.
        Assert.False(list.canvasGroup.Interactable);
        Assert.False(list.canvasGroup.BlocksRaycasts);
        Assert.Equal(1f, list.canvasGroup.Alpha);

        list.Alpha = 0.5f;
        Assert.Equal(0.5f, list.canvasGroup.Alpha);
        Assert.False(list.canvasGroup.Interactable);
    }

    [Fact]
    public void The_wheel_over_the_list_scrolls_it_and_brings_new_rows_into_view()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        list.ScrollRect!.ScrollSensitivity = 40;
        for (int i = 0; i < 100; i++) list.AddItem("C" + i);
        host.RunFrames(2);

        // The pointer has to rest on the list before the wheel turns. The list sits in the middle
        // of the canvas, at (360, 640).
        host.Input.MovePointer(new Vector2(360, 640));
        for (int i = 0; i < 5; i++)
        {
            host.Input.Scroll(-1);
            host.RunFrames(2);
        }

        host.RunFrames(60);
        Assert.True(list.NormalizedPosition.Y < 1f);
        Assert.DoesNotContain(0, ViewIndices(list));
        Assert.Equal(list.InViewItemIndices, ViewIndices(list));
    }

    [Fact]
    public void Clicking_a_row_selects_it_and_tints_its_view()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        for (int i = 0; i < 10; i++) list.AddItem("C" + i);
        host.RunFrames(2);
        var clicked = new List<string?>();
        list.onItemPointerClick.AddListener(item => clicked.Add(item.Caption));

        // Row 1 spans 52..94 pixels below the list's top edge (740).
        Vector2 row1 = new(360, 740 - 73);
        // Press and release fall in separate frames at the same point, the middle of row 1 (52 +
        // 21 = 73 below the top edge), so that the pair counts as a click.
        host.Input.Press(row1);
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);

        Assert.Equal(["C1"], clicked);
        Assert.Equal(1, list.SelectedIndex);
        var view = (UIListItemViewStandard)list.ItemToView(1)!;
        Assert.Equal((Color)new Color32(244, 231, 180, 255), view.BgImage!.Color);
        Assert.Equal(Color.White, ((UIListItemViewStandard)list.ItemToView(0)!).BgImage!.Color);

        // Selecting another row sends the first one "OnItemDeselect": its tint goes back to white.
        list.SelectItem(2);
        host.RunFrames(1);
        Assert.Equal(Color.White, view.BgImage.Color);
        Assert.Equal((Color)new Color32(244, 231, 180, 255), ((UIListItemViewStandard)list.ItemToView(2)!).BgImage!.Color);
    }

    [Fact]
    public void Measured_sizes_follow_a_removal_so_the_items_after_it_keep_theirs()
    {
        using var host = HeadlessHost.Create();
        UIListView list = MakeList();
        UIListView.LayoutSetting layout = list.Layout;
        layout.autoItemSize = true;
        list.Layout = layout;
        for (int i = 0; i < 3; i++) list.AddItem("C" + i);
        // Each item gets its own height, so a size that stayed tied to its old index after the
        // removal would give a wrong total.
        list.SetItemSize(0, new Vector2(160, 20));
        list.SetItemSize(1, new Vector2(160, 80));
        list.SetItemSize(2, new Vector2(160, 50));

        list.RemoveItem(1);
        host.RunFrames(1);

        // 20 + 10 + 50: the removed item's 80 went with it, the last item kept its 50.
        Assert.Equal(80f, list.ContentSize.Y);
        Assert.Equal(50f, ((RectTransform)list.ItemToView(1)!.Transform).Rect.Height);
    }

    [Fact]
    public void A_grid_reports_its_fully_visible_cells_when_they_change()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UiBuilder.Canvas();
        RectTransform rt = UiBuilder.Rect("Grid", canvas.Transform, new Vector2(320, 320));
        var grid = rt.GameObject.AddComponent<UIListView>();
        grid.ItemTemplate = UIListView.CreateDefaultItemTemplate(rt.GameObject);
        grid.Mode = UIListView.LayoutMode.Grid;
        grid.StartAxis = UIListView.GridAxis.Horizontal;
        grid.LayoutColumn = 3;
        grid.ItemSize = new Vector2(100, 100);
        grid.PlayItemEnterAnimAtCreate = false;
        var reports = new List<int[]>();
        grid.onFullInViewChanged.AddListener(reports.Add);
        grid.Init();
        for (int i = 0; i < 30; i++) grid.AddItem("G" + i);
        host.RunFrames(1);

        // Adding thirty cells leads to a single report, of the two rows that are fully visible.
        // Views exist for twelve cells, four rows of three, so having a view does not mean being
        // fully visible.
        Assert.Equal([[0, 1, 2, 3, 4, 5]], reports);
        Assert.Equal(12, ViewIndices(grid).Length);
    }
}
