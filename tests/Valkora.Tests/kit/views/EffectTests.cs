/*
 * Checks how view effects turn a clip into motion, both as pure functions and played on a headless
 * engine. The table tests call EffectHelper directly: Parse splits an effect type into its plan,
 * and Resolve turns an ease into a function of progress. The other tests take a host and target
 * from Stage, give the target's SimpleViewEffect its clips, play them by tag and read the
 * transform and alpha. The start pose is read straight after the play call, before a frame runs,
 * and the end pose only once enough time has been run.
 */
using Quorvane.Common;
using System.Numerics;
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class EffectTests
{
    /// <summary>Every type: motion, "from", vertical, direction, whether a canvas group is needed, side fade.</summary>
    [Theory]
    [InlineData(EffectType.None, EffectMotion.None, false, false, 0, false, 0)]
    [InlineData(EffectType.FadeIn, EffectMotion.FadeIn, false, false, 0, true, 0)]
    [InlineData(EffectType.FadeOut, EffectMotion.FadeOut, false, false, 0, true, 0)]
    [InlineData(EffectType.ZoomOut, EffectMotion.ZoomOut, false, false, 0, false, 0)]
    [InlineData(EffectType.ZoomIn, EffectMotion.ZoomIn, false, false, 0, false, 0)]
    [InlineData(EffectType.ZoomOutFadeOut, EffectMotion.ZoomOut, false, false, 0, true, -1)]
    [InlineData(EffectType.ZoomInFadeIn, EffectMotion.ZoomIn, false, false, 0, true, 1)]
    [InlineData(EffectType.FromRight, EffectMotion.Slide, true, false, 1, false, 0)]
    [InlineData(EffectType.FromLeft, EffectMotion.Slide, true, false, -1, false, 0)]
    [InlineData(EffectType.FromTop, EffectMotion.Slide, true, true, 1, false, 0)]
    [InlineData(EffectType.FromBottom, EffectMotion.Slide, true, true, -1, false, 0)]
    [InlineData(EffectType.FromRightFadeIn, EffectMotion.Slide, true, false, 1, true, 1)]
    [InlineData(EffectType.FromLeftFadeIn, EffectMotion.Slide, true, false, -1, true, 1)]
    [InlineData(EffectType.FromTopFadeIn, EffectMotion.Slide, true, true, 1, true, 1)]
    [InlineData(EffectType.FromBottomFadeIn, EffectMotion.Slide, true, true, -1, true, 1)]
    [InlineData(EffectType.ToRight, EffectMotion.Slide, false, false, 1, false, 0)]
    [InlineData(EffectType.ToLeft, EffectMotion.Slide, false, false, -1, false, 0)]
    [InlineData(EffectType.ToTop, EffectMotion.Slide, false, true, 1, false, 0)]
    [InlineData(EffectType.ToBottom, EffectMotion.Slide, false, true, -1, false, 0)]
    [InlineData(EffectType.ToRightFadeOut, EffectMotion.Slide, false, false, 1, true, -1)]
    [InlineData(EffectType.ToLeftFadeOut, EffectMotion.Slide, false, false, -1, true, -1)]
    [InlineData(EffectType.ToTopFadeOut, EffectMotion.Slide, false, true, 1, true, -1)]
    [InlineData(EffectType.ToBottomFadeOut, EffectMotion.Slide, false, true, -1, true, -1)]
    public void Each_effect_type_is_read_from_its_lower_case_name(EffectType type, EffectMotion motion, bool from, bool vertical, int direction, bool group, int sideFade)
        => Assert.Equal(new EffectPlan(motion, from, vertical, direction, group, sideFade), EffectHelper.Parse(type));

    /// <summary>
    /// The target sits under a root whose canvas is the one its slides measure. The caller owns the
    /// returned host and has to dispose it, which each test does with a using block.
    /// </summary>
    private static (HeadlessHost Host, RectTransform Target) Stage()
    {
        var host = HeadlessHost.Create();
        var root = GameObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        var target = (RectTransform)GameObject.CreateUI("Target", root.Transform).Transform;
        target.AddComponent<SimpleViewEffect>();
        return (host, target);
    }

    /// <summary>
    /// Distance 0 stands for the width of the canvas, 720 here. Any other distance counts by its
    /// size alone, so -100 and 100 both start the screen at x = 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(-100f, 100f)]
    [InlineData(100f, 100f)]
    public void A_screen_slides_in_from_the_right_by_a_canvas_width_or_the_distance_and_reaches_its_place_in_the_duration(float distance, float expectedStart)
    {
        var (host, target) = Stage();
        using (host)
        {
            var effect = target.GetComponent<SimpleViewEffect>()!;
            SimpleViewEffect.SetScreenDefault(effect);
            // This comes after SetScreenDefault because it edits the clips that call put in place.
            // Changing all of them gives the enter and the exit the same distance.
            foreach (var clip in effect.effectClips) clip.moveDistance = distance;
            bool done = false;
            effect.PlayTransitionAnim("enter", () => done = true);
            Assert.Equal(expectedStart, target.LocalPosition.X, 2);
            // Together the two runs bracket the duration: after 17 frames the slide is still under
            // way, after 19 it has ended and called back.
            host.RunFrames(17);
            Assert.False(done);
            Assert.InRange(target.LocalPosition.X, 0.01f, expectedStart);
            host.RunFrames(2);
            Assert.True(done);
            Assert.Equal(0f, target.LocalPosition.X, 3);

            // The exit carries on to the left instead of going back: a screen that came in from x
            // = 720 ends at -720.
            effect.PlayTransitionAnim("exit", null);
            host.RunSeconds(0.4f);
            Assert.Equal(-expectedStart, target.LocalPosition.X, 2);
        }
    }

    [Fact]
    public void Slides_measure_the_canvas_found_from_the_first_clip_played_whatever_the_later_targets()
    {
        var (host, wide) = Stage();
        using (host)
        {
            // A half-width canvas of its own inside the root: the first canvas above the first clip's target.
            var panel = GameObject.CreateUI("Panel", wide.Parent);
            var panelRt = (RectTransform)panel.Transform;
            panelRt.AnchorMin = Vector2.Zero;
            panelRt.AnchorMax = new Vector2(0.5f, 1f);
            // With anchors from 0 to 0.5 across and no offsets, the panel is exactly half as wide
            // as the root.
            panelRt.OffsetMin = panelRt.OffsetMax = Vector2.Zero;
            panel.AddComponent<Canvas>();
            var inPanel = (RectTransform)GameObject.CreateUI("InPanel", panel.Transform).Transform;
            float half = panelRt.Rect.Width;
            // Guards the test itself: if the panel were as wide as the root, the two canvases
            // could not be told apart below.
            Assert.InRange(half, 1f, 719f);

            float StartOf(RectTransform target)
            {
                var effect = target.GetOrAddComponent<SimpleViewEffect>();
                SimpleViewEffect.SetScreenDefault(effect);
                effect.PlayTransitionAnim("enter", null);
                float start = target.LocalPosition.X;
                // Lets the slide finish, so that the next one does not begin while this one is
                // still moving.
                host.RunSeconds(0.4f);
                return start;
            }

            // The order matters. The panel's canvas is found by the first play and still measures
            // the second, although wide has its own effect component and hangs directly under the
            // 720-wide root.
            Assert.Equal(half, StartOf(inPanel), 2);
            Assert.Equal(half, StartOf(wide), 2);
        }
    }

    [Fact]
    public void A_window_drops_in_from_thirty_units_above_while_fading_in()
    {
        var (host, target) = Stage();
        using (host)
        {
            var effect = target.GetComponent<SimpleViewEffect>()!;
            SimpleViewEffect.SetWindowDefault(effect);
            effect.PlayTransitionAnim("enter", null);
            // Fetched only after the play call, since Stage puts no canvas group on the target;
            // the effect has to supply it.
            var group = target.GetComponent<CanvasGroup>()!;
            Assert.Equal(30f, target.LocalPosition.Y, 3);
            Assert.Equal(0f, group.Alpha, 3);
            host.RunSeconds(0.15f);
            Assert.InRange(group.Alpha, 0.2f, 0.99f);
            host.RunSeconds(0.2f);
            Assert.Equal(0f, target.LocalPosition.Y, 3);
            Assert.Equal(1f, group.Alpha, 3);
        }
    }

    [Fact]
    public void Zoom_out_ends_at_the_zoom_scale_with_z_zero_and_an_unknown_tag_calls_back_at_once()
    {
        var (host, target) = Stage();
        using (host)
        {
            var effect = target.GetComponent<SimpleViewEffect>()!;
            // The clip is built by hand, so it names its own target, and its ease is CustomCurve
            // with no curve given.
            effect.effectClips = [new EffectClip { tag = "zoom", target = target, type = EffectType.ZoomOut, zoomScale = new Vector2(0.2f, 0.4f), ease = EffectEase.CustomCurve }];
            effect.PlayTransitionAnim("zoom", null);
            host.RunSeconds(0.4f);
            Assert.Equal(new Vector3(0.2f, 0.4f, 0f), target.LocalScale);
            bool called = false;
            // No clip has this tag. The callback must run inside the call, as no frame passes
            // before the check, or a caller waiting for it would hang.
            effect.PlayTransitionAnim("none", () => called = true);
            Assert.True(called);
        }
    }

    /// <summary>
    /// OutBounce at 0.5 falls in the curve's second arc: 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75 =
    /// 0.765625. OutSine gives sin(pi/4), and InQuad 0.5 squared.
    /// </summary>
    [Theory]
    [InlineData(EffectEase.OutSine, 0.5f, 0.70710677f)]
    [InlineData(EffectEase.InQuad, 0.5f, 0.25f)]
    [InlineData(EffectEase.Linear, 0.3f, 0.3f)]
    [InlineData(EffectEase.OutBounce, 0.5f, 0.765625f)]
    public void Eases_resolve_by_name_to_the_standard_functions(EffectEase ease, float t, float expected)
        => Assert.Equal(expected, EffectHelper.Resolve(new EffectClip { ease = ease })(t), 4);
}
