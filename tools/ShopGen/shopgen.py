"""Writes the shop's, the store's, the daily gifts', the season pass's (with its details bubble) and the time-limited gifts' window templates (content/Prefabs/UI)."""
import json, os
import sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
from templategen import WHITE, GOLD, DIM, BLUE, GREEN, GREY, ORANGE, PURPLE, col, v, rect, FULL, node, text, image, label, fade, write
def button(name, r, value, tint, size=30, children=(), sprite="UISprite/Common:button_tint"):
    kids = [label("Label", value, rect(**FULL), size)] if value is not None else []
    return node(name, r, [image(sprite, tint, sliced=True), {"type": "UIButton"}], kids + list(children))

# ---- the store sheet ----
store = node("StoreView", rect(**FULL), [
    {"type": "StoreVC", "fields": {
        "m_TitleText": "#Sheet/Title:Text", "m_PriceText": "#Sheet/Price:Text", "m_NoteText": "#Sheet/Note:Text",
        "m_BuyBtn": "#Sheet/BuyBtn:UIButton", "m_CancelBtn": "#Sheet/CancelBtn:UIButton",
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Sheet", rect((0.5, 0), (0.5, 0), (680, 520), (0, 20), (0.5, 0)), [image("UISprite/Common:window", sliced=True)], [
        label("Store", "Store", rect((0.5, 1), size=(600, 60), pos=(0, -20), pivot=(0.5, 1)), 30, DIM),
        node("Icon", rect((0.5, 1), size=(110, 110), pos=(0, -85), pivot=(0.5, 1)), [image("UISprite/Common:icon_diamond", aspect=True, raycast=False)]),
        label("Title", "", rect((0.5, 1), size=(620, 70), pos=(0, -200), pivot=(0.5, 1)), 40, GOLD),
        label("Price", "", rect((0.5, 1), size=(600, 60), pos=(0, -270), pivot=(0.5, 1)), 44),
        label("Note", "", rect((0.5, 1), size=(600, 40), pos=(0, -335), pivot=(0.5, 1)), 24, DIM),
        button("CancelBtn", rect((0.5, 0), size=(260, 100), pos=(-150, 40), pivot=(0.5, 0)), "Cancel", GREY, 34),
        button("BuyBtn", rect((0.5, 0), size=(260, 100), pos=(150, 40), pivot=(0.5, 0)), "Buy", GREEN, 36),
    ])])
write("StoreView", store)

# ---- goods cell (ShopGoodsItemView) ----
def goods_item(prefix, name="GoodsItem", active=False):
    p = prefix + "/" + name if prefix else name
    return node(name, rect(size=(112, 130)), [image("UISprite/Common:cell_q4", sliced=True, raycast=False),
        {"type": "ShopGoodsItemView", "fields": {"m_bg": "#" + p + ":Image", "m_NumText": "#" + p + "/Num:Text",
            "m_IconImage": "#" + p + "/Icon:Image", "m_LightImage": "#" + p + "/Light:Image", "m_EffType2": "#" + p + "/Glow"}}], [
        node("Light", rect(size=(110, 110), pos=(0, 8)), [image("UISprite/Common:light", raycast=False, aspect=True)]),
        node("Glow", rect(size=(110, 110), pos=(0, 8)), [image("UISprite/Common:light", (1, 0.9, 0.5, 1), raycast=False, aspect=True)], active=False),
        node("Icon", rect(size=(84, 84), pos=(0, 10)), [image(None, raycast=False, aspect=True)]),
        label("Num", "", rect((0.5, 0), size=(108, 34), pos=(0, 4), pivot=(0.5, 0)), 24),
    ], active)

W = 690
def hlist(name, width, height, pos):
    return node(name, rect((0.5, 1), size=(width, height), pos=pos, pivot=(0.5, 1)),
        [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 8, "ChildAlignment": "MiddleCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}])

C = "Scroll/Content"
def card(name, height, children, active=True, sprite="UISprite/Common:panel"):
    return node(name, rect((0.5, 1), size=(W, height), pivot=(0.5, 1)), [image(sprite, sliced=True, raycast=False)], children, active)

def pack_card(name, key, height=300):
    p = C + "/" + name
    return card(name, height, [
        label("Title", "", rect((0.5, 1), size=(600, 50), pos=(0, -14), pivot=(0.5, 1)), 34, GOLD),
        hlist("List", 640, 130, (0, -70)),
        button("BuyBtn", rect((0.5, 0), size=(300, 80), pos=(0, 14), pivot=(0.5, 0)), None, GREEN, children=[label("Price", "", rect(**FULL), 30)]),
    ])

def chest_card(name, title, sprite, x, btn_children, extra=()):
    return node(name, rect((0.5, 1), size=(336, 350), pos=(x, -70), pivot=(0.5, 1)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False)], [
        label("Title", title, rect((0.5, 1), size=(320, 44), pos=(0, -10), pivot=(0.5, 1)), 30, GOLD),
        node("Icon", rect((0.5, 1), size=(130, 130), pos=(0, -56), pivot=(0.5, 1)), [image(sprite, aspect=True, raycast=False)]),
    ] + list(extra) + [
        button("Btn", rect((0.5, 0), size=(260, 84), pos=(0, 16), pivot=(0.5, 0)), None, BLUE, children=btn_children),
    ])

def price_group(name, active=True):
    return node(name, rect(**FULL), [], [
        node("Diamond", rect((0.5, 0.5), size=(44, 44), pos=(-44, 0)), [image("UISprite/Common:icon_diamond", aspect=True, raycast=False)]),
        label("Price", "", rect((0.5, 0.5), size=(120, 60), pos=(30, 0)), 32, WHITE, "MiddleLeft"),
    ], active)

LOW = C + "/Chests/Low"
HIGH = C + "/Chests/High"
TEN = C + "/Chests/Ten"
chests = card("Chests", 560, [
    label("Headline", "", rect((0.5, 1), size=(640, 50), pos=(0, -12), pivot=(0.5, 1)), 34, GOLD),
    chest_card("Low", "Equipment chest", "UISprite/Common:icon_chest", -173, [
        label("Free", "", rect(**FULL), 30),
        price_group("DiamondBox"),
        node("RedDot", rect((1, 1), size=(30, 30), pos=(-4, -4)), [image("UISprite/Common:red_dot", raycast=False)]),
    ], [label("Count", "", rect((0.5, 1), size=(320, 36), pos=(0, -190), pivot=(0.5, 1)), 24, DIM),
        label("Time", "", rect((0.5, 1), size=(320, 36), pos=(0, -224), pivot=(0.5, 1)), 24, (0.5, 0.9, 0.5, 1))]),
    chest_card("High", "Great chest", "UISprite/Common:icon_chest_open", 173, [
        label("Free", "", rect(**FULL), 30),
        price_group("DiamondBox"),
        node("RedDot", rect((1, 1), size=(30, 30), pos=(-4, -4)), [image("UISprite/Common:red_dot", raycast=False)]),
    ], [label("Time", "", rect((0.5, 1), size=(320, 36), pos=(0, -224), pivot=(0.5, 1)), 24, (0.5, 0.9, 0.5, 1))]),
    node("Ten", rect((0.5, 0), size=(682, 120), pos=(0, 10), pivot=(0.5, 0)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False)], [
        label("Title", "10 great chests", rect((0, 0.5), size=(300, 50), pos=(20, 14), pivot=(0, 0.5)), 30, GOLD, "MiddleLeft"),
        node("Old", rect((0, 0.5), size=(300, 36), pos=(20, -26), pivot=(0, 0.5)), [], [
            node("Diamond", rect((0, 0.5), size=(30, 30), pos=(0, 0), pivot=(0, 0.5)), [image("UISprite/Common:icon_diamond", aspect=True, raycast=False)]),
            label("Price", "", rect((0, 0.5), size=(200, 36), pos=(36, 0), pivot=(0, 0.5)), 24, DIM, "MiddleLeft"),
            node("Strike", rect((0, 0.5), size=(90, 3), pos=(34, 0), pivot=(0, 0.5)), [image(None, (0.9, 0.3, 0.3, 1), raycast=False)]),
        ]),
        button("Btn", rect((1, 0.5), size=(260, 84), pos=(-20, 0), pivot=(1, 0.5)), None, PURPLE, children=[price_group("DiamondBox")]),
    ]),
])

