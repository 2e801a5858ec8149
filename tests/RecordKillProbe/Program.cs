using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;

// Usage: RecordKillProbe <server base address> <settings database> <guest id>
// Logs in, then raises one counter in three records and saves them, frame after frame, until it is killed.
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
    host.RunFrames(1);
    Thread.Sleep(1);
}
