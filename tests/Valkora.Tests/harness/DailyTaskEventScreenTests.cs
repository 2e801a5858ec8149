using BattleCore;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The dated daily-task event from the home, by taps, with the device clock 30 hours into the shipped table's first
/// period: the home's button with its days left, the window with its day tabs, a task's go-to that is the task, and
/// its claim into the event points, after which the task sits at the bottom.
/// </summary>
public sealed class DailyTaskEventScreenTests
{
    [Fact]
    public async Task The_homes_event_button_opens_the_days_tasks_and_a_tapped_task_is_claimed()
    {
        await using var game = await ScreenHarness.StartAsync();
        DateTime start = "46370.416667".To_ActivityOpenTimeTable_DateTime();
        GameClock.Local = () => start.AddHours(30);
        Temp_Emitting_StarLevel.ActivityOpen = true;
        try
        {
            Roads.ToGuideBattle(game);
            Roads.LeaveBattle(game);
            game.WaitForTop(ViewConst.VIEW_LEVEL);

            // The first period runs 14 days from its start: 12 whole days and a half are left.
            Assert.Contains("12 day left", game.Picture.TextsUnder("LevelView/ActivityDailyTaskBtn"));
            game.Click("LevelView/ActivityDailyTaskBtn");
            game.WaitForTop(ViewConst.VIEW_ACTIVITYDAILYTASK);
            game.Run(0.5f);

            UiPicture shown = game.Picture;
            Assert.Equal(["Day 1", "Day 2"], shown.TextsUnder("ActivityDailyTaskView/Days").Where(t => t.StartsWith("Day", StringComparison.Ordinal)));
            Assert.False(shown.Showing("ActivityDailyTaskView/Days/Yesterday"));
            Assert.Contains("@Tap Go 1 time", shown.TextsUnder("ActivityDailyTaskView/List"));

            // The tap task's go-to is the task: its button turns into the claim, and the claim sends it to the bottom.
            string tap = Row(game, "@Tap Go 1 time");
            game.Click(tap + "/Btn");
            game.WaitUntil(() => game.Picture.TextsUnder(Row(game, "@Tap Go 1 time") + "/Btn").Contains("CLAIM"), "the tap task's claim");
            game.Click(Row(game, "@Tap Go 1 time") + "/Btn");
            game.WaitUntil(() => game.Picture.TextsUnder(Row(game, "@Tap Go 1 time") + "/Btn").Contains("Claimed"), "the tap task claimed");
            Assert.Equal(15, DataManager.Instance.userData!.corePrstData.Activity_Reward);
            Assert.Equal("@Tap Go 1 time", Rows(game).Last().Text);

            // The close button closes the window onto the home.
            game.Click("ActivityDailyTaskView/CloseBtn");
            game.WaitForTop(ViewConst.VIEW_LEVEL);
        }
        finally
        {
            Temp_Emitting_StarLevel.ActivityOpen = false;
        }
    }

    /// <summary>The list's shown rows, top first, with their task labels.</summary>
    private static List<(string Path, string Text)> Rows(ScreenHarness game)
    {
        var rows = new List<(string Path, string Text, float Y)>();
        foreach (ActivityDailyTask_View_Cell cell in Valkora.Engine.EngineObject.FindObjectsOfType<ActivityDailyTask_View_Cell>())
        {
            if (!cell.GameObject.ActiveInHierarchy) continue;
            // A row is named after its task's kind, one of each on a day.
            string path = "ActivityDailyTaskView/ItemPanel/" + cell.GameObject.Name;
            string? label = game.Picture.TextsUnder(path).FirstOrDefault(t => t.StartsWith('@'));
            if (label is not null) rows.Add((path, label, ScreenHarness.CentreOf(cell.GameObject).Y));
        }

        return rows.OrderBy(r => r.Y).Select(r => (r.Path, r.Text)).ToList();
    }

    private static string Row(ScreenHarness game, string label) => Rows(game).Single(r => r.Text == label).Path;
}
