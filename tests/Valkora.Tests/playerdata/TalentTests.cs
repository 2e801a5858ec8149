/*
 * Checks how a talent upgrade is drawn, listed and paid for, mostly on small handmade tables that
 * replace the loaded ones. A draw takes the skills still below their limits, weights them, turns
 * the weights into adjoining ranges between 0 and 1 and picks the skill whose range holds a random
 * number. Weights, ranges and picks are tested singly, then together through
 * GetNextUpgradeTalentSkillID. SetTalentSkillLevel stores a level and takes its costs. The
 * constructor seeds the generator, so the draws repeat.
 */
using Valkora.Tests.Platform;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;

namespace Valkora.Tests.PlayerData;

/// <summary>Talent weights and draw bounds, the candidates of an upgrade, the roulette list and the upgrade's costs.</summary>
public sealed class TalentTests : RecordsFixture
{
    public TalentTests()
    {
        GameRandom.Generator = new RandomGenerator(17);
    }

    /// <summary>
    /// Builds level rows 1 to levelMax and none for level 0, a gap the last test relies on.
    /// </summary>
    private static TalentSkillTemplate Skill(int id, int starRating, int skillValue, int levelMax = 5) => new()
    {
        id = id,
        starRating = starRating,
        skillValue = skillValue,
        levels = Enumerable.Range(1, levelMax).Select(l => new AttributeLevel { levelValue = l }).ToArray(),
    };

    /// <summary>
    /// Leaves one upgrade step, stored under its own id. Skill ids must differ, since ToDictionary
    /// throws on a duplicate.
    /// </summary>
    private static void Tables(TalentDefTemplate def, params TalentSkillTemplate[] skills)
    {
        DataManager.Instance.talentSkillDic = skills.ToDictionary(s => s.id);
        DataManager.Instance.talentDefDic = new Dictionary<int, TalentDefTemplate> { [def.id] = def };
    }

    private static TalentDefTemplate Def(int id, params (int Skill, int Limit)[] limits) =>
        new() { id = id, pointLvAttr = limits.Select(l => new TalentPointLvAttr { talentId = l.Skill, lvLimit = l.Limit }).ToArray() };

    /// <summary>
    /// The rows fit 10 * (4 - rating) + (4 - value), floored at 0: rating 1 with value 1 gives 30 +
    /// 3 = 33, while rating 5 with value 1 gives -10 + 3 = -7 and so 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 33)]
    [InlineData(3, 4, 10)]
    [InlineData(4, 4, 0)]
    [InlineData(4, 6, 0)]
    [InlineData(5, 1, 0)]
    public void Weights_favour_low_ratings_and_values_and_never_go_below_zero(int starRating, int skillValue, int weight) =>
        Assert.Equal(weight, UserData.TalentWeight(Skill(1, starRating, skillValue)));

