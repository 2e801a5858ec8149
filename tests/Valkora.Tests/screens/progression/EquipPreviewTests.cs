/*
 * Checks the equipment screen together with the shared fighter preview and the share flow, on a
 * screen instantiated from its template. The constructor takes the preview generator from the game
 * controller and initialises it before a screen exists; Screen then binds properties and shows the
 * screen, which must end up with that same generator. The tests read the generator's model list,
 * camera and texture directly, and step the host's frames where the share flow needs time.
 */
using Quorvane.Common;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Screens.Progression;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The equipment screen built from its template: the live preview of the flown fighter and the share button.</summary>
public sealed class EquipPreviewTests : RecordsFixture
{
    private readonly PreviewGenerator preview;

    public EquipPreviewTests()
    {
        records.NewUser();
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.Achievement_UIManager());
        ComponentRegistry.RegisterAssembly(typeof(EquipCompVC).Assembly);
        preview = GameController.Instance!.previewGenerator!;
        preview.Init();
    }

    protected override void Dispose(bool disposing)
    {
        // The manager master is reached through a static member, so the window manager added by
        // the constructor is cleared here before the fixture goes.
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    private static EquipCompVC Screen()
    {
        EquipCompVC screen = TemplateLibrary.LoadTree("Prefabs/UI/EquipCompView")!
            .Instantiate(UiBuilder.Canvas("EquipCompView").Transform).GetComponent<EquipCompVC>()!;
        var p = new EquipCompProperties();
        ViewConst.Bind(null, p);
        screen.Show(p);
        return screen;
    }

    private string[] ActiveModels() => preview.m_FighterList.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

    /// <summary>
    /// Counts as drawing only when both the preview object and its camera are on; the hide test
    /// checks the two separately, since a false result here doesn't tell which one stopped.
    /// </summary>
    private bool Drawing => preview.GameObject.ActiveSelf && preview.m_RTCamera!.Enabled;

    [Theory]
    [InlineData(1, 0, "preview_falcon", "skin_name_1")]
    [InlineData(2, 4, "preview_raven_alt", "skin_name_4")]
    public void The_screen_shows_the_flown_fighter_in_its_equipped_skin(int fighter, int boughtSkin, string model, string name)
    {
        // Fighter 1 takes no setup because the new user already flies it; another must be owned
        // before it is made the flown one.
        if (fighter != 1)
        {
            records.AddPlayerPlane(fighter);
            records.FighterId = fighter;
        }

        if (boughtSkin != 0)
        {
            records.corePrstData.userFighterSkinData.ChangeFighterSkinStage(boughtSkin, true);
            records.corePrstData.userFighterSkinData.ChangeFighterSkinEquip(fighter, boughtSkin);
        }

        EquipCompVC screen = Screen();

        Assert.Same(preview, screen.Properties.previewGenerator);
        Assert.True(Drawing);
        Assert.Equal([model], ActiveModels());
        Assert.Same(preview.renderTexture!.Texture, screen.m_FighterGraphic!.OverrideTexture);
        Rect rect = screen.m_FighterGraphic.RectTransform.Rect;
        // The rect's sides are cut to whole numbers before they are compared with the texture's
        // size.
        Assert.Equal(((int)rect.Width, (int)rect.Height), (preview.renderTexture.Width, preview.renderTexture.Height));
        Assert.Equal(DataManager.Instance.Localization(name), screen.m_NameTxt!.Value);
    }

    [Fact]
    public void Hiding_the_screen_stops_the_preview_and_showing_it_again_restarts_it()
    {
        EquipCompVC screen = Screen();
        Assert.True(Drawing);

        screen.Hide(false);

        Assert.False(preview.GameObject.ActiveSelf);
        Assert.False(preview.m_RTCamera!.Enabled);

        screen.Show(screen.Properties);

        Assert.True(Drawing);
        Assert.Equal(["preview_falcon"], ActiveModels());
    }

    [Fact]
    public void Share_hides_its_button_hands_the_screenshot_to_the_share_and_shows_the_button_again()
    {
        EquipCompVC screen = Screen();
        UIButton share = screen.m_ShareBtn!;

        share.onClick.Invoke(share);

        Assert.False(share.GameObject.ActiveSelf);
        Assert.Empty(SocialShare.Requests);

        // The picture is read only once a frame without the button has been drawn.
        host.RunFrames(1);
        // The first frame must pass without an attempt. The warning after the second shows that
        // the picture was tried then and failed, yet the request below still arrives with the file
        // path.
        Assert.False(Log.Contains(LogLevel.Warning, "The screenshot could not be taken"));
        host.RunFrames(1);
        Assert.True(Log.Contains(LogLevel.Warning, "The screenshot could not be taken"));

        host.RunSeconds(0.5f);

        SocialShare.ShareRequest request = Assert.Single(SocialShare.Requests);
        Assert.Equal(Path.Combine(GameUtil.DataPath, GameController.ScreenshotFileName), request.PhotoUrl);
        Assert.Equal(GameController.ShareTitle, request.Title);
        Assert.True(share.GameObject.ActiveSelf);
    }
}
