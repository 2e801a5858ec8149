using System.Numerics;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.Screens.Liveops;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Common;

/// <summary>
/// The guide finger over a real window's button, tapped as a player taps: the look-alike takes the tap and hands it
/// on once, the button below is not reached, and a disappearing guide goes at one second of game time.
/// </summary>
public sealed class GuideFingerTests : IDisposable
{
    private readonly BattleWindowFixture fixture = new();
    private readonly Transform target;
    private int actions;
    private int closes;

    public GuideFingerTests()
    {
        fixture.Frame.OpenWindow(ViewConst.VIEW_NOT_AVAILABLE, new Valkora.Screens.Common.NotAvailableProperties());
        fixture.Host.RunSeconds(0.5f);
        NotAvailableVC window = fixture.Screen<NotAvailableVC>();
        target = window.Transform.Find("Box/CloseBtn")!;
        target.GameObject.GetComponent<Quorvane.UI.UIButton>()!.onClick.AddListener(_ => closes++);
    }

    public void Dispose() => fixture.Dispose();

    private GuideUIVC Finger => fixture.Frame.GameObject.GetComponentInChildren<GuideUIVC>(true)!;

    private bool Shown => fixture.Frame.IsPanelOpen(ViewConst.VIEW_GUIDEUIVIEW);

    private void Show(bool disappear) => fixture.Frame.ShowPanel(ViewConst.VIEW_GUIDEUIVIEW,
        new GuideUIProperties { guideTrans = target, guideCallBack = () => actions++, isDisappear = disappear });

    private void Tap()
    {
        fixture.Host.Input.Press(((RectTransform)target).WorldRect.Center);
        fixture.Host.RunFrames(8);
        fixture.Host.Input.Release();
        fixture.Host.RunFrames(16);
    }

    [Fact]
    public void The_copy_takes_the_tap_hands_it_on_once_and_the_button_below_is_reached_only_after()
    {
        Show(disappear: false);
        fixture.Host.RunFrames(2);
        Assert.True(Shown);
        GameObject copy = Finger.mGuideBtn!;
        Assert.Equal(((RectTransform)target).WorldRect, ((RectTransform)copy.Transform).WorldRect);
        // The hand points at the button's middle; this button's pivot is not there.
        Vector3 hand = Finger.HandTrans!.Position;
        Assert.NotEqual(target.Position, hand);
        Assert.Equal(((RectTransform)target).WorldRect.Center, new Vector2(hand.X, hand.Y));
        Assert.Same(copy, EventSystem.RaycastTop(((RectTransform)target).WorldRect.Center));

        Tap();
        Assert.Equal((1, 0), (actions, closes));
        Assert.False(Shown, "the finger stayed after its tap");

        // The finger is gone: the next tap is the window's own button's, and the guide's action is not run again.
        Tap();
        Assert.Equal((1, 1), (actions, closes));
    }

    [Fact]
    public void A_second_guide_replaces_the_first_copy_and_a_guide_without_an_action_only_closes()
    {
        Show(disappear: false);
        fixture.Host.RunFrames(2);
        fixture.Frame.ShowPanel(ViewConst.VIEW_GUIDEUIVIEW, new GuideUIProperties { guideTrans = target });
        fixture.Host.RunFrames(2);
        Assert.Single(Finger.GetComponentsInChildren<Quorvane.UI.UIButton>(), b => b.GameObject.Name == target.GameObject.Name);

        Tap();
        Assert.Equal((0, 0), (actions, closes));
        Assert.False(Shown);
    }

    // A disappearing guide stays its second of game time, then goes without running its action. A tap is taken
    // when the finger lifts, 0.13 s after it lands.
    [Theory]
    [InlineData(0.8f, 1)]
    [InlineData(1.05f, 0)]
    public void A_disappearing_guide_goes_at_one_second(float tapAt, int ran)
    {
        Show(disappear: true);
        float early = Math.Min(tapAt, 0.97f);
        fixture.Host.RunSeconds(early);
        Assert.True(Shown, "the guide went before its second");
        fixture.Host.RunSeconds(tapAt - early);
        Assert.Equal(tapAt < GuideUIVC.DisappearSeconds, Shown);
        Tap();
        Assert.Equal(ran, actions);
        Assert.False(Shown);
    }
}
