/*
 * Checks the rank and font style tables on small JSON samples: which rank a score falls in, what a
 * failed lookup returns, and how repeated, reloaded or keyless style rows are treated. Unlike
 * tables that refuse a duplicated id, the font styles keep the first row and go on loading.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Screens.Liveops;

public class RankAndFontTablesTests
{
    private static UserInfo_Config Ranks()
    {
        var config = new UserInfo_Config();
        config.FromJson("""
            {"array": [
              {"id": 1, "name": "rank_1", "score": 100, "iconRes": "rank01"},
              {"id": 2, "name": "rank_2", "score": 200, "iconRes": "rank02"},
              {"id": 3, "name": "rank_3", "score": 300, "iconRes": "rank03"}
            ]}
            """);
        return config;
    }

    [Theory]
    [InlineData(-50, 1)]
    [InlineData(0, 1)]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(300, 3)]
    [InlineData(301, 3)]
    [InlineData(int.MaxValue, 3)]
    public void A_score_belongs_to_the_first_rank_whose_score_reaches_it(int score, int rankId)
    {
        // The score in a row is the top of its rank. 101 is over rank 1's 100, so rank 2 (200) is
        // the first to reach it; 301 is over them all and gets the last rank.
        Assert.Equal(rankId, Ranks().GetMilitaryRankItemOfScore(score)!.id);
    }

    [Fact]
    public void Rank_lookups_miss_with_nothing()
    {
        Assert.Equal("rank02", Ranks().GetMilitaryRankItem(2)!.iconRes);
        Assert.Null(Ranks().GetMilitaryRankItem(4));
        // Falling back to the last rank needs at least one row, so a table that was never loaded
        // gives null.
        Assert.Null(new UserInfo_Config().GetMilitaryRankItemOfScore(10));
    }

    [Fact]
    public void The_first_font_style_row_of_a_key_wins()
    {
        var config = new FontStyleConfig();

        config.FromJson("""
            {"array": [
              {"id": "GET", "Upper_letter": 1},
              {"id": "quest_incomplete", "bold": 1, "Italic": 1},
              {"id": "GET", "Upper_letter": 0, "bold": 1}
            ]}
            """);

        GameFontStyle get = config.GetFontStyleByID("GET")!;
        // The first GET row is kept whole: bold stays 0 although the later row sets it, so rows
        // are not merged. Fields missing from the JSON read as 0.
        Assert.Equal((1, 0, 0), (get.Upper_letter, get.bold, get.Italic));
        Assert.Equal(1, config.GetFontStyleByID("quest_incomplete")!.Italic);
        // Keys are case-sensitive, and a null key gives null instead of throwing.
        Assert.Null(config.GetFontStyleByID("get"));
        Assert.Null(config.GetFontStyleByID(null));
        Assert.Equal(2, config.fontStyleDic.Count);
    }

    [Fact]
    public void Loading_font_styles_again_replaces_the_earlier_rows()
    {
        var config = new FontStyleConfig();
        config.FromJson("""{"array": [{"id": "a", "bold": 1}]}""");

        config.FromJson("""{"array": [{"id": "b"}]}""");

        Assert.Null(config.GetFontStyleByID("a"));
        // Row "b" sets no style at all and is stored all the same; only the key is required.
        Assert.NotNull(config.GetFontStyleByID("b"));
    }

    [Fact]
    public void A_font_style_row_without_a_key_stops_loading()
    {
        var error = Assert.Throws<ContentException>(() => new FontStyleConfig().FromJson("""{"array": [{"bold": 1}]}"""));

        // Rows are counted from 0 in this message, because a row without an id can only be named
        // by its position.
        Assert.Equal("Design table \"font_style_config\" failed to load: row 0 has no id.", error.Message);
    }
}
