/*
 * Generates the hangar window, the new-fighter window and one preview model for each row of the
 * skin table. Run reads both tables, passes only the number of fighters to WareHouse and passes
 * the skin rows to Previews, which also reads each skin's unit prefab; NewFighter needs no data.
 * The private Text, Image and Button helpers are found before methods of the same name imported
 * through using static, so calls in this class get the versions that leave colours, sizes and many
 * sprites to a Look component. References are "#path:Type" strings counted from the window's root
 * and must follow the node names.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The hangar's and the new-fighter window's templates and the fighter preview models, from the fighter and
/// skin tables.</summary>
internal static class Hangar
{
    /// <summary>
    /// Width of one page, both in the fighter row and in the strip below it. Page positions are
    /// multiples of it, so moving a row by W brings the next page into view.
    /// </summary>
    private const int W = 720;
    /// <summary>
    /// Number of steps in a rating bar. Five segments of 56 with gaps of 6 take 5 * 56 + 4 * 6 =
    /// 304, inside the 320 wide bar; a sixth would need 366.
    /// </summary>
    private const int Segments = 5;
    /// <summary>
    /// White with alpha 0, for the strip's mask image, which has to be there but should not be
    /// seen.
    /// </summary>
    private static readonly (N, N, N, N) Clear = (1, 1, 1, 0);

    /// <summary>
    /// Makes a new object on each call, so no two nodes share a vector.
    /// </summary>
    private static O V3(N x, N y, N z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

    /// <summary>
    /// Gives a node's component list, not a node: the text itself and a Look that carries colour
    /// and font size as theme names. The value is mostly left empty for text that is set through a
    /// reference; the arrows pass their glyph here.
    /// </summary>
    private static List<object?> Text(string size = "body", string colour = "text", string value = "") =>
        [Comp("Text", new O { ["Value"] = value, ["Alignment"] = "MiddleCenter", ["RaycastTarget"] = false }), Look(colour: colour, fontSize: size)];

    /// <summary>
    /// Works like Text, but the component is a TextLocalization that holds a key in place of a
    /// value. It suits fixed captions, such as those of the new-fighter window, which has no
    /// reference to its labels.
    /// </summary>
    private static List<object?> Loc(string key, string size = "body", string colour = "text") =>
    [
        Comp("TextLocalization", new O { ["Value"] = "", ["Alignment"] = "MiddleCenter", ["RaycastTarget"] = false, ["key"] = key }),
        Look(colour: colour, fontSize: size),
    ];

    /// <summary>
    /// Only RaycastTarget is written on each call; the other fields appear when asked for.
    /// Image(aspect: true), for one, gives RaycastTarget false and PreserveAspect true and nothing
    /// else. Clicks are off by default, so an image that backs a button has to pass raycast: true.
    /// </summary>
    private static O Image(string? sprite = null, bool sliced = false, bool raycast = false, bool aspect = false, (N, N, N, N)? color = null)
    {
        var f = new O { ["RaycastTarget"] = raycast };
        if (color is { } c) f["Color"] = Col(c);
        // With no sprite the key is left out entirely, leaving the picture to a Look on the same
        // node or to a later assignment.
        if (!string.IsNullOrEmpty(sprite)) f["Sprite"] = sprite;
        if (sliced) f["Type"] = "Sliced";
        if (aspect) f["PreserveAspect"] = true;
        return Comp("Image", f);
    }

    /// <summary>
    /// The image carries no sprite of its own; Look names it by theme key. The list is meant to be
    /// spread into a node's components or used as the whole list.
    /// </summary>
    private static List<object?> Themed(string key, string colour = "", bool raycast = false) =>
        [Image(sliced: true, raycast: raycast), Look(sprite: key, colour: colour)];

    /// <summary>
    /// Adds no caption, so each caller supplies its own child nodes, named as the references expect
    /// ("Text" for most, "Label" for the arrows). Raycasts are switched on because the UIButton
    /// needs a graphic that can be hit.
    /// </summary>
    private static O Button(string name, O r, string colour, List<object?>? children = null, bool active = true) =>
        Node(name, r, [.. Themed("button", colour, raycast: true), Comp("UIButton")], children, active);

    /// <summary>
    /// The pivot is on the left side, so x is the button's left edge. NextBtn at 360 - 100 = 260
    /// ends at 350 and PrevBtn starts at -350, each 10 inside the 720 wide page. The height of 170
    /// is that of Cont, which centres the arrows on the fighter.
    /// </summary>
    private static O Arrow(string name, double x, string glyph) =>
        Button(name, Rect(size: (90, 130), pos: (x, 170), pivot: (0, 0.5)), "buttonBlue", [Node("Label", Full(), Text("heading", value: glyph))]);

    /// <summary>
    /// One rating line, kept inactive as the pattern behind the window's "item" field.
    /// </summary>
    private static O RatingRow()
    {
        // Lit segments and their dark tracks are made in equal number and size. Both groups use
        // the same gap and alignment, so Seg0 covers Track0, Seg1 covers Track1 at an offset of
        // 62, and so on; hiding a segment shows the track below it.
        var segs = Enumerable.Range(0, Segments).Select(i => (object?)Node("Seg" + i, Rect(size: (56, 26)), [Image(sliced: true), Look(sprite: "barExp")])).ToList();
        var track = Enumerable.Range(0, Segments).Select(i => (object?)Node("Track" + i, Rect(size: (56, 26)), [Image(sliced: true), Look(sprite: "barTrack")])).ToList();
        // The window's fields point to this row and its parent, not to the nodes inside it, so
        // check the code that fills the row before renaming or reordering them. Back precedes
        // horizontalLayout so that the tracks are drawn behind.
        return Node("Item", Rect(size: (660, 64)), [], [
            Node("Icon", Rect((0, 0.5), size: (56, 56), pos: (36, 0)), [Image(aspect: true)]),
            Node("descTxt", Rect((0, 0.5), size: (200, 56), pos: (170, 0)), Text("body")),
            Node("sliderBg", Rect((1, 0.5), size: (320, 30), pos: (-180, 0)), [], [
                Node("Back", Full(), [Layout("HorizontalLayoutGroup", 6, "MiddleLeft")], track),
                Node("horizontalLayout", Full(), [Layout("HorizontalLayoutGroup", 6, "MiddleLeft")], segs),
            ]),
        ], active: false);
    }

    /// <summary>
    /// The references begin at "#SkinItem", so this node has to be a direct child of the window's
    /// root and keep that name. It is an inactive pattern; Cells is the parent named for its
    /// copies. Goods lies over the same lower part as Stage and starts hidden, as do the Chosen,
    /// Lock and Equipped marks. Three cells with gaps of 16 take 572 of the 660 in Cells.
    /// </summary>
    private static O SkinCell() => Node("SkinItem", Rect(size: (180, 230)), [
        .. Themed("cell", "tab", raycast: true), Comp("UIButton"),
        Comp("FighterSkinItem", new O
        {
            ["m_Icon"] = "#SkinItem/Icon:Image", ["m_GoogsIcon"] = "#SkinItem/Goods/Icon:Image", ["m_ChooseBg"] = "#SkinItem/Chosen", ["m_Lock"] = "#SkinItem/Lock",
            ["m_GoodsUnlock"] = "#SkinItem/Goods", ["m_Equiped"] = "#SkinItem/Equipped", ["m_ChooseBtn"] = "#SkinItem:UIButton",
            ["m_StageText"] = "#SkinItem/Stage:Text", ["m_GoogsNumText"] = "#SkinItem/Goods/Num:Text",
        })], [
        Node("Chosen", Full(), [Image("UISprite/Common:cell_selected", sliced: true)], active: false),
        Node("Icon", Rect((0.5, 1), size: (140, 140), pos: (0, -10), pivot: (0.5, 1)), [Image(aspect: true)]),
        Node("Lock", Rect((1, 1), size: (44, 44), pos: (-28, -28)), [Image(aspect: true), Look(sprite: "lock")], active: false),
        Node("Equipped", Rect((0, 1), size: (44, 44), pos: (28, -28)), [Image("UISprite/Common:icon_star", aspect: true)], active: false),
        Node("Stage", Rect((0.5, 0), size: (176, 70), pos: (0, 6), pivot: (0.5, 0)), Text("smallest")),
        Node("Goods", Rect((0.5, 0), size: (176, 50), pos: (0, 14), pivot: (0.5, 0)), [], [
            Node("Icon", Rect(size: (40, 40), pos: (-40, 0)), [Image("UISprite/Common:icon_diamond", aspect: true)]),
            Node("Num", Rect(size: (110, 46), pos: (30, 0)), Text("body")),
        ], active: false),
    ], active: false);

    /// <summary>
    /// The input folder must hold Config with both tables and Prefabs/Unit with the unit files; the
    /// output goes to Write.
    /// </summary>
    public static void Run(string input, string output)
    {
        // Both tables are objects whose rows stand under "array". Of the fighters only the count
        // is used, so their order and contents have no effect on the templates.
        var fighters = Read(Path.Combine(input, "Config", "fighter_def.json")).Obj()["array"].List();
        var skins = Read(Path.Combine(input, "Config", "fighterSkin_def.json")).Obj()["array"].List();
        WareHouse(output, fighters.Count);
        NewFighter(output);
        Previews(input, output, skins);
    }

    /// <summary>
    /// Builds the window from the inside out: fighter pages, the two-page strip, the field map and
    /// then the root. The page count drives the pages, the row's width, m_FighterGraphicList and
    /// m_MaxIndex together, so they agree for whatever number the table holds.
    /// </summary>
    private static void WareHouse(string output, int pageCount)
    {
        // Names count from 1 and positions from 0. The anchor is the row's left edge, so Page1 is
        // centred at 0.5 * 720 = 360 and Page2 at 1080.
        var pages = Enumerable.Range(0, pageCount).Select(i => (object?)Node("Page" + (i + 1), Rect((0, 0.5), size: (460, 460), pos: ((i + 0.5) * W, 0)),
            [Comp("QuadGraphic", new O { ["RaycastTarget"] = false })])).ToList();
        // With its pivot on the left and x at -360, the row starts at the left edge of Cont, which
        // puts Page1 in the middle of the view. Shifting the row by -720 would centre Page2.
        var row = Node("Row", Rect(size: (W * pageCount, 560), pos: (-W / 2.0, 0), pivot: (0, 0.5)), [], pages);
        var cont = Node("Cont", Rect(size: (W, 560), pos: (0, 170)), [], [row]);
        // First half of the strip, centred at 360 from its left edge. Rows holds only the inactive
        // pattern row; UpBtn has a plain text and a hidden diamond price, each with its own field.
        var attrPage = Node("AttrPage", Rect((0, 0.5), size: (W, 400), pos: (W / 2.0, 0)), [], [
            Node("Rows", Rect((0.5, 1), size: (660, 230), pos: (0, -10), pivot: (0.5, 1)), [Layout("VerticalLayoutGroup", 10, "UpperCenter")], [RatingRow()]),
            Button("UpBtn", Rect((0.5, 0), size: (320, 100), pos: (0, 30), pivot: (0.5, 0)), "buttonOrange", [
                Node("Text", Full(), Text("heading")),
                Node("Diamond", Full(), [], [
                    Node("Icon", Rect(size: (56, 56), pos: (-60, 0)), [Image("UISprite/Common:icon_diamond", aspect: true)]),
                    Node("Num", Rect(size: (160, 60), pos: (40, 0)), Text("heading")),
                ], active: false),
            ]),
        ]);
        // Second half of the strip, centred at 1.5 * 720 = 1080. Cells starts empty, since its
        // pattern, SkinItem, sits at the window's root.
        var skinPage = Node("SkinPage", Rect((0, 0.5), size: (W, 400), pos: (W * 1.5, 0)), [], [
            Node("Cells", Rect((0.5, 1), size: (660, 240), pos: (0, -10), pivot: (0.5, 1)), [Layout("HorizontalLayoutGroup", 16)]),
            Button("EquipBtn", Rect((0.5, 0), size: (320, 100), pos: (0, 30), pivot: (0.5, 0)), "buttonBlue", [Node("Text", Full(), Text("heading"))]),
        ]);
        // The mask cuts the view to one page while Buttom is two pages wide and starts at the
        // view's left edge, so the skin page is out of sight until Buttom moves left by 720. Mask
        // works from a graphic on its own node, hence the clear image.
        var stripView = Node("Strip", Rect(size: (W, 400), pos: (0, -300)), [Image(color: Clear, raycast: false), Comp("Mask", new O { ["ShowMaskGraphic"] = false })], [
            Node("Buttom", Rect(size: (2 * W, 400), pos: (-W / 2.0, 0), pivot: (0, 0.5)), [], [attrPage, skinPage])]);

        // Ends in a slash so that child names can be added directly; the "buttom" field, which
        // needs the node itself, cuts the slash off with S[..^1].
        const string S = "Strip/Buttom/";
        // Keys are field names of the controller and keep its spelling. The list of graphics
        // follows page order: with three fighters it ends at "#Cont/Row/Page3:QuadGraphic".
        var fields = new O
        {
            ["properties"] = new O { ["isPopup"] = false, ["hideOnForegroundLost"] = false },
            ["m_Cont"] = "#Cont", ["m_SkinRect"] = "#" + S + "SkinPage/Cells", ["m_FighterParent"] = "#Cont/Row",
            ["m_LeftButton"] = "#NextBtn:UIButton", ["m_RightBtn"] = "#PrevBtn:UIButton",
            ["m_FighterGraphicList"] = Enumerable.Range(0, pageCount).Select(i => (object?)("#Cont/Row/Page" + (i + 1) + ":QuadGraphic")).ToList(),
            ["m_MaxIndex"] = pageCount, ["time"] = 0.4,
            ["titleTxt"] = "#Title:Text", ["upBtn"] = "#" + S + "AttrPage/UpBtn:UIButton", ["upBtnTxt"] = "#" + S + "AttrPage/UpBtn/Text:Text",
            ["diamond"] = "#" + S + "AttrPage/UpBtn/Diamond", ["diamondTxt"] = "#" + S + "AttrPage/UpBtn/Diamond/Num:Text",
            ["skinBtn"] = "#SkinBtn:UIButton", ["skinTxt"] = "#SkinBtn/Text:Text", ["buttom"] = "#" + S[..^1],
            ["item"] = "#" + S + "AttrPage/Rows/Item", ["itemParent"] = "#" + S + "AttrPage/Rows",
            ["sliderIcons"] = L("UISprite/Battling:icon_main_module", "UISprite/Battling:icon_repair_kit", "UISprite/Battling:icon_missile_module"),
            ["fighterSkinItem"] = "#SkinItem", ["fighterSkinItemParent"] = "#" + S + "SkinPage/Cells",
            ["skinEquipBtn"] = "#" + S + "SkinPage/EquipBtn:UIButton", ["skinEquipText"] = "#" + S + "SkinPage/EquipBtn/Text:Text",
            ["m_upd"] = "#SkinBtn:FighterWareHouseView_Upd",
            ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
        };
        var skinBtn = Button("SkinBtn", Rect(size: (200, 80), pos: (230, -60)), "buttonBlue", [
            Node("Text", Full(), Text("body")),
            Node("Upd", Rect((1, 1), size: (32, 32), pos: (-6, -6)), [Image(aspect: true), Look(sprite: "redDot")]),
        ]);
        // Button has no parameter for further components, so this one is added to the finished
        // node's list. It must happen before Write, because the window's m_upd points to this
        // component on SkinBtn.
        skinBtn["components"].List().Add(Comp("FighterWareHouseView_Upd", new O { ["m_upd"] = "#SkinBtn/Upd" }));
        // The children's order is also the drawing order: Backdrop comes ahead of the title,
        // fighters and buttons so that it stays behind them. Cont, the arrows, SkinBtn, Strip and
        // SkinItem must remain direct children, since their paths have no parent in front.
        var hangar = Node("FighterWareHouseView", Full(), [Comp("FighterWareHouseVC", fields), Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 })], [
            .. Fade(),
            Node("Backdrop", Rect((0, 0), (1, 1), (0, -280), (0, 0)), Themed("panel")),
            Node("Title", Rect((0.5, 1), size: (520, 70), pos: (0, -175), pivot: (0.5, 1)), Text("heading", "textAccent")),
            cont,
            Arrow("NextBtn", W / 2.0 - 100, ">"),
            Arrow("PrevBtn", -W / 2.0 + 10, "<"),
            skinBtn,
            stripView,
            SkinCell(),
        ]);
        Write(output, "FighterWareHouseView", hangar);
    }

    /// <summary>
    /// Takes no fighter data: the plane's image has no sprite, only the planeIcon reference through
    /// which it can be given one.
    /// </summary>
    private static void NewFighter(string output)
    {
        var reward = Node("RewardPlaneView", Full(), [
            Comp("RewardPlaneVC", new O
            {
                ["properties"] = new O { ["isPopup"] = true, ["hideOnForegroundLost"] = false },
                ["m_CloseBtn"] = "#Box/CloseBtn:UIButton", ["planeIcon"] = "#Box/Plane:Image",
                ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
            }),
            Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 })], [
            .. Fade(),
            Node("Box", Rect(size: (600, 640)), Themed("window"), [
                Node("Title", Rect((0.5, 1), size: (540, 80), pos: (0, -30), pivot: (0.5, 1)), Loc("reward_plane_title", "heading", "textAccent")),
                Node("Plane", Rect(size: (360, 360), pos: (0, 10)), [Image(aspect: true)]),
                Button("CloseBtn", Rect((0.5, 0), size: (260, 96), pos: (0, 36), pivot: (0.5, 0)), "buttonOrange",
                    [Node("Text", Full(), Loc("reward_ok", "heading"))]),
            ])]);
        Write(output, "RewardPlaneView", reward);
    }

    /// <summary>The preview models: the skin's hull, scaled back up from the renderer's -0.05.</summary>
    private static void Previews(string input, string output, List<object?> skins)
    {
        // Each row gives one model. The output name comes from previewName alone, so that value
        // has to be unique in the table.
        foreach (var s in skins.Select(x => x.Obj()))
        {
            // The unit file is found by the row's unitName. The "!" marks here and below only
            // quiet the compiler and check nothing at run time.
            var unit = Read(Path.Combine(input, "Prefabs", "Unit", (string)s["unitName"]! + ".json")).Obj();
            // The hull is found by position, not by name: first child of the first child, then
            // that node's first component. A prefab with another order would yield a different
            // sprite or fail on the way down.
            var body = unit["children"].List()[0].Obj()["children"].List()[0].Obj();
            var sprite = body["components"].List()[0].Obj()["fields"].Obj()["SpritePath"];
            var previewName = (string)s["previewName"]!;
            // Rotation and scale sit on the inner "model" node, while the root has only
            // PreviewSway and no transform values. A scale of -22 on the renderer's -0.05 gives
            // 1.1, so the two signs cancel.
            var model = new O
            {
                ["name"] = previewName,
                ["components"] = L(Comp("PreviewSway", new O { ["amplitude"] = 8, ["period"] = 4 })),
                ["children"] = L(new O
                {
                    ["name"] = "model", ["rotation"] = V3(90, 0, 0), ["scale"] = V3(-22, -22, -22),
                    ["components"] = L(Comp("SpriteRenderer", new O { ["SpritePath"] = sprite, ["SortingOrder"] = 6 })),
                }),
            };
            // The folder is part of the name passed to Write, which puts the models apart from the
            // two windows.
            Write(output, "3DUnit/" + previewName, model);
        }
    }
}
