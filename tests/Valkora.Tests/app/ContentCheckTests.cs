/*
 * Plants faults in a private copy of the game's content and checks that ContentCheck.FindProblems
 * reports them together, each by file and place. A second test reads one UI settings text with and
 * without strict reading, showing that strictness decides whether an unknown member throws or is
 * ignored.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Tests.Core;

namespace Valkora.Tests.App;

/// <summary>
/// The content check reads each part of the content on its own: faults of every kind planted in one copy of the
/// shipped content all come back, each with its file and place, where strict start-up stops at the first.
/// </summary>
public sealed class ContentCheckTests
{
    [Fact]
    public void Every_planted_fault_is_named_with_its_file_and_place_in_one_run()
    {
        using var state = new CoreTestState();
        // The copy comes first because File.Copy refuses to replace an existing file, so a fault
        // already written over a shipped file would make it throw. The host is created last, on
        // the finished folder.
        CopyShippedContent(state);
        state.Write("Config/difficulty_levels_config.json", """{"array": [{"id": 1, "atkk": 2}]}""");
        state.Write("Config/event_config.json", """{"array": [{"id": 1, "cooldwn": 60}]}""");
        state.Write("DanmakuData/zz_bad.json", """{"m_loop": false, "m_atkAdition": 2}""");
        state.Write("Prefabs/Bullets/zz_bad.json", """{"kind": "bullet", "colliderRadius": 0.1, "speed": 3}""");
        state.Write("Prefabs/UI/zz_label.json", """{"name": "Label", "components": [{"type": "TextLocalization", "fields": {"key": "zz_no_row"}}]}""");
        state.Write("UI/UISettings.json", """{"templateUIPrefab": "Prefabs/UI/UIFrame", "deactivateScreenGO": true}""");
        // The first screen, LogoView, draws no expected complaint; the missing one is second,
        // hence screensToRegister[1] below.
        state.Write("UI/GameUISettings.json", """{"templateUIPrefab": "Prefabs/UI/UIFrame", "screensToRegister": ["Prefabs/UI/LogoView", "Prefabs/UI/Gone"]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        state.SetGroup(1);

        List<string> problems = ContentCheck.FindProblems(Resources.Current);

        string all = string.Join("\n", problems);
        // Matched by prefix, so the wording after the place may change and further problems may be
        // listed. A miss prints the whole list.
        Assert.All(
            new[]
            {
                "Config/difficulty_levels_config.json row 0, column \"atkk\": ",
                "Config/event_config.json row 0, column \"cooldwn\": ",
                "DanmakuData/zz_bad.json: field 'm_atkAdition': ",
                "Prefabs/Bullets/zz_bad.json: field 'speed': ",
                "UI/UISettings.json: deactivateScreenGO: ",
                "UI/GameUISettings.json screensToRegister[1]: no file \"Prefabs/UI/Gone\"",
                "Prefabs/UI/zz_label.json components[0].fields.key: zz_no_row ",
            },
            start => Assert.True(problems.Exists(p => p.StartsWith(start, StringComparison.Ordinal)), start + " not in:\n" + all));
        // The check must leave strict reading off once it has returned.
        Assert.False(ContentReading.IsStrict);
    }

    [Fact]
    public void A_misspelt_member_of_a_ui_settings_asset_is_named_when_read_strictly_and_passed_over_otherwise()
    {
        const string text = """{"templateUIPrefab": "Prefabs/UI/UIFrame", "screensToRegistr": ["Prefabs/UI/Home"]}""";

        // Read before the strict scope opens: the misspelt name is skipped, so the real member
        // stays null.
        Assert.Null(UISettings.Read("UI/X", text).screensToRegister);
        using ContentReading.Scope strict = ContentReading.Strictly();
        var e = Assert.Throws<ContentException>(() => UISettings.Read("UI/X", text));
        // The asset is passed as UI/X, but the exception names the file with its .json ending.
        Assert.Equal(("UI/X.json", "screensToRegistr"), (e.File, e.Place));
    }

    private static void CopyShippedContent(CoreTestState state)
    {
        string root = ResourceStore.DefaultContentRoot;
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's path relative to the root, so the copy has the same layout as the
            // shipped content.
            string to = Path.Combine(state.ContentRoot, Path.GetRelativePath(root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
