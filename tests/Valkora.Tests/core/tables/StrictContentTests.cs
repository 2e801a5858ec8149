/*
 * Reads game content inside and outside a ContentReading.Strictly scope and checks where the
 * reading stops. Shipped content has to pass whole, while a copy with one misspelt member has to
 * fail with its file and place. Tests that plant a file copy the tables, write the bad file,
 * create a headless host on that content root, set the group and only then read. Strictness is
 * shared static state, seen through IsStrict, and lasts until the scope is disposed. One test goes
 * through StartupFlow to see how the same failure is shown to a developer.
 */
using BattleCore;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>
/// Content read strictly, as the content tests and a developer build's start-up read it: a member that its record
/// does not declare stops the reading with an error naming the file and the place, while a release reading passes
/// it over as before.
/// </summary>
public sealed class StrictContentTests
{
    private static readonly string ShippedConfig = Path.Combine(ResourceStore.DefaultContentRoot, "Config");

    [Fact]
    public void Every_shipped_table_preset_path_clip_and_atlas_reads_strictly()
    {
        using var state = new CoreTestState();
        using var host = HeadlessHost.Create(new HeadlessHostOptions());
        state.SetGroup(1);

        using ContentReading.Scope strict = ContentReading.Strictly();
        DataManager.Instance.InitLocalization();
        DataManager.Instance.Init();
        ContentCheck.ReadAll(Resources.Current);

        // Guards against a pass that read nothing: each folder ContentCheck lists must have at
        // least one file in the scope's log.
        foreach ((string folder, _) in ContentCheck.Folders)
        {
            Assert.Contains(strict.Log.Read, r => r.File.StartsWith(folder + "/", StringComparison.Ordinal));
        }

        Assert.Contains(strict.Log.Read, r => r.File == "Config/stage_config.json");
        // A file in a subfolder must be in the log as well, which shows that the preset reading
        // goes below the top folder.
        Assert.Contains(strict.Log.Read, r => r.File.StartsWith("DanmakuData/Blast/", StringComparison.Ordinal));
    }

    // Each case plants one misspelt member in a copy of the shipped tables (or beside them) and reads everything a
    // developer build's start-up reads.
    public static TheoryData<string, string, string, string> Misspelt => new()
    {
        { "a preset's own field", "DanmakuData/bad.json", """{"m_loop": false, "m_atkAdition": 2}""", "m_atkAdition" },
        {
            "a preset field inside an entry", "DanmakuData/bad.json",
            """{"m_emitterQueues": [{"m_emitParam": {"m_bulletNumm": 2}}]}""", "m_emitterQueues[0].m_emitParam.m_bulletNumm"
        },
        { "a path's field", "PathData/bad.json", """{"points": [{"x": 0, "y": 0, "z": 1}], "isClosd": true}""", "isClosd" },
        { "a member of a path point", "PathData/bad.json", """{"points": [{"x": 0, "y": 0, "zz": 1}]}""", "points[0].zz" },
        { "an unknown column", "Config/difficulty_levels_config.json", """{"array": [{"id": 1, "atkk": 2}]}""", "row 0, column \"atkk\"" },
        {
            "a field inside a table cell", "Config/stage_config.json",
            """{"array": [{"id": 10001, "tileArray": [{"resNam": "tile"}]}]}""", "row 0, column \"tileArray\""
        },
        { "a member of the table beside its rows", "Config/sound_config.json", """{"array": [], "arrey": []}""", "arrey" },
    };

