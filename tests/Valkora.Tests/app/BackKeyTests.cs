using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Progression;
using Valkora.Screens.Liveops;
using Valkora.Tests.Net;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>
/// The back key is one rule on the game's real windows, reached the way a player reaches them: the window in front is
/// left through its own close or back button (and what that button does on the way happens), a tab of the home goes
/// back to the map with the tab bar following, and a window with no way out but its own answer stays.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly GameController game = GameController.instance!;
    private readonly NavigationBar bar;
    private (bool Info, bool Tabs) m_navShown = (true, true);

    public BackKeyTests()
    {
        ui.Frame.GameObject.AddComponent<BackKey>();
        game.onNavigateViewStateChanged += (info, tabs) => m_navShown = (info, tabs);
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
        AppMain.ShowPanel(ViewConst.VIEW_NAVIGATION, new NavigationProperties
        {
            usrData = ui.Records,
            game = game,
            tabValueChangedAction = game.HandleNavigateTabValueChanged,
        });
        Run();
        bar = ((Component)ui.Frame).GameObject.GetComponentInChildren<NavigationBar>(true)!;
        Assert.Equal((ViewConst.VIEW_LEVEL, 2), (Current, bar.SelectedTab));
    }

    public void Dispose() => ui.Dispose();

    private string? Current => ui.Current?.ScreenId;

    private LevelSelectVC Map => ui.Screen<LevelSelectVC>();

    private void Run() => ui.Host.RunSeconds(0.5f);

    private void Escape()
    {
        ui.Host.Input.PressKey(KeyCode.Escape);
        ui.Host.RunFrames(1);
        ui.Host.Input.ReleaseKey(KeyCode.Escape);
        Run();
    }

    private void Tab(int tab)
    {
        bar.SetTabLocked(tab, false);
        bar.OnToggleChanged(tab);
        Run();
    }

    private void OpenEquipmentDetail()
    {
        Tab(1);
        var pieces = new List<EquipData.CompEntity>();
        ui.Records.GetOwnedEquipEntities(pieces);
        ui.Screen<EquipCompVC>().OpenCompDetailWindow(pieces[0]);
        Run();
    }

    public static TheoryData<string, string, string, int> Windows => new()
    {
        // how the player opens it, the window it opens, the window Escape leaves in front, the tab highlighted then
        { "shop tab", ViewConst.VIEW_SHOP, ViewConst.VIEW_LEVEL, 2 },
        { "talents tab", ViewConst.VIEW_TALENT, ViewConst.VIEW_LEVEL, 2 },
        { "hangar tab", ViewConst.VIEW_FIFGTERWAREHOUSE, ViewConst.VIEW_LEVEL, 2 },
        { "equipment tab", ViewConst.VIEW_EQUIP_COMP, ViewConst.VIEW_LEVEL, 2 },
        { "season pass button", ViewConst.VIEW_SCOREACHIEVE, ViewConst.VIEW_LEVEL, 2 },
        { "daily gift button", ViewConst.VIEW_DAILYGIFT, ViewConst.VIEW_LEVEL, 2 },
        { "stage milestone button", ViewConst.VIEW_STAGEREWARD, ViewConst.VIEW_LEVEL, 2 },
        { "event modes button", ViewConst.VIEW_OTHERBATTLELISTVIEW, ViewConst.VIEW_LEVEL, 2 },
        { "wave rewards of the event modes", ViewConst.VIEW_ENDLESSBATTLEREWARDVIEW, ViewConst.VIEW_OTHERBATTLELISTVIEW, 2 },
        { "a piece on the equipment screen", ViewConst.VIEW_EQUIP_DETAIL, ViewConst.VIEW_EQUIP_COMP, 1 },
        { "merge on the equipment screen", ViewConst.VIEW_EQUIP_COMPOSE, ViewConst.VIEW_EQUIP_COMP, 1 },
        { "settings button", ViewConst.VIEW_SETTING, ViewConst.VIEW_LEVEL, 2 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Escape_leaves_the_window_in_front_the_way_its_own_button_does(string opening, string opened, string after, int tab)
    {
        switch (opening)
        {
            case "shop tab": Tab(4); break;
            case "talents tab": Tab(3); break;
            case "hangar tab": Tab(5); break;
            case "equipment tab": Tab(1); break;
            case "season pass button": Map.SeasonPassButton!.onClick.Invoke(Map.SeasonPassButton); break;
            case "daily gift button": Map.DailyGiftButton!.onClick.Invoke(Map.DailyGiftButton); break;
            case "stage milestone button": Map.AchieveButton!.onClick.Invoke(Map.AchieveButton); break;
            case "event modes button": Map.OnOtherBattleListBtnClick(); break;
            case "wave rewards of the event modes":
                Map.OnOtherBattleListBtnClick();
                Run();
                OtherBattleListVC.OpenEndlessBattleRewardView(DataManager.Instance);
                break;
            case "a piece on the equipment screen": OpenEquipmentDetail(); break;
            case "merge on the equipment screen":
                Tab(1);
                game.HandleEquipComposeBtnClick();
                break;
            case "settings button": game.HandleSettingBtnClick(); break;
        }

        Run();
        Assert.Equal(opened, Current);

        Escape();

        Assert.Equal((after, tab), (Current, bar.SelectedTab));
        // Leaving the merge screen by its back button shows the tab bar again; nothing else hides it.
        Assert.Equal((true, true), m_navShown);
    }

    [Fact]
    public void Escape_at_a_tab_goes_to_the_map_and_at_the_map_asks_to_quit_but_not_while_a_finger_is_down()
    {
        Tab(4);
        Escape();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);

        // A finger on the screen (off every control): the key is not the back key then.
        ui.Host.Input.Press(new System.Numerics.Vector2(-50, -50));
        Escape();
        ui.Host.Input.Release();
        Run();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);

        Escape();
        Assert.Equal(ViewConst.VIEW_CONTINUEBATTLE, Current);
        Assert.Equal(TipType.QuitGame, ui.Screen<ContinueBattleVC>().Current.tipType);
    }

    [Fact]
    public void A_window_whose_way_out_is_hidden_or_that_has_none_stays()
    {
        // A level reached: the reward is taken only by its own button.
        GameController.ShowPlayerUpgradeView(1, 2);
        Run();
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, Current);
        Escape();
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, Current);
        ui.Frame.CloseCurrentWindow();
        Run();

        // The settings with their close button switched off: nothing to press.
        game.HandleSettingBtnClick();
        Run();
        Selectable close = WindowBackControl.Find(ui.Current!)!;
        close.GameObject.SetActive(false);
        Escape();
        Assert.Equal(ViewConst.VIEW_SETTING, Current);
        close.GameObject.SetActive(true);
        Escape();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);
    }

    [Theory]
    [InlineData("closeBtn", true)]
    [InlineData("m_CloseBtn", true)]
    [InlineData("m_closeBtn", true)]
    [InlineData("backBtn", true)]
    [InlineData("m_BackButton", true)]
    [InlineData("m_CloseBox", true)]
    [InlineData("m_CloseButton", true)]
    [InlineData("closeButton", true)]
    [InlineData("cancelBtn", true)]
    [InlineData("m_exit_btn", true)]
    [InlineData("m_BackModuleBox", false)]
    [InlineData("m_CloseMergeAnimationPopBtn", false)]
    [InlineData("m_BuyBtn", false)]
    [InlineData("menuBtn", false)]
    [InlineData("m_BackStarBox", false)]
    public void A_field_names_a_way_out_only_as_an_action_word_then_a_kind_of_button(string field, bool wayOut) =>
        Assert.Equal(wayOut, WindowBackControl.IsBackControlName(field));
}

