/*
 * Checks small UI widgets against a headless engine host: safe-area fitting, page snapping, quad
 * and gradient meshes, a slider, graying, a press-reporting button and battle item cells. xUnit
 * builds a new instance for each test case, so the host and canvas are fresh before a test and
 * Dispose runs after it. Tests build objects under the shared canvas, then either call the widget
 * directly or feed input and advance the host by whole frames, because snapping and clicks are
 * only visible after frames have run. The item cell tests also replace two static tables, which
 * the fixture saves beforehand and puts back.
 */
using System.Numerics;
using ExtraFoundation.Components;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Canvas canvas = UiBuilder.Canvas();
    /// <summary>
    /// Saved while the instance is being constructed, before Cell can replace the static values.
    /// Dispose needs these references to give later tests the tables they would otherwise have had.
    /// </summary>
    private readonly DataManager? dataManager = DataManager.ins;
    private readonly BaseConfig? itemTable = ItemUtil.baseConfig;

    public void Dispose()
    {
        DataManager.ins = dataManager;
        ItemUtil.baseConfig = itemTable;
        host.Dispose();
    }

    /// <summary>
    /// The limit is 18.5 / 9, about 2.056. 2340 / 1080 is about 2.167, so the platform's rectangle
    /// is ignored and a band of 90 comes off the top, leaving 2340 - 90 = 2250. 1920 / 1080 and
    /// 1280 / 720 are both about 1.778, so the platform's rectangle comes back unchanged: 10 at the
    /// top and a height of h - 20.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0, 90, 1080, 2250)]
    [InlineData(1080, 1920, 0, 10, 1080, 1900)]
    [InlineData(720, 1280, 0, 10, 720, 1260)]
    public void Safe_area_keeps_a_top_band_on_screens_taller_than_9_by_18_5_else_uses_the_platforms(
        int w, int h, float x, float y, float width, float height)
    {
        var fitter = new GameObject("Fitter").AddComponent<SafeAreaFitter>();
        var platform = new Rect(0, 10, w, h - 20);

        Assert.Equal(new Rect(x, y, width, height), fitter.GetSafeArea(w, h, platform));
    }

    [Fact]
    public void Safe_area_fit_moves_excluded_parts_back_down_to_the_bottom_edge()
    {
        RectTransform container = UiBuilder.Stretch("Safe", canvas.Transform);
        RectTransform bar = UiBuilder.Stretch("BottomBar", container);
        var fitter = container.GameObject.AddComponent<SafeAreaFitter>();
        fitter.SafeAreaContainer = container;
        fitter.BtmExcludeTransforms.Add(bar);
        SafeAreaFitter.RunningInEditor = true;
        SafeAreaFitter.applyEditorSafeArea = true;
        // The height of 1200 leaves 80 of the 1280 screen pixels over. With y at 0 all of them lie
        // at the bottom, so only the container's lower offset may change.
        fitter.EditorSafeArea = new Rect(0, 0, 720, 1200);

        fitter.SetSafeAreaContainer();

        // The area ends 80 pixels above the screen's bottom; the bar is pulled back down by as much.
        Assert.Equal(new Vector2(0, 80), container.OffsetMin);
        Assert.Equal(Vector2.Zero, container.OffsetMax);
        Assert.Equal(new Vector2(0, -80), bar.OffsetMin);
    }

    /// <summary>
    /// Builds a horizontal pager whose content is 400 * count wide behind a viewport the size of
    /// one page. Inertia is off so that after a drag only the snapping moves the content. The grid
    /// and its pages must exist before InitPageArray, which works out the page positions from them.
    /// An inactive index of -1 matches no page and leaves them all active.
    /// </summary>
    private ScrollRectOnCenter Pages(int count, int inactive = -1)
    {
        RectTransform root = UiBuilder.Rect("Pages", canvas.Transform, new Vector2(400, 200));
        ScrollRect scroll = root.GameObject.AddComponent<ScrollRect>();
        RectTransform viewport = UiBuilder.Stretch("Viewport", root);
        RectTransform content = UiBuilder.Rect("Content", viewport, new Vector2(400 * count, 200), Vector2.Zero, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        for (int i = 0; i < count; i++)
        {
            RectTransform page = UiBuilder.Rect("Page" + i, content, new Vector2(400, 200));
            if (i == inactive) page.GameObject.SetActive(false);
        }

        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.Inertia = false;
        var snap = root.GameObject.AddComponent<ScrollRectOnCenter>();
        snap.uUIGrid = content;
        snap.InitPageArray();
        host.RunFrames(1);
        return snap;
    }

    [Fact]
    public void Five_pages_sit_evenly_from_0_to_1_and_an_inactive_page_still_counts()
    {
        ScrollRectOnCenter snap = Pages(5, inactive: 3);

        // Page i of n sits at i / (n - 1), so five pages are 0.25 apart. The inactive page 3 keeps
        // its slot in pageArray and in the total, while items holds only the four active ones. A
        // single page has no spacing to divide by and must yield just 0.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, snap.pageArray);
        Assert.Equal(5, snap.GetTotalPages());
        Assert.Equal(4, snap.items.Count);
        Assert.Equal(new[] { 0f }, Pages(1).pageArray);
    }

    /// <summary>
    /// Pages lie at 0, 0.25, 0.5, 0.75 and 1. A release at 0.6 is 0.1 from page 2 and 0.15 from
    /// page 3, so it goes to 2. A release at 0.375 is exactly halfway between pages 1 and 2, and
    /// the lower index wins.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 2)]
    [InlineData(0.375f, 1)]
    [InlineData(0.9f, 4)]
    [InlineData(0.1f, 0)]
    public void A_released_drag_snaps_to_the_nearest_page_with_ties_going_low(float released, int page)
    {
        ScrollRectOnCenter snap = Pages(5);
        snap.OnBeginDrag(new PointerEventData());
        snap.scrollRect!.HorizontalNormalizedPosition = released;
        // Between begin and end of a drag the frames must leave the position alone, or the widget
        // would pull against the finger.
        host.RunFrames(3);
        Assert.Equal(released, snap.scrollRect.HorizontalNormalizedPosition, 3);

        snap.OnEndDrag(new PointerEventData());

        Assert.Equal(page, snap.GetCurrentPageIndex());
        Assert.Equal(snap.pageArray[page], snap.targetPagePosition);
        float before = snap.scrollRect.HorizontalNormalizedPosition;
        host.RunFrames(1);
        // One frame covers 8 / 60 of the remaining distance. From 0.6 towards 0.5 that is 0.6 -
        // 0.1 * 0.1333, about 0.587. The position therefore approaches the page ever more slowly,
        // which is why arrival is checked after 120 more frames and to two decimals only.
        float expected = before + ((snap.targetPagePosition - before) * 8f / 60f);
        Assert.Equal(expected, snap.scrollRect.HorizontalNormalizedPosition, 3);
        host.RunFrames(120);
        Assert.Equal(snap.pageArray[page], snap.scrollRect.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Left_and_right_stop_at_the_ends()
    {
        ScrollRectOnCenter snap = Pages(3);
        snap.ToLeft();
        Assert.Equal(0, snap.GetCurrentPageIndex());

        // Three steps from page 0 of three go 1, 2, 2: the last is held at the end instead of
        // wrapping round to the first page.
        snap.ToRight();
        snap.ToRight();
        snap.ToRight();
        Assert.Equal(2, snap.GetCurrentPageIndex());
        Assert.Equal(1f, snap.targetPagePosition);

        snap.SetCurrentPageIndex(1);
        Assert.Equal(0.5f, snap.targetPagePosition);
    }

    [Fact]
    public void Quad_graphic_maps_its_uv_rectangle_onto_the_whole_rectangle()
    {
        RectTransform rt = UiBuilder.Rect("Quad", canvas.Transform, new Vector2(200, 100));
        var quad = rt.GameObject.AddComponent<QuadGraphic>();
        quad.UVRect = new Rect(0, 0, 0.5f, 1);

        VertexHelper mesh = quad.Mesh;

        Assert.Equal(4, mesh.CurrentVertCount);
        Assert.Equal(6, mesh.CurrentIndexCount);
        // The corners run bottom left, top left, top right, bottom right, measured from the centre
        // of a 200 by 100 rectangle. Four vertices are shared by two triangles, hence six indices.
        // The UV rectangle is half as wide as the texture, so u stops at 0.5 on the right while
        // the quad keeps its full size.
        Vector3[] positions = [new(-100, -50, 0), new(-100, 50, 0), new(100, 50, 0), new(100, -50, 0)];
        Vector2[] uvs = [new(0, 0), new(0, 1), new(0.5f, 1), new(0.5f, 0)];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(positions[i], mesh.GetVertex(i).Position);
            Assert.Equal(uvs[i], mesh.GetVertex(i).Uv0);
        }
    }

    [Fact]
    public void Horizontal_gradient_colours_the_left_edge_with_its_start_and_the_right_edge_with_its_end()
    {
        Image img = UiBuilder.Image("Bar", canvas.Transform, new Vector2(200, 50));
        var effect = img.GameObject.AddComponent<UIGradient>();
        effect.gradient = new Gradient(new Color(1, 0, 0, 1), new Color(0, 0, 1, 1));

        VertexHelper mesh = img.Mesh;

        for (int i = 0; i < mesh.CurrentVertCount; i++)
        {
            UIVertex v = mesh.GetVertex(i);
            // The rectangle is centred on its origin, so the sign of x tells the left edge from
            // the right.
            Color32 expected = v.Position.X < 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
            Assert.Equal(expected, v.Color);
        }

        effect.GradientType = UIGradient.Type.Vertical;
        effect.Offset = 0.5f;
        // The effect's settings alter the mesh of the image beside it, so the image is marked
        // dirty before its mesh is read again. With an offset of 0.5 the bottom edge keeps the
        // start colour and the top edge gets only halfway to the end colour, (0.5, 0, 0.5).
        img.SetVerticesDirty();
        mesh = img.Mesh;
        for (int i = 0; i < mesh.CurrentVertCount; i++)
        {
            UIVertex v = mesh.GetVertex(i);
            Color32 expected = v.Position.Y < 0 ? new Color32(255, 0, 0, 255) : new Color(0.5f, 0, 0.5f, 1);
            Assert.Equal(expected, v.Color);
        }
    }

    /// <summary>
    /// The fraction must come from a floating-point division: in whole numbers 1 / 3 would be 0 and
    /// the bar would look empty.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "3/10", 0.3f)]
    [InlineData(0, 7, "0/7", 0f)]
    [InlineData(12, 12, "12/12", 1f)]
    [InlineData(1, 3, "1/3", 1f / 3f)]
    public void Slider_shows_current_over_maximum_and_fills_the_fraction(int cur, int max, string text, float fill)
    {
        var slider = new GameObject("Slider").AddComponent<UISlider>();
        slider.m_image = UiBuilder.Image("Fill", canvas.Transform, new Vector2(100, 10));
        slider.m_text = UiBuilder.Text("Value", canvas.Transform, string.Empty);

        slider.Set(cur, max);

        Assert.Equal(text, slider.m_text.Value);
        Assert.Equal(fill, slider.m_image.FillAmount, 5);
    }

    [Fact]
    public void Gray_then_ungray_restores_the_default_material_also_under_inactive_children()
    {
        RectTransform root = UiBuilder.Rect("Cell", canvas.Transform, new Vector2(100, 100));
        Image own = root.GameObject.AddComponent<Image>();
        Image child = UiBuilder.Image("Icon", root, new Vector2(50, 50));
        Text hidden = UiBuilder.Text("Label", child.Transform, "x");
        hidden.GameObject.SetActive(false);

        // Graying goes through the game object and ungraying through its transform, so both entry
        // points are exercised. All graphics share the one gray material, and ungraying sets the
        // material back to null, not to a copy. The label's object is inactive, so the walk over
        // the children has to include inactive ones.
        root.GameObject.Gray(true);
        Assert.All(new Graphic[] { own, child, hidden }, g => Assert.Same(UIColorTool.GrayMaterial, g.Material));
        Assert.True(UIColorTool.GrayMaterial.Grayscale);

        root.Gray(false);
        Assert.All(new Graphic[] { own, child, hidden }, g => Assert.Null(g.Material));
    }

    [Fact]
    public void Button_plus_reports_the_press_and_still_clicks_on_release()
    {
        Image img = UiBuilder.Image("Fire", canvas.Transform, new Vector2(200, 100));
        var button = img.GameObject.AddComponent<ButtonPlus>();
        var log = new List<string>();
        button.onPointerDown.AddListener(() => log.Add("down"));
        button.OnClick.AddListener(() => log.Add("click"));
        host.RunFrames(1);

        // The point is the centre of the 720 by 1280 screen, where the button lies. The press is
        // reported while the pointer is still down, yet the button does not enter its pressed
        // state, and the ordinary click follows only on release.
        host.Input.Press(new Vector2(360, 640));
        host.RunFrames(1);
        Assert.Equal(["down"], log);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);

        host.Input.Release();
        host.RunFrames(1);
        Assert.Equal(["down", "click"], log);
    }

    /// <summary>
    /// Builds an item cell over a table of two rows, one of type 14 and one of type 15. The same
    /// table goes into both statics, so a lookup through either finds the same rows. The icon
    /// starts at 33 by 33 so that a test can tell whether SetData resized it, and the bare "{0}"
    /// key makes the shown text equal to the count alone.
    /// </summary>
    private BattleItemInfo Cell()
    {
        var table = new BaseConfig();
        table.itemDic[1401] = new ItemDef { id = 1401, type = 14, iconRes = "diamond" };
        table.itemDic[1501] = new ItemDef { id = 1501, type = 15, iconRes = "ticket" };
        ItemUtil.baseConfig = table;
        DataManager.ins = new DataManager { baseConfig = table };
        RectTransform rt = UiBuilder.Rect("Cell", canvas.Transform, new Vector2(120, 120));
        var cell = rt.GameObject.AddComponent<BattleItemInfo>();
        cell.iconImg = UiBuilder.Image("Icon", rt, new Vector2(33, 33));
        cell.bgImg = UiBuilder.Image("Bg", rt, new Vector2(120, 120));
        cell.countTex = UiBuilder.Rect("Count", rt, new Vector2(100, 30)).GameObject.AddComponent<TextLocalization>();
        cell.countTex.key = "{0}";
        Texture2D tex = Texture2D.FromPixels("bg", 2, 2, new Color32[4]);
        cell.m_BgSprite = [Sprite.Whole(tex), Sprite.Whole(tex)];
        return cell;
    }

    [Fact]
    public void Diamond_cell_shows_its_icon_at_native_size_on_background_0_with_the_count()
    {
        BattleItemInfo cell = Cell();

        cell.SetData(14, 500);

        Assert.Equal(cell.iconImg!.NativeSize, cell.iconImg.RectTransform.SizeDelta);
        Assert.Same(cell.m_BgSprite[0], cell.bgImg!.Sprite);
        Assert.Equal("500", cell.countTex!.Value);
    }

    [Fact]
    public void Endless_ticket_cell_keeps_its_icon_size_and_takes_background_1()
    {
        BattleItemInfo cell = Cell();

        cell.SetData(15, 2);

        Assert.Equal(new Vector2(33, 33), cell.iconImg!.RectTransform.SizeDelta);
        Assert.Same(cell.m_BgSprite[1], cell.bgImg!.Sprite);
        Assert.Equal("2", cell.countTex!.Value);
    }

    // The reward windows give their cells no backgrounds of their own: the theme's tell diamonds from the rest.
    [Theory]
    [InlineData(14, "rewardCellDiamond")]
    [InlineData(15, "rewardCell")]
    public void A_cell_without_backgrounds_of_its_own_takes_the_themes_for_diamonds_or_other_items(int type, string key)
    {
        BattleItemInfo cell = Cell();
        // An empty list, not null, is what sends SetData to the theme for a background.
        cell.m_BgSprite = [];

        cell.SetData(type, 1);

        // Checked first because Assert.Same also passes when both sides are null, which would hide
        // a theme sprite that fails to load.
        Assert.NotNull(cell.bgImg!.Sprite);
        Assert.Same(Sprites.TryLoad(UiTheme.Shipped.SpriteName(key)), cell.bgImg.Sprite);
    }

    [Fact]
    public void An_item_type_without_a_row_ends_with_the_tables_undefined_error()
    {
        BattleItemInfo cell = Cell();

        var e = Assert.Throws<UndefinedException>(() => cell.SetData(99, 1));
        // The message carries id -1 and not the type 99: a type that matches no row reaches the
        // item lookup as -1, and the error comes from there.
        Assert.Equal("Not found Item definition, id=-1.", e.Message);
    }
}
