/*
 * Guards the order of the game's source folders by comparing the references that FolderDirections
 * finds with a fixed ranking and a list of known exceptions. The sources are compiled once and
 * shared by the tests; cases that need an offending file plant it in memory through With, which
 * leaves the shared compilation unchanged. The first two tests check what the others rest on: the
 * sources compile, each folder has a rank, and each namespace belongs to one folder.
 */
namespace Valkora.Tests;

/// <summary>
/// The game's folders use each other in one direction only, lowest first (the order of docs/architecture.md): a file
/// may use its own folder and the folders before it, never one after it.
/// </summary>
public sealed class FolderDirectionTests
{
    /// <summary>
    /// The position is the rank, from core at 0 to devtools at 10. A new top folder with source
    /// files must be added here, or the first test fails.
    /// </summary>
    private static readonly string[] Order = ["core", "ui", "kit", "platform", "net", "modes", "playerdata", "battle", "app", "screens", "devtools"];

    // Files that still use a folder above their own, each with that folder; the list only shrinks.
    private static readonly HashSet<string> Remaining = new(StringComparer.Ordinal)
    {
        "app/AppMain.Binding.cs -> screens",
        "app/AppMain.Platform.cs -> screens",
        "app/AppMain.cs -> screens",
        "app/BackKey.cs -> screens",
        "app/BattleDisplayScreens.cs -> screens",
        "app/BattleEntryScene.cs -> screens",
        "app/GameController.Battle.cs -> screens",
        "app/GameController.BattleMenu.cs -> screens",
        "app/GameController.BattleScreens.cs -> screens",
        "app/GameController.Economy.cs -> screens",
        "app/GameController.Goods.cs -> screens",
        "app/GameController.Navigation.cs -> screens",
        "app/GameController.Offers.cs -> screens",
        "app/GameController.Profile.cs -> screens",
        "app/GameController.Rewards.cs -> screens",
        "app/GameController.Session.cs -> screens",
        "app/GameController.Settings.cs -> screens",
        "app/GameController.Shop.cs -> screens",
        "app/GameController.SkillRewards.cs -> screens",
        "app/GameController.cs -> screens",
        "battle/mechanics/emitting/EmittingSystemPreset.cs -> screens",
        "battle/mechanics/items/BattleItem.cs -> screens",
        "battle/mechanics/items/ItemManager.cs -> screens",
        "battle/world/stage/BattleData.cs -> screens",
        "battle/world/stage/BattleEndReport.cs -> screens",
        "battle/world/stage/StageController.BattleEnd.cs -> app",
        "battle/world/stage/StageController.BattleEnd.cs -> screens",
        "battle/world/stage/StageController.Events.cs -> app",
        "battle/world/stage/StageController.Events.cs -> screens",
        "battle/world/stage/StageController.cs -> screens",
        "battle/world/stage/StageDevSceneScreens.cs -> screens",
        "battle/world/stage/StarterLoadout.cs -> screens",
        "battle/world/units/BattleUnitManager.cs -> screens",
        "core/localization/DataManager.Localization.cs -> screens",
        "core/localization/TextLocalization.cs -> screens",
        "core/tables/DataManager.cs -> battle",
        "core/tables/DataManager.cs -> modes",
        "core/tables/DataManager.cs -> playerdata",
        "core/tables/DataManager.cs -> screens",
        "core/util/GameUtil.cs -> battle",
        "modes/ChallengeInfoMgr.cs -> battle",
        "modes/PVPManager.Race.cs -> battle",
        "modes/PVPManager.Race.cs -> playerdata",
        "net/NetworkDataBase.cs -> modes",
        "net/NetworkDataBase.cs -> playerdata",
        "net/NetworkDiskDataBase.cs -> playerdata",
        "net/NetworkManager.cs -> playerdata",
        "playerdata/UserData.Equipment.cs -> screens",
        "playerdata/UserData.Experience.cs -> screens",
        "playerdata/UserData.Fighters.cs -> battle",
        "playerdata/UserData.Fighters.cs -> screens",
        "playerdata/UserData.Items.cs -> screens",
        "playerdata/UserData.Load.cs -> app",
        "playerdata/UserData.Load.cs -> battle",
        "playerdata/UserData.Load.cs -> screens",
        "playerdata/UserData.Loadout.cs -> battle",
        "playerdata/UserData.Loadout.cs -> screens",
        "playerdata/UserData.Offers.cs -> screens",
        "playerdata/UserData.Quests.cs -> screens",
        "playerdata/UserData.Records.cs -> battle",
        "playerdata/UserData.Records.cs -> screens",
        "playerdata/UserData.Running.cs -> screens",
        "playerdata/UserData.Settings.cs -> screens",
        "playerdata/UserData.Stages.cs -> battle",
        "playerdata/UserData.cs -> battle",
        "playerdata/UserData.cs -> screens",
        "ui/widgets/BattleItemInfo.cs -> screens",
        "ui/widgets/LinkImageText.cs -> app",
        "ui/widgets/MessageBox.cs -> app",
        "ui/widgets/MessageBox.cs -> screens",
        "ui/widgets/UIUtil.cs -> screens",
    };