DIA = C + "/Diamonds/List"
def diamond_cell(name, path, active, free):
    p = path
    return node(name, rect(size=(216, 250)), [image("UISprite/Common:cell_q3", sliced=True),
        {"type": "UIButton"},
        {"type": "ShopDiamondItemView", "fields": {"m_bg": "#" + p + ":Image", "m_NumText": "#" + p + "/Num:Text", "m_PriceText": "#" + p + "/BuyBtn/Price:Text",
            "m_IconImage": "#" + p + "/Icon:Image", "m_BuyBtn": "#" + p + "/BuyBtn:UIButton", "m_BigBuyBtn": "#" + p + ":UIButton", "m_FirstTip": "#" + p + "/First"}}], [
        node("Icon", rect((0.5, 1), size=(96, 96), pos=(0, -20), pivot=(0.5, 1)), [image("UISprite/ShopGoodsIcon:zuan01" if free else None, raycast=False, aspect=True)]),
        label("Num", "Free" if free else "", rect((0.5, 1), size=(210, 44), pos=(0, -122), pivot=(0.5, 1)), 32, GOLD),
        button("BuyBtn", rect((0.5, 0), size=(180, 64), pos=(0, 12), pivot=(0.5, 0)), None, ORANGE if free else GREEN,
               children=[label("Price", "Offers" if free else "", rect(**FULL), 28)]),
        node("First", rect((0, 1), size=(100, 40), pos=(6, -6), pivot=(0, 1)), [image("UISprite/Common:pill_tint", (0.9, 0.25, 0.3, 1), sliced=True, raycast=False)],
             [label("Label", "x2", rect(**FULL), 24)], active=not free),
    ], active)

diamonds = node("Diamonds", rect((0.5, 1), size=(W, 620), pivot=(0.5, 1)), [image("UISprite/Common:panel", sliced=True, raycast=False)], [
    label("Title", "", rect((0.5, 1), size=(600, 50), pos=(0, -12), pivot=(0.5, 1)), 34, GOLD),
    node("List", rect((0.5, 1), size=(672, 540), pos=(0, -70), pivot=(0.5, 1)),
         [{"type": "GridLayoutGroup", "fields": {"CellSize": v(216, 250), "Spacing": v(12, 16), "ConstraintMode": "FixedColumnCount", "ConstraintCount": 3}}],
         [diamond_cell("FreeDiamond", DIA + "/FreeDiamond", True, True)]),
    diamond_cell("DiamondItem", C + "/Diamonds/DiamondItem", False, False),
])

def monthly_card(i):
    name = "Monthly%d" % i
    p = C + "/" + name
    return node(name, rect((0.5, 1), size=(W, 300), pivot=(0.5, 1)), [image("UISprite/Common:panel", sliced=True, raycast=False),
        {"type": "ShopMonthlyPackItem", "fields": {"m_GoodsList": "#" + p + "/List", "m_GoodsItem": "#" + p + "/GoodsItem:ShopGoodsItemView",
            "m_PayBtn": "#" + p + "/BuyBtn:UIButton", "m_PriceText": "#" + p + "/BuyBtn/Price:Text", "m_TitleText": "#" + p + "/Title:Text"}}], [
        label("Title", "", rect((0.5, 1), size=(600, 50), pos=(0, -14), pivot=(0.5, 1)), 34, GOLD),
        hlist("List", 640, 130, (0, -70)),
        goods_item(p),
        button("BuyBtn", rect((0.5, 0), size=(320, 80), pos=(0, 14), pivot=(0.5, 0)), None, GREEN, children=[label("Price", "", rect(**FULL), 30)]),
    ])

def choose_card(i):
    name = "Choose%d" % i
    p = C + "/" + name
    return node(name, rect((0.5, 1), size=(W, 300), pivot=(0.5, 1)), [image("UISprite/Common:panel", sliced=True, raycast=False),
        {"type": "ShopChoosePackItem", "fields": {"m_GoodsListParent": "#" + p + "/List", "m_PayBtn": "#" + p + "/BuyBtn:UIButton", "m_PriceText": "#" + p + "/BuyBtn/Price:Text"}}], [
        label("Title", "Optional Pack %d: choose every slot" % i, rect((0.5, 1), size=(640, 50), pos=(0, -14), pivot=(0.5, 1)), 30, GOLD),
        hlist("List", 640, 140, (0, -66)),
        button("BuyBtn", rect((0.5, 0), size=(300, 80), pos=(0, 14), pivot=(0.5, 0)), None, GREEN, children=[label("Price", "", rect(**FULL), 30)]),
    ])

