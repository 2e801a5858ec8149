/*
 * Checks how a daily task's jump reaches the home map. The theory builds progress from a text,
 * asks for a stage and difficulty, and records what arrives at two hooks: the map's stage
 * selection and the task manager's difficulty callback. The second test drives the map directly
 * and watches its position with and without a scroll view as parent. Stages are asked for by a
 * number starting at 1, while the map selects by an index starting at 0.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Screens.Progression;

/// <summary>A daily task's jump to a stage of the home map, with the difficulty it asks for.</summary>
public sealed class DailyTaskJumpTests : DifficultyPanelFixture
{
    private readonly List<int> difficulties = new();

    /// <summary>
    /// The hook is static, so each new test instance points it at its own list; otherwise
    /// difficulties would land in the list of an earlier test.
    /// </summary>
    public DailyTaskJumpTests() => ActivityDailyTask_UIManager.OnSelDifficulty = difficulties.Add;

    private void Finish(params int[] stageIds)
    {
        foreach (int id in stageIds) records.stagePrstData.records.Add(new StageRecord { stageID = id, isFinished = true });
    }

    /// <summary>Stages finished, a hard clear stored for one, the jump asked; the stage selected and the difficulty (-1: none).</summary>
    [Theory]
    [InlineData("", 1, 2, 0, 0)]
    [InlineData("10001", 2, 2, 1, 0)]
    [InlineData("10001 10002", 2, 2, 1, 1)]
    [InlineData("10001 10002 hard:10002", 2, 2, 1, 2)]
    [InlineData("10001 10002 hard:10002", 2, 1, 1, 1)]
    [InlineData("10001", 3, 2, -1, -1)]
    [InlineData("", 2, 2, -1, -1)]
    [InlineData("10001", 0, 2, -1, -1)]
    [InlineData("10001", 9999, 2, -1, -1)]
    public void A_jump_selects_an_open_stage_with_the_lower_of_the_asked_and_the_completed_difficulty(string progress, int level, int asked, int selectedIndex, int difficulty)
    {
        foreach (string part in progress.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The range skips the five characters of "hard:", so "hard:10002" stores 2 as the
            // completed difficulty of stage 10002. A plain number only marks that stage finished.
            if (part.StartsWith("hard:", StringComparison.Ordinal)) DifficultyLevels_UIData.Current.Complete_StageDifficultyLeve[int.Parse(part[5..])] = 2;
            else Finish(int.Parse(part));
        }
        var picked = new List<int>();
        map.SelectStageAction = picked.Add;

        ActivityDailyTask_UIManager.SelLevelDifficulty(level, asked);

        // A negative expectation stands for an empty list, so a refused jump must call neither
        // hook. With "10001 10002", level 2 and asked 2, the map gets index 1 and the difficulty
        // is 1, since a plain finish counts as 1; the added hard clear raises it to 2.
        Assert.Equal(selectedIndex < 0 ? [] : [selectedIndex], picked);
        Assert.Equal(difficulty < 0 ? [] : [difficulty], difficulties);
        if (selectedIndex < 0) Assert.Contains(host.Log.Entries, e => e.Text == "关卡未解锁");
    }

    [Fact]
    public void The_map_moves_towards_the_stage_only_inside_a_scroll_view()
    {
        Vector3 before = map.Transform.LocalPosition;
        ActivityDailyTask_UIManager.OnSelLevel!(3);
        // The map has no ScrollRect above it yet, so the jump selects index 2 but leaves the
        // position alone.
        Assert.Equal(before, map.Transform.LocalPosition);
        Assert.Equal(2, map.SelectedIndex);

        var scroll = new GameObject("scroll").AddComponent<ScrollRect>();
        map.Transform.SetParent(scroll.Transform, false);
        map.JumpToStage(3);
        Assert.Equal(-250f, map.Transform.LocalPosition.X, 3);
        map.JumpToStage(20);
        // The target differs by stage, -250 for stage 3 and -1000 for stage 20, and only x moves.
        // The last argument compares to three decimals.
        Assert.Equal(-1000f, map.Transform.LocalPosition.X, 3);
        Assert.Equal(before.Y, map.Transform.LocalPosition.Y, 3);
    }
}
