/*
 * Checks PreviewGenerator, which keeps one model per skin under a single root and draws the
 * requested one into a shared texture. Init loads the models, SetRenderTexture picks one by name
 * and creates the texture on first use, and Active and Deactive decide whether the camera draws. A
 * new generator is built for each test, and the draw counts come from the headless graphics
 * backend.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Tests.PlayerData;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The one preview renderer over the shipped skins and their models: made once, switched, drawn into one texture.</summary>
public sealed class PreviewGeneratorTests : RecordsFixture
{
    /// <summary>
    /// The order matters: the models are compared with this list position by position.
    /// </summary>
    private static readonly string[] Shipped =
        ["preview_falcon", "preview_falcon_alt", "preview_raven", "preview_raven_alt", "preview_tempest", "preview_tempest_alt"];

    private readonly PreviewGenerator generator;

    public PreviewGeneratorTests() => generator = PreviewGenerator.Build(null);

    private string[] Active() => generator.m_FighterList.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

    [Fact]
    public void Every_skin_gets_one_model_in_table_order_and_a_second_login_makes_no_second_copy()
    {
        generator.Init();
        Assert.Equal(Shipped, generator.m_FighterList.Select(m => m.Name));
        Assert.Equal("preview_tempest_alt", generator.m_CurPlayer!.Name);

        // Copied before the second Init, so the comparison would notice replaced models, and the
        // child count would notice extra ones under the root.
        GameObject[] first = [.. generator.m_FighterList];
        generator.Init();

        Assert.Equal(first, generator.m_FighterList);
        Assert.Equal(Shipped.Length, generator.m_PlayerRoot!.ChildCount);
    }

    [Fact]
    public void The_first_request_fixes_the_textures_size_and_each_request_leaves_only_its_model_active()
    {
        generator.Init();
        RenderTexture texture = generator.SetRenderTexture(300, 200, "preview_raven");
        Assert.Equal(["preview_raven"], Active());
        Assert.True(texture.IsCreated);

        // The second request asks for 100 by 100 but gets the same 300 by 200 texture; only the
        // active model changes.
        Assert.Same(texture, generator.SetRenderTexture(100, 100, "preview_falcon_alt"));
        Assert.Equal((300, 200), (texture.Width, texture.Height));
        Assert.Equal(["preview_falcon_alt"], Active());
        Assert.Same(texture, generator.m_RTCamera!.TargetTexture);

        // An unknown name still switches the previous model off, leaving none active.
        generator.SetRenderTexture(100, 100, "no_such_preview");
        Assert.Empty(Active());
    }

    [Fact]
    public void The_camera_draws_into_the_texture_only_while_a_screen_has_the_renderer_active()
    {
        generator.Init();
        RenderTexture texture = generator.SetRenderTexture(256, 256, "preview_raven");
        var draws = host.Backend.HeadlessGraphics.RenderTextureDraws;
        host.RunFrames(2);
        Assert.Equal(0, draws.GetValueOrDefault(texture.Handle.Id));

        generator.Active();
        host.RunFrames(2);
        // One draw per frame for two frames. The count is cumulative, so it must still be 2 after
        // Deactive.
        Assert.Equal(2, draws.GetValueOrDefault(texture.Handle.Id));

        generator.Deactive();
        host.RunFrames(2);
        Assert.Equal(2, draws.GetValueOrDefault(texture.Handle.Id));
    }

    [Fact]
    public void Activated_before_its_first_texture_the_camera_stays_off_the_screen()
    {
        generator.Init();
        generator.Active();
        // A camera with no target texture would draw to the screen, so it stays disabled until the
        // first texture is set.
        Assert.False(generator.m_RTCamera!.Enabled);

        generator.SetRenderTexture(64, 64, "preview_falcon");
        Assert.True(generator.m_RTCamera.Enabled);
    }

    [Fact]
    public void A_missing_model_is_logged_and_skipped()
    {
        // Changed before Init, which builds each model's path from it.
        generator.m_Path = "Prefabs/UI/NoSuchFolder/";
        generator.Init();

        Assert.Empty(generator.m_FighterList);
        // The raven is third in the list, so its log entry shows that loading went on past the
        // earlier missing models.
        Assert.True(Log.Contains(LogLevel.Error, "文件不存在：Prefabs/UI/NoSuchFolder/preview_raven"));
    }
}
