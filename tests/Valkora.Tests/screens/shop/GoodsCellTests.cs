/*
 * Tests how goods cells are drawn: the sprite name per goods type, the layout of chests, equipment
 * with its stars, and the backgrounds of gift cells. No shop window is opened; the generic Cell
 * helper builds a bare cell by hand and each test calls LoadData on it. The fixture and the
 * controller are still set up first, since the sprites and goods data come from the game's loaded
 * content.
 */
using System.Numerics;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The goods cells: the icon of each goods type, the chest layout, and equipment drawn with its stars.</summary>
public sealed class GoodsCellTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public GoodsCellTests() => _ = GameController.instance;

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Builds a cell of type T on a new canvas and fills the fields that LoadData draws into, which
    /// must all be set before that call. The star template hangs on the root and not on the star
    /// group, so the group starts empty.
    /// </summary>
    private static T Cell<T>()
        where T : GoodsItem, new()
    {
        var root = UiBuilder.Rect("cell", UiBuilder.Canvas().Transform, new Vector2(130, 150));
        T cell = root.GameObject.AddComponent<T>();
        cell.m_bg = root.GameObject.AddComponent<Image>();
        cell.m_NumText = UiBuilder.Text("Num", root, "");
        cell.m_IconImage = UiBuilder.Image("Icon", root, new Vector2(84, 84));
        cell.m_LightImage = UiBuilder.Image("Light", root, new Vector2(110, 110));
        cell.m_EffType2 = UiBuilder.Rect("Glow", root, new Vector2(10, 10)).GameObject;
        cell.m_StarGroup = UiBuilder.Rect("Stars", root, new Vector2(110, 20));
        cell.m_StarSymbolTmpl = UiBuilder.Image("Star", root, new Vector2(20, 20));
        return cell;
    }

    [Theory]
    [InlineData(1, false, "zuan06")]
    [InlineData(2, false, "high_box_open")]
    [InlineData(3, false, "wenhao")]
    [InlineData(4, false, "xing03")]
    [InlineData(5, false, "openBox5")]
    [InlineData(5, true, "fourstarEquip")]
    [InlineData(6, false, "openBox6")]
    [InlineData(13, false, "openBox7")]
    [InlineData(21, false, "main_module")]
    [InlineData(25, false, "uav_module")]
    [InlineData(7, false, "")]
    [InlineData(31, false, "")]
    public void Each_goods_type_has_its_icon(int type, bool asEquipment, string sprite)
    {
        // Type 5 shows a chest or a piece depending on the flag. Types 7 and 31 have no icon of
        // their own and yield an empty name.
        Assert.Equal(sprite, ShopGoodsIcons.SpriteName(type, asEquipment));
    }

    [Theory]
    [InlineData(5, false, true, -10f, 0.25f)]
    [InlineData(5, true, false, 0f, 1f)]
    [InlineData(13, false, true, -10f, 0.64f)]
    [InlineData(21, false, false, 0f, 1f)]
    public void Chests_are_shifted_scaled_and_glow_and_other_goods_sit_at_the_centre_at_120(int type, bool asEquipment, bool glow, float x, float scale)
    {
        GoodsItem cell = Cell<GoodsItem>();

        // Type 5 without the flag is a chest: icon at x = -10, scaled to 0.25, glow on. With the
        // flag the same type is centred at full scale without glow.
        cell.LoadData(new Goods(type, 3), asEquipment);

        Assert.Equal(glow, cell.m_EffType2!.ActiveSelf);
        Assert.Equal(x, cell.m_IconImage!.RectTransform.LocalPosition.X);
        Assert.Equal(scale, cell.m_IconImage.RectTransform.LocalScale.X);
        Assert.Equal("3", cell.m_NumText!.Value);
        // The icon size of 120 by 120 is expected only of cells without glow; chests are sized
        // through their scale.
        if (!glow) Assert.Equal(new Vector2(120, 120), cell.m_IconImage.RectTransform.SizeDelta);
    }

    [Fact]
    public void Equipment_goods_show_the_piece_and_its_stars_and_no_number()
    {
        GoodsItem cell = Cell<GoodsItem>();

        cell.LoadData(new Goods(120, 7), false);

        // For a piece the 7 must not appear as an amount, so the text is empty and the stars take
        // its place.
        Assert.Equal(string.Empty, cell.m_NumText!.Value);
        Assert.True(cell.m_StarGroup!.GameObject.ActiveSelf);
        // The helper leaves this group empty, so any child was added by LoadData.
        Assert.True(cell.m_StarGroup.ChildCount > 0);
        Assert.NotNull(cell.m_IconImage!.Sprite);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 2)]
    [InlineData(3, 1)]
    [InlineData(23, 1)]
    [InlineData(25, 1)]
    [InlineData(26, 0)]
    [InlineData(6, 0)]
    [InlineData(120, 0)]
    public void Gift_cells_take_their_background_by_goods_kind_and_raise_the_icon(int type, int background)
    {
        GiftGoodsItem cell = Cell<GiftGoodsItem>();
        // The order matters, because the test data names the background by its index in this list:
        // types 1 and 4 take index 2, types 3, 23 and 25 index 1, the others index 0.
        Sprite[] backs = [Sprites.Load("UISprite/Common:cell_q1"), Sprites.Load("UISprite/Common:cell_q2"), Sprites.Load("UISprite/Common:cell_q3")];
        cell.m_BgSpriteList.AddRange(backs);

        cell.LoadData(new Goods(type, 2), false);

        // Same compares the object and not the name, so the cell must use the very sprite from its
        // list.
        Assert.Same(backs[background], cell.m_bg!.Sprite);
        // Chests keep their shift of -10 to the left and rise by 10; other goods stay centred and
        // rise by 12.
        Assert.Equal(ShopGoodsIcons.IsChest(type) ? new Vector3(-10, 10, 0) : new Vector3(0, 12, 0), cell.m_IconImage!.RectTransform.LocalPosition);
    }
}
