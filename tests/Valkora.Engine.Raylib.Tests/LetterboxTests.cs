/*
 * Tests the parts of the Raylib backend that surround the drawing: fitting the 720 x 1280 design
 * surface into a window, translating key codes, turning polled window states into events, and
 * reporting a Linux display that is missing or does not answer. In the letterbox tests the
 * rectangle from Fit is what ToDesign takes to map a pointer back, so both must be given the same
 * design size. The display checks read environment variables through a function passed in, so the
 * cases leave the process's own environment alone.
 */
using System.Numerics;
using Valkora.Engine.Raylib;

namespace Valkora.Engine.Raylib.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: exact 3/4 scale
    [InlineData(720, 1280, 0, 0, 720, 1280)]    // design size
    [InlineData(1080, 960, 270, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1280, 0, 160, 540, 960)]   // too tall: bars above and below
    [InlineData(1440, 2560, 0, 0, 1440, 2560)]  // scaled up
    [InlineData(1000, 1000, 219, 0, 562, 1000)] // odd fit snaps to whole pixels
    [InlineData(0, 0, 0, 0, 0, 0)]              // minimised window has no area
    public void Fit_keeps_the_aspect_centred_between_bars(int windowW, int windowH, float x, float y, float w, float h)
    {
        // A 1000 x 1000 window is limited by its height: the scale is 1000 / 1280 = 0.78125, the
        // width 562.5 becomes 562, and the bars share the remaining 438 as 219 each.
        var dest = Letterbox.Fit(windowW, windowH, 720, 1280);
        Assert.Equal(new RectF(x, y, w, h), dest);
    }

    [Theory]
    [InlineData(540, 960, 270, 480, 360, 640)]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(1080, 960, 270, 0, 0, 0)]         // top-left corner of the surface, after the left bar
    [InlineData(1080, 960, 810, 960, 720, 1280)]  // bottom-right corner
    [InlineData(1080, 960, 135, 480, -180, 640)]  // on the left bar: outside the surface
    [InlineData(540, 1280, 270, 160, 360, 0)]
    public void Window_points_map_through_the_bars_into_design_pixels(
        int windowW, int windowH, float px, float py, float designX, float designY)
    {
        var dest = Letterbox.Fit(windowW, windowH, 720, 1280);
        // For the point on the left bar, the picture starts at 270 and is 540 wide: (135 - 270) *
        // 720 / 540 = -180. Points outside are not clamped, so a caller can tell that they missed
        // the surface.
        var p = Letterbox.ToDesign(new Vector2(px, py), dest, 720, 1280);
        Assert.Equal(designX, p.X, 3);
        Assert.Equal(designY, p.Y, 3);
    }

    [Fact]
    public void A_window_without_area_maps_every_point_to_the_origin()
    {
        // The default rectangle has zero width and height; dividing by them would give infinity or
        // NaN instead of the origin.
        Assert.Equal(Vector2.Zero, Letterbox.ToDesign(new Vector2(50, 50), default, 720, 1280));
    }
}

public class RaylibKeysTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
        {
            if (key == KeyCode.None) continue;
            var raylib = RaylibKeys.ToRaylib(key);
            Assert.True(raylib != Raylib_cs.KeyboardKey.Null, $"{key} has no Raylib key");
            // Add returns false for a value already in the set, which catches two keys sharing one
            // Raylib key.
            Assert.True(seen.Add(raylib), $"{key} shares {raylib} with another key");
        }
        Assert.Equal(Raylib_cs.KeyboardKey.Null, RaylibKeys.ToRaylib(KeyCode.None));
        // The list holds one entry fewer than the enum, as None has no key to poll.
        Assert.Equal(Enum.GetValues<KeyCode>().Length - 1, RaylibKeys.All.Length);
    }

    [Theory]
    [InlineData(KeyCode.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(KeyCode.Return, Raylib_cs.KeyboardKey.Enter)]
    [InlineData(KeyCode.Alpha0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(KeyCode.BackQuote, Raylib_cs.KeyboardKey.Grave)]
    [InlineData(KeyCode.Equals, Raylib_cs.KeyboardKey.Equal)]
    [InlineData(KeyCode.UpArrow, Raylib_cs.KeyboardKey.Up)]
    [InlineData(KeyCode.RightAlt, Raylib_cs.KeyboardKey.RightAlt)]
    public void Keys_with_other_names_map_to_the_right_key(KeyCode key, Raylib_cs.KeyboardKey expected)
    {
        Assert.Equal(expected, RaylibKeys.ToRaylib(key));
    }
}

public class WindowStateTrackerTests
{
    [Fact]
    public void Changes_raise_events_and_the_first_poll_only_records()
    {
        var tracker = new WindowStateTracker();
        var events = new List<string>();
        tracker.MinimizedChanged += m => events.Add(m ? "paused" : "resumed");
        tracker.FocusChanged += f => events.Add(f ? "focus" : "blur");

        // The first poll sets the starting state and the second repeats it, so neither raises an
        // event.
        tracker.Update(minimized: false, focused: true);
        tracker.Update(minimized: false, focused: true);
        Assert.Empty(events);

        tracker.Update(minimized: false, focused: false);
        tracker.Update(minimized: true, focused: false);
        tracker.Update(minimized: true, focused: false);
        // The host waits without stepping for as long as this holds.
        Assert.True(tracker.Minimized);
        // Both states change in this one poll; the expected order has "resumed" before "focus".
        tracker.Update(minimized: false, focused: true);
        Assert.False(tracker.Minimized);
        Assert.Equal(["blur", "paused", "resumed", "focus"], events);
    }

    /// <summary>
    /// An empty variable counts as unset, and either display variable alone is enough.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":99", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void A_missing_display_is_reported_before_opening_a_window(string? display, string? wayland, bool problem)
    {
        string? message = RaylibBackend.DisplayProblem(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        // The call above runs on every system, but its result is checked only on Linux.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(problem, message is not null);
        if (problem) Assert.Contains("DISPLAY", message);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_reported_and_the_one_in_use_is_not()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? dead = RaylibBackend.X11Problem(name => name == "DISPLAY" ? ":4711" : null);
        Assert.NotNull(dead);
        Assert.Contains("\":4711\"", dead);
        // Wayland sessions open their windows elsewhere: an X name beside it is not asked.
        Assert.Null(RaylibBackend.X11Problem(name => name switch { "DISPLAY" => ":4711", "WAYLAND_DISPLAY" => "wayland-0", _ => null }));
        // The real display is tried only where the machine names one, and without WAYLAND_DISPLAY
        // so that the X name is really asked.
        string? live = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(live)) Assert.Null(RaylibBackend.X11Problem(name => name == "DISPLAY" ? live : null));
    }
}