/// <summary>In a battle the same key is the battle display's pause button, and only where the display shows one.</summary>
public sealed class BattleBackKeyTests
{
    [Fact]
    public async Task Escape_pauses_the_battle_and_resumes_it_and_does_nothing_where_the_pause_button_is_hidden()
    {
        await using var server = await ServerFixture.StartAsync();
        using NetHarness net = AppRoad.Boot(server.Server.BaseAddress, Path.Combine(server.Folder, "settings.db"));
        Assert.True(net.Pump(() => AppRoad.IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)));
        ((PrivacyPolicyVC)AppRoad.Current!).OnConfirmBtnClick();
        Assert.True(net.Pump(() => AppRoad.IsCurrent(ViewConst.VIEW_START)));
        ((StartVC)AppRoad.Current!).OnStart("guest");
        // The first session's guide battle, waiting for its start tap.
        Assert.True(net.Pump(() => AppRoad.IsCurrent(ViewConst.BATTLE_MAIN) && StageController.Existing?.GetCurrState() == StageController.StageState.Ready));

        void Escape()
        {
            net.Host.Input.PressKey(KeyCode.Escape);
            net.Host.RunFrames(1);
            net.Host.Input.ReleaseKey(KeyCode.Escape);
            net.RunGameSeconds(0.5f);
        }

        Escape();
        Assert.True(AppRoad.IsCurrent(ViewConst.BATTLE_MENU_POP), "the key did not pause the battle");
        Escape();
        Assert.True(AppRoad.IsCurrent(ViewConst.BATTLE_MAIN), "the key did not resume the battle");

        // A race shows no pause button: the key does not pause it either.
        ((BattleVC)AppRoad.Current!).menuBtn!.GameObject.SetActive(false);
        Escape();
        Assert.True(AppRoad.IsCurrent(ViewConst.BATTLE_MAIN), "the key paused a battle that shows no pause button");
    }
}
