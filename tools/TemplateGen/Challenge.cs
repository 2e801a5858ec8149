/*
 * Builds three UI windows as trees of nodes and writes each as a named template: the season
 * screen, the kill rewards list and the ranking list. Run calls one method per window; they share
 * no results, and only Season reads from the input folder. Components point at nodes with strings
 * of the form "#path:Type", where the path is made of node names counted from the window's root,
 * so renaming or moving a node means changing the strings that name it. The small helpers build
 * pieces that recur, such as list views, tabs and rank cells.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The challenge season's window templates: the season, its kill milestones and its ranking.</summary>
internal static class Challenge
{
    /// <summary>
    /// The list row and the player's own row both take this list, so they get the same sprites in
    /// the same order. That order is q3, q5, q4, not ascending.
    /// </summary>
    private static readonly List<object?> RankSprites = L("UISprite/Common:cell_q3", "UISprite/Common:cell_q5", "UISprite/Common:cell_q4");

    /// <summary>
    /// Adds the common window settings to the given fields and returns the same object, so that it
    /// can be used inline as the argument of Comp. It writes by key, so a caller's own properties,
    /// animIn or animOut would be overwritten.
    /// </summary>
    private static O WindowFields(O fields, bool popup)
    {
        fields["properties"] = new O { ["isPopup"] = popup, ["hideOnForegroundLost"] = false };
        // An empty path before the colon means the window root itself, so the root must carry the
        // component that FadeIn makes.
        fields["animIn"] = "#:SimpleFadeTransition";
        // This one names a node called FadeOut directly under the root, so the root's children
        // must include it.
        fields["animOut"] = "#FadeOut:SimpleFadeTransition";
        return fields;
    }

    private static O FadeIn() => Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 });

    /// <summary>
    /// Builds a goods cell whose references hold its full path from the window root. The caller
    /// passes the path of the parent, not of the cell: with "Box/List/Row/Content" the number text
    /// becomes "#Box/List/Row/Content/GoodsItem/Num:Text". It is inactive unless asked otherwise.
    /// </summary>
    private static O GoodsItem(string path, string name = "GoodsItem", bool active = false)
    {
        var p = path + "/" + name;
        return Node(name, Rect(size: (96, 110)), [
            Image("UISprite/Common:cell_q4", sliced: true, raycast: false),
            Comp("ShopGoodsItemView", new O
            {
                ["m_bg"] = "#" + p + ":Image", ["m_NumText"] = "#" + p + "/Num:Text",
                ["m_IconImage"] = "#" + p + "/Icon:Image", ["m_LightImage"] = "#" + p + "/Light:Image", ["m_EffType2"] = "#" + p + "/Glow",
            })], [
            Node("Light", Rect(size: (92, 92), pos: (0, 8)), [Image("UISprite/Common:light", raycast: false, aspect: true)]),
            Node("Glow", Rect(size: (92, 92), pos: (0, 8)), [Image("UISprite/Common:light", (1, 0.9, 0.5, 1), raycast: false, aspect: true)], active: false),
            Node("Icon", Rect(size: (70, 70), pos: (0, 10)), [Image(null, raycast: false, aspect: true)]),
            Label("Num", "", Rect((0.5, 0), size: (92, 30), pos: (0, 2), pivot: (0.5, 0)), 24),
        ], active);
    }

    /// <summary>
    /// A vertical, single-column list that clips its cells. templatePath must be the list's own
    /// path plus the row's name, because the ScrollRect reference is made by cutting off the last
    /// segment: "Box/List/Row" gives "#Box/List:ScrollRect". A path without a slash throws.
    /// itemSize should equal the size of the row template, and spacing applies only between rows.
    /// </summary>
    private static O ListView(string name, O r, string templatePath, string templateType, (N X, N Y) itemSize, List<object?> cells, int spacing = 12) =>
        Node(name, r, [
            Image(null, (0, 0, 0, 0)), Comp("Mask", new O { ["ShowMaskGraphic"] = false }),
            Comp("ScrollRect", new O { ["Horizontal"] = false, ["Movement"] = "Clamped", ["ScrollSensitivity"] = 60 }),
            Comp("UIListView", new O
            {
                ["m_ItemTemplate"] = "#" + templatePath + ":" + templateType,
                ["m_ScrollRect"] = "#" + templatePath[..templatePath.LastIndexOf('/')] + ":ScrollRect",
                ["m_LayoutSetting"] = new O
                {
                    ["layoutMode"] = "Grid", ["startAxis"] = "Horizontal", ["column"] = 1, ["itemSize"] = V(itemSize.X, itemSize.Y), ["spacing"] = V(0, spacing),
                    ["padding"] = new O { ["left"] = 10, ["right"] = 10, ["top"] = 0, ["bottom"] = 0 }, ["itemAlignment"] = "UpperLeft",
                },
            })], cells);

    /// <summary>A part's own references start at its root; inside the window they start at the slot's path.</summary>
    private static object? ReferBelow(object? value, string prefix)
    {
        // Only strings that start with # are references; sprite paths and other text pass through
        // unchanged.
        if (value is string s && s.StartsWith('#'))
        {
            // With the prefix "Box/Loadout/Slot0", ":Image" on the part's root becomes
            // "#Box/Loadout/Slot0:Image", while "Icon:Image" gets a slash and becomes
            // "#Box/Loadout/Slot0/Icon:Image".
            var body = s[1..];
            return body.StartsWith(':') ? "#" + prefix + body : "#" + prefix + "/" + body;
        }
        // Lists are rebased item by item into a new list; other values, nested objects included,
        // come back as they are.
        return value is List<object?> list ? list.Select(x => ReferBelow(x, prefix)).ToList() : value;
    }

    /// <summary>A copy of a part's template under a window, named and placed there, its references rebased.</summary>
    private static O PlacedPart(O part, string name, O r, string prefix)
    {
        // The part is placed several times, so the work is done on a copy. Editing the part itself
        // would put a second prefix on references that already had one.
        var made = Clone(part).Obj();
        made["name"] = name;
        made["rect"] = r;
        // A part without components, or a component without fields, has nothing to rebase and is
        // passed over. The loop covers the components on the part's root node.
        if (made.TryGetValue("components", out var comps))
        {
            foreach (var c in comps.List())
            {
                if (!c.Obj().TryGetValue("fields", out var fields)) continue;
                var f = fields.Obj();
                // The keys are copied to a list first, so the loop does not enumerate the
                // collection it is writing to.
                foreach (var k in f.Keys.ToList()) f[k] = ReferBelow(f[k], prefix);
            }
        }
        return made;
    }

    /// <summary>A season's pieces are fixed: the slot's upgrade mark never applies.</summary>
    private static O WithoutUpgradeMark(O cell)
    {
        // Looks at direct children only and changes the cell in place, which here is the copy that
        // PlacedPart made. A cell with no child named Upd comes back unchanged.
        foreach (var child in cell["children"].List())
            if ((string?)child.Obj()["name"] == "Upd") child.Obj()["active"] = false;
        return cell;
    }

    /// <summary>
    /// The contents shared by a ranking row and the player's own row. Both rows' components refer
    /// to these node names, and levelName must match the name used in their level reference. The
    /// cells up to the level are placed from the left edge, but Score hangs from the right, so it
    /// follows the row's width: its right edge is at 586 in a 600 wide row and at 606 in a 620 wide
    /// one.
    /// </summary>
    private static List<object?> RankCells(string levelName) =>
    [
        Node("Rank", Rect((0, 0.5), size: (70, 70), pos: (12, 0), pivot: (0, 0.5)), [Image("UISprite/Common:cell_q2", sliced: true, raycast: false)], [
            Label("Number", "", Full(), 28)]),
        Node("Head", Rect((0, 0.5), size: (70, 70), pos: (92, 0), pivot: (0, 0.5)), [Image(null, raycast: false, aspect: true)]),
        Label("Name", "", Rect((0, 0.5), size: (220, 50), pos: (174, 0), pivot: (0, 0.5)), 28, White, "MiddleLeft"),
        Label(levelName, "", Rect((0, 0.5), size: (100, 50), pos: (396, 0), pivot: (0, 0.5)), 24, Dim, "MiddleLeft"),
        Label("Score", "", Rect((1, 0.5), size: (110, 50), pos: (-14, 0), pivot: (1, 0.5)), 30, Gold, "MiddleRight"),
    ];

    /// <summary>
    /// A toggle whose underline, the On node, is its graphic. The reference assumes that the tab
    /// sits directly under Box. x is the offset of the tab's centre: at -150 and 150 two tabs of
    /// 290 leave a gap of 10 between them.
    /// </summary>
    private static O Tab(string name, string value, int x) => Node(name, Rect((0.5, 1), size: (290, 70), pos: (x, -96), pivot: (0.5, 1)),
        [Image("UISprite/Common:tab_tint", sliced: true), Look(colour: "tab"), Comp("Toggle", new O { ["Graphic"] = "#Box/" + name + "/On:Image" })], [
        Node("On", Rect((0, 0), (1, 0), size: (0, 6), pivot: (0.5, 0)), [Image(null, Gold)]),
        Label("Label", value, Full(), 30)]);

    /// <summary>
    /// The input folder is needed only for the equipment slot part; the other two windows are built
    /// entirely from code.
    /// </summary>
    public static void Run(string input, string output)
    {
        Season(input, output);
        Milestones(output);
        Ranking(output);
    }

    private static void Season(string input, string output)
    {
        const string B = "Box";
        // Read once and copied for each of the five slots below.
        var slotPart = Read(Path.Combine(input, "Prefabs", "UI", "Parts", "EquipPlaceItem.json")).Obj();
        // Slot centres run from -248 to 248 in steps of 124, so slots of 120 leave gaps of 4 and
        // span 616 of the 620 wide Loadout node. The name and the last path segment must both be
        // "Slot" plus the same index, since m_EquipPlaceItemList finds the slots by that path.
        var slots = Enumerable.Range(0, 5).Select(i => (object?)WithoutUpgradeMark(PlacedPart(slotPart, "Slot" + i,
            Rect((0.5, 0.5), size: (120, 140), pos: (-248 + i * 124, 0)), B + "/Loadout/Slot" + i))).ToList();
        // Box must stay the last child of the root, and InviteBtn the last child of Box: the step
        // after the tree is built finds the button by position, and a node added after either
        // would be switched off instead. The button keeps its place in the tree because inviteBtn
        // still refers to it. This window is not a popup, and its Dim node is fully opaque.
        var season = Node("RankBattleView", Full(), [
            Comp("RankBattleVC", WindowFields(new O
            {
                ["m_FighterGraphic"] = "#" + B + "/Fighter/Picture:QuadGraphic", ["backBtn"] = "#" + B + "/BackBtn:UIButton", ["fighteBtn"] = "#" + B + "/FightBtn:UIButton",
                ["rankListBtn"] = "#" + B + "/RankBtn:UIButton", ["rewardBtn"] = "#" + B + "/RewardBtn:UIButton", ["inviteBtn"] = "#" + B + "/InviteBtn:UIButton",
                ["titleTxt"] = "#" + B + "/Title:Text", ["planNameTxt"] = "#" + B + "/Fighter/Name:Text",
                ["m_EquipPlaceItemList"] = Enumerable.Range(0, 5).Select(i => (object?)("#" + B + "/Loadout/Slot" + i + ":EquipPlaceItem")).ToList(),
                ["m_AtkText"] = "#" + B + "/Figures/Atk/Value:Text", ["m_HpText"] = "#" + B + "/Figures/Hp/Value:Text",
                ["m_TimeText"] = "#" + B + "/Time:Text", ["m_TargetText"] = "#" + B + "/Target:Text", ["m_TitleText"] = "#" + B + "/Season:Text",
            }, false)),
            FadeIn()], [
            .. Fade(),
            Node("Dim", Full(), [Image(null, (0.05, 0.07, 0.13, 1))]),
            Node(B, Rect(size: (680, 1180)), [Image("UISprite/Common:window", sliced: true), Look("window")], [
                Label("Title", "Challenge", Rect((0.5, 1), size: (600, 70), pos: (0, -20), pivot: (0.5, 1)), 44, Gold),
                Label("Season", "Season", Rect((0.5, 1), size: (600, 40), pos: (0, -92), pivot: (0.5, 1)), 28, Dim),
                Label("Time", "", Rect((0.5, 1), size: (600, 40), pos: (0, -132), pivot: (0.5, 1)), 28),
                Node("Fighter", Rect((0.5, 1), size: (600, 380), pos: (0, -180), pivot: (0.5, 1)), [Image("UISprite/Common:panel_inset", sliced: true, raycast: false)], [
                    Node("Picture", Rect(size: (300, 300), pos: (0, 20)), [Comp("QuadGraphic", new O { ["RaycastTarget"] = false })]),
                    Label("Name", "", Rect((0.5, 0), size: (560, 44), pos: (0, 10), pivot: (0.5, 0)), 32, Gold),
                ]),
                Node("Figures", Rect((0.5, 1), size: (600, 70), pos: (0, -572), pivot: (0.5, 1)), [], [
                    Node("Atk", Rect((0, 0.5), size: (290, 70), pos: (0, 0), pivot: (0, 0.5)), [Image("UISprite/Common:panel_inset", sliced: true, raycast: false)], [
                        Label("Label", "Attack", Rect((0, 0.5), size: (120, 60), pos: (14, 0), pivot: (0, 0.5)), 26, Dim, "MiddleLeft"),
                        Label("Value", "", Rect((1, 0.5), size: (150, 60), pos: (-14, 0), pivot: (1, 0.5)), 32, White, "MiddleRight")]),
                    Node("Hp", Rect((1, 0.5), size: (290, 70), pos: (0, 0), pivot: (1, 0.5)), [Image("UISprite/Common:panel_inset", sliced: true, raycast: false)], [
                        Label("Label", "Hit points", Rect((0, 0.5), size: (130, 60), pos: (14, 0), pivot: (0, 0.5)), 26, Dim, "MiddleLeft"),
                        Label("Value", "", Rect((1, 0.5), size: (140, 60), pos: (-14, 0), pivot: (1, 0.5)), 32, White, "MiddleRight")]),
                ]),
                Label("LoadoutTitle", "Season loadout", Rect((0.5, 1), size: (600, 40), pos: (0, -656), pivot: (0.5, 1)), 28, Dim),
                Node("Loadout", Rect((0.5, 1), size: (620, 140), pos: (0, -700), pivot: (0.5, 1)), [], slots),
                Label("Target", "Every run scores its kills", Rect((0.5, 1), size: (600, 40), pos: (0, -850), pivot: (0.5, 1)), 26, Dim),
                Button("RewardBtn", Rect((0.5, 0), size: (290, 90), pos: (-150, 150), pivot: (0.5, 0)), "Rewards", Purple, 32),
                Button("RankBtn", Rect((0.5, 0), size: (290, 90), pos: (150, 150), pivot: (0.5, 0)), "Ranking", Blue, 32),
                Button("BackBtn", Rect((0.5, 0), size: (200, 100), pos: (-200, 30), pivot: (0.5, 0)), "Back", Grey, 32),
                Button("FightBtn", Rect((0.5, 0), size: (360, 100), pos: (90, 30), pivot: (0.5, 0)), null, Orange, children: [
                    Label("Label", "Fight", Rect((0, 0), (1, 1), size: (-120, 0), pos: (-40, 0)), 38),
                    Node("Energy", Rect((1, 0.5), size: (48, 48), pos: (-76, 0), pivot: (1, 0.5)), [Image("UISprite/Common:icon_energy", aspect: true, raycast: false)]),
                    Label("Cost", "5", Rect((1, 0.5), size: (60, 60), pos: (-14, 0), pivot: (1, 0.5)), 32)]),
                Button("InviteBtn", Rect((1, 1), size: (90, 90), pos: (-20, -20), pivot: (1, 1)), "+", Grey, 30),
            ])]);
        // The invitation button never shows.
        season["children"].List()[^1].Obj()["children"].List()[^1].Obj()["active"] = false;
        // Written only after the button has been switched off, so the template holds that state.
        Write(output, "RankBattleView", season);
    }

    private static void Milestones(string output)
    {
        // The row's path from the window root. It must agree with the nesting built below: Box,
        // then List, then Row.
        const string RT = "Box/List/Row";
        // The template row for one milestone, inactive itself. NotAchieveBtn, GetBtn and GotBtn
        // have the same rectangle, one for each state of the reward, so only one of them should
        // show at a time. The bar is a filled image that starts at 0, and finishSlider points at
        // that image. GoodsItem is given a path that already includes Content, while the row's own
        // references are written without it.
        var rewardRow = Node("Row", Rect(size: (600, 170)), [
            Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
            Comp("ChallengeRewardItem", new O
            {
                ["m_TitleText"] = "#" + RT + "/Title:Text", ["m_NotAchieveBtn"] = "#" + RT + "/NotAchieveBtn:UIButton",
                ["m_GetRewardBtn"] = "#" + RT + "/GetBtn:UIButton", ["m_HaveGotBtn"] = "#" + RT + "/GotBtn:UIButton", ["m_RewardList"] = "#" + RT + "/Rewards",
                ["propInfo"] = "#" + RT + "/GoodsItem:ShopGoodsItemView", ["finishSlider"] = "#" + RT + "/Bar/Fill:Image",
            })], [
            Label("Title", "", Rect((0, 1), size: (260, 44), pos: (18, -10), pivot: (0, 1)), 32, Gold, "MiddleLeft"),
            Node("Bar", Rect((1, 1), size: (190, 18), pos: (-16, -22), pivot: (1, 1)), [Image("UISprite/Common:bar_track", sliced: true, raycast: false)], [
                Node("Fill", Full(), [Comp("Image", new O
                {
                    ["Color"] = Col(White), ["Sprite"] = "UISprite/Common:bar_exp", ["Type"] = "Filled",
                    ["Method"] = "Horizontal", ["FillOrigin"] = 0, ["FillAmount"] = 0, ["RaycastTarget"] = false,
                })])]),
            Node("Rewards", Rect((0, 0), size: (340, 110), pos: (18, 10), pivot: (0, 0)), [Layout("HorizontalLayoutGroup", 10, "MiddleLeft")]),
            GoodsItem(RT + "/Content"),
            Button("NotAchieveBtn", Rect((1, 0), size: (190, 80), pos: (-16, 18), pivot: (1, 0)), "Not reached", Grey, 26),
            Button("GetBtn", Rect((1, 0), size: (190, 80), pos: (-16, 18), pivot: (1, 0)), "Claim", Green, 30),
            Button("GotBtn", Rect((1, 0), size: (190, 80), pos: (-16, 18), pivot: (1, 0)), "Claimed", Grey, 26),
        ], active: false);
        // Runs once the row is complete and before it goes into the list, with the same path that
        // its references use.
        WrapContent(rewardRow, RT);
        // A popup, so its Dim node is only 55% opaque. In the 1100 high box the list ends 956
        // below the top and the Close button begins at 980, which leaves 24 free; a taller list
        // has to fit within that.
        var rewards = Node("RankBattleRewardView", Full(), [
            Comp("RankBattleRewardVC", WindowFields(new O
            {
                ["backBtn"] = "#Box/BackBtn:UIButton", ["m_ChallengeRewardListView"] = "#Box/List:UIListView",
                ["m_TimeText"] = "#Box/Time:Text", ["m_KillsText"] = "#Box/Kills/Value:Text",
            }, true)),
            FadeIn()], [
            .. Fade(),
            Node("Dim", Full(), [Image(null, (0, 0, 0, 0.55))]),
            Node("Box", Rect(size: (680, 1100)), [Image("UISprite/Common:window", sliced: true), Look("window")], [
                Label("Title", "Kill rewards", Rect((0.5, 1), size: (600, 70), pos: (0, -20), pivot: (0.5, 1)), 42, Gold),
                Label("Time", "", Rect((0.5, 1), size: (600, 40), pos: (0, -90), pivot: (0.5, 1)), 26, Dim),
                Node("Kills", Rect((0.5, 1), size: (600, 50), pos: (0, -134), pivot: (0.5, 1)), [], [
                    Label("Label", "Kills so far", Rect((0, 0.5), size: (300, 50), pos: (0, 0), pivot: (0, 0.5)), 28, Dim, "MiddleLeft"),
                    Label("Value", "", Rect((1, 0.5), size: (280, 50), pos: (0, 0), pivot: (1, 0.5)), 32, White, "MiddleRight")]),
                ListView("List", Rect((0.5, 1), size: (640, 760), pos: (0, -196), pivot: (0.5, 1)), RT, "ChallengeRewardItem", (600, 170), L(rewardRow)),
                Button("BackBtn", Rect((0.5, 0), size: (240, 90), pos: (0, 30), pivot: (0.5, 0)), "Close", Grey, 32),
            ])]);
        Write(output, "RankBattleRewardView", rewards);
    }

    private static void Ranking(string output)
    {
        // As for the rewards, this path must match the nesting of Box, List and Row below.
        const string KT = "Box/List/Row";
        // The template row for one ranked player. Its height of 90 is repeated as the item size in
        // the ListView call, so change both together.
        var rankRow = Node("Row", Rect(size: (600, 90)), [
            Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
            Comp("ChallengeRankItem", new O
            {
                ["m_HeadIcon"] = "#" + KT + "/Head:Image", ["m_NumberText"] = "#" + KT + "/Rank/Number:Text",
                ["m_NickNameText"] = "#" + KT + "/Name:Text", ["m_ScoreText"] = "#" + KT + "/Score:Text", ["m_SuccessValueText"] = "#" + KT + "/Level:Text",
                ["m_MilitaryRank"] = "#" + KT + "/Rank:Image", ["m_BgList"] = RankSprites,
            })], RankCells("Level"), active: false);
        WrapContent(rankRow, KT);
        const string MT = "Box/Mine";
        // The player's own row, fixed below the list. It is a real node and not a template, so it
        // stays active and does not go through WrapContent; its cells sit directly under Box/Mine,
        // as the references say. Its component names the level field m_LevelValueText, where the
        // list row has m_SuccessValueText, though both point at the Level label.
        var mine = Node("Mine", Rect((0.5, 0), size: (620, 100), pos: (0, 140), pivot: (0.5, 0)), [
            Image("UISprite/Common:cell_q4", sliced: true, raycast: false),
            Comp("ChallengeRankItemNormal", new O
            {
                ["m_HeadIcon"] = "#" + MT + "/Head:Image", ["m_NumberText"] = "#" + MT + "/Rank/Number:Text",
                ["m_NickNameText"] = "#" + MT + "/Name:Text", ["m_ScoreText"] = "#" + MT + "/Score:Text", ["m_LevelValueText"] = "#" + MT + "/Level:Text",
                ["m_MilitaryRank"] = "#" + MT + "/Rank:Image", ["m_BgList"] = RankSprites,
            })], RankCells("Level"));
        // The tabs end 166 below the top of the box and the list starts at 186. The row template
        // goes inside the list, while mine is a direct child of Box, as its path requires.
        var ranking = Node("ChallengeRankView", Full(), [
            Comp("ChallengeRankVC", WindowFields(new O
            {
                ["m_CloseBtn"] = "#Box/CloseBtn:UIButton", ["m_RankListView"] = "#Box/List:UIListView",
                ["m_ToggleMy"] = "#Box/MyTab:Toggle", ["m_ToggleGlobal"] = "#Box/GlobalTab:Toggle", ["m_MyRankInfo"] = "#Box/Mine:ChallengeRankItemNormal",
            }, true)),
            FadeIn()], [
            .. Fade(),
            Node("Dim", Full(), [Image(null, (0, 0, 0, 0.55))]),
            Node("Box", Rect(size: (680, 1100)), [Image("UISprite/Common:window", sliced: true), Look("window")], [
                Label("Title", "Challenge ranking", Rect((0.5, 1), size: (600, 70), pos: (0, -20), pivot: (0.5, 1)), 42, Gold),
                Tab("MyTab", "Around me", -150), Tab("GlobalTab", "Top", 150),
                ListView("List", Rect((0.5, 1), size: (640, 680), pos: (0, -186), pivot: (0.5, 1)), KT, "ChallengeRankItem", (600, 90), L(rankRow), 10),
                mine,
                Button("CloseBtn", Rect((0.5, 0), size: (240, 90), pos: (0, 30), pivot: (0.5, 0)), "Close", Grey, 32),
            ])]);
        Write(output, "ChallengeRankView", ranking);
    }
}
