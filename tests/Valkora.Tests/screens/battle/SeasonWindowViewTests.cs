/*
 * Feeds fixed JSON to ChallengeInfoMgr and checks what the season and ranking windows make of it.
 * OpenSeason loads the season, prepares the shared preview and opens the window without a request;
 * the loadout and fighter tests continue from there. The ranking tests build their entries with
 * Row, put a fake handler behind the shared PvpHeadPicture before the window opens, and read the
 * cells back through Rows.
 */
using System.Net;
using System.Numerics;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Battle.World;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.Screens.Progression;
using Valkora.Tests.Modes;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Screens.Battle;

/// <summary>
/// The challenge windows on their real templates: the season's loadout in the slot cells, the season fighter in
/// the shared preview, and the ranking rows' names and head pictures.
/// </summary>
public sealed class SeasonWindowViewTests : IDisposable
{
    /// <summary>
    /// Two slots, 1 and 4, with levels 12 and 3, and fighter 2. The gap between the slots shows
    /// whether cells are filled in list order or by slot number.
    /// </summary>
    private const string Season =
        "{\"challengeSeason\": {\"id\": 1, \"beginTime\": 0, \"endTime\": 0, \"descp\": \"\", \"name\": \"\", \"equipment\": \"[{\\\"placeID\\\": 1, \\\"compId\\\": 101, \\\"level\\\": 12}, {\\\"placeID\\\": 4, \\\"compId\\\": 131, \\\"level\\\": 3}]\", \"fighterId\": 2, \"waveVersion\": 1}}";

    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    private (RankBattleVC Screen, PreviewGenerator Preview) OpenSeason()
    {
        // The season must be loaded before the window opens, because opening it under the
        // Challenge type brings no data of its own. The type goes back to Level right after, so
        // the rest of the test runs outside a challenge.
        ChallengeInfoMgr.Instance.RefreshData(Season);
        PreviewGenerator preview = GameController.instance!.previewGenerator!;
        preview.Init();
        // Inside a run the window asks nothing, so what it shows comes from the season read above.
        PVPManager.GetInstance().CurFightType = FightType.Challenge;
        var screen = ui.Open<RankBattleVC>("RankBattleView", new RankBattleViewProperties { userData = ui.Records, previewGenerator = preview });
        PVPManager.GetInstance().CurFightType = FightType.Level;
        return (screen, preview);
    }

    [Fact]
    public void The_loadout_fills_one_slot_cell_per_season_slot_with_its_absolute_level_and_hides_the_rest()
    {
        (RankBattleVC screen, _) = OpenSeason();

        screen.LoadEquipList();

        List<EquipPlaceItem> cells = screen.m_EquipPlaceItemList;
        Assert.Equal(5, cells.Count);
        // Slot 4 sits in the second cell: the cells are filled in the order of the season's list,
        // and the three left over are hidden.
        Assert.Equal([(1, 12, 101), (4, 3, 131)], cells.Take(2).Select(c => (c.m_PlaceId, c.m_Level, c.m_CompId)));
        Assert.Equal(["LV:12", "LV:3"], cells.Take(2).Select(c => c.lvText!.Value));
        Assert.All(cells.Take(2), c => Assert.NotNull(c.icon!.Sprite));
        Assert.Equal([true, true, false, false, false], cells.Select(c => c.GameObject.ActiveSelf));
        // A season's pieces are fixed, so no slot shows the upgrade mark.
        Assert.All(cells, c => Assert.False(c.updableFlag!.GameObject.ActiveSelf));
        // A cell shows a made piece, never one the player owns.
        Assert.DoesNotContain(cells[0].shownPiece, ui.Records.equipPrstData.ownedComps);
    }

    [Fact]
    public void The_season_fighter_grows_into_the_preview_in_its_equipped_skin_and_the_renderer_stops_when_the_window_hides()
    {
        (RankBattleVC screen, PreviewGenerator preview) = OpenSeason();
        QuadGraphic graphic = screen.m_FighterGraphic!;
        // The window opens with the graphic at scale zero and the preview off, so whatever appears
        // later comes from RefreshPlanValue.
        Assert.Equal(Vector3.Zero, graphic.Transform.LocalScale);
        Assert.False(preview.GameObject.ActiveSelf);
        var units = DataManager.Instance.unitConfig!;
        // The season names just the fighter, 2; the skin is the one the player has chosen for that
        // fighter in the records.
        UnitData.FighterSkinDef skin = units.GetFighterSkinDef(ui.Records.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(2).chooseId);
        // The player's own fighter is another one, so its skin would be the wrong model.
        Assert.NotEqual(skin.previewName, GameController.instance!.GetEquipedSkinName(ui.Records.FighterId));

        screen.RefreshPlanValue();
        ui.Host.RunSeconds(0.1f);
        // At 0.1 of 0.2 s an out-quint curve stands at 1 - 0.5^5, about 0.969, which is inside the
        // range checked below. A linear growth would give 0.5 and fail.
        float halfway = graphic.Transform.LocalScale.X;
        ui.Host.RunSeconds(0.2f);

        Assert.True(preview.GameObject.ActiveSelf);
        // One active model in the list proves that the other models are switched off.
        Assert.Equal([skin.previewName], preview.m_FighterList.Where(m => m.ActiveSelf).Select(m => m.Name));
        Assert.Same(preview.renderTexture!.Texture, graphic.OverrideTexture);
        Rect area = graphic.RectTransform.Rect;
        // The texture has the graphic's size in whole units, with fractions cut off, so the casts
        // here must match that rounding.
        Assert.Equal(((int)area.Width, (int)area.Height), (preview.renderTexture.Width, preview.renderTexture.Height));
        // Out-quint: most of the growth is done early, all of it after 0.2 s.
        Assert.InRange(halfway, 0.9f, 0.999f);
        Assert.Equal(Vector3.One, graphic.Transform.LocalScale);
        Assert.Equal(DataManager.Instance.Localization(skin.name), screen.planNameTxt!.Value);

        ui.Frame.CloseWindow("RankBattleView");
        // Hiding takes some frames, so the preview and its camera are checked after half a second.
        ui.Host.RunSeconds(0.5f);

        Assert.False(preview.GameObject.ActiveSelf);
        Assert.False(preview.m_RTCamera!.Enabled);
    }

