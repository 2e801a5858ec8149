/*
 * Checks how a grant of experience is turned into levels, talent points and running totals on the
 * player record. The constructor fills the shared achievement table with goals for levels 2 to 4,
 * and each theory row then installs a small level table, sets the starting state, grants once and
 * compares the record, the recorded change events and the reached goals. The tables and UI
 * registries are process-wide singletons, so setup must precede the grant and Dispose empties the
 * registries again.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Tests.PlayerData;

/// <summary>Experience grants: the level climb with carry-over, talent points per level left, the pass total.</summary>
public sealed class ExperienceTests : RecordsFixture
{
    // Level goals of levels 2, 3 and 4, which every level-up reports to.
    private readonly Achievement_UIData goals = new();

    public ExperienceTests()
    {
        // The table is emptied first so the three goals below are the ones the assertions meet,
        // whatever configuration was loaded before.
        AchievementConfig table = DataManager.Instance.achievementConfig!;
        table.compDefDic.Clear();
        for (int key = 2; key <= 4; key++) table.compDefDic.Add(key, new Achievement { id = key, type = (int)Achievement_UIData.Type.playerLv, keyNumber = key, quantity = 1 });
        records.achievementsData.MargeData();
        UIDataMaster.Inst.Add(goals);
        UIManagerMaster.Inst.Add(new Achievement_UIManager());
    }

    protected override void Dispose(bool disposing)
    {
        // Both registries outlive the test instance; left filled, they would pass this test's
        // goals on to the next one.
        UIManagerMaster.Inst.Clear();
        UIDataMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Installs four level rows but caps the climb at max separately, so a row can exist above the
    /// cap and still must not be reached.
    /// </summary>
    private static void Levels(int max)
    {
        DataManager d = DataManager.Instance;
        d.userLevelDic = new Dictionary<int, UserLevelTemplate>
        {
            [1] = new() { level = 1, requiredExp = 100, talentSkillPoint = 2 },
            [2] = new() { level = 2, requiredExp = 150, talentSkillPoint = 3 },
            [3] = new() { level = 3, requiredExp = 400, talentSkillPoint = 5 },
            [4] = new() { level = 4, requiredExp = 500, talentSkillPoint = 7 },
        };
        d.maxUserLevel = max;
    }

    /// <summary>
    /// First row: 80 + 200 = 280, less 100 leaves 180 at level 2, less 150 leaves 30 at level 3,
    /// with 2 + 3 points earned. Reaching the requirement exactly (80 + 20) already levels up. On
    /// arriving at the cap the remainder is dropped to 0, while a player already at the cap keeps
    /// the 40 held.
    /// </summary>
    public static TheoryData<int, int, long, long, int, long, int, bool> Grants => new()
    {
        // max, level, in level, grant -> level, in level, talent points, levelled up
        { 4, 1, 80, 200, 3, 30, 5, true },
        { 4, 1, 80, 20, 2, 0, 2, true },
        { 4, 1, 80, 19, 1, 99, 0, false },
        { 3, 2, 140, 200, 3, 0, 3, true },
        { 3, 3, 40, 1000, 3, 40, 0, false },
        { 4, 1, 0, 0, 1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_grant_climbs_levels_with_carry_over_and_the_totals_take_all_of_it(
        int max, int level, long inLevel, long grant, int levelAfter, long inLevelAfter, int points, bool levelledUp)
    {
        Levels(max);
        records.corePrstData.currLevel = level;
        records.corePrstData.expInLevel = inLevel;
        records.corePrstData.expTotal = 1000;
        records.corePrstData.expBattlePassTotal = 10;

        records.IncreaseExp(grant);

        Assert.Equal((levelAfter, inLevelAfter, points), (records.CurrLevel, records.ExpInLevel, records.TalentSkillPoint));
        Assert.Equal((1000 + grant, 10 + grant), (records.ExpTotal, records.BattlePassExpTotal));
        // The experience event has to come last and carries the final level, even when no level
        // was gained.
        Assert.Equal((UserDataChangedKind.Exp, (object?)new LevelEvent(levelledUp, levelAfter)), changes[^1]);
        // One talent-point change per level gained, all of them before the single experience event.
        Assert.Equal(Enumerable.Repeat(UserDataChangedKind.Items, levelAfter - level).Append(UserDataChangedKind.Exp), changes.Select(c => c.Kind));
        // The level goals up to the new level are reached, none without a level gained.
        Assert.Equal(goals.cellList.Select(c => levelAfter > level && c.element.keyNumber <= levelAfter), goals.cellList.Select(c => c.GetIsReach()));
    }

    [Fact]
    public void The_level_up_flag_is_only_ever_raised_and_a_level_below_one_has_no_row()
    {
        Levels(4);
        records.corePrstData.currLevel = 1;
        bool flag = true;
        // One point out of 100 gains no level, so a callee that assigned the flag instead of only
        // raising it would turn it false here.
        records.InternalIncreaseExp(1, ref flag);
        Assert.True(flag);

        records.corePrstData.currLevel = 0;
        Assert.Null(records.GetCurrUserLevelTemplate());
        records.corePrstData.currLevel = 9;
        // Level 9 lies above the cap of 4 and is answered with the top row, unlike level 0, which
        // gives null.
        Assert.Equal(4, records.GetCurrUserLevelTemplate()!.level);
    }
}
