#!/usr/bin/env python3
"""Writes the unit, background-tile and light templates and the unit animation clips under content/.

    python3 tools/UnitGen/unitgen.py content

The output is deterministic and committed. Each unit is a root with its unit component, a "model" (sprite
lying on the battle plane, the part that flashes and animates), a "shadow" and one child per entity (trigger
collider, kinematic body, entity, and its guns as children with their bullet patterns).
"""
import json
import os
import sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else "content"
ENEMY, PLAYER = 13, 12


def write(rel, obj):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1)
        f.write("\n")


def v(x=0.0, y=0.0, z=0.0):
    return {"x": x, "y": y, "z": z}


def clip(name, length, bindings):
    write(f"Animations/{name}.json", {"name": name, "length": length, "wrapMode": 1, "bindings": [
        {"path": p, "property": prop, "curve": {"keys": [{"time": t, "value": val} for t, val in keys]}} for p, prop, keys in bindings]})


clip("unit_pose_in", 0.4, [("model", "localScale.x", [(0, 0.4), (0.4, 1)]), ("model", "localScale.z", [(0, 0.4), (0.4, 1)])])
clip("unit_step", 0.3, [("model", "localEulerAngles.y", [(0, 0), (0.1, 12), (0.2, -12), (0.3, 0)])])
clip("unit_die", 0.35, [("model", "localScale.x", [(0, 1), (0.35, 0.3)]), ("model", "localScale.z", [(0, 1), (0.35, 0.3)]),
                        ("model/body", "color.a", [(0, 1), (0.35, 0)])])
clip("boss_pose_in", 1.5, [("model", "localPosition.z", [(0, 4), (1.5, 0)])])
clip("boss_step", 0.8, [("model", "localScale.x", [(0, 1), (0.4, 1.12), (0.8, 1)]), ("model", "localScale.z", [(0, 1), (0.4, 1.12), (0.8, 1)])])
CLIPS = ["Animations/unit_pose_in", "Animations/unit_step", "Animations/unit_die"]
BOSS_CLIPS = ["Animations/boss_pose_in", "Animations/boss_step", "Animations/unit_die"]


def anim(name):
    return {"animationSystem": 2, "animationClipName": name}


def sprite(name, frame, scale=1.0, order=5, color=None, y=0.0):
    fields = {"SpritePath": "Atlases/units:" + frame, "SortingOrder": order}
    if color:
        fields["Color"] = color
    return {"name": name, "position": v(0, y, 0), "rotation": v(90, 0, 0), "scale": v(scale, scale, scale),
            "components": [{"type": "SpriteRenderer", "fields": fields}]}


def gun(name, at, preset):
    comps = [{"type": "EmittingSystem"}]
    if preset:
        comps.append({"type": "EmitterPreset", "fields": {"presetRes": preset}})
    return {"name": name, "position": at, "components": comps}


def entity(name, at, radius, prop, guns, flash, crash=True, extra=None, destroy=None):
    fields = {"m_PropertyId": prop, "m_Crashable": crash,
              "m_BeAttackedEffect": {"flashRenderers": flash, "flashDuration": 0.15,
                                     "flashHighlightColor": {"r": 1, "g": 0.95, "b": 0.85, "a": 1}},
              "m_EmittingSysList": [f"#{name}/{g['name']}:EmittingSystem" for g in guns]}
    if destroy:
        fields["m_DestroyAction"] = destroy
    if extra:
        fields.update(extra)
    return {"name": name, "position": at, "components": [
        {"type": "SphereCollider", "fields": {"IsTrigger": True, "Radius": radius}},
        {"type": "Rigidbody", "fields": {"IsKinematic": True}},
        {"type": "BattleEntity", "fields": fields}], "children": guns}


def boom(size):
    return {"useEffect": True, "effectPrefab": f"Prefabs/Effect/explosion_{size}",
            "soundClip": "explosion_big" if size == "big" else "explosion_small"}


