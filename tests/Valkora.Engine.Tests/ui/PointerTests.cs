/*
 * Checks how pointer and keyboard input reaches buttons, canvas groups, toggles, sliders and input
 * fields. The tests build a small interface, run a frame so that it is laid out, then feed input
 * to the headless host and run further frames to have it processed. Results are read from
 * component state or from listeners that count or list events. Positions are screen pixels with
 * the origin at the lower left, on a screen of 720 x 1280.
 */
using System.Numerics;
using Valkora.Engine;
using Xunit;

namespace Valkora.Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// Middle of the screen, where UiBuilder places elements that are given no position.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// Presses, optionally moves, and releases, with one frame after each step so that the steps
    /// are processed one at a time. Without a separate up position the pointer is released where it
    /// went down.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 down, Vector2? up = null)
    {
        host.Input.Press(down);
        host.RunFrames(1);
        if (up is { } u)
        {
            host.Input.MovePointer(u);
            host.RunFrames(1);
        }
        host.Input.Release();
        host.RunFrames(1);
    }

    [Fact]
    public void Button_clicks_once_on_press_and_release_inside_and_not_when_released_outside_or_disabled()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        int clicks = 0;
        var button = UiBuilder.Button("B", canvas.Transform, "Go", new Vector2(200, 100), onClick: () => clicks++);
        host.RunFrames(1);

        Tap(host, Centre);
        Assert.Equal(1, clicks);

        // The button covers y 590 to 690, so a release at 900 is outside it and must not click.
        Tap(host, Centre, up: new Vector2(360, 900));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(host, Centre);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        // Pointer button 1 is pressed and released inside an interactable button, yet it does not
        // click; only the default pointer button does.
        host.Input.Press(Centre, button: 1);
        host.RunFrames(1);
        host.Input.Release(1);
        host.RunFrames(1);
        Assert.Equal(1, clicks);

        // A last ordinary tap shows that the ignored presses left no state behind that blocks
        // later clicks.
        Tap(host, Centre);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Top_most_graphic_wins_by_sorting_order_then_sibling_order_and_a_disabled_raycaster_lets_through()
    {
        using var host = HeadlessHost.Create();
        var low = UiBuilder.Canvas("Low", sortingOrder: 0);
        var high = UiBuilder.Canvas("High", sortingOrder: 5);
        // Never reset between taps. That is enough because successive taps expect different names,
        // so a stale value would fail.
        string? hit = null;
        var under = UiBuilder.Button("Under", high.Transform, "", new Vector2(200, 100), onClick: () => hit = "under");
        var over = UiBuilder.Button("Over", high.Transform, "", new Vector2(200, 100), onClick: () => hit = "over");
        UiBuilder.Button("Low", low.Transform, "", new Vector2(200, 100), onClick: () => hit = "low");
        host.RunFrames(1);

        Tap(host, Centre);
        // Later siblings are drawn on top, so the button created last in the higher canvas wins.
        Assert.Equal("over", hit);

        over.Transform.SetAsFirstSibling();
        Tap(host, Centre);
        Assert.Equal("under", hit);

        // Without its raycaster the whole higher canvas is skipped, and the pointer reaches the
        // canvas with sorting order 0.
        high.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Tap(host, Centre);
        Assert.Equal("low", hit);
        // The pointer still rests at the centre, over the button of the lower canvas.
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        _ = under;
    }

    [Fact]
    public void Canvas_groups_fold_alpha_interaction_and_raycast_blocking()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var outer = UiBuilder.Stretch("Outer", canvas.Transform);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UiBuilder.Stretch("Inner", outer);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.4f;
        int clicks = 0;
        var button = UiBuilder.Button("B", inner, "", new Vector2(200, 100), onClick: () => clicks++);
        host.RunFrames(1);

        // Alphas multiply up the hierarchy: 0.5 x 0.4 = 0.2. When the inner group ignores its
        // parents, only its own 0.4 counts.
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(button.GameObject), 5);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, CanvasGroup.EffectiveAlpha(button.GameObject), 5);
        // Each setting is put back before the next is tried, so that one rule at a time decides
        // the result.
        innerGroup.IgnoreParentGroups = false;

        outerGroup.Interactable = false;
        host.RunFrames(1);
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Tap(host, Centre);
        Assert.Equal(0, clicks);

        innerGroup.IgnoreParentGroups = true;
        // Read without running a frame first: IsInteractable already reflects the changed group
        // flag.
        Assert.True(button.IsInteractable());
        Tap(host, Centre);
        Assert.Equal(1, clicks);
        innerGroup.IgnoreParentGroups = false;
        outerGroup.Interactable = true;

        outerGroup.BlocksRaycasts = false;
        // The button inherits the outer group's setting, and nothing else lies under the centre,
        // so the raycast finds nothing.
        Assert.Null(EventSystem.RaycastTop(Centre));
        Tap(host, Centre);
        // Still 1 from the earlier tap: a graphic that does not block raycasts cannot be clicked.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_toggle_on()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.Toggle("A", canvas.Transform, new Vector2(100, 100), new Vector2(-200, 0), group, isOn: true);
        var b = UiBuilder.Toggle("B", canvas.Transform, new Vector2(100, 100), new Vector2(200, 0), group);
        var changes = new List<string>();
        // The listeners are attached after creation, so the initial state of a is not in the list.
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));
        host.RunFrames(1);

        // b is 200 to the right of the centre: 360 + 200 = 560.
        Tap(host, new Vector2(560, 640));
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        // The order matters: the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);

        // Tapping the toggle that is on leaves it on.
        Tap(host, new Vector2(560, 640));
        Assert.True(b.IsOn);
        // The tap on the active toggle must raise no event either, not even an off followed by an
        // on.
        Assert.Equal(2, changes.Count);

        group.AllowSwitchOff = true;
        Tap(host, new Vector2(560, 640));
        Assert.False(b.IsOn);
        // Once AllowSwitchOff is set, the same tap turns the last toggle off and the group may be
        // empty.
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_takes_its_value_from_the_pointer_and_moves_fill_and_handle()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var bg = UiBuilder.Image("Slider", canvas.Transform, new Vector2(400, 40));
        var slider = bg.GameObject.AddComponent<Slider>();
        var area = UiBuilder.Stretch("Area", bg.Transform);
        var fill = UiBuilder.Stretch("Fill", area);
        var handle = UiBuilder.Rect("Handle", area, new Vector2(20, 0));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        host.RunFrames(1);

        // The slider spans x 160..560: press at a quarter, drag to 70 %.
        host.Input.Press(new Vector2(260, 640));
        host.RunFrames(1);
        Assert.Equal(2, slider.Value); // 2.5 rounds to even
        host.Input.MovePointer(new Vector2(440, 640));
        host.RunFrames(1);
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
        // (440 - 160) / 400 = 0.7, times the maximum of 10 gives 7.
        Assert.Equal(7, slider.Value);
        // The value shows as a fraction of the range in the anchors: the fill ends, and the handle
        // sits, at 0.7 of the area's width.
        Assert.Equal(0.7f, fill.AnchorMax.X, 4);
        Assert.Equal(0.7f, handle.AnchorMin.X, 4);
        Assert.Equal(7, seen[^1]);
    }

    [Fact]
    public void Input_field_takes_typed_characters_within_its_limit_and_content_type()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var bg = UiBuilder.Image("Field", canvas.Transform, new Vector2(300, 60));
        var label = UiBuilder.Text("Label", bg.Transform, "", 20, new Vector2(300, 60));
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 4;
        field.ContentType = InputField.InputContentType.IntegerNumber;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        host.RunFrames(1);

        // Typed before the field has focus. These characters must be dropped, not queued, or the
        // text further down would begin with "12" twice.
        host.Input.Type("12");
        host.RunFrames(1);
        Assert.Equal("", field.Text); // not focused yet

        Tap(host, Centre);
        Assert.True(field.IsFocused);
        host.Input.Type("1a2345");
        host.RunFrames(1);
        // The letter is rejected by the integer content type and does not use up the limit. 1, 2,
        // 3 and 4 fill the four places, and 5 is one too many.
        Assert.Equal("1234", field.Text);
        Assert.Equal("1234", label.Value);

        host.Input.PressKey(KeyCode.Backspace);
        host.RunFrames(1);
        host.Input.ReleaseKey(KeyCode.Backspace);
        Assert.Equal("123", field.Text);

        host.Input.PressKey(KeyCode.Return);
        host.RunFrames(1);
        host.Input.ReleaseKey(KeyCode.Return);
        Assert.False(field.IsFocused);
        // Return ends the edit: focus is lost and the listener gets the final text exactly once.
        Assert.Equal(new[] { "123" }, ended);
    }
}
