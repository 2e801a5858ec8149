/*
 * Builds the template of the first-purchase window and writes it out in one pass. Run lays out the
 * box, and the cell builders EquipItem and GoodsItem each make one cell that the window's
 * controller refers to as a pattern for its row. Both builders take the path at which Run will
 * place their node, since references are "#path:Type" strings counted from the window's root. A
 * cell put elsewhere, or given another path, would carry references that lead nowhere.
 */
using static Valkora.TemplateGen.Templates;
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The first-purchase offer's window template and its choice cell.</summary>
internal static class FirstPurchase
{
    /// <summary>
    /// Tint of the discount badge, as red, green, blue and alpha from 0 to 1.
    /// </summary>
    private static readonly (N, N, N, N) Red = (0.9, 0.3, 0.25, 1);

    /// <summary>
    /// Sets children side by side with the given gap: 2 between stars, 20 between cells.
    /// </summary>
    private static O HRow(int spacing) => Layout("HorizontalLayoutGroup", spacing);

    /// <summary>
    /// The size is the row's width only; the height stays 24. The single Star is the symbol that
    /// m_StarSymbolTmpl points to. With a star of 22 and a gap of 2, five stars take 5 * 22 + 4 * 2
    /// = 118, which fits the 140 wide row of an equipment cell.
    /// </summary>
    private static O Stars(int size) => Node("Stars", Rect((0.5, 1), size: (size, 24), pos: (0, -6), pivot: (0.5, 1)), [HRow(2)], [
        Node("Star", Rect(size: (22, 22)), [Image("UISprite/Common:icon_star", raycast: false)])]);

    /// <summary>
    /// The path p must end in "/EquipItem", the fixed name of this node, and must not start with
    /// "#", which is added here. The background takes raycasts because the UIButton on the same
    /// node needs a graphic that can be hit. The cell is inactive by default, as it is a pattern
    /// and not a choice to show.
    /// </summary>
    private static O EquipItem(string p, bool active = false) => Node("EquipItem", Rect(size: (150, 160)), [
        Image("UISprite/Common:cell_q4", sliced: true, raycast: true), new O { ["type"] = "UIButton" },
        new O
        {
            ["type"] = "EquipItem",
            ["fields"] = new O
            {
                ["m_SelectBtn"] = "#" + p + ":UIButton", ["m_IconImage"] = "#" + p + "/Icon:Image",
                ["m_StarGroup"] = "#" + p + "/Stars", ["m_StarSymbolTmpl"] = "#" + p + "/Stars/Star:Image", ["m_SelectionSprite"] = "#" + p + "/Selected",
            },
        }], [
        Node("Selected", Full(size: (10, 10)), [Image("UISprite/Common:cell_selected", sliced: true, raycast: false)], active: false),
        Node("Icon", Rect(size: (110, 110), pos: (0, -8)), [Image(null, raycast: false, aspect: true)]),
        Stars(140),
    ], active);

    /// <summary>
    /// Here p must end in "/ItemInfo", the node's name, although the component is a GoodsItem. No
    /// button sits on this cell, so its images let clicks pass. Light and Glow come before Icon and
    /// NumBg because later siblings are drawn on top; Glow starts hidden and is reached through
    /// m_EffType2.
    /// </summary>
    private static O GoodsItem(string p, bool active = false) => Node("ItemInfo", Rect(size: (120, 140)), [
        Image("UISprite/Common:cell_q4", sliced: true, raycast: false),
        new O
        {
            ["type"] = "GoodsItem",
            ["fields"] = new O
            {
                ["m_bg"] = "#" + p + ":Image", ["m_NumText"] = "#" + p + "/NumBg/Num:Text", ["m_NumBg"] = "#" + p + "/NumBg",
                ["m_IconImage"] = "#" + p + "/Icon:Image", ["m_LightImage"] = "#" + p + "/Light:Image", ["m_EffType2"] = "#" + p + "/Glow",
                ["m_StarGroup"] = "#" + p + "/Stars", ["m_StarSymbolTmpl"] = "#" + p + "/Stars/Star:Image",
            },
        }], [
        Node("Light", Rect(size: (110, 110), pos: (0, 8)), [Image("UISprite/Common:light", raycast: false, aspect: true)]),
        Node("Glow", Rect(size: (110, 110), pos: (0, 8)), [Image("UISprite/Common:light", (1, 0.9, 0.5, 1), raycast: false, aspect: true)], active: false),
        Node("Icon", Rect(size: (84, 84), pos: (0, 10)), [Image(null, raycast: false, aspect: true)]),
        Node("NumBg", Rect((0.5, 0), size: (116, 34), pos: (0, 4), pivot: (0.5, 0)), [], [Label("Num", "", Full(), 24)]),
        Stars(116),
    ], active);

