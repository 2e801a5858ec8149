/*
 * Checks that references between the game's top folders run one way. FolderDirections compiles the
 * sources and lists the references that cross folders, Upward keeps those whose target ranks later
 * in Order, and the central test compares them with Remaining in both directions, so a new upward
 * reference fails and so does a listed one that has gone. Two other tests guard what that
 * comparison rests on: sources that compile, a rank for each folder and a single folder for each
 * namespace. The planted sources, compiled together with the game's, prove that the detection
 * catches several spellings and lets a downward reference pass.
 */
namespace Valkora.Tests;

/// <summary>
/// The game's folders use each other in one direction only, lowest first (the order of docs/architecture.md): a file
/// may use its own folder and the folders before it, never one after it.
/// </summary>
public sealed class FolderDirectionTests
{
    /// <summary>
    /// A folder's position is its rank, so moving a name here changes which references count as
    /// upward. With core at 0, battle at 7, app at 8 and screens at 9, app may use battle, but
    /// battle may not use app. The names must match the directory names exactly, case included.
    /// </summary>
    private static readonly string[] Order = ["core", "ui", "kit", "platform", "net", "modes", "playerdata", "battle", "app", "screens", "devtools"];

    // Files that still use a folder above their own, each with that folder and why; the list only shrinks.
    private const string BatchWeights = "the weighted pick takes the wave table's weight rows, declared with the battle's stage tables";
    private const string BattleEndHooks = "the battle end reports to the daily-task event and reads the equipment model, both declared with their screens";
    /// <summary>
    /// StageController.BattleEnd.cs goes up to two folders for different reasons: its app entry
    /// carries this one, its screens entry BattleEndHooks.
    /// </summary>
    private const string BattleEndsToController = "a battle's end and a fighter's fall hand the result to the game controller, which opens the result windows";
    private const string BattleHudEvents = "the stage raises the battle window's own events (special moves, guide), declared beside that window";
    private const string BattleRecord = "the battle record holds the special-move counts and the equipment model, both declared with their screens";
    private const string ChallengeStages = "the challenge mode builds its stage from the battle's stage and wave tables";
    private const string DevStage = "the developer stage scene shows the plain battle-end window of the screens";
    /// <summary>
    /// Shared by files in ui (rank 1) and battle (rank 7), both below screens (9). Declaring the
    /// model low enough for ui would turn its own use of battle types into an upward reference.
    /// </summary>
    private const string Equipment = "the equipment model (EquipData, CompEntity, CompDef, PlaceId, EquipConfig) is declared with the equipment screens' tables and depends on battle types itself, so it fits neither side of the order";
    private const string FontTable = "the font-style table that text components read is declared with the rank table in the live-ops tables";
    private const string LoadToController = "loading the records tells the game controller, which starts the home";
    private const string MessageBoxContinue = "the message box offers the continue-battle window by its record";
    private const string NetRecords = "network records are the player's stored records and answers are merged into the player's data";
    private const string Opens = "the game controller opens windows with their records (the *Properties classes), which sit beside their screens";
    private const string PlayerBattleTables = "the player's fighters, loadout and stages are rows of the battle's tables";
    private const string PlayerHooks = "the player's data calls the quest, achievement and event hooks and holds the equipment, skin and offer records, declared with their screens";
    /// <summary>
    /// One file needs two entries here, because modes (5) ranks below both playerdata (6) and
    /// battle (7) and an entry covers a single target folder.
    /// </summary>
    private const string RaceBattle = "the race joins the battle frame and reads the player's fighter for what it sends";
    private const string WidgetsToApp = "a widget hands a link or a message-box choice to the app, which owns opening links and quitting";