def unit(name, kind, layer, unit_fields, steps, children, clips, frame_scale=None):
    fields = dict(unit_fields)
    fields["m_UnitSteps"] = steps
    fields["rootAnimation"] = "#:Animation"
    comps = [{"type": kind, "fields": fields},
             {"type": "Animation", "fields": {"PlayAutomatically": False, "Clips": clips}}]
    write(f"Prefabs/Unit/{name}.json", {"name": name, "layer": layer, "components": comps, "children": children})


SHADOW = {"r": 0, "g": 0, "b": 0, "a": 0.35}


def sky_enemy(name, frame, scale, prop, speed, preset, radius, puppet=False):
    model = {"name": "model", "children": [sprite("body", frame, scale)]}
    shadow = sprite("shadow", frame, scale * 0.8, order=1, color=SHADOW, y=-0.6)
    hull = entity("hull", v(), radius, prop, [gun("gun", v(0, 0, -0.4), preset)], ["#model/body:SpriteRenderer"],
                  destroy=boom("small"))
    unit(name, "SkyObject", ENEMY,
         {"m_MoveSpeed": speed, "m_AutoOrientation": False, "m_IsPuppet": puppet, "modelRoot": "#model", "shadowRoot": "#shadow",
          "m_EnterAction": {"playAnimation": True, "animationParam": anim("unit_pose_in")},
          "m_DestroyAction": {"playAnimation": True, "animationParam": anim("unit_die"), "useEffect": True,
                              "effectPrefab": "Prefabs/Effect/explosion_medium", "soundClip": "expl_medium"}},
         [{"m_Name": "hull", "m_Entities": ["#hull:BattleEntity"]}], [model, shadow, hull], CLIPS)


sky_enemy("enemy_scout", "enemy_01", 0.9, 11, 3.0, "enemy_aimed", 0.45)
sky_enemy("enemy_fighter", "enemy_03", 1.0, 12, 3.2, "enemy_fan3", 0.5)
sky_enemy("enemy_interceptor", "enemy_07", 1.0, 13, 4.0, "enemy_aimed_fan", 0.5)
sky_enemy("enemy_bomber", "enemy_05", 1.2, 15, 2.2, "enemy_random_burst", 0.65)
sky_enemy("meteor_rock", "meteor_01", 1.1, 16, 2.5, None, 0.6, puppet=True)


def gunship():
    model = {"name": "model", "children": [sprite("body", "enemy_04", 1.4)]}
    shadow = sprite("shadow", "enemy_04", 1.1, order=1, color=SHADOW, y=-0.6)
    wing_l = entity("wing_l", v(-0.8, 0, 0.2), 0.4, 15, [gun("gun", v(0, 0, -0.3), "enemy_fan4")], ["#model/body:SpriteRenderer"], destroy=boom("small"))
    wing_r = entity("wing_r", v(0.8, 0, 0.2), 0.4, 15, [gun("gun", v(0, 0, -0.3), "enemy_fan4")], ["#model/body:SpriteRenderer"], destroy=boom("small"))
    core = entity("core", v(), 0.6, 14, [gun("gun", v(0, 0, -0.6), "enemy_spiral_sine")], ["#model/body:SpriteRenderer"], destroy=boom("medium"))
    unit("enemy_gunship", "SkyObject", ENEMY,
         {"m_MoveSpeed": 2.0, "modelRoot": "#model", "shadowRoot": "#shadow",
          "m_EnterAction": {"playAnimation": True, "animationParam": anim("unit_pose_in")},
          "m_DestroyAction": {"playAnimation": True, "animationParam": anim("unit_die"), "useEffect": True,
                              "effectPrefab": "Prefabs/Effect/explosion_big", "soundClip": "explosion_big"}},
         [{"m_Name": "wings", "m_Entities": ["#wing_l:BattleEntity", "#wing_r:BattleEntity"]},
          {"m_Name": "core", "m_Entities": ["#core:BattleEntity"],
           "m_EnterAction": {"playAnimation": True, "animationParam": anim("unit_step"), "useCameraShake": True, "cameraShakeDuration": 0.3, "cameraShakeLevel": 2}}],
         [model, shadow, wing_l, wing_r, core], CLIPS)


