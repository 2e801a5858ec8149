/*
 * Builds the equipment screen and its detail popup from their templates and checks block heights,
 * the scroll-driven piece list, the tutorial pointer, the upgrade effect and the slot cell. The
 * constructor subscribes to the stage controller's guide events, so pointed collects the positions
 * shown and hidden counts the hide events; the tutorial tests compare both with the stored guide
 * step. FromTemplate creates the component, and Screen or the test itself then binds properties
 * before showing it. The guide routine is drained at once by Run, while end-of-frame work is
 * reached by running host frames.
 */
using Quorvane.Common;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The equipment screen and the detail popup built from their templates: the outer scroll, the nested piece list and the tutorial.</summary>
public sealed class EquipScreenLayoutTests : RecordsFixture
{
    private const int Missile = 120;
    private const int Armour = 130;
    private readonly List<System.Numerics.Vector3> pointed = new();
    private int hidden;

    public EquipScreenLayoutTests()
    {
        records.NewUser();
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.Achievement_UIManager());
        ComponentRegistry.RegisterAssembly(typeof(EquipCompVC).Assembly);
        // The getter is read only for its effect: Existing is dereferenced on the next line and
        // has to be set by then.
        _ = StageController.instance;
        StageController.Existing!.ShowGuide.AddListener(p => pointed.Add(p.position));
        StageController.Existing.HideGuide.AddListener(() => hidden++);
    }

    protected override void Dispose(bool disposing)
    {
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    private T FromTemplate<T>(string template) where T : Behaviour =>
        TemplateLibrary.LoadTree("Prefabs/UI/" + template)!.Instantiate(UiBuilder.Canvas(template).Transform).GetComponent<T>()!;

    private EquipCompVC Screen()
    {
        EquipCompVC screen = FromTemplate<EquipCompVC>("EquipCompView");
        var p = new EquipCompProperties();
        ViewConst.Bind(null, p);
        screen.Show(p);
        return screen;
    }

    /// <summary>
    /// Steps the routine to its end in one go and ignores what it yields, so waits take no time; a
    /// routine that never finishes would hang the test.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>
    /// Copies with the same comp id and level are folded into one list entry by the screen, so a
    /// test that needs many cells has to vary the level.
    /// </summary>
    private void Own(int compId, int level, int count = 1)
    {
        for (int i = 0; i < count; i++) records.AcquireEquipEntity(records.GenerateEquipEntity(compId, level));
    }

    /// <summary>
    /// With y as the outer scroll, the rows fit shift = max(0, y - 458 - 8), height = min(y + 880 -
    /// 458, 1000 - shift) and normalized = 1 - shift / (1000 - height), where a zero shift gives 1.
    /// For y = 500 the shift is 34, the height min(922, 966) = 922 and the position 1 - 34 / 78 =
    /// 0.5641. At 566 and 700 the shift and the height add up to 1000, so the position is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 422f, 1f)]
    [InlineData(300f, 0f, 722f, 1f)]
    [InlineData(500f, 34f, 922f, 0.5641f)]
    [InlineData(566f, 100f, 900f, 0f)]
    [InlineData(700f, 234f, 766f, 0f)]
    public void The_nested_list_shows_exactly_the_rows_the_outer_scroll_has_in_view(float y, float shift, float height, float normalized)
    {
        // Fixed blocks 458 high, a header of 8, a list of 1000 in an outer view of 880.
        (float s, float h, float n) = EquipCompVC.NestedListWindow(y, 458f, 8f, 1000f, 880f);

        Assert.Equal(shift, s, 3);
        Assert.Equal(height, h, 3);
        Assert.Equal(normalized, n, 3);
    }

    [Fact]
    public void The_outer_content_stacks_the_blocks_and_the_piece_list_follows_its_scroll()
    {
        for (int level = 1; level <= 15; level++)
        {
            Own(Missile, level);
            Own(Armour, level);
            Own(140, level);
        }

        // Modules are held so that their header and list are shown and enter the height sum below.
        records.SetItemCount((int)ItemType.MissileModule, 5);
        EquipCompVC screen = Screen();
        var list = (RectTransform)screen.m_EquipListView!.Transform;
        float listHeight = screen.m_EquipLayoutElement!.MinHeight;
        float fixedHeight = screen.m_LayoutElements[0].MinHeight + screen.m_LayoutElements[1].MinHeight;

        Assert.Equal(fixedHeight, screen.elemHeight3);
        // At least 45 cells in rows of five fill nine rows, so the height has to exceed eight rows
        // of 136, or 1088.
        Assert.True(listHeight > 8 * 136, $"45 cells in rows of five: {listHeight}");
        Assert.Equal(fixedHeight + screen.m_LayoutElements[2].MinHeight + listHeight + screen.m_LayoutElements[4].MinHeight
            + screen.m_ModuleLayoutElement!.MinHeight, screen.allContentHeight, 3);
        Assert.Equal(screen.allContentHeight, screen.m_MainScrollRect!.Content!.SizeDelta.Y, 3);
        Assert.Equal(-(fixedHeight + screen.m_LayoutElements[2].MinHeight), ((RectTransform)screen.m_EquipLayoutElement.Transform).AnchoredPosition.Y, 3);
        Assert.Equal(0f, list.AnchoredPosition.Y, 3);

        // Zero is the bottom end of the scroll. The handler is then called directly, and the list
        // must move down by the distance scrolled past its top and shrink by the same amount,
        // which keeps its lower edge in place.
        screen.m_MainScrollRect.VerticalNormalizedPosition = 0f;
        screen.OnMainScrollRectChanged();

        float scrolled = screen.m_MainScrollRect.CalcScrollPostion().Y;
        float passed = scrolled - fixedHeight - screen.m_LayoutElements[2].MinHeight;
        Assert.True(passed > 0, $"the outer view scrolled past the list's top: {scrolled}");
        Assert.Equal(-passed, list.AnchoredPosition.Y, 2);
        Assert.Equal(listHeight - passed, list.SizeDelta.Y, 2);
    }

    [Fact]
    public void Without_modules_the_module_header_and_list_are_hidden_and_not_counted()
    {
        for (int type = 8; type <= 12; type++) records.SetItemCount(type, 0);
        Own(Armour, 1);
        EquipCompVC screen = Screen();

        Assert.False(screen.m_ModuleLayoutElement!.GameObject.ActiveSelf);
        Assert.False(screen.m_LayoutElements[4].GameObject.ActiveSelf);
        Assert.Equal(screen.elemHeight3 + screen.m_LayoutElements[2].MinHeight + screen.m_EquipLayoutElement!.MinHeight, screen.allContentHeight, 3);
    }

    [Fact]
    public void Tutorial_step_five_lists_the_first_missile_first_points_at_it_and_holds_the_scroll_until_it_is_tapped()
    {
        Own(Armour, 1);
        Own(Armour, 2);
        Own(Missile, 9);
        records.GuideId = GameConst.GUIDE_5;
        EquipCompVC screen = Screen();
        // Without this check the reordering would prove nothing, as the missile might already have
        // been first.
        Assert.NotEqual(Missile, ((EquipData.CompEntity)screen.m_EquipListView!.GetItem(0)!.CustomObject!).compId);

        Run(screen.CheckGuide());

        Assert.Equal(Missile, screen.guidedPiece!.compId);
        Assert.Same(screen.guidedPiece, screen.m_EquipListView.GetItem(0)!.CustomObject);
        Assert.Single(pointed);
        Assert.False(screen.m_MainScrollRect!.Enabled);

        screen.OnEquipEntityClick(screen.m_EquipListView.GetItem(0)!);

        Assert.Equal(GameConst.GUIDE_6, records.GuideId);
        Assert.Equal(1, hidden);
        // The second pass runs with the guide step moved on: it releases the scroll and adds no
        // pointer.
        Run(screen.CheckGuide());
        Assert.True(screen.m_MainScrollRect.Enabled);
        Assert.Single(pointed);
    }

    [Fact]
    public void Tutorial_step_six_points_at_the_detail_popups_equip_button_and_equipping_ends_it()
    {
        EquipData.CompEntity piece = records.GenerateEquipEntity(Missile, 1);
        records.AcquireEquipEntity(piece);
        records.GuideId = GameConst.GUIDE_6;
        EquipDetailVC detail = FromTemplate<EquipDetailVC>("EquipDetailView");
        var p = new EquipDetailProperties { compEntity = piece };
        ViewConst.Bind(null, p);

        detail.Show(p);

        Assert.Equal([detail.m_EquipBtn!.Transform.Position], pointed);

        detail.OnEquipBtnClick();

        Assert.Equal(GameConst.GUIDE_7, records.GuideId);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void An_upgrade_plays_the_sparks_and_a_refused_one_does_not()
    {
        EquipData.CompEntity piece = records.GenerateEquipEntity(Missile, 1);
        records.AcquireEquipEntity(piece);
        EquipDetailVC detail = FromTemplate<EquipDetailVC>("EquipDetailView");
        var p = new EquipDetailProperties { compEntity = piece };
        ViewConst.Bind(null, p);
        detail.Show(p);
        // Emptied before the first press, so that upgrade is refused for lack of materials.
        for (int type = 1; type <= 12; type++) records.SetItemCount(type, 0);

        detail.OnUpdBtnClick();

        Assert.False(detail.m_UpdEffect!.GameObject.ActiveSelf);

        // Grants just the current level's cost, read before the press raises the level.
        foreach (ItemBundle c in piece.GetAttrLevel()!.updConsumeItems!) records.SetItemCount(c.itemType, c.itemCount);
        detail.OnUpdBtnClick();

        Assert.Equal(2, piece.level);
        Assert.True(detail.m_UpdEffect.GameObject.ActiveSelf);
        Assert.True(detail.m_UpdEffect.GameObject.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void At_the_end_of_the_first_frame_the_totals_boxes_take_their_texts_widths()
    {
        EquipCompVC screen = Screen();

        host.RunFrames(2);

        Assert.Equal(screen.m_AtkText!.PreferredWidth + 20f, screen.m_AtkTrans!.SizeDelta.X, 3);
        Assert.Equal(screen.m_HpText!.PreferredWidth + 20f, screen.m_HpTrans!.SizeDelta.X, 3);
        // Different widths rule out that both boxes merely kept one common size.
        Assert.NotEqual(screen.m_AtkTrans.SizeDelta.X, screen.m_HpTrans.SizeDelta.X);
    }

    [Fact]
    public void The_slot_cells_template_shows_a_season_piece_and_its_button_opens_the_read_only_detail()
    {
        var opened = new List<(string Id, WindowProperties? Properties)>();
        Valkora.App.AppMain.WindowOpened += (id, p) => opened.Add((id, p));
        EquipPlaceItem cell = FromTemplate<EquipPlaceItem>("Parts/EquipPlaceItem");

        // No piece is acquired here: the cell gets place, level and comp id, and the popup's piece
        // has to match them.
        cell.LoadData((int)EquipData.PlaceId.Armor, 7, Armour);
        cell.button!.onClick.Invoke(cell.button);

        Assert.Equal("LV:7", cell.lvText!.Value);
        Assert.True(cell.normal!.ActiveSelf);
        Assert.False(cell.gray!.ActiveSelf);
        Assert.NotNull(cell.icon!.Sprite);
        var detail = Assert.IsType<EquipDetailProperties>(Assert.Single(opened).Properties);
        Assert.False(detail.isShowUp);
        Assert.Equal((Armour, 7), (detail.compEntity!.compId, detail.compEntity.level));
    }
}
