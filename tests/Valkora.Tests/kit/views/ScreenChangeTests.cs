/*
 * Measures a screen change frame by frame, using the calls that the recording screens of KitStage
 * write down. Each test registers an old and a new screen whose transitions last a set number of
 * frames, changes between them and runs the host. While a change is under way the manager takes no
 * input and refuses another change. The expected numbers hang on the exact frame of each step, so
 * one more wait in the manager's sequence shifts them.
 */
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class ScreenChangeTests
{
    /// <summary>
    /// Frames from the call to the new screen's OnEnterEnd: one to start, then (with an old screen) one before its
    /// OnExitEnd, one before its close, one before OnEnterEnd; the later of the two effects holds the end back.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 2)]
    [InlineData(true, 0, 0, 4)]
    [InlineData(true, 3, 0, 7)]
    [InlineData(true, 0, 5, 9)]
    [InlineData(true, 2, 5, 9)]
    public void The_new_screen_ends_entering_a_fixed_number_of_frames_after_the_call(bool oldScreen, int enterFrames, int exitFrames, int expected)
    {
        // With an old screen the change costs 4 frames plus the longer effect: 2 and 5 frames run
        // side by side and give 4 + 5 = 9, not 11.
        using var stage = new KitStage(addTemplates: s => { s.Screen("Old", exitFrames); s.Screen("New", enterFrames); });
        stage.Start();
        var m = stage.Manager;
        if (oldScreen)
        {
            m.GoToScreen("Old");
            stage.Frames(10);
        }
        // Drops the calls of the first change, so that only those of the change under test are
        // left.
        stage.Calls.Clear();
        int called = Time.FrameCount;
        string name = m.GoToScreenNormalEffect("New");
        var entering = m.GetScreen(name);
        Assert.Equal("New", entering?.TemplateName);
        // Stops one frame short to show that the end has not come early and that input is still
        // off. The next frame must bring both.
        stage.Frames(expected - 1);
        Assert.DoesNotContain(stage.Calls, c => c.Call == name + ".OnEnterEnd");
        Assert.False(m.Interactable);
        stage.Frames(1);
        var end = Assert.Single(stage.Calls, c => c.Call == name + ".OnEnterEnd");
        Assert.Equal(called + expected, end.Frame);
        Assert.True(m.Interactable);
        Assert.Same(entering, m.CurrentScreen);
        Assert.Same(entering, m.GetScreen(name));
        Assert.Equal(oldScreen ? "Old" : "", m.PrevScreenTemplateName);
    }

    [Fact]
    public void The_screens_get_their_calls_in_order_and_a_change_during_a_change_is_refused()
    {
        using var stage = new KitStage(addTemplates: s => { s.Screen("Old", 1); s.Screen("New", 1); });
        stage.Start();
        var m = stage.Manager;
        m.GoToScreen("Old");
        stage.Frames(10);
        stage.Calls.Clear();
        m.GoToScreen("New", "enter", "exit");
        // The refused call returns an empty name, and the list below shows that it left no trace
        // on either screen.
        Assert.Equal("", m.GoToScreen("Old"));
        stage.Frames(12);
        Assert.Equal(
            ["New_2.OnLoad", "Old_1.OnExitBegin", "New_2.OnEnterBegin", "Old_1.OnExitEnd", "Old_1.OnUnload", "New_2.OnEnterEnd"],
            stage.Calls.Select(c => c.Call).ToArray());
        // Loading and the start of the exit lie one frame apart, as do the old screen's OnExitEnd,
        // its unloading and the new screen's OnEnterEnd.
        var frames = stage.Calls.Select(c => c.Frame).ToArray();
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[3] + 1, frames[4]);
        Assert.Equal(frames[4] + 1, frames[5]);
    }

    [Fact]
    public void Empty_tags_change_screens_without_any_effect()
    {
        // Effects of 30 frames could not end within the 3 and 5 frames run below, so the changes
        // get through only if no effect is played. An empty tag and a null one count the same.
        using var stage = new KitStage(addTemplates: s => { s.Screen("Old", 30); s.Screen("New", 30); });
        stage.Start();
        var m = stage.Manager;
        m.GoToScreen("Old");
        stage.Frames(3);
        Assert.Equal("Old", m.CurrentScreen!.TemplateName);
        m.GoToScreen("New", "", null);
        stage.Frames(5);
        Assert.Equal("New", m.CurrentScreen!.TemplateName);
    }
}
