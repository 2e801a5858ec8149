"""Writes the first-purchase offer's window template and its choice cell (content/Prefabs/UI)."""
import json, os
import sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
from templategen import WHITE, GOLD, DIM, GREEN, GREY, col, v, rect, FULL, node, text, image, label, write
RED = (0.9, 0.3, 0.25, 1)
def button(name, r, value, tint, size=30, sprite="UISprite/Common:button_tint"):
    kids = [label("Label", value, rect(**FULL), size)] if value is not None else []
    return node(name, r, [image(sprite, tint, sliced=True), {"type": "UIButton"}], kids)
def hrow(spacing):
    return {"type": "HorizontalLayoutGroup", "fields": {"Spacing": spacing, "ChildAlignment": "MiddleCenter", "ChildControlWidth": False,
        "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}
def stars(size):
    return node("Stars", rect((0.5, 1), size=(size, 24), pos=(0, -6), pivot=(0.5, 1)), [hrow(2)], [
        node("Star", rect(size=(22, 22)), [image("UISprite/Common:icon_star", raycast=False)])])

def equip_item(p, active=False):
    return node("EquipItem", rect(size=(150, 160)), [image("UISprite/Common:cell_q4", sliced=True, raycast=True), {"type": "UIButton"},
        {"type": "EquipItem", "fields": {"m_SelectBtn": "#" + p + ":UIButton", "m_IconImage": "#" + p + "/Icon:Image",
            "m_StarGroup": "#" + p + "/Stars", "m_StarSymbolTmpl": "#" + p + "/Stars/Star:Image", "m_SelectionSprite": "#" + p + "/Selected"}}], [
        node("Selected", rect(**FULL, size=(10, 10)), [image("UISprite/Common:cell_selected", sliced=True, raycast=False)], active=False),
        node("Icon", rect(size=(110, 110), pos=(0, -8)), [image(None, raycast=False, aspect=True)]),
        stars(140),
    ], active)

def goods_item(p, active=False):
    return node("ItemInfo", rect(size=(120, 140)), [image("UISprite/Common:cell_q4", sliced=True, raycast=False),
        {"type": "GoodsItem", "fields": {"m_bg": "#" + p + ":Image", "m_NumText": "#" + p + "/NumBg/Num:Text", "m_NumBg": "#" + p + "/NumBg",
            "m_IconImage": "#" + p + "/Icon:Image", "m_LightImage": "#" + p + "/Light:Image", "m_EffType2": "#" + p + "/Glow",
            "m_StarGroup": "#" + p + "/Stars", "m_StarSymbolTmpl": "#" + p + "/Stars/Star:Image"}}], [
        node("Light", rect(size=(110, 110), pos=(0, 8)), [image("UISprite/Common:light", raycast=False, aspect=True)]),
        node("Glow", rect(size=(110, 110), pos=(0, 8)), [image("UISprite/Common:light", (1, 0.9, 0.5, 1), raycast=False, aspect=True)], active=False),
        node("Icon", rect(size=(84, 84), pos=(0, 10)), [image(None, raycast=False, aspect=True)]),
        node("NumBg", rect((0.5, 0), size=(116, 34), pos=(0, 4), pivot=(0.5, 0)), [], [label("Num", "", rect(**FULL), 24)]),
        stars(116),
    ], active)


B = "Box"
offer = node("FirstRechargeView", rect(**FULL), [
    {"type": "FirstRechargeVC", "fields": {"m_CloseBtn": "#" + B + "/CloseBtn:UIButton", "m_BuyBtn": "#" + B + "/BuyBtn:UIButton",
        "m_PrriceText": "#" + B + "/BuyBtn/Label:Text", "m_OldPrriceText": "#" + B + "/OldPrice:Text", "m_OffText": "#" + B + "/Off/Label:Text",
        "m_DesText": "#" + B + "/Des:Text", "m_EquipItem": "#" + B + "/Choices/EquipItem:EquipItem", "m_ItemInfo": "#" + B + "/Extras/ItemInfo:GoodsItem",
        "m_equipListTrans": "#" + B + "/Choices", "m_RewardListTrans": "#" + B + "/Extras", "m_equipBigIcon": "#" + B + "/BigIcon:Image",
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}], [
    node("FadeOut", rect(**FULL), [{"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15, "fadeOut": True}}]),
    node(B, rect(size=(660, 1000)), [image("UISprite/Common:window", sliced=True)], [
        label("Title", "First Purchase", rect((0.5, 1), size=(600, 70), pos=(0, -20), pivot=(0.5, 1)), 42, GOLD),
        node("Off", rect((1, 1), size=(130, 56), pos=(-24, -26), pivot=(1, 1)), [image("UISprite/Common:badge_tint", RED, sliced=True, raycast=False)], [
            label("Label", "", rect(**FULL), 28)]),
        node("BigIcon", rect((0.5, 1), size=(230, 230), pos=(0, -100), pivot=(0.5, 1)), [image(None, raycast=False, aspect=True)]),
        label("Des", "", rect((0.5, 1), size=(600, 80), pos=(0, -340), pivot=(0.5, 1)), 26, DIM),
        label("Pick", "Pick one piece", rect((0.5, 1), size=(600, 36), pos=(0, -425), pivot=(0.5, 1)), 26, WHITE),
        node("Choices", rect((0.5, 1), size=(600, 170), pos=(0, -465), pivot=(0.5, 1)), [hrow(20)], [equip_item(B + "/Choices/EquipItem")]),
        label("Also", "Also included", rect((0.5, 1), size=(600, 36), pos=(0, -645), pivot=(0.5, 1)), 26, WHITE),
        node("Extras", rect((0.5, 1), size=(600, 150), pos=(0, -685), pivot=(0.5, 1)), [hrow(20)], [goods_item(B + "/Extras/ItemInfo")]),
        label("OldPrice", "", rect((0.5, 0), size=(220, 40), pos=(130, 134), pivot=(0.5, 0)), 28, DIM),
        button("CloseBtn", rect((0.5, 0), size=(220, 90), pos=(-130, 36), pivot=(0.5, 0)), "Close", GREY, 32),
        button("BuyBtn", rect((0.5, 0), size=(220, 90), pos=(130, 36), pivot=(0.5, 0)), "", GREEN, 34),
    ])])
write("FirstRechargeView", offer)
