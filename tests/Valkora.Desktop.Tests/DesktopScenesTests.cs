/*
 * Runs the desktop's command line against a headless engine: options are parsed, scenes are
 * registered from them, one is opened by name, and frames run before the active scene is read.
 * Registration comes before OpenScene in both tests that open one. The test framework builds a new
 * instance of the class, and so a new host, for each case. StageDevScene's options are static and
 * outlive a case, so the test that changes them also puts the stage back.
 */
using Valkora.Desktop;
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Desktop.Tests;

[Collection(EngineHostCollection.Name)]
public sealed class DesktopScenesTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    // The start scene (no --scene), the README's --scene names and the game's own scenes.
    [Theory]
    [InlineData(null, "boot")]
    [InlineData("engine-demo", "engine-demo")]
    [InlineData("ui-demo", "ui-demo")]
    [InlineData("pattern-test", "pattern-test")]
    [InlineData("units", "units")]
    [InlineData("fighter", "fighter")]
    [InlineData("stage", "stage")]
    [InlineData("Start", "Start")]
    [InlineData("Home", "Home")]
    [InlineData("battle", "battle")]
    public void The_command_line_opens_each_scene_by_its_name(string? option, string loaded)
    {
        // A null option stands for a bare command line: no arguments are parsed and OpenScene gets
        // null, which has to end in "boot".
        DesktopApp.RegisterScenes(DesktopOptions.Parse(option is null ? [] : ["--scene", option]));
        var error = new StringWriter();

        Assert.True(DesktopApp.OpenScene(option, error));
        // The name is read two frames later, so a scene that had already handed over to another
        // would fail.
        _host.RunFrames(2);

        Assert.Equal(loaded, SceneManager.ActiveScene.Name);
        Assert.Equal(string.Empty, error.ToString());
    }

    /// <summary>
    /// "Units" differs from the known "units" only in case, so names match exactly; an empty name
    /// is refused, unlike null.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("Units")]
    [InlineData("")]
    public void An_unknown_scene_is_refused_with_its_name_and_nothing_is_loaded(string name)
    {
        DesktopApp.RegisterScenes(DesktopOptions.Parse([]));
        var error = new StringWriter();

        Assert.False(DesktopApp.OpenScene(name, error));
        _host.RunFrames(1);

        Assert.Equal($"There is no scene named '{name}'" + Environment.NewLine, error.ToString());
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_stage_options_reach_the_stage_scene()
    {
        int stageId = StageDevScene.StageId;
        try
        {
            DesktopApp.RegisterScenes(DesktopOptions.Parse(["--scene", "stage", "--stage", "10003", "--auto", "--god"]));
            Assert.Equal((10003, true, true), (StageDevScene.StageId, StageDevScene.AutoPlay, StageDevScene.GodMode));
        }
        finally
        {
            // The id goes back through the same parser as text, hence the culture-free formatting.
            DesktopApp.RegisterScenes(DesktopOptions.Parse(["--stage", stageId.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        }
    }
}

/// <summary>Tests that start an engine share its process-wide statics, so they run one class at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineHostCollection
{
    public const string Name = "Engine host";
}
