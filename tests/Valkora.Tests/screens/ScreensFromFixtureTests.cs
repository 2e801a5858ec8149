/*
 * Opens the shop, the pack choice window and the kill milestone window on a fixture's tables, and
 * checks that texts, prices, the product put on sale and the rewards paid come from those tables.
 * The constructor fills the fixture with a catalogue and milestone rows and then calls Install; a
 * test opens its window afterwards, passing the fixture in the view properties. Presses are made
 * by calling handlers or click events directly, and results are read from the window's components,
 * the store sheet or the player's records. The milestone test also fills some of the game's own
 * tables, because the grant goes through them.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Shop;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens;

/// <summary>
/// Windows made in the real frame from small tables handed in with their records, while the game's own tables hold
/// nothing: what they show, sell and grant comes from the tables given.
/// </summary>
public sealed class ScreensFromFixtureTests : FixtureScreens
{
    /// <summary>
    /// Amounts and prices differ from row to row, so a wrong row shows up in an assertion. The type
    /// decides where a product appears: 1 gives the diamond cells, 2 the first recharge, 3 the
    /// random materials, 7 the monthly packs and 8 the choose packs. The goods of type 32 in the
    /// last three rows refer to the pack of that type in the pack table below.
    /// </summary>
    private const string Products = """
        {"array": [
          {"id": 1, "type": 1, "price": "0.10", "goods": [{"type": 1, "num": 7}], "desc": "fixture_diamonds", "appleID": "fixture7"},
          {"id": 2, "type": 1, "price": "0.20", "goods": [{"type": 1, "num": 9}], "desc": "fixture_diamonds", "appleID": "fixture9"},
          {"id": 3, "type": 2, "price": "0.30", "goods": [{"type": 1, "num": 11}], "desc": "fixture_starter", "appleID": "fixturestarter"},
          {"id": 4, "type": 3, "price": "0.40", "goods": [{"type": 21, "num": 3}], "desc": "fixture_materials", "appleID": "fixturematerials"},
          {"id": 5, "type": 4, "price": "0.50", "goods": [], "desc": "fixture_pass", "appleID": "fixturepass"},
          {"id": 6, "type": 9, "price": "0.60", "goods": [{"type": 4, "num": 13}], "desc": "fixture_daily", "appleID": "fixturedaily"},
          {"id": 7, "type": 7, "price": "0.70", "times": 2, "goods": [{"type": 1, "num": 15}], "desc": "fixture_monthly", "appleID": "fixturemonthly1"},
          {"id": 8, "type": 7, "price": "0.80", "times": 2, "goods": [{"type": 1, "num": 17}], "desc": "fixture_monthly", "appleID": "fixturemonthly2"},
          {"id": 9, "type": 7, "price": "0.90", "times": 2, "goods": [{"type": 1, "num": 19}], "desc": "fixture_monthly", "appleID": "fixturemonthly3"},
          {"id": 10, "type": 8, "price": "1.10", "goods": [{"type": 32, "num": 1}], "desc": "fixture_choose", "appleID": "fixturechoose1"},
          {"id": 11, "type": 8, "price": "1.20", "goods": [{"type": 32, "num": 1}], "desc": "fixture_choose", "appleID": "fixturechoose2"},
          {"id": 12, "type": 8, "price": "1.30", "goods": [{"type": 32, "num": 1}], "desc": "fixture_choose", "appleID": "fixturechoose3"}
        ]}
        """;

    /// <summary>
    /// One pack with two goods, so the choice window must offer exactly two choices; index 1 is the
    /// second, 23 of type 4.
    /// </summary>
    private const string Packs = """{"array": [{"id": 1, "type": 32, "goods": [{"type": 1, "num": 21}, {"type": 4, "num": 23}]}]}""";

    /// <summary>
    /// The test sets the kill record to 3, which reaches the first row exactly and falls short of
    /// the second. The rewards 37 and 41 differ, so the star total tells which row was paid.
    /// </summary>
    private const string Milestones = """
        {"array": [
          {"id": 1, "season_id": 1, "waves": 3, "item_normal": [{"type": 4, "num": 37}]},
          {"id": 2, "season_id": 1, "waves": 8, "item_normal": [{"type": 4, "num": 41}]}
        ]}
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so a pick or purchase in one test does not reach
    /// the catalogue of another.
    /// </summary>
    public ScreensFromFixtureTests()
    {
        var catalogue = new InAppPurchaseConfig();
        catalogue.FromJson(Products, Packs, """{"array": []}""");
        fixture.inAppPurchaseConfig = catalogue;
        fixture.challengeBattleConfig = new ChallengeBattleConfig();
        fixture.challengeBattleConfig!.FromJson(Milestones);
        Install();
    }

    [Fact]
    public void The_shop_lists_the_catalogue_it_is_opened_with_and_sells_its_products()
    {
        ShopVC shop = Open<ShopVC>(ViewConst.VIEW_SHOP, new ShopViewProperties { tables = fixture, userData = fixture.userData });

        // With no catalogue among the game's own tables, the texts checked below can only come
        // from the fixture.
        Assert.Null(DataManager.Instance.inAppPurchaseConfig);
        // No language table: a label shows its key.
        Assert.Equal("fixture_diamonds", shop.m_DiamondTitle!.Value);
        Assert.Equal("fixture_starter", shop.m_FirstRechargeTitle!.Value);
        // Product 3 gives no "times" and still shows a count, 1 of 1, while the materials product
        // below shows its price alone.
        Assert.Equal("$ 0.30 (1/1)", shop.m_FirstRechargePrice!.Value);
        Assert.Equal("$ 0.40", shop.m_RandomMaterialsPrice!.Value);
        // The search leaves out inactive cells. Skip(1) drops the first active cell, which is
        // neither of the two diamond products, so products 1 and 2 are found at indexes 1 and 2 of
        // the unskipped list.
        List<(string Num, string Price)> diamonds = shop.m_DiamondList!.GameObject.GetComponentsInChildren<ShopDiamondItemView>(false)
            .Skip(1).Select(c => (Child(c, "Num"), Child(c, "Price"))).ToList();
        Assert.Equal([("7", "$ 0.10"), ("9", "$ 0.20")], diamonds);
        // The count comes from "times": 2 with nothing bought yet. These cells write the price
        // without a space after the dollar sign, unlike the other labels.
        Assert.Equal(["$0.70(2/2)", "$0.80(2/2)", "$0.90(2/2)"], shop.m_ShopMonthlyPackItemList.Select(c => Child(c, "Price")));
        Assert.Equal(["$ 1.10", "$ 1.20", "$ 1.30"], shop.m_ShopChoosePackItemList.Select(c => Child(c, "Price")));

        // The second diamond cell's buy button puts the fixture's product on the store sheet.
        ShopDiamondItemView nine = shop.m_DiamondList.GameObject.GetComponentsInChildren<ShopDiamondItemView>(false)[2];
        UIButton buy = nine.GameObject.Transform.Find("BuyBtn")!.GameObject.GetComponent<UIButton>()!;
        // Raises the click event itself, so the test does not depend on where the button lies on
        // the screen.
        buy.onClick.Invoke(buy);
        // Index 2 of the unskipped cells is the one showing 9 diamonds, that is product 2, and its
        // appleID is what the store sheet must carry.
        Assert.Equal("fixture9", Valkora.Platform.StoreStandIn.Instance.Showing?.ProductId);
    }

    [Fact]
    public void The_choice_window_opened_from_a_fixture_choose_pack_offers_that_pack_and_stores_the_pick_in_its_catalogue()
    {
        ShopVC shop = Open<ShopVC>(ViewConst.VIEW_SHOP, new ShopViewProperties { tables = fixture, userData = fixture.userData });
        // The argument is the pack type from the goods of product 10, not the product's id.
        shop.m_ShopChoosePackItemList[0].OpenChooseGoodsViewAction(32);
        // Lets the window finish opening before it is looked up and compared with the frame's
        // current window.
        host.RunSeconds(1f);
        ShopChooseGoodsVC choice = frame.GameObject.GetComponentInChildren<ShopChooseGoodsVC>(true)!;
        Assert.Equal(ViewConst.VIEW_CHOOSEGOODSVIEW, frame.CurrentWindows()?.ScreenId);

        // Counts active cells, because the window may hold more cells than the pack has goods.
        Assert.Equal(2, choice.Choices.Count(c => c.GameObject.ActiveSelf));
        // Selecting a cell and confirming are two steps; the stored index is read after the
        // confirmation.
        choice.Choices[1].OpenChooseGoodsView();
        choice.ConfirmBtnClick();

        // The index counts from zero and is kept under the pack type, so the second choice of pack
        // 32 reads back as 1.
        Assert.Equal(1, fixture.inAppPurchaseConfig!.GetSelectedPackIndex(32));
    }

    [Fact]
    public void The_kill_milestones_list_the_fixture_rows_and_a_reached_one_pays_its_fixture_reward_once()
    {
        UserData records = fixture.userData!;
        // The game controller grants into the game's records, and its reward window names the goods from the game's
        // item table; the milestone table stays empty.
        DataManager.Instance.userData = records;
        // Item definitions come from the game's real config texts here, since the reward window
        // needs names for the goods it shows.
        var items = new BaseConfig();
        items.FromJson(DataManager.LoadConfigText("item_def"), DataManager.LoadConfigText("item_drop_def"), DataManager.LoadConfigText("item_drop_group"));
        DataManager.Instance.baseConfig = items;
        ItemUtil.Init(items);
        records.corePrstData.challengeKillAchieveIndex = 3;
        // Taken before the rewards, so the check holds whatever number of stars the records start
        // with.
        int stars = records.StarCount;
        RankBattleRewardVC window = Open<RankBattleRewardVC>(ViewConst.VIEW_RANKBATTLEREWARDVIEW, new RankBattleRewardViewProperties { tables = fixture });

        Assert.Null(DataManager.Instance.challengeBattleConfig);
        Assert.Equal("3", window.m_KillsText!.Value);
        List<ChallengeRewardItem> rows = window.m_ChallengeRewardListView!.GameObject.GetComponentsInChildren<ChallengeRewardItem>(false).ToList();
        Assert.Equal([1, 2], rows.Select(r => r.m_ChallengeRewardId));
        // Expected titles are built by ChallengeRules.Title from the fixture's waves, so a change
        // of wording there does not break this test.
        Assert.Equal([ChallengeRules.Title(3), ChallengeRules.Title(8)], rows.Select(r => r.m_TitleText!.Value));

        // Two calls on the reached row and one on the unreached row: paying twice would add 74
        // stars, and paying both rows once would add 78, so a gain of 37 rules out both mistakes.
        rows[0].GetReward();
        rows[0].GetReward();
        rows[1].GetReward();

        Assert.Equal(stars + 37, records.StarCount);
        Assert.True(records.GetChallengeRewardData(1).isGetReward);
        Assert.False(records.GetChallengeRewardData(2).isGetReward);
    }

    // The text of a cell's child found by its name anywhere under the cell.
    private static string Child(Behaviour cell, string name) =>
        cell.GameObject.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == name).Value;
}
