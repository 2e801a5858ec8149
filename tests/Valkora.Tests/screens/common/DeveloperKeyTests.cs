/*
 * Opens real windows in a headless host, presses a key and compares a short text read from the
 * game before and after. Two tables carry the main test: s_open tells how to bring a screen up,
 * and s_effect tells what to read for a screen and key. Rows turns the developer-key table into
 * test cases, so a new row there needs an entry in s_effect, and a new screen one in s_open, or
 * the lookup throws. xUnit builds a new instance for each case, so the fixture and its records
 * start afresh, while the build flag is static and is set by the tests that press keys.
 */
using System.Text.RegularExpressions;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Common;

/// <summary>
/// The developer-key table drives the screens' keys: on the real screens, headless, each row's key runs what the row
/// says in a developer build and nothing in a player's build; F1 shows a screen's rows; the README lists the rows.
/// </summary>
public sealed class DeveloperKeyTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    /// <summary>
    /// The ui field's initializer has already run when this body starts, so the fixture exists
    /// before these managers are set up.
    /// </summary>
    public DeveloperKeyTests()
    {
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
        GameController.instance!.previewGenerator!.Init();
    }

    public void Dispose()
    {
        UIDataMaster.Inst.Clear();
        ui.Dispose();
    }

    // Each screen of the table opened as a player opens it, and what a row's action changes, read before and after.
    private static readonly Dictionary<string, Action<DeveloperKeyTests>> s_open = new()
    {
        ["home"] = t =>
        {
            // Today's gift already bought, so that a daily reset shows.
            t.ui.Records.corePrstData.IsBuyDayGift = 1;
            t.Show<LevelSelectVC>(ViewConst.VIEW_LEVEL, new LevelSelectProperties());
        },
        ["equipment"] = t => t.Show<EquipCompVC>(ViewConst.VIEW_EQUIP_COMP, new EquipCompProperties()),
        ["hangar"] = t => t.Show<FighterWareHouseVC>(ViewConst.VIEW_FIFGTERWAREHOUSE, new FighterWHViewProperties { userData = t.ui.Records }),
        ["season pass"] = t => t.Show<AchievementVC>(ViewConst.VIEW_SCOREACHIEVE, new AchievementProperties()),
        ["time-limited gifts"] = t =>
        {
            // One gift open from now, so that the window has a page to show and stays.
            t.ui.Records.IsTimeGiftEquip = true;
            // Starts the gift's time; the same gift type is passed to the window below, so the two
            // must stay in step.
            t.ui.Records.UpTimeGiftTriggertime(TimeGiftType.EquipmentGift);
            t.Show<TimeGiftVC>(ViewConst.VIEW_TIMEGIFTVIEW, new TimeGiftProperties { timeGiftType = TimeGiftType.EquipmentGift });
        },
    };

    /// <summary>
    /// Each reader returns text, so that counts, flags and screen names all compare the same way;
    /// only a change matters, not the value.
    /// </summary>
    private static readonly Dictionary<(string, KeyCode), Func<DeveloperKeyTests, string>> s_effect = new()
    {
        [("home", KeyCode.F7)] = t => t.Front,
        [("home", KeyCode.Q)] = t => t.ui.Records.corePrstData.IsBuyDayGift + " day gift bought",
        [("equipment", KeyCode.F8)] = t => t.Count(ItemType.Star) + " stars",
        [("equipment", KeyCode.F7)] = t => t.Pieces + " pieces",
        [("equipment", KeyCode.F9)] = t => t.Front,
        [("equipment", KeyCode.F10)] = t => t.Front,
        [("hangar", KeyCode.F8)] = t => t.Count(ItemType.Diamond) + " diamonds",
        [("season pass", KeyCode.F8)] = t => t.ui.Records.BattlePassExpTotal + " pass experience",
        [("time-limited gifts", KeyCode.F8)] = t =>
            string.Join(' ', t.ui.Records.IsTimeGiftDiamond, t.ui.Records.IsTimeGiftMaterial, t.ui.Records.IsTimeGiftChooseEquip),
    };

    /// <summary>
    /// Gives two cases a row, developer build on and off: a row for F8 on the hangar becomes
    /// (hangar, F8, true) and (hangar, F8, false).
    /// </summary>
    public static TheoryData<string, KeyCode, bool> Rows()
    {
        var rows = new TheoryData<string, KeyCode, bool>();
        foreach (DeveloperKeys.Row row in DeveloperKeys.Rows)
        {
            rows.Add(row.Screen, row.Key, true);
            rows.Add(row.Screen, row.Key, false);
        }

        return rows;
    }

    /// <summary>
    /// With no window open this is "none", so an action that closes the last window also shows as a
    /// change.
    /// </summary>
    private string Front => ui.Current?.ScreenId ?? "none";

    private int Count(ItemType item) => ui.Records.GetItemCount((int)item);

    private int Pieces
    {
        get
        {
            var pieces = new List<EquipData.CompEntity>();
            ui.Records.GetOwnedEquipEntities(pieces);
            return pieces.Count;
        }
    }

    private void Show<T>(string screenId, WindowProperties properties)
        where T : class, IWindowController
    {
        // The properties are bound before the window opens. The checks after it stop a test here
        // if the screen is not in front, since a key pressed on the wrong screen would make the
        // "nothing happens" cases pass for nothing.
        ViewConst.Bind(null, properties);
        Assert.True(ui.Open<T>(screenId, properties, 0.5f).IsVisible);
        Assert.Equal(screenId, Front);
    }

    private static void DeveloperBuild(bool on) => Device.Configure(new DeviceOptions { DeveloperBuild = on });

    /// <summary>
    /// Holds the key for one frame, then runs half a second so that a window the action opens is up
    /// before the effect is read.
    /// </summary>
    private void Press(KeyCode key)
    {
        ui.Host.Input.PressKey(key);
        ui.Host.RunFrames(1);
        ui.Host.Input.ReleaseKey(key);
        ui.Host.RunSeconds(0.5f);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_rows_key_on_its_screen_runs_its_action_in_a_developer_build_only(string screen, KeyCode key, bool developer)
    {
        DeveloperBuild(developer);
        s_open[screen](this);
        Func<DeveloperKeyTests, string> effect = s_effect[(screen, key)];
        // Read after the screen has opened, so that changes made by opening it are not taken for
        // the key's.
        string before = effect(this);

        Press(key);

        if (developer) Assert.NotEqual(before, effect(this));
        else Assert.Equal(before, effect(this));
    }

    [Fact]
    public void A_key_of_another_screen_does_nothing_on_this_one()
    {
        DeveloperBuild(true);
        s_open["hangar"](this);
        int diamonds = Count(ItemType.Diamond);

        // F7 and F9 have effects on the equipment screen and F7 on home too, but s_effect has only
        // F8 for the hangar. Both the diamonds and the front window are compared, as an action may
        // change either.
        Press(KeyCode.F7);
        Press(KeyCode.F9);

        Assert.Equal((diamonds, ViewConst.VIEW_FIFGTERWAREHOUSE), (Count(ItemType.Diamond), Front));
    }

    [Theory]
    [InlineData(true, "F7: grants 45 pieces")]
    [InlineData(false, null)]
    public void F1_shows_the_keys_of_the_screen_in_a_developer_build(bool developer, string? line)
    {
        DeveloperBuild(developer);
        s_open["equipment"](this);

        Press(DeveloperKeys.ShowKey);

        if (line is null)
        {
            Assert.Null(GameController.LastTip);
            return;
        }

        string[] shown = GameController.LastTip!.Split('\n');
        // Four lines match the equipment screen's four keys in s_effect, F7 to F10, so a heading
        // or another screen's row would break the count.
        Assert.Equal(4, shown.Length);
        Assert.Contains(line, shown);
        Assert.DoesNotContain(shown, l => l.Contains("diamonds", StringComparison.Ordinal));
    }

    [Fact]
    public void The_readme_lists_exactly_the_tables_rows()
    {
        // Climbs from the test's output folder to the one holding the solution file; if none is
        // found, root is null and the read below throws.
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Valkora.slnx"))) root = root.Parent;
        string readme = File.ReadAllText(Path.Combine(root!.FullName, "README.md"));
        // Group 1 takes the unbroken run of table lines after the header; each, the last included,
        // must end in a line feed.
        Match table = Regex.Match(readme, @"\| Key \| Screen \| What it does \|\n\|---\|---\|---\|\n((?:\|[^\n]*\|\n)+)");
        Assert.True(table.Success, "README has no developer-key table");

        string[] listed = table.Groups[1].Value.TrimEnd('\n').Split('\n');
        // Order and wording both count: the screens' rows come first, then the ones for anywhere,
        // each spelled as the README spells it.
        string[] rows = DeveloperKeys.Rows.Concat(DeveloperKeys.AnywhereRows).Select(r => $"| {r.Key} | {r.Screen} | {r.Does} |").ToArray();
        Assert.Equal(rows, listed);
    }
}
