"""Writes the hangar's, the new-fighter window's and the fighter preview models' templates (content/Prefabs/UI)."""
import json, os
import sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
from templategen import col, v, rect, FULL, node, fade, write
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'content')
CLEAR = (1, 1, 1, 0)
def v3(x, y, z): return {"x": x, "y": y, "z": z}
def look(sprite="", colour="", size=""):
    f = {}
    if sprite: f["sprite"] = sprite
    if colour: f["colour"] = colour
    if size: f["fontSize"] = size
    return {"type": "ThemeLook", "fields": f}
def text(size="body", colour="text", value=""):
    return [{"type": "Text", "fields": {"Value": value, "Alignment": "MiddleCenter", "RaycastTarget": False}}, look(colour=colour, size=size)]
def loc(key, size="body", colour="text"):
    return [{"type": "TextLocalization", "fields": {"Value": "", "Alignment": "MiddleCenter", "RaycastTarget": False, "key": key}}, look(colour=colour, size=size)]
def image(sprite=None, sliced=False, raycast=False, aspect=False, color=None):
    f = {"RaycastTarget": raycast}
    if color: f["Color"] = col(color)
    if sprite: f["Sprite"] = sprite
    if sliced: f["Type"] = "Sliced"
    if aspect: f["PreserveAspect"] = True
    return {"type": "Image", "fields": f}
def themed(key, colour="", raycast=False):
    return [image(sliced=True, raycast=raycast), look(sprite=key, colour=colour)]
def button(name, r, colour, children=(), active=True):
    return node(name, r, themed("button", colour, raycast=True) + [{"type": "UIButton"}], children, active)
