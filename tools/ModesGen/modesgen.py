"""Writes the event-modes hub's, the endless milestones' and the boss ladder's window templates (content/Prefabs/UI)."""
import json, os
import sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
from templategen import v, rect, FULL, node, fade, write
def look(sprite="", colour="", font=""):
    f = {}
    if sprite: f["sprite"] = sprite
    if colour: f["colour"] = colour
    if font: f["fontSize"] = font
    return {"type": "ThemeLook", "fields": f}
def text(value, size=30, align="MiddleCenter", colour="text"):
    return [{"type": "Text", "fields": {"Value": value, "FontSize": size, "Alignment": align, "RaycastTarget": False}}, look(colour=colour)]
def label(name, value, r, size=30, align="MiddleCenter", colour="text"):
    return node(name, r, text(value, size, align, colour))
def image(sprite=None, sliced=False, raycast=None, aspect=False, filled=False):
    f = {}
    if raycast is not None: f["RaycastTarget"] = raycast
    if sprite: f["Sprite"] = sprite
    if sliced: f["Type"] = "Sliced"
    if filled: f.update({"Type": "Filled", "Method": "Horizontal"})
    if aspect: f["PreserveAspect"] = True
    return {"type": "Image", "fields": f}
def button(name, r, value, colour, size=30, children=(), active=True):
    kids = [label("Label", value, rect(**FULL), size)] if value is not None else []
    return node(name, r, [image(sliced=True), look("button", colour), {"type": "UIButton"}], kids + list(children), active)
def red_dot(active=False):
    return node("RedDot", rect((1, 1), size=(30, 30), pos=(-4, -4)), [image(raycast=False), look("redDot")], active=active)