    [Theory]
    [MemberData(nameof(Misspelt))]
    public void A_misspelt_member_stops_strict_reading_naming_the_file_and_the_member(string what, string file, string text, string place)
    {
        using var state = new CoreTestState();
        // The copy must come before the planted file. Cases under Config/ overwrite a shipped
        // table, and the opposite order would put the shipped text back and leave nothing to find.
        CopyShippedTables(state);
        state.Write(file, text);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        state.SetGroup(1);

        // The scope is opened inside the lambda, so the exception disposes it on the way out and
        // strictness is off again before the asserts run. ThrowsAny also accepts types derived
        // from ContentException.
        var e = Assert.ThrowsAny<ContentException>(() =>
        {
            using ContentReading.Scope strict = ContentReading.Strictly();
            DataManager.Instance.InitLocalization();
            DataManager.Instance.Init();
            ContentCheck.ReadAll(Resources.Current);
        });

        Assert.True(e.File == file, what + ": " + e.Message);
        // A null Place counts as a failure and prints the message instead of throwing. Contains is
        // enough because the expected text may be just part of the place.
        Assert.True(e.Place?.Contains(place, StringComparison.Ordinal) ?? false, what + ": " + e.Message);
        Assert.Contains(Path.GetFileNameWithoutExtension(file), e.Message, StringComparison.Ordinal);
        Assert.Contains(place, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_a_strict_scope_a_misspelt_field_is_passed_over_as_before()
    {
        const string text = """{"m_emitterQueues": [{"m_emitParam": {"m_bulletNumm": 2}}]}""";

        EmittingSystemPreset preset = EmittingPresetReader.Read("DanmakuData/bad", text);
        var levels = new DifficultyLevels_Table();
        levels.FromJson("""{"array": [{"id": 1, "atkk": 2}]}""");

        // The misspelt m_bulletNumm is dropped, so m_bulletNum keeps its default of 10 and does
        // not become 2. In the same way atkk leaves atk at 0 below.
        Assert.Equal(10, preset.m_emitterQueues[0].m_emitParam.m_bulletNum);
        Assert.Equal(0f, levels.Get(1)!.atk);
        Assert.False(ContentReading.IsStrict);
    }

    [Fact]
    public void A_strict_scope_ends_with_its_using_and_restores_the_one_around_it()
    {
        using (ContentReading.Strictly())
        {
            // The inner scope's end must bring back the state it found. If it simply switched
            // strictness off, the check after it would fail while the outer scope is still open.
            using (ContentReading.Strictly())
            {
                Assert.True(ContentReading.IsStrict);
            }

            Assert.True(ContentReading.IsStrict);
        }

        Assert.False(ContentReading.IsStrict);
    }

    [Fact]
    public void A_strict_start_up_shows_the_misspelt_preset_on_screen_and_in_the_log()
    {
        using var state = new CoreTestState();
        CopyShippedTables(state);
        state.Write("DanmakuData/bad.json", """{"m_emitterQueues": [{"m_emitParam": {"m_bulletNumm": 2}}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        state.SetGroup(1);
        var boot = new GameObject("boot");
        var flow = boot.AddComponent<StartupFlow>();
        // Set before any frame runs, so the flow already has it when it starts to read.
        flow.ReadContentStrictly = true;

        host.RunFrames(2);

        Assert.True(flow.Failed);
        // The exact text matters: it carries the file with its folder and extension, and the full
        // member path, so a developer can find the typo from the screen alone.
        Assert.Equal("Content file \"DanmakuData/bad.json\" failed to load at m_emitterQueues[0].m_emitParam.m_bulletNumm", flow.Status);
        Assert.True(host.Log.Contains(LogLevel.Error, "m_bulletNumm"));
        // The failed start-up must not leave strictness on for whatever reads content next.
        Assert.False(ContentReading.IsStrict);
    }

    /// <summary>
    /// Copies files of every kind and from every subfolder, keeping their relative paths, so that
    /// the localization and table loads both find what they need under the test's content root.
    /// </summary>
    private static void CopyShippedTables(CoreTestState state)
    {
        foreach (string file in Directory.EnumerateFiles(ShippedConfig, "*", SearchOption.AllDirectories))
        {
            state.Write(Path.Combine("Config", Path.GetRelativePath(ShippedConfig, file)), File.ReadAllText(file));
        }
    }
}
