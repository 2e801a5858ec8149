/*
 * Builds node trees in memory and writes each as a JSON file under one content folder. Run creates
 * an instance that only carries that folder, and WriteAll then drives it with literal arguments:
 * first animation clips, then units, then background tiles and lights. The unit builders assemble
 * sprites, guns, entities and steps from small static helpers and finish in Write, some of them by
 * way of Unit. The parts are tied together by strings, namely node references such as
 * "#hull/gun:EmittingSystem", clip names and preset names, so renaming a node means changing each
 * string that points at it.
 */
using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>The unit, background-tile and light templates and the unit animation clips. Each unit is a root with its
/// unit component, a "model" (sprite lying on the battle plane, the part that flashes and animates), a "shadow" and
/// one child per entity (trigger collider, kinematic body, entity, and its guns as children with their bullet
/// patterns).</summary>
internal sealed class Units(string content)
{
    /// <summary>
    /// Layer numbers, written on a unit's root node only. They are separate from the property ids
    /// passed to Entity, even where the numbers coincide: the fighter and interceptor enemies use
    /// property ids 12 and 13.
    /// </summary>
    private const int Enemy = 13, Player = 12;
    /// <summary>
    /// A clip that an Action names must also be listed here for the unit that plays it; the list
    /// holds paths, while Anim takes the bare name. The same list instance goes into many trees, so
    /// changing it while building one unit would alter the units built after it.
    /// </summary>
    private static readonly List<object?> Clips = L("Animations/unit_pose_in", "Animations/unit_step", "Animations/unit_die");
    /// <summary>
    /// Bosses have their own entrance and step clips but die with the common one, which is why the
    /// last entry is unit_die.
    /// </summary>
    private static readonly List<object?> BossClips = L("Animations/boss_pose_in", "Animations/boss_step", "Animations/unit_die");
    /// <summary>
    /// One instance shared by the shadows of all units that have one, so treat it as read-only.
    /// </summary>
    private static readonly O Shadow = new() { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0.35 };

    public static void Run(string content) => new Units(content).WriteAll();

    /// <summary>
    /// The relative path includes its folder and extension, and the output is kept to ASCII.
    /// </summary>
    private void Write(string rel, O tree) => Tree.Write(Path.Combine(content, rel), tree, asciiOnly: true);

    /// <summary>
    /// Omitted components become zero, so V() is the origin and, as a position, puts a child
    /// exactly on its parent.
    /// </summary>
    private static O V(N? x = null, N? y = null, N? z = null) => new() { ["x"] = x ?? 0.0, ["y"] = y ?? 0.0, ["z"] = z ?? 0.0 };

    /// <summary>
    /// Binding paths are relative to the node that holds the Animation component, which Unit puts
    /// on the root; "model/body" therefore means the body sprite under the model child. Key times
    /// are in the same unit as the length, and each caller puts its last key exactly at the length.
    /// </summary>
    private void Clip(string name, double length, params (string Path, string Property, (N Time, N Value)[] Keys)[] bindings) =>
        Write($"Animations/{name}.json", new O
        {
            ["name"] = name,
            ["length"] = length,
            ["wrapMode"] = 1,
            ["bindings"] = bindings.Select(b => (object?)new O
            {
                ["path"] = b.Path,
                ["property"] = b.Property,
                ["curve"] = new O { ["keys"] = b.Keys.Select(k => (object?)new O { ["time"] = k.Time, ["value"] = k.Value }).ToList() },
            }).ToList(),
        });

    private static O Anim(string name) => new() { ["animationSystem"] = 2, ["animationClipName"] = name };

    /// <summary>
    /// The quarter turn about X lays the sprite flat in the XZ plane, so height on screen runs
    /// along Z and the y argument only moves it above or below that plane. With no colour the field
    /// is left out altogether. The default order 5 draws above the shadows at 1 and the ground
    /// units at 3 and 4.
    /// </summary>
    private static O Sprite(string name, string frame, double scale = 1.0, int order = 5, O? color = null, N? y = null)
    {
        var fields = new O { ["SpritePath"] = "Atlases/units:" + frame, ["SortingOrder"] = order };
        if (color is not null) fields["Color"] = color;
        return new O
        {
            ["name"] = name, ["position"] = V(0, y ?? 0.0, 0), ["rotation"] = V(90, 0, 0), ["scale"] = V(scale, scale, scale),
            ["components"] = L(new O { ["type"] = "SpriteRenderer", ["fields"] = fields }),
        };
    }

