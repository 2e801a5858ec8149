/*
 * Checks the design tables that ship with the game rather than samples, so a bad edit to the
 * content fails here. Each test loads its tables through Load, which takes the text from
 * ContentTables and hands it to the table's own FromJson. The tests then look for gaps in ids,
 * limits that do not rise, unknown goods, overlapping event periods and empty fields. Most checks
 * carry a message with the row's id, to lead straight to the faulty row.
 */
using Valkora.Screens.Liveops;
using Valkora.Tests.Screens.Shop;

namespace Valkora.Tests.Screens.Liveops;

public class LiveopsContentTests
{
    /// <summary>
    /// The new() constraint only allows creating the table, so the caller passes a lambda that
    /// calls its FromJson.
    /// </summary>
    private static T Load<T>(string table, Action<T, string> fromJson)
        where T : new()
    {
        var config = new T();
        fromJson(config, ContentTables.Text(table));
        return config;
    }

    [Fact]
    public void Daily_quests_are_the_seven_kinds_and_their_score_opens_every_box()
    {
        var quests = Load<DailyQuestConfig>(DailyQuestConfig.Table, (c, t) => c.FromJson(t));
        var boxes = Load<DailyQuestRewardConfig>(DailyQuestRewardConfig.Table, (c, t) => c.FromJson(t));

        // The keys are compared as a sequence, so the ids must run from 1 to 7 without a gap and
        // in that order.
        Assert.Equal(Enumerable.Range(1, 7), quests.compDefDic.Keys);
        Assert.All(quests.compDefDic.Values, q => Assert.True(q.quantity > 0 && q.exp > 0 && !string.IsNullOrEmpty(q.name), $"quest {q.id}"));
        Assert.Equal(Enumerable.Range(1, 3), boxes.compDefDic.Keys);
        DailyQuestReward[] rows = boxes.compDefDic.Values.ToArray();
        for (int i = 1; i < rows.Length; i++)
        {
            // Equal thresholds fail too, since two boxes would then be reached at the same score.
            Assert.True(rows[i].exp > rows[i - 1].exp, $"box {rows[i].id} threshold does not rise");
        }

        // The sum counts each quest once, as a player who finishes them all would score it. It
        // only has to reach the last box, because the thresholds rise.
        Assert.True(quests.compDefDic.Values.Sum(q => q.exp) >= rows[^1].exp, "the last box cannot be reached in a day");
        Assert.All(rows, b => ContentTables.AssertKnownGoods(b.reward, $"box {b.id}"));
        Assert.All(rows, b => Assert.NotEmpty(b.reward!));
    }

    [Fact]
    public void Achievements_cover_the_nine_kinds_with_targets_and_rewards()
    {
        var config = Load<AchievementConfig>(AchievementConfig.Table, (c, t) => c.FromJson(t));

        // Several achievements may share a type, so the types are made distinct and sorted first;
        // a missing type or one outside 1 to 9 breaks the match.
        Assert.Equal(Enumerable.Range(1, 9), config.compDefDic.Values.Select(a => a.type).Distinct().Order());
        foreach (Achievement a in config.compDefDic.Values)
        {
            Assert.True(a.quantity > 0, $"achievement {a.id} has no quantity");
            Assert.False(string.IsNullOrEmpty(a.info));
            Assert.NotEmpty(a.reward!);
            ContentTables.AssertKnownGoods(a.reward, $"achievement {a.id}");
            // Only these types must have a keyNumber above 0; types 5, 6 and 7 may leave it out.
            if (a.type is 1 or 2 or 3 or 4 or 8 or 9)
            {
                Assert.True(a.keyNumber > 0, $"achievement {a.id} asks for nothing");
            }
        }
    }

