/*
 * Drives GameController.Guid by taps and by host time, and reads IsGuiding and ShownGuide to see
 * which pointer, if any, is left. Tap invokes the callback of the pointer shown at that moment, so
 * it needs a running guide.
 */
using Valkora.App;
using Valkora.Engine;

namespace Valkora.Tests.App;

/// <summary>The guide runs while its pointer shows: a tap or a disappearing pointer ends it, unless a next pointer took over.</summary>
public sealed class GuidePointerTests : HomeFixture
{
    private static Transform Target(string name) => new GameObject(name).Transform;

    private void Tap() => game.ShownGuide!.guideCallBack!();

    [Fact]
    public void A_tap_runs_the_pointer_s_action_and_ends_the_guide()
    {
        int ran = 0;
        game.Guid(Target("button"), () => ran++, disappear: false);
        Assert.True(game.IsGuiding);

        Tap();

        Assert.Equal(1, ran);
        Assert.False(game.IsGuiding);
        Assert.Null(game.ShownGuide);
    }

    [Fact]
    public void An_action_that_shows_the_next_pointer_keeps_the_guide_running_until_that_one_ends()
    {
        // The second Guid call happens inside the first pointer's action, so finishing the first
        // tap must not clear the pointer that has just replaced it.
        game.Guid(Target("card"), () => game.Guid(Target("confirm"), null, disappear: false), disappear: false);

        Tap();
        Assert.True(game.IsGuiding);
        Assert.Equal("confirm", game.ShownGuide!.guideTrans!.GameObject.Name);

        Tap();
        Assert.False(game.IsGuiding);
    }

    [Fact]
    public void A_disappearing_pointer_ends_the_guide_after_a_second_without_running_its_action()
    {
        int ran = 0;
        game.Guid(Target("fight"), () => ran++, disappear: true);

        // The two runs add up to 1.5 times the delay: still guiding at 0.5, ended by the end of
        // the second run.
        host.RunSeconds(GameController.GuideDisappearSeconds * 0.5f);
        Assert.True(game.IsGuiding);
        host.RunSeconds(GameController.GuideDisappearSeconds);

        Assert.False(game.IsGuiding);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void An_earlier_pointer_ending_late_leaves_the_pointer_shown_after_it()
    {
        game.Guid(Target("first"), null, disappear: true);
        game.Guid(Target("second"), null, disappear: false);

        // Twice the delay lets the first pointer's time run out. The second one does not disappear
        // by itself, so only the first one's late ending could remove it.
        host.RunSeconds(GameController.GuideDisappearSeconds * 2);

        Assert.True(game.IsGuiding);
        Assert.Equal("second", game.ShownGuide!.guideTrans!.GameObject.Name);
    }
}