    /// <summary>
    /// With a null or empty preset the gun still gets its EmittingSystem, so the reference that
    /// Entity makes to it resolves; only the EmitterPreset component is missing.
    /// </summary>
    private static O Gun(string name, O at, string? preset)
    {
        var comps = L(new O { ["type"] = "EmittingSystem" });
        if (!string.IsNullOrEmpty(preset)) comps.Add(new O { ["type"] = "EmitterPreset", ["fields"] = new O { ["presetRes"] = preset } });
        return new O { ["name"] = name, ["position"] = at, ["components"] = comps };
    }

    /// <summary>
    /// Gun references are built from the entity's own name: "hull" with a child "gun" gives
    /// "#hull/gun:EmittingSystem". That path starts at the unit's root, so the entity must be a
    /// direct child of the root and its guns need distinct names. The references are worked out
    /// here, once, while the guns list itself becomes the children list.
    /// </summary>
    private static O Entity(string name, O at, double radius, int prop, List<object?> guns, List<object?> flash, bool crash = true,
        O? extra = null, O? destroy = null)
    {
        var fields = new O
        {
            ["m_PropertyId"] = prop, ["m_Crashable"] = crash,
            ["m_BeAttackedEffect"] = new O
            {
                ["flashRenderers"] = flash, ["flashDuration"] = 0.15,
                ["flashHighlightColor"] = new O { ["r"] = 1, ["g"] = 0.95, ["b"] = 0.85, ["a"] = 1 },
            },
            ["m_EmittingSysList"] = guns.Select(g => (object?)$"#{name}/{g.Obj()["name"]}:EmittingSystem").ToList(),
        };
        if (destroy is not null) fields["m_DestroyAction"] = destroy;
        // Applied last, so an extra field replaces any field of the same name set above.
        if (extra is not null) foreach (var (k, v) in extra) fields[k] = v;
        return new O
        {
            ["name"] = name, ["position"] = at,
            ["components"] = L(
                new O { ["type"] = "SphereCollider", ["fields"] = new O { ["IsTrigger"] = true, ["Radius"] = radius } },
                new O { ["type"] = "Rigidbody", ["fields"] = new O { ["IsKinematic"] = true } },
                new O { ["type"] = "BattleEntity", ["fields"] = fields }),
            ["children"] = guns,
        };
    }

    /// <summary>
    /// Only "big" selects the big sound; "small" and "medium" have different effect prefabs but
    /// share explosion_small.
    /// </summary>
    private static O Boom(string size) => new()
    {
        ["useEffect"] = true, ["effectPrefab"] = $"Prefabs/Effect/explosion_{size}",
        ["soundClip"] = size == "big" ? "explosion_big" : "explosion_small",
    };

    /// <summary>
    /// Copies the caller's fields first, then sets the steps and rootAnimation, so those two win
    /// over entries of the same name. In "#:Animation" the node path is empty, which points at the
    /// root itself, where the Animation component is added.
    /// </summary>
    private void Unit(string name, string kind, int layer, O unitFields, List<object?> steps, List<object?> children, List<object?> clips)
    {
        var fields = new O();
        foreach (var (k, v) in unitFields) fields[k] = v;
        fields["m_UnitSteps"] = steps;
        fields["rootAnimation"] = "#:Animation";
        var comps = L(new O { ["type"] = kind, ["fields"] = fields },
            new O { ["type"] = "Animation", ["fields"] = new O { ["PlayAutomatically"] = false, ["Clips"] = clips } });
        Write($"Prefabs/Unit/{name}.json", new O { ["name"] = name, ["layer"] = layer, ["components"] = comps, ["children"] = children });
    }

    /// <summary>
    /// Each entity is given as a full reference such as "#hull:BattleEntity". The result is a new
    /// object on each call, so callers can add an m_EnterAction to it afterwards.
    /// </summary>
    private static O Steps(string name, params string[] entities) =>
        new() { ["m_Name"] = name, ["m_Entities"] = entities.Select(e => (object?)e).ToList() };

    /// <summary>
    /// Entries in more are merged over the animation settings and replace them on a name clash. The
    /// object is new each time, which lets Boss add a sound to its entrance action.
    /// </summary>
    private static O Action(string anim, O? more = null)
    {
        var a = new O { ["playAnimation"] = true, ["animationParam"] = Anim(anim) };
        if (more is not null) foreach (var (k, v) in more) a[k] = v;
        return a;
    }

