"""Writes the challenge season's window templates (content/Prefabs/UI): season, kill milestones, ranking."""
import json, os
import sys
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
from templategen import OUT, WHITE, GOLD, DIM, BLUE, GREEN, GREY, ORANGE, PURPLE, col, v, rect, FULL, node, text, image, label, fade, write
def theme(sprite=None, colour=None):
    f = {}
    if sprite: f["sprite"] = sprite
    if colour: f["colour"] = colour
    return {"type": "ThemeLook", "fields": f}
def button(name, r, value, tint, size=30, children=(), sprite="UISprite/Common:button_tint"):
    kids = [label("Label", value, rect(**FULL), size)] if value is not None else []
    return node(name, r, [image(sprite, tint, sliced=True), {"type": "UIButton"}], kids + list(children))
def window_fields(fields, popup):
    f = dict(fields)
    f["properties"] = {"isPopup": popup, "hideOnForegroundLost": False}
    f["animIn"] = "#:SimpleFadeTransition"
    f["animOut"] = "#FadeOut:SimpleFadeTransition"
    return f
def wrap_content(cell, path):
    # A list row animates its first child; everything it shows sits in that one child.
    cell["children"] = [node("Content", rect(**FULL), [], cell["children"])]
    for c in cell.get("components", []):
        for k, val in list(c.get("fields", {}).items()):
            if isinstance(val, str) and val.startswith("#" + path + "/"):
                c["fields"][k] = "#" + path + "/Content/" + val[len(path) + 2:]
    return cell
def goods_item(path, name="GoodsItem", active=False):
    p = path + "/" + name
    return node(name, rect(size=(96, 110)), [image("UISprite/Common:cell_q4", sliced=True, raycast=False),
        {"type": "ShopGoodsItemView", "fields": {"m_bg": "#" + p + ":Image", "m_NumText": "#" + p + "/Num:Text",
            "m_IconImage": "#" + p + "/Icon:Image", "m_LightImage": "#" + p + "/Light:Image", "m_EffType2": "#" + p + "/Glow"}}], [
        node("Light", rect(size=(92, 92), pos=(0, 8)), [image("UISprite/Common:light", raycast=False, aspect=True)]),
        node("Glow", rect(size=(92, 92), pos=(0, 8)), [image("UISprite/Common:light", (1, 0.9, 0.5, 1), raycast=False, aspect=True)], active=False),
        node("Icon", rect(size=(70, 70), pos=(0, 10)), [image(None, raycast=False, aspect=True)]),
        label("Num", "", rect((0.5, 0), size=(92, 30), pos=(0, 2), pivot=(0.5, 0)), 24),
    ], active)
def list_view(name, r, template_path, template_type, item_size, cells, spacing=12):
    return node(name, r, [image(None, (0, 0, 0, 0)), {"type": "Mask", "fields": {"ShowMaskGraphic": False}},
        {"type": "ScrollRect", "fields": {"Horizontal": False, "Movement": "Clamped", "ScrollSensitivity": 60}},
        {"type": "UIListView", "fields": {"m_ItemTemplate": "#" + template_path + ":" + template_type, "m_ScrollRect": "#" + template_path.rsplit("/", 1)[0] + ":ScrollRect",
            "m_LayoutSetting": {"layoutMode": "Grid", "startAxis": "Horizontal", "column": 1, "itemSize": v(*item_size), "spacing": v(0, spacing),
                "padding": {"left": 10, "right": 10, "top": 0, "bottom": 0}, "itemAlignment": "UpperLeft"}}}], cells)

# ---- the season window ----
B = "Box"
def refer_below(value, prefix):
    # The part's own references start at its root; inside the window they start at the slot's path.
    if isinstance(value, str) and value.startswith("#"):
        body = value[1:]
        return "#" + prefix + body if body.startswith(":") else "#" + prefix + "/" + body
    if isinstance(value, list): return [refer_below(x, prefix) for x in value]
    return value
def placed_part(part, name, r, prefix):
    # A copy of a part's template under a window, named and placed there, its references rebased.
    made = json.loads(json.dumps(part))
    made["name"] = name
    made["rect"] = r
    for c in made.get("components", []):
        for k, val in list(c.get("fields", {}).items()):
            c["fields"][k] = refer_below(val, prefix)
    return made
def without_upgrade_mark(cell):
    # A season's pieces are fixed: the slot's upgrade mark never applies.
    for child in cell["children"]:
        if child["name"] == "Upd": child["active"] = False
    return cell
with open(os.path.join(OUT, "Parts", "EquipPlaceItem.json")) as f:
    SLOT_PART = json.load(f)
