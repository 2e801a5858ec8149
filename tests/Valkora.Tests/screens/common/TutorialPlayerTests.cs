/*
 * Plays the tutorial scene in a headless host at a fixed 60 frames a second, so a number of frames
 * is an exact stretch of time. The constructor builds the scene and runs two frames, which leaves
 * the first step set but still waiting out its delay. Tests then move on by tapping screen points:
 * OpenHole turns the opening pages up to the talk with the hole, and later taps reach the step
 * that lifts a button. Results are read from the player (talk and page indexes, blockers,
 * highlight) and from the scene's count of presses for each button.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.DevTools;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Common;

/// <summary>
/// The tutorial player in the developer's tutorial scene, driven by taps: its talks, the hole that lets one control
/// through and follows it, and the lifted control put back.
/// </summary>
public sealed class TutorialPlayerTests : IDisposable
{
    private const int Height = 1280;
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f });
    private readonly TutorialSceneDriver scene;

    public TutorialPlayerTests()
    {
        DataManager.ins = new DataManager();
        scene = TutorialScene.Build();
        host.RunFrames(2);
        // If the scene has no player, the host's log becomes the failure message; the Player
        // property below relies on this check when it drops the null.
        Assert.True(scene.Player is not null, string.Join('\n', host.Log.Entries.Select(e => e.Text)));
    }

    private TutorialVC Player => scene.Player!;

    public void Dispose()
    {
        // Torn down in the reverse of the order they were created in: the host first, then the
        // state it ran on.
        host.Dispose();
        state.Dispose();
    }

    // A tap at a point of the screen (engine points, from the bottom left) at a player's pace: a button takes one
    // click in 0.3 s.
    private void Tap(Vector2 at)
    {
        // Held 8 frames and followed by 16, a tap lasts 24 frames or 0.4 s, which is longer than
        // the 0.3 s limit, so two taps in a row both count.
        host.Input.Press(at);
        host.RunFrames(8);
        host.Input.Release();
        host.RunFrames(16);
    }

    private static Vector2 Centre(Transform t) => ((RectTransform)t).WorldRect.Center;

    private GameObject Button(string name) => TutorialVC.FindScenePath(TutorialScene.RootName + "/Screen/" + name)!;

    /// <summary>
    /// The current page's text key, found by talk and then by page within it; empty when there is
    /// no talk part or it has no data.
    /// </summary>
    private string PageKey() => Player.Talk is { } part && part.data is { } talks ? talks[part.currentTalk].contentKey![part.currentSubTalk] : string.Empty;

    // Turns the pages of the first step up to its talk with the hole, and stops the sliding button where it is.
    private void OpenHole()
    {
        // One second outlasts the step's half-second delay. The two intro pages are talk 0 and the
        // hole is talk 1. The button is still sliding when this method returns: a test that needs
        // it still sets Sliding to false and runs two frames, so that the hole settles on it.
        host.RunSeconds(1f);
        Assert.Equal("tutorial_scene_intro_1", PageKey());
        Tap(new Vector2(360, 640));
        Assert.Equal("tutorial_scene_intro_2", PageKey());
        Tap(new Vector2(360, 640));
        Assert.Equal("tutorial_scene_hole", PageKey());
        host.RunFrames(2);
        Assert.True(Player.HoleBlockers[0].GameObject.ActiveInHierarchy, "the hole layer is not shown");
    }

    [Fact]
    public void A_step_waits_its_delay_and_a_talk_of_two_pages_takes_two_taps()
    {
        // Two frames ran since the step was set; its half second is 30 frames.
        host.RunFrames(26);
        // 2 + 26 = 28 frames, just short of 30; the loop below then allows up to 4 more, so the
        // start must come by frame 32.
        Assert.False(Player.isPlaying, "the step played before its delay");
        for (int i = 0; i < 4 && !Player.isPlaying; i++) host.RunFrames(1);
        Assert.True(Player.isPlaying);
        // The frame the step starts in takes no tap; the next one does.
        bool firstFrame = Player.Talk!.NextButton!.Interactable;
        host.RunFrames(1);
        Assert.False(firstFrame, "the next button took taps in the step's first frame");
        Assert.True(Player.Talk.NextButton.Interactable);
        Assert.Equal(0, Player.Talk!.currentTalk);
        Assert.Equal("tutorial_scene_intro_1", PageKey());
        Tap(new Vector2(360, 640));
        Assert.Equal((0, 1), (Player.Talk.currentTalk, Player.Talk.currentSubTalk));
        Tap(new Vector2(360, 640));
        Assert.Equal((1, 0), (Player.Talk.currentTalk, Player.Talk.currentSubTalk));
    }

    [Fact]
    public void The_hint_is_the_text_of_the_language_table_the_step_is_shown_with()
    {
        TutorialTemplate step = DataManager.Instance.GetTutorialTemplate(TutorialScene.Steps[1])!;
        var tables = new DataManager();
        // A table manager of its own, with the same text in every language column: the hint can be
        // found whatever the language, and only if the player reads the tables it was handed.
        tables.languageDic[step.flagInfoKey!] = Enumerable.Repeat("Fixture hint", LanguageColumns.HeaderNames.Length).ToArray();

        Player.Show(new TutorialProperties { tables = tables, tutorial = step });
        host.RunSeconds(1f);

        Assert.Contains("Fixture hint", Player.GameObject.GetComponentsInChildren<Text>(false).Select(t => t.Value));
    }

    [Fact]
    public void The_hint_of_each_scene_step_is_not_covered_by_its_finger()
    {
        OpenHole();
        scene.Sliding = false;
        host.RunFrames(2);
        AssertHintClearOfFlags(TutorialScene.Steps[0]);

        // Shows the second step directly, without playing the first to its end.
        Player.Show(new TutorialProperties { tutorial = DataManager.Instance.GetTutorialTemplate(TutorialScene.Steps[1]) });
        host.RunSeconds(1f);
        AssertHintClearOfFlags(TutorialScene.Steps[1]);
    }

    private void AssertHintClearOfFlags(int stepId)
    {
        // Without a flag the loop below would check nothing and the test would pass.
        Assert.NotEmpty(Player.CurrentFlag());
        Text hint = Player.GameObject.GetComponentsInChildren<Text>(false).Single(t => t.GameObject.Name == "InputInfo");
        Rect text = ((RectTransform)hint.Transform).WorldRect;
        foreach (Image part in Player.CurrentFlag().SelectMany(f => f.GetComponentsInChildren<Image>(false)))
        {
            Rect flag = ((RectTransform)part.Transform).WorldRect;
            // Strict comparisons on both axes, so rectangles that only touch do not overlap: a
            // flag ending at x = 10 beside a text starting at x = 10 is clear.
            bool overlaps = flag.X < text.XMax && text.X < flag.XMax && flag.Y < text.YMax && text.Y < flag.YMax;
            Assert.False(overlaps, $"step {stepId}: the finger's {part.GameObject.Name} ({flag}) lies over the hint ({text})");
        }
    }

    // The hole is [min, max) on both axes: a point on its low edges passes, a point a pixel outside is blocked.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-120f, 0f, true)]
    [InlineData(-121f, 0f, false)]
    [InlineData(119f, 0f, true)]
    [InlineData(120f, 0f, false)]
    [InlineData(0f, -60f, true)]
    [InlineData(0f, -61f, false)]
    [InlineData(0f, 59f, true)]
    [InlineData(0f, 60f, false)]
    [InlineData(-120f, -60f, true)]
    [InlineData(119f, 59f, true)]
    [InlineData(120f, 60f, false)]
    [InlineData(-121f, 59f, false)]
    [InlineData(0f, 300f, false)]
    public void The_hole_lets_through_exactly_its_rectangle(float dx, float dy, bool through)
    {
        OpenHole();
        scene.Sliding = false;
        host.RunFrames(2);
        // Offsets are taken from the button's centre, so the cases describe a hole 240 wide and
        // 120 high: x from -120 to 119 and y from -60 to 59 pass.
        Vector2 centre = Centre(Button("Moving").Transform);
        GameObject? top = EventSystem.RaycastTop(centre + new Vector2(dx, dy));
        // Blocked means that the topmost hit is one of the blockers. Hitting nothing would also
        // read as not blocked, which is why a point that passes must have something under it.
        bool blocked = top is not null && Player.HoleBlockers.Any(b => b.GameObject == top);
        Assert.Equal(!through, blocked);
        if (through) Assert.NotNull(top);
    }

    [Fact]
    public void Only_the_button_in_the_hole_takes_a_tap_and_its_tap_moves_the_talks_on()
    {
        OpenHole();
        scene.Sliding = false;
        host.RunFrames(2);
        // Two buttons outside the hole and a bare spot near the screen's corner: none of these
        // taps may reach a button or turn the page.
        Tap(Centre(Button("Top").Transform));
        Tap(Centre(Button("Bottom").Transform));
        Tap(new Vector2(40, 40));
        Assert.Equal((0, 0), (scene.Presses("Top"), scene.Presses("Bottom")));
        Assert.Equal("tutorial_scene_hole", PageKey());

        Tap(Centre(Button("Moving").Transform));
        Assert.Equal(1, scene.Presses("Moving"));
        Assert.Equal("tutorial_scene_hole_done", PageKey());
        Assert.False(Player.HoleBlockers[0].GameObject.ActiveInHierarchy, "the hole stayed after its target was tapped");
        // The hole is gone and the dialogue catches taps again: the Moving button takes no second one.
        Tap(Centre(Button("Moving").Transform));
        Assert.Equal(1, scene.Presses("Moving"));
    }

    [Fact]
    public void The_hole_follows_its_sliding_button_on_the_next_frame()
    {
        OpenHole();
        Rect hole = HoleRect();
        for (int i = 0; i < 20; i++)
        {
            host.RunFrames(1);
            Vector2 button = Centre(Button("Moving").Transform);
            Rect now = HoleRect();
            // Compared after every single frame, to two decimals, so a hole trailing its button by
            // a frame fails as soon as the button moves further than that.
            Assert.Equal(button.X, now.Center.X, 2);
            Assert.Equal(button.Y, now.Center.Y, 2);
        }

        // Proves that the button did slide; with a still one the loop above would pass whatever
        // the hole did.
        Assert.NotEqual(hole.Center.X, HoleRect().Center.X);
        // Tapped where it has slid to, the button takes the tap.
        Tap(Centre(Button("Moving").Transform));
        Assert.Equal(1, scene.Presses("Moving"));
    }

    // The hole as the blockers leave it: right of the bottom-left blocker, left of the top-right one, and so on.
    private Rect HoleRect()
    {
        // Relies on the order of HoleBlockers: 1 ends at the hole's left edge, 2 at its bottom, 3
        // begins at its right edge and 0 at its top.
        var b = Player.HoleBlockers.Select(i => i.RectTransform.WorldRect).ToArray();
        return Rect.MinMax(new Vector2(b[1].XMax, b[2].YMax), new Vector2(b[3].X, b[0].Y));
    }

    [Fact]
    public void The_lifted_button_takes_the_tap_above_the_cover_and_goes_back_to_its_place()
    {
        // Parent, sibling index, position and scale are noted before the lift, to be compared once
        // the button is put back.
        GameObject bottom = Button("Bottom");
        Transform parent = bottom.Transform.Parent!;
        int index = bottom.Transform.GetSiblingIndex();
        Vector3 place = bottom.Transform.Position;
        Vector3 scale = bottom.Transform.LocalScale;

        OpenHole();
        scene.Sliding = false;
        host.RunFrames(2);
        // The first tap goes through the hole to the closing talk, the second turns that page, and
        // the second of waiting gives step 102 time to start.
        Tap(Centre(Button("Moving").Transform));
        Tap(new Vector2(360, 640));
        host.RunSeconds(1f);
        Assert.Equal(102, Player.GetTutorial()?.id);
        Assert.Same(bottom, Player.CurrentHighlight());
        Assert.NotSame(parent, bottom.Transform.Parent);
        Assert.Equal(place, bottom.Transform.Position);
        // The button has left this parent, yet one image of its name is still found there, so its
        // old place does not look empty.
        Assert.Single(parent.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "Bottom");

        // Above the cover the top button is out of reach; the lifted one is not.
        Tap(Centre(Button("Top").Transform));
        Assert.Equal(0, scene.Presses("Top"));
        Tap(Centre(bottom.Transform));
        Assert.Equal(1, scene.Presses("Bottom"));

        Assert.Null(Player.CurrentHighlight());
        Assert.Same(parent, bottom.Transform.Parent);
        Assert.Equal(index, bottom.Transform.GetSiblingIndex());
        Assert.Equal(place, bottom.Transform.Position);
        Assert.Equal(scale, bottom.Transform.LocalScale);
        // With the button back under its parent, a count of one now means that the image which
        // held its place is gone.
        host.RunFrames(2);
        Assert.Single(parent.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "Bottom");
    }

    [Fact]
    public void A_talk_of_three_pages_takes_three_taps_and_a_talk_without_a_layout_hides_the_dialogue_for_good()
    {
        string[] pages = ["tutorial_scene_intro_1", "tutorial_scene_intro_2", "tutorial_scene_hole"];
        var step = new TutorialTemplate
        {
            // No input target and no flags at any talk.
            id = 1, targetShowStep = -1, targetInputStep = -1, targetCloseStep = -1, flagShowStep = -1, flagCloseStep = -1,
            talkData = [new Talk { posStyle = 0, contentKey = pages }, new Talk { posStyle = -1, contentKey = pages }],
        };
        Player.Show(new TutorialProperties { tutorial = step });
        host.RunFrames(2);
        TutorialTalkPart part = Player.Talk!;
        // Each turn checks the page before tapping: (0, 0), (0, 1), (0, 2); the third tap moves on
        // to talk 1, whose posStyle of -1 has no layout.
        for (int page = 0; page < 3; page++)
        {
            Assert.Equal((0, page), (part.currentTalk, part.currentSubTalk));
            Assert.Equal(pages[page], PageKey());
            Tap(new Vector2(360, 640));
        }

        Assert.Equal(1, part.currentTalk);
        Assert.False(part.GameObject.ActiveSelf, "a talk without a layout left the dialogue shown");
        // Neither time nor a further tap may bring the dialogue back, and hiding it does not end
        // the step, which is still playing.
        host.RunSeconds(1f);
        Tap(new Vector2(360, 640));
        Assert.False(part.GameObject.ActiveSelf, "the dialogue came back");
        Assert.True(Player.isPlaying);
    }

    [Fact]
    public void An_input_talk_beyond_the_last_is_moved_to_the_last_when_the_step_is_set()
    {
        var step = new TutorialTemplate
        {
            id = 1, targetStyle = 1, targetShowStep = 5, targetInputStep = 9, targetCloseStep = 9, holeRect = [0, 0, 10, 10],
            talkData = [new Talk { posStyle = 0, contentKey = ["tutorial_scene_intro_1"] }, new Talk { posStyle = 0, contentKey = ["tutorial_scene_intro_2"] }],
        };
        Player.SetTutorial(step);
        // Two talks make 1 the last index, so 5 and 9 both become 1. The limit is written into the
        // template passed in, so a caller that shares a template sees it changed.
        Assert.Equal((1, 1), (step.targetShowStep, step.targetInputStep));
        Assert.True(Player.isPlaying, "a step without a delay plays in the call that sets it");
    }
}