gunship()


def boss(name, frame, presets, tint=None):
    model = {"name": "model", "children": [sprite("body", frame, 2.6, color=tint)]}
    shadow = sprite("shadow", frame, 2.2, order=1, color=SHADOW, y=-1.0)
    flash = ["#model/body:SpriteRenderer"]
    arm_l = entity("arm_l", v(-1.6, 0, 0.3), 0.6, 22, [gun("gun", v(0, 0, -0.5), presets[0])], flash, destroy=boom("medium"))
    arm_r = entity("arm_r", v(1.6, 0, 0.3), 0.6, 22, [gun("gun", v(0, 0, -0.5), presets[0])], flash, destroy=boom("medium"))
    turret = entity("turret", v(0, 0, -0.8), 0.55, 23, [gun("gun", v(0, 0, -0.4), presets[1])], flash, destroy=boom("medium"),
                    extra={"m_LookAtPlayer": True, "m_LookAtSpeed": 90})
    core = entity("core", v(0, 0, 0.4), 0.9, 21, [gun("gun_a", v(0, 0, -1.0), presets[2]), gun("gun_b", v(0, 0, -1.0), presets[1])], flash,
                  destroy=boom("big"))
    unit(name, "SkyObject", ENEMY,
         {"m_MoveSpeed": 1.5, "modelRoot": "#model", "shadowRoot": "#shadow",
          "m_EnterAction": {"playAnimation": True, "animationParam": anim("boss_pose_in"), "soundClip": "boss_warning"},
          "m_DestroyAction": {"playAnimation": True, "animationParam": anim("unit_die"), "useEffect": True,
                              "effectPrefab": "Prefabs/Effect/explosion_big", "soundClip": "explosion_big",
                              "useCameraShake": True, "cameraShakeDuration": 1.0, "cameraShakeLevel": 4}},
         [{"m_Name": "arms", "m_Entities": ["#arm_l:BattleEntity", "#arm_r:BattleEntity"]},
          {"m_Name": "turret", "m_Entities": ["#turret:BattleEntity"], "m_EnterAction": {"playAnimation": True, "animationParam": anim("boss_step")}},
          {"m_Name": "core", "m_Entities": ["#core:BattleEntity"], "m_EnterAction": {"playAnimation": True, "animationParam": anim("boss_step"),
                                                                                     "useCameraShake": True, "cameraShakeDuration": 0.5, "cameraShakeLevel": 3}}],
         [model, shadow, arm_l, arm_r, turret, core], BOSS_CLIPS)


boss("boss_warden", "boss_01", ["enemy_fan4", "enemy_aimed", "enemy_spiral_sine"])
boss("boss_dreadnought", "boss_02", ["enemy_weave", "enemy_homing_escape", "enemy_sequence"])
boss("boss_carrier", "boss_01", ["enemy_turn_curve", "enemy_aimed_fan", "enemy_all_in_line"], tint={"r": 0.75, "g": 0.85, "b": 1, "a": 1})


def ground(name, hull_frame, top_frame, prop, preset):
    model = {"name": "model", "children": [sprite("body", hull_frame, 1.0, order=3)]}
    top = entity("top", v(0, 0.05, 0), 0.5, prop, [gun("gun", v(0, 0, -0.5), preset)], ["#top/turret:SpriteRenderer", "#model/body:SpriteRenderer"],
                 crash=False, destroy=boom("medium"), extra={"m_LookAtPlayer": True, "m_LookAtSpeed": 120})
    top["children"].append(sprite("turret", top_frame, 0.9, order=4))
    unit(name, "LandObject", ENEMY,
         {"m_MoveSpeed": 0.8, "m_DestroyAction": {"playAnimation": True, "animationParam": anim("unit_die"), "useEffect": True,
                                                  "effectPrefab": "Prefabs/Effect/explosion_medium", "soundClip": "expl_medium"}},
         [{"m_Name": "top", "m_Entities": ["#top:BattleEntity"]}], [model, top], CLIPS)


