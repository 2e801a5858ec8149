/*
 * Checks how a chest picks its reward by weight. Load parses a small table that groups rows by
 * chest kind, PickIndex turns a number and a list of weights into a row index, and OpenRandomChest
 * joins the two using the static GameRandom.Generator. Tests that replace that generator put the
 * old one back in a finally block, since other tests share it.
 */
using Valkora.Engine;
using Valkora.Screens.Progression;

namespace Valkora.Tests.Screens.Progression;

public class OpenChestChanceConfigTests
{
    /// <summary>
    /// Chest 1 owns rows 1, 3 and 4 with weights 1, 1 and 2, while row 2 sits between them as the
    /// only row of chest 3.
    /// </summary>
    private static OpenChestChanceConfig Load()
    {
        var config = new OpenChestChanceConfig();
        config.FromJson("""
            {"array": [
              {"id": 1, "chestID": 1, "weights": 1, "equipID": 100, "equipLv": 1},
              {"id": 2, "chestID": 3, "weights": 5, "equipID": 110, "equipLv": 11},
              {"id": 3, "chestID": 1, "weights": 1, "equipID": 120, "equipLv": 1},
              {"id": 4, "chestID": 1, "weights": 2, "equipID": 130, "equipLv": 11}
            ]}
            """);
        return config;
    }

    /// <summary>
    /// Weights 1, 1, 2 give running sums 1, 2, 4. The number 1 doesn't exceed itself, so it picks
    /// index 1; 2 and 3 pick index 2; 4 is exceeded by no sum and falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2 }, 1, 1)]
    [InlineData(new[] { 1, 1, 2 }, 2, 2)]
    [InlineData(new[] { 1, 1, 2 }, 3, 2)]
    [InlineData(new[] { 1, 1, 2 }, 4, 0)]
    [InlineData(new[] { 3, 1 }, 1, 0)]
    [InlineData(new[] { 3, 1 }, 3, 1)]
    [InlineData(new[] { 3, 1 }, 4, 0)]
    [InlineData(new[] { 0, 5 }, 1, 1)]
    [InlineData(new[] { 0, 5 }, 5, 0)]
    [InlineData(new[] { 7 }, 7, 0)]
    public void Draw_takes_the_first_row_whose_running_sum_exceeds_the_number(int[] weights, int r, int index)
    {
        Assert.Equal(index, OpenChestChanceConfig.PickIndex(weights, r));
    }

    [Fact]
    public void Over_every_number_each_row_wins_its_weight_share()
    {
        int[] weights = [1, 1, 2];
        var wins = new int[3];

        // The numbers 1 to 4 pick indexes 1, 2, 2, 0. The fallback at the total gives row 0 its
        // share, so the wins equal the weights.
        for (int r = 1; r <= 4; r++)
        {
            wins[OpenChestChanceConfig.PickIndex(weights, r)]++;
        }

        Assert.Equal(weights, wins);
    }

    [Fact]
    public void Rows_are_grouped_by_chest_kind_in_table_order()
    {
        OpenChestChanceConfig config = Load();

        Assert.Equal([1, 3, 4], config.openChestChanceByChestIDDic[1].Select(r => r.id));
        Assert.Equal([1, 2, 3, 4], config.openChestChanceDic.Keys);
    }

    [Fact]
    public void Chest_draws_use_the_engine_generator_over_one_to_the_total()
    {
        OpenChestChanceConfig config = Load();
        RandomGenerator saved = GameRandom.Generator;
        try
        {
            for (int seed = 1; seed <= 40; seed++)
            {
                GameRandom.Generator = new RandomGenerator(seed);
                var replay = new RandomGenerator(seed);
                // Range leaves out its upper bound, so 1 to 5 yields 1 to 4, the total weight. A
                // second generator with the same seed predicts the draw, provided the chest takes
                // its number first.
                int expected = OpenChestChanceConfig.PickIndex([1, 1, 2], replay.Range(1, 5));

                OpenChestChanceDef? drawn = config.OpenRandomChest(OpenChestType.FreeLowEquip);

                Assert.Same(config.openChestChanceByChestIDDic[1][expected], drawn);
            }
        }
        finally
        {
            GameRandom.Generator = saved;
        }
    }

    [Fact]
    public void A_single_row_kind_always_draws_it_and_a_kind_without_rows_draws_nothing()
    {
        OpenChestChanceConfig config = Load();
        RandomGenerator saved = GameRandom.Generator;
        try
        {
            GameRandom.Generator = new RandomGenerator(7);
            // Numbers 1 to 4 are below the row's weight of 5, and 5 falls back to index 0, so the
            // seed doesn't matter.
            for (int i = 0; i < 10; i++)
            {
                Assert.Equal(2, config.OpenRandomChest(OpenChestType.FreeHighEquip)!.id);
            }

            Assert.Null(config.OpenRandomChest(OpenChestType.FreeOneStarEquip));
        }
        finally
        {
            GameRandom.Generator = saved;
        }
    }
}
