/*
 * Checks the challenge rules as pure functions: bar fill, rank sprite and milestone title. The bar
 * tests build a small milestone table from JSON and compare the fill for a milestone id and a kill
 * count.
 */
using Valkora.Modes;
using Valkora.Screens.Battle;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The kill-milestone bars and the rank sprites of the challenge screens.</summary>
public class ChallengeRulesTests
{
    private static ChallengeBattleConfig Milestones(params int[] waves)
    {
        var table = new ChallengeBattleConfig();
        // Ids count from 1 in argument order, so thresholds 100 and 200 become id 1 with waves 100
        // and id 2 with waves 200.
        table.FromJson("{\"array\": [" + string.Join(", ", waves.Select((w, i) => "{\"id\": " + (i + 1) + ", \"waves\": " + w + "}")) + "]}");
        return table;
    }

    /// <summary>
    /// Bar 1 at 130 is half plus 30/50 of the upper half, 0.8, as the midpoint to 200 is 150. Bar 2
    /// at 180 is 30/50 of the lower half, 0.3. Id 4 has no row and gives 0.
    /// </summary>
    public static TheoryData<int, int, float> Bars => new()
    {
        // milestone id, kills, fill; thresholds 100, 200, 400
        { 1, 0, 0f },
        { 1, 50, 0.25f },
        { 1, 99, 0.495f },
        { 1, 100, 0.5f },
        { 1, 130, 0.8f },
        { 1, 149, 0.99f },
        { 1, 150, 1f },
        { 2, 130, 0f },
        { 2, 149, 0f },
        { 2, 150, 0f },
        { 2, 180, 0.3f },
        { 2, 199, 0.49f },
        // The last two rows fill whole once reached.
        { 2, 200, 1f },
        { 3, 299, 0f },
        { 3, 300, 0f },
        { 3, 350, 0.25f },
        { 3, 400, 1f },
        { 4, 900, 0f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_milestone_bar_fills_its_lower_half_from_the_midpoint_below_and_its_upper_half_towards_the_next(int id, int kills, float fill)
    {
        Assert.Equal(fill, ChallengeRules.BarFill(Milestones(100, 200, 400), id, kills), 4);
    }

    [Fact]
    public void With_four_rows_a_reached_second_row_fills_towards_the_third()
    {
        ChallengeBattleConfig table = Milestones(100, 200, 400, 800);

        // The midpoint of 200 and 400 is 300, so 250 gives 0.5 plus half of 0.5. Row 3 is now
        // among the last two and fills whole at 400.
        Assert.Equal(0.75f, ChallengeRules.BarFill(table, 2, 250), 4);
        Assert.Equal(1f, ChallengeRules.BarFill(table, 2, 300), 4);
        Assert.Equal(1f, ChallengeRules.BarFill(table, 3, 400), 4);
    }

    /// <summary>
    /// The expected index is the remainder of the position divided by 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(0, 0)]
    public void The_rank_sprite_cycles_with_the_position(int number, int sprite) => Assert.Equal(sprite, ChallengeRules.RankSpriteIndex(number));

    [Fact]
    public void A_milestone_title_is_its_threshold_and_kills() => Assert.Equal("500 kills", ChallengeRules.Title(500));
}
