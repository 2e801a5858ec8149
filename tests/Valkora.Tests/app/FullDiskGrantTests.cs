using Newtonsoft.Json.Linq;
using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Core;
using Valkora.Tests.Shared;

namespace Valkora.Tests.App;

/// <summary>Purchases on a disk that fills up, in a real settings file on a small file system of its own.</summary>
public sealed class FullDiskGrantTests : HomeFixture
{
    private readonly string parent = Directory.CreateTempSubdirectory("valkora-full-disk-").FullName;
    private readonly List<string> calls = new();
    private SmallDisk? disk;
    private SqliteSettingsStore? store;

    public FullDiskGrantTests()
    {
        PlatformServices.Host = new Host(this);
        NetworkManager.Instance.userId = "100001";
    }

    protected override void Dispose(bool disposing)
    {
        store?.Dispose();
        disk?.Dispose();
        Directory.Delete(parent, recursive: true);
        base.Dispose(disposing);
    }

    private string OnSmallDisk()
    {
        disk = SmallDisk.Mount(parent);
        string path = Path.Combine(disk.Folder, "settings.db");
        StoredSettings.Current = store = new SqliteSettingsStore(path);
        return path;
    }

    private static JObject StoredRecord(string path, string name)
    {
        using var reader = new SqliteSettingsStore(path);
        return JObject.Parse(RecordText.DecodeLocal(reader.GetString("100001" + name))!);
    }

    [SkippableFact]
    public void A_purchase_that_cannot_be_written_down_is_refused_with_the_disk_message_and_never_granted_later()
    {
        string path = OnSmallDisk();
        records.SaveCoreData();
        int diamonds = records.DiamondCount;
        string filler = disk!.Fill();

        Assert.True(StoreStandIn.Instance.Buy("diamonds80", "80 Diamonds", "0.99"));
        StoreStandIn.Instance.Confirm();

        Assert.Contains("tip " + StoreStandIn.NotWrittenTip, calls);
        Assert.Equal(diamonds, records.DiamondCount);
        Assert.Empty(records.corePrstData.grantedPurchases);
        Assert.Empty(StoreStandIn.Pending());
        // With room again, nothing of it reaches the file with a later write.
        File.Delete(filler);
        records.SaveRunningData();
        using var reader = new SqliteSettingsStore(path);
        Assert.False(reader.HasKey("100001" + StoreStandIn.PendingKey));
    }

    [SkippableTheory]
    [InlineData("purchase")]
    [InlineData("claim")]
    public void Goods_that_do_not_all_fit_reach_the_file_whole_with_what_earned_them_once_there_is_room_and_never_in_part(string grant)
    {
        string path = OnSmallDisk();
        // An equipment record far bigger than the room left: the piece the grant brings cannot fit.
        for (int i = 0; i < 2000; i++) records.equipPrstData.ownedComps.Add(records.GenerateEquipEntity(100, 1));
        records.SaveEquipData();
        records.SaveCoreData();
        int pieces = records.equipPrstData.ownedComps.Count;
        string filler = disk!.Fill(leaveFree: 48 * 1024);

        // The starter pack (its id and flag, diamonds and modules in core, a chest's piece in equipment), or a season
        // pass level claimed (the claim in core) with a piece of equipment.
        if (grant == "purchase") game.GrantPurchase("purchase-1", "starterpack001");
        else game.GrantClaim(() => records.SetBattlePassNormalBuyLv(1, 1), [new Goods(100, 1)]);

        Assert.Equal((false, pieces), Stored(path));
        Assert.Equal(pieces + 1, records.equipPrstData.ownedComps.Count);

        File.Delete(filler);
        records.SaveRunningData();

        Assert.Equal((true, pieces + 1), Stored(path));
    }

    // Whether the stored core holds the grant's mark (the purchase id, or the claim), and the stored piece count.
    private static (bool Marked, int Pieces) Stored(string path)
    {
        JObject core = StoredRecord(path, UserData.PREFS_KEY_CORE);
        bool marked = ((JArray)core["grantedPurchases"]!).Count > 0 || ((JArray)core["battlePassNormalBuyLv"]!).Count > 0;
        if (marked && ((JArray)core["grantedPurchases"]!).Count > 0) Assert.Equal(1, core.Value<int>("IsFirstRecharge"));
        return (marked, ((JArray)StoredRecord(path, UserData.PREFS_KEY_EQUIP)["ownedComps"]!).Count);
    }

    private sealed class Host(FullDiskGrantTests test) : IPlatformHost
    {
        public string UserId => NetworkManager.Instance.userId;

        public void ShowAdError(Action? onConfirm)
        {
        }

        public void StopMusic()
        {
        }

        public void ResumeMusic()
        {
        }

        public void GrantDiamonds(int amount)
        {
        }

        public bool IsWindowOpen(string screenId) => false;

        public bool OpenWindow(string screenId, WindowProperties properties) => true;

        public void CloseWindow(string screenId)
        {
        }

        public void GrantPurchase(string purchaseId, string productId) => test.game.GrantPurchase(purchaseId, productId);

        public void ShowTip(string key) => test.calls.Add("tip " + key);
    }
}
