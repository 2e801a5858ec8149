using Valkora.App;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Tests.Net;
using Valkora.UI.Frame;
using static Valkora.Tests.App.AppRoad;

namespace Valkora.Tests.App;

/// <summary>A purchase a crash left pending, through the application root against a real stand-in server and store file.</summary>
public sealed class PendingPurchaseRoadTests
{
    [Fact]
    public async Task A_pending_purchase_is_granted_to_its_own_account_once_the_session_is_whole_with_no_error_on_the_way()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        string uid;
        int diamonds;
        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)), "no privacy window on the first start");
            ((PrivacyPolicyVC)Current!).OnConfirmBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_START)), "no start screen");
            ((StartVC)Current!).OnStart("guest");
            // The guide battle starts by itself; left, the home follows.
            Assert.True(net.Pump(() => EngineObject.FindObjectOfType<BattleEntryScene>()?.StageId > 0), "the guide battle did not start");
            EngineObject.FindObjectOfType<BattleEntryScene>()!.Quit();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL)), "not home after the guide battle");
            uid = net.Net.userId;
            diamonds = Records.DiamondCount;
            net.Settle();
        }

        // A new process: no module registry until the login makes it.
        UIManagerMaster.Inst.Clear();
        UIDataMaster.Inst.Clear();

        // The game died after the store confirmed a purchase of this account and one of another account.
        using (var file = new SqliteSettingsStore(settings))
        {
            file.SetString(uid + StoreStandIn.PendingKey, "purchase-7 diamonds80\n");
            file.SetString("someone-else" + StoreStandIn.PendingKey, "purchase-8 diamonds1200\n");
        }

        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => Records is { IsLoaded: true } && Records.corePrstData.grantedPurchases.Count > 0), "the pending purchase was not granted");
            net.Settle();

            // The login ran to its end: the module registries, the navigation bar and the home are there.
            Assert.NotNull(UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>());
            Assert.True(AppMain.UI!.IsPanelOpen(ViewConst.VIEW_NAVIGATION), "no navigation bar");
            Assert.True(AppMain.UI.IsPanelOpen(ViewConst.VIEW_LEVEL), "no home map");
            // Granted once, to this account, with the first-purchase double; the other account's purchase waits for it.
            Assert.Equal(["purchase-7"], Records.corePrstData.grantedPurchases);
            Assert.Equal(diamonds + 160, Records.DiamondCount);
            Assert.False(StoredSettings.HasKey(uid + StoreStandIn.PendingKey));
            Assert.Equal("purchase-8 diamonds1200\n", StoredSettings.GetString("someone-else" + StoreStandIn.PendingKey));
            Assert.False(net.Host.Log.Contains(LogLevel.Error, ""), string.Join("\n", net.Host.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text)));
        }
    }
}
