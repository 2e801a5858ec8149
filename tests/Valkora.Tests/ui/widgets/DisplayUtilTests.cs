/*
 * Covers the helpers that fill rows with copied cells, the animated hint and the connection-lost
 * box. The row tests call a UIUtil method once or more on the same parent and then read the
 * children back, since reused rows are where stale cells could show. Item lookups go through two
 * static tables, which the constructor replaces and Dispose puts back, so a test must not keep
 * them beyond its own run.
 */
using System.Numerics;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class DisplayUtilTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Canvas canvas = UiBuilder.Canvas();
    /// <summary>
    /// Both fields take the current static values before the constructor body overwrites them,
    /// because field initialisers run first.
    /// </summary>
    private readonly DataManager? dataManager = DataManager.ins;
    private readonly BaseConfig? itemTable = ItemUtil.baseConfig;

    public DisplayUtilTests()
    {
        var table = new BaseConfig();
        // Each type gets one row with id type x 100 + 1, so type 14 has row 1401. Types absent
        // here, such as 77, have no row, which the skipping test relies on.
        foreach (int type in new[] { 1, 6, 8, 9, 14, 15 }) table.itemDic[type * 100 + 1] = new ItemDef { id = type * 100 + 1, type = type, iconRes = "i" + type };
        ItemUtil.baseConfig = table;
        DataManager.ins = new DataManager { baseConfig = table };
    }

    public void Dispose()
    {
        DataManager.ins = dataManager;
        ItemUtil.baseConfig = itemTable;
        host.Dispose();
    }

    /// <summary>
    /// Counts each child's own switch, not whether its parents are active too.
    /// </summary>
    private static int ActiveChildren(Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++) if (parent.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    [Theory]
    [InlineData(new[] { 0 }, 0, 0)]
    [InlineData(new[] { 3, 1 }, 3, 1)]
    [InlineData(new[] { 2, 5, 4 }, 5, 4)]
    public void DisplayItems_adds_copies_up_to_the_count_and_only_switches_the_rest_off(int[] counts, int children, int active)
    {
        RectTransform parent = UiBuilder.Rect("Row", canvas.Transform, new Vector2(300, 50));
        GameObject tmpl = UiBuilder.Rect("Tmpl", canvas.Transform, new Vector2(10, 10)).GameObject;
        // The template's scale of 2 must not reach the copies, which are checked to be at scale 1.
        tmpl.Transform.LocalScale = new Vector3(2);

        // Calls build on each other: for 2, 5, 4 the row grows to two and then five children, and
        // the last call only switches one off, leaving five children with four active.
        foreach (int c in counts) UIUtil.DisplayItems(parent, tmpl, c);

        Assert.Equal(children, parent.ChildCount);
        Assert.Equal(active, ActiveChildren(parent));
        for (int i = 0; i < parent.ChildCount; i++) Assert.Equal(Vector3.One, parent.GetChild(i).LocalScale);
    }

    [Fact]
    public void DisplayRatingItems_keeps_the_templates_scale_and_switches_images_with_their_objects()
    {
        RectTransform parent = UiBuilder.Rect("Stars", canvas.Transform, new Vector2(300, 50));
        Image star = UiBuilder.Image("Star", canvas.Transform, new Vector2(10, 10));
        star.Transform.LocalScale = new Vector3(0.5f);

        UIUtil.DisplayRatingItems(parent, star, 4);
        UIUtil.DisplayRatingItems(parent, star, 2);

        Assert.Equal(4, parent.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            Transform child = parent.GetChild(i);
            Assert.Equal(new Vector3(0.5f), child.LocalScale);
            // The second call with 2 leaves the first two stars on. Object and Image are switched
            // together, so neither may be left on alone.
            Assert.Equal(i < 2, child.GameObject.ActiveSelf);
            Assert.Equal(i < 2, child.GameObject.GetComponent<Image>()!.Enabled);
        }
    }

    private GameObject CellTemplate()
    {
        RectTransform rt = UiBuilder.Rect("Cell", canvas.Transform, new Vector2(100, 100));
        var cell = rt.GameObject.AddComponent<BattleItemInfo>();
        cell.countTex = UiBuilder.Rect("Count", rt, new Vector2(100, 30)).GameObject.AddComponent<TextLocalization>();
        // With the bare "{0}" as its key, the label shows the number alone, so Counts can compare
        // plain strings.
        cell.countTex.key = "{0}";
        return rt.GameObject;
    }

    /// <summary>
    /// Reads the labels in child order, so it checks the order of the cells as well as their
    /// values. Each copy's countTex has to point at the copy's own label, otherwise the cells could
    /// not show different numbers.
    /// </summary>
    private static List<string> Counts(Transform parent)
    {
        var list = new List<string>();
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i).GameObject.GetComponent<BattleItemInfo>()!.countTex!.Value);
        return list;
    }

    [Fact]
    public void DisplayRwdItems_with_two_entries_on_five_children_destroys_three_and_fills_the_rest_in_order()
    {
        RectTransform parent = UiBuilder.Rect("Rewards", canvas.Transform, new Vector2(300, 50));
        GameObject tmpl = CellTemplate();
        UIUtil.DisplayItems(parent, tmpl, 5);

        UIUtil.DisplayRwdItems(parent, tmpl, new Dictionary<int, int> { [14] = 500, [8] = 3 });

        // No frame runs between the call and this check, so the three surplus cells must leave the
        // parent immediately.
        Assert.Equal(2, parent.ChildCount);
        Assert.Equal(["500", "3"], Counts(parent));
    }

    [Fact]
    public void DisplayRwdItems_skips_unlisted_types_and_types_without_a_row_and_adds_missing_cells()
    {
        RectTransform parent = UiBuilder.Rect("Rewards", canvas.Transform, new Vector2(300, 50));
        GameObject tmpl = CellTemplate();

        // Type 8 has a row but is not in the list, and 77 is in the list but has no row. That
        // leaves 14 and 9, shown in the dictionary's order.
        UIUtil.DisplayRwdItems(parent, tmpl, new Dictionary<int, int> { [14] = 1, [77] = 2, [8] = 3, [9] = 4 }, [ItemType.Diamond, ItemType.AssistModule, (ItemType)77]);

        Assert.Equal(["1", "4"], Counts(parent));
        // A null dictionary leaves the row as it is, with both cells still there.
        UIUtil.DisplayRwdItems(parent, tmpl, null);
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void DisplayRwdItems_on_a_reused_row_drops_the_cells_of_the_list_shown_before()
    {
        RectTransform parent = UiBuilder.Rect("Rewards", canvas.Transform, new Vector2(300, 50));
        GameObject tmpl = CellTemplate();
        List<ItemType> starAndExp = [ItemType.Star, ItemType.PlayerExp];
        UIUtil.DisplayRwdItems(parent, tmpl, new Dictionary<int, int> { [1] = 3, [6] = 120 }, starAndExp);

        // A lost battle: no stars, but as many entries as the won one had.
        UIUtil.DisplayRwdItems(parent, tmpl, new Dictionary<int, int> { [6] = 40, [8] = 2 }, starAndExp);

        Assert.Equal(["40"], Counts(parent));
    }

    [Fact]
    public void DisplayModulesEquips_rebuilds_the_cells_and_grants_nothing_however_often_it_is_shown()
    {
        RectTransform parent = UiBuilder.Rect("Modules", canvas.Transform, new Vector2(300, 50));
        GameObject tmpl = CellTemplate();
        int granted = 0;
        // Counts tickets handed out through this hook, so that showing a ticket cell can be told
        // apart from granting tickets.
        Valkora.Battle.World.BattleEndGrants.AddEndlessModeTickets = n => granted += n;
        var items = new Dictionary<int, int> { [8] = 2, [15] = 4, [14] = 9 };
        List<ItemType> types = [ItemType.MainModule, ItemType.EndlessModeTicket];

        UIUtil.DisplayModulesEquips(parent, tmpl, new Dictionary<int, int> { [100] = 1 }, items, types);
        // Showing the list again leaves two cells, not four, and null is accepted for the first
        // dictionary. Type 14 stays out because it is not among the listed types.
        UIUtil.DisplayModulesEquips(parent, tmpl, null, items, types);

        Assert.Equal(["2", "4"], Counts(parent));
        Assert.Equal(0, granted);
    }

    [Fact]
    public void Simple_hint_rises_in_fades_out_and_hides_and_a_second_call_restarts_it()
    {
        RectTransform rt = UiBuilder.Rect("Hint", canvas.Transform, new Vector2(200, 50));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var rest = new Vector3(0, 100, 0);
        var offset = new Vector3(0, 50, 0);

        UIUtil.ShowSimpleHint(group, rest, offset, 0.3f, 0.6f);
        Assert.True(rt.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(rest - offset, rt.LocalPosition);

        // After 0.4 s the 0.3 s rise from y 50 to 100 is over and the hint stands fully opaque at
        // rest.
        host.RunSeconds(0.4f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(rest.Y, rt.LocalPosition.Y, 2);

        // This call interrupts a hint still on show: alpha and position must jump back to the
        // start at once, before any frame runs.
        UIUtil.ShowSimpleHint(group, rest, offset, 0.3f, 0.6f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(rest - offset, rt.LocalPosition);

        // One second outlasts both durations together, 0.9 s. The hint ends one offset above its
        // rest position, at y 150, and is switched off.
        host.RunSeconds(1.0f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(rest.Y + offset.Y, rt.LocalPosition.Y, 2);
        Assert.False(rt.GameObject.ActiveSelf);
    }

    [Fact]
    public void Connection_lost_box_opens_the_tip_window_with_its_kind_and_callback_each_time()
    {
        var opened = new List<(string Id, WindowProperties? Props)>();
        AppMain.WindowOpened += (id, props) => opened.Add((id, props));
        int ok = 0;

        MessageBox.ShowPvpWebSocketConnectionClose(() => ok++);
        MessageBox.ShowPvpWebSocketConnectionClose(() => ok += 10);

        Assert.Equal(2, opened.Count);
        Assert.All(opened, o => Assert.Equal("ContinueBattleView", o.Id));
        var first = Assert.IsType<ContinueBattleProperties>(opened[0].Props);
        Assert.Equal(TipType.PvpWebSocketConnectionClose, first.tipType);
        // Each window must carry its own callback: the first adds 1 and the second 10. A callback
        // shared or overwritten by the second call would give 2 or 20, not 11.
        first.OnPvpWebSocketConnectionCloseOk!();
        ((ContinueBattleProperties)opened[1].Props!).OnPvpWebSocketConnectionCloseOk!();
        Assert.Equal(11, ok);
    }
}
