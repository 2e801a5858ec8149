/*
 * Checks the paged stage screen, LevelVC, and the carousel parts LevelStagePart and LevelStageMap.
 * Tests of the screen prepare the fixture's records first and then call Open, which hands the
 * screen the stages, the records and an EnterBattle callback that only counts, so no battle
 * begins. The fight type lives in the shared PVPManager, so the constructor and Dispose both set
 * it. The carousel tests need no screen and call their classes directly.
 */
using Quorvane.UI;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The paged stage screen: paging within its ends, the cups and goals from the stage's record, and the start
/// under the home map's rules, each refusal told in the hint line.
/// </summary>
public sealed class PagedStagesTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private int m_entered;

    public PagedStagesTests()
    {
        // Starts from Endless so that a successful start visibly changes the type to Level;
        // Dispose puts Level back for whoever uses the manager next.
        PVPManager.GetInstance().CurFightType = FightType.Endless;
        StarterLoadout.Apply(ui.Records);
    }

    public void Dispose()
    {
        PVPManager.GetInstance().CurFightType = FightType.Level;
        ui.Dispose();
    }

    /// <summary>
    /// Builds a new array on each read, but its elements are the config's own templates, so a
    /// change to one reaches the screen.
    /// </summary>
    private StageData.Template[] Stages => DataManager.Instance.stageConfig!.stageDic.Values.ToArray();

    private LevelVC Open()
    {
        var level = new LevelProperties
        {
            stageTemplates = Stages,
            userData = ui.Records,
            StageTemplateIDIndexOf = DataManager.Instance.StageTemplateIndexOf,
            EnterBattle = () => m_entered++,
        };
        LevelVC screen = ui.Open<LevelVC>(LevelVC.ScreenName, level);
        Assert.Equal(LevelVC.ScreenName, ui.Current?.ScreenId);
        return screen;
    }

    [Fact]
    public void The_page_buttons_stop_at_both_ends()
    {
        LevelVC screen = Open();
        Assert.Equal(0, screen.selectedStageIdx);
        Assert.False(screen.mapPrevBtn!.GameObject.ActiveSelf);
        Assert.True(screen.mapNextBtn!.GameObject.ActiveSelf);

        screen.OnMapPrevBtnClick();
        Assert.Equal(0, screen.selectedStageIdx);
        // Only Length - 1 clicks can move from the first page to the last; the other three must do
        // nothing. With 5 stages that is 7 clicks, of which 4 move.
        for (int i = 0; i < Stages.Length + 2; i++) screen.OnMapNextBtnClick();
        Assert.Equal(Stages.Length - 1, screen.selectedStageIdx);
        Assert.True(screen.mapPrevBtn.GameObject.ActiveSelf);
        Assert.False(screen.mapNextBtn.GameObject.ActiveSelf);
        Assert.Equal(Stages[^1].id, ui.Records.SelectedStageID);
        // The surplus clicks must not overwrite the previous index, which stays one before the
        // last.
        Assert.Equal(Stages.Length - 2, screen.oldSelectedStageIdx);
    }

    /// <summary>
    /// The first goal accepts 0.7 destroyed and refuses 0.69; the second is met at 1.0 but not at
    /// 0.7; the third needs damage below 0.5, so 0.49 passes and 0.5 fails. Cups follow
    /// topStarRating alone: the last row lights two cups but one goal.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, 0, "---")]
    [InlineData(true, 1.0f, 0.4f, 3, "***")]
    [InlineData(true, 0.7f, 0.5f, 1, "*--")]
    [InlineData(true, 0.69f, 0.49f, 2, "--*")]
    public void Cups_and_goals_light_from_the_stages_record(bool recorded, float destroyed, float damaged, int stars, string goals)
    {
        if (recorded)
        {
            ui.Records.stagePrstData.records.Add(new StageRecord
            {
                stageID = Stages[0].id, enemyDestroyedHighest = destroyed, damagedLowest = damaged, topStarRating = stars, isFinished = true,
            });
        }

        LevelVC screen = Open();

        Assert.Equal(stars, screen.cupImages.Count(c => c.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.Equal(goals, string.Concat(screen.summaryItemViews.Select(g => g.text!.Color == screen.summaryHighlightColor ? '*' : '-')));
        // Text colour and icon must agree for each goal, so neither can be switched without the
        // other.
        Assert.All(screen.summaryItemViews, g => Assert.Same(g.text!.Color == screen.summaryHighlightColor ? g.iconHighlightSprite : g.iconNormalSprite, g.icon!.Sprite));
    }

    [Fact]
    public void A_start_that_passes_enters_once_in_the_stage_mode()
    {
        LevelVC screen = Open();

        screen.stageStartBtn!.onClick.Invoke(screen.stageStartBtn);
        // No frame runs between the two clicks, so the first must block the second at once.
        screen.stageStartBtn.onClick.Invoke(screen.stageStartBtn);

        Assert.Equal(1, m_entered);
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "no main gun", "Equip a main gun first" },
        { "previous stage", "Finish Coastline Breach first" },
        { "level", "Reach level 3 to play this stage" },
        { "energy", "Not enough energy" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_start_shows_its_hint_for_under_a_second_and_the_button_stays_usable(string rule, string hint)
    {
        StageData.Template second = Stages[1];
        switch (rule)
        {
            case "no main gun":
                ui.Records.equipPrstData.usedComps.Clear();
                break;
            case "previous stage":
                ui.Records.SelectedStageID = second.id;
                break;
            case "level":
                // Finishing the first stage satisfies the previous-stage rule, leaving the player
                // level as the rule that refuses.
                ui.Records.stagePrstData.records.Add(new StageRecord { stageID = Stages[0].id, isFinished = true });
                ui.Records.SelectedStageID = second.id;
                second.unlockPlayerLevel = 3;
                break;
            case "energy":
                ui.Records.SetItemCount((int)ItemType.Energy, 0);
                break;
        }

        LevelVC screen = Open();
        screen.OnSelected();

        Assert.Equal(0, m_entered);
        Assert.Equal(hint, screen.m_HintText!.Value);
        Assert.True(screen.m_HintGroup!.GameObject.ActiveSelf);
        // The hint must still show after 0.5 seconds and be gone after 1.1 in total, which is the
        // range these checks allow.
        ui.Host.RunSeconds(0.5f);
        Assert.True(screen.m_HintGroup.GameObject.ActiveSelf);
        ui.Host.RunSeconds(0.6f);
        Assert.False(screen.m_HintGroup.GameObject.ActiveSelf);
        // A refusal must leave isStart false, or the start button would remain blocked.
        Assert.False(screen.isStart);
    }

    /// <summary>
    /// A card rests at 0.25. Beyond it the card turns by -20 per unit, (0.25 - 0.75) * 20 = -10,
    /// and blend falls evenly to 0 at 1. Before it the card swings out to 25 and 500 at 0; halfway,
    /// at 0.125, both are halved, but alpha is still 0.96875, which is 1 - 0.5^5, so the fade comes
    /// late.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 0f, 1f, 1f)]
    [InlineData(0.75f, -10f, 0f, 1f, 0.33333f)]
    [InlineData(1f, -15f, 0f, 1f, 0f)]
    [InlineData(0f, 25f, 500f, 0f, 1f)]
    [InlineData(0.125f, 12.5f, 250f, 0.96875f, 1f)]
    public void A_carousel_card_turns_moves_and_fades_by_its_place(float t, float rotation, float left, float alpha, float blend)
    {
        (float r, float l, float a, float b) = LevelStagePart.Look(t);
        Assert.Equal(rotation, r, 3);
        Assert.Equal(left, l, 3);
        Assert.Equal(alpha, a, 3);
        Assert.Equal(blend, b, 3);
    }

    [Fact]
    public void The_carousel_selects_cards_inside_its_list_once_each()
    {
        var map = new GameObject("carousel").AddComponent<LevelStageMap>();
        map.Initialize();
        map.UpdateData(Stages.Take(3).Select(s => new StageRecordData { templateID = s.id, template = s }).ToList());
        var seen = new List<int>();
        map.OnSelectionChanged(seen.Add);

        // Of the seven calls three count: 1, then next to 2, then the click on 0. Repeating 1,
        // going past the last of three cards, going before the first and selecting -1 all leave
        // the selection alone and raise nothing.
        map.SelectCell(1);
        map.SelectCell(1);
        map.SelectNextCell();
        map.SelectNextCell();
        map.Context.OnCellClicked!(0);
        map.SelectPrevCell();
        map.SelectCell(-1);

        Assert.Equal([1, 2, 0], seen);
        Assert.Equal(0, map.Context.SelectedIndex);
    }
}