    /// <summary>
    /// Ratings 1 and 3 weigh 30 and 10, so the first range ends at 30 / 40 = 0.75. That bound
    /// belongs to the first skill, and anything just above it goes to the second. When all weights
    /// are 0, the last skill takes the whole range.
    /// </summary>
    public static TheoryData<int[], float, int> Draws => new()
    {
        // star ratings (value 4 each, so weights 10 * (4 - rating)) -> a draw -> the skill picked (ids from 1)
        { [1, 3], 0.75f, 1 },
        { [1, 3], 0.7500001f, 2 },
        { [1, 3], 1.0f, 2 },
        { [2], 0.00000001f, 1 },
        // A rating above 4 weighs 0: its share is empty and the bounds stay inside [0, 1].
        { [5, 3, 5], 0.5f, 2 },
        { [5, 3, 5], 1.0f, 2 },
        { [4, 4], 0.3f, 2 },
        { [4, 5], 1.0f, 2 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Bounds_split_the_range_by_weight_and_the_last_ends_at_one(int[] ratings, float r, int picked)
    {
        List<TalentSkillTemplate> candidates = ratings.Select((rating, i) => Skill(i + 1, rating, 4)).ToList();
        UserData.SetTalentBounds(candidates);
        Assert.All(candidates, c => Assert.InRange(c.valueRange[0], 0f, c.valueRange[1]));
        // The last bound must be exactly 1: a sum rounded to slightly less would leave a draw of
        // 1.0 without a skill.
        Assert.Equal(1.0f, candidates[^1].valueRange[1]);
        Assert.Equal(picked, UserData.PickTalentSkill(candidates, r));
    }

    [Fact]
    public void Only_skills_below_both_their_limit_and_top_level_are_drawn()
    {
        // Skill 1 sits at this row's limit, skill 3 at its top level: skill 2 is the only candidate and always drawn.
        Tables(Def(1, (1, 2), (2, 3), (3, 9)), Skill(1, 1, 1), Skill(2, 3, 3), Skill(3, 1, 1, levelMax: 2));
        records.talentPrstData.skillAttrLevels.AddRange([new() { attrID = 1, level = 2 }, new() { attrID = 3, level = 2 }]);
        for (int i = 0; i < 20; i++) Assert.Equal(2, records.GetNextUpgradeTalentSkillID());

        // Skill 2 now sits at its limit of 3 as well. With no candidate left the draw returns 0,
        // which stands for no skill.
        records.talentPrstData.skillAttrLevels.Add(new() { attrID = 2, level = 3 });
        Assert.Equal(0, records.GetNextUpgradeTalentSkillID());
        records.talentPrstData.upgradeCount = 1;
        Assert.Equal(0, records.GetNextUpgradeTalentSkillID());

        var roulette = new List<int>();
        records.GetUpgradeableTalentSkillIDs(roulette);
        // The roulette goes by the top level and not by the step's limit: skill 1 is held at 2 by
        // the step but has 5 levels, so it is listed. Skill 3 is at its top level and is not.
        Assert.Equal([1, 2], roulette.Order());
    }

    [Fact]
    public void The_roulette_holds_every_raisable_skill_once_in_a_random_order()
    {
        Tables(Def(1), Enumerable.Range(1, 8).Select(id => Skill(id, 1, 1)).ToArray());
        // Each order is kept as text so the set can compare them. Two different ones in ten fills
        // are enough to show shuffling.
        var orders = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            var roulette = new List<int>();
            records.GetUpgradeableTalentSkillIDs(roulette);
            Assert.Equal(Enumerable.Range(1, 8), roulette.Order());
            orders.Add(string.Join(",", roulette));
        }

        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void An_upgrade_stores_the_level_and_floors_its_costs_at_zero()
    {
        Tables(Def(1), Skill(4, 1, 1));
        records.TalentSkillPoint = 5;
        records.StarCount = 20;
        records.talentPrstData.skillAttrLevels.Add(new() { attrID = 4, level = 1 });
        // Drops the change events raised by the setup above, so the last entry comes from the
        // upgrades.
        changes.Clear();

        // 5 points minus 8 stops at 0, and 20 stars minus 7 leaves 13. The second upgrade asks for
        // 30 stars and stops at 0 too. Skill 4 has its record updated in place, while skill 6 gets
        // a new one.
        records.SetTalentSkillLevel(4, 2, new TalentDefTemplate { id = 1, costPoint = 8, costStars = 7 });
        records.SetTalentSkillLevel(6, 1, new TalentDefTemplate { id = 2, costPoint = 0, costStars = 30 });

        Assert.Equal((0, 0, 2), (records.TalentSkillPoint, records.StarCount, records.GetUpgradeSkillCount()));
        Assert.Equal([(4, 2), (6, 1)], records.talentPrstData.skillAttrLevels.Select(r => (r.attrID, r.level)));
        // The events carry the full star cost, 30 in the second case, although only 13 stars were
        // left. The skill points spent produce no event.
        Assert.Equal(
            [new AnalyticsEvent("resource", 2, (int)ResourceType.star, 7f, AddOrCostType.upTalent, string.Empty), new AnalyticsEvent("resource", 2, (int)ResourceType.star, 30f, AddOrCostType.upTalent, string.Empty)],
            SentAnalytics.Events);
        var last = (AttributeLevelRecord)changes[^1].Arg!;
        Assert.Equal((UserDataChangedKind.TalentSkillLevel, 6, 1), (changes[^1].Kind, last.attrID, last.level));
        // The table holds skill 4 only, so finding a row shows that the enum member maps to id 4
        // and that its new level 2 is used.
        Assert.Equal(2, records.GetTalentSkillLevel(TalentSkillType.EmitSpeed)!.levelValue);
    }

    [Fact]
    public void A_skill_without_a_record_looks_for_its_level_zero_row()
    {
        TalentSkillTemplate withZero = Skill(1, 1, 1);
        // Puts a level 0 row in front of the usual rows. A skill without a record is read as level
        // 0, so skill 1 finds this row.
        withZero.levels = [new AttributeLevel { levelValue = 0, pointAtk = 3 }, .. withZero.levels!];
        Tables(Def(1), withZero, Skill(2, 1, 1));
        Assert.Equal(3, records.GetTalentSkillLevel(1)!.pointAtk);
        // Skill 2 exists but lacks a level 0 row, and skill 99 is not in the table. Both give
        // null, which callers have to expect.
        Assert.Null(records.GetTalentSkillLevel(2));
        Assert.Null(records.GetTalentSkillLevel(99));
    }
}