    /// <summary>
    /// Parsing and compiling all sources is slow, so it happens once, at the first use. A failure
    /// in Load is kept as well and thrown again in each test that asks for the value.
    /// </summary>
    private static readonly Lazy<FolderDirections> Game = new(() => FolderDirections.Load(FolderDirections.SourceRoot()));

    /// <summary>
    /// A reference counts when the target ranks higher: core (0) to app (8) does, screens (9) to
    /// app (8) does not. A folder missing from Order would rank -1 and never count as a target,
    /// which is why the folder set is checked separately.
    /// </summary>
    private static List<FolderReference> Upward(FolderDirections sources, string? onlyFile = null) =>
        sources.References(onlyFile).Where(r => Array.IndexOf(Order, r.To) > Array.IndexOf(Order, r.From)).ToList();

    [Fact]
    public void The_sources_compile_and_every_folder_has_its_place_in_the_order()
    {
        // A name that does not compile may resolve to no symbol, and its reference would then go
        // unnoticed in the other tests.
        Assert.Empty(Game.Value.Errors());
        // Both sides are sorted by name, so this compares which folders exist, not their ranks; a
        // folder missing on either side fails.
        Assert.Equal(Order.Order(StringComparer.Ordinal), Game.Value.Folders().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A using directive is counted against every folder that declares its namespace, so a
    /// namespace split over two folders would charge a file with using both, even if it needs only
    /// one.
    /// </summary>
    [Fact]
    public void Each_namespace_lives_in_one_folder()
    {
        // The using check maps a namespace to the folder that declares it.
        var shared = Game.Value.NamespaceFolders().Where(p => p.Value.Count > 1).Select(p => p.Key + ": " + string.Join(", ", p.Value));
        Assert.Empty(shared);
    }

    [Fact]
    public void No_file_uses_a_folder_above_its_own()
    {
        List<FolderReference> upward = Upward(Game.Value);
        // The key leaves out the line and the type, so one entry in Remaining covers all
        // references of that file to that folder, while the failure message still shows each
        // place.
        var unlisted = upward.Where(r => !Remaining.Contains(r.File + " -> " + r.To)).Select(r => r.ToString()).ToList();
        Assert.True(unlisted.Count == 0, "References against the folder order:\n" + string.Join("\n", unlisted));

        // The reverse check: an entry without a matching reference fails too, so whoever removes a
        // file's last upward use has to delete its entry in the same change.
        var stale = Remaining.Except(upward.Select(r => r.File + " -> " + r.To)).Order(StringComparer.Ordinal).ToList();
        Assert.True(stale.Count == 0, "Listed but no longer used, take them off the list:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// The cases are an unused using, a full name, a name shortened through the parent namespace
    /// Valkora, an alias, a static using, and a type that is never written at all: in
    /// c.battleData.KillCount, BattleData is reached only through its member.
    /// </summary>
    [Theory]
    [InlineData("using Valkora.App;\nnamespace Valkora.Core;\ninternal static class Planted { }", "using Valkora.App")]
    [InlineData("namespace Valkora.Core;\ninternal static class Planted { public static object? Game => Valkora.App.GameController.Instance; }", "GameController")]
    [InlineData("namespace Valkora.Core;\ninternal static class Planted { public static object? Game => App.GameController.Instance; }", "GameController")]
    [InlineData("using Main = Valkora.App.AppMain;\nnamespace Valkora.Core;\ninternal static class Planted { public static string Kind => Main.loginType; }", "AppMain")]
    [InlineData("using static Valkora.App.GameController;\nnamespace Valkora.Core;\ninternal static class Planted { public static bool Shown => IsLoadingShown; }", "GameController")]
    [InlineData("namespace Valkora.Core;\ninternal static class Planted { public static int Count(Valkora.Battle.World.StageController c) => c.battleData.KillCount; }", "BattleData")]
    public void A_reference_from_core_up_to_a_later_folder_is_found_however_it_is_written(string source, string what)
    {
        // Limited to the planted file, because other core files have listed upward references that
        // could satisfy the check in its place.
        List<FolderReference> upward = Upward(Game.Value.With("core/Planted.cs", source), "core/Planted.cs");
        Assert.Contains(upward, r => r.From == "core" && r.What == what);
    }

    [Fact]
    public void A_reference_down_the_order_is_allowed()
    {
        const string source = "using Valkora.App;\nnamespace Valkora.Screens.Shop;\ninternal static class Planted { public static bool Shown => GameController.IsLoadingShown && Valkora.Core.DataManager.ins is null; }";
        FolderDirections planted = Game.Value.With("screens/shop/Planted.cs", source);
        // Names that fail to compile might not be found as references, and the last assertion
        // would then pass for the wrong reason.
        Assert.Empty(planted.Errors());
        // Shows that the reference to app is seen, so the empty result on the next line means it
        // is allowed and not that it was missed.
        Assert.Contains(planted.References("screens/shop/Planted.cs"), r => r.To == "app" && r.What == "GameController");
        Assert.Empty(Upward(planted, "screens/shop/Planted.cs"));
    }
}
