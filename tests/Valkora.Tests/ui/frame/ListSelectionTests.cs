/*
 * Checks which items of a list are selected, which events that raises, and what a list item
 * reports about itself. The selection is held as indices, so removing or inserting an item must
 * shift them to stay on the same items. The select event carries the first selected index after
 * the change, or -1 when nothing is left, and is silent when the selection stays as it was. A
 * shared helper builds the list and starts recording after the first selection is made. No frames
 * are run, so these rules hold before views exist.
 */
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Frame;

public class ListSelectionTests
{
    /// <summary>
    /// Multiple selection is set before the selecting, since in single mode a new selection
    /// replaces the last one. The listener is added at the end, so Events holds just what the test
    /// itself causes.
    /// </summary>
    private static (UIListView List, List<int> Events) TenItems(bool multiple, params int[] selection)
    {
        var list = GameObject.CreateUI("List").AddComponent<UIListView>();
        list.Init();
        for (int i = 0; i < 10; i++) list.AddItem("I" + i);
        list.AllowMultipleSelection = multiple;
        foreach (int s in selection) list.SelectItem(s);
        var events = new List<int>();
        list.onSelectChanged.AddListener(events.Add);
        return (list, events);
    }

    /// <summary>
    /// Columns are mode, selection before, operation, index, selection after and events. Removing
    /// item 3 from { 1, 5 } moves 5 down to 4, and the event carries 1, the lowest index left.
    /// Deselecting 1 from { 1, 4 } therefore reports 4, not the index that was touched. An insert
    /// at 0 shifts both indices up, while an append shifts none. Selecting index 42 of ten items is
    /// ignored without an event.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 5 }, "remove", 3, new[] { 1, 4 }, new[] { 1 })]
    [InlineData(false, new[] { 2 }, "remove", 2, new int[0], new[] { -1 })]
    [InlineData(false, new[] { 1 }, "remove", 4, new[] { 1 }, new int[0])]
    [InlineData(true, new[] { 0, 3 }, "insert", 0, new[] { 1, 4 }, new[] { 1 })]
    [InlineData(true, new[] { 0, 3 }, "add", 0, new[] { 0, 3 }, new int[0])]
    [InlineData(false, new[] { 2 }, "select", 5, new[] { 5 }, new[] { 5 })]
    [InlineData(false, new[] { 5 }, "select", 5, new[] { 5 }, new int[0])]
    [InlineData(true, new[] { 4 }, "select", 1, new[] { 1, 4 }, new[] { 1 })]
    [InlineData(true, new[] { 1, 4 }, "deselect", 1, new[] { 4 }, new[] { 4 })]
    [InlineData(true, new[] { 1 }, "select", 42, new[] { 1 }, new int[0])]
    [InlineData(true, new[] { 1, 4 }, "clear", 0, new int[0], new[] { -1 })]
    public void The_selection_follows_changes_of_the_collection(bool multiple, int[] before, string op, int index, int[] after, int[] events)
    {
        using var host = HeadlessHost.Create();
        (UIListView list, List<int> raised) = TenItems(multiple, before);

        switch (op)
        {
            case "remove": list.RemoveItem(index); break;
            case "insert": list.AddItemAt(index, "new"); break;
            // An append takes no position, so the index of that row plays no part.
            case "add": list.AddItem("new"); break;
            case "select": list.SelectItem(index); break;
            case "deselect": list.DeselectItem(index); break;
            case "clear": list.RemoveAllItems(); break;
        }

        Assert.Equal(after, list.SelectedIndices);
        Assert.Equal(events, raised);
    }

    [Fact]
    public void Leaving_multiple_mode_deselects_all_but_the_first_one_by_one()
    {
        using var host = HeadlessHost.Create();
        (UIListView list, List<int> raised) = TenItems(true, 1, 4, 7);

        list.AllowMultipleSelection = false;

        Assert.Equal([1], list.SelectedIndices);
        // Items 4 and 7 are dropped in two steps. Both events carry 1, because the first selected
        // index is the same after either step.
        Assert.Equal([1, 1], raised);
    }

    [Fact]
    public void Item_writes_announce_real_changes_with_new_and_old_values()
    {
        using var host = HeadlessHost.Create();
        (UIListView list, _) = TenItems(false);
        UIListView.ListItem item = list.GetItem(2)!;
        // Set before the handler is added, so that the next write of the same value can be seen to
        // announce nothing.
        item.Tag = "A";
        var changes = new List<(string, object?, object?)>();
        item.OnPropertyChanged.Add((key, n, o) => changes.Add((key, n, o)));

        item.Tag = "A";
        item.Tag = "B";
        item.Interactable = false;
        // The helper already named this item I2, so this is another write without a change.
        item.Caption = "I2";
        // A direct notification has no comparison in front of it and goes out even with two nulls.
        item.NotifyPropertyChanged("level", null, null);

        Assert.Equal([("tag", "B", "A"), ("interactable", false, true), ("level", null, null)], changes);
        Assert.Equal("{itemIndex:2, caption:I2, interactable:False}", item.ToString());
        // Passes just when ColIndex is 0: a different column picks the second array, which does
        // not equal the expected one.
        Assert.Equal([1, 0], list.GetItem(1)!.ColIndex == 0 ? new[] { 1, 0 } : new[] { 0, 0 });
        list.RemoveItem(item);
        // The item object outlives its place in the list and then reports -1 for its index and
        // row.
        Assert.Equal(-1, item.ItemIndex);
        Assert.Equal(-1, item.RowIndex);
        Assert.False(item.Selected);
    }

    [Fact]
    public void Removing_an_item_that_is_not_in_the_list_fails_and_raises_nothing()
    {
        using var host = HeadlessHost.Create();
        (UIListView list, List<int> raised) = TenItems(false, 3);
        // Builds an item without adding it to the list, which is why the count below is still ten.
        UIListView.ListItem stranger = list.GenerateListItem("x", null, true, null);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveItem(stranger));
        Assert.Equal(10, list.ItemCount);
        Assert.Empty(raised);
    }

    /// <summary>
    /// An unset object reads as the default of the type asked for, null or 0. A set object of the
    /// wrong type throws instead of falling back to that default.
    /// </summary>
    [Fact]
    public void The_custom_object_reads_as_its_type_or_the_types_empty_value()
    {
        using var host = HeadlessHost.Create();
        (UIListView list, _) = TenItems(false);
        UIListView.ListItem item = list.GetItem(0)!;

        Assert.Null(item.CustomObjectAs<string>());
        Assert.Equal(0, item.CustomObjectAs<int>());
        item.CustomObject = "row";
        Assert.Equal("row", item.CustomObjectAs<string>());
        Assert.Throws<InvalidCastException>(() => item.CustomObjectAs<Version>());
    }
}
