using Valkora.Screens.Shop;
using Valkora.Tests.Shared;
using System.Diagnostics;
using System.Text;
using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Platform;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Net;

namespace Valkora.Kill.Tests;

public sealed class RecordKillTests
{
    private const string Guest = "guest-kill-probe";

    [Fact]
    public async Task Killing_a_saving_and_buying_game_at_random_moments_never_loses_or_corrupts_a_record_nor_splits_a_purchase()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        string probe = ProbeProcess.Find("RecordKillProbe");
        string settings = Path.Combine(server.Folder, "device.db");
        var delays = new Random(20240611);
        int lastCounter = 0;
        int purchases = 0;
        const int rounds = 20;

        for (int round = 0; round < rounds; round++)
        {
            using (Process child = ProbeProcess.Start(probe, server.Server.BaseAddress.ToString(), settings, Guest))
            {
                string? line = child.StandardOutput.ReadLine();
                if (line != "ready")
                {
                    Assert.Fail($"round {round}: probe did not start: {line} {child.StandardError.ReadToEnd()}");
                }

                Thread.Sleep(delays.Next(100, 1200));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            using var h = new NetHarness(server.Server.BaseAddress, settings);
            AppMain.GuestLogin(Guest);
            Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), $"round {round}: the load did not finish");
            UserData records = AppMain.userData!;
            Assert.False(h.Host.Log.Contains(LogLevel.Error, ""), $"round {round}: {string.Join("\n", h.Host.Log.Entries.Select(e => e.Text))}");

            // Saves run core, running, stage in turn: a kill leaves at most the later ones one step behind.
            int core = records.corePrstData.Activity_Reward;
            int running = records.runningPrstData.openGameCount;
            int stage = records.stagePrstData.newUnlockStageID;
            Assert.True(core >= lastCounter, $"round {round}: counter went back from {lastCounter} to {core}");
            Assert.InRange(running, core - 1, core);
            Assert.InRange(stage, running - 1, running);

            // Each monthly pack the probe bought is in the records whole, or not bought: its id in core, its diamonds
            // and modules in core, the pieces of its chests in equipment, and never both granted and still pending.
            (int Diamonds, int Modules, int Chests) pack = MonthlyPack();
            int bought = records.corePrstData.grantedPurchases.Count;
            Assert.Equal(bought, records.corePrstData.grantedPurchases.Distinct().Count());
            Assert.True(bought >= purchases, $"round {round}: bought packs went back from {purchases} to {bought}");
            Assert.Equal(GameConst.DIAMOND_INIT_COUNT + pack.Diamonds * bought, records.DiamondCount);
            Assert.Equal(pack.Modules * bought, Enumerable.Range((int)ItemType.MainModule, 5).Sum(records.GetItemCount));
            Assert.Equal(GameConst.DEFAULT_EQUIP!.Length + pack.Chests * bought, records.equipPrstData.ownedComps.Count);
            string pending = StoredSettings.GetString(h.Net.userId + StoreStandIn.PendingKey);
            Assert.DoesNotContain(records.corePrstData.grantedPurchases, id => pending.Contains(id + " ", StringComparison.Ordinal));
            purchases = bought;

            // Once the send-backs are through, the server holds exactly what this device holds.
            h.Settle();
            JObject? data = null;
            h.Net.NetSendMessage(PROTOCOL.User_GetData, new(), t => data = JObject.Parse(t));
            Assert.True(h.Pump(() => data is not null), $"round {round}: no data answer");
            foreach (string name in UserData.RecordNames.Append("extends1"))
            {
                string? serverCopy = UserData.GetDataByType(data, name);
                string? local = RecordText.DecodeLocal(StoredSettings.GetString(h.Net.userId + name));
                // "talent" is never saved by a new player, so it may be absent on both sides.
                Assert.Equal(local is null, serverCopy is null);
                if (local is null || serverCopy is null)
                {
                    Assert.Equal("talent", name);
                    continue;
                }

                string member = name == "extends1" ? "ver" : "versionData";
                Assert.Equal(JObject.Parse(local).Value<long>(member), JObject.Parse(serverCopy).Value<long>(member));
            }

            lastCounter = core;
            StoredSettings.Current.Dispose();
        }

        Assert.True(lastCounter > rounds, $"the probe saved only {lastCounter} times in {rounds} rounds");
        Assert.True(purchases > rounds, $"the probe bought only {purchases} packs in {rounds} rounds");
    }

    // What one of the probe's monthly packs brings, by the catalogue: diamonds, modules and high chests.
    private static (int Diamonds, int Modules, int Chests) MonthlyPack()
    {
        Valkora.Screens.Shop.InAppPurchase row = DataManager.Instance.inAppPurchaseConfig!.GetPackInfoOfPayId("limitedmonthlypack2999")!;
        int Sum(int type) => row.goods!.Where(g => g.type == type).Sum(g => g.num);
        return (Sum(1), Sum(3), Sum(2));
    }
}