slots = [without_upgrade_mark(placed_part(SLOT_PART, "Slot" + str(i), rect((0.5, 0.5), size=(120, 140), pos=(-248 + i * 124, 0)), B + "/Loadout/Slot" + str(i))) for i in range(5)]
season = node("RankBattleView", rect(**FULL), [
    {"type": "RankBattleVC", "fields": window_fields({
        "m_FighterGraphic": "#" + B + "/Fighter/Picture:QuadGraphic", "backBtn": "#" + B + "/BackBtn:UIButton", "fighteBtn": "#" + B + "/FightBtn:UIButton",
        "rankListBtn": "#" + B + "/RankBtn:UIButton", "rewardBtn": "#" + B + "/RewardBtn:UIButton", "inviteBtn": "#" + B + "/InviteBtn:UIButton",
        "titleTxt": "#" + B + "/Title:Text", "planNameTxt": "#" + B + "/Fighter/Name:Text",
        "m_EquipPlaceItemList": ["#" + B + "/Loadout/Slot" + str(i) + ":EquipPlaceItem" for i in range(5)],
        "m_AtkText": "#" + B + "/Figures/Atk/Value:Text", "m_HpText": "#" + B + "/Figures/Hp/Value:Text",
        "m_TimeText": "#" + B + "/Time:Text", "m_TargetText": "#" + B + "/Target:Text", "m_TitleText": "#" + B + "/Season:Text"}, False)},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Dim", rect(**FULL), [image(None, (0.05, 0.07, 0.13, 1))]),
        node(B, rect(size=(680, 1180)), [image("UISprite/Common:window", sliced=True), theme(sprite="window")], [
        label("Title", "Challenge", rect((0.5, 1), size=(600, 70), pos=(0, -20), pivot=(0.5, 1)), 44, GOLD),
        label("Season", "Season", rect((0.5, 1), size=(600, 40), pos=(0, -92), pivot=(0.5, 1)), 28, DIM),
        label("Time", "", rect((0.5, 1), size=(600, 40), pos=(0, -132), pivot=(0.5, 1)), 28),
        node("Fighter", rect((0.5, 1), size=(600, 380), pos=(0, -180), pivot=(0.5, 1)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False)], [
            node("Picture", rect(size=(300, 300), pos=(0, 20)), [{"type": "QuadGraphic", "fields": {"RaycastTarget": False}}]),
            label("Name", "", rect((0.5, 0), size=(560, 44), pos=(0, 10), pivot=(0.5, 0)), 32, GOLD),
        ]),
        node("Figures", rect((0.5, 1), size=(600, 70), pos=(0, -572), pivot=(0.5, 1)), [], [
            node("Atk", rect((0, 0.5), size=(290, 70), pos=(0, 0), pivot=(0, 0.5)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False)], [
                label("Label", "Attack", rect((0, 0.5), size=(120, 60), pos=(14, 0), pivot=(0, 0.5)), 26, DIM, "MiddleLeft"),
                label("Value", "", rect((1, 0.5), size=(150, 60), pos=(-14, 0), pivot=(1, 0.5)), 32, WHITE, "MiddleRight")]),
            node("Hp", rect((1, 0.5), size=(290, 70), pos=(0, 0), pivot=(1, 0.5)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False)], [
                label("Label", "Hit points", rect((0, 0.5), size=(130, 60), pos=(14, 0), pivot=(0, 0.5)), 26, DIM, "MiddleLeft"),
                label("Value", "", rect((1, 0.5), size=(140, 60), pos=(-14, 0), pivot=(1, 0.5)), 32, WHITE, "MiddleRight")]),
        ]),
        label("LoadoutTitle", "Season loadout", rect((0.5, 1), size=(600, 40), pos=(0, -656), pivot=(0.5, 1)), 28, DIM),
        node("Loadout", rect((0.5, 1), size=(620, 140), pos=(0, -700), pivot=(0.5, 1)), [], slots),
        label("Target", "Every run scores its kills", rect((0.5, 1), size=(600, 40), pos=(0, -850), pivot=(0.5, 1)), 26, DIM),
        button("RewardBtn", rect((0.5, 0), size=(290, 90), pos=(-150, 150), pivot=(0.5, 0)), "Rewards", PURPLE, 32),
        button("RankBtn", rect((0.5, 0), size=(290, 90), pos=(150, 150), pivot=(0.5, 0)), "Ranking", BLUE, 32),
        button("BackBtn", rect((0.5, 0), size=(200, 100), pos=(-200, 30), pivot=(0.5, 0)), "Back", GREY, 32),
        button("FightBtn", rect((0.5, 0), size=(360, 100), pos=(90, 30), pivot=(0.5, 0)), None, ORANGE, children=[
            label("Label", "Fight", rect((0, 0), (1, 1), size=(-120, 0), pos=(-40, 0)), 38),
            node("Energy", rect((1, 0.5), size=(48, 48), pos=(-76, 0), pivot=(1, 0.5)), [image("UISprite/Common:icon_energy", aspect=True, raycast=False)]),
            label("Cost", "5", rect((1, 0.5), size=(60, 60), pos=(-14, 0), pivot=(1, 0.5)), 32)]),
        button("InviteBtn", rect((1, 1), size=(90, 90), pos=(-20, -20), pivot=(1, 1)), "+", GREY, 30),
    ])])
