using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The home's milestone window and talent tab driven by taps, for a player who has won the first stage: the first
/// milestone claimed, the second for a video, the third not reached yet; stars granted, one talent raised with its
/// highlight run, a talent's detail box opened and closed, and the wheel bringing the grid's third row up.
/// </summary>
public sealed class TalentMilestoneScreenTests
{
    private static UserData Records => DataManager.Instance.userData!;

    [Fact]
    public async Task A_milestone_is_claimed_the_next_for_a_video_and_a_talent_raised_with_taps()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        await using (var game = await ScreenHarness.StartAsync(BattleTestMode.Win, server, settings))
        {
            Roads.ToGuideBattle(game);
            Roads.WinWithACard(game, 10001);
        }

        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.PastNotices(game);
            Milestones(game);
            Talents(game);

            var lines = game.Log.Entries.Select(e => e.Text).ToList();
            Assert.Single(lines, l => l.Contains("raised to level 1", StringComparison.Ordinal));
            Assert.Equal(2, lines.Count(l => l.Contains("Stage milestone", StringComparison.Ordinal)));
        }
    }

    private static void Milestones(ScreenHarness game)
    {
        // Stage 1 finished: its first milestone can be claimed.
        game.Click(ScreenHarness.PathOf(EngineObject.FindObjectOfType<LevelSelectVC>()!.AchieveButton!.GameObject));
        game.WaitForStill(ViewConst.VIEW_STAGEREWARD, () => game.Top == ViewConst.VIEW_STAGEREWARD && game.Picture.Showing("StageRewardView/BtnBox"), "the first milestone claimable");
        Assert.Equal(1, Records.StageRewardId);
        game.Click("StageRewardView/BtnBox/GetBtn");
        game.WaitForLog("Stage milestone 1 claimed");
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");

        // Back on the chain, moved on to the second milestone, which stage 1 also opens: the larger claim for a video.
        game.WaitForStill(ViewConst.VIEW_STAGEREWARD, () => game.Top == ViewConst.VIEW_STAGEREWARD && Window().curSelectItemIndex == 2 && game.Picture.Showing("StageRewardView/BtnBox"), "the second milestone claimable");
        Assert.Equal(2, Records.StageRewardId);
        game.Click("StageRewardView/BtnBox/DoubleBtn");
        game.WaitForTop(RewardedVideoStandIn.ViewId);
        game.WaitUntil(() => RewardedVideoStandIn.Current is { ReachedEnd: true }, "the video at its end", 10);
        game.Click("RewardedVideoView/CloseBtn");
        game.WaitForLog("Stage milestone 2 claimed for a video");
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        Assert.Equal(["watched"], PlatformRecord.Entries.Where(e => e.Service == "ads" && e.Kind == "closed").Select(e => e.Name));

        // The third milestone is on stage 2, not reached yet: its tip and no claim buttons.
        game.WaitForStill(ViewConst.VIEW_STAGEREWARD, () => game.Top == ViewConst.VIEW_STAGEREWARD && Window().curSelectItemIndex == 3, "the third milestone");
        UiPicture shown = game.Picture;
        Assert.False(shown.Showing("StageRewardView/BtnBox"), game.Describe());
        Assert.Contains(shown.TextsUnder("StageRewardView/Tips"), t => t.StartsWith("Reach stage 2 ", StringComparison.Ordinal));
        Assert.Equal(3, Records.StageRewardId);
        game.Click("StageRewardView/BackBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);
    }

    private static void Talents(ScreenHarness game)
    {
        // Stars from the developer grant on the equipment screen, then the talent tab.
        game.Click("NavigationBar/NavRoot/Tab1");
        game.WaitForTop(ViewConst.VIEW_EQUIP_COMP);
        int stars = Records.StarCount;
        game.Key(KeyCode.F8);
        game.WaitForLog("Developer grant:");
        Assert.True(Records.StarCount > stars, "the grant gave no stars");
        game.Click("NavigationBar/NavRoot/Tab3");
        game.WaitForStill("TalentView/List", () => game.Top == ViewConst.VIEW_TALENT && game.Picture.Showing("TalentView/UpdBtn"), "the talent screen");
        Assert.Empty(Lit(game));
        Assert.Equal(0, Records.GetUpgradeSkillCount());

        // The highlight runs over the raisable talents: a lit cell while it runs, then the raised one stays lit.
        game.Click("TalentView/UpdBtn");
        game.WaitUntil(() => Lit(game).Count > 0 && !game.Logged(" raised to level 1"), "a lit cell while the highlight runs", 5);
        game.WaitForLog(" raised to level 1", 10);
        int raised = Raised(game);
        Assert.Equal(1, Records.GetTalentSkillLevelValue(raised));
        Assert.Equal(1, Records.GetUpgradeSkillCount());
        // The next step wants level 4: the button gives way to the gate's text.
        game.WaitForStill("TalentView/List", () => !game.Picture.Showing("TalentView/UpdBtn") && game.Picture.Showing("TalentView/LvNotEnough"), "the gate's text");
        bool seenLit = RaisedInView(game, raised);
        if (seenLit) Assert.Equal([raised], Lit(game));

        // A cell's tap opens the talent's detail box over the grid; the blocker behind it closes it.
        game.Click(ScreenHarness.PathOf(Cells().First(v => Drawn(game, v)).GameObject));
        game.WaitUntil(() => game.Picture.Showing("TalentView/SkillTips") && game.Picture.Showing("TalentView/Blocker"), "the detail box");
        Assert.NotEmpty(game.Picture.TextsUnder("TalentView/SkillTips/Desc"));
        game.ClickAt(ScreenHarness.Width / 2f, 1067);
        game.WaitUntil(() => !game.Picture.Showing("TalentView/SkillTips") && !game.Picture.Showing("TalentView/Blocker"), "the detail box closed");

        // Eight talents fill more than the grid's two rows: the wheel over it brings the third row up.
        var third = Cells().Where(v => v.Data?.CustomObject is TalentSkillData { template.id: >= 7 }).ToList();
        Assert.NotEmpty(third);
        Assert.DoesNotContain(third, v => Drawn(game, v));
        game.Host.Input.MovePointer(new System.Numerics.Vector2(ScreenHarness.Width / 2f, ScreenHarness.Height - 560));
        for (int i = 0; i < 12; i++)
        {
            game.Host.Input.Scroll(-1);
            game.Step();
        }

        game.WaitForStill("TalentView/List", () => third.All(v => Drawn(game, v)), "the third row up");
        // The raised talent is lit where it is seen, alone: in the first rows before the wheel or the third after it.
        if (RaisedInView(game, raised))
        {
            Assert.Equal([raised], Lit(game));
            seenLit = true;
        }

        Assert.True(seenLit, $"talent {raised} was not seen lit\n{game.Describe()}");
    }

    private static StageRewardVC Window() => EngineObject.FindObjectOfType<StageRewardVC>()!;

    private static List<SkillListItemView> Cells() =>
        EngineObject.FindObjectsOfType<SkillListItemView>().Where(v => v.GameObject.ActiveInHierarchy && v.Data?.CustomObject is TalentSkillData).ToList();

    // A cell is drawn when its box is in the picture (inside the list's mask).
    private static bool Drawn(ScreenHarness game, SkillListItemView cell)
    {
        string box = ScreenHarness.PathOf(cell.m_BoxImage!.GameObject);
        return game.Picture.Drawn.Any(d => d.Path == box);
    }

    private static bool RaisedInView(ScreenHarness game, int raised) =>
        Cells().Any(v => v.Data?.CustomObject is TalentSkillData cell && cell.template.id == raised && Drawn(game, v));

    // The talents whose cells are drawn with the highlight's box.
    private static List<int> Lit(ScreenHarness game)
    {
        UiPicture shown = game.Picture;
        var lit = new List<int>();
        foreach (SkillListItemView cell in Cells())
        {
            string box = ScreenHarness.PathOf(cell.m_BoxImage!.GameObject);
            string? highlight = cell.m_HighlightBoxSprite?.Name;
            if (highlight is not null && shown.Drawn.Any(d => d.Path == box && d.Sprite == highlight))
                lit.Add(((TalentSkillData)cell.Data!.CustomObject!).template.id);
        }

        return lit;
    }

    private static int Raised(ScreenHarness game)
    {
        var line = game.Log.Entries.Select(e => System.Text.RegularExpressions.Regex.Match(e.Text, @"Talent (\d+) raised to level 1")).First(m => m.Success);
        return int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
