/*
 * Drives the difficulty panel through its toggles and exit button, and checks the toggles, the
 * stored choice, the reported events and the panel's position. Toggle index 0, 1 or 2 stands for
 * difficulty id 1, 2 or 3. A test sets the finished stages and the selected stage first and then
 * calls ShowByUserData, which brings the toggles in line with them. A change of selection, by tap
 * or by showing another stage, is stored and reported, so event counts are compared with a count
 * taken just before.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.DevTools;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The home map's difficulty selector from the shipped template: locks, choices per stage and the slide.</summary>
public sealed class DifficultySelectorTests : DifficultyPanelFixture
{
    /// <summary>
    /// Receives the stage index passed to the badge hook at each commit; stage 10001 is index 0.
    /// </summary>
    private readonly List<int> badges = new();

    /// <summary>
    /// The hook is assigned, not added to, so from here on the list gets the calls in place of the
    /// map's handler.
    /// </summary>
    public DifficultySelectorTests()
    {
        // After the map view of the template, which sets its own badge hook.
        DifficultyLevels_View.OnSelLevel = badges.Add;
        host.RunFrames(1);
    }

    private bool[] Open() => Toggles.Select(t => t.Interactable).ToArray();

    private static string[] Sent() => Sent("DifficultyLevels_Sel_");

    [Fact]
    public void A_stage_beyond_the_finished_run_opens_normal_only_and_finishing_it_opens_hard()
    {
        records.SelectedStageID = 10001;
        view.ShowByUserData();
        Assert.Equal(new[] { true, false, false }, Open());
        // Under each toggle, child 1 is the selected mark, child 2 the label and child 3 the lock
        // symbol.
        Assert.True(Toggles[1].Transform.GetChild(3).GameObject.ActiveSelf, "no lock on Hard");
        Assert.False(Toggles[0].Transform.GetChild(3).GameObject.ActiveSelf);
        // A locked label carries a material, and an open one has none, as the check after
        // finishing the stage shows.
        Assert.NotNull(Toggles[1].Transform.GetChild(2).GameObject.GetComponent<Text>()!.Material);
        Assert.Equal("Nightmare", Toggles[2].Transform.GetChild(2).GameObject.GetComponent<Text>()!.Value);

        records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true });
        view.ShowByUserData();
        Assert.Equal(new[] { true, true, false }, Open());
        Assert.Null(Toggles[1].Transform.GetChild(2).GameObject.GetComponent<Text>()!.Material);

        DeveloperBuildScope.Set(true);
        Debug_UIData.UnLockAll_DiffLevel = true;
        // Refresh alone picks up the developer unlock; the stage does not have to be shown again.
        view.Refresh();
        Assert.Equal(new[] { true, true, true }, Open());
    }

    [Fact]
    public void A_tap_stores_the_choice_for_the_selected_stage_reports_it_and_refreshes_its_badge_even_when_tapped_again()
    {
        // Finishing the stage opens Hard, without which the tap on toggle 1 would be ignored.
        records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true });
        records.SelectedStageID = 10001;
        view.ShowByUserData();
        Assert.Equal(0, view.m_tog!.selectedIndex);
        int before = Sent().Length;

        Tap(Toggles[1]);
        Assert.Equal(1, view.m_tog.selectedIndex);
        Assert.True(Toggles[1].Transform.GetChild(1).GameObject.ActiveSelf, "the selected mark does not show");
        Assert.False(Toggles[0].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(2, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        // The two lists are read in step: the stage id in one and its difficulty id at the same
        // position in the other.
        Assert.Equal([10001], records.corePrstData.difficultyLevelsData.curSelLevel!);
        Assert.Equal([2], records.corePrstData.difficultyLevelsData.curSelLevel_lv!);
        Assert.Equal("DifficultyLevels_Sel_lv_10001_id_2", Sent()[^1]);
        Assert.Equal([0], badges);

        // The selected toggle tapped again: the group reports it again, so the choice is sent and stored again.
        Tap(Toggles[1]);
        Assert.Equal(before + 2, Sent().Length);
        Assert.Equal([0, 0], badges);

        // A locked toggle takes no tap.
        Tap(Toggles[2]);
        Assert.Equal(1, view.m_tog.selectedIndex);
        Assert.Equal(before + 2, Sent().Length);
    }

    [Fact]
    public void Showing_another_stage_selects_its_own_choice_and_a_selection_already_made_raises_nothing()
    {
        // Both stages are finished so that Hard is open on the second one, whose choice is
        // changed, and the first stays on its default, Normal.
        records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true });
        records.SetStageRecord(new StageRecord { stageID = 10002, isFinished = true });
        records.SelectedStageID = 10002;
        view.ShowByUserData();
        Tap(Toggles[1]);
        records.SelectedStageID = 10001;
        view.ShowByUserData();
        Assert.Equal(0, view.m_tog!.selectedIndex);
        // Counted only now, because moving the selection from Hard back to Normal for stage 10001
        // can itself send an event.
        int sent = Sent().Length;

        // Back to the stage whose choice is Hard: the selection changes, so the same choice is sent and stored again.
        records.SelectedStageID = 10002;
        view.ShowByUserData();
        Assert.Equal(1, view.m_tog.selectedIndex);
        Assert.Equal(sent + 1, Sent().Length);
        Assert.Equal("DifficultyLevels_Sel_lv_10002_id_2", Sent()[^1]);

        // The toggle already matches the stored choice, so selecting by data again must send
        // nothing.
        view.SelByData();
        Assert.Equal(sent + 1, Sent().Length);
        Assert.Equal(2, DifficultyLevels_UIData.Current.GetSelDifficulty(10002).id);
        Assert.Equal(1, DifficultyLevels_UIData.Current.GetSelDifficulty(10001).id);
    }

    [Fact]
    public void The_exit_button_slides_the_panel_to_the_left_edge_in_half_a_second_with_exponential_easing()
    {
        float width = ((RectTransform)view.Transform.Root).SizeDelta.X;
        Assert.True(width > 0f);
        view.ShowLocalData();
        Assert.True(view._isShow);
        // The slide moves only along x; the height is kept to compare the final position in full.
        float y = view.Transform.LocalPosition.Y;
        bool exited = false;
        view.OnExit = () => exited = true;

        view.m_exit_btn!.OnPointerClick(new PointerEventData());
        // The exit callback has run by the time the click returns, before any frame of the slide.
        Assert.True(exited);
        host.RunFrames(15);
        float x = view.Transform.LocalPosition.X;
        // Out-exponential: most of the way after half the time.
        float expected = -width * (1f - MathF.Pow(2f, -10f * 0.5f));
        // At half time the curve has covered 1 - 2^-5, about 0.97 of the width. A linear slide
        // would be at 0.5, far outside the tolerance of 5 percent.
        Assert.True(MathF.Abs(x - expected) < width * 0.05f, $"x {x} after 0.25 s, expected about {expected}");
        // Makes 35 frames in all, about 0.58 s at 60 a second, so the half-second slide is over
        // and the position can be compared exactly.
        host.RunFrames(20);
        Assert.Equal(new Vector3(-width, y, 0f), view.Transform.LocalPosition);
        Assert.False(view._isShow);

        // An animated show starts at the left edge and has not moved until frames run.
        view.ShowHide(true, true);
        Assert.Equal(-width, view.Transform.LocalPosition.X);
        host.RunFrames(35);
        Assert.True(view._isShow);
        // Without animation the panel is at the edge at once, with no frame run in between.
        view.ShowHide(false, false);
        Assert.Equal(-width, view.Transform.LocalPosition.X);
    }
}