    /// <summary>
    /// One number serves as user id, rank and score base, so rank 1 scores 99. The picture address
    /// travels as Base64 and is empty when there is none. Head "3" is the atlas picture that a row
    /// falls back to.
    /// </summary>
    private static string Row(int number, string name, string? address) =>
        "{\"userId\":\"" + number + "\",\"number\":" + number + ",\"score\":" + (100 - number) + ",\"level\":\"7\""
        + ",\"fbHeadUrl\":\"" + (address is null ? "" : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(address))) + "\""
        + ",\"userInfo\":{\"userId\":" + number + ",\"nickname\":\"" + name + "\",\"head\":\"3\"}}";

    /// <summary>
    /// Cells that are switched off are left out, and the rest are sorted by row index, so the tests
    /// do not depend on the order of the children.
    /// </summary>
    private ChallengeRankItem[] Rows() =>
        [.. ui.Screen<ChallengeRankVC>().m_RankListView!.GetComponentsInChildren<ChallengeRankItem>().Where(r => r.IsActiveAndEnabled).OrderBy(r => r.m_RowIndex)];

    [Fact]
    public void Only_a_good_https_picture_replaces_a_ranking_rows_atlas_head_and_names_are_shown_as_typed()
    {
        // A PNG starts with an 8-byte signature and the length and type of its header chunk.
        // Keeping 16 bytes and adding eight zeros therefore gives a header with width and height
        // 0.
        byte[] empty = [.. PvpHeadPictureTests.Png[..16], 0, 0, 0, 0, 0, 0, 0, 0];
        // The answer depends on the path alone, so the plain http address would also get the good
        // picture if it were asked for. Its row keeping head "3" is thus due to the scheme.
        var handler = new FakePictureHandler((request, _) => FakePictureHandler.Bytes(request.RequestUri!.AbsolutePath == "/good.png" ? PvpHeadPictureTests.Png : empty));
        PvpHeadPicture.Shared = new PvpHeadPicture(handler);
        ChallengeInfoMgr.Instance.RefrehRankNetInfo("{\"myNumber\":9,\"myList\":["
            + Row(1, "<color=#ff0000>Red</color>", "https://pics.example/good.png") + ","
            + Row(2, "Plain", "http://pics.example/good.png") + ","
            + Row(3, "Broken", "https://pics.example/broken.png") + ","
            + Row(4, "None", null) + "],\"topList\":[]}");

        ui.Open<ChallengeRankVC>("ChallengeRankView", new WindowProperties());
        ui.Host.RunFrames(5);

        ChallengeRankItem[] rows = Rows();
        Assert.Equal(4, rows.Length);
        // The http row and the row without an address send no request. The broken picture is
        // fetched but not accepted, so that row keeps its atlas head.
        Assert.Equal(["https://pics.example/good.png", "https://pics.example/broken.png"], handler.Asked.Select(u => u.ToString()));
        Assert.Equal(["rank-head", "3", "3", "3"], rows.Select(r => r.m_HeadIcon!.Sprite?.Name));
        Assert.Equal("<color=#ff0000>Red</color>", rows[0].m_NickNameText!.Value);
        Assert.All(rows, r => Assert.False(r.m_NickNameText!.SupportRichText));
    }

    [Fact]
    public void A_head_picture_that_arrives_after_its_row_shows_another_entry_is_dropped()
    {
        // The handler would deliver a good picture, so the stale load number is what keeps it out.
        // The row has no address and starts no fetch of its own.
        PvpHeadPicture.Shared = new PvpHeadPicture(new FakePictureHandler((_, _) => FakePictureHandler.Bytes(PvpHeadPictureTests.Png)));
        ChallengeInfoMgr.Instance.RefrehRankNetInfo("{\"myNumber\":1,\"myList\":[" + Row(1, "Slow", null) + "],\"topList\":[]}");
        ui.Open<ChallengeRankVC>("ChallengeRankView", new WindowProperties());
        ChallengeRankItem row = Assert.Single(Rows());

        // A fetch begun for a load the row has since replaced: it runs to its end, and its picture is not shown.
        System.Collections.IEnumerator late = row.IGetPicture("https://pics.example/good.png", load: -1);
        // Runs the coroutine to its end by hand, without host frames, so the late answer is fully
        // handled before the row is checked.
        while (late.MoveNext())
        {
        }

        Assert.Equal("Slow", row.m_NickNameText!.Value);
        Assert.Equal("3", row.m_HeadIcon!.Sprite?.Name);
    }
}
