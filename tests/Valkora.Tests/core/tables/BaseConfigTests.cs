/*
 * Checks how BaseConfig turns JSON tables of items, drops and drop groups into lookups, and how a
 * group picks one of its drops by weight. Load parses the three shared literals into a new config,
 * so the tests rely on the ids, types and weights written there. Draws come from the shared
 * GameRandom generator, which ForEveryDraw replaces with seeded ones so that a result can be
 * checked for each value the draw can take. Tests that look up or draw open a CoreTestState before
 * they load anything.
 */
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public class BaseConfigTests
{
    /// <summary>
    /// Type 1 occurs twice (ids 1 and 3) so that the first-row rule can be seen. Row 4 carries its
    /// own resName next to an empty res, which shows whether the name is taken from the JSON or
    /// worked out from res.
    /// </summary>
    private const string Items = """
        {"array":[
          {"id":1,"type":1,"res":"Prefabs/Item/Battle/star_small"},
          {"id":2,"type":13,"res":"repair"},
          {"id":3,"type":1,"res":"Prefabs/Item/star_big"},
          {"id":4,"type":8,"res":"","resName":"ignored"}
        ]}
        """;

    private const string Drops = """
        {"array":[
          {"id":10,"dropWeight":3,"itemId":1,"countMin":1,"countMax":3},
          {"id":11,"dropWeight":1,"itemId":2,"countMin":1,"countMax":2},
          {"id":12,"dropWeight":0,"itemId":3},
          {"id":13,"dropWeight":5,"itemId":1}
        ]}
        """;

    /// <summary>
    /// One row per case: 100 has two weighted drops, 101 only id 0, 102 no list, 103 a single drop,
    /// 104 a zero weight ahead of a positive one, 105 only zero weights, and 106 an id that Drops
    /// lacks.
    /// </summary>
    private const string Groups = """
        {"array":[
          {"id":100,"dropProb":0.5,"DropID":[10,11]},
          {"id":101,"dropProb":1,"DropID":[0]},
          {"id":102,"dropProb":1},
          {"id":103,"dropProb":1,"DropID":[11]},
          {"id":104,"dropProb":1,"DropID":[12,13]},
          {"id":105,"dropProb":1,"DropID":[12,12]},
          {"id":106,"dropProb":1,"DropID":[99]}
        ]}
        """;

    private static BaseConfig Load()
    {
        var config = new BaseConfig();
        ItemUtil.Init(config);
        config.FromJson(Items, Drops, Groups);
        return config;
    }

    /// <summary>Runs the body once per draw value 1..total, with the shared generator set to give that first draw.</summary>
    private static void ForEveryDraw(int total, Action<int> body)
    {
        var seen = new HashSet<int>();
        // Seeds are tried upwards until each value has turned up once; the cap ends the loop if
        // some value never does.
        for (int seed = 0; seen.Count < total && seed < 10000; seed++)
        {
            // The upper bound is exclusive: a total of 4 calls Range(1, 5) and yields 1 to 4.
            int r = new RandomGenerator(seed).Range(1, total + 1);
            if (seen.Add(r))
            {
                // The probe above has used up its generator's first number, so a new one from the
                // same seed is installed. The body gets r only if its first draw asks for the same
                // range.
                GameRandom.Generator = new RandomGenerator(seed);
                body(r);
            }
        }

        // Without this check, a value that no seed produced would go untested and the test would
        // still pass.
        Assert.Equal(total, seen.Count);
    }

    /// <summary>
    /// Weights 2, 0, 2 have running sums 2, 2, 4: draws 1 and 2 stop at index 0, draws 3 and 4 at
    /// index 2, and index 1 is passed over because it weighs nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, new[] { 0, 0, 0, 1 })]
    [InlineData(new[] { 0, 5 }, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 2, 0, 2 }, new[] { 0, 0, 2, 2 })]
    [InlineData(new[] { 1, 1, 1 }, new[] { 0, 1, 2 })]
    public void Weighted_pick_walks_positive_weights_with_r_at_most_the_running_sum(int[] weights, int[] indexByDraw)
    {
        using var state = new CoreTestState();
        int total = weights.Sum();

        ForEveryDraw(total, r => Assert.Equal(indexByDraw[r - 1], BaseConfig.rand(weights, total)));
    }

    [Fact]
    public void A_drop_of_weight_0_never_drops()
    {
        using var state = new CoreTestState();
        BaseConfig config = Load();

        // Group 104 holds drop 12 at weight 0 and drop 13 at weight 5, so the total is 5 and all
        // five draws must land on 13.
        ForEveryDraw(5, _ => Assert.Equal(13, config.GetItemDropBundle(104)!.id));
        // Every entry weighs 0: nothing drops.
        Assert.Null(config.GetItemDropBundle(105));
    }

    [Fact]
    public void Group_draws_its_drops_in_proportion_to_their_weights()
    {
        using var state = new CoreTestState();
        BaseConfig config = Load();

        // Weights 3 and 1 total 4: draws 1 to 3 give drop 10 and draw 4 gives drop 11.
        ForEveryDraw(4, r => Assert.Equal(r <= 3 ? 10 : 11, config.GetItemDropBundle(100)!.id));
    }

    [Fact]
    public void Single_entry_groups_do_not_draw_and_zero_or_no_entries_yield_nothing()
    {
        using var state = new CoreTestState();
        BaseConfig config = Load();
        // The state is compared again after the three lookups; it stays equal only if none of them
        // took a number from the shared generator.
        RandomState before = GameRandom.State;

        Assert.Equal(11, config.GetItemDropBundle(103)!.id);
        Assert.Null(config.GetItemDropBundle(101));
        Assert.Null(config.GetItemDropBundle(102));
        Assert.Equal(before, GameRandom.State);
    }

    /// <summary>
    /// Group 106 lists only drop 99, which has no row; the message must carry 106, not 99.
    /// </summary>
    [Fact]
    public void A_single_drop_id_without_a_row_raises_with_the_group_id()
    {
        using var state = new CoreTestState();
        BaseConfig config = Load();

        var e = Assert.Throws<UndefinedException>(() => config.GetItemDropBundle(106));
        Assert.Equal("Not found ItemDropBundle definition, id=106.", e.Message);
    }

    [Fact]
    public void Missing_drop_group_is_logged_in_red_and_yields_nothing()
    {
        using var state = new CoreTestState();
        BaseConfig config = Load();

        Assert.Null(config.GetItemDropGroup(555));
        Assert.True(state.Log.Contains(LogLevel.Info, "<color=red>Not found ItemDropGroup definition, id=555.</color>"));
    }

    /// <summary>
    /// Text without a slash is kept whole, as for item 2. Item 4 has an empty res, so its name is
    /// empty even though its row supplies a resName.
    /// </summary>
    [Theory]
    [InlineData(1, "star_small")]
    [InlineData(2, "repair")]
    [InlineData(3, "star_big")]
    [InlineData(4, "")]
    public void ResName_is_the_text_after_the_last_slash(int id, string resName)
    {
        using var state = new CoreTestState();

        Assert.Equal(resName, Load().GetItemDef(id).resName);
    }

    /// <summary>
    /// Items 1 and 3 share a type and the earlier row wins. A failed lookup by type has no id to
    /// report, so its message says -1, while a failed lookup by id names the id asked for.
    /// </summary>
    [Fact]
    public void Item_by_type_is_the_first_row_of_that_type_and_a_missing_type_raises_with_minus_1()
    {
        using var state = new CoreTestState();
        BaseConfig config = Load();

        Assert.Equal(1, config.GetItemDef(ItemType.Star).id);
        Assert.Equal(2, config.GetItemDef(ItemType.RecoverHp).id);
        var byType = Assert.Throws<UndefinedException>(() => config.GetItemDef(ItemType.BossModeTicket));
        Assert.Equal("Not found Item definition, id=-1.", byType.Message);
        var byId = Assert.Throws<UndefinedException>(() => config.GetItemDef(77));
        Assert.Equal("Not found Item definition, id=77.", byId.Message);
    }

    [Fact]
    public void A_repeated_item_id_stops_loading_and_names_the_table()
    {
        var config = new BaseConfig();

        var e = Assert.Throws<ContentException>(() => config.FromJson("{\"array\":[{\"id\":1},{\"id\":1}]}", Drops, Groups));
        Assert.Equal("item_def", e.TableName);
        Assert.Contains("1", e.Message);
    }
}