# The invitation button never shows.
season["children"][-1]["children"][-1]["active"] = False
write("RankBattleView", season)

# ---- the kill milestones ----
RT = "Box/List/Row"
reward_row = node("Row", rect(size=(600, 170)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False),
    {"type": "ChallengeRewardItem", "fields": {"m_TitleText": "#" + RT + "/Title:Text", "m_NotAchieveBtn": "#" + RT + "/NotAchieveBtn:UIButton",
        "m_GetRewardBtn": "#" + RT + "/GetBtn:UIButton", "m_HaveGotBtn": "#" + RT + "/GotBtn:UIButton", "m_RewardList": "#" + RT + "/Rewards",
        "propInfo": "#" + RT + "/GoodsItem:ShopGoodsItemView", "finishSlider": "#" + RT + "/Bar/Fill:Image"}}], [
    label("Title", "", rect((0, 1), size=(260, 44), pos=(18, -10), pivot=(0, 1)), 32, GOLD, "MiddleLeft"),
    node("Bar", rect((1, 1), size=(190, 18), pos=(-16, -22), pivot=(1, 1)), [image("UISprite/Common:bar_track", sliced=True, raycast=False)], [
        node("Fill", rect(**FULL), [{"type": "Image", "fields": {"Color": col(WHITE), "Sprite": "UISprite/Common:bar_exp", "Type": "Filled",
            "Method": "Horizontal", "FillOrigin": 0, "FillAmount": 0, "RaycastTarget": False}}])]),
    node("Rewards", rect((0, 0), size=(340, 110), pos=(18, 10), pivot=(0, 0)),
         [{"type": "HorizontalLayoutGroup", "fields": {"Spacing": 10, "ChildAlignment": "MiddleLeft", "ChildControlWidth": False, "ChildControlHeight": False,
             "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}}]),
    goods_item(RT + "/Content"),
    button("NotAchieveBtn", rect((1, 0), size=(190, 80), pos=(-16, 18), pivot=(1, 0)), "Not reached", GREY, 26),
    button("GetBtn", rect((1, 0), size=(190, 80), pos=(-16, 18), pivot=(1, 0)), "Claim", GREEN, 30),
    button("GotBtn", rect((1, 0), size=(190, 80), pos=(-16, 18), pivot=(1, 0)), "Claimed", GREY, 26),
], active=False)
wrap_content(reward_row, RT)
rewards = node("RankBattleRewardView", rect(**FULL), [
    {"type": "RankBattleRewardVC", "fields": window_fields({"backBtn": "#Box/BackBtn:UIButton", "m_ChallengeRewardListView": "#Box/List:UIListView",
        "m_TimeText": "#Box/Time:Text", "m_KillsText": "#Box/Kills/Value:Text"}, True)},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Dim", rect(**FULL), [image(None, (0, 0, 0, 0.55))]),
        node("Box", rect(size=(680, 1100)), [image("UISprite/Common:window", sliced=True), theme(sprite="window")], [
        label("Title", "Kill rewards", rect((0.5, 1), size=(600, 70), pos=(0, -20), pivot=(0.5, 1)), 42, GOLD),
        label("Time", "", rect((0.5, 1), size=(600, 40), pos=(0, -90), pivot=(0.5, 1)), 26, DIM),
        node("Kills", rect((0.5, 1), size=(600, 50), pos=(0, -134), pivot=(0.5, 1)), [], [
            label("Label", "Kills so far", rect((0, 0.5), size=(300, 50), pos=(0, 0), pivot=(0, 0.5)), 28, DIM, "MiddleLeft"),
            label("Value", "", rect((1, 0.5), size=(280, 50), pos=(0, 0), pivot=(1, 0.5)), 32, WHITE, "MiddleRight")]),
        list_view("List", rect((0.5, 1), size=(640, 760), pos=(0, -196), pivot=(0.5, 1)), RT, "ChallengeRewardItem", (600, 170), [reward_row]),
        button("BackBtn", rect((0.5, 0), size=(240, 90), pos=(0, 30), pivot=(0.5, 0)), "Close", GREY, 32),
    ])])
write("RankBattleRewardView", rewards)

# ---- the ranking ----
def rank_cells(prefix, level_name):
    return [
        node("Rank", rect((0, 0.5), size=(70, 70), pos=(12, 0), pivot=(0, 0.5)), [image("UISprite/Common:cell_q2", sliced=True, raycast=False)], [
            label("Number", "", rect(**FULL), 28)]),
        node("Head", rect((0, 0.5), size=(70, 70), pos=(92, 0), pivot=(0, 0.5)), [image(None, raycast=False, aspect=True)]),
        label("Name", "", rect((0, 0.5), size=(220, 50), pos=(174, 0), pivot=(0, 0.5)), 28, WHITE, "MiddleLeft"),
        label(level_name, "", rect((0, 0.5), size=(100, 50), pos=(396, 0), pivot=(0, 0.5)), 24, DIM, "MiddleLeft"),
        label("Score", "", rect((1, 0.5), size=(110, 50), pos=(-14, 0), pivot=(1, 0.5)), 30, GOLD, "MiddleRight"),
    ]
RANK_SPRITES = ["UISprite/Common:cell_q3", "UISprite/Common:cell_q5", "UISprite/Common:cell_q4"]
KT = "Box/List/Row"
rank_row = node("Row", rect(size=(600, 90)), [image("UISprite/Common:panel_inset", sliced=True, raycast=False),
    {"type": "ChallengeRankItem", "fields": {"m_HeadIcon": "#" + KT + "/Head:Image", "m_NumberText": "#" + KT + "/Rank/Number:Text",
        "m_NickNameText": "#" + KT + "/Name:Text", "m_ScoreText": "#" + KT + "/Score:Text", "m_SuccessValueText": "#" + KT + "/Level:Text",
        "m_MilitaryRank": "#" + KT + "/Rank:Image", "m_BgList": RANK_SPRITES}}], rank_cells(KT, "Level"), active=False)
wrap_content(rank_row, KT)
MT = "Box/Mine"
mine = node("Mine", rect((0.5, 0), size=(620, 100), pos=(0, 140), pivot=(0.5, 0)), [image("UISprite/Common:cell_q4", sliced=True, raycast=False),
    {"type": "ChallengeRankItemNormal", "fields": {"m_HeadIcon": "#" + MT + "/Head:Image", "m_NumberText": "#" + MT + "/Rank/Number:Text",
        "m_NickNameText": "#" + MT + "/Name:Text", "m_ScoreText": "#" + MT + "/Score:Text", "m_LevelValueText": "#" + MT + "/Level:Text",
        "m_MilitaryRank": "#" + MT + "/Rank:Image", "m_BgList": RANK_SPRITES}}], rank_cells(MT, "Level"))
def tab(name, value, x):
    return node(name, rect((0.5, 1), size=(290, 70), pos=(x, -96), pivot=(0.5, 1)),
        [image("UISprite/Common:tab_tint", sliced=True), theme(colour="tab"), {"type": "Toggle", "fields": {"Graphic": "#Box/" + name + "/On:Image"}}], [
        node("On", rect((0, 0), (1, 0), size=(0, 6), pivot=(0.5, 0)), [image(None, GOLD)]),
        label("Label", value, rect(**FULL), 30)])
ranking = node("ChallengeRankView", rect(**FULL), [
    {"type": "ChallengeRankVC", "fields": window_fields({"m_CloseBtn": "#Box/CloseBtn:UIButton", "m_RankListView": "#Box/List:UIListView",
        "m_ToggleMy": "#Box/MyTab:Toggle", "m_ToggleGlobal": "#Box/GlobalTab:Toggle", "m_MyRankInfo": "#Box/Mine:ChallengeRankItemNormal"}, True)},
    {"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15}}],
    fade() + [node("Dim", rect(**FULL), [image(None, (0, 0, 0, 0.55))]),
        node("Box", rect(size=(680, 1100)), [image("UISprite/Common:window", sliced=True), theme(sprite="window")], [
        label("Title", "Challenge ranking", rect((0.5, 1), size=(600, 70), pos=(0, -20), pivot=(0.5, 1)), 42, GOLD),
        tab("MyTab", "Around me", -150), tab("GlobalTab", "Top", 150),
        list_view("List", rect((0.5, 1), size=(640, 680), pos=(0, -186), pivot=(0.5, 1)), KT, "ChallengeRankItem", (600, 90), [rank_row], 10),
        mine,
        button("CloseBtn", rect((0.5, 0), size=(240, 90), pos=(0, 30), pivot=(0.5, 0)), "Close", GREY, 32),
    ])])
write("ChallengeRankView", ranking)
