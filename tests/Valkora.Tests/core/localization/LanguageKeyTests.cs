/*
 * Checks from two sides that language keys in use have a row in the language table. FindMissing
 * compares the table with the keys in LanguageKeys.NamedByCode, in the loaded tables and in the
 * prefab templates; a scan of the source files then checks that literal keys passed to lookups are
 * listed in NamedByCode, since FindMissing could not report an unlisted one. A test on made-up
 * data shows that FindMissing does report gaps.
 */
using System.Text.RegularExpressions;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>Every language key the code, the tables and the templates name is a row of the language table.</summary>
public sealed class LanguageKeyTests
{
    // A literal key handed to one of the code's lookups (the text lookup, the screens' short-hands, the tips).
    private static readonly Regex KeyCall = new(
        @"(?:(?<![\w.])(?:Localization|Localize|Localized|Loc|L|ShowTipsText|TipTexts|Tip|ShowTip|Format)|\.(?:Localization|Localize|ShowTipsText|ShowTip))\(""([A-Za-z][A-Za-z0-9_]*)""",
        RegexOptions.CultureInvariant);

    [Fact]
    public void The_shipped_content_names_no_key_the_language_table_lacks()
    {
        using var state = new CoreTestState();
        Resources.Current = new ResourceStore(ResourceStore.DefaultContentRoot);
        state.SetGroup(1);
        DataManager manager = DataManager.Instance;
        using ContentReading.Scope strict = ContentReading.Strictly();
        // Both loads run inside the strict scope, because the log it keeps of the tables read is
        // what FindMissing searches.
        manager.InitLocalization();
        manager.Init();

        List<string> missing = LanguageKeys.FindMissing(manager.languageDic, strict.Log, ShippedTemplates());

        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The check saw keys of all three kinds.
        Assert.Contains(strict.Log.Read, r => r.File == "Config/talent_skill_config.json");
        // Without templates the list of missing keys would be shorter or empty for the wrong
        // reason, so their number is checked as well.
        Assert.True(ShippedTemplates().Count() > 100);
    }

    [Fact]
    public void A_key_missing_from_the_table_is_named_with_where_it_is_asked_for()
    {
        // Every code key but full_stamina gets a row, which leaves exactly one gap of the "code:"
        // kind.
        var language = LanguageKeys.NamedByCode.Where(k => k != "full_stamina").ToDictionary(k => k, _ => new[] { "" });
        language["talent_name_hpMAX"] = [""];
        var tables = new ContentReadLog();
        tables.Add("Config/talent_skill_config.json", new DataManager.TalentSkillTemplateArray
        {
            array = [new TalentSkillTemplate { id = 1, name = "talent_name_hpMAX", desc = "talent_desc_missing" }],
        });
        (string, string)[] templates =
        [
            ("Prefabs/UI/X.json", """{"components": [{"type": "TextLocalization", "fields": {"key": "x_title"}}, {"type": "TextLocalization", "fields": {"key": ""}}]}"""),
        ];

        // talent_name_hpMAX has a row and is not reported; the gaps come out as code, then tables,
        // then templates.
        List<string> missing = LanguageKeys.FindMissing(language, tables, templates);

        Assert.Equal(
            ["code: full_stamina", "Config/talent_skill_config.json array[0].desc: talent_desc_missing", "Prefabs/UI/X.json components[0].fields.key: x_title"],
            missing);
    }

    [Fact]
    public void Every_key_the_code_hands_to_a_lookup_is_in_the_table_of_code_keys()
    {
        var named = new HashSet<string>(LanguageKeys.NamedByCode, StringComparer.Ordinal);
        var unlisted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(FolderDirections.SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match call in KeyCall.Matches(File.ReadAllText(file)))
            {
                if (!named.Contains(call.Groups[1].Value))
                {
                    // The file name only helps to find the call; the sorted set keeps the failure
                    // text in the same order whatever order the files are listed in.
                    unlisted.Add(call.Groups[1].Value + " (" + Path.GetFileName(file) + ")");
                }
            }
        }

        Assert.True(unlisted.Count == 0, string.Join("\n", unlisted));
    }

    private static IEnumerable<(string File, string Text)> ShippedTemplates()
    {
        // Relative paths with forward slashes, sorted ordinally, give the same names and order on
        // each platform.
        string root = ResourceStore.DefaultContentRoot;
        return Directory.GetFiles(Path.Combine(root, "Prefabs"), "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)));
    }
}