def root(name, controller_type, fields, children):
    f = dict(fields)
    f["properties"] = {"isPopup": True, "hideOnForegroundLost": False}
    f["animIn"] = "#:SimpleFadeTransition"
    f["animOut"] = "#FadeOut:SimpleFadeTransition"
    return node(name, rect(**FULL), [{"type": controller_type, "fields": f}, {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
        fade() + [node("Dim", rect(**FULL), [{"type": "Image", "fields": {"Color": {"r": 0, "g": 0, "b": 0, "a": 0.6}}}])] + children)
def window(size, title, children):
    return node("Box", rect(size=size), [image(sliced=True), look("window")], [
        label("Title", title, rect((0.5, 1), size=(size[0] - 40, 70), pos=(0, -20), pivot=(0.5, 1)), 44, colour="textAccent"),
    ] + children)
def goods_cell(parent, name, active=False):
    p = "#" + parent + "/" + name
    return node(name, rect(size=(128, 128)), [image(sliced=True, raycast=False), look("rewardCell"),
        {"type": "GiftGoodsItem", "fields": {"m_bg": p + ":Image", "m_NumText": p + "/Num:Text", "m_IconImage": p + "/Icon:Image"}}], [
        node("Icon", rect(size=(120, 120), pos=(0, 10)), [image(raycast=False, aspect=True)]),
        label("Num", "", rect((0.5, 0), size=(128, 30), pos=(0, 2), pivot=(0.5, 0)), 24),
    ], active)
def hlist(name, r):
    return node(name, r, [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 6, "ChildAlignment": "MiddleLeft", "ChildControlWidth": False, "ChildControlHeight": False, "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}])

# ---- the hub ----
CW, CH = 640, 200
def card(name, y, comp, fields, children):
    p = "Box/Cards/" + name
    f = {k: ("#" + p + "/" + val if val else "#" + p) for k, val in fields.items()}
    return node(name, rect((0.5, 1), size=(CW, CH), pos=(0, y), pivot=(0.5, 1)), [image(sliced=True, raycast=False), look("panel"), {"type": comp, "fields": f}], children)
def card_title(value=""):
    return label("Title", value, rect((0, 1), size=(400, 56), pos=(24, -14), pivot=(0, 1)), 36, "MiddleLeft", "textAccent")
def enter_btn():
    return button("Enter", rect((1, 0), size=(200, 84), pos=(-20, 20), pivot=(1, 0)), "Enter", "buttonOrange", 32)
def reward_btn(value="Rewards", dot=True):
    return button("Reward", rect((1, 1), size=(200, 70), pos=(-20, -18), pivot=(1, 1)), value, "buttonBlue", 28, [red_dot()] if dot else [])

endless = card("Endless", 0, "EndlessBattleItem", {
    "m_SureBtn": "Enter:UIButton", "m_TitleText": "Title:Text", "m_RewardBtn": "Reward:UIButton", "m_EnterLevel": "Enter:UIButton",
    "m_ticketNum": "Tickets/Num:Text", "m_TimeLeftNum": "Refill/Pct:Text", "m_RewardReddot": "Reward/RedDot", "m_TimeLeftImage": "Refill/Track/Fill:Image"}, [
    card_title(),
    node("Tickets", rect((0, 0), size=(200, 50), pos=(24, 90), pivot=(0, 0)), [], [
        label("Caption", "Tickets", rect((0, 0.5), size=(110, 50), pos=(0, 0), pivot=(0, 0.5)), 26, "MiddleLeft"),
        label("Num", "", rect((0, 0.5), size=(90, 50), pos=(110, 0), pivot=(0, 0.5)), 30, "MiddleLeft", "textAccent"),
    ]),
    node("Refill", rect((0, 0), size=(360, 50), pos=(24, 28), pivot=(0, 0)), [], [
        label("Caption", "Refill", rect((0, 0.5), size=(90, 50), pos=(0, 0), pivot=(0, 0.5)), 24, "MiddleLeft"),
        node("Track", rect((0, 0.5), size=(170, 24), pos=(94, 0), pivot=(0, 0.5)), [image(sliced=True, raycast=False), look("barTrack")], [
            node("Fill", rect(**FULL), [image(raycast=False, filled=True), look("barExp")]),
        ]),
        label("Pct", "", rect((0, 0.5), size=(90, 50), pos=(272, 0), pivot=(0, 0.5)), 24, "MiddleLeft"),
    ]),
    reward_btn(), enter_btn(),
])
boss = card("Boss", -(CH + 20), "BossBattleItem", {
    "m_SureBtn": "Enter:UIButton", "m_TitleText": "Title:Text", "m_EnterLevel": "Enter:UIButton", "m_ticketNum": "Tickets/Num:Text"}, [
    card_title("Boss Rush"),
    node("Tickets", rect((0, 0), size=(200, 50), pos=(24, 60), pivot=(0, 0)), [], [
        label("Caption", "Tickets", rect((0, 0.5), size=(110, 50), pos=(0, 0), pivot=(0, 0.5)), 26, "MiddleLeft"),
        label("Num", "", rect((0, 0.5), size=(90, 50), pos=(110, 0), pivot=(0, 0.5)), 30, "MiddleLeft", "textAccent"),
    ]),
    enter_btn(),
])
challenge = card("Challenge", -2 * (CH + 20), "ChallengeBattleItem", {
    "m_SureBtn": "Enter:UIButton", "m_TitleText": "Title:Text", "m_RewardBtn": "Reward:UIButton", "m_EnterLevel": "Enter:UIButton"}, [
    card_title("Challenge"),
    label("Info", "A season with a fixed fighter", rect((0, 0), size=(380, 50), pos=(24, 60), pivot=(0, 0)), 24, "MiddleLeft"),
    reward_btn(dot=False), enter_btn(),
])
race = card("Race", -3 * (CH + 20), "PVPBattleItem", {
    "m_SureBtn": "Enter:UIButton", "m_TitleText": "Title:Text", "m_RewardBtn": "Reward:UIButton", "m_EnterLevel": "Enter:UIButton",
    "m_redDot": "Enter/RedDot", "m_rank_image": "Rank:Image"}, [
    card_title("Race"),
    node("Rank", rect((0, 0), size=(80, 80), pos=(24, 30), pivot=(0, 0)), [image(raycast=False, aspect=True)]),
    label("Info", "Race a live opponent", rect((0, 0), size=(300, 50), pos=(120, 50), pivot=(0, 0)), 24, "MiddleLeft"),
    button("Reward", rect((1, 1), size=(200, 70), pos=(-20, -18), pivot=(1, 1)), "Ranking", "buttonBlue", 28),
    button("Enter", rect((1, 0), size=(200, 84), pos=(-20, 20), pivot=(1, 0)), "Enter", "buttonOrange", 32, [red_dot()]),
])
hub = root("OtherBattleListView", "OtherBattleListVC", {
    "backBtn": "#Box/BackBtn:UIButton", "titleTxt": "#Box/Title:Text",
    "m_OtherBattleItemBaseList": ["#Box/Cards/Endless:EndlessBattleItem", "#Box/Cards/Boss:BossBattleItem",
                                  "#Box/Cards/Challenge:ChallengeBattleItem", "#Box/Cards/Race:PVPBattleItem"]}, [
    window((700, 1120), "Event modes", [
        node("Cards", rect((0.5, 1), size=(CW, 4 * CH + 60), pos=(0, -100), pivot=(0.5, 1)), [], [endless, boss, challenge, race]),
        button("BackBtn", rect((0.5, 0), size=(260, 90), pos=(0, 24), pivot=(0.5, 0)), "Back", "buttonGrey", 34),
    ])])
write("OtherBattleListView", hub)

# ---- the endless milestones ----
ROW = "Box/List/Row"
milestones = root("EndlessBattleRewardView", "EndlessBattleRewardVC", {
    "backBtn": "#Box/BackBtn:UIButton", "titleTxt": "#Box/Title:Text", "m_EndlessRewardView": "#Box/List:UIListView", "m_WaveTxt": "#Box/Waves/Num:Text"}, [
    window((700, 1120), "Wave rewards", [
        node("Waves", rect((0.5, 1), size=(600, 50), pos=(0, -96), pivot=(0.5, 1)), [], [
            label("Caption", "Waves this month", rect((0, 0.5), size=(300, 50), pos=(0, 0), pivot=(0, 0.5)), 28, "MiddleLeft"),
            label("Num", "", rect((0, 0.5), size=(200, 50), pos=(300, 0), pivot=(0, 0.5)), 32, "MiddleLeft", "textAccent"),
        ]),
        node("List", rect((0.5, 1), size=(660, 840), pos=(0, -156), pivot=(0.5, 1)), [
            {"type": "Image", "fields": {"Color": {"r": 0, "g": 0, "b": 0, "a": 0}}}, {"type": "Mask", "fields": {"ShowMaskGraphic": False}},
            {"type": "ScrollRect", "fields": {"Horizontal": False, "Movement": "Clamped", "ScrollSensitivity": 60}},
            {"type": "UIListView", "fields": {"m_ItemTemplate": "#" + ROW + ":EndlessRewardItem", "m_ScrollRect": "#Box/List:ScrollRect",
                "m_LayoutSetting": {"layoutMode": "Grid", "startAxis": "Horizontal", "column": 1, "itemSize": {"x": 640, "y": 200}, "spacing": {"x": 0, "y": 14},
                    "padding": {"left": 10, "right": 0, "top": 6, "bottom": 6}, "itemAlignment": "UpperLeft"}}}], [
            node("Row", rect(size=(640, 200)), [image(sliced=True, raycast=False), look("panel"),
                {"type": "EndlessRewardItem", "fields": {"m_TitleText": "#" + ROW + "/Content/Head/Title:Text", "m_NotAchieveBtn": "#" + ROW + "/Content/NotAchieved:UIButton",
                    "m_GetRewardBtn": "#" + ROW + "/Content/Get:UIButton", "m_HaveGotBtn": "#" + ROW + "/Content/HaveGot:UIButton", "m_RewardList": "#" + ROW + "/Content/Rewards",
                    "propInfo": "#" + ROW + "/Content/Cell:GiftGoodsItem", "finishSlider": "#" + ROW + "/Content/Bar/Fill:Image"}}], [ node("Content", rect(**FULL), [], [
                node("Head", rect((0, 1), size=(300, 50), pos=(24, -8), pivot=(0, 1)), [], [label("Title", "", rect(**FULL), 30, "MiddleLeft", "textAccent")]),
                node("Bar", rect((0, 1), size=(14, 180), pos=(0, -10), pivot=(0, 1)), [image(sliced=True, raycast=False), look("barTrack")], [
                    node("Fill", rect(**FULL), [{"type": "Image", "fields": {"RaycastTarget": False, "Type": "Filled", "Method": "Vertical"}}, look("barExp")]),
                ]),
                hlist("Rewards", rect((0, 0), size=(410, 128), pos=(24, 10), pivot=(0, 0))),
                goods_cell(ROW + "/Content", "Cell"),
                button("NotAchieved", rect((1, 0.5), size=(180, 80), pos=(-20, 0), pivot=(1, 0.5)), "Not yet", "buttonGrey", 28),
                button("Get", rect((1, 0.5), size=(180, 80), pos=(-20, 0), pivot=(1, 0.5)), "Get", "buttonOrange", 30, active=False),
                button("HaveGot", rect((1, 0.5), size=(180, 80), pos=(-20, 0), pivot=(1, 0.5)), "Taken", "buttonGrey", 28, active=False),
            ])], active=False),
        ]),
        button("BackBtn", rect((0.5, 0), size=(260, 90), pos=(0, 24), pivot=(0.5, 0)), "Back", "buttonGrey", 34),
    ])])
write("EndlessBattleRewardView", milestones)

# ---- the boss ladder ----
BROW = "Box/List/Row"
ladder = root("BattleBossView", "BattleBossVC", {
    "backBtn": "#Box/BackBtn:UIButton", "titleTxt": "#Box/Title:Text", "m_KeyNumText": "#Box/Tickets/Num:Text", "m_QuestListView": "#Box/List:UIListView"}, [
    window((700, 1120), "Boss Rush", [
        node("Tickets", rect((0.5, 1), size=(600, 50), pos=(0, -96), pivot=(0.5, 1)), [], [
            label("Caption", "Boss tickets", rect((0, 0.5), size=(300, 50), pos=(0, 0), pivot=(0, 0.5)), 28, "MiddleLeft"),
            label("Num", "", rect((0, 0.5), size=(200, 50), pos=(300, 0), pivot=(0, 0.5)), 32, "MiddleLeft", "textAccent"),
        ]),
        node("List", rect((0.5, 1), size=(660, 840), pos=(0, -156), pivot=(0.5, 1)), [
            {"type": "Image", "fields": {"Color": {"r": 0, "g": 0, "b": 0, "a": 0}}}, {"type": "Mask", "fields": {"ShowMaskGraphic": False}},
            {"type": "ScrollRect", "fields": {"Horizontal": False, "Movement": "Clamped", "ScrollSensitivity": 60}},
            {"type": "UIListView", "fields": {"m_ItemTemplate": "#" + BROW + ":BattleBossChooseItem", "m_ScrollRect": "#Box/List:ScrollRect",
                "m_LayoutSetting": {"layoutMode": "Grid", "startAxis": "Horizontal", "column": 1, "itemSize": {"x": 640, "y": 200}, "spacing": {"x": 0, "y": 14},
                    "padding": {"left": 10, "right": 0, "top": 6, "bottom": 6}, "itemAlignment": "UpperLeft"}}}], [
            node("Row", rect(size=(640, 200)), [image(sliced=True, raycast=False), look("panel"),
                {"type": "BattleBossChooseItem", "fields": {"m_DesText": "#" + BROW + "/Content/Head/Level:Text", "m_GoToBtn": "#" + BROW + "/Content/Go:UIButton",
                    "m_GoToByAdBtn": "#" + BROW + "/Content/GoByVideo:UIButton", "m_RewardListTrans": "#" + BROW + "/Content/Rewards",
                    "m_RewardTrans": "#" + BROW + "/Content/Cell:GiftGoodsItem", "m_UnLockText": "#" + BROW + "/Content/Locked:Text"}}], [ node("Content", rect(**FULL), [], [
                node("Head", rect((0, 1), size=(300, 50), pos=(24, -8), pivot=(0, 1)), [], [label("Level", "", rect(**FULL), 34, "MiddleLeft", "textAccent")]),
                hlist("Rewards", rect((0, 0), size=(410, 128), pos=(24, 10), pivot=(0, 0))),
                goods_cell(BROW + "/Content", "Cell"),
                button("Go", rect((1, 0.5), size=(180, 80), pos=(-20, 0), pivot=(1, 0.5)), "Fight", "buttonOrange", 30),
                button("GoByVideo", rect((1, 0.5), size=(180, 80), pos=(-20, 0), pivot=(1, 0.5)), "Watch video", "buttonOrange", 26, active=False),
                label("Locked", "", rect((1, 0.5), size=(190, 80), pos=(-14, 0), pivot=(1, 0.5)), 24, "MiddleCenter", "text"),
            ])], active=False),
        ]),
        button("BackBtn", rect((0.5, 0), size=(260, 90), pos=(0, 24), pivot=(0.5, 0)), "Back", "buttonGrey", 34),
    ])])
write("BattleBossView", ladder)
