using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.DevTools;
using Console = System.Console;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

// Usage: RecordKillProbe <server base address> <settings database> <guest id>
//   Logs in, then frame after frame raises one counter in three records and saves them, and buys a monthly pack
//   through the store (diamonds and modules in core, two chests drawn into equipment), until it is killed.
// Usage: RecordKillProbe battle <server base address> <settings database> charged|ready|wave
//   Starts the game as a newcomer does, flies the free guide battle, pays for the first stage and plays it up to the
//   named point (the entry paid; the battle waiting for its start tap; inside the first wave, hurt and with stars
//   gathered), prints the point and the energy left, and stops there until it is killed.
GameTemplates.Install();
using var host = HeadlessHost.Create();

// Frames of game time, each after the answers of the requests on the wire; false when the game time runs out.
bool StepUntil(Func<bool> condition, float gameSeconds = 300)
{
    for (int i = 0; i < (int)(gameSeconds * 60); i++)
    {
        if (condition()) return true;
        NetworkManager.Instance.WhenSentAnswered().Wait();
        host.RunFrames(1);
    }

    return condition();
}

if (args.Length == 4 && args[0] == "battle")
{
    return PlayBattle(args[1], args[2], args[3]);
}

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: RecordKillProbe <server> <settings.db> <guest id> | battle <server> <settings.db> charged|ready|wave");
    return 2;
}

StoredSettings.Current = new SqliteSettingsStore(args[1]);
DataManager.Instance.Init();
NetworkManager.Configure(new GameServerSettings { BaseUrl = args[0] });
_ = GameController.instance;
// The store's sheet has no window here; everything else of a purchase is the game's own.
PlatformServices.Host = new SheetlessHost();
host.RunFrames(1);
AppMain.GuestLogin(args[2]);
// The login ends in the loaded records or in a failed request, whatever the time it takes.
if (!StepUntil(() => AppMain.userData is { IsLoaded: true } || NetworkManager.Instance.LastFailure is not null)
    || AppMain.userData is not { IsLoaded: true })
{
    Console.Error.WriteLine("login did not finish: " + NetworkManager.Instance.LastFailure?.Describe());
    return 3;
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

int PlayBattle(string server, string settings, string point)
{
    StoredSettings.Current = new SqliteSettingsStore(settings);
    NetworkManager.Configure(new GameServerSettings { BaseUrl = server });
    _ = GameController.instance;
    host.RunFrames(1);
    DataManager.ins = new DataManager();
    GameScenes.Register(GameSceneKind.Game);
    _ = new GameObject("boot").AddComponent<StartupFlow>();

    IWindowController? Current() => AppMain.UI?.CurrentWindows();
    bool IsCurrent(string id) => Current()?.ScreenId == id;
    BattleEntryScene? Battle() => EngineObject.FindObjectOfType<BattleEntryScene>();
    bool WaitingForStart() => Battle() is { StageId: > 0, Stage: { } s } && IsCurrent(ViewConst.BATTLE_MAIN)
        && s.controller.GetCurrState() == StageController.StageState.Ready;
    int Fail(string what)
    {
        Console.Error.WriteLine("stuck before " + what + " at " + Current()?.ScreenId);
        return 3;
    }

    if (!StepUntil(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY))) return Fail("the privacy window");
    ((PrivacyPolicyVC)Current()!).OnConfirmBtnClick();
    if (!StepUntil(() => IsCurrent(ViewConst.VIEW_START))) return Fail("the start screen");
    ((StartVC)Current()!).OnStart("guest");
    if (!StepUntil(WaitingForStart)) return Fail("the guide battle");
    Battle()!.Quit();
    if (!StepUntil(() => IsCurrent(ViewConst.VIEW_LEVEL))) return Fail("the home");

    var map = (LevelSelectVC)Current()!;
    map.OnStageSelected(0);
    map.OnStartBtnClick();
    UserData records = DataManager.Instance.userData!;
    if (point != "charged")
    {
        if (!StepUntil(WaitingForStart)) return Fail("the paid battle");
        if (point == "wave")
        {
            ((Valkora.Screens.Battle.BattleVC)Current()!).EnterBattle();
            StageController c = Battle()!.Stage!.controller;
            if (!StepUntil(() => c.GetCurrState() == StageController.StageState.Normal && c.currWaveIndex == 0)) return Fail("the first wave");
            host.RunFrames(120);
            c.battleData.AcquireItem((int)ItemType.Star, 25, null);
            c.battleData.currPlayer!.SetHP(c.battleData.HPMax / 3);
        }
    }

    Console.WriteLine(point + " " + records.EnergyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    Console.Out.Flush();
    // Held here, the game's state at the point is what the kill meets.
    Thread.Sleep(Timeout.Infinite);
    return 0;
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
