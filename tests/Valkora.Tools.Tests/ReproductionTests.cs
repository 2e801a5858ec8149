namespace Valkora.Tools.Tests;

/// <summary>Each generator, run over the committed content, writes exactly the committed files: a change to a
/// generator must come with its regenerated output, and a hand edit of a generated file shows here.</summary>
public sealed class ReproductionTests
{
    [Theory]
    [InlineData("TemplateGen", "all", "Prefabs/UI/ShopView.json")]
    [InlineData("TemplateGen", "units", "Prefabs/Unit/boss_carrier.json")]
    [InlineData("TemplateGen", "hangar", "Prefabs/UI/3DUnit/")]
    [InlineData("TemplateGen", "shop", "Prefabs/UI/TimeGiftView.json")]
    [InlineData("TemplateGen", "first-purchase", "Prefabs/UI/FirstRechargeView.json")]
    [InlineData("TemplateGen", "challenge", "Prefabs/UI/RankBattleView.json")]
    [InlineData("TemplateGen", "modes", "Prefabs/UI/OtherBattleListView.json")]
    [InlineData("TemplateGen", "tasks", "Prefabs/UI/TaskView.json")]
    [InlineData("PathGen", null, "PathData/path_01.json")]
    public void A_generator_reproduces_its_committed_output(string tool, string? command, string expected)
    {
        var written = command is null ? Generators.Run(tool) : Generators.Run(tool, command);
        try
        {
            Assert.Contains(Generators.Written(written), f => f.StartsWith(expected, StringComparison.Ordinal));
            Generators.AssertReproduces(written);
        }
        finally
        {
            Directory.Delete(written, recursive: true);
        }
    }
}

/// <summary>The art generator takes several seconds: its own class, so it runs beside the others.</summary>
public sealed class ArtReproductionTests
{
    [Fact]
    public void The_art_generator_reproduces_its_committed_pictures_and_sounds()
    {
        var written = Generators.Run("ArtGen");
        try
        {
            Assert.Contains("Atlases/units.png", Generators.Written(written));
            Generators.AssertReproduces(written);
        }
        finally
        {
            Directory.Delete(written, recursive: true);
        }
    }
}
