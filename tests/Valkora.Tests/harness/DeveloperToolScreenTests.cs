using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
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

    [Fact]
    public async Task Ten_taps_on_the_settings_developer_button_open_the_console_however_quick()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        Roads.PastNotices(game);
        game.Click("NavigationBar/InfoRoot/Setting");
        game.WaitForStill(ViewConst.VIEW_SETTING, () => game.Top == ViewConst.VIEW_SETTING, "the settings window");
        Vector2 at = ScreenHarness.CentreOf(ScreenHarness.Require("SettingView/Box/DebugBtn"));

        // Five taps a second, as a finger drums: each tap counts, where a button that takes one click in 0.3 s
        // would let only every other one through.
        for (int tap = 0; tap < 10; tap++)
        {
            game.Host.Input.Press(new Vector2(at.X, ScreenHarness.Height - at.Y));
            game.Run(0.05f);
            game.Host.Input.Release();
            game.Run(0.15f);
        }

        game.WaitForStill(Console, () => game.Top == Console, "the developer console");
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

    // A mouse drag in engine points (from the bottom left), a few steps of movement between the press and the release.
    private static void Drag(ScreenHarness game, Vector2 from, Vector2 by)
    {
        game.Host.Input.Press(from);
        game.Step();
        for (int i = 1; i <= 4; i++)
        {
            game.Host.Input.MovePointer(from + by * (i / 4f));
            game.Step();
        }

        game.Host.Input.Release();
        game.Step();
    }

    private static Vector2 CentreIn(string path) => ((RectTransform)ScreenHarness.Require(path).Transform).WorldRect.Center;

    [Fact]
    public async Task The_log_console_scrolls_through_every_kept_message_by_wheel_and_drag_and_moves_by_its_title_bar()
    {
        await using var game = await ScreenHarness.StartAsync();
        Assert.True(Tools.Install());
        Valkora.DevTools.Console log = EngineObject.FindObjectOfType<Tools>()!.LogConsole!;
        for (int i = 0; i < 100; i++) Debug.Log("line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        game.Key(DeveloperKeys.LogConsoleKey);
        game.Step();
        int listed = log.ListedCount;
        Assert.True(listed >= 100);
        Assert.Contains("line 099", log.ShownTexts);
        Assert.Equal(log.logs[^1].message, log.ShownTexts.Last());

        // The wheel up over the list: three rows a notch towards the older messages, and the list stays there as more arrive.
        Vector2 list = CentreIn("ConsoleCanvas/Window/List");
        game.Host.Input.MovePointer(list);
        game.Host.Input.Scroll(1);
        game.Step();
        int scrolled = listed - Valkora.DevTools.Console.ShownRows - Valkora.DevTools.Console.RowsPerNotch;
        Assert.Equal(scrolled, log.FirstShown);
        Assert.Equal(log.logs[listed - 1 - Valkora.DevTools.Console.RowsPerNotch].message, log.ShownTexts.Last());
        Debug.Log("line 100");
        game.Step();
        Assert.Equal(scrolled, log.FirstShown);
        Assert.DoesNotContain("line 100", log.ShownTexts);

        // Up to the top: the first message kept, not only the latest ones, can be read.
        while (log.FirstShown > 0)
        {
            game.Host.Input.Scroll(1);
            game.Step();
        }

        Assert.Equal(log.logs[0].message, log.ShownTexts.First());

        // Dragged up by ten rows, the rows follow the pointer and ten later messages come into view.
        float row = ((RectTransform)ScreenHarness.Require("ConsoleCanvas/Window/List/Row0").Transform).WorldRect.Height;
        Drag(game, list, new Vector2(0, 10 * row));
        Assert.Equal(10, log.FirstShown);
        Assert.Equal(log.logs[10].message, log.ShownTexts.First());

        // The wheel down to the end: the list follows the newest again.
        game.Host.Input.MovePointer(list);
        game.Host.Input.Scroll(-listed);
        game.Step();
        Debug.Log("line 101");
        game.Step();
        Assert.True(log.FollowsNewest);
        Assert.Equal("line 101", log.ShownTexts.Last());

        // The title bar drags the window; hidden and shown again, it opens where it was left.
        Vector2 window = CentreIn("ConsoleCanvas/Window");
        Drag(game, CentreIn("ConsoleCanvas/Window/TitleBar"), new Vector2(-60, -200));
        Vector2 moved = CentreIn("ConsoleCanvas/Window");
        Assert.Equal(window + new Vector2(-60, -200), moved);
        game.Key(DeveloperKeys.LogConsoleKey);
        game.Key(DeveloperKeys.LogConsoleKey);
        Assert.True(log.visible);
        Assert.Equal(moved, CentreIn("ConsoleCanvas/Window"));
    }
}