    [Fact]
    public void Login_gifts_are_seven_numbered_days()
    {
        var config = Load<LoginGiftConfig>(LoginGiftConfig.Table, (c, t) => c.FromJson(t));

        Assert.Equal(Enumerable.Range(1, 7), config.GetDateCurrentSeason().Keys);
        Assert.All(config.compDefDic.Values, g => Assert.NotEmpty(g.reward!));
        Assert.All(config.compDefDic.Values, g => ContentTables.AssertKnownGoods(g.reward, $"login day {g.id}"));
    }

    [Fact]
    public void Event_periods_are_valid_ordered_and_use_a_task_set_with_days_in_order()
    {
        var periods = Load<ActivityOpentimeConfig>(ActivityOpentimeConfig.Table, (c, t) => c.FromJson(t));
        var tasks = Load<ActivityDailyTaskConfig>(ActivityDailyTaskConfig.Table, (c, t) => c.FromJson(t));

        DateTime previousEnd = DateTime.MinValue;
        foreach (ActivityOpentime_element period in periods.compDefDic.Values)
        {
            DateTime start = period.StartTime.To_ActivityOpenTimeTable_DateTime();
            DateTime end = period.EndTime.To_ActivityOpenTimeTable_DateTime();
            Assert.True(start < end, $"period {period.id} ends before it starts");
            // A period may start at the very moment the one before ends. Periods are compared in
            // table order, so a row placed out of date order fails as well.
            Assert.True(start >= previousEnd, $"period {period.id} overlaps the one before");
            previousEnd = end;

            int[] days = tasks.compDefDic.Values.Where(t => t.activityID == period.activityID).Select(t => t.day).ToArray();
            // This comes first because Max throws on an empty array, which would hide that the
            // period's activityID has no tasks.
            Assert.NotEmpty(days);
            // Distinct keeps the first appearance of each day, so days 1, 1, 2, 3 pass, while 1,
            // 3, 2 (wrong order) and 1, 3 (a gap) fail.
            Assert.Equal(Enumerable.Range(1, days.Max()), days.Distinct());
        }

        foreach (ActivityDailyTask_element task in tasks.compDefDic.Values)
        {
            Assert.InRange(task.type, 1, 14);
            Assert.True(task.time > 0 && task.reward > 0, $"event task {task.id}");
            // A target of -1 means the task has none, and only type 13 may name one.
            Assert.True(task.target == -1 || task.type == 13, $"event task {task.id}: only nightmare wins report a target");
            Assert.False(string.IsNullOrEmpty(task.name));
        }
    }

    [Fact]
    public void Ranks_are_numbered_from_one_with_rising_scores()
    {
        var ranks = Load<UserInfo_Config>(UserInfo_Config.Table, (c, t) => c.FromJson(t));
        MilitaryRankItem[] rows = ranks.militaryRankItemDic.Values.ToArray();

        Assert.Equal(Enumerable.Range(1, rows.Length), rows.Select(r => r.id));
        for (int i = 1; i < rows.Length; i++)
        {
            Assert.True(rows[i].score > rows[i - 1].score, $"rank {rows[i].id} score does not rise");
        }

        // No rank's score has to reach int.MaxValue, so this checks that a score above the table
        // falls back to the last rank.
        Assert.Equal(rows[^1], ranks.GetMilitaryRankItemOfScore(int.MaxValue));
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.iconRes)));
    }

    [Fact]
    public void Font_styles_name_each_key_once()
    {
        string text = ContentTables.Text(FontStyleConfig.Table);
        var config = new FontStyleConfig();
        config.FromJson(text);
        // The raw rows are read a second time, before the dictionary merges equal keys, to have a
        // count to compare with.
        var raw = Valkora.Engine.Json.FromJson<FontStyleConfig.FontStyleArray>(text)!;

        // A repeated key would be hidden silently by the first-wins rule.
        Assert.Equal(raw.array!.Count, config.fontStyleDic.Count);
        // A row with all three at 0 would change nothing about the text.
        Assert.All(config.fontStyleDic.Values, s => Assert.True(s.Upper_letter + s.bold + s.Italic > 0, $"style {s.id} sets nothing"));
    }
}
