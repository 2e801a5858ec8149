/*
 * Builds the template of the daily-task window as a tree of nodes and writes it out under one
 * name. Run makes the list cell first, has WrapContent rearrange it, sets it inside the List node
 * of the window and hands the whole tree to Write. Components refer to nodes by strings of the
 * form "#path:Type", whose path starts at the window's root and leaves out the root's own name.
 * The compiler checks none of these strings, so a node's name, its place in the tree and each path
 * through it have to change together.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The dated daily-task event's window: the day strip, the task list with its cell, and the close button.</summary>
internal static class Event
{
    /// <summary>
    /// Path from the window's root to the cell. It has to agree with the nesting in Run, where
    /// "CellTemplate" is the child of "List" and that is a child of "Box"; the list's
    /// m_ItemTemplate uses it too.
    /// </summary>
    private const string CT = "Box/List/CellTemplate";
    private const string Days = "Box/Days";

    // The cell's own references are moved under its Content by WrapContent; those of its children are written there.
    private const string In = CT + "/Content";
    /// <summary>
    /// Red, green, blue and alpha from 0 to 1, used as the tint of the button's Yellow background.
    /// </summary>
    private static readonly (N, N, N, N) Yellow = (0.95, 0.78, 0.2, 1);

    /// <summary>
    /// Nothing is read here: the layout is fixed, and the empty labels are there to be filled
    /// through the references. The path constants take the cell's final place for granted, so they
    /// hold only for the tree built below.
    /// </summary>
    public static void Run(string output)
    {
        // The cell starts inactive because it serves as the list's item template and should not
        // show as a row itself. Its 600 by 150 size is repeated in the list's itemSize, and the
        // list's width of 620 less the left and right padding of 10 gives the same 600, so a size
        // change touches all three.
        var cell = Node("CellTemplate", Rect(size: (600, 150)), [
            Image("UISprite/Common:panel_inset", sliced: true, raycast: false),
            Comp("ActivityDailyTask_View_Cell", new O
            {
                ["m_text"] = "#" + CT + "/Name:Text", ["m_slider"] = "#" + CT + "/Bar:UISlider",
                ["m_btn"] = "#" + CT + "/Btn:ActivityDailyTask_View_Cell_Btn", ["m_itemNum_text"] = "#" + CT + "/Points/Num:Text",
            })], [
            Label("Name", "", Rect((0, 0.5), size: (340, 50), pos: (20, 34), pivot: (0, 0.5)), 30, Gold, "MiddleLeft"),
            Node("Points", Rect((0, 0.5), size: (120, 44), pos: (20, -30), pivot: (0, 0.5)), [], [
                Node("Icon", Rect((0, 0.5), size: (40, 40), pos: (0, 0), pivot: (0, 0.5)), [Image("UISprite/Common:icon_task", aspect: true, raycast: false)]),
                Label("Num", "", Rect((0, 0.5), size: (76, 44), pos: (46, 0), pivot: (0, 0.5)), 28, White, "MiddleLeft"),
            ]),
            Node("Bar", Rect((0, 0.5), size: (200, 30), pos: (150, -30), pivot: (0, 0.5)), [
                Image("UISprite/Common:bar_track", sliced: true, raycast: false),
                Comp("UISlider", new O { ["m_image"] = "#" + In + "/Bar/Fill:Image", ["m_text"] = "#" + In + "/Bar/Text:Text" })], [
                Node("Fill", Full(), [new O
                {
                    // Written out as a plain component because it needs the fill settings.
                    // FillAmount 0 leaves the bar empty until a value is set through the slider's
                    // m_image.
                    ["type"] = "Image",
                    ["fields"] = new O
                    {
                        ["Color"] = Col(White), ["Sprite"] = "UISprite/Common:bar_exp", ["Type"] = "Filled", ["Method"] = "Horizontal",
                        ["FillAmount"] = 0, ["RaycastTarget"] = false,
                    },
                }]),
                Label("Text", "", Full(), 24),
            ]),
            Node("Btn", Rect((1, 0.5), size: (200, 84), pos: (-16, 0), pivot: (1, 0.5)), [
                Comp("UIButton"),
                Comp("ActivityDailyTask_View_Cell_Btn", new O
                {
                    ["m_yellow"] = "#" + In + "/Btn/Yellow:Image", ["m_gray"] = "#" + In + "/Btn/Gray:Image", ["m_blue"] = "#" + In + "/Btn/Blue:Image",
                    ["m_play"] = "#" + In + "/Btn/Play:Image", ["m_text"] = "#" + In + "/Btn/Text:Text", ["m_btn"] = "#" + In + "/Btn:UIButton",
                })], [
                Node("Yellow", Full(), [Image("UISprite/Common:button_tint", Yellow, sliced: true)]),
                Node("Gray", Full(), [Image("UISprite/Common:button_tint", Grey, sliced: true)], active: false),
                Node("Blue", Full(), [Image("UISprite/Common:button_tint", Blue, sliced: true)]),
                Node("Play", Rect(size: (52, 52)), [Image("UISprite/Common:icon_ticket", aspect: true, raycast: false)]),
                Label("Text", "", Full(), 28),
            ]),
        ], active: false);
        // Changes the cell in place and has to run once, before the tree is written. Until then
        // m_text names CT + "/Name", while the nodes inside Bar and Btn are already addressed
        // through CT + "/Content"; afterwards both kinds agree with the tree.
        WrapContent(cell, CT);
        // "#:SimpleFadeTransition" has an empty path and so means the root's own component, while
        // "#FadeOut" relies on the nodes from Fade(), as no other node here has that name. In the
        // toggle group, entry 1 counted from zero is Today, the tab drawn with the selected sprite
        // and gold text. Vertically, the list covers 210 to 810 from the top of the 940 high box
        // and the close button begins at 820, so a taller list would run into it.
        var window = Node("ActivityDailyTaskView", Full(), [
            Comp("ActivityDailyTask_View", new O
            {
                ["m_exit_btn"] = "#Box/CloseBtn:UIButton", ["m_listView"] = "#Box/List:UIListView", ["m_tog"] = "#" + Days + ":ActivityDailyTask_View_Tog",
                ["properties"] = new O { ["isPopup"] = true, ["hideOnForegroundLost"] = false },
                ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
            }),
            Comp("SimpleFadeTransition", new O { ["fadeDuration"] = 0.15 })], [
            .. Fade(),
            Node("Box", Rect(size: (680, 940)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", "Daily tasks", Rect((0.5, 1), size: (600, 80), pos: (0, -24), pivot: (0.5, 1)), 42, Gold),
                Node("Days", Rect((0.5, 1), size: (600, 80), pos: (0, -110), pivot: (0.5, 1)), [
                    Comp("UIToggleGroup", new O { ["m_RequiredSelection"] = true, ["m_DefaultSelected"] = 1, ["m_OwnedToggles"] = L("#" + Days + "/Yesterday:UIToggleBase", "#" + Days + "/Today:UIToggleBase", "#" + Days + "/Tomorrow:UIToggleBase") }),
                    Comp("ActivityDailyTask_View_Tog", new O { ["m_tog"] = "#" + Days + ":UIToggleGroup" })], [
                    Tab("Yesterday", -200, "UISprite/Common:tab", Dim),
                    Tab("Today", 0, "UISprite/Common:tab_selected", Gold),
                    Tab("Tomorrow", 200, "UISprite/Common:tab", Dim),
                ]),
                Node("List", Rect((0.5, 1), size: (620, 600), pos: (0, -210), pivot: (0.5, 1)), [
                    Image(null, (0, 0, 0, 0)), Comp("ScrollRect", new O { ["Horizontal"] = false, ["Movement"] = "Clamped" }),
                    Comp("UIListView", new O
                    {
                        ["m_ItemTemplate"] = "#" + CT + ":ActivityDailyTask_View_Cell", ["m_ScrollRect"] = "#Box/List:ScrollRect",
                        ["m_LayoutSetting"] = new O
                        {
                            ["layoutMode"] = "Grid", ["startAxis"] = "Horizontal", ["column"] = 1, ["itemSize"] = V(600, 150), ["spacing"] = V(0, 16),
                            ["padding"] = new O { ["left"] = 10, ["right"] = 10, ["top"] = 0, ["bottom"] = 0 }, ["itemAlignment"] = "UpperLeft",
                        },
                    })],
                    [cell]),
                Button("CloseBtn", Rect((0.5, 0), size: (240, 90), pos: (0, 30), pivot: (0.5, 0)), "Close", Grey, 34),
            ])]);
        // The output name repeats the root node's name; keep the two alike.
        Write(output, "ActivityDailyTaskView", window);
    }

    // A day tab: its background, its label and a mark the strip hides, in that order.
    private static O Tab(string name, int x, string sprite, (N, N, N, N) colour) => Node(name, Rect(size: (180, 70), pos: (x, 0)), [Comp("UIToggleBase")], [
        Node("Bg", Full(), [Image(sprite, sliced: true)]),
        Label("Label", "", Full(), 30, colour),
        Node("Mark", Rect((1, 1), size: (24, 24), pos: (-4, -4), pivot: (1, 1)), [Image("UISprite/Common:red_dot", raycast: false)]),
    ]);
}
