using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using Tools = Valkora.DevTools.DeveloperTools;

namespace Valkora.Tests.Harness;

/// <summary>
/// The developer tools of a developer build on the home, by their keys and taps: the switch window and its rows,
/// the developer console's typed diamonds and battle switches, and the log console with Collapse and Clear.
/// </summary>
public sealed class DeveloperToolScreenTests
{
    private const string Switches = ViewConst.VIEW_DEBUG, Console = ViewConst.VIEW_BACKDOOR;

    private static void Type(ScreenHarness game, string path, string text)
    {
        game.Click(path);
        foreach (char c in text)
        {
            game.Host.Input.Type(c.ToString());
            game.Step();
        }
    }

    [Fact]
    public async Task The_switch_window_and_the_console_work_by_their_keys_and_taps_on_the_home()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        Assert.True(Tools.Install());

        // F3: the seven switches, all off; a tapped row is on at once, and stored.
        game.Key(KeyCode.F3);
        game.WaitForStill(Switches, () => game.Top == Switches, "the switch window");
        Assert.Equal(["只出一波", "只出boss", "无离开模式", "我方无敌", "敌方无敌", "无限攻击", "自动"],
            Enumerable.Range(0, 7).SelectMany(i => game.Picture.TextsUnder("DebugView/Box/List/Row" + i)));
        game.Click("DebugView/Box/List/Row3");
        game.WaitUntil(() => ScreenHarness.Require("DebugView/Box/List/Row3/Toggle").GetComponent<Toggle>()!.IsOn, "the tapped row on");
        Assert.True(Debug_UIData.TypeIsEnable(Debug_DataType.NoDamage_mine));
        Assert.Contains("{\"enable\":true,\"type\":3}", StoredSettings.GetString(Debug_DiskData.playerPrefsKey), StringComparison.Ordinal);
        game.Click("DebugView/Box/ExitBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);

        // F4: the console adds the typed number of diamonds and hands its switches to later battles.
        int diamonds = DataManager.Instance.userData!.DiamondCount;
        game.Key(KeyCode.F4);
        game.WaitForStill(Console, () => game.Top == Console, "the developer console");
        Type(game, "BackdoorView/Box/CmdInput", "500");
        game.Click("BackdoorView/Box/ChooseMoreSkill");
        game.Click("BackdoorView/Box/ExecuteBtn");
        game.WaitUntil(() => DataManager.Instance.userData!.DiamondCount == diamonds + 500, "500 more diamonds");
        Assert.True(Valkora.App.DevSwitches.Console.IsChooseMoreSkill);
        Assert.Equal(1, StoredSettings.GetInt(BackdoorVC.ChooseMoreSkillKey));
        game.Click("BackdoorView/Box/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);

        // The backquote: the log console shows the log, a repeated message once with Collapse on, nothing after Clear.
        Valkora.DevTools.Console log = EngineObject.FindObjectOfType<Tools>()!.LogConsole!;
        game.Key(DeveloperKeys.LogConsoleKey);
        Assert.True(log.visible);
        Debug.Log("same line");
        Debug.Log("same line");
        game.Step();
        Assert.Equal(2, log.ShownTexts.Count(t => t == "same line"));
        game.Click("ConsoleCanvas/Window/Collapse");
        game.Step();
        Assert.Equal(1, log.ShownTexts.Count(t => t == "same line"));
        game.Click("ConsoleCanvas/Window/Clear");
        game.Step();
        Assert.Empty(log.ShownTexts);
        game.Click("ConsoleCanvas/Window/Close");
        Assert.False(log.visible);

        // F2: the frame-rate overlay over the home.
        game.Key(KeyCode.F2);
        game.Run(0.5f);
        Assert.True(FPSInfo.instance is { showFPS: true });
        Assert.StartsWith("<color=", FPSInfo.instance!.Label, StringComparison.Ordinal);
    }

    private static FPS SceneLabel() =>
        Assert.Single(SceneManager.ActiveScene.GetRootGameObjects().Select(r => r.GetComponent<FPS>()).OfType<FPS>());

    [Fact]
    public async Task Every_scene_gets_a_frame_rate_label_of_its_own_and_one_key_shows_them_all()
    {
        await using var game = await ScreenHarness.StartAsync();
        Assert.True(Tools.Install());
        FPS start = SceneLabel();
        Assert.False(start.Visible);

        Roads.ToGuideBattle(game);
        Assert.Equal(Valkora.App.BattleEntryScene.SceneName, SceneManager.ActiveScene.Name);
        FPS battle = SceneLabel();
        Assert.True(start.IsDestroyed);
        game.Key(KeyCode.F5);
        game.Run(1f);
        Assert.True(battle.Visible);
        Assert.Matches(@"^FPS: <color=[^>]+>\d\d:\d\d:\d\d\nFPS:\d+\.\d\d </color>\n<color=[^>]+>M S:\d+\.\d\d</color>$", battle.Label);

        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        FPS home = SceneLabel();
        Assert.NotSame(battle, home);
        Assert.True(home.Visible);
        game.Key(KeyCode.F5);
        Assert.False(home.Visible);
    }
}
