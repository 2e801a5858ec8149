/*
 * Checks the scene table of the developer tools against the engine's scene manager. One test takes
 * scenes through lookup, registration, loading and two frames on a headless host; the other
 * registers a single kind and compares the whole table with what the manager then knows.
 */
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Tests.DevTools;

public sealed class GameScenesTests
{
    // The names the README's --scene row and the game's own navigation load scenes by.
    [Theory]
    [InlineData("Start", GameSceneKind.Game)]
    [InlineData("Home", GameSceneKind.Game)]
    [InlineData("battle", GameSceneKind.Game)]
    [InlineData("engine-demo", GameSceneKind.Developer)]
    [InlineData("ui-demo", GameSceneKind.Developer)]
    [InlineData("pattern-test", GameSceneKind.Developer)]
    [InlineData("units", GameSceneKind.Developer)]
    [InlineData("fighter", GameSceneKind.Developer)]
    [InlineData("stage", GameSceneKind.Developer)]
    [InlineData("tutorial", GameSceneKind.Developer)]
    public void Each_scene_is_listed_and_loads_by_its_name(string name, GameSceneKind kind)
    {
        // Assert.Single returns the one match, so a missing or doubly listed name fails here
        // before any host is started.
        Assert.Equal(kind, Assert.Single(GameScenes.All, s => s.Name == name).Kind);

        using var host = HeadlessHost.Create();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(name);
        host.RunFrames(2);

        Assert.Equal(name, SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("scene", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_host_of_the_game_alone_registers_no_developer_scene()
    {
        using var host = HeadlessHost.Create();
        GameScenes.Register(GameSceneKind.Game);

        // The equality works in both directions: game scenes must be registered and developer
        // scenes must not.
        Assert.All(GameScenes.All, s => Assert.Equal(s.Kind == GameSceneKind.Game, SceneManager.HasScene(s.Name)));
        Assert.False(GameScenes.Contains("nowhere"));
        // The table lists "units", so this shows that lookup respects case.
        Assert.False(GameScenes.Contains("Units"));
    }
}
