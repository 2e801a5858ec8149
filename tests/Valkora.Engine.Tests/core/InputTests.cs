/*
 * Checks how pointer and key events sent between frames appear to behaviours that poll the input
 * in Update. The tests drive the host's input and run frames, while small recorder behaviours
 * store what they saw, one entry per frame. The recurring rule is that presses and releases
 * arriving within one frame are spread over the following frames, so that polling code misses none
 * of them. Button rows read as down, held, up.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Core;

public sealed class InputTests
{
    [Fact]
    public void The_mouse_is_touch_zero_through_press_drag_hold_and_release()
    {
        using var host = HeadlessHost.Create();
        var phases = new List<(TouchPhase, Vector2)>();
        var recorder = new GameObject("rec").AddComponent<TouchRecorder>();
        recorder.Seen = phases;

        host.Input.Press(new Vector2(100, 200));
        host.RunFrames(1);
        host.Input.MovePointer(new Vector2(110, 220));
        host.RunFrames(1);
        // No movement since the last frame, so the touch turns stationary while keeping its
        // position.
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
        // The frame after the release adds no entry, because the touch count is back to zero: five
        // frames give four entries.
        host.RunFrames(1);

        Assert.Equal(
            [(TouchPhase.Began, new Vector2(100, 200)), (TouchPhase.Moved, new Vector2(110, 220)),
             (TouchPhase.Stationary, new Vector2(110, 220)), (TouchPhase.Ended, new Vector2(110, 220))],
            phases);
    }

    [Fact]
    public void Keys_report_down_once_held_while_pressed_and_up_once()
    {
        using var host = HeadlessHost.Create();
        var states = new List<(bool Down, bool Held, bool Up)>();
        var rec = new GameObject("rec").AddComponent<KeyRecorder>();
        rec.Seen = states;
        host.Input.PressKey(KeyCode.Escape);
        host.RunFrames(2);
        host.Input.ReleaseKey(KeyCode.Escape);
        host.RunFrames(2);
        // Down and up are each true for a single frame. Held is already true in the down frame and
        // already false in the up frame.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], states);
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_is_down_for_one_frame_then_up()
    {
        using var host = HeadlessHost.Create();
        var states = new List<(bool Down, bool Held, bool Up)>();
        var rec = new GameObject("rec").AddComponent<KeyRecorder>();
        rec.Seen = states;

        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(1);
        // Sent while the first tap's release has not been shown yet. The release takes frame 2,
        // the new press frame 3, its release frame 4, and frame 5 is idle.
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(4);

        Assert.Equal(
            [(true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false)],
            states);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_each_give_a_press_frame_and_a_release_frame()
    {
        using var host = HeadlessHost.Create();
        var states = new List<(bool Down, bool Held, bool Up)>();
        var rec = new GameObject("rec").AddComponent<ButtonRecorder>();
        rec.Seen = states;

        // Two taps before a single frame make four changes, shown one per frame; the fifth frame
        // proves that nothing is left over.
        host.Input.Tap(new Vector2(100, 200));
        host.Input.Tap(new Vector2(100, 200));
        host.RunFrames(5);

        Assert.Equal(
            [(true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false)],
            states);
    }

    [Fact]
    public void A_click_between_frames_while_the_button_is_held_shows_its_release_and_press_again()
    {
        using var host = HeadlessHost.Create();
        var states = new List<(bool Down, bool Held, bool Up)>();
        var rec = new GameObject("rec").AddComponent<ButtonRecorder>();
        rec.Seen = states;

        host.Input.Press(new Vector2(100, 200));
        host.RunFrames(1);
        // The button is already down, so the tap shows up as a release followed by a new press.
        // The button then stays held until the explicit Release, which is why the fourth row reads
        // held only.
        host.Input.Tap(new Vector2(100, 200));
        host.RunFrames(3);
        host.Input.Release();
        host.RunFrames(1);

        Assert.Equal(
            [(true, true, false), (false, false, true), (true, true, false), (false, true, false), (false, false, true)],
            states);
    }

    [Fact]
    public void A_quick_click_on_a_button_clicks_it()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        int clicks = 0;
        UiBuilder.Button("B", canvas.Transform, "Go", new Vector2(200, 100), onClick: () => clicks++);
        host.RunFrames(1);

        for (int i = 0; i < 10; i++)
        {
            // The centre of the 720 by 1280 screen, where the button is hit.
            host.Input.Tap(new Vector2(360, 640));
            // One frame shows the press and the next the release, so each tap is finished before
            // the following one.
            host.RunFrames(2);
        }

        Assert.Equal(10, clicks);
    }

    [Fact]
    public void Screen_positions_have_their_origin_at_the_bottom_left()
    {
        using var host = HeadlessHost.Create();
        // Close to the top edge: measured from the top, Y would come out as 10 instead of 1270.
        host.Input.MovePointer(new Vector2(10, 1270));
        host.RunFrames(1);
        Assert.Equal(new Vector3(10, 1270, 0), Input.MousePosition);
        Assert.Equal(720, Screen.Width);
        Assert.Equal(1280, Screen.Height);
    }

    private sealed class TouchRecorder : Behaviour
    {
        public List<(TouchPhase, Vector2)>? Seen;
        protected override void Update()
        {
            // The count is checked first because touch 0 exists only while the pointer is down or
            // has just been released.
            if (Input.TouchCount > 0) Seen!.Add((Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        }
    }

    private sealed class ButtonRecorder : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame runs, since Update uses it without a null check; the
        /// tests assign it right after AddComponent.
        /// </summary>
        public List<(bool, bool, bool)>? Seen;
        protected override void Update() =>
            Seen!.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
    }

    private sealed class KeyRecorder : Behaviour
    {
        public List<(bool, bool, bool)>? Seen;
        protected override void Update() =>
            Seen!.Add((Input.GetKeyDown(KeyCode.Escape), Input.GetKey(KeyCode.Escape), Input.GetKeyUp(KeyCode.Escape)));
    }
}