    /// <summary>
    /// One entity, one gun and one step. The shadow is the same frame at 0.8 of the size, so a
    /// scale of 0.9 gives 0.72, and it sits 0.6 below the model. It is a sibling of the model, so
    /// the clips that animate "model" leave it alone, as they do the hull's collider.
    /// </summary>
    private void SkyEnemy(string name, string frame, double scale, int prop, double speed, string? preset, double radius, bool puppet = false)
    {
        var model = new O { ["name"] = "model", ["children"] = L(Sprite("body", frame, scale)) };
        var shadow = Sprite("shadow", frame, scale * 0.8, order: 1, color: Shadow, y: -0.6);
        var hull = Entity("hull", V(), radius, prop, L(Gun("gun", V(0, 0, -0.4), preset)), L("#model/body:SpriteRenderer"), destroy: Boom("small"));
        Unit(name, "SkyObject", Enemy, new O
        {
            ["m_MoveSpeed"] = speed, ["m_AutoOrientation"] = false, ["m_IsPuppet"] = puppet, ["modelRoot"] = "#model", ["shadowRoot"] = "#shadow",
            ["m_EnterAction"] = Action("unit_pose_in"),
            ["m_DestroyAction"] = Action("unit_die", new O
            {
                ["useEffect"] = true, ["effectPrefab"] = "Prefabs/Effect/explosion_medium", ["soundClip"] = "expl_medium",
            }),
        }, L(Steps("hull", "#hull:BattleEntity")), L(model, shadow, hull), Clips);
    }

    /// <summary>
    /// The two wings are separate entities in a single step, and the core has a second step with
    /// its own shaking entrance. None of the three has a picture of its own, so hits on any of them
    /// flash the one body sprite.
    /// </summary>
    private void Gunship()
    {
        var model = new O { ["name"] = "model", ["children"] = L(Sprite("body", "enemy_04", 1.4)) };
        var shadow = Sprite("shadow", "enemy_04", 1.1, order: 1, color: Shadow, y: -0.6);
        var wingL = Entity("wing_l", V(-0.8, 0, 0.2), 0.4, 15, L(Gun("gun", V(0, 0, -0.3), "enemy_fan4")), L("#model/body:SpriteRenderer"), destroy: Boom("small"));
        var wingR = Entity("wing_r", V(0.8, 0, 0.2), 0.4, 15, L(Gun("gun", V(0, 0, -0.3), "enemy_fan4")), L("#model/body:SpriteRenderer"), destroy: Boom("small"));
        var core = Entity("core", V(), 0.6, 14, L(Gun("gun", V(0, 0, -0.6), "enemy_spiral_sine")), L("#model/body:SpriteRenderer"), destroy: Boom("medium"));
        var coreSteps = Steps("core", "#core:BattleEntity");
        coreSteps["m_EnterAction"] = Action("unit_step", new O { ["useCameraShake"] = true, ["cameraShakeDuration"] = 0.3, ["cameraShakeLevel"] = 2 });
        Unit("enemy_gunship", "SkyObject", Enemy, new O
        {
            ["m_MoveSpeed"] = 2.0, ["modelRoot"] = "#model", ["shadowRoot"] = "#shadow",
            ["m_EnterAction"] = Action("unit_pose_in"),
            ["m_DestroyAction"] = Action("unit_die", new O
            {
                ["useEffect"] = true, ["effectPrefab"] = "Prefabs/Effect/explosion_big", ["soundClip"] = "explosion_big",
            }),
        }, L(Steps("wings", "#wing_l:BattleEntity", "#wing_r:BattleEntity"), coreSteps), L(model, shadow, wingL, wingR, core), Clips);
    }