    /// <summary>
    /// The key is the file's path under the source root with forward slashes, then " -&gt; " and
    /// the target folder, spelled just as the test builds it from a reference. An entry covers all
    /// references from that file to that folder, but none to another folder. The tests look only at
    /// the keys; the values are there for the reader.
    /// </summary>
    private static readonly Dictionary<string, string> Remaining = new(StringComparer.Ordinal)
    {
        ["app/AppMain.Binding.cs -> screens"] = Opens,
        ["app/AppMain.Platform.cs -> screens"] = Opens,
        ["app/AppMain.cs -> screens"] = Opens,
        ["app/BackKey.cs -> screens"] = Opens,
        ["app/BattleDisplayScreens.cs -> screens"] = Opens,
        ["app/BattleEntryScene.cs -> screens"] = Opens,
        ["app/GameController.Battle.cs -> screens"] = Opens,
        ["app/GameController.BattleMenu.cs -> screens"] = Opens,
        ["app/GameController.BattleScreens.cs -> screens"] = Opens,
        ["app/GameController.Economy.cs -> screens"] = Opens,
        ["app/GameController.Goods.cs -> screens"] = Opens,
        ["app/GameController.Navigation.cs -> screens"] = Opens,
        ["app/GameController.Offers.cs -> screens"] = Opens,
        ["app/GameController.Profile.cs -> screens"] = Opens,
        ["app/GameController.Rewards.cs -> screens"] = Opens,
        ["app/GameController.Session.cs -> screens"] = Opens,
        ["app/GameController.Settings.cs -> screens"] = Opens,
        ["app/GameController.Shop.cs -> screens"] = Opens,
        ["app/GameController.SkillRewards.cs -> screens"] = Opens,
        ["app/GameController.cs -> screens"] = Opens,
        ["battle/mechanics/emitting/EmittingSystemPreset.cs -> screens"] = Equipment,
        ["battle/mechanics/items/BattleItem.cs -> screens"] = Equipment,
        ["battle/mechanics/items/ItemManager.cs -> screens"] = Equipment,
        ["battle/world/stage/BattleData.cs -> screens"] = BattleRecord,
        ["battle/world/stage/BattleEndReport.cs -> screens"] = Equipment,
        ["battle/world/stage/StageController.BattleEnd.cs -> app"] = BattleEndsToController,
        ["battle/world/stage/StageController.BattleEnd.cs -> screens"] = BattleEndHooks,
        ["battle/world/stage/StageController.Events.cs -> app"] = BattleEndsToController,
        ["battle/world/stage/StageController.Events.cs -> screens"] = Equipment,
        ["battle/world/stage/StageController.cs -> screens"] = BattleHudEvents,
        ["battle/world/stage/StageDevSceneScreens.cs -> screens"] = DevStage,
        ["battle/world/stage/StarterLoadout.cs -> screens"] = Equipment,
        ["battle/world/units/BattleUnitManager.cs -> screens"] = Equipment,
        ["core/localization/DataManager.Localization.cs -> screens"] = FontTable,
        ["core/localization/TextLocalization.cs -> screens"] = FontTable,
        ["core/util/GameUtil.cs -> battle"] = BatchWeights,
        ["modes/ChallengeInfoMgr.cs -> battle"] = ChallengeStages,
        ["modes/PVPManager.Race.cs -> battle"] = RaceBattle,
        ["modes/PVPManager.Race.cs -> playerdata"] = RaceBattle,
        ["net/NetworkDataBase.cs -> modes"] = NetRecords,
        ["net/NetworkDataBase.cs -> playerdata"] = NetRecords,
        ["net/NetworkDiskDataBase.cs -> playerdata"] = NetRecords,
        ["net/NetworkManager.cs -> playerdata"] = NetRecords,
        ["playerdata/UserData.Equipment.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Experience.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Fighters.cs -> battle"] = PlayerBattleTables,
        ["playerdata/UserData.Fighters.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Items.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Load.cs -> app"] = LoadToController,
        ["playerdata/UserData.Load.cs -> battle"] = PlayerBattleTables,
        ["playerdata/UserData.Load.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Loadout.cs -> battle"] = PlayerBattleTables,
        ["playerdata/UserData.Loadout.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Offers.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Quests.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Records.cs -> battle"] = PlayerBattleTables,
        ["playerdata/UserData.Records.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Running.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Settings.cs -> screens"] = PlayerHooks,
        ["playerdata/UserData.Stages.cs -> battle"] = PlayerBattleTables,
        ["playerdata/UserData.cs -> battle"] = PlayerBattleTables,
        ["playerdata/UserData.cs -> screens"] = PlayerHooks,
        ["ui/widgets/BattleItemInfo.cs -> screens"] = Equipment,
        ["ui/widgets/LinkImageText.cs -> app"] = WidgetsToApp,
        ["ui/widgets/MessageBox.cs -> app"] = WidgetsToApp,
        ["ui/widgets/MessageBox.cs -> screens"] = MessageBoxContinue,
        ["ui/widgets/UIUtil.cs -> screens"] = Equipment,
    };

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, and parsing and
    /// binding the whole game is slow. Lazy also keeps an exception thrown by the load, so a
    /// missing solution file fails each test that needs the sources with the same message.
    /// </summary>
    private static readonly Lazy<FolderDirections> Game = new(() => FolderDirections.Load(FolderDirections.SourceRoot()));

    /// <summary>
    /// A reference from core to app is kept (8 &gt; 0), one from screens to app is dropped (8 &gt;
    /// 9 is false). A folder missing from Order gets index -1: as a target it would never count as
    /// upward, as a source nearly everything would. The first test rules that case out.
    /// </summary>
    private static List<FolderReference> Upward(FolderDirections sources, string? onlyFile = null) =>
        sources.References(onlyFile).Where(r => Array.IndexOf(Order, r.To) > Array.IndexOf(Order, r.From)).ToList();

