/*
 * Loads sprites by name from the shipped content and fails when one is missing or has the wrong
 * shape. Goods icons go through the resource manager's sprite cache, while kit pictures are loaded
 * directly by sheet and frame name. Each test gets its own headless host and freshly initialised
 * data tables, and the battle pass test takes its icon names from those tables. Disposal empties
 * the sprite cache before the host goes.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Ui;

/// <summary>The menus' kit and the goods icons are shipped under the names the screens and tables ask for.</summary>
public sealed class UiKitArtTests : IDisposable
{
    /// <summary>
    /// The sheet of the kit pictures; a frame is addressed as this path, a colon and the frame's
    /// name.
    /// </summary>
    private const string Common = "UISprite/Common";

    private readonly HeadlessHost host = HeadlessHost.Create();

    public UiKitArtTests()
    {
        // The host already exists here, because field initialisers run before the constructor
        // body. The new manager replaces the static one, so tables from another test are not
        // reused.
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
    }

    public void Dispose()
    {
        // The cache is static and would otherwise carry this test's sprites into the next one.
        ResourceManager.ClearCacheSprite();
        host.Dispose();
    }

    // The goods cells' icon by goods type, and the numbered diamond and star pack icons.
    public static TheoryData<string> GoodsIcons => new()
    {
        "zuan06", "high_box_open", "wenhao", "xing03", "openBox5", "fourstarEquip", "openBox6", "openBox7",
        "main_module", "assist_module", "missile_module", "armor_module", "uav_module",
        "zuan01", "zuan02", "zuan03", "zuan04", "zuan05", "xing01", "xing02",
        "selsctModBox1", "selsctModBox2", "selsctModBox3", "selsctModBox4", "selsctModBox5", "selsctModBox6",
    };

    [Theory]
    [MemberData(nameof(GoodsIcons))]
    public void A_goods_icon_is_in_the_goods_atlas(string name)
    {
        Sprite? sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_SHOPGOODS, name);
        Assert.NotNull(sprite);
        // Both sides must reach 64, so a 128 x 32 picture fails although its area is large enough.
        Assert.True(sprite.Rect.Width >= 64 && sprite.Rect.Height >= 64, $"{name}: {sprite.Rect.Width} x {sprite.Rect.Height}");
    }

    [Fact]
    public void Every_battle_pass_reward_icon_is_in_the_goods_atlas()
    {
        // Gathers the free and the VIP icon of each row, skips blank ones and keeps each name
        // once.
        var names = DataManager.Instance.battlePassConfig!.compDefDic.Values
            .SelectMany(row => new[] { row.free_icon, row.vip_icon })
            .Where(n => !string.IsNullOrEmpty(n)).Distinct().ToList();
        // Without names the check below would pass without testing anything.
        Assert.NotEmpty(names);
        // Collects the missing names first, so one failure reports them all.
        string missing = string.Join(", ", names.Where(n => ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_SHOPGOODS, n!) is null));
        Assert.True(missing.Length == 0, "not shipped: " + missing);
    }

    // Frames that stretch over any size are nine-sliced; a border lost from the frame list would smear their rims.
    [Theory]
    [InlineData("panel")]
    [InlineData("window")]
    [InlineData("title_bar")]
    [InlineData("button_blue")]
    [InlineData("button_orange_pressed")]
    [InlineData("button_disabled")]
    [InlineData("tab")]
    [InlineData("tab_selected")]
    [InlineData("tab_locked")]
    [InlineData("cell")]
    [InlineData("cell_q5")]
    [InlineData("bar_track")]
    [InlineData("bar_exp")]
    [InlineData("bar_hp")]
    [InlineData("bar_cooldown")]
    [InlineData("toggle_on")]
    [InlineData("scroll_handle")]
    public void A_stretching_kit_frame_is_nine_sliced_inside_its_picture(string name)
    {
        Sprite? sprite = Sprites.TryLoad(Common + ":" + name);
        Assert.NotNull(sprite);
        var b = sprite.Border;
        // All four borders must be positive; a single zero would leave that rim unsliced.
        Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0, $"{name}: border {b}");
        // X and Z are taken from the width, Y and W from the height. The sums must be strictly
        // smaller: borders of 20 and 20 need a picture wider than 40, or nothing is left to
        // stretch.
        Assert.True(b.X + b.Z < sprite.Rect.Width && b.Y + b.W < sprite.Rect.Height, $"{name}: border {b} leaves no middle in {sprite.Rect.Width} x {sprite.Rect.Height}");
    }

    [Theory]
    [InlineData("icon_gold")]
    [InlineData("icon_star")]
    [InlineData("icon_diamond")]
    [InlineData("icon_energy")]
    [InlineData("icon_exp")]
    [InlineData("icon_ticket")]
    [InlineData("icon_season_pass")]
    [InlineData("icon_lock")]
    [InlineData("red_dot")]
    [InlineData("close")]
    [InlineData("stars_5")]
    public void A_kit_icon_is_shipped_whole(string name)
    {
        Sprite? sprite = Sprites.TryLoad(Common + ":" + name);
        Assert.NotNull(sprite);
        // A zero border means the icon is drawn in one piece and not sliced like the frames above.
        Assert.Equal(System.Numerics.Vector4.Zero, sprite.Border);
    }
}