    /// <summary>
    /// Needs at least three presets: the first goes to both arms, the second to the turret and to
    /// the core's gun_b, the third to the core's gun_a. The steps are listed as arms, turret, core.
    /// A null tint leaves the body without a colour field.
    /// </summary>
    private void Boss(string name, string frame, string[] presets, O? tint = null)
    {
        var model = new O { ["name"] = "model", ["children"] = L(Sprite("body", frame, 2.6, color: tint)) };
        var shadow = Sprite("shadow", frame, 2.2, order: 1, color: Shadow, y: -1.0);
        // A local function rather than a variable, so each entity gets its own list.
        List<object?> Flash() => L("#model/body:SpriteRenderer");
        var armL = Entity("arm_l", V(-1.6, 0, 0.3), 0.6, 22, L(Gun("gun", V(0, 0, -0.5), presets[0])), Flash(), destroy: Boom("medium"));
        var armR = Entity("arm_r", V(1.6, 0, 0.3), 0.6, 22, L(Gun("gun", V(0, 0, -0.5), presets[0])), Flash(), destroy: Boom("medium"));
        var turret = Entity("turret", V(0, 0, -0.8), 0.55, 23, L(Gun("gun", V(0, 0, -0.4), presets[1])), Flash(), destroy: Boom("medium"),
            extra: new O { ["m_LookAtPlayer"] = true, ["m_LookAtSpeed"] = 90 });
        var core = Entity("core", V(0, 0, 0.4), 0.9, 21, L(Gun("gun_a", V(0, 0, -1.0), presets[2]), Gun("gun_b", V(0, 0, -1.0), presets[1])), Flash(),
            destroy: Boom("big"));
        var turretSteps = Steps("turret", "#turret:BattleEntity");
        turretSteps["m_EnterAction"] = Action("boss_step");
        var coreSteps = Steps("core", "#core:BattleEntity");
        coreSteps["m_EnterAction"] = Action("boss_step", new O { ["useCameraShake"] = true, ["cameraShakeDuration"] = 0.5, ["cameraShakeLevel"] = 3 });
        var enter = Action("boss_pose_in");
        enter["soundClip"] = "boss_warning";
        Unit(name, "SkyObject", Enemy, new O
        {
            ["m_MoveSpeed"] = 1.5, ["modelRoot"] = "#model", ["shadowRoot"] = "#shadow",
            ["m_EnterAction"] = enter,
            ["m_DestroyAction"] = Action("unit_die", new O
            {
                ["useEffect"] = true, ["effectPrefab"] = "Prefabs/Effect/explosion_big", ["soundClip"] = "explosion_big",
                ["useCameraShake"] = true, ["cameraShakeDuration"] = 1.0, ["cameraShakeLevel"] = 4,
            }),
        }, L(Steps("arms", "#arm_l:BattleEntity", "#arm_r:BattleEntity"), turretSteps, coreSteps), L(model, shadow, armL, armR, turret, core), BossClips);
    }

    private void Ground(string name, string hullFrame, string topFrame, int prop, string preset)
    {
        var model = new O { ["name"] = "model", ["children"] = L(Sprite("body", hullFrame, 1.0, order: 3)) };
        var top = Entity("top", V(0, 0.05, 0), 0.5, prop, L(Gun("gun", V(0, 0, -0.5), preset)), L("#top/turret:SpriteRenderer", "#model/body:SpriteRenderer"),
            crash: false, destroy: Boom("medium"), extra: new O { ["m_LookAtPlayer"] = true, ["m_LookAtSpeed"] = 120 });
        // Must come after Entity has built the gun references: were this sprite in the guns list,
        // it would get an EmittingSystem reference although it has no such component. Placing it
        // under "top" makes it turn with that entity, while the hull picture stays under "model".
        top["children"].List().Add(Sprite("turret", topFrame, 0.9, order: 4));
        Unit(name, "LandObject", Enemy, new O
        {
            ["m_MoveSpeed"] = 0.8,
            ["m_DestroyAction"] = Action("unit_die", new O
            {
                ["useEffect"] = true, ["effectPrefab"] = "Prefabs/Effect/explosion_medium", ["soundClip"] = "expl_medium",
            }),
        }, L(Steps("top", "#top:BattleEntity")), L(model, top), Clips);
    }

