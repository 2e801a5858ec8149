/*
 * Checks that stages get a sky whose texture is shipped, and that the stage scene swaps skies at
 * the right moment. The component reads the scene code from AppMain.NewScene, turns it into a
 * material index and assigns the material to the global RenderSettings.Skybox. Scene code, skybox
 * and DataManager are static, so the tests set them before each change and the stage sweep
 * restores the DataManager and scene code afterwards.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.DevTools;
using Valkora.Engine;

using Valkora.Tests.Battle.World.Stage;

namespace Valkora.Tests.Battle.World;

public sealed class SkyBoxTests
{
    /// <summary>
    /// Instantiates the shipped template, so the tests see its real material list; a missing prefab
    /// or component fails here.
    /// </summary>
    private static SkyBoxinstall_drav ShippedSky()
    {
        var prefab = ResourceManager.LoadPrefab(SkyBoxinstall_drav.TemplatePath);
        Assert.NotNull(prefab);
        var sky = EngineObject.Instantiate(prefab).GetComponent<SkyBoxinstall_drav>();
        Assert.NotNull(sky);
        return sky;
    }

    [Fact]
    public void Every_stage_and_boss_stage_gets_a_shipped_sky_and_the_six_skies_differ()
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create();
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            var sky = ShippedSky();
            Assert.Equal(6, sky.mBackgroundMaterial.Select(m => m.mainTexturePath).Distinct().Count());
            var stages = DataManager.ins!.stageConfig!.stageDic.Values.Concat(DataManager.ins!.stageConfig!.stageBossDic.Values).ToList();
            Assert.NotEmpty(stages);
            foreach (var stage in stages)
            {
                // Cleared for each stage, so a sky left by the previous one cannot satisfy the
                // check.
                RenderSettings.Skybox = null;
                AppMain.NewScene = GameController.SceneCode(stage.name);
                sky.ChangeSkyBodx();
                var material = RenderSettings.Skybox;
                Assert.NotNull(material);
                // A scene code that is not a number falls back to 1 before it is mapped to an
                // index.
                Assert.Same(sky.mBackgroundMaterial[SkyBoxinstall_drav.MaterialIndex(int.TryParse(AppMain.NewScene, out int n) ? n : 1)], material);
                var texture = material.MainTexture;
                // A texture that fails to load may come back as the placeholder, so being non-null
                // is not enough.
                Assert.True(texture is not null && !ReferenceEquals(texture, Texture2D.Placeholder) && texture.Width > 0,
                    $"stage {stage.id} ({stage.name}): sky '{material.mainTexturePath}' is not shipped");
            }
        }
        finally
        {
            DataManager.ins = previous;
            AppMain.NewScene = "1";
        }
    }

    [Fact]
    public void A_sky_box_short_of_six_materials_reports_it_and_keeps_the_sky()
    {
        using var host = HeadlessHost.Create();
        var sky = new Engine.GameObject("sky").AddComponent<SkyBoxinstall_drav>();
        // Two materials are too few, so the change must log an error and leave the current sky
        // alone.
        sky.mBackgroundMaterial = [new Material("a"), new Material("b")];
        var kept = new Material("kept");
        RenderSettings.Skybox = kept;
        sky.ChangeSkyBodx();
        Assert.Same(kept, RenderSettings.Skybox);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("six", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(10001, "sky_dawn")]
    [InlineData(10002, "sky_day")]
    [InlineData(10005, "sky_storm")]
    [InlineData(10006, "sky_dawn")]
    public void The_stage_scene_shows_no_sky_before_the_battle_is_entered_and_the_stage_sky_after(int stageId, string expected)
    {
        using var run = new StageSceneRun();
        // Planted before the scene is built, to show that building it clears a sky from an earlier
        // battle.
        RenderSettings.Skybox = new Material("left over from the last battle");
        StageSceneDriver driver = run.ToReady(() => StageDevScene.Build(stageId, autoPlay: false, godMode: true));
        Assert.Null(RenderSettings.Skybox);
        // Entering the battle is the step that assigns the stage's sky.
        driver.controller.HandleEnterBattleAction();
        Assert.Equal(expected, RenderSettings.Skybox?.name);
    }
}
