using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The game's frame with every registered screen built from its template, the tables loaded and a new player.</summary>
public sealed class BattleWindowFixture : IDisposable
{
    private readonly CoreTestState state = new();

    public BattleWindowFixture()
    {
        Host = HeadlessHost.Create();
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        DataManager.Instance.InitLocalization();
        NetworkManager.Configure(new GameServerSettings());
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.Achievement_UIManager());
        Records = new UserData();
        Records.NewUser();
        DataManager.Instance.userData = Records;
        UiDemoScene.RegisterComponents();
        _ = EventSystem.Current;
        Frame = UIRoot.Install(UISettings.Load(AppMain.SettingsPath)!)!;
    }

    public HeadlessHost Host { get; }

    public UserData Records { get; }

    public UIFrame Frame { get; }

    public IWindowController? Current => Frame.CurrentWindows();

    /// <summary>Opens the window and lets its opening run.</summary>
    public T Open<T>(string screenId, WindowProperties properties, float seconds = 1f)
        where T : class, IWindowController
    {
        Frame.OpenWindow(screenId, properties);
        Host.RunSeconds(seconds);
        return Screen<T>();
    }

    /// <summary>The controller of a registered screen, open or not.</summary>
    public T Screen<T>()
        where T : class, IWindowController => Frame.GameObject.GetComponentInChildren<T>(true)!;

    public void Dispose()
    {
        UIManagerMaster.Inst.Clear();
        Host.Dispose();
        state.Dispose();
    }
}
