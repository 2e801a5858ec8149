using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens;

/// <summary>
/// The real UI frame and templates while the game's own tables stay empty, and a fixture of tables and a new
/// player's records that the screens are handed: a screen that reached the game's tables would show keys and none
/// of the fixture's rows. A test class fills the fixture in its constructor, then installs the frame.
/// </summary>
public abstract class FixtureScreens : IDisposable
{
    protected readonly CoreTestState state = new();
    protected readonly HeadlessHost host;
    protected readonly DataManager fixture = new();
    protected readonly UserData records = new();

    protected FixtureScreens()
    {
        host = HeadlessHost.Create();
        DataManager.ins = new DataManager();
        NetworkManager.Configure(new GameServerSettings());
        _ = GameController.instance;
        records.NewUser();
        fixture.userData = records;
    }

    protected UIFrame frame { get; private set; } = null!;

    /// <summary>Installs the frame, once the fixture is filled.</summary>
    protected void Install()
    {
        UiDemoScene.RegisterComponents();
        _ = EventSystem.Current;
        frame = UIRoot.Install(UISettings.Load(AppMain.SettingsPath)!)!;
    }

    /// <summary>A row of the fixture's language table: the same text in every language column.</summary>
    protected void Say(string key, string text)
    {
        string[] cells = Enumerable.Repeat(text, LanguageColumns.HeaderNames.Length).ToArray();
        cells[0] = key;
        fixture.languageDic[key] = cells;
    }

    /// <summary>Opens the window with the record, lets its opening run and returns its controller.</summary>
    protected T Open<T>(string screenId, WindowProperties properties)
        where T : class, IWindowController
    {
        frame.OpenWindow(screenId, properties);
        host.RunSeconds(1f);
        Assert.Equal(screenId, frame.CurrentWindows()?.ScreenId);
        return frame.GameObject.GetComponentInChildren<T>(true)!;
    }

    public void Dispose()
    {
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
        host.Dispose();
        state.Dispose();
        GC.SuppressFinalize(this);
    }
}
