/*
 * Loads the stage table into the map of a real level select screen and compares all the labels,
 * then sets numbers on a lone LevelButton to try the edges. Assigning number is enough to rewrite
 * the label, so no call has to follow it.
 */
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The stage map's numbers: the points count from 1, and a number outside the map's ten leaves the label alone.</summary>
public sealed class LevelMapLabelTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_map_labels_its_stages_from_one_in_point_order()
    {
        LevelMapView map = ui.Screen<LevelSelectVC>().MapView!;

        map.Load(Valkora.Core.DataManager.Instance.stageConfig!.stageDic.Values.ToArray(), ui.Records);

        Assert.Equal(Enumerable.Range(1, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), map.levelButtons.Select(b => b.m_NumberText!.Value));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(9, "10")]
    [InlineData(10, "-")]
    [InlineData(-1, "-")]
    public void A_button_shows_its_number_plus_one_only_for_the_ten_map_points(int number, string label)
    {
        var go = new GameObject("button");
        var button = go.AddComponent<LevelButton>();
        button.m_NumberText = new GameObject("label").AddComponent<Text>();
        // A placeholder no valid number produces: 10 and -1 must leave it standing, while 9 turns
        // it into 10. The number itself is stored either way.
        button.m_NumberText.Value = "-";

        button.number = number;

        Assert.Equal((number, label), (button.number, button.m_NumberText.Value));
    }
}
