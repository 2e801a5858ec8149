/*
 * Feeds text commands to the game's ExecuteBackdoorCmd and checks the returned flag together with
 * the effect. The constructor adds developer-build mode, the UI masters and saved records to what
 * HomeFixture sets up. Commands that change one number run through a single theory, which picks a
 * reader from Measures by name and compares the value before and after. Commands that affect the
 * group, many pieces, stages, a window or the overlay have tests of their own.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.App;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Tests.DevTools;

/// <summary>The developer console's interpreter against fresh records, in a developer build.</summary>
public sealed class BackdoorCommandTests : HomeFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs again before every
    /// command, after the constructor of HomeFixture.
    /// </summary>
    public BackdoorCommandTests()
    {
        DeveloperBuildScope.Set(true);
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
        records.SaveCoreData();
    }

    private int Pieces()
    {
        var owned = new List<EquipData.CompEntity>();
        records.GetOwnedEquipEntities(owned);
        return owned.Count;
    }

    /// <summary>
    /// The dictionary is static while the records belong to a test instance, so each reader takes
    /// the test as its argument. Every measure is a long, with god mode as 0 or 1, so one
    /// comparison serves them all.
    /// </summary>
    private static readonly Dictionary<string, Func<BackdoorCommandTests, long>> Measures = new()
    {
        ["diamonds"] = t => t.records.DiamondCount,
        ["stars"] = t => t.records.StarCount,
        ["energy"] = t => t.records.EnergyCount,
        ["skill points"] = t => t.records.TalentSkillPoint,
        ["experience"] = t => t.records.ExpTotal,
        ["item 7"] = t => t.records.GetItemCount(7),
        ["item 8"] = t => t.records.GetItemCount(8),
        ["item 12"] = t => t.records.GetItemCount(12),
        ["item 13"] = t => t.records.GetItemCount(13),
        ["pieces"] = t => t.Pieces(),
        ["god mode"] = _ => GameController.isGodMode ? 1 : 0,
        ["attack"] = _ => GameController.debugAtk,
    };

    /// <summary>
    /// Columns: command, expected return value, measure, expected change. The return value does not
    /// say whether something changed: "godmode ON" returns false and switches the mode on, while
    /// "itemdiamond five" returns true and adds 0. Names match in any case, repeated spaces are
    /// skipped, and itemmodule takes ids 8 and 12 but refuses 7 and 13.
    /// </summary>
    public static TheoryData<string, bool, string, long> Commands() => new()
    {
        { "itemdiamond 500", true, "diamonds", 500 },
        { "itemdiamond -100", true, "diamonds", -100 },
        { "itemdiamond five", true, "diamonds", 0 },
        { "itemdiamond", false, "diamonds", 0 },
        { "ItemDiamond    20", true, "diamonds", 20 },
        { "itemstar 7", true, "stars", 7 },
        { "itemskillpoint 3", true, "skill points", 3 },
        { "itemexp 40", true, "experience", 40 },
        { "itemmodule 7 5", false, "item 7", 0 },
        { "itemmodule 13 5", false, "item 13", 0 },
        { "itemmodule 8 5", true, "item 8", 5 },
        { "itemmodule 12 2", true, "item 12", 2 },
        { "itemmodule 8", false, "item 8", 0 },
        { "giveequipcomp 120 5 3", false, "pieces", 3 },
        { "giveequipcomp 120 5", false, "pieces", 0 },
        { "godmode ON", false, "god mode", 1 },
        { "godmode", false, "god mode", 0 },
        { "atk 50", false, "attack", 50 },
        { "atk x", false, "attack", 0 },
        { "warpdrive 9", false, "diamonds", 0 },
        { "", false, "diamonds", 0 },
        { "   ", false, "diamonds", 0 },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_gives_its_result_and_changes_exactly_its_record(string command, bool result, string measure, long change)
    {
        Func<BackdoorCommandTests, long> read = Measures[measure];
        long before = read(this);
        // Diamonds are read as well, so a command meant for another measure fails if it also
        // touches them.
        int diamonds = records.DiamondCount;

        Assert.Equal(result, game.ExecuteBackdoorCmd(command));

        Assert.Equal(before + change, read(this));
        if (measure != "diamonds") Assert.Equal(diamonds, records.DiamondCount);
    }

    [Fact]
    public void Forcegroup_sets_the_configuration_group()
    {
        Assert.True(game.ExecuteBackdoorCmd("forcegroup 3"));
        Assert.Equal(3, PseudoUniqueId.GetGroup());
        Assert.False(game.ExecuteBackdoorCmd("forcegroup"));
        // The call without a number must leave the group at 3.
        Assert.Equal(3, PseudoUniqueId.GetGroup());
    }

    [Fact]
    public void Energy_never_drops_below_nothing()
    {
        // Unlike itemdiamond, which subtracts in full, a large negative amount stops at 0 here.
        Assert.True(game.ExecuteBackdoorCmd("itemenergy -100000"));
        Assert.Equal(0, records.EnergyCount);
    }

    [Fact]
    public void Giveequipcomps_makes_46_pieces_of_every_component_of_the_table_at_levels_1_then_every_fifth_up_to_225()
    {
        int components = DataManager.Instance.equipConfig!.compDefDic.Count;
        int before = Pieces();

        Assert.False(game.ExecuteBackdoorCmd("giveequipcomps"));

        // 46 is level 1 plus the 45 multiples of 5 from 5 to 225, one piece of each component at
        // each level.
        Assert.Equal(before + components * 46, Pieces());
        Assert.Equal([1, 5, 10], GameController.GiveEquipLevels[..3]);
        Assert.Equal(225, GameController.GiveEquipLevels[^1]);
        Assert.Equal(46, GameController.GiveEquipLevels.Length);
    }

    [Fact]
    public void Unlockallstage_finishes_every_stage_of_the_table()
    {
        Assert.True(game.ExecuteBackdoorCmd("unlockallstage"));

        // The ids come from the loaded table, so stages added to it are covered too.
        Assert.All(DataManager.Instance.stageConfig!.stageDic.Keys, id => Assert.True(records.IsStageFinished(id), "stage " + id));
    }

    [Fact]
    public void Showinfo_opens_the_message_window_with_the_device_lines()
    {
        PseudoUniqueId.ForceSetGroup(2);

        Assert.False(game.ExecuteBackdoorCmd("showinfo"));

        var info = Assert.IsType<Valkora.Screens.Common.InfoProperties>(Assert.Single(windows, w => w.Id == ViewConst.VIEW_INFO).Properties);
        Assert.Equal("User Info", info.tile);
        // The device lines differ between machines, so they only have to be present and in order.
        // The user id is escaped because it is matched literally inside a pattern.
        Assert.Matches(
            "^DeviceModel: .+\nGraphicsDevice: .+\nScreenResolution: \\d+\\*\\d+\nScreenSafeArea: .+\n\nUserPseudoId: " + System.Text.RegularExpressions.Regex.Escape(PseudoUniqueId.Get()) + "\nUserGroup: 2\n$",
            info.message);
    }

    [Fact]
    public void Fps_shows_the_overlay_once_hides_it_and_shows_the_same_one_again()
    {
        Assert.True(game.ExecuteBackdoorCmd("fps 1"));
        FPSInfo first = FPSInfo.instance!;
        Assert.True(first.showFPS);
        // This sample marks the overlay: finding 42 again after hiding and showing proves that the
        // object and its list were kept.
        first.Measure(42);

        Assert.True(game.ExecuteBackdoorCmd("fps 0"));
        Assert.False(first.showFPS);
        // 2 shows the overlay just as 1 does.
        Assert.True(game.ExecuteBackdoorCmd("fps 2"));
        Assert.Same(first, FPSInfo.instance);
        Assert.Equal([42], first.fpsList);
        Assert.False(game.ExecuteBackdoorCmd("fps"));
    }
}