    [Fact]
    public void The_sources_compile_and_every_folder_has_its_place_in_the_order()
    {
        // A name that doesn't resolve has no symbol and so yields no reference, which would let an
        // upward use slip through unseen.
        Assert.Empty(Game.Value.Errors());
        // Both sides are sorted, so only membership matters, not rank. It fails for a new folder
        // with sources that has no rank yet, and for a ranked name whose folder holds no source
        // file any more.
        Assert.Equal(Order.Order(StringComparer.Ordinal), Game.Value.Folders().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// If core and app both declared one namespace, a using of it in a core file would be reported
    /// as a reference to app, even when the file needs only the types from core.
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
        // References come one per line and name, while the list works per file and folder, so
        // several uses in one file can match the same entry. The message keeps the line and the
        // type name to lead straight to the code.
        var unlisted = upward.Where(r => !Remaining.ContainsKey(r.File + " -> " + r.To)).Select(r => r.ToString()).ToList();
        Assert.True(unlisted.Count == 0, "References against the folder order:\n" + string.Join("\n", unlisted));

        // The reverse check. A renamed or moved file shows up on both sides: its new path is
        // unlisted and its old key is stale. An entry that points down the order is stale too,
        // since upward never contains it.
        var stale = Remaining.Keys.Except(upward.Select(r => r.File + " -> " + r.To)).Order(StringComparer.Ordinal).ToList();
        Assert.True(stale.Count == 0, "Listed but no longer used, take them off the list:\n" + string.Join("\n", stale));
    }

    // Sources planted into the game's: each a reference from core up to a later folder, written another way.
    public static readonly TheoryData<string, string> UpwardFromCore = new()
    {
        { "using Valkora.App;\nnamespace Valkora.Core;\ninternal static class Planted { }", "using Valkora.App" },
        { "namespace Valkora.Core;\ninternal static class Planted { public static object? Game => Valkora.App.GameController.Instance; }", "GameController" },
        { "namespace Valkora.Core;\ninternal static class Planted { public static object? Game => App.GameController.Instance; }", "GameController" },
        { "using Main = Valkora.App.AppMain;\nnamespace Valkora.Core;\ninternal static class Planted { public static string Kind => Main.loginType; }", "AppMain" },
        { "using static Valkora.App.GameController;\nnamespace Valkora.Core;\ninternal static class Planted { public static bool Shown => IsLoadingShown; }", "GameController" },
        { "namespace Valkora.Core;\ninternal static class Planted { public static int Count(Valkora.Battle.World.StageController c) => c.battleData.KillCount; }", "BattleData" },
    };

    private const string DownTheOrder = "using Valkora.App;\nnamespace Valkora.Screens.Shop;\ninternal static class Planted { public static bool Shown => GameController.IsLoadingShown && Valkora.Core.DataManager.ins is null; }";
    /// <summary>
    /// The path decides the source folder, not the namespace in the text, so this file counts as
    /// screens because it lies under screens/.
    /// </summary>
    private const string DownTheOrderFile = "screens/shop/Planted.cs";

    /// <summary>
    /// Finds the row by its text, so the second source becomes core/Planted1.cs. It needs the text
    /// as it stands in the table, before the class is renamed for the shared compilation; any other
    /// text gives index -1 and a file that doesn't exist there.
    /// </summary>
    private static string PlantedFile(string source) =>
        "core/Planted" + UpwardFromCore.Select(row => (string)row[0]).ToList().IndexOf(source) + ".cs";

    // Every planted source in one compilation beside the game's (binding the game's sources once, not once a row),
    // each in a file and under a class name of its own.
    private static readonly Lazy<FolderDirections> Planted = new(() => Game.Value.With(
        UpwardFromCore.Select(row => (string)row[0])
            .Select((source, i) => (PlantedFile(source), source.Replace("class Planted", "class Planted" + i, StringComparison.Ordinal)))
            .Append((DownTheOrderFile, DownTheOrder))));

    [Theory]
    [MemberData(nameof(UpwardFromCore))]
    public void A_reference_from_core_up_to_a_later_folder_is_found_however_it_is_written(string source, string what)
    {
        string file = PlantedFile(source);
        // Checks this planted file alone. A typo in a row would otherwise look like a spelling the
        // detection misses.
        Assert.Empty(Planted.Value.Errors(file));
        List<FolderReference> upward = Upward(Planted.Value, file);
        // Contains rather than a single match, because a source can yield several references: the
        // last row gives StageController for the parameter and BattleData for KillCount, a type
        // its text never names. The expected name is therefore the type that declares the member,
        // or the using text for a plain directive.
        Assert.Contains(upward, r => r.From == "core" && r.What == what);
    }

    [Fact]
    public void A_reference_down_the_order_is_allowed()
    {
        FolderDirections planted = Planted.Value;
        Assert.Empty(planted.Errors(DownTheOrderFile));
        // Shows that the reference is really found, so the empty result below comes from the order
        // (app 8, screens 9) and not from a detection that saw nothing.
        Assert.Contains(planted.References(DownTheOrderFile), r => r.To == "app" && r.What == "GameController");
        Assert.Empty(Upward(planted, DownTheOrderFile));
    }
}
