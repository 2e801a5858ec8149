using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;

// Usage: RecordKillProbe <server base address> <settings database> <guest id>
// Logs in, then frame after frame raises one counter in three records and saves them, and buys a monthly pack
// through the store (diamonds and modules in core, two chests drawn into equipment), until it is killed.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: RecordKillProbe <server> <settings.db> <guest id>");
    return 2;
}

GameTemplates.Install();
using var host = HeadlessHost.Create();
StoredSettings.Current = new SqliteSettingsStore(args[1]);
DataManager.Instance.Init();
NetworkManager.Configure(new GameServerSettings { BaseUrl = args[0] });
_ = GameController.instance;
// The store's sheet has no window here; everything else of a purchase is the game's own.
PlatformServices.Host = new SheetlessHost();
host.RunFrames(1);
AppMain.GuestLogin(args[2]);
var watch = System.Diagnostics.Stopwatch.StartNew();
while (AppMain.userData is not { IsLoaded: true })
{
    if (watch.Elapsed.TotalSeconds > 20)
    {
        Console.Error.WriteLine("login did not finish");
        return 3;
    }

    host.RunFrames(1);
    Thread.Sleep(1);
}

UserData records = AppMain.userData;
// The session start (a frame after the login) grants what an earlier kill left pending.
host.RunFrames(2);
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    int counter = records.corePrstData.Activity_Reward + 1;
    records.corePrstData.Activity_Reward = counter;
    records.SaveCoreData();
    records.runningPrstData.openGameCount = counter;
    records.SaveRunningData();
    records.stagePrstData.newUnlockStageID = counter;
    records.SaveStageData();
    records.achievementsData.SaveToJson();
    if (StoreStandIn.Instance.Buy("limitedmonthlypack2999", "Monthly pack", "29.99"))
    {
        StoreStandIn.Instance.Confirm();
    }

    host.RunFrames(1);
    Thread.Sleep(1);
}

internal sealed class SheetlessHost : IPlatformHost
{
    public string UserId => NetworkManager.Instance.userId ?? string.Empty;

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

    public void GrantPurchase(string purchaseId, string productId) => GameController.Instance?.GrantPurchase(purchaseId, productId);

    public void ShowTip(string key)
    {
    }
}
