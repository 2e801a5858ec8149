/*
 * Checks the daily quest and score box tables, and the rule that decides whether the red dot
 * shows. Load builds both tables from the constants below, and IsHaveRewardCanGet combines them
 * with a score, the highest opened box and a lookup for the player's quest entries.
 */
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Screens.Liveops;

public class DailyQuestTablesTests
{
    /// <summary>
    /// The red dot rows depend on these targets: 1, 3 and 2 for quests 1 to 3.
    /// </summary>
    private const string Quests = """
        {"array": [
          {"id": 1, "name": "quest_login", "quantity": 1, "exp": 20},
          {"id": 2, "name": "quest_battle", "quantity": 3, "exp": 20},
          {"id": 3, "name": "quest_upgrade", "quantity": 2, "exp": 30}
        ]}
        """;

    /// <summary>
    /// Box 1 opens at 40 points and box 2 at 80; the scores 40 and 90 in the red dot rows are
    /// chosen around these limits.
    /// </summary>
    private const string Boxes = """
        {"array": [
          {"id": 1, "exp": 40, "reward": [{"type": 1, "num": 20}]},
          {"id": 2, "exp": 80, "reward": [{"type": 4, "num": 500}, {"type": 2, "num": 1}]}
        ]}
        """;

    private static (DailyQuestConfig, DailyQuestRewardConfig) Load()
    {
        var quests = new DailyQuestConfig();
        quests.FromJson(Quests);
        var boxes = new DailyQuestRewardConfig();
        boxes.FromJson(Boxes);
        return (quests, boxes);
    }

    [Fact]
    public void Quests_and_boxes_are_indexed_by_id()
    {
        var (quests, boxes) = Load();

        Assert.Equal([1, 2, 3], quests.compDefDic.Keys);
        Assert.Equal(3, quests.GetDailyQuestByID(2)!.quantity);
        Assert.Null(quests.GetDailyQuestByID(8));
        Assert.Equal(2, boxes.GetDailyQuestRewardByID(2)!.reward!.Length);
        Assert.Null(boxes.GetDailyQuestRewardByID(0));
    }

    /// <summary>
    /// Either reason is enough. Score 90 with box 1 opened shows the dot because box 2 needs 80.
    /// With both boxes opened, quest 3 at 5 of 2 still shows it, while 1 of 2 does not.
    /// </summary>
    public static TheoryData<int, int, (int progress, bool claimed)[], bool> RedDotCases => new()
    {
        // score, highest box opened, quests 1..3 (progress, claimed), expected
        { 0, 0, [(1, false), (0, false), (0, false)], true },
        { 0, 0, [(1, true), (0, false), (0, false)], false },
        { 40, 0, [(1, true), (0, false), (0, false)], true },
        { 40, 1, [(1, true), (0, false), (0, false)], false },
        { 90, 1, [(1, true), (3, true), (0, false)], true },
        { 90, 2, [(1, true), (3, true), (5, false)], true },
        { 90, 2, [(1, true), (3, true), (1, false)], false },
        { 200, 2, [(1, true), (9, true), (2, true)], false },
    };

    [Theory]
    [MemberData(nameof(RedDotCases))]
    public void Red_dot_shows_an_unopened_reached_box_or_an_unclaimed_finished_quest(
        int score, int opened, (int progress, bool claimed)[] entries, bool expected)
    {
        var (quests, boxes) = Load();
        var data = new Dictionary<int, DailyQuestData>();
        for (int i = 0; i < entries.Length; i++)
        {
            data[i + 1] = new DailyQuestData { id = i + 1, progress = entries[i].progress, isGetReward = entries[i].claimed };
        }

        // GetValueOrDefault is passed as the lookup, so an id without an entry gives null.
        Assert.Equal(expected, boxes.IsHaveRewardCanGet(score, opened, quests, data.GetValueOrDefault));
    }

    [Fact]
    public void A_quest_without_a_stored_entry_is_never_waiting()
    {
        var (quests, boxes) = Load();

        // Score 0 with box 2 already opened rules out the boxes, so the result depends on the
        // quests alone, and each lookup returns null.
        Assert.False(boxes.IsHaveRewardCanGet(0, 2, quests, _ => null));
    }
}
