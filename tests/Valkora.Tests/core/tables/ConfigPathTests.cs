/*
 * Checks which folder a config table's text is read from for a given player group, and what comes
 * back when there is no text. Each test writes small files through CoreTestState and calls
 * UseContent before it reads anything. PseudoUniqueId keeps the group in memory, so a changed
 * force is checked only after ResetPseudoId.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public class ConfigPathTests
{
    /// <summary>
    /// Group 3 has its own stage_config, lacks item_def and has an empty sound_config; the last two
    /// both fall back to the default folder. Group 4 has no folder, and a table found in neither
    /// place reads as empty text.
    /// </summary>
    [Theory]
    [InlineData(1, "stage_config", "default stage")]
    [InlineData(3, "stage_config", "group 3 stage")]
    [InlineData(3, "item_def", "default items")]
    [InlineData(3, "sound_config", "default sounds")]
    [InlineData(4, "stage_config", "default stage")]
    [InlineData(2, "missing_table", "")]
    public void Group_folder_is_read_first_then_the_default_folder(int group, string table, string expected)
    {
        using var state = new CoreTestState();
        state.Write("Config/stage_config.json", "default stage")
            .Write("Config/item_def.json", "default items")
            .Write("Config/sound_config.json", "default sounds")
            .Write("Config3/stage_config.json", "group 3 stage")
            .Write("Config3/sound_config.json", string.Empty)
            .Write("Config1/stage_config.json", "never read: group 1 has no folder")
            .UseContent();
        state.SetGroup(group);

        Assert.Equal(expected, DataManager.LoadConfigText(table));
    }

    [Fact]
    public void Forced_group_wins_over_the_derived_group_until_the_force_is_removed()
    {
        using var state = new CoreTestState();
        state.Write("Config/stage_config.json", "default").Write("Config3/stage_config.json", "three").UseContent();
        state.SetGroup(1);
        Assert.Equal(1, PseudoUniqueId.GetGroup());
        PseudoUniqueId.ForceSetGroup(3);

        // The next start reads the stored record afresh.
        CoreTestState.ResetPseudoId();
        Assert.Equal(3, PseudoUniqueId.GetGroup());
        Assert.Equal("three", DataManager.LoadConfigText("stage_config"));

        // Forcing group 0 removes the force, so after the reset the derived group 1 and the
        // default folder apply again.
        PseudoUniqueId.ForceSetGroup(0);
        CoreTestState.ResetPseudoId();
        Assert.Equal(1, PseudoUniqueId.GetGroup());
        Assert.Equal("default", DataManager.LoadConfigText("stage_config"));
    }

    /// <summary>
    /// A caller cannot tell an empty asset from a missing one by the text it gets.
    /// </summary>
    [Fact]
    public void Empty_and_missing_text_assets_both_read_as_empty_text()
    {
        using var state = new CoreTestState();
        state.Write("Config/empty.json", string.Empty).UseContent();

        Assert.Equal(string.Empty, ResourceManager.LoadText("Config/empty"));
        Assert.Equal(string.Empty, ResourceManager.LoadText("Config/nothing_here"));
        Assert.Empty(ResourceManager.LoadTextData("Config/nothing_here"));
    }
}