def layout(kind, spacing, align="MiddleCenter"):
    return {"type": kind, "fields": {"Spacing": spacing, "ChildAlignment": align, "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}

fighters = json.load(open(os.path.join(ROOT, 'Config', 'fighter_def.json')))["array"]
skins = json.load(open(os.path.join(ROOT, 'Config', 'fighterSkin_def.json')))["array"]
PAGES = len(fighters)
W = 720
SEGMENTS = 5

# ---- the hangar ----
pages = [node("Page%d" % (i + 1), rect((0, 0.5), size=(460, 460), pos=((i + 0.5) * W, 0)),
              [{"type": "QuadGraphic", "fields": {"RaycastTarget": False}}]) for i in range(PAGES)]
row = node("Row", rect(size=(W * PAGES, 560), pos=(-W / 2, 0), pivot=(0, 0.5)), [], pages)
cont = node("Cont", rect(size=(W, 560), pos=(0, 170)), [], [row])

def arrow(name, x, glyph):
    return button(name, rect(size=(90, 130), pos=(x, 170), pivot=(0, 0.5)), "buttonBlue",
                  [node("Label", rect(**FULL), text("heading", value=glyph))])

def rating_row():
    segs = [node("Seg%d" % i, rect(size=(56, 26)), [image(sliced=True)] + [look(sprite="barExp")]) for i in range(SEGMENTS)]
    track = [node("Track%d" % i, rect(size=(56, 26)), [image(sliced=True)] + [look(sprite="barTrack")]) for i in range(SEGMENTS)]
    return node("Item", rect(size=(660, 64)), [], [
        node("Icon", rect((0, 0.5), size=(56, 56), pos=(36, 0)), [image(aspect=True)]),
        node("descTxt", rect((0, 0.5), size=(200, 56), pos=(170, 0)), text("body")),
        node("sliderBg", rect((1, 0.5), size=(320, 30), pos=(-180, 0)), [], [
            node("Back", rect(**FULL), [layout("HorizontalLayoutGroup", 6, "MiddleLeft")], track),
            node("horizontalLayout", rect(**FULL), [layout("HorizontalLayoutGroup", 6, "MiddleLeft")], segs),
        ]),
    ], active=False)

attr_page = node("AttrPage", rect((0, 0.5), size=(W, 400), pos=(W / 2, 0)), [], [
    node("Rows", rect((0.5, 1), size=(660, 230), pos=(0, -10), pivot=(0.5, 1)), [layout("VerticalLayoutGroup", 10, "UpperCenter")], [rating_row()]),
    button("UpBtn", rect((0.5, 0), size=(320, 100), pos=(0, 30), pivot=(0.5, 0)), "buttonOrange", [
        node("Text", rect(**FULL), text("heading")),
        node("Diamond", rect(**FULL), [], [
            node("Icon", rect(size=(56, 56), pos=(-60, 0)), [image("UISprite/Common:icon_diamond", aspect=True)]),
            node("Num", rect(size=(160, 60), pos=(40, 0)), text("heading")),
        ], active=False),
    ]),
])

def skin_cell():
    return node("SkinItem", rect(size=(180, 230)), themed("cell", "tab", raycast=True) + [{"type": "UIButton"},
        {"type": "FighterSkinItem", "fields": {
            "m_Icon": "#SkinItem/Icon:Image", "m_GoogsIcon": "#SkinItem/Goods/Icon:Image", "m_ChooseBg": "#SkinItem/Chosen", "m_Lock": "#SkinItem/Lock",
            "m_GoodsUnlock": "#SkinItem/Goods", "m_Equiped": "#SkinItem/Equipped", "m_ChooseBtn": "#SkinItem:UIButton",
            "m_StageText": "#SkinItem/Stage:Text", "m_GoogsNumText": "#SkinItem/Goods/Num:Text"}}], [
        node("Chosen", rect(**FULL), [image("UISprite/Common:cell_selected", sliced=True)], active=False),
        node("Icon", rect((0.5, 1), size=(140, 140), pos=(0, -10), pivot=(0.5, 1)), [image(aspect=True)]),
        node("Lock", rect((1, 1), size=(44, 44), pos=(-28, -28)), [image(aspect=True), look(sprite="lock")], active=False),
        node("Equipped", rect((0, 1), size=(44, 44), pos=(28, -28)), [image("UISprite/Common:icon_star", aspect=True)], active=False),
        node("Stage", rect((0.5, 0), size=(176, 70), pos=(0, 6), pivot=(0.5, 0)), text("smallest")),
        node("Goods", rect((0.5, 0), size=(176, 50), pos=(0, 14), pivot=(0.5, 0)), [], [
            node("Icon", rect(size=(40, 40), pos=(-40, 0)), [image("UISprite/Common:icon_diamond", aspect=True)]),
            node("Num", rect(size=(110, 46), pos=(30, 0)), text("body")),
        ], active=False),
    ], active=False)

skin_page = node("SkinPage", rect((0, 0.5), size=(W, 400), pos=(W * 1.5, 0)), [], [
    node("Cells", rect((0.5, 1), size=(660, 240), pos=(0, -10), pivot=(0.5, 1)), [layout("HorizontalLayoutGroup", 16)]),
    button("EquipBtn", rect((0.5, 0), size=(320, 100), pos=(0, 30), pivot=(0.5, 0)), "buttonBlue", [node("Text", rect(**FULL), text("heading"))]),
])
strip_view = node("Strip", rect(size=(W, 400), pos=(0, -300)), [image(color=CLEAR, raycast=False), {"type": "Mask", "fields": {"ShowMaskGraphic": False}}], [
    node("Buttom", rect(size=(2 * W, 400), pos=(-W / 2, 0), pivot=(0, 0.5)), [], [attr_page, skin_page])])

S = "Strip/Buttom/"
hangar_fields = {
    "properties": {"isPopup": False, "hideOnForegroundLost": False},
    "m_Cont": "#Cont", "m_SkinRect": "#" + S + "SkinPage/Cells", "m_FighterParent": "#Cont/Row",
    "m_LeftButton": "#NextBtn:UIButton", "m_RightBtn": "#PrevBtn:UIButton",
    "m_FighterGraphicList": ["#Cont/Row/Page%d:QuadGraphic" % (i + 1) for i in range(PAGES)], "m_MaxIndex": PAGES, "time": 0.4,
    "titleTxt": "#Title:Text", "upBtn": "#" + S + "AttrPage/UpBtn:UIButton", "upBtnTxt": "#" + S + "AttrPage/UpBtn/Text:Text",
    "diamond": "#" + S + "AttrPage/UpBtn/Diamond", "diamondTxt": "#" + S + "AttrPage/UpBtn/Diamond/Num:Text",
    "skinBtn": "#SkinBtn:UIButton", "skinTxt": "#SkinBtn/Text:Text", "buttom": "#" + S[:-1] + "",
    "item": "#" + S + "AttrPage/Rows/Item", "itemParent": "#" + S + "AttrPage/Rows",
    "sliderIcons": ["UISprite/Battling:icon_main_module", "UISprite/Battling:icon_repair_kit", "UISprite/Battling:icon_missile_module"],
    "fighterSkinItem": "#SkinItem", "fighterSkinItemParent": "#" + S + "SkinPage/Cells",
    "skinEquipBtn": "#" + S + "SkinPage/EquipBtn:UIButton", "skinEquipText": "#" + S + "SkinPage/EquipBtn/Text:Text",
    "m_upd": "#SkinBtn:FighterWareHouseView_Upd",
    "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition",
}
hangar = node("FighterWareHouseView", rect(**FULL), [{"type": "FighterWareHouseVC", "fields": hangar_fields}, {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [
    node("Backdrop", rect((0, 0), (1, 1), (0, -280), (0, 0)), themed("panel")),
    node("Title", rect((0.5, 1), size=(520, 70), pos=(0, -175), pivot=(0.5, 1)), text("heading", "textAccent")),
    cont,
    arrow("NextBtn", W / 2 - 100, ">"),
    arrow("PrevBtn", -W / 2 + 10, "<"),
    button("SkinBtn", rect(size=(200, 80), pos=(230, -60)), "buttonBlue", [
        node("Text", rect(**FULL), text("body")),
        node("Upd", rect((1, 1), size=(32, 32), pos=(-6, -6)), [image(aspect=True), look(sprite="redDot")]),
    ]),
    strip_view,
    skin_cell(),
])
hangar["children"][-3]["components"].append({"type": "FighterWareHouseView_Upd", "fields": {"m_upd": "#SkinBtn/Upd"}})
write("FighterWareHouseView", hangar)

# ---- the new-fighter window ----
reward = node("RewardPlaneView", rect(**FULL), [{"type": "RewardPlaneVC", "fields": {
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "m_CloseBtn": "#Box/CloseBtn:UIButton", "planeIcon": "#Box/Plane:Image",
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Box", rect(size=(600, 640)), themed("window"), [
        node("Title", rect((0.5, 1), size=(540, 80), pos=(0, -30), pivot=(0.5, 1)), loc("reward_plane_title", "heading", "textAccent")),
        node("Plane", rect(size=(360, 360), pos=(0, 10)), [image(aspect=True)]),
        button("CloseBtn", rect((0.5, 0), size=(260, 96), pos=(0, 36), pivot=(0.5, 0)), "buttonOrange",
               [node("Text", rect(**FULL), loc("reward_ok", "heading"))]),
    ])])
write("RewardPlaneView", reward)

# ---- preview models: the skin's hull, scaled back up from the renderer's -0.05 ----
for s in skins:
    unit = json.load(open(os.path.join(ROOT, 'Prefabs', 'Unit', s["unitName"] + '.json')))
    body = unit["children"][0]["children"][0]
    sprite = body["components"][0]["fields"]["SpritePath"]
    model = {"name": s["previewName"], "components": [{"type": "PreviewSway", "fields": {"amplitude": 8, "period": 4}}], "children": [{
        "name": "model", "rotation": v3(90, 0, 0), "scale": v3(-22, -22, -22),
        "components": [{"type": "SpriteRenderer", "fields": {"SpritePath": sprite, "SortingOrder": 6}}]}]}
    write("3DUnit/" + s["previewName"], model)
