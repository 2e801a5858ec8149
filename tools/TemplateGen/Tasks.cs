/*
 * Builds the task window and the message window as node trees and passes both to Write. Task makes
 * one row template each for login gifts, quests and achievements, wraps them in scrolling lists
 * with RowList, sets the lists in pages that share one rectangle, and joins the pages with three
 * tabs under one controller. Info builds a plain box with a title, a text and a button. Components
 * refer to nodes by strings such as #Box/Tabs/Tab0:TaskToggle, counted from below the root, so
 * node names and these strings must change together.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The task window's template (login gifts, daily quests, achievements) and the message window's, coloured
/// by the theme's names.</summary>
internal static class Tasks
{
    /// <summary>
    /// RowW and RowH feed both the row nodes and the list's itemSize, so a template and its slot
    /// stay equal. A page starts 200 below the top and is 880 high, so it ends at 1080, level with
    /// the back button's top edge (1180 - 20 - 80).
    /// </summary>
    private const int W = 700, H = 1180, RowW = 640, RowH = 170;

    private static O Bar(string name, O r) => Node(name, r, [ThemedImage(sliced: true, raycast: false), Look("barTrack")], [
        Node("Fill", Full(), [ThemedImage(raycast: false, filled: true), Look("barExp")]),
    ]);

    // A goods icon: picture, count and the optional lock mark.
    private static O PropInfo(string path) => Node("Prop", Rect(size: (110, 110)), [
        ThemedImage(sliced: true, raycast: false), Look("rewardCell"),
        Comp("TaskPropInfo", new O { ["icon"] = "#" + path + "/Prop/Icon:Image", ["propNum"] = "#" + path + "/Prop/Num:Text" })], [
        Node("Icon", Rect(size: (96, 96), pos: (0, 8)), [ThemedImage(raycast: false, aspect: true)], [
            Node("StarGroup", Rect((0.5, 0), size: (120, 24), pos: (0, 0), pivot: (0.5, 0)), [Layout("HorizontalLayoutGroup", 2)], [
                Node("star1", Rect(size: (22, 22)), [ThemedImage(raycast: false), Look("badge")], active: false),
            ], active: false),
        ]),
        ThemedLabel("Num", "", Rect((0.5, 0), size: (110, 28), pos: (0, 2), pivot: (0.5, 0)), 24),
    ], active: false);

    /// <summary>
    /// Yellow and Gray both start hidden, so the button's own grey look shows until one is switched
    /// on. The overlays take no raycasts, which leaves clicks to the Claim image, and Label comes
    /// after them so that they don't cover it.
    /// </summary>
    private static O ClaimBtn(string path) => Node("Claim", Rect((1, 0.5), size: (170, 76), pos: (-18, 0), pivot: (1, 0.5)), [
        ThemedImage(sliced: true), Look("button", "buttonGrey"), Comp("UIButton")], [
        Node("Yellow", Full(), [ThemedImage(sliced: true, raycast: false), Look("button", "buttonOrange")], active: false),
        Node("Gray", Full(), [ThemedImage(sliced: true, raycast: false), Look("button", "buttonGrey")], active: false),
        ThemedLabel("Label", "", Full(), 28),
    ]);

    /// <summary>
    /// The page must be a direct child of Box, the row must be named Row and itemType must be the
    /// component on it: for DailyQuests the template is #Box/DailyQuests/List/Row:DailyQuestItem.
    /// Rows start at 6, 188 and 370, being 170 high and 12 apart after a top padding of 6. The
    /// Image has zero alpha and the mask's graphic is off, so the list clips its rows without
    /// drawing a background.
    /// </summary>
    private static O RowList(string page, string itemType, O row) =>
        Node("List", Rect((0.5, 1), size: (660, 880), pos: (0, 0), pivot: (0.5, 1)), [
            Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0 } }), Comp("Mask", new O { ["ShowMaskGraphic"] = false }),
            Comp("ScrollRect", new O { ["Horizontal"] = false, ["Movement"] = "Clamped", ["ScrollSensitivity"] = 60 }),
            Comp("UIListView", new O
            {
                ["m_ItemTemplate"] = "#Box/" + page + "/List/Row:" + itemType, ["m_ScrollRect"] = "#Box/" + page + "/List:ScrollRect",
                ["m_LayoutSetting"] = new O
                {
                    ["layoutMode"] = "Grid", ["startAxis"] = "Horizontal", ["column"] = 1, ["itemSize"] = V(RowW, RowH), ["spacing"] = V(0, 12),
                    ["padding"] = new O { ["left"] = 10, ["right"] = 0, ["top"] = 6, ["bottom"] = 6 }, ["itemAlignment"] = "UpperLeft",
                },
            })], [row]);

    /// <summary>
    /// Pages lie on top of each other, so two active ones would overlap; LoginGifts is the one that
    /// starts active. The name is also a step in the paths of the list and the controller.
    /// </summary>
    private static O Page(string name, List<object?> comps, List<object?> children, bool active = false) =>
        Node(name, Rect((0.5, 1), size: (660, 880), pos: (0, -200), pivot: (0.5, 1)), comps, children, active);

    /// <summary>
    /// Tabs are 210 wide and step by 220, so they start at 10, 230 and 450, and the last ends at
    /// 660 in a strip of 680. The index is part of the node's name and m_OwnedToggles spells out
    /// Tab0 to Tab2, so a new tab needs an entry there too.
    /// </summary>
    private static O Tab(int index, string label)
    {
        var p = "#Box/Tabs/Tab" + index;
        return Node("Tab" + index, Rect((0, 0.5), size: (210, 80), pos: (10 + (index * 220), 0), pivot: (0, 0.5)), [
            ThemedImage(sliced: true), Look("button", "buttonBlue"),
            Comp("TaskToggle", new O { ["m_Chackmark"] = p + "/On:Image", ["m_BadgeSymbol"] = p + "/RedDot:Image" })], [
            Node("On", Full(), [ThemedImage(sliced: true, raycast: false), Look("button", "buttonOrange")], active: false),
            ThemedLabel("Label", label, Full(), 28),
            Node("RedDot", Rect((1, 1), size: (30, 30), pos: (-4, -4)), [ThemedImage(raycast: false), Look("redDot")]),
        ]);
    }

    public static void Run(string output)
    {
        Task(output);
        Info(output);
    }

    private static void Task(string output)
    {
        // Paths to the Content node of the three row templates, without the leading # that the
        // bindings and PropInfo add. They repeat the page names used below, so a page can't be
        // renamed in one place alone.
        const string Gift = "Box/LoginGifts/List/Row/Content", Ach = "Box/Achievement/List/Row/Content", Quest = "Box/DailyQuests/List/Row/Content";
        // The keys belong to LoginGiftsItem, so chaimBtn and the like keep this spelling although
        // the node is called Claim. Title is a button with a fully transparent image, which gives
        // it an area to click without drawing anything.
        var giftRow = Node("Row", Rect(size: (RowW, RowH)), [
            ThemedImage(sliced: true, raycast: false), Look("panel"),
            Comp("LoginGiftsItem", new O
            {
                ["titleTxt"] = "#" + Gift + "/Title/Label:Text", ["titleBtn"] = "#" + Gift + "/Title:UIButton", ["chaimBtn"] = "#" + Gift + "/Claim:UIButton",
                ["chaimTxt"] = "#" + Gift + "/Claim/Label:Text", ["chaimBgGray"] = "#" + Gift + "/Claim/Gray", ["chaimBgYellow"] = "#" + Gift + "/Claim/Yellow",
                ["awardItemsParent"] = "#" + Gift + "/Rewards", ["propInfo"] = "#" + Gift + "/Prop:TaskPropInfo",
            })], [
            Node("Content", Full(), [], [
                Node("Title", Rect((0, 1), size: (200, 50), pos: (24, -10), pivot: (0, 1)), [Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0 } }), Comp("UIButton")], [
                    ThemedLabel("Label", "", Full(), 32, "MiddleLeft", "textAccent"),
                ]),
                Node("Rewards", Rect((0, 0), size: (400, 110), pos: (24, 8), pivot: (0, 0)), [Layout("HorizontalLayoutGroup", 8, "MiddleLeft")]),
                PropInfo(Gift),
                ClaimBtn(Gift),
            ])], active: false);
        // Go, Get and HaveGot share one rectangle and start hidden, so the row shows no button
        // until one is activated, and two at once would overlap.
        var questRow = Node("Row", Rect(size: (RowW, RowH)), [
            ThemedImage(sliced: true, raycast: false), Look("panel"),
            Comp("DailyQuestItem", new O
            {
                ["m_DesText"] = "#" + Quest + "/Des:Text", ["m_ScoreText"] = "#" + Quest + "/Score:Text", ["m_ProgressText"] = "#" + Quest + "/Bar/Num:Text",
                ["m_Slider"] = "#" + Quest + "/Bar/Fill:Image", ["m_GoToBtn"] = "#" + Quest + "/Go:UIButton", ["m_GetRewardBtn"] = "#" + Quest + "/Get:UIButton",
                ["m_HaveGotBtn"] = "#" + Quest + "/HaveGot:UIButton",
            })], [
            Node("Content", Full(), [], [
                ThemedLabel("Des", "", Rect((0, 1), size: (420, 50), pos: (24, -14), pivot: (0, 1)), 30, "MiddleLeft"),
                ThemedLabel("Score", "", Rect((0, 1), size: (120, 50), pos: (24, -66), pivot: (0, 1)), 28, "MiddleLeft", "textAccent"),
                Node("Bar", Rect((0, 0), size: (300, 30), pos: (24, 24), pivot: (0, 0)), [ThemedImage(sliced: true, raycast: false), Look("barTrack")], [
                    Node("Fill", Full(), [ThemedImage(raycast: false, filled: true), Look("barExp")]),
                    ThemedLabel("Num", "", Full(), 24),
                ]),
                ThemedButton("Go", Rect((1, 0.5), size: (170, 76), pos: (-18, 0), pivot: (1, 0.5)), "Go", "buttonBlue", 30, active: false),
                ThemedButton("Get", Rect((1, 0.5), size: (170, 76), pos: (-18, 0), pivot: (1, 0.5)), "Claim", "buttonOrange", 30, active: false),
                ThemedButton("HaveGot", Rect((1, 0.5), size: (170, 76), pos: (-18, 0), pivot: (1, 0.5)), "Claimed", "buttonGrey", 28, active: false),
            ])], active: false);
        // Bright fills the row and is the first child, so it lies behind the labels, the bar and
        // the claim button. The bar ends at 24 + 260 = 284, which leaves 16 before the rewards at
        // 300.
        var achRow = Node("Row", Rect(size: (RowW, RowH)), [
            ThemedImage(sliced: true, raycast: false), Look("panel"),
            Comp("TaskAchievementItem", new O
            {
                ["titleTxt"] = "#" + Ach + "/Title:Text", ["chaimBtn"] = "#" + Ach + "/Claim:UIButton", ["chaimTxt"] = "#" + Ach + "/Claim/Label:Text",
                ["slider"] = "#" + Ach + "/Bar/Fill:Image", ["sliderTxt"] = "#" + Ach + "/Bar/Num:Text", ["awardItemsParent"] = "#" + Ach + "/Rewards",
                ["propInfo"] = "#" + Ach + "/Prop:TaskPropInfo", ["brightBg"] = "#" + Ach + "/Bright", ["chaimBgGray"] = "#" + Ach + "/Claim/Gray",
                ["chaimBgYellow"] = "#" + Ach + "/Claim/Yellow",
            })], [
            Node("Content", Full(), [], [
                Node("Bright", Full(), [ThemedImage(sliced: true, raycast: false), Look("rewardCell")], active: false),
                ThemedLabel("Title", "", Rect((0, 1), size: (420, 50), pos: (24, -10), pivot: (0, 1)), 28, "MiddleLeft"),
                Node("Bar", Rect((0, 1), size: (260, 28), pos: (24, -66), pivot: (0, 1)), [ThemedImage(sliced: true, raycast: false), Look("barTrack")], [
                    Node("Fill", Full(), [ThemedImage(raycast: false, filled: true), Look("barExp")]),
                    ThemedLabel("Num", "", Full(), 24),
                ]),
                Node("Rewards", Rect((0, 0), size: (300, 64), pos: (300, 6), pivot: (0, 0)), [Layout("HorizontalLayoutGroup", 4, "MiddleLeft")]),
                PropInfo(Ach),
                ClaimBtn(Ach),
            ])], active: false);

        var boxes = new List<object?>();
        // The names reward1 to reward3 have to match the three paths in m_BoxRewardList, so this
        // bound and that list change together.
        for (int i = 1; i <= 3; i++)
        {
            // The three boxes are made hidden and at the same spot, the left end of the bar;
            // whatever shows them also has to spread them out. box and boxOpen fill the same area,
            // with boxOpen hidden at first.
            boxes.Add(Node("reward" + i, Rect((0, 0.5), size: (90, 90), pos: (0, 30)), [Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0 } }), Comp("UIButton")], [
                Node("box", Full(), [ThemedImage(raycast: false), Look("rewardCell"), Comp("QuestBoxPulse", new O { ["Enabled"] = false })], [
                    ThemedLabel("Lid", "?", Full(), 40, colour: "textAccent"),
                ]),
                Node("boxOpen", Full(), [ThemedImage(raycast: false), Look("panel")], [ThemedLabel("Mark", "OK", Full(), 30)], active: false),
                ThemedLabel("Text", "", Rect((0.5, 0), size: (90, 30), pos: (0, -34), pivot: (0.5, 0)), 24),
            ], active: false));
        }

        // The page gets its score panel alone here, although m_QuestListView already names a List
        // that is added further down. Track and Bar are siblings with one rectangle, unlike in the
        // rows, where Fill is a child of the track: Bar is the filled image behind m_Slider and
        // carries the reward boxes.
        var quests = Page("DailyQuests", [Comp("DailyQuestView", new O
        {
            ["m_Slider"] = "#Box/DailyQuests/Score/Bar:Image", ["m_CurrentScoreText"] = "#Box/DailyQuests/Score/Num:Text",
            ["m_QuestListView"] = "#Box/DailyQuests/List:UIListView",
            ["m_BoxRewardList"] = L("#Box/DailyQuests/Score/Bar/reward1", "#Box/DailyQuests/Score/Bar/reward2", "#Box/DailyQuests/Score/Bar/reward3"),
        })], [
            Node("Score", Rect((0.5, 1), size: (640, 170), pos: (0, 0), pivot: (0.5, 1)), [ThemedImage(sliced: true, raycast: false), Look("panel")], [
                ThemedLabel("Caption", "Score", Rect((0, 0.5), size: (90, 40), pos: (14, 0), pivot: (0, 0.5)), 26, "MiddleLeft"),
                ThemedLabel("Num", "0", Rect((0, 0.5), size: (60, 40), pos: (14, -40), pivot: (0, 0.5)), 30, "MiddleLeft", "textAccent"),
                Node("Track", Rect((0, 0.5), size: (480, 26), pos: (120, -20), pivot: (0, 0.5)), [ThemedImage(sliced: true, raycast: false), Look("barTrack")]),
                Node("Bar", Rect((0, 0.5), size: (480, 26), pos: (120, -20), pivot: (0, 0.5)), [ThemedImage(raycast: false, filled: true), Look("barExp")], boxes),
            ]),
        ]);
        // The quest list sits below the score bar.
        var questList = RowList("DailyQuests", "DailyQuestItem", questRow);
        // Replaces the full-page rectangle from RowList. The score panel takes the top 170, and
        // 180 + 700 = 880 ends the list at the page's lower edge.
        questList["rect"] = Rect((0.5, 1), size: (660, 700), pos: (0, -180), pivot: (0.5, 1));
        // Keeps child 0, the score panel, and adds the list. The whole child list is replaced, so
        // a second child given to Page above would be lost. Do this before the tree is written, or
        // #Box/DailyQuests/List leads nowhere.
        quests["children"] = L(quests["children"].List()[0], questList);

        // TaskVC gets the login and achievement lists directly, while the quest list is bound by
        // the DailyQuestView on its own page. The empty path in #:SimpleFadeTransition means this
        // root node; FadeOut isn't made in this method and relies on the nodes from Fade().
        var root = Node("TaskView", Full(), [
            Comp("TaskVC", new O
            {
                ["properties"] = new O { ["isPopup"] = true, ["hideOnForegroundLost"] = false },
                ["taskToggleGroup"] = "#Box/Tabs:UIToggleGroup", ["backBtn"] = "#Box/BackBtn:UIButton", ["titleTxt"] = "#Box/Title:Text",
                ["loginGiftsObj"] = "#Box/LoginGifts", ["dailyQuestsObj"] = "#Box/DailyQuests", ["achievementObj"] = "#Box/Achievement",
                ["loginGiftsList"] = "#Box/LoginGifts/List:UIListView", ["achievementList"] = "#Box/Achievement/List:UIListView",
                ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
            }),
            Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 })], [
            .. Fade(),
            Node("Dim", Full(), [Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0.6 } })]),
            Node("Box", Rect(size: (W, H)), [ThemedImage(sliced: true), Look("window")], [
                ThemedLabel("Title", "", Rect((0.5, 1), size: (W - 40, 70), pos: (0, -20), pivot: (0.5, 1)), 44, colour: "textAccent"),
                Node("Tabs", Rect((0.5, 1), size: (W - 20, 90), pos: (0, -100), pivot: (0.5, 1)), [
                    Comp("UIToggleGroup", new O { ["m_RequiredSelection"] = true, ["m_OwnedToggles"] = L("#Box/Tabs/Tab0:TaskToggle", "#Box/Tabs/Tab1:TaskToggle", "#Box/Tabs/Tab2:TaskToggle") })], [
                    Tab(0, "Login"), Tab(1, "Daily"), Tab(2, "Goals"),
                ]),
                Page("LoginGifts", [], [RowList("LoginGifts", "LoginGiftsItem", giftRow)], active: true),
                quests,
                Page("Achievement", [], [RowList("Achievement", "TaskAchievementItem", achRow)]),
                ThemedButton("BackBtn", Rect((0.5, 0), size: (260, 80), pos: (0, 20), pivot: (0.5, 0)), "Back", "buttonGrey", 34),
            ]),
        ]);
        Write(output, "TaskView", root);
    }

    private static void Info(string output)
    {
        // In a box 700 high the title ends at 90, the message runs from 100 to 580 and the button
        // starts at 596, so a taller message needs a taller box. Title and message are blank in
        // the template and reach the controller as labels to fill.
        var root = Node("InfoView", Full(), [
            Comp("InfoVC", new O
            {
                ["properties"] = new O { ["isPopup"] = true, ["hideOnForegroundLost"] = false },
                ["m_TileText"] = "#Box/Title:Text", ["m_MessageText"] = "#Box/Message:Text", ["m_CloseBtn"] = "#Box/CloseBtn:UIButton",
                ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
            }),
            Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 })], [
            .. Fade(),
            Node("Dim", Full(), [Comp("Image", new O { ["Color"] = new O { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0.6 } })]),
            Node("Box", Rect(size: (600, 700)), [ThemedImage(sliced: true), Look("window")], [
                ThemedLabel("Title", "", Rect((0.5, 1), size: (560, 70), pos: (0, -20), pivot: (0.5, 1)), 40, colour: "textAccent"),
                ThemedLabel("Message", "", Rect((0.5, 1), size: (540, 480), pos: (0, -100), pivot: (0.5, 1)), 26, "UpperLeft"),
                ThemedButton("CloseBtn", Rect((0.5, 0), size: (240, 80), pos: (0, 24), pivot: (0.5, 0)), "OK", "buttonBlue", 34),
            ]),
        ]);
        Write(output, "InfoView", root);
    }
}