FR = C + "/FirstRecharge"; DG = C + "/DayGift"; RM = C + "/RandomMaterials"; BP = C + "/BattlePass"
content = node("Content", rect((0, 1), (1, 1), (0, 0), (0, 0), (0.5, 1)), [
    {"type": "VerticalLayoutGroup", "fields": {"Spacing": 14, "ChildAlignment": "UpperCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}},
    {"type": "ContentSizeFitter", "fields": {"VerticalFit": "PreferredSize"}}], [
    chests,
    pack_card("FirstRecharge", "starter"),
    pack_card("DayGift", "daily"),
    card("BattlePass", 200, [
        node("Icon", rect((0, 0.5), size=(120, 120), pos=(30, 0), pivot=(0, 0.5)), [image("UISprite/Common:icon_season_pass", aspect=True, raycast=False)]),
        label("Title", "", rect((0, 1), size=(400, 50), pos=(170, -30), pivot=(0, 1)), 34, GOLD, "MiddleLeft"),
        button("BuyBtn", rect((1, 0), size=(280, 80), pos=(-24, 24), pivot=(1, 0)), None, GREEN, children=[label("Price", "", rect(**FULL), 30)]),
    ]),
    pack_card("RandomMaterials", "materials"),
    monthly_card(1), monthly_card(2), monthly_card(3),
    choose_card(1), choose_card(2), choose_card(3),
    # Last, so that the diamond "+", which opens the page at its bottom, lands on the diamonds.
    diamonds,
])
ST = "Scroll"
shop_fields = {
    "m_FreeEquipTimeText": "#" + LOW + "/Time:Text", "m_FreeEquipCountText": "#" + LOW + "/Count:Text", "m_GetLowEquipBtn": "#" + LOW + "/Btn:UIButton",
    "m_LowFreeBox": "#" + LOW + "/Btn/Free", "m_LowDiamondBox": "#" + LOW + "/Btn/DiamondBox", "m_LowDiamondText": "#" + LOW + "/Btn/DiamondBox/Price:Text", "m_FreeRedDot": "#" + LOW + "/Btn/RedDot",
    "m_FreeHighEquipTimeText": "#" + HIGH + "/Time:Text", "m_GetHighEquipBtn": "#" + HIGH + "/Btn:UIButton",
    "m_HighFreeBox": "#" + HIGH + "/Btn/Free", "m_HighDiamondBox": "#" + HIGH + "/Btn/DiamondBox", "m_HighDiamondText": "#" + HIGH + "/Btn/DiamondBox/Price:Text", "m_HighRedDot": "#" + HIGH + "/Btn/RedDot",
    "m_GetHighEquip10Btn": "#" + TEN + "/Btn:UIButton", "m_HighOrignalDiamondText": "#" + TEN + "/Old/Price:Text", "m_HighNewDiamondText": "#" + TEN + "/Btn/DiamondBox/Price:Text",
    "m_FirstRechargeTitle": "#" + FR + "/Title:Text", "m_DayGiftTitle": "#" + DG + "/Title:Text", "m_RandomMaterialsTitle": "#" + RM + "/Title:Text",
    "m_BattlePassTitle": "#" + BP + "/Title:Text", "m_DiamondTitle": "#" + C + "/Diamonds/Title:Text",
    "m_FirstRechargePrice": "#" + FR + "/BuyBtn/Price:Text", "m_BattlePassPrice": "#" + BP + "/BuyBtn/Price:Text", "m_DayGiftPrice": "#" + DG + "/BuyBtn/Price:Text", "m_RandomMaterialsPrice": "#" + RM + "/BuyBtn/Price:Text",
    "m_FirstRechargeObj": "#" + FR, "m_BattlePassVipObj": "#" + BP, "m_DayGiftObj": "#" + DG, "m_RandomMaterialsObj": "#" + RM, "m_DiamondObj": "#" + C + "/Diamonds",
    "m_GoodsItem": "#GoodsItem:ShopGoodsItemView", "m_DiamondItem": "#" + C + "/Diamonds/DiamondItem:ShopDiamondItemView",
    "m_FirstRechargeList": "#" + FR + "/List", "m_DayGiftList": "#" + DG + "/List", "m_RandomMaterialsList": "#" + RM + "/List", "m_DiamondList": "#" + DIA,
    "m_DayGiftBuyBtn": "#" + DG + "/BuyBtn:UIButton", "m_RandomMaterialsBuyBtn": "#" + RM + "/BuyBtn:UIButton", "m_BattlePassBuyBtn": "#" + BP + "/BuyBtn:UIButton", "m_FirstRechargeBtn": "#" + FR + "/BuyBtn:UIButton",
    "m_GetItForFreeOne_text": "#" + LOW + "/Btn/Free:Text", "m_GetItForFreeTwo_text": "#" + HIGH + "/Btn/Free:Text", "m_GetItForFreeFour_text": "#" + C + "/Chests/Headline:Text",
    "m_GetItForFreeFive_text": "#Header/New:Text",
    "m_Content": "#" + C, "m_Scrollview": "#" + ST,
    "m_ShopChoosePackItemList": ["#" + C + "/Choose%d:ShopChoosePackItem" % i for i in (1, 2, 3)],
    "m_ShopMonthlyPackItemList": ["#" + C + "/Monthly%d:ShopMonthlyPackItem" % i for i in (1, 2, 3)],
    "properties": {"hideOnForegroundLost": True},
    "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition",
}
shop = node("ShopView", rect(**FULL), [{"type": "ShopVC", "fields": shop_fields}, {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [
    node("Backdrop", rect((0, 0), (1, 1), (0, -280), (0, -140), (0.5, 1)), [image(None, (0.06, 0.08, 0.14, 1))]),
    node("Header", rect((0, 1), (1, 1), (0, 50), (0, -142), (0.5, 1)), [], [label("New", "", rect(**FULL), 30, GOLD)]),
    node(ST, rect((0, 0), (1, 1), (0, -340), (0, -195), (0.5, 1)), [image(None, (0, 0, 0, 0.2)), {"type": "Mask", "fields": {"ShowMaskGraphic": False}},
        {"type": "ScrollRect", "fields": {"Content": "#" + C, "Horizontal": False, "Movement": "Clamped", "ScrollSensitivity": 0}}], [content]),
    goods_item("", "GoodsItem"),
])
write("ShopView", shop)

# ---- choice cells and the choice window ----
def choose_goods_item(prefix, name):
    p = (prefix + "/" + name) if prefix else ""
    ref = (lambda sub: "#" + (p + "/" if p else "") + sub)
    rootref = "#" + p if p else "#"
    return node(name, rect(size=(120, 140)), [image("UISprite/Common:cell_q2", sliced=True), {"type": "UIButton"},
        {"type": "ShopChooseGoodsItem", "fields": {
            "m_Plus": ref("Plus"), "m_NumText": ref("Num:Text"), "m_IconImage": ref("Goods/Icon:Image"), "m_LightImage": ref("Light"),
            "m_ChooseGoodsBtn": rootref + ":UIButton", "m_StarGroup": ref("Stars"), "m_StarSymbolTmpl": ref("StarTmpl:Image"),
            "m_Goods": ref("Goods"), "m_IsSelected": ref("Tick"), "m_IsCanChange": ref("Change")}}], [
        node("Light", rect(**FULL), [image("UISprite/Common:cell_selected", sliced=True, raycast=False)], active=False),
        node("Plus", rect(size=(64, 64)), [image("UISprite/Common:icon_plus", aspect=True, raycast=False)]),
        node("Goods", rect(**FULL), [], [node("Icon", rect(size=(84, 84), pos=(0, 10)), [image(None, raycast=False, aspect=True)])], active=False),
        label("Num", "", rect((0.5, 0), size=(116, 32), pos=(0, 4), pivot=(0.5, 0)), 24),
        node("Stars", rect((0.5, 0), size=(116, 22), pos=(0, 6), pivot=(0.5, 0)),
             [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 0, "ChildAlignment": "MiddleCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}], active=False),
        node("StarTmpl", rect(size=(20, 20)), [image("UISprite/Common:icon_star", raycast=False, aspect=True)], active=False),
        node("Tick", rect((1, 1), size=(36, 36), pos=(-4, -4), pivot=(1, 1)), [image("UISprite/Common:badge_tint", (0.2, 0.75, 0.35, 1), raycast=False)],
             [label("Label", "OK", rect(**FULL), 16)], active=False),
        node("Change", rect((1, 1), size=(44, 26), pos=(-4, -4), pivot=(1, 1)), [image("UISprite/Common:pill_tint", (0.95, 0.6, 0.2, 1), sliced=True, raycast=False)],
             [label("Label", "edit", rect(**FULL), 16)], active=False),
    ])

write("Parts/ChooseGoodsItem", choose_goods_item("", "ChooseGoodsItem"))

slot = node("ChoosePackGoodsItem", rect(size=(118, 150)), [image("UISprite/Common:panel_inset", sliced=True), {"type": "UIButton"},
    {"type": "ShopChoosePackGoodsItem", "fields": {"m_IconImage": "#Pool:Image", "m_ChooseGoodsBtn": "#:UIButton", "chooseGoodsItem": "#Item:ShopChooseGoodsItem"}}], [
    choose_goods_item("", "Item"),
    node("Pool", rect((0, 1), size=(44, 44), pos=(-6, 6), pivot=(0, 1)), [image(None, raycast=False, aspect=True)]),
])
# The embedded cell's references point into the slot's own tree.
def reroot(n, prefix):
    for c in n.get("components", []):
        for k, val in list(c.get("fields", {}).items()):
            if isinstance(val, str) and val.startswith("#"):
                rest = val[1:]
                c["fields"][k] = "#" + prefix + ("/" + rest if rest and not rest.startswith(":") else rest)
    return n
reroot(slot["children"][0], "Item")
slot["children"][0]["rect"] = rect(size=(108, 130))
write("Parts/ChoosePackGoodsItem", slot)

chooser = node("ShopChooseGoodsView", rect(**FULL), [
    {"type": "ShopChooseGoodsVC", "fields": {"m_CloseBtn": "#Box/CloseBtn:UIButton", "m_ConfirmBtn": "#Box/ConfirmBtn:UIButton",
        "m_ChooseGoodsItemParent": "#Box/Slots", "m_GoodsItemListTrans": "#Box/Choices", "m_GoodsItemListParent": "#Box/Choices/Grid",
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Box", rect(size=(680, 820)), [image("UISprite/Common:window", sliced=True)], [
        label("Title", "Choose your goods", rect((0.5, 1), size=(620, 60), pos=(0, -20), pivot=(0.5, 1)), 38, GOLD),
        node("Slots", rect((0.5, 1), size=(640, 150), pos=(0, -90), pivot=(0.5, 1)),
             [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 12, "ChildAlignment": "MiddleCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}]),
        label("Hint", "Tap a slot, then pick one", rect((0.5, 1), size=(620, 40), pos=(0, -250), pivot=(0.5, 1)), 24, DIM),
        node("Choices", rect((0.5, 1), size=(620, 320), pos=(0, -300), pivot=(0.5, 1)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False)], [
            node("Grid", rect((0.5, 1), size=(560, 310), pos=(0, -10), pivot=(0.5, 1)),
                 [{"type": "GridLayoutGroup", "fields": {"CellSize": v(120, 140), "Spacing": v(16, 12), "ConstraintMode": "FixedColumnCount", "ConstraintCount": 4}}])]),
        button("CloseBtn", rect((0.5, 0), size=(240, 90), pos=(-140, 36), pivot=(0.5, 0)), "Close", GREY, 34),
        button("ConfirmBtn", rect((0.5, 0), size=(240, 90), pos=(140, 36), pivot=(0.5, 0)), "Confirm", GREEN, 34),
    ])])
write("ShopChooseGoodsView", chooser)

# ---- the star window ----
SI = "Box/Item"
stars = node("BuyStarsView", rect(**FULL), [
    {"type": "BuyStarsVC", "fields": {"m_CloseBtn": "#Box/CloseBtn:UIButton", "m_CenterCont": "#Box/List", "m_Item": "#" + SI + ":BuyStarsItem",
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Box", rect(size=(640, 700)), [image("UISprite/Common:window", sliced=True)], [
        label("Title", "Get stars", rect((0.5, 1), size=(600, 80), pos=(0, -24), pivot=(0.5, 1)), 42, GOLD),
        node("List", rect((0.5, 1), size=(580, 440), pos=(0, -110), pivot=(0.5, 1)),
             [{"type": "VerticalLayoutGroup", "fields": {"Spacing": 16, "ChildAlignment": "UpperCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}]),
        node("Item", rect(size=(580, 130)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False),
            {"type": "BuyStarsItem", "fields": {"m_NumText": "#" + SI + "/Num:Text", "m_PriceText": "#" + SI + "/BuyBtn/DiamondBox/Price:Text",
                "m_BuyBtn": "#" + SI + "/BuyBtn:UIButton", "m_IconImage": "#" + SI + "/Icon:Image"}}], [
            node("Icon", rect((0, 0.5), size=(100, 100), pos=(16, 0), pivot=(0, 0.5)), [image(None, raycast=False, aspect=True)]),
            label("Num", "", rect((0, 0.5), size=(220, 60), pos=(130, 0), pivot=(0, 0.5)), 36, GOLD, "MiddleLeft"),
            button("BuyBtn", rect((1, 0.5), size=(200, 84), pos=(-16, 0), pivot=(1, 0.5)), None, GREEN, children=[price_group("DiamondBox")]),
        ], active=False),
        button("CloseBtn", rect((0.5, 0), size=(240, 90), pos=(0, 36), pivot=(0.5, 0)), "Close", GREY, 34),
    ])])
write("BuyStarsView", stars)


def wrap_content(cell, path):
    # A list row animates its first child; everything it shows sits in that one child.
    cell["children"] = [node("Content", rect(**FULL), [], cell["children"])]
    for c in cell.get("components", []):
        for k, val in list(c.get("fields", {}).items()):
            if isinstance(val, str) and val.startswith("#" + path + "/"):
                c["fields"][k] = "#" + path + "/Content/" + val[len(path) + 2:]
    return cell

# ---- the daily gifts ----
CT = "Box/List/CellTemplate"
gifts = node("DailyGiftView", rect(**FULL), [
    {"type": "DailyGiftVC", "fields": {"m_CloseBox": "#Box/CloseBtn:UIButton", "m_GiftListView": "#Box/List:UIListView",
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Box", rect(size=(660, 780)), [image("UISprite/Common:window", sliced=True)], [
        label("Title", "Daily gifts", rect((0.5, 1), size=(600, 80), pos=(0, -24), pivot=(0.5, 1)), 42, GOLD),
        node("List", rect((0.5, 1), size=(600, 520), pos=(0, -110), pivot=(0.5, 1)), [image(None, (0, 0, 0, 0)), {"type": "ScrollRect", "fields": {"Horizontal": False, "Movement": "Clamped"}},
            {"type": "UIListView", "fields": {"m_ItemTemplate": "#" + CT + ":DailyItemInfo", "m_ScrollRect": "#Box/List:ScrollRect",
                "m_LayoutSetting": {"layoutMode": "Grid", "startAxis": "Horizontal", "column": 1, "itemSize": {"x": 580, "y": 150}, "spacing": {"x": 0, "y": 16},
                    "padding": {"left": 10, "right": 10, "top": 0, "bottom": 0}, "itemAlignment": "UpperLeft"}}}], [
            node("CellTemplate", rect(size=(580, 150)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False),
                {"type": "DailyItemInfo", "fields": {"m_NameText": "#" + CT + "/Name:Text", "m_IconImage": "#" + CT + "/Icon:Image",
                    "m_LeftCountText": "#" + CT + "/Left:Text", "m_Btn": "#" + CT + "/Btn:UIButton", "m_GetObj": "#" + CT + "/Btn/Get",
                    "m_CantGetObj": "#" + CT + "/Btn/CantGet", "m_CantGetText": "#" + CT + "/Btn/CantGet:Text"}}], [
                node("Icon", rect((0, 0.5), size=(96, 96), pos=(20, 0), pivot=(0, 0.5)), [image(None, raycast=False, aspect=True)]),
                label("Name", "", rect((0, 0.5), size=(240, 50), pos=(130, 22), pivot=(0, 0.5)), 32, GOLD, "MiddleLeft"),
                label("Left", "", rect((0, 0.5), size=(240, 40), pos=(130, -26), pivot=(0, 0.5)), 24, DIM, "MiddleLeft"),
                button("Btn", rect((1, 0.5), size=(210, 84), pos=(-16, 0), pivot=(1, 0.5)), None, BLUE, children=[
                    node("Get", rect(**FULL), [], [node("Icon", rect((0, 0.5), size=(40, 40), pos=(16, 0), pivot=(0, 0.5)), [image("UISprite/Common:icon_ticket", aspect=True, raycast=False)]),
                                                  label("Label", "Watch", rect((0, 0), (1, 1), (-60, 0), (30, 0)), 30)]),
                    node("CantGet", rect(**FULL), [text("", 24)], active=False),
                ]),
            ], active=False),
        ]),
        button("CloseBtn", rect((0.5, 0), size=(240, 90), pos=(0, 36), pivot=(0.5, 0)), "Close", GREY, 34),
    ])])
wrap_content(gifts["children"][1]["children"][1]["children"][0], CT)
write("DailyGiftView", gifts)

# ---- the season pass ----
MC = "Body/Main/Content"
RT = MC + "/List/Row"
def side(prefix, name, x, tint, lock):
    p = RT + "/" + name
    kids = [
        node("Icon", rect(size=(84, 84), pos=(0, 8)), [image(None, raycast=False, aspect=True)]),
        label("Num", "", rect((0.5, 0), size=(150, 30), pos=(0, 2), pivot=(0.5, 0)), 24),
        node("Tick", rect((1, 1), size=(34, 34), pos=(-2, -2), pivot=(1, 1)), [image("UISprite/Common:badge_tint", (0.2, 0.75, 0.35, 1), raycast=False)], [label("L", "OK", rect(**FULL), 24)], active=False),
        node("Lock", rect((0, 1), size=(34, 34), pos=(2, -2), pivot=(0, 1)), [image("UISprite/Common:icon_lock", raycast=False, aspect=True)]),
        button("Get", rect((0.5, 0.5), size=(130, 56), pos=(0, 0)), None, GREEN, children=[label("Label", "Get", rect(**FULL), 26)]),
    ]
    return node(name, rect((0.5, 0.5), size=(170, 130), pos=(x, 0)), [image("UISprite/Common:cell_tint", tint, sliced=True), {"type": "UIButton"}], kids)
row = node("Row", rect(size=(660, 150)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False),
    {"type": "AchievementItem", "fields": {
        "tokenBtn": "#" + RT + "/Paid:UIButton", "tokenAwardIcon": "#" + RT + "/Paid/Icon:Image", "tokenLockIcon": "#" + RT + "/Paid/Lock", "tokenRightIcon": "#" + RT + "/Paid/Tick",
        "getTokenBtn": "#" + RT + "/Paid/Get:UIButton", "getTokenTxt": "#" + RT + "/Paid/Get/Label:Text", "tokenNumTxt": "#" + RT + "/Paid/Num:Text",
        "gratisBtn": "#" + RT + "/Free:UIButton", "gratisAwardIcon": "#" + RT + "/Free/Icon:Image", "gratisRightIcon": "#" + RT + "/Free/Tick", "gratisLockIcon": "#" + RT + "/Free/Lock",
        "getGraticBtn": "#" + RT + "/Free/Get:UIButton", "gratisNumTxt": "#" + RT + "/Free/Num:Text", "getGratisTxt": "#" + RT + "/Free/Get/Label:Text",
        "lvTxt": "#" + RT + "/Level/Num:Text", "consumBg": "#" + RT + "/Unlock", "consumeBtn": "#" + RT + "/Unlock/Btn:UIButton", "consumeTxt": "#" + RT + "/Unlock/Btn/Price:Text",
        "consumeIcon": "#" + RT + "/Unlock/Btn/Diamond:Image", "bottomIcon": "#" + RT + "/LineDown", "topIcon": "#" + RT + "/LineUp"}}], [
    node("LineDown", rect(size=(8, 84), pos=(0, -45), pivot=(0.5, 1)), [image(None, (0.95, 0.75, 0.3, 1), raycast=False)]),
    node("LineUp", rect(size=(8, 84), pos=(0, 45), pivot=(0.5, 0)), [image(None, (0.95, 0.75, 0.3, 1), raycast=False)], active=False),
    side(RT, "Free", -190, (0.3, 0.45, 0.75, 1), True),
    node("Level", rect(size=(90, 90)), [image("UISprite/Common:badge", raycast=False)], [label("Num", "", rect(**FULL), 36, GOLD)]),
    side(RT, "Paid", 190, (0.75, 0.55, 0.2, 1), True),
    node("Unlock", rect((0.5, 0), size=(150, 44), pos=(0, -20), pivot=(0.5, 0)), [], [
        button("Btn", rect(**FULL), None, PURPLE, children=[
            node("Diamond", rect((0, 0.5), size=(28, 28), pos=(10, 0), pivot=(0, 0.5)), [image("UISprite/Common:icon_diamond", aspect=True, raycast=False)]),
            label("Price", "", rect((0, 0), (1, 1), (-40, 0), (18, 0)), 24)])], active=False),
], active=False)
wrap_content(row, RT)

AV = "AchievementView"
pass_view = node(AV, rect(**FULL), [
    {"type": "AchievementVC", "fields": {
        "m_CloseBtn": "#Body/CloseBtn:UIButton", "m_BattlePassBtn": "#Body/BuyBtn:UIButton", "m_Slider": "#Body/Bar/Fill:Image",
        "m_LvTxt": "#Body/Level/Num:Text", "m_SliderTxt": "#Body/Bar/Text:Text", "m_TitleTxt": "#Body/Title:Text", "m_TimeTxt": "#Body/Time:Text",
        "m_AchievementListView": "#" + MC + "/List:UIListView", "m_BottomAwardTxt": "#" + MC + "/Bottom/Panel/Text:Text", "m_BottomAwardIcon": "#" + MC + "/Bottom/Panel/Icon:UIButton",
        "m_BottomGetAwardBtn": "#" + MC + "/Bottom/Panel/Get:UIButton", "m_ArrowBtn": "#Body/ArrowBtn:UIButton",
        "m_MainScrollRect": "#Body/Main:ScrollRect", "m_AchievementLayoutElement": "#" + MC + "/List:LayoutElement", "m_BottomPanelLayoutElement": "#" + MC + "/Bottom:LayoutElement",
        "m_LayoutElements": ["#" + MC + "/List:LayoutElement", "#" + MC + "/Bottom:LayoutElement"],
        "properties": {"hideOnForegroundLost": True},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Body", rect((0, 0), (1, 1), (0, -280), (0, -140), (0.5, 1)), [image(None, (0.06, 0.08, 0.14, 1))], [
        label("Title", "", rect((0.5, 1), size=(600, 54), pos=(0, -10), pivot=(0.5, 1)), 36, GOLD),
        label("Time", "", rect((0.5, 1), size=(600, 34), pos=(0, -62), pivot=(0.5, 1)), 24, DIM),
        node("Level", rect((0, 1), size=(90, 90), pos=(24, -100), pivot=(0, 1)), [image("UISprite/Common:badge", raycast=False)], [label("Num", "", rect(**FULL), 34, GOLD)]),
        node("Bar", rect((0, 1), size=(330, 30), pos=(130, -130), pivot=(0, 1)), [image("UISprite/Common:bar_track", sliced=True, raycast=False)], [
            node("Fill", rect(**FULL), [{"type": "Image", "fields": {"Color": col(WHITE), "Sprite": "UISprite/Common:bar_exp", "Type": "Filled", "Method": "Horizontal", "RaycastTarget": False}}]),
            label("Text", "", rect(**FULL), 24)]),
        button("BuyBtn", rect((1, 1), size=(200, 70), pos=(-20, -110), pivot=(1, 1)), "Unlock paid", ORANGE, 26),
        label("FreeHead", "Free", rect((0.5, 1), size=(170, 30), pos=(-190, -196), pivot=(0.5, 1)), 24, DIM),
        label("PaidHead", "Paid", rect((0.5, 1), size=(170, 30), pos=(190, -196), pivot=(0.5, 1)), 24, DIM),
        node("Main", rect((0, 0), (1, 1), (-40, -240), (0, -230), (0.5, 1)), [image(None, (0, 0, 0, 0)), {"type": "Mask", "fields": {"ShowMaskGraphic": False}},
            {"type": "ScrollRect", "fields": {"Content": "#" + MC, "Horizontal": False, "Movement": "Clamped", "ScrollSensitivity": 120}}], [
            node("Content", rect((0, 1), (1, 1), (0, 0), (0, 0), (0.5, 1)), [
                {"type": "VerticalLayoutGroup", "fields": {"Spacing": 0, "ChildAlignment": "UpperCenter", "ChildControlWidth": True, "ChildControlHeight": True, "ChildForceExpandWidth": True, "ChildForceExpandHeight": False}}], [
                node("List", rect(size=(680, 620)), [image(None, (0, 0, 0, 0)),
                    {"type": "UIListView", "fields": {"m_ItemTemplate": "#" + RT + ":AchievementItem",
                        "m_LayoutSetting": {"layoutMode": "Grid", "startAxis": "Horizontal", "column": 1, "itemSize": {"x": 660, "y": 150}, "spacing": {"x": 0, "y": 24},
                            "padding": {"left": 0, "right": 0, "top": 10, "bottom": 10}, "itemAlignment": "UpperLeft"}}},
                    {"type": "LayoutElement", "fields": {"PreferredHeight": 620}}], [row]),
                node("Bottom", rect(size=(680, 150)), [{"type": "LayoutElement", "fields": {"PreferredHeight": 150}}], [
                    node("Panel", rect(size=(680, 140)), [image("UISprite/Common:panel", sliced=True, raycast=False)], [
                        node("Icon", rect((0, 0.5), size=(100, 100), pos=(20, 0), pivot=(0, 0.5)), [image(None, aspect=True), {"type": "UIButton"}]),
                        label("Text", "", rect((0, 0.5), size=(380, 100), pos=(130, 0), pivot=(0, 0.5)), 24, WHITE, "MiddleLeft"),
                        button("Get", rect((1, 0.5), size=(140, 70), pos=(-16, 0), pivot=(1, 0.5)), "Open", GREEN, 28),
                    ]),
                ]),
            ]),
        ]),
        button("ArrowBtn", rect((0.5, 1), size=(70, 34), pos=(0, -194), pivot=(0.5, 1)), "v", GREY, 24),
        button("CloseBtn", rect((1, 1), size=(64, 64), pos=(-12, -10), pivot=(1, 1)), None, (1, 1, 1, 1), sprite="UISprite/Common:close"),
    ])])
write(AV, pass_view)

def small_window(name, vc, title, body_fields, price_field, price_children):
    return node(name, rect(**FULL), [
        {"type": vc, "fields": dict({"m_CloseBox": "#Box/CloseBtn:UIButton", "m_BuyBtn": "#Box/BuyBtn:UIButton",
            "properties": {"isPopup": True, "hideOnForegroundLost": False},
            "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}, **body_fields)},
        {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
        fade() + [node("Box", rect(size=(600, 520)), [image("UISprite/Common:window", sliced=True)], [
            label("Title", title, rect((0.5, 1), size=(560, 70), pos=(0, -24), pivot=(0.5, 1)), 38, GOLD),
            node("Icon", rect((0.5, 1), size=(130, 130), pos=(0, -110), pivot=(0.5, 1)), [image("UISprite/Common:icon_season_pass", aspect=True, raycast=False)]),
            button("CloseBtn", rect((0.5, 0), size=(220, 90), pos=(-130, 36), pivot=(0.5, 0)), "Close", GREY, 32),
            button("BuyBtn", rect((0.5, 0), size=(220, 90), pos=(130, 36), pivot=(0.5, 0)), None, GREEN, children=price_children),
        ])])
write("BattlePassBuyView", small_window("BattlePassBuyView", "BattlePassBuyVC", "Paid track", {"m_Price": "#Box/BuyBtn/Price:Text"}, None,
    [label("Price", "", rect(**FULL), 30)]))
write("BattlePassPreUnlockView", small_window("BattlePassPreUnlockView", "BattlePassPreUnlockVC", "Unlock the next level", {"m_DiamondPriceText": "#Box/BuyBtn/DiamondBox/Price:Text"}, None,
    [price_group("DiamondBox")]))

# ---- the growth fund ----
GT = "Box/List/Row"
growth_row = node("Row", rect(size=(580, 110)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False),
    {"type": "GrowupRewardItem", "fields": {"m_DesText": "#" + GT + "/Level:Text", "m_BtnText": "#" + GT + "/Btn/Label:Text",
        "m_GetRewardBtn": "#" + GT + "/Btn:UIButton", "m_RewardNumText": "#" + GT + "/Num:Text"}}], [
    label("Level", "", rect((0, 0.5), size=(200, 50), pos=(20, 0), pivot=(0, 0.5)), 30, GOLD, "MiddleLeft"),
    node("Diamond", rect((0, 0.5), size=(56, 56), pos=(220, 0), pivot=(0, 0.5)), [image("UISprite/Common:icon_diamond", aspect=True, raycast=False)]),
    label("Num", "", rect((0, 0.5), size=(120, 50), pos=(282, 0), pivot=(0, 0.5)), 30, WHITE, "MiddleLeft"),
    button("Btn", rect((1, 0.5), size=(170, 70), pos=(-16, 0), pivot=(1, 0.5)), "", GREEN, 24),
], active=False)
wrap_content(growth_row, GT)
growth = node("GrowupRewardView", rect(**FULL), [
    {"type": "GrowupRewardVC", "fields": {"m_CloseBtn": "#Box/CloseBtn:UIButton", "m_BuyBtn": "#Box/BuyBtn:UIButton", "m_PrriceText": "#Box/BuyBtn/Label:Text",
        "m_RewardListView": "#Box/List:UIListView", "m_HaveBuy": "#Box/Bought",
        "properties": {"isPopup": True, "hideOnForegroundLost": False},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Box", rect(size=(660, 900)), [image("UISprite/Common:window", sliced=True)], [
        label("Title", "Growth Fund", rect((0.5, 1), size=(600, 70), pos=(0, -20), pivot=(0.5, 1)), 40, GOLD),
        label("Des", "Buy once, then collect diamonds as you level up", rect((0.5, 1), size=(600, 40), pos=(0, -90), pivot=(0.5, 1)), 24, DIM),
        node("List", rect((0.5, 1), size=(600, 560), pos=(0, -140), pivot=(0.5, 1)), [image(None, (0, 0, 0, 0)), {"type": "Mask", "fields": {"ShowMaskGraphic": False}},
            {"type": "ScrollRect", "fields": {"Horizontal": False, "Movement": "Clamped", "ScrollSensitivity": 60}},
            {"type": "UIListView", "fields": {"m_ItemTemplate": "#" + GT + ":GrowupRewardItem", "m_ScrollRect": "#Box/List:ScrollRect",
                "m_LayoutSetting": {"layoutMode": "Grid", "startAxis": "Horizontal", "column": 1, "itemSize": {"x": 580, "y": 110}, "spacing": {"x": 0, "y": 12},
                    "padding": {"left": 10, "right": 10, "top": 0, "bottom": 0}, "itemAlignment": "UpperLeft"}}}], [growth_row]),
        button("CloseBtn", rect((0.5, 0), size=(220, 90), pos=(-130, 36), pivot=(0.5, 0)), "Close", GREY, 32),
        button("BuyBtn", rect((0.5, 0), size=(220, 90), pos=(130, 36), pivot=(0.5, 0)), "", GREEN, 32),
        node("Bought", rect((0.5, 0), size=(220, 90), pos=(130, 36), pivot=(0.5, 0)), [], [label("Label", "Bought", rect(**FULL), 32, (0.5, 0.9, 0.5, 1))], active=False),
    ])])
write("GrowupRewardView", growth)

# ---- the time-limited gifts ----
RED = (0.9, 0.25, 0.3, 1)
def gift_goods_item(path, name="GoodsItem", active=False, size=(150, 170)):
    p = path
    return node(name, rect(size=size), [image("UISprite/Common:cell_q4", sliced=True, raycast=False),
        {"type": "GiftGoodsItem", "fields": {"m_bg": "#" + p + ":Image", "m_NumText": "#" + p + "/NumBg/Num:Text", "m_NumBg": "#" + p + "/NumBg",
            "m_IconImage": "#" + p + "/Icon:Image", "m_LightImage": "#" + p + "/Light:Image", "m_EffType2": "#" + p + "/Glow",
            "m_StarGroup": "#" + p + "/Stars", "m_StarSymbolTmpl": "#" + p + "/StarTmpl:Image",
            "m_BgSpriteList": ["UISprite/Common:cell_q4", "UISprite/Common:cell_q2", "UISprite/Common:cell_q5"]}}], [
        node("Light", rect(size=(120, 120), pos=(0, 12)), [image("UISprite/Common:light", raycast=False, aspect=True)]),
        node("Glow", rect(size=(120, 120), pos=(0, 12)), [image("UISprite/Common:light", (1, 0.9, 0.5, 1), raycast=False, aspect=True)], active=False),
        node("Icon", rect(size=(120, 120), pos=(0, 12)), [image(None, raycast=False, aspect=True)]),
        node("NumBg", rect((0.5, 0), size=(size[0] - 10, 36), pos=(0, 4), pivot=(0.5, 0)), [image("UISprite/Common:pill_tint", (0, 0, 0, 0.45), sliced=True, raycast=False)],
             [label("Num", "", rect(**FULL), 26)]),
        node("Stars", rect((0.5, 0), size=(size[0] - 10, 26), pos=(0, 8), pivot=(0.5, 0)),
             [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 0, "ChildAlignment": "MiddleCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}], active=False),
        node("StarTmpl", rect(size=(24, 24)), [image("UISprite/Common:icon_star", raycast=False, aspect=True)], active=False),
    ], active)

GIFT_TITLES = ["Equipment gift", "Diamond gift", "Material gift", "Choose your gear"]
GIFT_TYPES = ["EquipmentGift", "DiamondGift", "MaterialGift", "EquipmentChooseGift"]
def grid(name, r, cell, columns):
    return node(name, r, [{"type": "GridLayoutGroup", "fields": {"CellSize": v(*cell), "Spacing": v(14, 14), "ConstraintMode": "FixedColumnCount", "ConstraintCount": columns, "ChildAlignment": "UpperCenter"}}])

def gift_page(k):
    p = "Strip/Page%d" % k
    cd = p + "/Card"
    choose = k == 3
    fields = {"m_TimeGiftType": GIFT_TYPES[k],
        "m_BgSpriteList": ["UISprite/Common:cell_q4", "UISprite/Common:cell_q3", "UISprite/Common:cell_q2", "UISprite/Common:cell_q5"],
        "m_GiftGoodsListTrans": "#" + cd + "/List", "m_BgImage": "#" + cd + "/Banner:Image", "m_LeftTimeText": "#" + cd + "/Time/Left:Text",
        "m_PriceText": "#" + cd + "/BuyBtn/Price:Text", "m_OldPriceText": "#" + cd + "/Old/Price:Text", "m_OffText": "#" + cd + "/Banner/Off/Text:Text",
        "m_BuyBtn": "#" + cd + "/BuyBtn:UIButton", "m_GoodsItem": "#" + cd + "/GoodsItem:GiftGoodsItem"}
    kids = [
        node("Banner", rect((0.5, 1), size=(620, 190), pos=(0, -24), pivot=(0.5, 1)), [image("UISprite/Common:cell_q4", sliced=True, raycast=False)], [
            node("Icon", rect((0, 0.5), size=(140, 140), pos=(24, 0), pivot=(0, 0.5)), [image("UISprite/Common:icon_timegift", aspect=True, raycast=False)]),
            label("Title", GIFT_TITLES[k], rect((0, 0.5), size=(400, 70), pos=(180, 20), pivot=(0, 0.5)), 40, GOLD, "MiddleLeft"),
            label("Sub", "Limited-time offer", rect((0, 0.5), size=(400, 40), pos=(180, -36), pivot=(0, 0.5)), 26, WHITE, "MiddleLeft"),
            node("Off", rect((1, 1), size=(130, 56), pos=(10, 16), pivot=(1, 1)), [image("UISprite/Common:pill_tint", RED, sliced=True, raycast=False)], [
                label("Text", "", rect(**FULL), 30)]),
        ]),
        node("Time", rect((0.5, 1), size=(600, 50), pos=(0, -226), pivot=(0.5, 1)), [], [
            label("Head", "Ends in", rect((0.5, 0.5), size=(180, 50), pos=(-100, 0)), 28, DIM, "MiddleRight"),
            label("Left", "", rect((0.5, 0.5), size=(240, 50), pos=(30, 0), pivot=(0, 0.5)), 34, (0.5, 0.9, 0.5, 1), "MiddleLeft"),
        ]),
    ]
    if choose:
        slots = []
        for i, nm in enumerate(["Equip1", "Equip2", "Equip3", "Material"]):
            # Centred, so a picked goods cell placed at the slot's own position fills it.
            slots.append(node(nm, rect((0.5, 1), size=(150, 170), pos=(-237 + i * 158, -381)),
                [image("UISprite/Common:panel_inset", sliced=True), {"type": "UIButton"}], [
                node("Plus", rect(size=(64, 64)), [image("UISprite/Common:icon_plus", aspect=True, raycast=False)]),
            ]))
        kids += slots
        kids.append(label("Pick", "Tap a slot to pick its piece", rect((0.5, 1), size=(600, 40), pos=(0, -472), pivot=(0.5, 1)), 24, DIM))
        kids.append(grid("List", rect((0.5, 1), size=(600, 180), pos=(0, -514), pivot=(0.5, 1)), (150, 170), 3))
        fields.update({"m_ChooseEquipBtn1": "#" + cd + "/Equip1:UIButton", "m_ChooseEquipBtn2": "#" + cd + "/Equip2:UIButton",
            "m_ChooseEquipBtn3": "#" + cd + "/Equip3:UIButton", "m_ChooseMaterialBtn": "#" + cd + "/Material:UIButton"})
    else:
        kids.append(grid("List", rect((0.5, 1), size=(600, 370), pos=(0, -300), pivot=(0.5, 1)), (150, 170), 3))
    kids += [
        node("Old", rect((0.5, 0), size=(300, 44), pos=(0, 150), pivot=(0.5, 0)), [], [
            label("Price", "", rect(**FULL), 30, DIM),
            node("Strike", rect((0.5, 0.5), size=(150, 3)), [image(None, RED, raycast=False)]),
        ]),
        button("BuyBtn", rect((0.5, 0), size=(320, 100), pos=(0, 36), pivot=(0.5, 0)), None, GREEN, children=[label("Price", "", rect(**FULL), 38)]),
        gift_goods_item(cd + "/GoodsItem"),
    ]
    return node("Page%d" % k, rect(size=(1080, 1000)), [{"type": "TimeChooseGift" if choose else "TimeGift", "fields": fields}], [
        node("Card", rect(size=(660, 960)), [image("UISprite/Common:window", sliced=True)], kids)])

def dot(k):
    p = "Dots/Dot%d" % k
    return node("Dot%d" % k, rect(size=(40, 40)), [image("UISprite/Common:toggle_off", raycast=True, aspect=True),
        {"type": "Toggle", "fields": {"Graphic": "#" + p + "/On:Image", "Group": "#Dots:ToggleGroup"}}], [
        node("On", rect(**FULL), [image("UISprite/Common:toggle_on", raycast=False, aspect=True)])])

time_gift = node("TimeGiftView", rect(**FULL), [
    {"type": "TimeGiftVC", "fields": {"m_CloseBtn": "#CloseBtn:UIButton", "m_LeftBtn": "#LeftBtn:UIButton", "m_RightBtn": "#RightBtn:UIButton",
        "m_TimeGiftParent": "#Strip", "m_ToggleList": ["#Dots/Dot%d:Toggle" % k for k in range(4)],
        "properties": {"isPopup": True, "hideOnForegroundLost": True},
        "animIn": "#:SimpleFadeTransition", "animOut": "#FadeOut:SimpleFadeTransition"}},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [
    node("Backdrop", rect(**FULL), [image(None, (0.02, 0.03, 0.06, 0.85))]),
    node("Strip", rect((0.5, 0.5), size=(4320, 1000), pos=(-540, 20), pivot=(0, 0.5)), [
        {"type": "HorizontalLayoutGroup", "fields": {"Spacing": 0, "ChildAlignment": "MiddleLeft", "ChildControlWidth": True, "ChildControlHeight": True, "ChildForceExpandWidth": True, "ChildForceExpandHeight": True}}],
        [gift_page(k) for k in range(4)]),
    button("LeftBtn", rect((0, 0.5), size=(64, 120), pos=(4, 20), pivot=(0, 0.5)), "<", BLUE, 44),
    button("RightBtn", rect((1, 0.5), size=(64, 120), pos=(-4, 20), pivot=(1, 0.5)), ">", BLUE, 44),
    node("Dots", rect((0.5, 0), size=(240, 44), pos=(0, 128), pivot=(0.5, 0)), [
        {"type": "ToggleGroup"},
        {"type": "HorizontalLayoutGroup", "fields": {"Spacing": 16, "ChildAlignment": "MiddleCenter", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}],
        [dot(k) for k in range(4)]),
    button("CloseBtn", rect((1, 1), size=(72, 72), pos=(-16, -44), pivot=(1, 1)), None, WHITE, sprite="UISprite/Common:close"),
])
write("TimeGiftView", time_gift)

# ---- the pass reward details bubble ----
def bubble(name, pivot_x):
    return node(name, rect((0.5, 0.5), size=(400, 170), pivot=(pivot_x, 0)), [image("UISprite/Common:window", sliced=True, raycast=False)], [
        node("List", rect((0, 0), (1, 1), (-24, -24)), [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 8, "ChildAlignment": "MiddleCenter",
            "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}]),
    ], active=False)
details = node("BattlePassDetailsView", rect(**FULL), [
    {"type": "BattlePassDetailsVC", "fields": {"properties": {"priority": "Prioritary"}, "m_CloseBox": "#Close:UIButton",
        "m_LeftObj": "#Left", "m_RightObj": "#Right", "m_LeftParent": "#Left/List", "m_RightParent": "#Right/List",
        "m_GoodsItem": "#GoodsItem:ShopGoodsItemView"}}], [
    node("Close", rect(**FULL), [image(None, (0, 0, 0, 0.01)), {"type": "UIButton"}]),
    bubble("Left", 0), bubble("Right", 1),
    goods_item("", "GoodsItem"),
])
write("BattlePassDetailsView", details)
