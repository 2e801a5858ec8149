/*
 * Builds the shop-related windows and reusable cells as nested node trees and hands each finished
 * tree to Write with the output folder and a template name. Run calls one builder per window
 * group; the builders share small helpers for repeated pieces such as goods cells, cards and price
 * buttons. Components reach their targets through strings like "#path:Type", spelled from the
 * template's root, so a path must repeat the node names above its target exactly, and nothing in
 * this class checks that. Renaming or moving a node therefore means changing its references as
 * well. The builders share read-only constants and never use each other's results.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The shop's, the store's, the daily gifts', the season pass's (with its details bubble), the growth fund's
/// and the time-limited gifts' window templates.</summary>
internal static class Shop
{
    /// <summary>
    /// Width of the cards on the shop page. The two chest cards, 336 wide and centred at -173 and
    /// 173, reach from -341 to 341, which leaves 4 free on either side, so changing this width
    /// means revisiting those numbers.
    /// </summary>
    private const int W = 690;
    /// <summary>
    /// Path from the ShopView root to the scrolled column. ShopView builds the same two levels as
    /// nodes, and the references of the cards start with this text, so the node names and this
    /// constant must change together.
    /// </summary>
    private const string C = "Scroll/Content";
    /// <summary>
    /// These end in the names that Chests gives to its two ChestCard calls and to its "Ten" node.
    /// ShopView adds child names such as "/Btn/Free" to them.
    /// </summary>
    private const string Low = C + "/Chests/Low", High = C + "/Chests/High", Ten = C + "/Chests/Ten";
    /// <summary>
    /// The grid inside Diamonds. It serves both as the prefix of the free cell's own path and as
    /// the list that ShopVC receives.
    /// </summary>
    private const string Dia = C + "/Diamonds/List";
    /// <summary>
    /// Used for the gift pages' discount pill and strike line. The "First" pill in DiamondCell
    /// spells out the same numbers itself, so a change here does not reach it.
    /// </summary>
    private static readonly (N, N, N, N) Red = (0.9, 0.25, 0.3, 1);
    private static readonly (N, N, N, N) Tick = (0.2, 0.75, 0.35, 1);
    private static readonly (N, N, N, N) Fresh = (0.5, 0.9, 0.5, 1);
    /// <summary>
    /// Tint of the "Glow" nodes, which lay the same light sprite as "Light" over it and start
    /// inactive in both kinds of goods cell.
    /// </summary>
    private static readonly (N, N, N, N) Shine = (1, 0.9, 0.5, 1);

    /// <summary>
    /// The order of the calls carries no meaning: no builder passes anything on to the next. A new
    /// builder has to be added here to be run.
    /// </summary>
    public static void Run(string output)
    {
        StoreSheet(output);
        ShopView(output);
        Choosing(output);
        Stars(output);
        DailyGifts(output);
        SeasonPass(output);
        GrowthFund(output);
        TimeGifts(output);
        Details(output);
    }

    /// <summary>
    /// Has to sit on the same root node as the controller, because Controller looks for the opening
    /// transition on the root itself.
    /// </summary>
    private static O FadeIn() => Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 });

    /// <summary>A window controller's fields with the window's own properties and fade transitions after them.</summary>
    private static O Controller(string type, O fields, O properties)
    {
        // Adds to the object the caller passed in, not to a copy, so callers hand over a fresh
        // one. These three keys are set last and win over entries of the same name, the opposite
        // of SmallWindow.
        fields["properties"] = properties;
        // Nothing stands between "#" and ":", so this means the component on the root node, the
        // one FadeIn adds.
        fields["animIn"] = "#:SimpleFadeTransition";
        // No node called "FadeOut" is built in this class, so this path relies on the nodes that
        // the windows spread in from Fade(). A window using Controller without them would have no
        // target for its closing transition.
        fields["animOut"] = "#FadeOut:SimpleFadeTransition";
        return Comp(type, fields);
    }

    /// <summary>
    /// Returns a new object per call, so windows do not share their properties. TimeGifts alone
    /// asks for hiding on lost foreground; ShopView and SeasonPass set that flag without being
    /// popups and so do not use this helper.
    /// </summary>
    private static O Popup(bool hideOnForegroundLost = false) => new() { ["isPopup"] = true, ["hideOnForegroundLost"] = hideOnForegroundLost };

    /// <summary>
    /// Passes no caption and supplies its own child called "Price" instead, so that references
    /// ending in "/BuyBtn/Price:Text" find the label the price is written to.
    /// </summary>
    private static O PriceButton(string name, O r, (N, N, N, N) tint, int size = 30) =>
        Button(name, r, null, tint, children: [Label("Price", "", Full(), size)]);

    private static void StoreSheet(string output)
    {
        // The sheet hangs 20 above the bottom edge. Its upper rows are placed from the top and its
        // buttons from the bottom: the note ends at 335 + 40 = 375, and the buttons start at 520 -
        // 40 - 100 = 380. A taller row or a lower sheet makes them collide.
        var store = Node("StoreView", Full(), [
            Controller("StoreVC", new O
            {
                ["m_TitleText"] = "#Sheet/Title:Text", ["m_PriceText"] = "#Sheet/Price:Text", ["m_NoteText"] = "#Sheet/Note:Text",
                ["m_BuyBtn"] = "#Sheet/BuyBtn:UIButton", ["m_CancelBtn"] = "#Sheet/CancelBtn:UIButton",
            }, Popup()),
            FadeIn()], [
            .. Fade(),
            Node("Sheet", Rect((0.5, 0), (0.5, 0), (680, 520), (0, 20), (0.5, 0)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Store", "Store", Rect((0.5, 1), size: (600, 60), pos: (0, -20), pivot: (0.5, 1)), 30, Dim),
                Node("Icon", Rect((0.5, 1), size: (110, 110), pos: (0, -85), pivot: (0.5, 1)), [Image("UISprite/Common:icon_diamond", aspect: true, raycast: false)]),
                Label("Title", "", Rect((0.5, 1), size: (620, 70), pos: (0, -200), pivot: (0.5, 1)), 40, Gold),
                Label("Price", "", Rect((0.5, 1), size: (600, 60), pos: (0, -270), pivot: (0.5, 1)), 44),
                Label("Note", "", Rect((0.5, 1), size: (600, 40), pos: (0, -335), pivot: (0.5, 1)), 24, Dim),
                Button("CancelBtn", Rect((0.5, 0), size: (260, 100), pos: (-150, 40), pivot: (0.5, 0)), "Cancel", Grey, 34),
                Button("BuyBtn", Rect((0.5, 0), size: (260, 100), pos: (150, 40), pivot: (0.5, 0)), "Buy", Green, 36),
            ])]);
        Write(output, "StoreView", store);
    }

    /// <summary>The goods cell (ShopGoodsItemView) the shop's lists copy.</summary>
    private static O GoodsItem(string prefix, string name = "GoodsItem", bool active = false)
    {
        // The cell's path from the template root, used for its own references. With prefix
        // "Scroll/Content/Monthly1" the number label becomes
        // "#Scroll/Content/Monthly1/GoodsItem/Num:Text"; with no prefix the cell is taken to sit
        // directly below the root, giving "#GoodsItem/Num:Text".
        var p = prefix.Length > 0 ? prefix + "/" + name : name;
        // Inactive unless asked otherwise, since it is a template to copy and not a visible cell.
        // "Light" and "Glow" come before "Icon" because later siblings are drawn on top.
        return Node(name, Rect(size: (112, 130)), [
            Image("UISprite/Common:cell_q4", sliced: true, raycast: false),
            Comp("ShopGoodsItemView", new O
            {
                ["m_bg"] = "#" + p + ":Image", ["m_NumText"] = "#" + p + "/Num:Text",
                ["m_IconImage"] = "#" + p + "/Icon:Image", ["m_LightImage"] = "#" + p + "/Light:Image", ["m_EffType2"] = "#" + p + "/Glow",
            })], [
            Node("Light", Rect(size: (110, 110), pos: (0, 8)), [Image("UISprite/Common:light", raycast: false, aspect: true)]),
            Node("Glow", Rect(size: (110, 110), pos: (0, 8)), [Image("UISprite/Common:light", Shine, raycast: false, aspect: true)], active: false),
            Node("Icon", Rect(size: (84, 84), pos: (0, 10)), [Image(null, raycast: false, aspect: true)]),
            Label("Num", "", Rect((0.5, 0), size: (108, 34), pos: (0, 4), pivot: (0.5, 0)), 24),
        ], active);
    }

    /// <summary>
    /// A row centred horizontally and placed by the distance from its parent's top, hence the
    /// negative y in the callers. It is left empty here; the cells are added through the list
    /// references.
    /// </summary>
    private static O HList(string name, int width, int height, (N, N) pos) =>
        Node(name, Rect((0.5, 1), size: (width, height), pos: pos, pivot: (0.5, 1)), [Layout("HorizontalLayoutGroup", 8)]);

    /// <summary>
    /// Gives no position, because the vertical layout group in ShopView places the cards. The
    /// height does count: that group does not control child sizes, so it takes the card's own
    /// rectangle.
    /// </summary>
    private static O Card(string name, int height, List<object?> children, bool active = true, string sprite = "UISprite/Common:panel") =>
        Node(name, Rect((0.5, 1), size: (W, height), pivot: (0.5, 1)), [Image(sprite, sliced: true, raycast: false)], children, active);

    /// <summary>
    /// Carries no component of its own, so ShopVC refers straight to its title, list and button,
    /// and the name given here must match the path constant in ShopView. At the default height the
    /// list ends at 70 + 130 = 200 and the button begins at 300 - 14 - 80 = 206.
    /// </summary>
    private static O PackCard(string name, int height = 300) => Card(name, height, [
        Label("Title", "", Rect((0.5, 1), size: (600, 50), pos: (0, -14), pivot: (0.5, 1)), 34, Gold),
        HList("List", 640, 130, (0, -70)),
        PriceButton("BuyBtn", Rect((0.5, 0), size: (300, 80), pos: (0, 14), pivot: (0.5, 0)), Green),
    ]);

    /// <summary>
    /// The labels in "extra" go in between the icon and the button and are children of the card,
    /// which is why ShopView finds them at paths like "Low/Time". The button has no caption; its
    /// looks come from buttonChildren.
    /// </summary>
    private static O ChestCard(string name, string title, string sprite, int x, List<object?> buttonChildren, List<object?> extra) =>
        Node(name, Rect((0.5, 1), size: (336, 350), pos: (x, -70), pivot: (0.5, 1)), [Image("UISprite/Common:panel_inset", sliced: true, raycast: false)], [
            Label("Title", title, Rect((0.5, 1), size: (320, 44), pos: (0, -10), pivot: (0.5, 1)), 30, Gold),
            Node("Icon", Rect((0.5, 1), size: (130, 130), pos: (0, -56), pivot: (0.5, 1)), [Image(sprite, aspect: true, raycast: false)]),
            .. extra,
            Button("Btn", Rect((0.5, 0), size: (260, 84), pos: (0, 16), pivot: (0.5, 0)), null, Blue, children: buttonChildren),
        ]);

    /// <summary>
    /// Keeps the diamond and its number under one node so that both can be shown or hidden by one
    /// reference, as m_LowDiamondBox does. The name becomes part of the price path, for example
    /// "Btn/DiamondBox/Price".
    /// </summary>
    private static O PriceGroup(string name, bool active = true) => Node(name, Full(), [], [
        Node("Diamond", Rect((0.5, 0.5), size: (44, 44), pos: (-44, 0)), [Image("UISprite/Common:icon_diamond", aspect: true, raycast: false)]),
        Label("Price", "", Rect((0.5, 0.5), size: (120, 60), pos: (30, 0)), 32, White, "MiddleLeft"),
    ], active);

    /// <summary>
    /// Builds new nodes per call, so the two chests do not share any. The free text, the price and
    /// the red dot are all left active; ShopVC holds a separate reference to each of them, and the
    /// state to show is not decided here.
    /// </summary>
    private static List<object?> ChestButton() =>
    [
        Label("Free", "", Full(), 30),
        PriceGroup("DiamondBox"),
        Node("RedDot", Rect((1, 1), size: (30, 30), pos: (-4, -4)), [Image("UISprite/Common:red_dot", raycast: false)]),
    ];

    /// <summary>
    /// Shared by both chests so that the countdown sits at the same height. The low chest adds a
    /// "Count" label above it, and that is why ShopVC has a count field for the low chest alone.
    /// </summary>
    private static O ChestTime() => Label("Time", "", Rect((0.5, 1), size: (320, 36), pos: (0, -224), pivot: (0.5, 1)), 24, Fresh);

    /// <summary>
    /// The height is the sum of its parts: the headline ends at 62, the chest cards run from 70 to
    /// 420, and the strip for ten chests, measured from the bottom, covers 430 to 550 of 560. In
    /// that strip "Strike" follows the old price so that it is drawn across it.
    /// </summary>
    private static O Chests() => Card("Chests", 560, [
        Label("Headline", "", Rect((0.5, 1), size: (640, 50), pos: (0, -12), pivot: (0.5, 1)), 34, Gold),
        ChestCard("Low", "Equipment chest", "UISprite/Common:icon_chest", -173, ChestButton(),
            [Label("Count", "", Rect((0.5, 1), size: (320, 36), pos: (0, -190), pivot: (0.5, 1)), 24, Dim), ChestTime()]),
        ChestCard("High", "Great chest", "UISprite/Common:icon_chest_open", 173, ChestButton(), [ChestTime()]),
        Node("Ten", Rect((0.5, 0), size: (682, 120), pos: (0, 10), pivot: (0.5, 0)), [Image("UISprite/Common:panel_inset", sliced: true, raycast: false)], [
            Label("Title", "10 great chests", Rect((0, 0.5), size: (300, 50), pos: (20, 14), pivot: (0, 0.5)), 30, Gold, "MiddleLeft"),
            Node("Old", Rect((0, 0.5), size: (300, 36), pos: (20, -26), pivot: (0, 0.5)), [], [
                Node("Diamond", Rect((0, 0.5), size: (30, 30), pos: (0, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_diamond", aspect: true, raycast: false)]),
                Label("Price", "", Rect((0, 0.5), size: (200, 36), pos: (36, 0), pivot: (0, 0.5)), 24, Dim, "MiddleLeft"),
                Node("Strike", Rect((0, 0.5), size: (90, 3), pos: (34, 0), pivot: (0, 0.5)), [Image(null, (0.9, 0.3, 0.3, 1), raycast: false)]),
            ]),
            Button("Btn", Rect((1, 0.5), size: (260, 84), pos: (-20, 0), pivot: (1, 0.5)), null, Purple, children: [PriceGroup("DiamondBox")]),
        ]),
    ]);

    /// <summary>
    /// Here p is the whole path including the cell's name, unlike the prefix of GoodsItem, so name
    /// and the end of p must agree. The free variant has a fixed icon and captions and hides the
    /// "x2" tag. Both the cell and its inner button are wired, as m_BigBuyBtn and m_BuyBtn.
    /// </summary>
    private static O DiamondCell(string name, string p, bool active, bool free) => Node(name, Rect(size: (216, 250)), [
        Image("UISprite/Common:cell_q3", sliced: true),
        Comp("UIButton"),
        Comp("ShopDiamondItemView", new O
        {
            ["m_bg"] = "#" + p + ":Image", ["m_NumText"] = "#" + p + "/Num:Text", ["m_PriceText"] = "#" + p + "/BuyBtn/Price:Text",
            ["m_IconImage"] = "#" + p + "/Icon:Image", ["m_BuyBtn"] = "#" + p + "/BuyBtn:UIButton", ["m_BigBuyBtn"] = "#" + p + ":UIButton", ["m_FirstTip"] = "#" + p + "/First",
        })], [
        Node("Icon", Rect((0.5, 1), size: (96, 96), pos: (0, -20), pivot: (0.5, 1)), [Image(free ? "UISprite/ShopGoodsIcon:zuan01" : null, raycast: false, aspect: true)]),
        Label("Num", free ? "Free" : "", Rect((0.5, 1), size: (210, 44), pos: (0, -122), pivot: (0.5, 1)), 32, Gold),
        Button("BuyBtn", Rect((0.5, 0), size: (180, 64), pos: (0, 12), pivot: (0.5, 0)), null, free ? Orange : Green,
            children: [Label("Price", free ? "Offers" : "", Full(), 28)]),
        Node("First", Rect((0, 1), size: (100, 40), pos: (6, -6), pivot: (0, 1)), [Image("UISprite/Common:pill_tint", (0.9, 0.25, 0.3, 1), sliced: true, raycast: false)],
            [Label("Label", "x2", Full(), 24)], active: !free),
    ], active);

    /// <summary>
    /// Three columns fill the list exactly: 3 * 216 + 2 * 12 = 672. Its height of 540 holds two
    /// rows, 2 * 250 + 16 = 516; a third would run out of the card. The inactive "DiamondItem"
    /// template stands next to the list instead of inside it, so the list starts out with the free
    /// cell alone.
    /// </summary>
    private static O Diamonds() => Node("Diamonds", Rect((0.5, 1), size: (W, 620), pivot: (0.5, 1)), [Image("UISprite/Common:panel", sliced: true, raycast: false)], [
        Label("Title", "", Rect((0.5, 1), size: (600, 50), pos: (0, -12), pivot: (0.5, 1)), 34, Gold),
        Node("List", Rect((0.5, 1), size: (672, 540), pos: (0, -70), pivot: (0.5, 1)),
            [Comp("GridLayoutGroup", new O { ["CellSize"] = V(216, 250), ["Spacing"] = V(12, 16), ["ConstraintMode"] = "FixedColumnCount", ["ConstraintCount"] = 3 })],
            [DiamondCell("FreeDiamond", Dia + "/FreeDiamond", true, true)]),
        DiamondCell("DiamondItem", C + "/Diamonds/DiamondItem", false, false),
    ]);

    /// <summary>
    /// Builds its frame itself instead of calling Card, because it needs a component next to the
    /// image and Card takes none.
    /// </summary>
    private static O MonthlyCard(int i)
    {
        // The number is part of both the node name and the references, and ShopView lists
        // "Monthly1" to "Monthly3" by hand, so another card needs an entry there too.
        var name = "Monthly" + i;
        // Passed on to GoodsItem as the prefix, which gives this card its own cell template below
        // it, separate from the one at the window's root.
        var p = C + "/" + name;
        return Node(name, Rect((0.5, 1), size: (W, 300), pivot: (0.5, 1)), [
            Image("UISprite/Common:panel", sliced: true, raycast: false),
            Comp("ShopMonthlyPackItem", new O
            {
                ["m_GoodsList"] = "#" + p + "/List", ["m_GoodsItem"] = "#" + p + "/GoodsItem:ShopGoodsItemView",
                ["m_PayBtn"] = "#" + p + "/BuyBtn:UIButton", ["m_PriceText"] = "#" + p + "/BuyBtn/Price:Text", ["m_TitleText"] = "#" + p + "/Title:Text",
            })], [
            Label("Title", "", Rect((0.5, 1), size: (600, 50), pos: (0, -14), pivot: (0.5, 1)), 34, Gold),
            HList("List", 640, 130, (0, -70)),
            GoodsItem(p),
            PriceButton("BuyBtn", Rect((0.5, 0), size: (320, 80), pos: (0, 14), pivot: (0.5, 0)), Green),
        ]);
    }

    private static O ChooseCard(int i)
    {
        // As with the monthly cards, the name must match the entries "Choose1" to "Choose3" in
        // ShopView. The component receives no title field, so the title is fixed text made from
        // the same number.
        var name = "Choose" + i;
        var p = C + "/" + name;
        return Node(name, Rect((0.5, 1), size: (W, 300), pivot: (0.5, 1)), [
            Image("UISprite/Common:panel", sliced: true, raycast: false),
            Comp("ShopChoosePackItem", new O { ["m_GoodsListParent"] = "#" + p + "/List", ["m_PayBtn"] = "#" + p + "/BuyBtn:UIButton", ["m_PriceText"] = "#" + p + "/BuyBtn/Price:Text" })], [
            Label("Title", $"Optional Pack {i}: choose every slot", Rect((0.5, 1), size: (640, 50), pos: (0, -14), pivot: (0.5, 1)), 30, Gold),
            HList("List", 640, 140, (0, -66)),
            PriceButton("BuyBtn", Rect((0.5, 0), size: (300, 80), pos: (0, 14), pivot: (0.5, 0)), Green),
        ]);
    }

    private static void ShopView(string output)
    {
        // Must equal the names passed to PackCard and Card further down; they are used for
        // references only, not for building the nodes.
        const string FR = C + "/FirstRecharge", DG = C + "/DayGift", RM = C + "/RandomMaterials", BP = C + "/BattlePass";
        // Names the scroll node and serves as its reference. It has to stay the first part of the
        // constant C, which does not use it.
        const string ST = "Scroll";
        // The column has no height of its own: the size fitter takes it from the layout group,
        // which adds up the cards as they are. With all twelve active that is 4080 of cards plus
        // 11 gaps of 14, so 4234. An inactive card drops out together with its gap, and the order
        // here is the order on the page.
        var content = Node("Content", Rect((0, 1), (1, 1), (0, 0), (0, 0), (0.5, 1)), [
            Comp("VerticalLayoutGroup", new O
            {
                ["Spacing"] = 14, ["ChildAlignment"] = "UpperCenter", ["ChildControlWidth"] = false, ["ChildControlHeight"] = false,
                ["ChildForceExpandWidth"] = false, ["ChildForceExpandHeight"] = false,
            }),
            Comp("ContentSizeFitter", new O { ["VerticalFit"] = "PreferredSize" })], [
            Chests(),
            PackCard("FirstRecharge"),
            PackCard("DayGift"),
            Card("BattlePass", 200, [
                Node("Icon", Rect((0, 0.5), size: (120, 120), pos: (30, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_season_pass", aspect: true, raycast: false)]),
                Label("Title", "", Rect((0, 1), size: (400, 50), pos: (170, -30), pivot: (0, 1)), 34, Gold, "MiddleLeft"),
                PriceButton("BuyBtn", Rect((1, 0), size: (280, 80), pos: (-24, 24), pivot: (1, 0)), Green),
            ]),
            PackCard("RandomMaterials"),
            MonthlyCard(1), MonthlyCard(2), MonthlyCard(3),
            ChooseCard(1), ChooseCard(2), ChooseCard(3),
            // Last, so that the diamond "+", which opens the page at its bottom, lands on the diamonds.
            Diamonds(),
        ]);
        // The keys are ShopVC's field names. A value with ":Type" asks for that component, and one
        // without it for the node itself, as in the "Obj", "List" and "Box" fields and
        // m_Scrollview. Some names do not tell the place: m_GetItForFreeFour_text is the chest
        // headline and m_GetItForFreeFive_text is the label in the page header.
        var fields = new O
        {
            ["m_FreeEquipTimeText"] = "#" + Low + "/Time:Text", ["m_FreeEquipCountText"] = "#" + Low + "/Count:Text", ["m_GetLowEquipBtn"] = "#" + Low + "/Btn:UIButton",
            ["m_LowFreeBox"] = "#" + Low + "/Btn/Free", ["m_LowDiamondBox"] = "#" + Low + "/Btn/DiamondBox", ["m_LowDiamondText"] = "#" + Low + "/Btn/DiamondBox/Price:Text", ["m_FreeRedDot"] = "#" + Low + "/Btn/RedDot",
            ["m_FreeHighEquipTimeText"] = "#" + High + "/Time:Text", ["m_GetHighEquipBtn"] = "#" + High + "/Btn:UIButton",
            ["m_HighFreeBox"] = "#" + High + "/Btn/Free", ["m_HighDiamondBox"] = "#" + High + "/Btn/DiamondBox", ["m_HighDiamondText"] = "#" + High + "/Btn/DiamondBox/Price:Text", ["m_HighRedDot"] = "#" + High + "/Btn/RedDot",
            ["m_GetHighEquip10Btn"] = "#" + Ten + "/Btn:UIButton", ["m_HighOrignalDiamondText"] = "#" + Ten + "/Old/Price:Text", ["m_HighNewDiamondText"] = "#" + Ten + "/Btn/DiamondBox/Price:Text",
            ["m_FirstRechargeTitle"] = "#" + FR + "/Title:Text", ["m_DayGiftTitle"] = "#" + DG + "/Title:Text", ["m_RandomMaterialsTitle"] = "#" + RM + "/Title:Text",
            ["m_BattlePassTitle"] = "#" + BP + "/Title:Text", ["m_DiamondTitle"] = "#" + C + "/Diamonds/Title:Text",
            ["m_FirstRechargePrice"] = "#" + FR + "/BuyBtn/Price:Text", ["m_BattlePassPrice"] = "#" + BP + "/BuyBtn/Price:Text", ["m_DayGiftPrice"] = "#" + DG + "/BuyBtn/Price:Text", ["m_RandomMaterialsPrice"] = "#" + RM + "/BuyBtn/Price:Text",
            ["m_FirstRechargeObj"] = "#" + FR, ["m_BattlePassVipObj"] = "#" + BP, ["m_DayGiftObj"] = "#" + DG, ["m_RandomMaterialsObj"] = "#" + RM, ["m_DiamondObj"] = "#" + C + "/Diamonds",
            ["m_GoodsItem"] = "#GoodsItem:ShopGoodsItemView", ["m_DiamondItem"] = "#" + C + "/Diamonds/DiamondItem:ShopDiamondItemView",
            ["m_FirstRechargeList"] = "#" + FR + "/List", ["m_DayGiftList"] = "#" + DG + "/List", ["m_RandomMaterialsList"] = "#" + RM + "/List", ["m_DiamondList"] = "#" + Dia,
            ["m_DayGiftBuyBtn"] = "#" + DG + "/BuyBtn:UIButton", ["m_RandomMaterialsBuyBtn"] = "#" + RM + "/BuyBtn:UIButton", ["m_BattlePassBuyBtn"] = "#" + BP + "/BuyBtn:UIButton", ["m_FirstRechargeBtn"] = "#" + FR + "/BuyBtn:UIButton",
            ["m_GetItForFreeOne_text"] = "#" + Low + "/Btn/Free:Text", ["m_GetItForFreeTwo_text"] = "#" + High + "/Btn/Free:Text", ["m_GetItForFreeFour_text"] = "#" + C + "/Chests/Headline:Text",
            ["m_GetItForFreeFive_text"] = "#Header/New:Text",
            ["m_Content"] = "#" + C, ["m_Scrollview"] = "#" + ST,
            ["m_ShopChoosePackItemList"] = L("#" + C + "/Choose1:ShopChoosePackItem", "#" + C + "/Choose2:ShopChoosePackItem", "#" + C + "/Choose3:ShopChoosePackItem"),
            ["m_ShopMonthlyPackItemList"] = L("#" + C + "/Monthly1:ShopMonthlyPackItem", "#" + C + "/Monthly2:ShopMonthlyPackItem", "#" + C + "/Monthly3:ShopMonthlyPackItem"),
        };
        // The stretched nodes subtract margins from the window: a height of -280 moved down by 140
        // leaves 140 free at the top and bottom. The header fills 142 to 192 from the top and the
        // scroll area starts at 195. A wheel sensitivity of 0 leaves dragging as the way to
        // scroll. The goods cell at the root is the template behind m_GoodsItem.
        var shop = Node("ShopView", Full(), [Controller("ShopVC", fields, new O { ["hideOnForegroundLost"] = true }), FadeIn()], [
            .. Fade(),
            Node("Backdrop", Rect((0, 0), (1, 1), (0, -280), (0, -140), (0.5, 1)), [Image(null, (0.06, 0.08, 0.14, 1))]),
            Node("Header", Rect((0, 1), (1, 1), (0, 50), (0, -142), (0.5, 1)), [], [Label("New", "", Full(), 30, Gold)]),
            Node(ST, Rect((0, 0), (1, 1), (0, -340), (0, -195), (0.5, 1)), [
                Image(null, (0, 0, 0, 0.2)), Comp("Mask", new O { ["ShowMaskGraphic"] = false }),
                Comp("ScrollRect", new O { ["Content"] = "#" + C, ["Horizontal"] = false, ["Movement"] = "Clamped", ["ScrollSensitivity"] = 0 })], [content]),
            GoodsItem("", "GoodsItem"),
        ]);
        Write(output, "ShopView", shop);
    }

    /// <summary>A choice cell; its references start at <paramref name="prefix"/>/<paramref name="name"/>, or at the
    /// cell itself when there is no prefix.</summary>
    private static O ChooseGoodsItem(string prefix, string name)
    {
        // With no prefix the name is left out altogether, unlike in GoodsItem, because the cell is
        // then the root of its own template. With a prefix "Box" and the name "Item" it would be
        // "Box/Item".
        var p = prefix.Length > 0 ? prefix + "/" + name : "";
        // Gives "#Plus" for a cell at the root and "#Box/Item/Plus" for a nested one; the slash is
        // added only when there is a path before it.
        string Ref(string sub) => "#" + (p.Length > 0 ? p + "/" : "") + sub;
        // The cell itself needs its own form, as Ref always puts a slash after a path. Joined with
        // the type it yields "#:UIButton" or "#Box/Item:UIButton".
        var rootRef = p.Length > 0 ? "#" + p : "#";
        // Starts out as an empty choice: the plus sign shows, while the goods, stars and marks are
        // inactive. "Tick" and "Change" sit in the same corner and would cover each other if both
        // were active. "StarTmpl" is kept outside "Stars" so that the row does not lay out the
        // template.
        return Node(name, Rect(size: (120, 140)), [
            Image("UISprite/Common:cell_q2", sliced: true), Comp("UIButton"),
            Comp("ShopChooseGoodsItem", new O
            {
                ["m_Plus"] = Ref("Plus"), ["m_NumText"] = Ref("Num:Text"), ["m_IconImage"] = Ref("Goods/Icon:Image"), ["m_LightImage"] = Ref("Light"),
                ["m_ChooseGoodsBtn"] = rootRef + ":UIButton", ["m_StarGroup"] = Ref("Stars"), ["m_StarSymbolTmpl"] = Ref("StarTmpl:Image"),
                ["m_Goods"] = Ref("Goods"), ["m_IsSelected"] = Ref("Tick"), ["m_IsCanChange"] = Ref("Change"),
            })], [
            Node("Light", Full(), [Image("UISprite/Common:cell_selected", sliced: true, raycast: false)], active: false),
            Node("Plus", Rect(size: (64, 64)), [Image("UISprite/Common:icon_plus", aspect: true, raycast: false)]),
            Node("Goods", Full(), [], [Node("Icon", Rect(size: (84, 84), pos: (0, 10)), [Image(null, raycast: false, aspect: true)])], active: false),
            Label("Num", "", Rect((0.5, 0), size: (116, 32), pos: (0, 4), pivot: (0.5, 0)), 24),
            Node("Stars", Rect((0.5, 0), size: (116, 22), pos: (0, 6), pivot: (0.5, 0)), [Layout("HorizontalLayoutGroup", 0)], active: false),
            Node("StarTmpl", Rect(size: (20, 20)), [Image("UISprite/Common:icon_star", raycast: false, aspect: true)], active: false),
            Node("Tick", Rect((1, 1), size: (36, 36), pos: (-4, -4), pivot: (1, 1)), [Image("UISprite/Common:badge_tint", Tick, raycast: false)],
                [Label("Label", "OK", Full(), 16)], active: false),
            Node("Change", Rect((1, 1), size: (44, 26), pos: (-4, -4), pivot: (1, 1)), [Image("UISprite/Common:pill_tint", (0.95, 0.6, 0.2, 1), sliced: true, raycast: false)],
                [Label("Label", "edit", Full(), 16)], active: false),
        ]);
    }

    /// <summary>The embedded cell's references point into the slot's own tree.</summary>
    private static void Reroot(O n, string prefix)
    {
        // Handles the components of the given node and does not go down into its children. That is
        // enough for ChooseGoodsItem, which keeps its references on the cell's root; one placed on
        // a child would go on pointing from the old root.
        if (!n.TryGetValue("components", out var comps)) return;
        foreach (var c in comps.List())
        {
            // Components made without fields, such as the plain UIButton, have nothing to rewrite.
            if (!c.Obj().TryGetValue("fields", out var fields)) continue;
            var f = fields.Obj();
            // Goes through a copy of the keys, because the loop writes to the same object.
            foreach (var k in f.Keys.ToList())
            {
                // Leaves numbers, nested objects and strings without "#", such as sprite names,
                // alone. References held inside a list value are not reached either.
                if (f[k] is not string val || !val.StartsWith('#')) continue;
                var rest = val[1..];
                // A bare type follows the prefix directly and a path gets a slash: with "Item",
                // "#:UIButton" becomes "#Item:UIButton", "#Plus" becomes "#Item/Plus" and "#"
                // becomes "#Item". A second run on the same node would add the prefix twice, so
                // call it once.
                f[k] = "#" + prefix + (rest.Length > 0 && !rest.StartsWith(':') ? "/" + rest : rest);
            }
        }
    }

    private static void Choosing(string output)
    {
        // Written as a part of its own, with the cell as the root, so its references need no
        // prefix.
        Write(output, "Parts/ChooseGoodsItem", ChooseGoodsItem("", "ChooseGoodsItem"));

        // The slot embeds the same cell under the name "Item". That cell is built as if it were a
        // root and corrected afterwards, because a prefix passed to ChooseGoodsItem would always
        // come before the name and could not give plain "Item".
        var slot = Node("ChoosePackGoodsItem", Rect(size: (118, 150)), [
            Image("UISprite/Common:panel_inset", sliced: true), Comp("UIButton"),
            Comp("ShopChoosePackGoodsItem", new O { ["m_IconImage"] = "#Pool:Image", ["m_ChooseGoodsBtn"] = "#:UIButton", ["chooseGoodsItem"] = "#Item:ShopChooseGoodsItem" })], [
            ChooseGoodsItem("", "Item"),
            Node("Pool", Rect((0, 1), size: (44, 44), pos: (-6, 6), pivot: (0, 1)), [Image(null, raycast: false, aspect: true)]),
        ]);
        // Relies on the cell being the slot's first child; putting "Pool" before it would make the
        // next lines change the wrong node. The result is never put back, so the edits count on
        // this being the object held in the slot's tree.
        var item = slot["children"].List()[0].Obj();
        // The prefix has to be the name the cell was given in the slot, because the slot is the
        // root of the written part.
        Reroot(item, "Item");
        // Replaces the cell's usual 120 by 140, which would be wider than the 118 by 150 slot. The
        // smaller size leaves 5 at the sides and 10 above and below.
        item["rect"] = Rect(size: (108, 130));
        Write(output, "Parts/ChoosePackGoodsItem", slot);

        // "Slots" and "Grid" are left empty and handed to the controller as parents. Four columns
        // take 4 * 120 + 3 * 16 = 528 of the grid's 560, and two rows take 2 * 140 + 12 = 292 of
        // its 310. The cell size repeats the size of ChooseGoodsItem, so the two should change
        // together.
        var chooser = Node("ShopChooseGoodsView", Full(), [
            Controller("ShopChooseGoodsVC", new O
            {
                ["m_CloseBtn"] = "#Box/CloseBtn:UIButton", ["m_ConfirmBtn"] = "#Box/ConfirmBtn:UIButton",
                ["m_ChooseGoodsItemParent"] = "#Box/Slots", ["m_GoodsItemListTrans"] = "#Box/Choices", ["m_GoodsItemListParent"] = "#Box/Choices/Grid",
            }, Popup()),
            FadeIn()], [
            .. Fade(),
            Node("Box", Rect(size: (680, 820)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", "Choose your goods", Rect((0.5, 1), size: (620, 60), pos: (0, -20), pivot: (0.5, 1)), 38, Gold),
                Node("Slots", Rect((0.5, 1), size: (640, 150), pos: (0, -90), pivot: (0.5, 1)), [Layout("HorizontalLayoutGroup", 12)]),
                Label("Hint", "Tap a slot, then pick one", Rect((0.5, 1), size: (620, 40), pos: (0, -250), pivot: (0.5, 1)), 24, Dim),
                Node("Choices", Rect((0.5, 1), size: (620, 320), pos: (0, -300), pivot: (0.5, 1)), [Image("UISprite/Common:panel_inset", sliced: true, raycast: false)], [
                    Node("Grid", Rect((0.5, 1), size: (560, 310), pos: (0, -10), pivot: (0.5, 1)),
                        [Comp("GridLayoutGroup", new O { ["CellSize"] = V(120, 140), ["Spacing"] = V(16, 12), ["ConstraintMode"] = "FixedColumnCount", ["ConstraintCount"] = 4 })])]),
                Button("CloseBtn", Rect((0.5, 0), size: (240, 90), pos: (-140, 36), pivot: (0.5, 0)), "Close", Grey, 34),
                Button("ConfirmBtn", Rect((0.5, 0), size: (240, 90), pos: (140, 36), pivot: (0.5, 0)), "Confirm", Green, 34),
            ])]);
        Write(output, "ShopChooseGoodsView", chooser);
    }

    private static void Stars(string output)
    {
        // Where the row template ends up in the window. The row's own references and the
        // controller's m_Item both start from it.
        const string SI = "Box/Item";
        // The inactive row stands beside "List" and not in it, so the vertical layout does not
        // place it. Three copies fit: 3 * 130 + 2 * 16 = 422 of 440. The price path goes through
        // "DiamondBox" because the button's content comes from PriceGroup.
        var stars = Node("BuyStarsView", Full(), [
            Controller("BuyStarsVC", new O { ["m_CloseBtn"] = "#Box/CloseBtn:UIButton", ["m_CenterCont"] = "#Box/List", ["m_Item"] = "#" + SI + ":BuyStarsItem" }, Popup()),
            FadeIn()], [
            .. Fade(),
            Node("Box", Rect(size: (640, 700)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", "Get stars", Rect((0.5, 1), size: (600, 80), pos: (0, -24), pivot: (0.5, 1)), 42, Gold),
                Node("List", Rect((0.5, 1), size: (580, 440), pos: (0, -110), pivot: (0.5, 1)), [Layout("VerticalLayoutGroup", 16, "UpperCenter")]),
                Node("Item", Rect(size: (580, 130)), [
                    Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
                    Comp("BuyStarsItem", new O
                    {
                        ["m_NumText"] = "#" + SI + "/Num:Text", ["m_PriceText"] = "#" + SI + "/BuyBtn/DiamondBox/Price:Text",
                        ["m_BuyBtn"] = "#" + SI + "/BuyBtn:UIButton", ["m_IconImage"] = "#" + SI + "/Icon:Image",
                    })], [
                    Node("Icon", Rect((0, 0.5), size: (100, 100), pos: (16, 0), pivot: (0, 0.5)), [Image(null, raycast: false, aspect: true)]),
                    Label("Num", "", Rect((0, 0.5), size: (220, 60), pos: (130, 0), pivot: (0, 0.5)), 36, Gold, "MiddleLeft"),
                    Button("BuyBtn", Rect((1, 0.5), size: (200, 84), pos: (-16, 0), pivot: (1, 0.5)), null, Green, children: [PriceGroup("DiamondBox")]),
                ], active: false),
                Button("CloseBtn", Rect((0.5, 0), size: (240, 90), pos: (0, 36), pivot: (0.5, 0)), "Close", Grey, 34),
            ])]);
        Write(output, "BuyStarsView", stars);
    }

    /// <summary>
    /// Describes a one-column list, so the spacing applies between rows and has no horizontal part.
    /// itemSize repeats the size of the row template and must follow it; with the side padding it
    /// should fill the list, as in DailyGifts, where 580 + 2 * 10 = 600.
    /// </summary>
    private static O ListLayout((N X, N Y) itemSize, int spacing, int side, int top) => new()
    {
        ["layoutMode"] = "Grid", ["startAxis"] = "Horizontal", ["column"] = 1, ["itemSize"] = V(itemSize.X, itemSize.Y), ["spacing"] = V(0, spacing),
        ["padding"] = new O { ["left"] = side, ["right"] = side, ["top"] = top, ["bottom"] = top }, ["itemAlignment"] = "UpperLeft",
    };

    private static void DailyGifts(string output)
    {
        // The cell is built before the window around it, so its references use the place it will
        // have later. Moving "List" or renaming the cell breaks them unless this path changes too.
        const string CT = "Box/List/CellTemplate";
        // The button holds two faces of the same size, of which "Get" is the active one at first.
        // "CantGet" carries its text component on the node itself, so m_CantGetObj and
        // m_CantGetText point at the same node, once as a node and once as a text.
        var cell = Node("CellTemplate", Rect(size: (580, 150)), [
            Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
            Comp("DailyItemInfo", new O
            {
                ["m_NameText"] = "#" + CT + "/Name:Text", ["m_IconImage"] = "#" + CT + "/Icon:Image",
                ["m_LeftCountText"] = "#" + CT + "/Left:Text", ["m_Btn"] = "#" + CT + "/Btn:UIButton", ["m_GetObj"] = "#" + CT + "/Btn/Get",
                ["m_CantGetObj"] = "#" + CT + "/Btn/CantGet", ["m_CantGetText"] = "#" + CT + "/Btn/CantGet:Text",
            })], [
            Node("Icon", Rect((0, 0.5), size: (96, 96), pos: (20, 0), pivot: (0, 0.5)), [Image(null, raycast: false, aspect: true)]),
            Label("Name", "", Rect((0, 0.5), size: (240, 50), pos: (130, 22), pivot: (0, 0.5)), 32, Gold, "MiddleLeft"),
            Label("Left", "", Rect((0, 0.5), size: (240, 40), pos: (130, -26), pivot: (0, 0.5)), 24, Dim, "MiddleLeft"),
            Button("Btn", Rect((1, 0.5), size: (210, 84), pos: (-16, 0), pivot: (1, 0.5)), null, Blue, children: [
                Node("Get", Full(), [], [
                    Node("Icon", Rect((0, 0.5), size: (40, 40), pos: (16, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_ticket", aspect: true, raycast: false)]),
                    Label("Label", "Watch", Rect((0, 0), (1, 1), (-60, 0), (30, 0)), 30)]),
                Node("CantGet", Full(), [Text("", 24)], active: false),
            ]),
        ], active: false);
        // Runs after the cell's children are in place and before the window that holds the cell is
        // written. Its result is not used, so what it does has to happen on the cell itself. It
        // gets the same path that the cell's references start with.
        WrapContent(cell, CT);
        // The list's image is fully transparent and is there to give the area something that can
        // receive a drag. Three rows fit without scrolling: 3 * 150 + 2 * 16 = 482 of the 520.
        var gifts = Node("DailyGiftView", Full(), [
            Controller("DailyGiftVC", new O { ["m_CloseBox"] = "#Box/CloseBtn:UIButton", ["m_GiftListView"] = "#Box/List:UIListView" }, Popup()),
            FadeIn()], [
            .. Fade(),
            Node("Box", Rect(size: (660, 780)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", "Daily gifts", Rect((0.5, 1), size: (600, 80), pos: (0, -24), pivot: (0.5, 1)), 42, Gold),
                Node("List", Rect((0.5, 1), size: (600, 520), pos: (0, -110), pivot: (0.5, 1)), [
                    Image(null, (0, 0, 0, 0)), Comp("ScrollRect", new O { ["Horizontal"] = false, ["Movement"] = "Clamped" }),
                    Comp("UIListView", new O { ["m_ItemTemplate"] = "#" + CT + ":DailyItemInfo", ["m_ScrollRect"] = "#Box/List:ScrollRect", ["m_LayoutSetting"] = ListLayout((580, 150), 16, 10, 0) })],
                    [cell]),
                Button("CloseBtn", Rect((0.5, 0), size: (240, 90), pos: (0, 36), pivot: (0.5, 0)), "Close", Grey, 34),
            ])]);
        Write(output, "DailyGiftView", gifts);
    }

    /// <summary>
    /// The scrolled column of the season pass, below "Body" and its masked "Main" node. The list,
    /// the bottom panel and the scroll reference are addressed through it.
    /// </summary>
    private const string MC = "Body/Main/Content";
    /// <summary>
    /// The place the row template gets inside the list. SeasonPass builds the row on its own first
    /// and nests it there later.
    /// </summary>
    private const string RT = MC + "/List/Row";

    /// <summary>
    /// One reward of a level row; SeasonPass calls it for "Free" and "Paid", and the item's
    /// "gratis" and "token" fields point to the one and the other. The offsets of -190 and 190
    /// repeat those of the column headings. The lock and the get button are active in the template
    /// and the tick is not.
    /// </summary>
    private static O Side(string name, int x, (N, N, N, N) tint) => Node(name, Rect((0.5, 0.5), size: (170, 130), pos: (x, 0)),
        [Image("UISprite/Common:cell_tint", tint, sliced: true), Comp("UIButton")], [
        Node("Icon", Rect(size: (84, 84), pos: (0, 8)), [Image(null, raycast: false, aspect: true)]),
        Label("Num", "", Rect((0.5, 0), size: (150, 30), pos: (0, 2), pivot: (0.5, 0)), 24),
        Node("Tick", Rect((1, 1), size: (34, 34), pos: (-2, -2), pivot: (1, 1)), [Image("UISprite/Common:badge_tint", Tick, raycast: false)], [Label("L", "OK", Full(), 24)], active: false),
        Node("Lock", Rect((0, 1), size: (34, 34), pos: (2, -2), pivot: (0, 1)), [Image("UISprite/Common:icon_lock", raycast: false, aspect: true)]),
        Button("Get", Rect((0.5, 0.5), size: (130, 56), pos: (0, 0)), null, Green, children: [Label("Label", "Get", Full(), 26)]),
    ]);

    private static void SeasonPass(string output)
    {
        // The lines join the level badges of neighbouring rows. Rows are 150 high with a spacing
        // of 24, so badge centres lie 174 apart; less two half badges of 45 that leaves 84, the
        // length of the lines, which start at the badge's edge. Changing the row height, the
        // spacing or the badge means recomputing it.
        var row = Node("Row", Rect(size: (660, 150)), [
            Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
            Comp("AchievementItem", new O
            {
                ["tokenBtn"] = "#" + RT + "/Paid:UIButton", ["tokenAwardIcon"] = "#" + RT + "/Paid/Icon:Image", ["tokenLockIcon"] = "#" + RT + "/Paid/Lock", ["tokenRightIcon"] = "#" + RT + "/Paid/Tick",
                ["getTokenBtn"] = "#" + RT + "/Paid/Get:UIButton", ["getTokenTxt"] = "#" + RT + "/Paid/Get/Label:Text", ["tokenNumTxt"] = "#" + RT + "/Paid/Num:Text",
                ["gratisBtn"] = "#" + RT + "/Free:UIButton", ["gratisAwardIcon"] = "#" + RT + "/Free/Icon:Image", ["gratisRightIcon"] = "#" + RT + "/Free/Tick", ["gratisLockIcon"] = "#" + RT + "/Free/Lock",
                ["getGraticBtn"] = "#" + RT + "/Free/Get:UIButton", ["gratisNumTxt"] = "#" + RT + "/Free/Num:Text", ["getGratisTxt"] = "#" + RT + "/Free/Get/Label:Text",
                ["lvTxt"] = "#" + RT + "/Level/Num:Text", ["consumBg"] = "#" + RT + "/Unlock", ["consumeBtn"] = "#" + RT + "/Unlock/Btn:UIButton", ["consumeTxt"] = "#" + RT + "/Unlock/Btn/Price:Text",
                ["consumeIcon"] = "#" + RT + "/Unlock/Btn/Diamond:Image", ["bottomIcon"] = "#" + RT + "/LineDown", ["topIcon"] = "#" + RT + "/LineUp",
            })], [
            Node("LineDown", Rect(size: (8, 84), pos: (0, -45), pivot: (0.5, 1)), [Image(null, (0.95, 0.75, 0.3, 1), raycast: false)]),
            Node("LineUp", Rect(size: (8, 84), pos: (0, 45), pivot: (0.5, 0)), [Image(null, (0.95, 0.75, 0.3, 1), raycast: false)], active: false),
            Side("Free", -190, (0.3, 0.45, 0.75, 1)),
            Node("Level", Rect(size: (90, 90)), [Image("UISprite/Common:badge", raycast: false)], [Label("Num", "", Full(), 36, Gold)]),
            Side("Paid", 190, (0.75, 0.55, 0.2, 1)),
            Node("Unlock", Rect((0.5, 0), size: (150, 44), pos: (0, -20), pivot: (0.5, 0)), [], [
                Button("Btn", Full(), null, Purple, children: [
                    Node("Diamond", Rect((0, 0.5), size: (28, 28), pos: (10, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_diamond", aspect: true, raycast: false)]),
                    Label("Price", "", Rect((0, 0), (1, 1), (-40, 0), (18, 0)), 24)])], active: false),
        ], active: false);
        WrapContent(row, RT);

        // Serves as both the root node's name and the template's name in Write, so the two cannot
        // drift apart.
        const string AV = "AchievementView";
        // Unlike in the shop, this column controls its children's heights, so the list and the
        // bottom panel take 620 and 150 from their LayoutElement and not from their rectangles.
        // Both elements are passed singly and as a list, the row list first. "Main" keeps 230 free
        // above it and 10 below, which puts it under the headings and the arrow button.
        var passView = Node(AV, Full(), [
            Controller("AchievementVC", new O
            {
                ["m_CloseBtn"] = "#Body/CloseBtn:UIButton", ["m_BattlePassBtn"] = "#Body/BuyBtn:UIButton", ["m_Slider"] = "#Body/Bar/Fill:Image",
                ["m_LvTxt"] = "#Body/Level/Num:Text", ["m_SliderTxt"] = "#Body/Bar/Text:Text", ["m_TitleTxt"] = "#Body/Title:Text", ["m_TimeTxt"] = "#Body/Time:Text",
                ["m_AchievementListView"] = "#" + MC + "/List:UIListView", ["m_BottomAwardTxt"] = "#" + MC + "/Bottom/Panel/Text:Text", ["m_BottomAwardIcon"] = "#" + MC + "/Bottom/Panel/Icon:UIButton",
                ["m_BottomGetAwardBtn"] = "#" + MC + "/Bottom/Panel/Get:UIButton", ["m_ArrowBtn"] = "#Body/ArrowBtn:UIButton",
                ["m_MainScrollRect"] = "#Body/Main:ScrollRect", ["m_AchievementLayoutElement"] = "#" + MC + "/List:LayoutElement", ["m_BottomPanelLayoutElement"] = "#" + MC + "/Bottom:LayoutElement",
                ["m_LayoutElements"] = L("#" + MC + "/List:LayoutElement", "#" + MC + "/Bottom:LayoutElement"),
            }, new O { ["hideOnForegroundLost"] = true }),
            FadeIn()], [
            .. Fade(),
            Node("Body", Rect((0, 0), (1, 1), (0, -280), (0, -140), (0.5, 1)), [Image(null, (0.06, 0.08, 0.14, 1))], [
                Label("Title", "", Rect((0.5, 1), size: (600, 54), pos: (0, -10), pivot: (0.5, 1)), 36, Gold),
                Label("Time", "", Rect((0.5, 1), size: (600, 34), pos: (0, -62), pivot: (0.5, 1)), 24, Dim),
                Node("Level", Rect((0, 1), size: (90, 90), pos: (24, -100), pivot: (0, 1)), [Image("UISprite/Common:badge", raycast: false)], [Label("Num", "", Full(), 34, Gold)]),
                Node("Bar", Rect((0, 1), size: (330, 30), pos: (130, -130), pivot: (0, 1)), [Image("UISprite/Common:bar_track", sliced: true, raycast: false)], [
                    Node("Fill", Full(), [Comp("Image", new O { ["Color"] = Col(White), ["Sprite"] = "UISprite/Common:bar_exp", ["Type"] = "Filled", ["Method"] = "Horizontal", ["RaycastTarget"] = false })]),
                    Label("Text", "", Full(), 24)]),
                Button("BuyBtn", Rect((1, 1), size: (200, 70), pos: (-20, -110), pivot: (1, 1)), "Unlock paid", Orange, 26),
                Label("FreeHead", "Free", Rect((0.5, 1), size: (170, 30), pos: (-190, -196), pivot: (0.5, 1)), 24, Dim),
                Label("PaidHead", "Paid", Rect((0.5, 1), size: (170, 30), pos: (190, -196), pivot: (0.5, 1)), 24, Dim),
                Node("Main", Rect((0, 0), (1, 1), (-40, -240), (0, -230), (0.5, 1)), [
                    Image(null, (0, 0, 0, 0)), Comp("Mask", new O { ["ShowMaskGraphic"] = false }),
                    Comp("ScrollRect", new O { ["Content"] = "#" + MC, ["Horizontal"] = false, ["Movement"] = "Clamped", ["ScrollSensitivity"] = 120 })], [
                    Node("Content", Rect((0, 1), (1, 1), (0, 0), (0, 0), (0.5, 1)), [
                        Comp("VerticalLayoutGroup", new O
                        {
                            ["Spacing"] = 0, ["ChildAlignment"] = "UpperCenter", ["ChildControlWidth"] = true, ["ChildControlHeight"] = true,
                            ["ChildForceExpandWidth"] = true, ["ChildForceExpandHeight"] = false,
                        })], [
                        Node("List", Rect(size: (680, 620)), [
                            Image(null, (0, 0, 0, 0)),
                            Comp("UIListView", new O { ["m_ItemTemplate"] = "#" + RT + ":AchievementItem", ["m_LayoutSetting"] = ListLayout((660, 150), 24, 0, 10) }),
                            Comp("LayoutElement", new O { ["PreferredHeight"] = 620 })], [row]),
                        Node("Bottom", Rect(size: (680, 150)), [Comp("LayoutElement", new O { ["PreferredHeight"] = 150 })], [
                            Node("Panel", Rect(size: (680, 140)), [Image("UISprite/Common:panel", sliced: true, raycast: false)], [
                                Node("Icon", Rect((0, 0.5), size: (100, 100), pos: (20, 0), pivot: (0, 0.5)), [Image(null, aspect: true), Comp("UIButton")]),
                                Label("Text", "", Rect((0, 0.5), size: (380, 100), pos: (130, 0), pivot: (0, 0.5)), 24, White, "MiddleLeft"),
                                Button("Get", Rect((1, 0.5), size: (140, 70), pos: (-16, 0), pivot: (1, 0.5)), "Open", Green, 28),
                            ]),
                        ]),
                    ]),
                ]),
                Button("ArrowBtn", Rect((0.5, 1), size: (70, 34), pos: (0, -194), pivot: (0.5, 1)), "v", Grey, 24),
                Button("CloseBtn", Rect((1, 1), size: (64, 64), pos: (-12, -10), pivot: (1, 1)), null, (1, 1, 1, 1), sprite: "UISprite/Common:close"),
            ])]);
        Write(output, AV, passView);

        // The field's path and the children passed for the button belong together: SmallWindow
        // puts them into "Box/BuyBtn", so a label called "Price" is found at "Box/BuyBtn/Price".
        Write(output, "BattlePassBuyView", SmallWindow("BattlePassBuyView", "BattlePassBuyVC", "Paid track",
            new O { ["m_Price"] = "#Box/BuyBtn/Price:Text" }, [Label("Price", "", Full(), 30)]));
        // The same window with a diamond price: PriceGroup adds a level, so the path needs
        // "DiamondBox" before "Price".
        Write(output, "BattlePassPreUnlockView", SmallWindow("BattlePassPreUnlockView", "BattlePassPreUnlockVC", "Unlock the next level",
            new O { ["m_DiamondPriceText"] = "#Box/BuyBtn/DiamondBox/Price:Text" }, [PriceGroup("DiamondBox")]));
    }

    private static O SmallWindow(string name, string vc, string title, O bodyFields, List<object?> priceChildren)
    {
        // Lists the entries that Controller would add, since the caller's fields have to come
        // after them here. The closing transition again depends on the nodes from Fade().
        var fields = new O
        {
            ["m_CloseBox"] = "#Box/CloseBtn:UIButton", ["m_BuyBtn"] = "#Box/BuyBtn:UIButton",
            ["properties"] = Popup(),
            ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
        };
        // Added last, so a key that also appears above replaces the shared value. Neither of the
        // two callers does that; they pass the price field alone.
        foreach (var (k, v) in bodyFields) fields[k] = v;
        return Node(name, Full(), [Comp(vc, fields), FadeIn()], [
            .. Fade(),
            Node("Box", Rect(size: (600, 520)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", title, Rect((0.5, 1), size: (560, 70), pos: (0, -24), pivot: (0.5, 1)), 38, Gold),
                Node("Icon", Rect((0.5, 1), size: (130, 130), pos: (0, -110), pivot: (0.5, 1)), [Image("UISprite/Common:icon_season_pass", aspect: true, raycast: false)]),
                Button("CloseBtn", Rect((0.5, 0), size: (220, 90), pos: (-130, 36), pivot: (0.5, 0)), "Close", Grey, 32),
                Button("BuyBtn", Rect((0.5, 0), size: (220, 90), pos: (130, 36), pivot: (0.5, 0)), null, Green, children: priceChildren),
            ])]);
    }

    private static void GrowthFund(string output)
    {
        // As in the other lists, this is where the row will sit inside the window, and it is used
        // by the row's references, by WrapContent and by the list's item template.
        const string GT = "Box/List/Row";
        // m_BtnText points at a "Label" below the button that is not spelled out here: it comes
        // from Button's own caption, in contrast to PriceButton, which adds a child called
        // "Price".
        var growthRow = Node("Row", Rect(size: (580, 110)), [
            Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
            Comp("GrowupRewardItem", new O
            {
                ["m_DesText"] = "#" + GT + "/Level:Text", ["m_BtnText"] = "#" + GT + "/Btn/Label:Text",
                ["m_GetRewardBtn"] = "#" + GT + "/Btn:UIButton", ["m_RewardNumText"] = "#" + GT + "/Num:Text",
            })], [
            Label("Level", "", Rect((0, 0.5), size: (200, 50), pos: (20, 0), pivot: (0, 0.5)), 30, Gold, "MiddleLeft"),
            Node("Diamond", Rect((0, 0.5), size: (56, 56), pos: (220, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_diamond", aspect: true, raycast: false)]),
            Label("Num", "", Rect((0, 0.5), size: (120, 50), pos: (282, 0), pivot: (0, 0.5)), 30, White, "MiddleLeft"),
            Button("Btn", Rect((1, 0.5), size: (170, 70), pos: (-16, 0), pivot: (1, 0.5)), "", Green, 24),
        ], active: false);
        WrapContent(growthRow, GT);
        // "Bought" has the same place and size as the buy button and comes after it, so it would
        // be drawn over the button if both were active. It starts inactive, and the controller
        // holds a reference to each. With rows of 110 and a spacing of 12, four whole rows and
        // part of a fifth show in the 560 high list.
        var growth = Node("GrowupRewardView", Full(), [
            Controller("GrowupRewardVC", new O
            {
                ["m_CloseBtn"] = "#Box/CloseBtn:UIButton", ["m_BuyBtn"] = "#Box/BuyBtn:UIButton", ["m_PrriceText"] = "#Box/BuyBtn/Label:Text",
                ["m_RewardListView"] = "#Box/List:UIListView", ["m_HaveBuy"] = "#Box/Bought",
            }, Popup()),
            FadeIn()], [
            .. Fade(),
            Node("Box", Rect(size: (660, 900)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", "Growth Fund", Rect((0.5, 1), size: (600, 70), pos: (0, -20), pivot: (0.5, 1)), 40, Gold),
                Label("Des", "Buy once, then collect diamonds as you level up", Rect((0.5, 1), size: (600, 40), pos: (0, -90), pivot: (0.5, 1)), 24, Dim),
                Node("List", Rect((0.5, 1), size: (600, 560), pos: (0, -140), pivot: (0.5, 1)), [
                    Image(null, (0, 0, 0, 0)), Comp("Mask", new O { ["ShowMaskGraphic"] = false }),
                    Comp("ScrollRect", new O { ["Horizontal"] = false, ["Movement"] = "Clamped", ["ScrollSensitivity"] = 60 }),
                    Comp("UIListView", new O { ["m_ItemTemplate"] = "#" + GT + ":GrowupRewardItem", ["m_ScrollRect"] = "#Box/List:ScrollRect", ["m_LayoutSetting"] = ListLayout((580, 110), 12, 10, 0) })],
                    [growthRow]),
                Button("CloseBtn", Rect((0.5, 0), size: (220, 90), pos: (-130, 36), pivot: (0.5, 0)), "Close", Grey, 32),
                Button("BuyBtn", Rect((0.5, 0), size: (220, 90), pos: (130, 36), pivot: (0.5, 0)), "", Green, 32),
                Node("Bought", Rect((0.5, 0), size: (220, 90), pos: (130, 36), pivot: (0.5, 0)), [], [Label("Label", "Bought", Full(), 32, Fresh)], active: false),
            ])]);
        Write(output, "GrowupRewardView", growth);
    }

    /// <summary>
    /// Read by page number together with GiftTypes, so both need the same length and order. A
    /// further gift also needs the ranges of four in TimeGifts raised and the strip made one page
    /// wider.
    /// </summary>
    private static readonly string[] GiftTitles = ["Equipment gift", "Diamond gift", "Material gift", "Choose your gear"];
    /// <summary>
    /// The last entry is tied to its position: GiftPage treats index 3 as the page where the player
    /// picks the goods and gives it a different component.
    /// </summary>
    private static readonly string[] GiftTypes = ["EquipmentGift", "DiamondGift", "MaterialGift", "EquipmentChooseGift"];

    /// <summary>
    /// Here p is the complete path of the cell with its name at the end, not the path of its parent
    /// as in GoodsItem. GiftPage therefore passes "/GoodsItem" itself and relies on the default
    /// name being the same.
    /// </summary>
    private static O GiftGoodsItem(string p, string name = "GoodsItem", bool active = false)
    {
        (int W, int H) size = (150, 170);
        // The number strip and the star row take their width from the cell, 150 - 10 = 140. They
        // share the bottom edge, and the stars start inactive. "StarTmpl" stays outside the star
        // row, so the row holds no template.
        return Node(name, Rect(size: size), [
            Image("UISprite/Common:cell_q4", sliced: true, raycast: false),
            Comp("GiftGoodsItem", new O
            {
                ["m_bg"] = "#" + p + ":Image", ["m_NumText"] = "#" + p + "/NumBg/Num:Text", ["m_NumBg"] = "#" + p + "/NumBg",
                ["m_IconImage"] = "#" + p + "/Icon:Image", ["m_LightImage"] = "#" + p + "/Light:Image", ["m_EffType2"] = "#" + p + "/Glow",
                ["m_StarGroup"] = "#" + p + "/Stars", ["m_StarSymbolTmpl"] = "#" + p + "/StarTmpl:Image",
                ["m_BgSpriteList"] = L("UISprite/Common:cell_q4", "UISprite/Common:cell_q2", "UISprite/Common:cell_q5"),
            })], [
            Node("Light", Rect(size: (120, 120), pos: (0, 12)), [Image("UISprite/Common:light", raycast: false, aspect: true)]),
            Node("Glow", Rect(size: (120, 120), pos: (0, 12)), [Image("UISprite/Common:light", Shine, raycast: false, aspect: true)], active: false),
            Node("Icon", Rect(size: (120, 120), pos: (0, 12)), [Image(null, raycast: false, aspect: true)]),
            Node("NumBg", Rect((0.5, 0), size: (size.W - 10, 36), pos: (0, 4), pivot: (0.5, 0)), [Image("UISprite/Common:pill_tint", (0, 0, 0, 0.45), sliced: true, raycast: false)],
                [Label("Num", "", Full(), 26)]),
            Node("Stars", Rect((0.5, 0), size: (size.W - 10, 26), pos: (0, 8), pivot: (0.5, 0)), [Layout("HorizontalLayoutGroup", 0)], active: false),
            Node("StarTmpl", Rect(size: (24, 24)), [Image("UISprite/Common:icon_star", raycast: false, aspect: true)], active: false),
        ], active);
    }

    /// <summary>
    /// The columns have to fit the rectangle that the caller passes: three cells of 150 with gaps
    /// of 14 need 478, within the 600 used by both callers. It starts out empty and is reached
    /// through m_GiftGoodsListTrans.
    /// </summary>
    private static O Grid(string name, O r, (N X, N Y) cell, int columns) => Node(name, r, [Comp("GridLayoutGroup", new O
    {
        ["CellSize"] = V(cell.X, cell.Y), ["Spacing"] = V(14, 14), ["ConstraintMode"] = "FixedColumnCount", ["ConstraintCount"] = columns, ["ChildAlignment"] = "UpperCenter",
    })]);

    private static O GiftPage(int k)
    {
        // Path of the card on this page, for example "Strip/Page2/Card". It has to match the names
        // of the strip in TimeGifts and of the two nodes returned at the end.
        var cd = "Strip/Page" + k + "/Card";
        // Decides three things below: the slots with their extra fields, the height of the list,
        // and the type of the page's component.
        var choose = k == 3;
        // Fields common to both kinds of page. The type text is taken by page number; the choosing
        // page adds its four buttons to this same object later, before it is given to the
        // component.
        var fields = new O
        {
            ["m_TimeGiftType"] = GiftTypes[k],
            ["m_BgSpriteList"] = L("UISprite/Common:cell_q4", "UISprite/Common:cell_q3", "UISprite/Common:cell_q2", "UISprite/Common:cell_q5"),
            ["m_GiftGoodsListTrans"] = "#" + cd + "/List", ["m_BgImage"] = "#" + cd + "/Banner:Image", ["m_LeftTimeText"] = "#" + cd + "/Time/Left:Text",
            ["m_PriceText"] = "#" + cd + "/BuyBtn/Price:Text", ["m_OldPriceText"] = "#" + cd + "/Old/Price:Text", ["m_OffText"] = "#" + cd + "/Banner/Off/Text:Text",
            ["m_BuyBtn"] = "#" + cd + "/BuyBtn:UIButton", ["m_GoodsItem"] = "#" + cd + "/GoodsItem:GiftGoodsItem",
        };
        // Kept as a list because the rest of the card depends on the kind of page and is added to
        // it. The discount pill is meant to stick out of the banner: its corner is moved 10 to the
        // right and 16 up from the banner's own. The time row ends at 226 + 50 = 276.
        var kids = L(
            Node("Banner", Rect((0.5, 1), size: (620, 190), pos: (0, -24), pivot: (0.5, 1)), [Image("UISprite/Common:cell_q4", sliced: true, raycast: false)], [
                Node("Icon", Rect((0, 0.5), size: (140, 140), pos: (24, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_timegift", aspect: true, raycast: false)]),
                Label("Title", GiftTitles[k], Rect((0, 0.5), size: (400, 70), pos: (180, 20), pivot: (0, 0.5)), 40, Gold, "MiddleLeft"),
                Label("Sub", "Limited-time offer", Rect((0, 0.5), size: (400, 40), pos: (180, -36), pivot: (0, 0.5)), 26, White, "MiddleLeft"),
                Node("Off", Rect((1, 1), size: (130, 56), pos: (10, 16), pivot: (1, 1)), [Image("UISprite/Common:pill_tint", Red, sliced: true, raycast: false)], [
                    Label("Text", "", Full(), 30)]),
            ]),
            Node("Time", Rect((0.5, 1), size: (600, 50), pos: (0, -226), pivot: (0.5, 1)), [], [
                Label("Head", "Ends in", Rect((0.5, 0.5), size: (180, 50), pos: (-100, 0)), 28, Dim, "MiddleRight"),
                Label("Left", "", Rect((0.5, 0.5), size: (240, 50), pos: (30, 0), pivot: (0, 0.5)), 34, Fresh, "MiddleLeft"),
            ]));
        if (choose)
        {
            // These names become node names, and the four button fields set below repeat them by
            // hand.
            string[] slots = ["Equip1", "Equip2", "Equip3", "Material"];
            // Slots are 150 wide and 158 apart, so their centres are at -237, -79, 79 and 237 and
            // the row reaches from -312 to 312 inside the 660 wide card. A centre of -381 with a
            // height of 170 puts them between 296 and 466 from the top, just above the hint at
            // 472.
            for (var i = 0; i < slots.Length; i++)
            {
                // Centred, so a picked goods cell placed at the slot's own position fills it.
                kids.Add(Node(slots[i], Rect((0.5, 1), size: (150, 170), pos: (-237 + i * 158, -381)),
                    [Image("UISprite/Common:panel_inset", sliced: true), Comp("UIButton")], [
                    Node("Plus", Rect(size: (64, 64)), [Image("UISprite/Common:icon_plus", aspect: true, raycast: false)]),
                ]));
            }
            kids.Add(Label("Pick", "Tap a slot to pick its piece", Rect((0.5, 1), size: (600, 40), pos: (0, -472), pivot: (0.5, 1)), 24, Dim));
            // Room for a single row of goods, 170 of 180, because the slots and the hint take the
            // space above. It has the same name as the list on the other pages, so the common
            // reference works for both.
            kids.Add(Grid("List", Rect((0.5, 1), size: (600, 180), pos: (0, -514), pivot: (0.5, 1)), (150, 170), 3));
            fields["m_ChooseEquipBtn1"] = "#" + cd + "/Equip1:UIButton";
            fields["m_ChooseEquipBtn2"] = "#" + cd + "/Equip2:UIButton";
            fields["m_ChooseEquipBtn3"] = "#" + cd + "/Equip3:UIButton";
            fields["m_ChooseMaterialBtn"] = "#" + cd + "/Material:UIButton";
        }
        else
        {
            // Without slots the list can start right below the time row and hold two rows, 2 * 170
            // + 14 = 354 of 370.
            kids.Add(Grid("List", Rect((0.5, 1), size: (600, 370), pos: (0, -300), pivot: (0.5, 1)), (150, 170), 3));
        }
        // Placed from the card's bottom, above the buy button, whose top is at 36 + 100 = 136. The
        // strike line comes after the price so that it crosses it.
        kids.Add(Node("Old", Rect((0.5, 0), size: (300, 44), pos: (0, 150), pivot: (0.5, 0)), [], [
            Label("Price", "", Full(), 30, Dim),
            Node("Strike", Rect((0.5, 0.5), size: (150, 3)), [Image(null, Red, raycast: false)]),
        ]));
        kids.Add(PriceButton("BuyBtn", Rect((0.5, 0), size: (320, 100), pos: (0, 36), pivot: (0.5, 0)), Green, 38));
        // The page's own inactive template, which m_GoodsItem refers to; it is added last and lies
        // outside the list, so the grid does not lay it out.
        kids.Add(GiftGoodsItem(cd + "/GoodsItem"));
        // The page is 1080 wide while its card takes 660 in the middle, so the neighbouring cards
        // stay apart when the strip moves by one page. Both component types receive the same
        // common fields.
        return Node("Page" + k, Rect(size: (1080, 1000)), [Comp(choose ? "TimeChooseGift" : "TimeGift", fields)], [
            Node("Card", Rect(size: (660, 960)), [Image("UISprite/Common:window", sliced: true)], kids)]);
    }

    private static O Dot(int k)
    {
        // Path within the window, so the node that holds the dots must be called "Dots"; the
        // toggle list in TimeGifts spells the same paths.
        var p = "Dots/Dot" + k;
        // The dot's image stays open to taps because it is the toggle's touch area, while the "On"
        // image above it lets them through. "On" is the graphic the toggle shows when selected,
        // and the shared group on "Dots" links the four toggles so that selecting one clears the
        // others.
        return Node("Dot" + k, Rect(size: (40, 40)), [
            Image("UISprite/Common:toggle_off", raycast: true, aspect: true),
            Comp("Toggle", new O { ["Graphic"] = "#" + p + "/On:Image", ["Group"] = "#Dots:ToggleGroup" })], [
            Node("On", Full(), [Image("UISprite/Common:toggle_on", raycast: false, aspect: true)])]);
    }

    private static void TimeGifts(string output)
    {
        // The strip is four pages of 1080 side by side, 4320 in all. Its left edge is the pivot
        // and lies 540 left of the centre, which puts page 0 in the middle; page k is centred at
        // -540 - 1080 * k. The layout group shares the width out evenly among the pages. Toggles
        // are listed in page order, and the arrows come after the strip so that they lie above the
        // cards.
        var timeGift = Node("TimeGiftView", Full(), [
            Controller("TimeGiftVC", new O
            {
                ["m_CloseBtn"] = "#CloseBtn:UIButton", ["m_LeftBtn"] = "#LeftBtn:UIButton", ["m_RightBtn"] = "#RightBtn:UIButton",
                ["m_TimeGiftParent"] = "#Strip", ["m_ToggleList"] = Enumerable.Range(0, 4).Select(k => (object?)("#Dots/Dot" + k + ":Toggle")).ToList(),
            }, Popup(true)),
            FadeIn()], [
            .. Fade(),
            Node("Backdrop", Full(), [Image(null, (0.02, 0.03, 0.06, 0.85))]),
            Node("Strip", Rect((0.5, 0.5), size: (4320, 1000), pos: (-540, 20), pivot: (0, 0.5)), [
                Comp("HorizontalLayoutGroup", new O
                {
                    ["Spacing"] = 0, ["ChildAlignment"] = "MiddleLeft", ["ChildControlWidth"] = true, ["ChildControlHeight"] = true,
                    ["ChildForceExpandWidth"] = true, ["ChildForceExpandHeight"] = true,
                })],
                Enumerable.Range(0, 4).Select(k => (object?)GiftPage(k))),
            Button("LeftBtn", Rect((0, 0.5), size: (64, 120), pos: (4, 20), pivot: (0, 0.5)), "<", Blue, 44),
            Button("RightBtn", Rect((1, 0.5), size: (64, 120), pos: (-4, 20), pivot: (1, 0.5)), ">", Blue, 44),
            Node("Dots", Rect((0.5, 0), size: (240, 44), pos: (0, 128), pivot: (0.5, 0)), [Comp("ToggleGroup"), Layout("HorizontalLayoutGroup", 16)],
                Enumerable.Range(0, 4).Select(k => (object?)Dot(k))),
            Button("CloseBtn", Rect((1, 1), size: (72, 72), pos: (-16, -44), pivot: (1, 1)), null, White, sprite: "UISprite/Common:close"),
        ]);
        Write(output, "TimeGiftView", timeGift);
    }

    /// <summary>
    /// pivotX chooses the side the bubble extends to from its position: 0 makes it reach to the
    /// right and 1 to the left, and the vertical pivot of 0 keeps it above that point. The inner
    /// list is 24 smaller each way, which leaves a margin of 12 all round.
    /// </summary>
    private static O Bubble(string name, int pivotX) => Node(name, Rect((0.5, 0.5), size: (400, 170), pivot: (pivotX, 0)), [Image("UISprite/Common:window", sliced: true, raycast: false)], [
        Node("List", Rect((0, 0), (1, 1), (-24, -24)), [Layout("HorizontalLayoutGroup", 8)]),
    ], active: false);

    /// <summary>The pass reward details bubble.</summary>
    private static void Details(string output)
    {
        // Uses neither Controller nor the fades, so it has no transitions and states a priority as
        // its one window property. "Close" covers the screen with an almost invisible image that
        // still takes taps, and comes first so that the bubbles are drawn above it. The bubbles'
        // background ignores taps, so one there reaches "Close" too. Both bubbles start inactive
        // and share the single goods cell template at the root.
        var details = Node("BattlePassDetailsView", Full(), [
            Comp("BattlePassDetailsVC", new O
            {
                ["properties"] = new O { ["priority"] = "Prioritary" }, ["m_CloseBox"] = "#Close:UIButton",
                ["m_LeftObj"] = "#Left", ["m_RightObj"] = "#Right", ["m_LeftParent"] = "#Left/List", ["m_RightParent"] = "#Right/List",
                ["m_GoodsItem"] = "#GoodsItem:ShopGoodsItemView",
            })], [
            Node("Close", Full(), [Image(null, (0, 0, 0, 0.01)), Comp("UIButton")]),
            Bubble("Left", 0), Bubble("Right", 1),
            GoodsItem("", "GoodsItem"),
        ]);
        Write(output, "BattlePassDetailsView", details);
    }
}