    /// <summary>
    /// The argument is handed to Write as the place for the result; no table is read.
    /// </summary>
    public static void Run(string content)
    {
        // Serves both as the name of the box node and as the start of the paths into it, so the
        // two can't drift apart. The names below it are plain literals and have to be kept in step
        // by hand.
        const string B = "Box";
        // Positions hang from the top edge down to Extras and from the bottom edge for the price
        // and the buttons, so changing the box's height moves the two groups apart or together.
        // The buttons are 220 wide and centred at -130 and 130, which leaves a gap of 40 between
        // them.
        var offer = Node("FirstRechargeView", Full(), [
            new O
            {
                // The keys below are the controller's field names, so spellings such as
                // m_PrriceText must stay as they are unless the controller changes too. That field
                // points to the Label inside BuyBtn, which is why the button is created with an
                // empty caption.
                ["type"] = "FirstRechargeVC",
                ["fields"] = new O
                {
                    ["m_CloseBtn"] = "#" + B + "/CloseBtn:UIButton", ["m_BuyBtn"] = "#" + B + "/BuyBtn:UIButton",
                    ["m_PrriceText"] = "#" + B + "/BuyBtn/Label:Text", ["m_OldPrriceText"] = "#" + B + "/OldPrice:Text", ["m_OffText"] = "#" + B + "/Off/Label:Text",
                    ["m_DesText"] = "#" + B + "/Des:Text", ["m_EquipItem"] = "#" + B + "/Choices/EquipItem:EquipItem", ["m_ItemInfo"] = "#" + B + "/Extras/ItemInfo:GoodsItem",
                    ["m_equipListTrans"] = "#" + B + "/Choices", ["m_RewardListTrans"] = "#" + B + "/Extras", ["m_equipBigIcon"] = "#" + B + "/BigIcon:Image",
                    ["properties"] = new O { ["isPopup"] = true, ["hideOnForegroundLost"] = false },
                    ["animIn"] = "#:SimpleFadeTransition", ["animOut"] = "#FadeOut:SimpleFadeTransition",
                },
            },
            new O { ["type"] = "SimpleFadeTransition", ["fields"] = new O { ["fadeDuration"] = 0.15 } }], [
            .. Fade(),
            Node(B, Rect(size: (660, 1000)), [Image("UISprite/Common:window", sliced: true)], [
                Label("Title", "First Purchase", Rect((0.5, 1), size: (600, 70), pos: (0, -20), pivot: (0.5, 1)), 42, Gold),
                Node("Off", Rect((1, 1), size: (130, 56), pos: (-24, -26), pivot: (1, 1)), [Image("UISprite/Common:badge_tint", Red, sliced: true, raycast: false)], [
                    Label("Label", "", Full(), 28)]),
                Node("BigIcon", Rect((0.5, 1), size: (230, 230), pos: (0, -100), pivot: (0.5, 1)), [Image(null, raycast: false, aspect: true)]),
                Label("Des", "", Rect((0.5, 1), size: (600, 80), pos: (0, -340), pivot: (0.5, 1)), 26, Dim),
                Label("Pick", "Pick one piece", Rect((0.5, 1), size: (600, 36), pos: (0, -425), pivot: (0.5, 1)), 26, White),
                Node("Choices", Rect((0.5, 1), size: (600, 170), pos: (0, -465), pivot: (0.5, 1)), [HRow(20)], [EquipItem(B + "/Choices/EquipItem")]),
                Label("Also", "Also included", Rect((0.5, 1), size: (600, 36), pos: (0, -645), pivot: (0.5, 1)), 26, White),
                Node("Extras", Rect((0.5, 1), size: (600, 150), pos: (0, -685), pivot: (0.5, 1)), [HRow(20)], [GoodsItem(B + "/Extras/ItemInfo")]),
                Label("OldPrice", "", Rect((0.5, 0), size: (220, 40), pos: (130, 134), pivot: (0.5, 0)), 28, Dim),
                Button("CloseBtn", Rect((0.5, 0), size: (220, 90), pos: (-130, 36), pivot: (0.5, 0)), "Close", Grey, 32),
                Button("BuyBtn", Rect((0.5, 0), size: (220, 90), pos: (130, 36), pivot: (0.5, 0)), "", Green, 34),
            ])]);
        // Written only after the whole tree is complete; the name matches the root node.
        Write(content, "FirstRechargeView", offer);
    }
}