ground("tank_light", "tank_hull", "tank_turret", 31, "enemy_ground_turret")
ground("turret_ground", "emplacement", "turret_gun", 32, "enemy_ground_turret")


def fighter(name, frame):
    model = {"name": "model", "children": [sprite("body", frame, 1.1, order=6)]}
    shadow = sprite("shadow", frame, 0.9, order=1, color=SHADOW, y=-0.6)
    guns = [gun(f"gun{i}", v(0, 0, 0.6), None) for i in range(5)]
    body = entity("body", v(), 0.3, 1, guns, ["#model/body:SpriteRenderer"], destroy=boom("big"))
    children = [model, shadow, body,
                {"name": "uav_left", "position": v(-1.2, 0, -0.4)}, {"name": "uav_right", "position": v(1.2, 0, -0.4)},
                {"name": "extensions"}, {"name": "armor"}]
    write(f"Prefabs/Unit/{name}.json", {"name": name, "layer": PLAYER, "components": [
        {"type": "PlayerAircraft", "fields": {"m_IsPlayer": True, "modelRoot": "#model", "UAV_Left": "#uav_left", "UAV_Right": "#uav_right",
                                              "extensionRoot": "#extensions", "armorRoot": "#armor",
                                              "m_UnitSteps": [{"m_Name": "body", "m_Entities": ["#body:BattleEntity"]}]}}],
        "children": children})


for i, n in enumerate(["fighter_falcon", "fighter_raven", "fighter_tempest"]):
    fighter(n, f"player_{i + 1:02}_a")
    fighter(n + "_alt", f"player_{i + 1:02}_b")


def companion(name, kind, frame, preset, scale):
    model = {"name": "model", "children": [sprite("body", frame, scale, order=6)]}
    body = entity("body", v(), 0.25, 1, [gun("gun", v(0, 0, 0.3), preset)], ["#model/body:SpriteRenderer"], crash=False)
    write(f"Prefabs/Unit/{name}.json", {"name": name, "layer": PLAYER, "components": [
        {"type": kind, "fields": {"m_IsPlayer": True, "m_UnitSteps": [{"m_Name": "body", "m_Entities": ["#body:BattleEntity"]}]}}],
        "children": [model, body]})


for i in range(1, 4):
    for suffix in ["", "2", "3"]:
        companion(f"uav_wurenji{i}{suffix}", "UAV", "drone_01", None, 0.8 + 0.1 * (len(suffix) and int(suffix) - 1))
    companion(f"equip_zhuangjia{i}", "BattleUnit", "drone_01", f"player_armor_zhuangjia{i}", 0.6)


# Coast tiles of the first chapter: 24 long, with places for ground units along the land side. The ground picture
# reaches half a unit past each end, so no gap shows at the joins or under the bottom of the view.
for t in range(1, 4):
    places = []
    spots = {1: [(2.5, 4), (3.5, 12), (2.0, 19)], 2: [(3.0, 6), (1.5, 14), (3.5, 20)], 3: [(2.0, 5), (3.0, 11), (2.5, 18)]}[t]
    for pid, (x, z) in enumerate(spots, start=1):
        places.append({"name": f"place_{pid}", "position": v(x, 0, z), "components": [
            {"type": "BattleUnitPlace", "fields": {"m_PlaceId": pid}}]})
    write(f"Prefabs/Background/bg_coast_{t:02}.json", {"name": f"bg_coast_{t:02}", "components": [
        {"type": "BackgroundTile", "fields": {"unitPlacesCont": "#places"}}], "children": [
        {"name": "ground", "position": v(0, -0.5, 12), "rotation": v(90, 0, 0), "scale": v(5.2, 9.765625, 1), "components": [
            {"type": "SpriteRenderer", "fields": {"SpritePath": f"Textures/coast_{t:02}", "SortingOrder": -50}}]},
        {"name": "places", "children": places}]})

# The stages' light objects: the renderer has no lights, so they carry only their names.
for light in ["light_back_day", "light_front_day"]:
    write(f"Lights/{light}.json", {"name": light})
