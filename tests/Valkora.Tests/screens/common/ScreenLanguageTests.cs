/*
 * Reads the Text components of the windows in the fixture's frame and checks their language: one
 * test scans for texts mixing Chinese and Latin letters, the other opens the settings in a chosen
 * language.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Common;

/// <summary>The screens' fixed texts are in the player's language only.</summary>
public sealed class ScreenLanguageTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Covers only this one block, so Chinese punctuation and digits do not make a text count as
    /// mixed.
    /// </summary>
    private static bool Han(char c) => c is >= '\u4e00' and <= '\u9fff';

    private static bool Latin(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z';

    [Fact]
    public void No_text_of_a_registered_screen_is_written_in_two_languages()
    {
        // Passing true takes in inactive objects, so windows that were never opened are scanned
        // too.
        List<string> mixed = ui.Frame.GameObject.GetComponentsInChildren<Text>(true)
            .Where(t => t.Value.Any(Han) && t.Value.Any(Latin))
            .Select(t => t.GameObject.Name + ": " + t.Value)
            .ToList();

        Assert.Empty(mixed);
    }

    [Theory]
    [InlineData(LanguageColumns.English, "Settings")]
    [InlineData(LanguageColumns.Chinese, "设置")]
    public void The_settings_title_is_in_the_players_language(int language, string title)
    {
        // Set before the window opens, so its title is filled in under this language.
        GameConst.DEF_LOCALIZATION = language;

        var setting = ui.Open<SettingVC>(ViewConst.VIEW_SETTING, new SettingProperties(), seconds: 0.3f);

        Text shown = setting.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == "Title");
        Assert.Equal(title, shown.Value);
    }
}
