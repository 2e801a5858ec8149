/*
 * Builds three popup windows as trees of nodes and hands each tree to Write under its view's name.
 * Run calls Hub, Milestones and Ladder; each describes its controller's bindings and content, and
 * Root and Window wrap these in the fade, the dimmed backdrop and the titled box. Components find
 * nodes through strings such as #path:Component, with the path starting below the window's root,
 * so a node's name and place in the tree must agree with the strings that mention it. The builders
 * share constants and helpers but no mutable state.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The event-modes hub's, the endless milestones' and the boss ladder's window templates, coloured by the
/// theme's names.</summary>
internal static class Modes
{
    /// <summary>
    /// Card width and height. Hub steps the cards down by CH + 20, and the Cards node is 4 * CH +
    /// 60 = 860 high: four cards of 200 with three gaps of 20. A fifth card needs a new height
    /// there.
    /// </summary>
    private const int CW = 640, CH = 200;

    private static O RedDot(bool active = false) =>
        Node("RedDot", Rect((1, 1), size: (30, 30), pos: (-4, -4)), [ThemedImage(raycast: false), Look("redDot")], active: active);

    /// <summary>
    /// Adds the popup settings and both animations to the caller's own fields object, replacing
    /// those keys if the caller had set them. The children go in after the fade nodes and Dim, and
    /// the caller's #Box/... strings must lead into them.
    /// </summary>
    private static O Root(string name, string controllerType, O fields, List<object?> children)
    {
        fields["properties"] = new O { ["isPopup"] = true, ["hideOnForegroundLost"] = false };
        fields["animIn"] = "#:SimpleFadeTransition";
        // No node made in this method is called FadeOut, so this reference depends on what Fade()
        // puts among the root's children.
        fields["animOut"] = "#FadeOut:SimpleFadeTransition";
        return Node(name, Full(), [Comp(controllerType, fields), Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 })], [
            .. Fade(),
            Node("Dim", Full(), [Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0.6 } })]),
            .. children]);
    }

    /// <summary>
    /// The name Box is the first step of the paths in the three windows, so renaming it breaks
    /// their bindings. The title covers 20 to 90 below the top edge; content has to start lower, as
    /// the cards do at 100 and the counters at 96.
    /// </summary>
    private static O Window((int W, int H) size, string title, List<object?> children) =>
        Node("Box", Rect(size: size), [ThemedImage(sliced: true), Look("window")], [
            ThemedLabel("Title", title, Rect((0.5, 1), size: (size.W - 40, 70), pos: (0, -20), pivot: (0.5, 1)), 44, colour: "textAccent"),
            .. children]);

    /// <summary>
    /// The parent is a path without the leading # and goes into the bindings alone: the caller must
    /// still put the returned node under that parent. With Box/List/Row/Content and Cell, the icon
    /// is bound as #Box/List/Row/Content/Cell/Icon:Image. The cell is hidden by default.
    /// </summary>
    private static O GoodsCell(string parent, string name, bool active = false)
    {
        var p = "#" + parent + "/" + name;
        return Node(name, Rect(size: (128, 128)), [
            ThemedImage(sliced: true, raycast: false), Look("rewardCell"),
            Comp("GiftGoodsItem", new O { ["m_bg"] = p + ":Image", ["m_NumText"] = p + "/Num:Text", ["m_IconImage"] = p + "/Icon:Image" })], [
            Node("Icon", Rect(size: (120, 120), pos: (0, 10)), [ThemedImage(raycast: false, aspect: true)]),
            ThemedLabel("Num", "", Rect((0.5, 0), size: (128, 30), pos: (0, 2), pivot: (0.5, 0)), 24),
        ], active);
    }

    private static O HList(string name, O r) => Node(name, r, [Layout("HorizontalLayoutGroup", 6, "MiddleLeft")]);

    private static O Card(string name, int y, string comp, (string Key, string Path)[] fields, List<object?> children)
    {
        // This prefix holds as long as the card is placed under Box/Cards. For Endless,
        // Enter:UIButton becomes #Box/Cards/Endless/Enter:UIButton; an empty path would name the
        // card node itself.
        var p = "Box/Cards/" + name;
        var f = new O();
        foreach (var (k, val) in fields) f[k] = val.Length > 0 ? "#" + p + "/" + val : "#" + p;
        return Node(name, Rect((0.5, 1), size: (CW, CH), pos: (0, y), pivot: (0.5, 1)), [ThemedImage(sliced: true, raycast: false), Look("panel"), Comp(comp, f)], children);
    }

    private static O CardTitle(string value = "") =>
        ThemedLabel("Title", value, Rect((0, 1), size: (400, 56), pos: (24, -14), pivot: (0, 1)), 36, "MiddleLeft", "textAccent");

    private static O EnterBtn() => ThemedButton("Enter", Rect((1, 0), size: (200, 84), pos: (-20, 20), pivot: (1, 0)), "Enter", "buttonOrange", 32);

    /// <summary>
    /// Covers 18 to 88 below the card's top, which leaves 8 above the Enter button on a card 200
    /// high. Keep the dot when the card binds Reward/RedDot, as Endless does, or that path leads
    /// nowhere.
    /// </summary>
    private static O RewardBtn(string value = "Rewards", bool dot = true) =>
        ThemedButton("Reward", Rect((1, 1), size: (200, 70), pos: (-20, -18), pivot: (1, 1)), value, "buttonBlue", 28, dot ? [RedDot()] : []);

    /// <summary>
    /// The y counts up from the card's bottom edge. Endless passes 90 to clear its refill line,
    /// which ends at 28 + 50 = 78; Boss has nothing below and passes 60.
    /// </summary>
    private static O Tickets(int y) => Node("Tickets", Rect((0, 0), size: (200, 50), pos: (24, y), pivot: (0, 0)), [], [
        ThemedLabel("Caption", "Tickets", Rect((0, 0.5), size: (110, 50), pos: (0, 0), pivot: (0, 0.5)), 26, "MiddleLeft"),
        ThemedLabel("Num", "", Rect((0, 0.5), size: (90, 50), pos: (110, 0), pivot: (0, 0.5)), 30, "MiddleLeft", "textAccent"),
    ]);

    /// <summary>The scrolling list of a milestone window: a transparent mask over one column of rows.</summary>
    private static O RowList(string row, string itemType, O template) =>
        Node("List", Rect((0.5, 1), size: (660, 840), pos: (0, -156), pivot: (0.5, 1)), [
            Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0 } }), Comp("Mask", new O { ["ShowMaskGraphic"] = false }),
            Comp("ScrollRect", new O { ["Horizontal"] = false, ["Movement"] = "Clamped", ["ScrollSensitivity"] = 60 }),
            Comp("UIListView", new O
            {
                ["m_ItemTemplate"] = "#" + row + ":" + itemType, ["m_ScrollRect"] = "#Box/List:ScrollRect",
                ["m_LayoutSetting"] = new O
                {
                    ["layoutMode"] = "Grid", ["startAxis"] = "Horizontal", ["column"] = 1, ["itemSize"] = V(640, 200), ["spacing"] = V(0, 14),
                    ["padding"] = new O { ["left"] = 10, ["right"] = 0, ["top"] = 6, ["bottom"] = 6 }, ["itemAlignment"] = "UpperLeft",
                },
            })], [template]);

    /// <summary>
    /// Fills the strip between the title, which ends at 90, and the list, which starts at 156: it
    /// runs from 96 to 146. The name is part of the binding, as in #Box/Waves/Num:Text.
    /// </summary>
    private static O Counter(string name, string caption) => Node(name, Rect((0.5, 1), size: (600, 50), pos: (0, -96), pivot: (0.5, 1)), [], [
        ThemedLabel("Caption", caption, Rect((0, 0.5), size: (300, 50), pos: (0, 0), pivot: (0, 0.5)), 28, "MiddleLeft"),
        ThemedLabel("Num", "", Rect((0, 0.5), size: (200, 50), pos: (300, 0), pivot: (0, 0.5)), 32, "MiddleLeft", "textAccent"),
    ]);

    /// <summary>
    /// Must be a direct child of Box, where the three controllers bind it. Its top is 24 + 90 = 114
    /// above the bottom, or 1006 below the top of a window 1120 high; the row list ends at 996.
    /// </summary>
    private static O BackBtn() => ThemedButton("BackBtn", Rect((0.5, 0), size: (260, 90), pos: (0, 24), pivot: (0.5, 0)), "Back", "buttonGrey", 34);

    public static void Run(string output)
    {
        Hub(output);
        Milestones(output);
        Ladder(output);
    }

    private static void Hub(string output)
    {
        // m_SureBtn and m_EnterLevel point at the same Enter button. m_RewardReddot has no
        // component after its path, so it names the dot's node, while m_TimeLeftImage names the
        // filled image inside the track.
        var endless = Card("Endless", 0, "EndlessBattleItem", [
            ("m_SureBtn", "Enter:UIButton"), ("m_TitleText", "Title:Text"), ("m_RewardBtn", "Reward:UIButton"), ("m_EnterLevel", "Enter:UIButton"),
            ("m_ticketNum", "Tickets/Num:Text"), ("m_TimeLeftNum", "Refill/Pct:Text"), ("m_RewardReddot", "Reward/RedDot"), ("m_TimeLeftImage", "Refill/Track/Fill:Image")], [
            CardTitle(),
            Tickets(90),
            Node("Refill", Rect((0, 0), size: (360, 50), pos: (24, 28), pivot: (0, 0)), [], [
                ThemedLabel("Caption", "Refill", Rect((0, 0.5), size: (90, 50), pos: (0, 0), pivot: (0, 0.5)), 24, "MiddleLeft"),
                Node("Track", Rect((0, 0.5), size: (170, 24), pos: (94, 0), pivot: (0, 0.5)), [ThemedImage(sliced: true, raycast: false), Look("barTrack")], [
                    Node("Fill", Full(), [ThemedImage(raycast: false, filled: true), Look("barExp")]),
                ]),
                ThemedLabel("Pct", "", Rect((0, 0.5), size: (90, 50), pos: (272, 0), pivot: (0, 0.5)), 24, "MiddleLeft"),
            ]),
            RewardBtn(), EnterBtn(),
        ]);
        var boss = Card("Boss", -(CH + 20), "BossBattleItem", [
            ("m_SureBtn", "Enter:UIButton"), ("m_TitleText", "Title:Text"), ("m_EnterLevel", "Enter:UIButton"), ("m_ticketNum", "Tickets/Num:Text")], [
            CardTitle("Boss Rush"),
            Tickets(60),
            EnterBtn(),
        ]);
        var challenge = Card("Challenge", -2 * (CH + 20), "ChallengeBattleItem", [
            ("m_SureBtn", "Enter:UIButton"), ("m_TitleText", "Title:Text"), ("m_RewardBtn", "Reward:UIButton"), ("m_EnterLevel", "Enter:UIButton")], [
            CardTitle("Challenge"),
            ThemedLabel("Info", "A season with a fixed fighter", Rect((0, 0), size: (380, 50), pos: (24, 60), pivot: (0, 0)), 24, "MiddleLeft"),
            RewardBtn(dot: false), EnterBtn(),
        ]);
        // Its y is -660, so the card ends at 860, the full height of Cards. Enter is written out
        // because m_redDot needs a RedDot inside it and EnterBtn takes no children.
        var race = Card("Race", -3 * (CH + 20), "PVPBattleItem", [
            ("m_SureBtn", "Enter:UIButton"), ("m_TitleText", "Title:Text"), ("m_RewardBtn", "Reward:UIButton"), ("m_EnterLevel", "Enter:UIButton"),
            ("m_redDot", "Enter/RedDot"), ("m_rank_image", "Rank:Image")], [
            CardTitle("Race"),
            Node("Rank", Rect((0, 0), size: (80, 80), pos: (24, 30), pivot: (0, 0)), [ThemedImage(raycast: false, aspect: true)]),
            ThemedLabel("Info", "Race a live opponent", Rect((0, 0), size: (300, 50), pos: (120, 50), pivot: (0, 0)), 24, "MiddleLeft"),
            ThemedButton("Reward", Rect((1, 1), size: (200, 70), pos: (-20, -18), pivot: (1, 1)), "Ranking", "buttonBlue", 28),
            ThemedButton("Enter", Rect((1, 0), size: (200, 84), pos: (-20, 20), pivot: (1, 0)), "Enter", "buttonOrange", 32, [RedDot()]),
        ]);
        // The four cards appear twice, as paths here and as children of Cards below, so a new card
        // needs both entries. The type after the colon must be the component that Card put on that
        // node.
        var hub = Root("OtherBattleListView", "OtherBattleListVC", new O
        {
            ["backBtn"] = "#Box/BackBtn:UIButton", ["titleTxt"] = "#Box/Title:Text",
            ["m_OtherBattleItemBaseList"] = L("#Box/Cards/Endless:EndlessBattleItem", "#Box/Cards/Boss:BossBattleItem",
                "#Box/Cards/Challenge:ChallengeBattleItem", "#Box/Cards/Race:PVPBattleItem"),
        }, [
            Window((700, 1120), "Event modes", [
                Node("Cards", Rect((0.5, 1), size: (CW, 4 * CH + 60), pos: (0, -100), pivot: (0.5, 1)), [], [endless, boss, challenge, race]),
                BackBtn(),
            ])]);
        Write(output, "OtherBattleListView", hub);
    }

    private static void Milestones(string output)
    {
        // Must follow the nesting built below: Window makes Box, RowList makes List, and the
        // template node is named Row. The item's bindings extend this path.
        const string Row = "Box/List/Row";
        // The hidden row serves as the list's item template. Its three buttons share one rectangle
        // and NotAchieved starts active, so showing another means hiding that one. The rewards end
        // at 24 + 410 = 434 from the left, just before the buttons at 440.
        var milestones = Root("EndlessBattleRewardView", "EndlessBattleRewardVC", new O
        {
            ["backBtn"] = "#Box/BackBtn:UIButton", ["titleTxt"] = "#Box/Title:Text", ["m_EndlessRewardView"] = "#Box/List:UIListView", ["m_WaveTxt"] = "#Box/Waves/Num:Text",
        }, [
            Window((700, 1120), "Wave rewards", [
                Counter("Waves", "Waves this month"),
                RowList(Row, "EndlessRewardItem", Node("Row", Rect(size: (640, 200)), [
                    ThemedImage(sliced: true, raycast: false), Look("panel"),
                    Comp("EndlessRewardItem", new O
                    {
                        ["m_TitleText"] = "#" + Row + "/Content/Head/Title:Text", ["m_NotAchieveBtn"] = "#" + Row + "/Content/NotAchieved:UIButton",
                        ["m_GetRewardBtn"] = "#" + Row + "/Content/Get:UIButton", ["m_HaveGotBtn"] = "#" + Row + "/Content/HaveGot:UIButton", ["m_RewardList"] = "#" + Row + "/Content/Rewards",
                        ["propInfo"] = "#" + Row + "/Content/Cell:GiftGoodsItem", ["finishSlider"] = "#" + Row + "/Content/Bar/Fill:Image",
                    })], [
                    Node("Content", Full(), [], [
                        Node("Head", Rect((0, 1), size: (300, 50), pos: (24, -8), pivot: (0, 1)), [], [ThemedLabel("Title", "", Full(), 30, "MiddleLeft", "textAccent")]),
                        Node("Bar", Rect((0, 1), size: (14, 180), pos: (0, -10), pivot: (0, 1)), [ThemedImage(sliced: true, raycast: false), Look("barTrack")], [
                            Node("Fill", Full(), [Comp("Image", new O { ["RaycastTarget"] = false, ["Type"] = "Filled", ["Method"] = "Vertical" }), Look("barExp")]),
                        ]),
                        HList("Rewards", Rect((0, 0), size: (410, 128), pos: (24, 10), pivot: (0, 0))),
                        GoodsCell(Row + "/Content", "Cell"),
                        ThemedButton("NotAchieved", Rect((1, 0.5), size: (180, 80), pos: (-20, 0), pivot: (1, 0.5)), "Not yet", "buttonGrey", 28),
                        ThemedButton("Get", Rect((1, 0.5), size: (180, 80), pos: (-20, 0), pivot: (1, 0.5)), "Get", "buttonOrange", 30, active: false),
                        ThemedButton("HaveGot", Rect((1, 0.5), size: (180, 80), pos: (-20, 0), pivot: (1, 0.5)), "Taken", "buttonGrey", 28, active: false),
                    ])], active: false)),
                BackBtn(),
            ])]);
        Write(output, "EndlessBattleRewardView", milestones);
    }

    private static void Ladder(string output)
    {
        const string Row = "Box/List/Row";
        // Go starts active and GoByVideo hidden in the same rectangle; Locked lies over that area
        // too, active but blank, so the item must settle which of the three is seen. Paths start
        // below this window's own root, so sharing the Row path with Milestones causes no clash.
        var ladder = Root("BattleBossView", "BattleBossVC", new O
        {
            ["backBtn"] = "#Box/BackBtn:UIButton", ["titleTxt"] = "#Box/Title:Text", ["m_KeyNumText"] = "#Box/Tickets/Num:Text", ["m_QuestListView"] = "#Box/List:UIListView",
        }, [
            Window((700, 1120), "Boss Rush", [
                Counter("Tickets", "Boss tickets"),
                RowList(Row, "BattleBossChooseItem", Node("Row", Rect(size: (640, 200)), [
                    ThemedImage(sliced: true, raycast: false), Look("panel"),
                    Comp("BattleBossChooseItem", new O
                    {
                        ["m_DesText"] = "#" + Row + "/Content/Head/Level:Text", ["m_GoToBtn"] = "#" + Row + "/Content/Go:UIButton",
                        ["m_GoToByAdBtn"] = "#" + Row + "/Content/GoByVideo:UIButton", ["m_RewardListTrans"] = "#" + Row + "/Content/Rewards",
                        ["m_RewardTrans"] = "#" + Row + "/Content/Cell:GiftGoodsItem", ["m_UnLockText"] = "#" + Row + "/Content/Locked:Text",
                    })], [
                    Node("Content", Full(), [], [
                        Node("Head", Rect((0, 1), size: (300, 50), pos: (24, -8), pivot: (0, 1)), [], [ThemedLabel("Level", "", Full(), 34, "MiddleLeft", "textAccent")]),
                        HList("Rewards", Rect((0, 0), size: (410, 128), pos: (24, 10), pivot: (0, 0))),
                        GoodsCell(Row + "/Content", "Cell"),
                        ThemedButton("Go", Rect((1, 0.5), size: (180, 80), pos: (-20, 0), pivot: (1, 0.5)), "Fight", "buttonOrange", 30),
                        ThemedButton("GoByVideo", Rect((1, 0.5), size: (180, 80), pos: (-20, 0), pivot: (1, 0.5)), "Watch video", "buttonOrange", 26, active: false),
                        ThemedLabel("Locked", "", Rect((1, 0.5), size: (190, 80), pos: (-14, 0), pivot: (1, 0.5)), 24, "MiddleCenter", "text"),
                    ])], active: false)),
                BackBtn(),
            ])]);
        Write(output, "BattleBossView", ladder);
    }
}
