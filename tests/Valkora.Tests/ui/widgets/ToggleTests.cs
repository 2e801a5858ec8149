/*
 * Checks toggles, the group that coordinates them, and the navigation and task toggles built on
 * the same base, all in a headless host. Toggles are laid out in a row at known screen points, so
 * a test can tap one through real input or call the group directly. Groups are set up before the
 * first frame, because that frame is when the default selection is applied. Tests then compare
 * three things that can differ: each member's selected flag, the group's own indices and the
 * events raised.
 */
using System.Numerics;
using UI;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Widgets;

public sealed class ToggleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Canvas canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>Member k sits at screen (120 + 120k, 640).</summary>
    private static Vector2 ScreenOf(int k) => new(120 + 120 * k, 640);

    /// <summary>
    /// The offset -240 + 120k is measured from the screen's centre at x = 360, which gives the 120
    /// + 120k of ScreenOf. Members are 100 wide and 120 apart, so a tap at one centre cannot reach
    /// a neighbour.
    /// </summary>
    private T AddMember<T>(int k)
        where T : UIToggle, new()
    {
        Image img = UiBuilder.Image("Toggle" + k, canvas.Transform, new Vector2(100, 100), new Vector2(-240 + 120 * k, 0));
        T toggle = img.GameObject.AddComponent<T>();
        GraphicState look = toggle.graphicState;
        look.targetGraphic = img;
        toggle.graphicState = look;
        return toggle;
    }

    /// <summary>
    /// Everything is configured before the single frame runs, since that is when the group picks
    /// its default. The listener is attached before it too, so an event wrongly raised at the start
    /// would show up in Events. A default of -1 starts the group with nothing selected.
    /// </summary>
    private (UIToggleGroup Group, List<UIToggle> Members, List<int> Events) Build(bool multi, bool required, int defaultSelected = 0, int count = 5)
    {
        var members = new List<UIToggle>();
        for (int k = 0; k < count; k++) members.Add(AddMember<UIToggle>(k));
        UIToggleGroup group = new GameObject("Group").AddComponent<UIToggleGroup>();
        group.allowMultiselection = multi;
        group.requiredSelection = required;
        group.defaultSelected = defaultSelected;
        group.ownedToggles = members.Cast<UIToggleBase>().ToList();
        var events = new List<int>();
        group.onChanged.AddListener(events.Add);
        host.RunFrames(1);
        return (group, members, events);
    }

    /// <summary>
    /// A frame runs between press and release so that the host sees two separate input changes. The
    /// second frame delivers the click.
    /// </summary>
    private void Tap(Vector2 at, int button = 0)
    {
        host.Input.Press(at, button);
        host.RunFrames(1);
        host.Input.Release(button);
        host.RunFrames(1);
    }

    /// <summary>
    /// The event carries the first selected index, not the tapped one: tapping 3 while 1 is
    /// selected in multi mode gives [1, 3] and reports 1. An empty selection reports -1. In the
    /// required modes the last selected member cannot be tapped off, but the event is still raised
    /// with the unchanged index.
    /// </summary>
    public static TheoryData<bool, bool, int[], int, int[], int> GroupRules => new()
    {
        // multi, required, selected before, tapped, selected after (in order), event
        { false, true, [2], 2, [2], 2 },
        { false, true, [2], 4, [4], 4 },
        { false, false, [2], 2, [], -1 },
        { false, false, [2], 4, [4], 4 },
        { false, false, [], 1, [1], 1 },
        { true, true, [1], 1, [1], 1 },
        { true, true, [1, 3], 1, [3], 3 },
        { true, true, [1], 3, [1, 3], 1 },
        { true, false, [1], 1, [], -1 },
        { true, false, [1], 3, [1, 3], 1 },
        { true, false, [3, 1], 3, [1], 1 },
    };

    [Theory]
    [MemberData(nameof(GroupRules))]
    public void A_tap_on_a_member_follows_the_group_mode(bool multi, bool required, int[] before, int tapped, int[] after, int expectedEvent)
    {
        var (group, members, events) = Build(multi, required, defaultSelected: -1);
        // Preparing the selection this way must not raise the group's event, because the list is
        // later expected to hold only the tap's.
        foreach (int i in before) group.SetToggle(i, true);

        Tap(ScreenOf(tapped));

        Assert.Equal(after, group.selectedIndices);
        Assert.Equal(after.Length > 0 ? after[0] : -1, group.selectedIndex);
        Assert.Equal([expectedEvent], events);
        for (int k = 0; k < members.Count; k++) Assert.Equal(after.Contains(k), members[k].selected);
    }

    [Fact]
    public void Start_selects_the_default_member_raising_its_own_event_but_not_the_groups()
    {
        var members = new List<UIToggle>();
        var memberEvents = new List<string>();
        for (int k = 0; k < 3; k++)
        {
            UIToggle t = AddMember<UIToggle>(k);
            // The handler needs its own copy: a for loop has one k shared by all closures, so
            // every handler would report the final value 3.
            int index = k;
            t.onChanged.AddListener(v => memberEvents.Add(index + ":" + v));
            members.Add(t);
        }

        members[0].SetSelectedNo(true);
        // Selecting member 0 by hand is only preparation. Clearing the list leaves just what the
        // group's start raises: 0 goes off, then 2 comes on, and member 1 is silent because it was
        // already off.
        memberEvents.Clear();
        UIToggleGroup group = new GameObject("Group").AddComponent<UIToggleGroup>();
        group.defaultSelected = 2;
        group.ownedToggles = members.Cast<UIToggleBase>().ToList();
        var events = new List<int>();
        group.onChanged.AddListener(events.Add);
        host.RunFrames(1);

        Assert.Equal(["0:False", "2:True"], memberEvents);
        Assert.Empty(events);
        Assert.Equal(2, group.selectedIndex);
        Assert.Same(members[2], group.selectedToggle);
        Assert.Same(group, members[1].group);
    }

    [Fact]
    public void Select_of_a_selected_index_raises_nothing_and_an_invalid_index_still_suppresses_the_default()
    {
        var (group, members, events) = Build(multi: false, required: true, defaultSelected: 1);
        // Index 1 is already selected as the default, so choosing it again changes nothing and is
        // silent. Moving on to 3 raises a single event and clears the former member.
        group.Select(1);
        Assert.Empty(events);

        group.Select(3);
        Assert.Equal([3], events);
        Assert.True(members[3].selected);
        Assert.False(members[1].selected);

    }

    [Fact]
    public void Select_of_an_invalid_index_before_start_raises_nothing_and_suppresses_the_default()
    {
        UIToggle lone = AddMember<UIToggle>(0);
        UIToggleGroup group = new GameObject("Group").AddComponent<UIToggleGroup>();
        group.ownedToggles = [lone];
        var events = new List<int>();
        group.onChanged.AddListener(events.Add);

        // Called before the first frame, with an index beyond the only member. The call still
        // counts as a choice, so the start that follows leaves the group at -1 instead of
        // selecting its default.
        group.Select(9);
        host.RunFrames(1);

        Assert.False(lone.selected);
        Assert.Equal(-1, group.selectedIndex);
        Assert.Empty(events);
    }

    [Fact]
    public void A_locked_member_counts_as_selected_in_the_group_but_stays_unselected()
    {
        var (group, members, events) = Build(multi: false, required: true, defaultSelected: 0);
        members[3].locked = true;

        // The group is called directly because a click would not get past the lock. It drops
        // member 0 and records 3, yet member 3 refuses the state, so selectedIndex may point at a
        // toggle whose own flag is false.
        group.HandleToggleChange(3);

        Assert.False(members[0].selected);
        Assert.False(members[3].selected);
        Assert.Equal(3, group.selectedIndex);
        Assert.Equal([3], events);

        // Clicks on a locked toggle are ignored altogether.
        Tap(ScreenOf(3));
        Assert.Equal([3], events);
    }

    [Fact]
    public void Out_of_range_index_and_right_button_do_nothing()
    {
        var (group, members, events) = Build(multi: false, required: true);
        // With five members the valid indices are 0 to 4, so -1 and 5 are the nearest values
        // outside. The tap uses button 1 on a valid, unlocked member, which shows that the button
        // alone makes it ignored.
        group.HandleToggleChange(-1);
        group.HandleToggleChange(5);
        Tap(ScreenOf(3), button: 1);

        Assert.Empty(events);
        Assert.True(members[0].selected);
        Assert.False(members[3].selected);
    }

    [Fact]
    public void The_look_and_its_active_object_follow_the_selected_state()
    {
        UIToggle toggle = AddMember<UIToggle>(0);
        Image selectedLook = UiBuilder.Image("Selected", toggle.Transform, new Vector2(80, 80));
        Image mark = UiBuilder.Image("Mark", toggle.Transform, new Vector2(10, 10));
        Image plain = UiBuilder.Image("Plain", toggle.Transform, new Vector2(10, 10));
        GraphicState off = toggle.graphicState;
        off.requriedActiveObject = true;
        off.activeTarget = plain.Transform;
        toggle.graphicState = off;
        // Each state names its own graphic and its own object to activate. The first frame applies
        // the unselected state, and switching must both turn on the new state's object and turn
        // off the old one's.
        var on = new GraphicState { targetGraphic = selectedLook, requriedActiveObject = true, activeTarget = mark.Transform };
        toggle.selectedGraphicState = on;
        host.RunFrames(1);
        Assert.True(plain.GameObject.ActiveSelf);
        Assert.False(mark.GameObject.ActiveSelf);

        toggle.selected = true;

        Assert.Same(selectedLook, toggle.TargetGraphic);
        Assert.False(plain.GameObject.ActiveSelf);
        Assert.True(mark.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a navigation toggle with all its parts assigned before the first frame. The lock icon
    /// starts disabled so that locking has a visible effect, and the badge gets a child dot so that
    /// tests can see whether nested graphics are switched as well. Only the normal icon sprite is
    /// set.
    /// </summary>
    private MainNavToggle NavToggle()
    {
        MainNavToggle nav = AddMember<MainNavToggle>(0);
        nav.m_Icon = UiBuilder.Image("Icon", nav.Transform, new Vector2(40, 40), new Vector2(10, 20));
        nav.m_LockIcon = UiBuilder.Image("Lock", nav.Transform, new Vector2(20, 20));
        nav.m_LockIcon.Enabled = false;
        var textRt = UiBuilder.Rect("Label", nav.Transform, new Vector2(100, 30));
        nav.m_Text = textRt.GameObject.AddComponent<TextLocalization>();
        nav.m_BadgeSymbol = UiBuilder.Image("Badge", nav.Transform, new Vector2(16, 16));
        UiBuilder.Image("Dot", nav.m_BadgeSymbol.Transform, new Vector2(8, 8));
        nav.m_NormalIcon = Sprite.Placeholder;
        host.RunFrames(1);
        return nav;
    }

    [Fact]
    public void Locking_a_selected_nav_toggle_shows_the_lock_and_hides_icon_text_and_badge()
    {
        MainNavToggle nav = NavToggle();
        nav.SetSelectedNo(true);
        nav.SetBadgeSymbolVisible(true);
        Assert.All(nav.m_BadgeSymbol!.GetComponentsInChildren<Graphic>(), g => Assert.True(g.Enabled));
        Assert.Equal(nav.m_IconSelectedColor, nav.m_Icon!.Color);

        // Locking overrides a selected look: the icon takes the disabled colour and is hidden, but
        // keeps the normal sprite.
        nav.locked = true;

        Assert.True(nav.m_LockIcon!.Enabled);
        Assert.False(nav.m_Icon.Enabled);
        Assert.False(nav.m_Text!.Enabled);
        Assert.All(nav.m_BadgeSymbol.GetComponentsInChildren<Graphic>(), g => Assert.False(g.Enabled));
        Assert.Equal(nav.m_IconDisableColor, nav.m_Icon.Color);
        Assert.Same(Sprite.Placeholder, nav.m_Icon.Sprite);

        // While the toggle is locked, a request to show the badge must not bring it back. IconPos
        // still answers with the icon's position although the icon is hidden.
        nav.SetBadgeSymbolVisible(true);
        Assert.All(nav.m_BadgeSymbol.GetComponentsInChildren<Graphic>(), g => Assert.False(g.Enabled));
        Assert.Equal(nav.m_Icon.Transform.Position, nav.IconPos());
    }

    [Fact]
    public void Task_toggle_shows_its_check_mark_only_while_selected_and_interactable()
    {
        TaskToggle task = AddMember<TaskToggle>(0);
        task.m_Chackmark = UiBuilder.Image("Check", task.Transform, new Vector2(20, 20));
        task.m_LabelTxt = UiBuilder.Rect("Label", task.Transform, new Vector2(100, 30)).GameObject.AddComponent<TextLocalization>();
        task.m_LabelSelectedColor = new Color(1f, 0.8f, 0f, 1f);
        host.RunFrames(1);
        Assert.False(task.m_Chackmark.GameObject.ActiveSelf);

        task.SetSelectedNo(true);
        Assert.True(task.m_Chackmark.GameObject.ActiveSelf);
        Assert.Equal(task.m_LabelSelectedColor, task.m_LabelTxt.Color);

        // The lock hides the mark although the toggle was selected just before, and the label
        // moves from the selected to the disabled colour.
        task.locked = true;
        Assert.False(task.m_Chackmark.GameObject.ActiveSelf);
        Assert.Equal(task.m_LabelDisableColor, task.m_LabelTxt.Color);

        // Assigning false here turns the check mark's object on even though the toggle is still
        // locked, so this property acts on the mark independently of the selection state.
        task.SetBackGroundIcon = false;
        Assert.True(task.m_Chackmark.GameObject.ActiveSelf);
    }
}