    /// <summary>
    /// Writes its file directly instead of through Unit, so the root has no Animation component,
    /// clips or rootAnimation field.
    /// </summary>
    private void Fighter(string name, string frame)
    {
        var model = new O { ["name"] = "model", ["children"] = L(Sprite("body", frame, 1.1, order: 6)) };
        var shadow = Sprite("shadow", frame, 0.9, order: 1, color: Shadow, y: -0.6);
        // Five guns, gun0 to gun4, at the same point and without presets. Each is still listed in
        // the entity's emitting systems.
        var guns = Enumerable.Range(0, 5).Select(i => (object?)Gun($"gun{i}", V(0, 0, 0.6), null)).ToList();
        // The fighter is hit only at its core, and follows the finger at 10 units a second.
        var body = Entity("body", V(), 0.2, 1, guns, L("#model/body:SpriteRenderer"), destroy: Boom("big"));
        // The four nodes without components exist as targets for the UAV, extension and armour
        // references below, so their names must match those strings.
        var children = L(model, shadow, body,
            new O { ["name"] = "uav_left", ["position"] = V(-1.2, 0, -0.4) }, new O { ["name"] = "uav_right", ["position"] = V(1.2, 0, -0.4) },
            new O { ["name"] = "extensions" }, new O { ["name"] = "armor" });
        Write($"Prefabs/Unit/{name}.json", new O
        {
            ["name"] = name, ["layer"] = Player,
            ["components"] = L(new O
            {
                ["type"] = "PlayerAircraft",
                ["fields"] = new O
                {
                    ["m_IsPlayer"] = true, ["modelRoot"] = "#model", ["UAV_Left"] = "#uav_left", ["UAV_Right"] = "#uav_right",
                    ["extensionRoot"] = "#extensions", ["armorRoot"] = "#armor",
                    ["m_UnitSteps"] = L(Steps("body", "#body:BattleEntity")),
                    ["m_MoveSpeed"] = 10.0,
                },
            }),
            ["children"] = children,
        });
    }

    /// <summary>
    /// Like Fighter, it bypasses Unit and gets no Animation component. The kind becomes the type of
    /// the root component, and a null preset leaves the gun without a pattern.
    /// </summary>
    private void Companion(string name, string kind, string frame, string? preset, double scale)
    {
        var model = new O { ["name"] = "model", ["children"] = L(Sprite("body", frame, scale, order: 6)) };
        var body = Entity("body", V(), 0.25, 1, L(Gun("gun", V(0, 0, 0.3), preset)), L("#model/body:SpriteRenderer"), crash: false);
        Write($"Prefabs/Unit/{name}.json", new O
        {
            ["name"] = name, ["layer"] = Player,
            ["components"] = L(new O { ["type"] = kind, ["fields"] = new O { ["m_IsPlayer"] = true, ["m_UnitSteps"] = L(Steps("body", "#body:BattleEntity")) } }),
            ["children"] = L(model, body),
        });
    }

