/*
 * Checks the star shop window against the loaded exchange table: the number of cells, what the
 * first cell displays, and what one press of its buy button does to diamonds, stars and quest
 * progress. Every test opens the window through Open, which hands it the fixture's own records, so
 * a balance set on those records is the one the purchase works on.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The star window: one cell per rate, made once, and the exchange of diamonds for stars.</summary>
public sealed class BuyStarsWindowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public BuyStarsWindowTests()
    {
        // The value is discarded, so the read matters only for what the getter does; it comes
        // before the manager is registered and before a window opens.
        _ = GameController.instance;
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.ActivityDailyTask_UIManager());
    }

    public void Dispose() => ui.Dispose();

    private BuyStarsVC Open() => ui.Open<BuyStarsVC>(ViewConst.VIEW_BUY_STARS, new BuyStarsProperties { userData = ui.Records });

    [Fact]
    public void Opening_the_window_twice_keeps_one_cell_per_rate()
    {
        BuyStarsVC window = Open();
        window.OnCloseBtnClick();
        // Half a second of host time separates the close from the second opening, so the two do
        // not fall in the same moment.
        ui.Host.RunSeconds(0.5f);
        window = Open();

        int rates = DataManager.Instance.starsExchangeConfig!.compDefDic.Count;
        Assert.Equal(rates, window.m_CenterCont!.ChildCount);
        BuyStarsItem first = window.m_CenterCont.GetChild(0).GameObject.GetComponent<BuyStarsItem>()!;
        StarsExchange row = DataManager.Instance.starsExchangeConfig!.compDefDic.Values.First();
        Assert.Equal("x " + row.stars, first.m_NumText!.Value);
        Assert.Equal(row.price.ToString(System.Globalization.CultureInfo.InvariantCulture), first.m_PriceText!.Value);
        Assert.Equal("xing0" + row.id, first.m_IconImage!.Sprite!.Name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void An_exchange_needs_the_price_in_diamonds_and_counts_the_diamonds_spent(int spare, bool exchanged)
    {
        StarsExchange row = DataManager.Instance.starsExchangeConfig!.compDefDic.Values.First();
        ui.Records.ResetDailyQuestData();
        // The parameter is an offset from the price: 0 leaves exactly enough, -1 leaves one
        // diamond short, and after a successful exchange the balance equals the offset itself.
        ui.Records.DiamondCount = row.price + spare;
        int stars = ui.Records.StarCount;
        BuyStarsVC window = Open();
        BuyStarsItem cell = window.m_CenterCont!.GetChild(0).GameObject.GetComponent<BuyStarsItem>()!;

        cell.m_BuyBtn!.onClick.Invoke(cell.m_BuyBtn);

        Assert.Equal(exchanged ? spare : row.price + spare, ui.Records.DiamondCount);
        Assert.Equal(exchanged ? stars + row.stars : stars, ui.Records.StarCount);
        // Quest 6 advances by the diamonds spent, not by one per purchase. A missing quest row
        // counts as zero, which lets the refused case pass with or without a row.
        Assert.Equal(exchanged ? row.price : 0, ui.Records.corePrstData.DailyQuestDataList.Find(q => q.id == 6)?.progress ?? 0);
        if (!exchanged) Assert.Equal("diamond_not_enough", GameController.LastTip);
    }
}
