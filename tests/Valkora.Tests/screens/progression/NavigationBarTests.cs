/*
 * Drives the navigation bar built from its real prefab inside a battle window fixture. The
 * constructor instantiates the bar and binds the properties, whose callback records opened tabs,
 * while a window event records opened windows. Tests prepare the records, call Show, and then tap
 * parts found by name or call the bar's update methods. Records changed before Show test what a
 * showing computes; records changed afterwards test whether the bar follows by itself.
 */
using Quorvane.UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The shipped navigation bar: its strip (head, experience, energy timer, mail), the merge dot, the tab locks and the guide steps.</summary>
public sealed class NavigationBarTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly NavigationBar bar;
    private readonly NavigationProperties properties = new();
    private readonly List<int> tabsOpened = new();
    private readonly List<string> windows = new();

    public NavigationBarTests()
    {
        _ = GameController.instance;
        AppMain.WindowOpened += (id, _) => windows.Add(id);
        // The component types are registered before the prefab tree is instantiated, so that
        // NavigationBar can be found on the result.
        ComponentRegistry.RegisterAssembly(typeof(NavigationBar).Assembly);
        var canvas = UiBuilder.Canvas("home");
        bar = TemplateLibrary.LoadTree("Prefabs/UI/NavigationBar")!.Instantiate(canvas.Transform).GetComponent<NavigationBar>()!;
        ViewConst.BindForPanel(properties);
        properties.tabValueChangedAction = (tab, _, _) => tabsOpened.Add(tab);
    }

    public void Dispose() => ui.Dispose();

    private UserData Records => ui.Records;

    /// <summary>
    /// Runs two frames after showing, so checks see the bar after the host has updated it. Calling
    /// it again repeats the showing on the same bar.
    /// </summary>
    private void Show()
    {
        bar.Show(properties);
        ui.Host.RunFrames(2);
    }

    /// <summary>
    /// Searches inactive children too, so hidden parts can be checked. Single throws if the name is
    /// missing or occurs twice for that component type.
    /// </summary>
    private T Part<T>(string name) where T : Component => bar.GetComponentsInChildren<T>(true).Single(c => c.GameObject.Name == name);

    private void Tap(string tab) => Part<UIButton>(tab).onClick.Invoke(null!);

    /// <summary>
    /// 845 seconds are 14 * 60 + 5, hence 14:05. A full interval of 900 or a negative time shows
    /// nothing, and so does 59 once the energy has reached its limit.
    /// </summary>
    [Theory]
    [InlineData(59, -1, "00:59")]
    [InlineData(845, -1, "14:05")]
    [InlineData(899, -1, "14:59")]
    [InlineData(900, -1, "")]
    [InlineData(-1, -1, "")]
    [InlineData(59, 0, "")]
    public void The_energy_timer_reads_mm_ss_under_one_interval_and_nothing_at_the_energy_limit(int remaining, int belowLimit, string shown)
    {
        GameConst.ENERGY_RECOVER_INTERVAL = 900;
        Show();
        Records.EnergyCount = GameConst.ENERGY_LIMIT + belowLimit;

        bar.OnEnergyRcvrTimeUpdate(remaining);

        Assert.Equal(shown, Part<Text>("EnergyTimer").Value);
    }

    /// <summary>
    /// Both ways in, the plus button and the shop callback of the battle pass config, must end in
    /// the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_diamond_plus_shows_the_tabs_marks_the_shop_tab_and_opens_the_shop_once_at_its_diamonds(bool shortOfDiamonds)
    {
        int jumps = 0;
        properties.diamondPlusBtnAction = () => jumps++;
        Show();
        // The tabs hidden, as a screen without them leaves the bar.
        GameController.instance!.ChangeNavigationBarState(true, false);
        Assert.False(Part<Transform>("NavRoot").GameObject.ActiveSelf);

        if (shortOfDiamonds) DataManager.Instance.battlePassConfig!.OpenShop!.Invoke();
        else Tap("DiamondPlus");

        Assert.True(Part<Transform>("NavRoot").GameObject.ActiveSelf, "the tabs stayed hidden");
        Assert.Equal(4, bar.SelectedTab);
        Assert.Equal(UiTheme.Shipped.Colour("tabSelected"), Part<Image>("Tab4").Color);
        Assert.Equal(UiTheme.Shipped.Colour("tab"), Part<Image>("Tab2").Color);
        Assert.Equal(1, jumps);
        // The jump runs its own action once and must not also report a tab change, which would
        // open the shop a second time.
        Assert.Empty(tabsOpened);
    }

    [Fact]
    public void Three_pieces_of_one_component_and_rating_light_the_equipment_dot_when_shown_and_when_gained()
    {
        Show();
        Assert.False(bar.IsBadgeShown(1));

        // No Show follows, so the dot has to light from the gain itself; the second Show then
        // covers pieces that are already owned.
        for (int i = 0; i < 3; i++) Records.AcquireEquipEntity(Records.GenerateEquipEntity(100, 1));
        Assert.True(bar.IsBadgeShown(1), "the third piece gained at home leaves the dot off");

        Show();
        Assert.True(bar.IsBadgeShown(1), "a showing with three pieces to merge leaves the dot off");
    }

    [Fact]
    public void The_strip_shows_the_head_icon_and_how_far_the_player_is_through_the_level()
    {
        Valkora.Net.UserNetInfoMgr.Instance.m_UserNetInfo = new Valkora.Net.UserNetInfoMgr.UserNetInfo { headIconId = 3 };
        long required = Records.GetCurrUserLevelTemplate()!.requiredExp;
        // A quarter of the level's experience, rounded down by integer division, puts the slider
        // near 0.25.
        Records.IncreaseExp(required / 4);

        Show();

        Assert.NotNull(Part<Image>("Face").Sprite);
        Assert.Equal((float)((double)Records.ExpInLevel / required), Part<Slider>("Exp").Value, 4);
        // The range guards the equality above, which would also hold if both sides were 0.
        Assert.InRange(Part<Slider>("Exp").Value, 0.2f, 0.3f);
    }

    [Fact]
    public void The_mail_button_opens_the_contact_window()
    {
        Show();
        // Drops whatever was recorded up to now, so the list holds only what the tap opens.
        windows.Clear();

        Tap("Mail");

        Assert.Equal([ViewConst.VIEW_CONTACTUS], windows);
    }

    [Fact]
    public void A_locked_tab_ignores_taps_and_hides_its_dot_until_the_display_opens_it_again_announcing_it_once()
    {
        Show();
        var unlocked = new List<int>();
        Records.onNavgationToggleUnlock += unlocked.Add;
        // These pieces would light the dot, so its absence below is due to the lock alone.
        for (int i = 0; i < 3; i++) Records.AcquireEquipEntity(Records.GenerateEquipEntity(100, 1));
        bar.SetTabLocked(1, true);

        Tap("Tab1");
        Assert.Empty(tabsOpened);
        Assert.False(bar.IsBadgeShown(1));
        Assert.True(Part<Transform>("Tab1").Find("Lock")!.GameObject.ActiveSelf);

        bar.UpdateUsrDataDisplay(false);
        // The second call finds the tab already open and must not announce it again.
        bar.UpdateUsrDataDisplay(false);
        Assert.Equal([1], unlocked);
        Assert.False(bar.IsTabLocked(1));
        Assert.True(bar.IsBadgeShown(1));
        Tap("Tab1");
        Assert.Equal([1], tabsOpened);
    }

    /// <summary>
    /// Only the matching pair advances: step 1 waits for Tab3 and step 4 for Tab1. Swapped, the
    /// same taps leave the step where it was.
    /// </summary>
    [Theory]
    [InlineData(1, "Tab3", 2)]
    [InlineData(4, "Tab1", 5)]
    [InlineData(1, "Tab1", 1)]
    [InlineData(4, "Tab3", 4)]
    public void Tapping_the_tab_of_the_current_guide_step_ends_the_step(int guide, string tab, int after)
    {
        Show();
        Records.GuideId = guide;

        Tap(tab);

        Assert.Equal(after, Records.GuideId);
    }

    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(1, true, 1)]
    [InlineData(2, false, 1)]
    public void Two_talent_upgrades_done_end_the_talent_step_when_an_upgrade_is_affordable(int upgrades, bool affordable, int after)
    {
        Records.GuideId = GameConst.GUIDE_1;
        Records.talentPrstData.upgradeCount = upgrades;
        // Affordability is set through the cost alone: 0 stars can be paid, int.MaxValue cannot.
        // The level need of 1 is met by a new player.
        properties.talentDefDic = new Dictionary<int, TalentDefTemplate>
        {
            [Records.GetCurTalentId()] = new() { id = Records.GetCurTalentId(), levelNeed = 1, costStars = affordable ? 0 : int.MaxValue },
        };

        // Guide step, upgrade count and talent table are all set before this call, because the
        // step is judged during the showing.
        Show();

        Assert.Equal(after, Records.GuideId);
    }
}