    private void WriteAll()
    {
        // Scaling is done on "model", not "body", so the keys are factors on top of the body's own
        // scale: a body at 1.2 still ends at 1.2. Only x and z are keyed, because the sprite lies
        // in that plane.
        Clip("unit_pose_in", 0.4, ("model", "localScale.x", [(0, 0.4), (0.4, 1)]), ("model", "localScale.z", [(0, 0.4), (0.4, 1)]));
        Clip("unit_step", 0.3, ("model", "localEulerAngles.y", [(0, 0), (0.1, 12), (0.2, -12), (0.3, 0)]));
        Clip("unit_die", 0.35, ("model", "localScale.x", [(0, 1), (0.35, 0.3)]), ("model", "localScale.z", [(0, 1), (0.35, 0.3)]),
            ("model/body", "color.a", [(0, 1), (0.35, 0)]));
        // Only the picture slides in, from 4 units up Z; the entities are siblings of "model" and
        // keep their places.
        Clip("boss_pose_in", 1.5, ("model", "localPosition.z", [(0, 4), (1.5, 0)]));
        Clip("boss_step", 0.8, ("model", "localScale.x", [(0, 1), (0.4, 1.12), (0.8, 1)]), ("model", "localScale.z", [(0, 1), (0.4, 1.12), (0.8, 1)]));

        SkyEnemy("enemy_scout", "enemy_01", 0.9, 11, 3.0, "enemy_aimed", 0.45);
        SkyEnemy("enemy_fighter", "enemy_03", 1.0, 12, 3.2, "enemy_fan3", 0.5);
        SkyEnemy("enemy_interceptor", "enemy_07", 1.0, 13, 4.0, "enemy_aimed_fan", 0.5);
        SkyEnemy("enemy_bomber", "enemy_05", 1.2, 15, 2.2, "enemy_random_burst", 0.65);
        SkyEnemy("meteor_rock", "meteor_01", 1.1, 16, 2.5, null, 0.6, puppet: true);
        Gunship();
        Boss("boss_warden", "boss_01", ["enemy_fan4", "enemy_aimed", "enemy_spiral_sine"]);
        Boss("boss_dreadnought", "boss_02", ["enemy_weave", "enemy_homing_escape", "enemy_sequence"]);
        Boss("boss_carrier", "boss_01", ["enemy_turn_curve", "enemy_aimed_fan", "enemy_all_in_line"], new O { ["r"] = 0.75, ["g"] = 0.85, ["b"] = 1, ["a"] = 1 });
        Ground("tank_light", "tank_hull", "tank_turret", 31, "enemy_ground_turret");
        Ground("turret_ground", "emplacement", "turret_gun", 32, "enemy_ground_turret");

        string[] fighters = ["fighter_falcon", "fighter_raven", "fighter_tempest"];
        for (var i = 0; i < fighters.Length; i++)
        {
            // The frame number is the array index plus one, in two digits: fighter_falcon gets
            // player_01_a and its _alt version player_01_b. Reordering the array would therefore
            // swap the pictures.
            Fighter(fighters[i], $"player_{i + 1:00}_a");
            Fighter(fighters[i] + "_alt", $"player_{i + 1:00}_b");
        }
        for (var i = 1; i < 4; i++)
        {
            // The suffix directly follows the number, so uav_wurenji12 is the second form of UAV
            // 1, not number twelve. The scale grows by 0.1 per form: an empty suffix gives 0.8,
            // "2" gives 0.9 and "3" gives 1.0.
            foreach (var suffix in new[] { "", "2", "3" })
                Companion($"uav_wurenji{i}{suffix}", "UAV", "drone_01", null, 0.8 + 0.1 * (suffix.Length == 0 ? 0 : int.Parse(suffix, System.Globalization.CultureInfo.InvariantCulture) - 1));
            Companion($"equip_zhuangjia{i}", "BattleUnit", "drone_01", $"player_armor_zhuangjia{i}", 0.6);
        }

        // Coast tiles of the first chapter: 24 long, with places for ground units along the land side. The ground
        // picture reaches half a unit past each end, so no gap shows at the joins or under the bottom of the view.
        // Tiles 4 to 6 are the second stage's rocky coast, with the places of tiles 1 to 3.
        var spots = new Dictionary<int, (N X, N Z)[]>
        {
            [1] = [(2.5, 4), (3.5, 12), (2.0, 19)], [2] = [(3.0, 6), (1.5, 14), (3.5, 20)], [3] = [(2.0, 5), (3.0, 11), (2.5, 18)],
        };
        for (var t = 1; t < 7; t++)
        {
            // The index wraps every three tiles: t = 4 gives 3 % 3 + 1 = 1 and t = 6 gives 5 % 3 +
            // 1 = 3. Place ids count from 1 within each tile, in the order of the array, so
            // reordering the spots renumbers them.
            var places = spots[(t - 1) % 3 + 1].Select((s, at) => (object?)new O
            {
                ["name"] = $"place_{at + 1}", ["position"] = V(s.X, 0, s.Z),
                ["components"] = L(new O { ["type"] = "BattleUnitPlace", ["fields"] = new O { ["m_PlaceId"] = at + 1 } }),
            }).ToList();
            // The ground is centred at z = 12, half of the 24 length, and covers -0.5 to 24.5. Its
            // turn about X puts the picture's height along Z, so the second scale value sets that
            // length: 25 / 4.8828125 = 5.12, the unscaled height the picture must have. Another
            // picture size needs another scale.
            Write($"Prefabs/Background/bg_coast_{t:00}.json", new O
            {
                ["name"] = $"bg_coast_{t:00}",
                ["components"] = L(new O { ["type"] = "BackgroundTile", ["fields"] = new O { ["unitPlacesCont"] = "#places" } }),
                ["children"] = L(
                    new O
                    {
                        ["name"] = "ground", ["position"] = V(0, -0.5, 12), ["rotation"] = V(90, 0, 0), ["scale"] = V(2.6, 4.8828125, 1),
                        ["components"] = L(new O { ["type"] = "SpriteRenderer", ["fields"] = new O { ["SpritePath"] = $"Textures/coast_{t:00}", ["SortingOrder"] = -50 } }),
                    },
                    new O { ["name"] = "places", ["children"] = places }),
            });
        }

        // The stages' light objects: the renderer has no lights, so they carry only their names.
        foreach (var light in new[] { "light_back_day", "light_front_day" })
            Write($"Lights/{light}.json", new O { ["name"] = light });
    }
}
