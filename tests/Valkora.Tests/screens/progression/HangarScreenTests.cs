/*
 * Drives the hangar screen through its buttons, its skin page and simulated finger drags, and
 * checks labels, diamonds, ownership and previews after each. The constructor readies the UI
 * masters and the preview generator, which must happen before a test opens the screen. Open hands
 * the fixture's records to the screen, so a test changes those records and reads the outcome from
 * the same object. Movements of the page row take time, so the helpers run the host for a second
 * before anything is asserted. Pages count from 1, while the lists behind them are indexed from 0.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The hangar built from its template over the shipped fighters and skins: labels, purchases, the skin page.</summary>
public sealed class HangarScreenTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly PreviewGenerator preview;

    public HangarScreenTests()
    {
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
        preview = GameController.instance!.previewGenerator!;
        preview.Init();
    }

    public void Dispose()
    {
        UIDataMaster.Inst.Clear();
        ui.Dispose();
    }

    private FighterWareHouseVC Open() =>
        ui.Open<FighterWareHouseVC>(ViewConst.VIEW_FIFGTERWAREHOUSE, new FighterWHViewProperties { userData = ui.Records, previewGenerator = preview });

    /// <summary>
    /// The screen opens on page 1; moving the row left brings up page 2. The second of running time
    /// lets the move end, and the assertion stops a test from going on with the wrong fighter.
    /// </summary>
    private FighterWareHouseVC OpenOnRaven()
    {
        FighterWareHouseVC hangar = Open();
        hangar.FrighterParentLeft();
        ui.Host.RunSeconds(1f);
        Assert.Equal(2, hangar.m_Index);
        return hangar;
    }

    /// <summary>
    /// Returns the definition held by the configuration and not a copy, so writing its price or
    /// currency changes what the screen reads.
    /// </summary>
    private static UnitData.FighterDef Raven => DataManager.Instance.unitConfig!.GetFighterDef(2);

    private static string Localize(string key) => DataManager.Instance.Localization(key);

    // Label of the buy button, the diamond price group, whether tapping buys (and what it costs).
    [Theory]
    [InlineData(2, 1200, 2000, "", true, true, 800)]
    [InlineData(2, 1200, 1199, "", true, false, 1199)]
    [InlineData(1, 5, 9999, "$ 5", false, false, 9999)]
    [InlineData(3, 0, 9999, "fighter_button_2", false, false, 9999)]
    [InlineData(4, 0, 9999, "fighter_button_2", false, false, 9999)]
    [InlineData(0, 0, 9999, "", false, false, 9999)]
    public void Only_a_diamond_price_is_bought_in_the_hangar(int currency, int price, int diamonds, string label, bool diamondGroup, bool bought, int left)
    {
        // Price, currency and diamonds are set before the screen opens, because its labels are
        // built from them.
        Raven.currencyType = currency;
        Raven.price = price;
        ui.Records.DiamondCount = diamonds;
        FighterWareHouseVC hangar = OpenOnRaven();

        // Expected labels starting with "fighter_" are localization keys and are translated first;
        // others, such as "$ 5", are compared as they stand.
        string expected = label.StartsWith("fighter_", StringComparison.Ordinal) ? Localize(label) : label;
        Assert.Equal((expected, diamondGroup), (hangar.upBtnTxt!.Value, hangar.diamond!.ActiveSelf));
        if (diamondGroup) Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), hangar.diamondTxt!.Value);

        hangar.OnUpBtnClick();

        // With 2000 diamonds and a price of 1200, 800 are left; with 1199 the purchase is refused
        // and all 1199 remain. Other currencies leave both ownership and diamonds untouched.
        Assert.Equal((bought, left), (ui.Records.FighterOwned(2), ui.Records.DiamondCount));
        if (currency == 2 && !bought) Assert.Equal("diamond_not_enough", GameController.LastTip);
        if (!bought) return;
        Assert.Equal(Localize("EquipView_owned"), hangar.upBtnTxt.Value);
        Assert.False(hangar.diamond.ActiveSelf);
        // Buying does not change the current fighter; settling on the page does.
        Assert.Equal(1, ui.Records.FighterId);
        hangar.RefreshData(2);
        Assert.Equal(2, ui.Records.FighterId);
    }

    [Fact]
    public void Settling_on_an_unowned_fighter_keeps_the_current_one_and_the_arrows_hide_at_the_ends()
    {
        FighterWareHouseVC hangar = Open();
        // An arrow is hidden by a scale of 0, not by deactivating it. The names follow the row's
        // direction: the left button leads on to the next page, so it is the one shown on page 1
        // and hidden on page 3.
        Assert.Equal((0f, 1f), (hangar.m_RightBtn!.Transform.LocalScale.X, hangar.m_LeftButton!.Transform.LocalScale.X));

        hangar.FrighterParentLeft();
        ui.Host.RunSeconds(1f);
        hangar.FrighterParentLeft();
        ui.Host.RunSeconds(1f);
        // The page reached is 3, but the records still hold fighter 1, since the fighters passed
        // on the way are not owned.
        Assert.Equal((3, 1), (hangar.m_Index, ui.Records.FighterId));
        Assert.Equal((1f, 0f), (hangar.m_RightBtn.Transform.LocalScale.X, hangar.m_LeftButton.Transform.LocalScale.X));

        // The previews share one texture, showing the last requested model: the settled fighter's skin.
        Assert.Same(preview.renderTexture!.Texture, hangar.m_FighterGraphicList[2].OverrideTexture);
        Assert.Equal(["preview_tempest"], preview.m_FighterList.Where(m => m.ActiveSelf).Select(m => m.Name));
    }

    [Fact]
    public void A_skin_is_bought_without_its_fighter_but_equipped_only_on_an_owned_fighter()
    {
        ui.Records.DiamondCount = 1000;
        FighterWareHouseVC hangar = OpenOnRaven();
        int taps = 0;
        FighterWareHouseVC.OnClickSkinBtn += () => taps++;
        hangar.OnSkinBtnClick();
        Assert.Equal((StageUIType.Skin, 1), (hangar.m_StageUIType, taps));
        Assert.True(UIDataMaster.Inst.Get<FighterWareHouse_UIData>()!.IsUpdClick);
        Assert.True(ui.Records.corePrstData.isClickFighterWareHouse_Skin);

        Assert.Equal(Localize("skin_equiped"), hangar.skinEquipText!.Value);
        // Choosing a skin only previews it: the button text, title and model switch to skin 4
        // while no diamonds are spent.
        hangar.m_FighterSkinItemList[1].ChooseSelf();
        Assert.Equal(Localize("skin_purchase"), hangar.skinEquipText.Value);
        Assert.Equal(Localize("skin_name_4"), hangar.titleTxt!.Value);
        Assert.Equal(["preview_raven_alt"], preview.m_FighterList.Where(m => m.ActiveSelf).Select(m => m.Name));

        hangar.OnSkinBuyBtnClick(4);
        // The purchase takes 880 of the 1000 diamonds. It goes through although fighter 2 is not
        // owned yet.
        Assert.Equal(120, ui.Records.DiamondCount);
        Assert.True(ui.Records.corePrstData.userFighterSkinData.GetUserFighterSkinStage(4).isOwened);
        Assert.Equal(Localize("main_equip"), hangar.skinEquipText.Value);

        hangar.OnSkinEquipBtnClick(4);
        Assert.Equal("skin_info", GameController.LastTip);
        // The refused equip leaves the fighter on skin 3, the one it had before.
        Assert.Equal(3, ui.Records.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(2).chooseId);

        // Owning the fighter is the one thing changed before the same equip call is repeated, so
        // its success now shows that ownership was the obstacle.
        ui.Records.AddPlayerPlane(2);
        hangar.OnSkinEquipBtnClick(4);
        Assert.Equal(4, ui.Records.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(2).chooseId);
        Assert.Equal(Localize("skin_equiped"), hangar.skinEquipText.Value);
        // The unit name is that of the current fighter, so fighter 2 has to be made current before
        // its equipped skin can show in it.
        ui.Records.FighterId = 2;
        Assert.Equal("fighter_raven_alt", ui.Records.FighterUnitName);

        // Too few diamonds for the falcon's diamond skin: nothing taken.
        hangar.OnSkinBuyBtnClick(2);
        Assert.Equal(("diamond_not_enough", 120), (GameController.LastTip, ui.Records.DiamondCount));
        Assert.False(ui.Records.corePrstData.userFighterSkinData.GetUserFighterSkinStage(2).isOwened);
    }

    /// <summary>A finger drag at screen height y (720 x 1280 screen, bottom-left origin) in steps, one frame each.</summary>
    private void Drag(float fromX, float toX, float y)
    {
        var input = ui.Host.Input;
        input.Press(new System.Numerics.Vector2(fromX, y));
        ui.Host.RunFrames(1);
        // Eight equal steps, for example 50 px each from 600 to 200. A frame runs after each so
        // that the screen sees the pointer on its way and not just at the end.
        for (int i = 1; i <= 8; i++)
        {
            input.MovePointer(new System.Numerics.Vector2(fromX + (toX - fromX) * i / 8f, y));
            ui.Host.RunFrames(1);
        }

        input.Release();
        ui.Host.RunFrames(1);
        // Leaves time for the row to glide to its resting place after the release.
        ui.Host.RunSeconds(1f);
    }

    // The pages lie around screen height 810, the bottom strip around 340; the pointer moves 400 px (more than half
    // a page at one and a half times) or 200 px (less).
    [Theory]
    [InlineData(600f, 200f, 810f, 2, 2)]
    [InlineData(600f, 400f, 810f, 1, 1)]
    [InlineData(600f, 200f, 340f, 1, 1)]
    [InlineData(200f, 600f, 810f, 1, 1)]
    public void A_drag_over_the_pages_settles_on_the_next_fighter_and_an_owned_one_becomes_current(float fromX, float toX, float y, int page, int current)
    {
        // Fighter 2 must be owned, or settling on its page would not make it current.
        ui.Records.AddPlayerPlane(2);
        FighterWareHouseVC hangar = Open();

        Drag(fromX, toX, y);

        // From 600 to 200 the row travels 400 * 1.5 = 600 px, past the half page of 360, and page
        // 2 wins. From 600 to 400 it travels 300 and falls back. The strip does not drag the
        // pages, and a drag to the right has no page before the first.
        Assert.Equal((page, current), (hangar.m_Index, ui.Records.FighterId));
        Assert.Equal(hangar.swipe.RestX(page), hangar.m_FighterParent!.LocalPosition.X, 1);
    }

    /// <summary>
    /// The last case gives both ids: plane 3 alone would be the tempest, but skin 2 decides and the
    /// falcon's alternative picture is shown.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "preview_raven")]
    [InlineData(0, 6, "preview_tempest_alt")]
    [InlineData(3, 2, "preview_falcon_alt")]
    public void The_new_fighter_window_shows_the_fighter_or_the_skin_and_the_skin_wins(int planeId, int skinId, string picture)
    {
        RewardPlaneVC window = ui.Open<RewardPlaneVC>(ViewConst.VIEW_REWARDPLANEVIEW, new RewardPlaneProperties { planeId = planeId, planeSkinId = skinId });
        Assert.Equal(picture, window.shownPicture);
        Assert.Equal(picture, window.planeIcon!.Sprite!.Name);
    }
}
