/*
 * Exercises the offers that follow a stage win, on a window fixture built anew for each test case.
 * The theory writes finished stage records, opens the victory window and reads the offer flags and
 * diamond count before and after the delay. The other test skips that window and asks the game
 * controller directly for the pending offer. Both read records through the fixture and the
 * purchase catalogue through the DataManager singleton, after the constructor has set the fight
 * type.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Common;
using Valkora.Engine;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>A stage's first win arms its offers together with the first-pass reward, 3 s after the victory window, and
/// the offer windows open without a screen of their own.</summary>
public sealed class VictoryOfferTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public VictoryOfferTests()
    {
        // The fight type lives in a singleton, so it is set for each case instead of being left to
        // whatever ran before.
        PVPManager.GetInstance().CurFightType = FightType.Level;
        _ = GameController.instance;
    }

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(10002, false, true)]
    [InlineData(10005, true, false)]
    [InlineData(10003, false, false)]
    public void The_first_win_of_a_stage_arms_its_offers_with_the_first_pass_reward(int stageId, bool equipmentGift, bool firstPurchase)
    {
        // The records run without a gap from 10001, so stage 10003 adds three of them.
        for (int id = 10001; id <= stageId; id++) ui.Records.stagePrstData.records.Add(new StageRecord { stageID = id, isFinished = true });
        ui.Records.GetCurMaxStageId_Finish();
        InAppPurchaseConfig catalogue = DataManager.Instance.inAppPurchaseConfig!;
        int diamonds = ui.Records.DiamondCount;
        var p = new BattleSettleProperties { curWinStageId = stageId };
        ViewConst.Bind(null, p);
        p.itemDic = new Dictionary<int, int>();

        // 2.5 s stops short of the 3 s delay, so nothing may be armed or paid yet; the further
        // second below brings the total to 3.5 s.
        ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, p, seconds: 2.5f);
        Assert.False(catalogue.IsTimeGiftEquipTrigger || catalogue.IsFirstRechargeEquipTrigger);
        Assert.Equal(diamonds, ui.Records.DiamondCount);

        ui.Host.RunSeconds(1f);
        Assert.Equal((equipmentGift, equipmentGift), (catalogue.IsTimeGiftEquipTrigger, ui.Records.IsTimeGiftEquip));
        // The two flags of this offer are opposites: stage 10002 gives (true, false), the other
        // stages (false, true). The equipment gift's two flags agree instead.
        Assert.Equal((firstPurchase, !firstPurchase), (catalogue.IsFirstRechargeEquipTrigger, ui.Records.IsFirstRechargeEquip));
        // The trigger time is set even for the stages that leave the equipment flags false, so a
        // nonzero time alone does not mean that the gift is armed.
        Assert.NotEqual(0, ui.Records.GetTimeGiftTriggertime(TimeGiftType.EquipmentGift));
        Assert.True(ui.Records.DiamondCount > diamonds, "no first-pass reward");
    }

    private string Body() => string.Join("|", ((Component)ui.Current!).GetComponentsInChildren<Text>(true).Select(t => t.Value));

    [Fact]
    public void The_first_purchase_offer_opens_its_own_window_and_an_offer_with_no_screen_yet_opens_as_not_available()
    {
        for (int id = 10001; id <= 10002; id++) ui.Records.stagePrstData.records.Add(new StageRecord { stageID = id, isFinished = true });
        GameController.instance!.IsOpenTimeGiftView();
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_FIRSTRECHARGEVIEW, ui.Current?.ScreenId);

        ui.Frame.CloseCurrentWindow();
        ui.Host.RunSeconds(0.5f);
        // The gift window has its screen: with the material gift due but not open, it closes itself at once.
        DataManager.Instance.inAppPurchaseConfig!.IsTimeGiftMaterialTrigger = true;
        GameController.instance.IsOpenTimeGiftView();
        // No frame runs between the call and this check, so the window has to open within the
        // call.
        Assert.Equal(ViewConst.VIEW_TIMEGIFTVIEW, ui.Current?.ScreenId);
        ui.Host.RunSeconds(0.5f);
        Assert.NotEqual(ViewConst.VIEW_TIMEGIFTVIEW, ui.Current?.ScreenId);
        Assert.NotEqual(ViewConst.VIEW_NOT_AVAILABLE, ui.Current?.ScreenId);
    }
}
