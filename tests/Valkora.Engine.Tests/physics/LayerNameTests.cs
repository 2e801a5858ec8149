/*
 * Checks how layer names map to numbers and masks when the game supplies its own table on top of
 * the engine's built-in names. SetLayerNames changes state that LayerMask's static lookups read,
 * so each test runs within its own engine context, created with the test object and disposed after
 * it.
 */
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Physics;

public sealed class LayerNameTests : IDisposable
{
    private readonly OwnEngineContext context = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void The_engine_names_only_its_own_layers_and_the_game_adds_the_rest()
    {
        LayerMask.SetLayerNames(new Dictionary<int, string>());
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(12));

        LayerMask.SetLayerNames(new Dictionary<int, string> { [12] = "Ship", [31] = "Rocks" });
        Assert.Equal((12, 31, "Ship"), (LayerMask.NameToLayer("Ship"), LayerMask.NameToLayer("Rocks"), LayerMask.LayerToName(12)));
        // A name without a layer adds no bit: 4096 for Ship and 32 for UI give 4128.
        Assert.Equal((1 << 12) | (1 << 5), LayerMask.GetMask("Ship", "UI", "nothing"));

        // A new table replaces the game's old names; the engine's stay.
        LayerMask.SetLayerNames(new Dictionary<int, string> { [13] = "Ship" });
        Assert.Equal((13, -1, 0), (LayerMask.NameToLayer("Ship"), LayerMask.NameToLayer("Rocks"), LayerMask.NameToLayer("Default")));
    }

    [Theory]
    [InlineData(32, "Far")]
    [InlineData(-1, "Negative")]
    [InlineData(5, "Menus")]   // the engine's UI layer
    [InlineData(10, " ")]
    [InlineData(10, "Water")]  // the engine's name on another layer
    public void A_table_that_breaks_the_names_is_refused_whole(int layer, string name)
    {
        LayerMask.SetLayerNames(new Dictionary<int, string> { [20] = "Kept" });
        // The entry for layer 9 is valid by itself, so its absence afterwards shows that nothing
        // of a refused table is applied and the earlier one stays.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerNames(new Dictionary<int, string> { [9] = "Fine", [layer] = name }));
        Assert.Equal((20, -1), (LayerMask.NameToLayer("Kept"), LayerMask.NameToLayer("Fine")));
    }
}
