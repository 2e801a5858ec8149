using SkiaSharp;
using Valkora.ArtGen;

// Writes the game's generated pictures and sounds under a content folder:
//   dotnet run --project tools/ArtGen -- content [output folder]
// It reads the tables of the content folder and writes into it, or into the output folder when one is given.
// The output is deterministic: the same code writes the same files.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: ArtGen <content folder> [output folder]");
    return 2;
}
string root = args[0];
// Reading uses root and writing uses output. With one argument they are the same folder, so the
// results land beside the tables.
string output = args.Length == 2 ? args[1] : root;
// Only Config is tested here. Prefabs/Unit is needed too, but a missing prefab shows up only when
// the fighter tables are read, after the first atlases have been written.
if (!Directory.Exists(Path.Combine(root, "Config")))
{
    Console.Error.WriteLine($"'{root}' does not look like the content folder (no Config/ inside)");
    return 2;
}
// The icons' SVG sources sit in the tool's folder, beside the content folder's repository.
Kit.IconFolder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(root))!, "tools", "ArtGen", "Icons");
var report = new List<(string File, long Bytes)>();
// The length is read back from disk, so a file has to be written before it is noted;
// FileInfo.Length throws when the file does not exist. The path is kept relative to the output
// folder for the printed list.
void Note(string file) => report.Add((Path.GetRelativePath(output, file), new FileInfo(file).Length));
string atlases = Path.Combine(output, "Atlases"), textures = Path.Combine(output, "Textures"), sound = Path.Combine(output, "Sound");

// For atlases that go to the Atlases folder. The name has to be the one given to the AtlasBuilder,
// because Write receives only the folder, and Note then looks for name.png and name.json there.
void WriteAtlas(AtlasBuilder atlas, string name)
{
    atlas.Write(atlases);
    Note(Path.Combine(atlases, name + ".png"));
    Note(Path.Combine(atlases, name + ".json"));
}

// Bullets: 32 px per unit, so a round bullet is about 0.6 units across.
var bullets = new AtlasBuilder("bullets", 512, 32f);
foreach (var kind in new[] { "round", "oval", "needle", "star", "laser" })
    foreach (var (cname, color) in Art.BulletColors)
        bullets.Add($"{kind}_{cname}", Art.Bullet(kind, color));
bullets.Add("glow_white", Art.SoftGlow(32, SKColors.White));
// The names the bullet, line and effect templates use.
bullets.Add("big_purple", Art.Bullet("big", Picture.Hex(0xB65CFF)));
bullets.Add("rice_yellow", Art.Bullet("rice", Picture.Hex(0xFFE14A)));
bullets.Add("line_blue", Art.Bullet("laser", Picture.Hex(0x3F7BFF)));
bullets.Add("line_blue_dim", Art.Bullet("laser", Picture.Hex(0x3F7BFF, 0.45f)));
bullets.Add("line_spark", Art.Bullet("spark", Picture.Hex(0x9FE8FF)));
bullets.Add("muzzle", Art.SoftGlow(32, Picture.Hex(0xFFF0B0)));
bullets.Add("player_beam", Art.Bullet("beam", Picture.Hex(0x3DF2FF)));
bullets.Add("player_drone_shot", Art.Bullet("needle", Picture.Hex(0x4CFF6A)));
bullets.Add("player_missile", Art.Bullet("missile", Picture.Hex(0xFF9A2E)));
bullets.Add("player_orb", Art.Bullet("round", Picture.Hex(0x9FC8FF)));
bullets.Add("player_shot_a", Art.Bullet("needle", Picture.Hex(0xFFE14A)));
bullets.Add("player_shot_b", Art.Bullet("needle", Picture.Hex(0x3DF2FF)));
bullets.Add("player_shot_c", Art.Bullet("needle", Picture.Hex(0xFF5CC8)));
bullets.Add("player_sub", Art.Bullet("oval", Picture.Hex(0xFF9A2E)));
bullets.Add("player_spark", Art.Bullet("spark", Picture.Hex(0xFFF0B0)));
bullets.Add("spark_small", Art.Bullet("spark", Picture.Hex(0xFFFFFF)));
bullets.Add("spark_big", Art.SoftGlow(48, Picture.Hex(0xFFD080)));
WriteAtlas(bullets, "bullets");

// The third argument is the pixels per unit, 64 here against 32 for the bullets, so a picture 64
// px wide covers one unit.
var units = new AtlasBuilder("units", 1024, 64f);
// The names run from player_01_a to player_03_b: the digits are the variant and the letter is 'a'
// plus the skin index. The fighter scan further down parses this same form out of the prefabs and
// turns it back into the two numbers, so a change of the format has to be made in both places.
for (int v = 1; v <= 3; v++)
    for (int s = 0; s < 2; s++)
        units.Add($"player_{v:00}_{(char)('a' + s)}", Fighters.Draw(v, s));
for (int k = 1; k <= 8; k++) units.Add($"enemy_{k:00}", Art.Enemy(k));
units.Add("boss_01", Art.Boss(1));
units.Add("boss_02", Art.Boss(2));
units.Add("drone_01", Art.Drone());
units.Add("tank_hull", Art.TankHull());
units.Add("tank_turret", Art.Turret(false));
units.Add("turret_gun", Art.Turret(true));
units.Add("emplacement", Art.Emplacement());
units.Add("meteor_01", Art.Meteor());
WriteAtlas(units, "units");

var items = new AtlasBuilder("items", 512, 48f);
foreach (var kind in new[] { "coin", "diamond", "star", "energy", "equip_box", "heal" }) items.Add(kind, Art.Item(kind));
WriteAtlas(items, "items");

var effects = new AtlasBuilder("effects", 1024, 64f);
for (int f = 0; f < 8; f++) effects.Add($"explosion_{f:00}", Art.Explosion(f, 8, 7));
for (int f = 0; f < 4; f++) effects.Add($"hit_spark_{f:00}", Art.HitSpark(f, 4));
effects.Add("shield_ring", Art.ShieldRing());
effects.Add("glow_soft", Art.SoftGlow(64, SKColors.White));
effects.Add("glow_orange", Art.SoftGlow(64, Picture.Hex(0xFFA040)));
effects.Add("muzzle_flash", Art.SoftGlow(32, Picture.Hex(0xFFF0B0)));
WriteAtlas(effects, "effects");

// Icons: every icon name the design tables use, plus the numbered currency and rank series.
// The equipment's second and third icon fields are its higher rating bands and get the richer frames.
var iconNames = new SortedSet<string>(StringComparer.Ordinal);
var iconBands = new Dictionary<string, int>(StringComparer.Ordinal);
var iconField = new System.Text.RegularExpressions.Regex("\"(free_icon|vip_icon|iconRes|iconRes2|iconRes3|typeRes|headRes)\"\\s*:\\s*\"([^\"]+)\"");
foreach (var file in Directory.GetFiles(Path.Combine(root, "Config"), "*.json"))
    foreach (System.Text.RegularExpressions.Match m in iconField.Matches(File.ReadAllText(file)))
    {
        string iconName = m.Groups[2].Value;
        iconNames.Add(iconName);
        int band = m.Groups[1].Value switch { "iconRes2" => 2, "iconRes3" => 3, _ => 1 };
        iconBands[iconName] = Math.Max(band, iconBands.GetValueOrDefault(iconName, 1));
    }
for (int i = 1; i <= 6; i++) iconNames.Add($"zuan{i:00}");
for (int i = 1; i <= 3; i++) iconNames.Add($"xing{i:00}");
for (int i = 1; i <= 8; i++) iconNames.Add($"rank_icon_{i:00}");
var icons = new AtlasBuilder("icons", 1024, 100f);
// A tutorial face is the tutorial's pilot wherever its name appears.
var tutorialFaces = new System.Text.RegularExpressions.Regex("\"headRes\"\\s*:\\s*\"([^\"]+)\"").Matches(File.ReadAllText(Path.Combine(root, "Config", "tutorial_config.json")))
    .Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
SKBitmap TableIcon(string name) => Kit.TableIcon(name, 96) ?? Emblems.For(name, iconBands.GetValueOrDefault(name, 1), 64)
    ?? (tutorialFaces.Contains(name) ? BattleArt.Pilot(96) : Art.Icon(name, iconBands.GetValueOrDefault(name, 1)));
foreach (var name in iconNames) icons.Add(name, TableIcon(name));
WriteAtlas(icons, "icons");

// The battle windows read their icons from UI atlases of their own: the same pictures, by the icon names of a
// table (the skill cards' for the card windows, the items' for the reward cells).
string uiSprites = Path.Combine(output, "UISprite");
Directory.CreateDirectory(uiSprites);
// The equipment atlas takes all three rating bands' icons; the battling atlas also the special moves' icons and
// the battle display's own pictures.
var tableIconField = new System.Text.RegularExpressions.Regex("\"(?:iconRes|iconRes2|iconRes3)\"\\s*:\\s*\"([^\"]+)\"");
foreach (var (atlasName, tables, width) in new[]
{
    ("BattleRewardIcon", new[] { "battle_skill_def" }, 512),
    ("Battling", new[] { "item_def", "specialmoves_config" }, 1024),
    ("EquipComp", new[] { "equip_comp_def" }, 512),
    ("UserHeadNewIcon", Array.Empty<string>(), 512),
    ("DailyGift", new[] { "daily_gift_config" }, 512),
})
{
    var names = new SortedSet<string>(StringComparer.Ordinal);
    foreach (var table in tables)
        foreach (System.Text.RegularExpressions.Match m in tableIconField.Matches(File.ReadAllText(Path.Combine(root, "Config", table + ".json"))))
            names.Add(m.Groups[1].Value);
    var atlas = new AtlasBuilder(atlasName, width, 100f);
    foreach (var name in names) atlas.Add(name, TableIcon(name));
    if (atlasName == "Battling")
    {
        atlas.Add("injury_warning", BattleArt.InjuryWarning());
        atlas.Add("tap_to_start", BattleArt.TapToStart());
        atlas.Add("Big2", BattleArt.CardFrame(true), border: [20, 20, 20, 20]);
        atlas.Add("Little", BattleArt.CardFrame(false), border: [20, 20, 20, 20]);
    }
    if (atlasName == "UserHeadNewIcon")
        for (int n = 1; n <= BattleArt.HeadCount; n++) atlas.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture), BattleArt.Head(n));
    atlas.Write(uiSprites);
    Note(Path.Combine(uiSprites, atlasName + ".png"));
    Note(Path.Combine(uiSprites, atlasName + ".json"));
}

// The tutorial talks' faces by their headRes names; the tutorial reads them from the equipment parts' atlas.
var faces = new AtlasBuilder("EquipPart", 256, 100f);
foreach (var face in tutorialFaces.Order(StringComparer.Ordinal)) faces.Add(face, BattleArt.Pilot());
faces.Write(uiSprites);
Note(Path.Combine(uiSprites, "EquipPart.png"));
Note(Path.Combine(uiSprites, "EquipPart.json"));

// The fighter and skin pictures of the new-fighter window and the hangar's skin cells, by the tables' preview
// names: the hull and paint of the unit each row flies.
var planeSprite = new System.Text.RegularExpressions.Regex("Atlases/units:player_(\\d\\d)_([a-z])");
// Matches only where previewName comes directly after unitName, with nothing but a comma and white
// space between them. A row with another field in between or with the two reversed is passed over
// without an error, so the tables have to keep this order.
var planeRow = new System.Text.RegularExpressions.Regex("\"unitName\"\\s*:\\s*\"([^\"]+)\"\\s*,\\s*\"previewName\"\\s*:\\s*\"([^\"]+)\"");
// Maps a preview name to what Fighters.Draw needs. The race atlas below reads it again.
var planes = new SortedDictionary<string, (int Variant, int Skin)>(StringComparer.Ordinal);
// The skins are read after the fighters, and the indexer overwrites, so a preview name that stands
// in both tables keeps the look from fighterSkin_def.
foreach (var table in new[] { "fighter_def", "fighterSkin_def" })
    foreach (System.Text.RegularExpressions.Match m in planeRow.Matches(File.ReadAllText(Path.Combine(root, "Config", table + ".json"))))
    {
        // The first fighter sprite named in the unit's prefab decides the look; later mentions are
        // not read.
        var look = planeSprite.Match(File.ReadAllText(Path.Combine(root, "Prefabs", "Unit", m.Groups[1].Value + ".json")));
        if (!look.Success) throw new InvalidOperationException($"Prefabs/Unit/{m.Groups[1].Value} names no fighter picture");
        // For example, Atlases/units:player_02_b gives variant 2 and skin 'b' - 'a' = 1, the same
        // arguments that drew player_02_b for the units atlas.
        planes[m.Groups[2].Value] = (int.Parse(look.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), look.Groups[2].Value[0] - 'a');
    }
var rewardPlanes = new AtlasBuilder("RewardPlaneView", 512, 100f);
foreach (var (name, (variant, skin)) in planes) rewardPlanes.Add(name, Fighters.Draw(variant, skin));
rewardPlanes.Write(uiSprites);
Note(Path.Combine(uiSprites, "RewardPlaneView.png"));
Note(Path.Combine(uiSprites, "RewardPlaneView.json"));

// The race panels' fighter pictures, by the fighter rows' preview names (skins are not raced).
var racePlanes = new AtlasBuilder("Plane", 512, 100f);
foreach (System.Text.RegularExpressions.Match m in planeRow.Matches(File.ReadAllText(Path.Combine(root, "Config", "fighter_def.json"))))
{
    // The lookup cannot miss, because the loop above ran the same pattern over the same table and
    // stored each preview name it found.
    var (variant, skin) = planes[m.Groups[2].Value];
    racePlanes.Add(m.Groups[2].Value, Fighters.Draw(variant, skin));
}
racePlanes.Write(uiSprites);
Note(Path.Combine(uiSprites, "Plane.png"));
Note(Path.Combine(uiSprites, "Plane.json"));

// The race ranks' emblems by the rank table's icon names: the same pictures as in Atlases/icons.
var rankNames = new SortedSet<string>(StringComparer.Ordinal);
// This table lies in Config as well, so its names have been through the first scan and TableIcon
// already knows their bands.
foreach (System.Text.RegularExpressions.Match m in tableIconField.Matches(File.ReadAllText(Path.Combine(root, "Config", "pvp_rank_config.json"))))
    rankNames.Add(m.Groups[1].Value);
var ranks = new AtlasBuilder("UserMilitaryRank", 512, 100f);
foreach (var name in rankNames) ranks.Add(name, TableIcon(name));
ranks.Write(uiSprites);
Note(Path.Combine(uiSprites, "UserMilitaryRank.png"));
Note(Path.Combine(uiSprites, "UserMilitaryRank.json"));

// The goods cells' icons by goods type, the battle pass's reward icons, the diamond and star packs' icons and the
// lights behind featured goods.
var goodsNames = new SortedSet<string>(StringComparer.Ordinal)
{
    "zuan06", "high_box_open", "wenhao", "xing03", "openBox5", "fourstarEquip", "openBox6", "openBox7",
    "main_module", "assist_module", "missile_module", "armor_module", "uav_module", "battlePass",
};
// Some of these names, such as zuan06 here and xing03 in the next loop, also stand in the list
// above. The set keeps one of each, so no sprite is added twice.
for (int i = 1; i <= 6; i++) { goodsNames.Add($"zuan{i:00}"); goodsNames.Add($"selsctModBox{i}"); }
for (int i = 1; i <= 3; i++) goodsNames.Add($"xing{i:00}");
foreach (System.Text.RegularExpressions.Match m in new System.Text.RegularExpressions.Regex("\"(?:free_icon|vip_icon)\"\\s*:\\s*\"([^\"]+)\"").Matches(File.ReadAllText(Path.Combine(root, "Config", "battlepass_config.json"))))
    goodsNames.Add(m.Groups[1].Value);
var goods = new AtlasBuilder("ShopGoodsIcon", 1024, 100f);
foreach (var name in goodsNames) goods.Add(name, TableIcon(name));
// The goods type becomes part of the sprite name, so type 13 gives light13. A type that is not
// listed gets no light in this atlas.
foreach (var (type, color) in new[] { (1, 0x5AD0FFu), (3, 0xB65CFFu), (4, 0xFFD040u), (13, 0xFFB020u), (21, 0x3A88D8u), (22, 0x2FA85Au), (23, 0xD8602Au), (24, 0x8A96AAu), (25, 0x8A4AC8u) })
    goods.Add($"light{type}", Kit.Light(128, color));
goods.Write(uiSprites);
Note(Path.Combine(uiSprites, "ShopGoodsIcon.png"));

// The talents' icons by their table names, and the blank icon of a talent not raised yet.
var talentNames = new SortedSet<string>(StringComparer.Ordinal) { "Talent_icon_00" };
foreach (System.Text.RegularExpressions.Match m in tableIconField.Matches(File.ReadAllText(Path.Combine(root, "Config", "talent_skill_config.json"))))
    talentNames.Add(m.Groups[1].Value);
var talents = new AtlasBuilder("NewTalent", 512, 100f);
// There is no fallback here, unlike in TableIcon: a talent name without an emblem stops the run
// instead of getting a generic icon. This holds for Talent_icon_00 too, so Emblems.For has to know
// it.
foreach (var name in talentNames) talents.Add(name, Emblems.For(name, 1, 96) ?? throw new InvalidOperationException($"talent icon '{name}' has no emblem"));
talents.Write(uiSprites);
Note(Path.Combine(uiSprites, "NewTalent.png"));

// The menus' kit: every screen's frames, buttons, tabs, bars and badges, and the icons of the currencies, the
// navigation tabs and the home's side buttons. Nine-slice borders are in the frame list.
var common = new AtlasBuilder("Common", 1024, 100f);
// The same border on all four sides. B(28) on the 96 px panel keeps 28 px at each edge and leaves
// 96 - 56 = 40 px in the middle to stretch, so twice k has to stay below the picture's side.
int[] B(int k) => [k, k, k, k];
common.Add("panel", Kit.Box(96, 96, 18, 0x24304C, 0x151C30, 0x070A14, 0x6E88B8), border: B(28));
common.Add("panel_inset", Kit.Box(64, 64, 12, 0x0E1424, 0x161E34, 0x050810, 0x2A3858), border: B(18));
common.Add("window", Kit.Box(128, 128, 24, 0x2A3A62, 0x141C34, 0x06080E, 0x8AA8E0, 4f), border: B(40));
common.Add("title_bar", Kit.TitleBar(96, 64, 0xF2B040, 0xC0761A), border: [28, 20, 28, 20]);
common.Add("close", Kit.CloseButton(64));
common.Add("red_dot", Kit.RedDot(32));
common.Add("dot", Kit.Pill(16, 16, 0xFFFFFF, 0xFFFFFF));
// The u suffix makes the tuple's colours uint. A plain literal converts to uint when it is passed
// directly, as in the calls above, but an int variable taken from a tuple does not.
foreach (var (accent, top, bottom, outline, rim) in new[]
{
    ("blue", 0x54A8FFu, 0x1F62C8u, 0x0A2458u, 0xB8DCFFu), ("orange", 0xFFC04Au, 0xE0761Au, 0x5A2A04u, 0xFFE8B0u),
    ("green", 0x6AE07Au, 0x1E9A44u, 0x08401Au, 0xC8FFD0u), ("red", 0xFF7A6Au, 0xC8281Eu, 0x4A0806u, 0xFFC8C0u),
    ("purple", 0xC08AFFu, 0x6A34C8u, 0x240A5Au, 0xE8D8FFu), ("grey", 0x8A94A8u, 0x4E566Au, 0x1A1E28u, 0xD0D8E8u),
})
{
    // Both states have the same size and border, so a button keeps its shape and its corners when
    // the picture is swapped on a press.
    common.Add($"button_{accent}", Kit.Box(96, 64, 18, top, bottom, outline, rim), border: [26, 24, 26, 24]);
    // Pressed: darker, the light from below.
    common.Add($"button_{accent}_pressed", Kit.Box(96, 64, 18, bottom, top, outline, rim), border: [26, 24, 26, 24]);
}
// Frames the screens tint with their own colours (the home's side buttons and navigation tabs).
common.Add("button_tint", Kit.Tintable(96, 96, 18, 6), border: [24, 28, 24, 24]);
common.Add("tab_tint", Kit.Tintable(96, 96, 14, 5), border: [22, 26, 22, 22]);
common.Add("badge_tint", Kit.Tintable(96, 96, 46, 5));
common.Add("cell_tint", Kit.Tintable(96, 96, 14, 5), border: [22, 26, 22, 22]);
common.Add("pill_tint", Kit.Tintable(96, 48, 23, 4), border: [24, 22, 24, 22]);
common.Add("knob_tint", Kit.Tintable(64, 64, 31, 4));
common.Add("ring", Kit.Ring(96, 18, 0xFFD060), border: B(32));
common.Add("button_disabled", Kit.Box(96, 64, 18, 0x5A5E68, 0x3A3E48, 0x16181E, 0x8A8E98, 3f, 230), border: [26, 24, 26, 24]);
common.Add("tab", Kit.Box(96, 96, 14, 0x24304C, 0x182038, 0x070A14, 0x4A5C80), border: B(24));
common.Add("tab_selected", Kit.Box(96, 96, 14, 0x4A8AE8, 0x1F4E9E, 0x0A1E48, 0xC8E0FF), border: B(24));
common.Add("tab_locked", Kit.Box(96, 96, 14, 0x30343E, 0x22252C, 0x0A0B0E, 0x50545E), border: B(24));
common.Add("cell", Kit.Box(96, 96, 14, 0x2C3A5E, 0x1C2642, 0x080C18, 0x6A82B0), border: B(24));
common.Add("cell_selected", Kit.Box(96, 96, 14, 0x3A5A92, 0x24406E, 0xFFC040, 0xFFE8A0, 4f), border: B(24));
// Reward cells by quality: grey, green, blue, purple, orange.
foreach (var (q, top, bottom) in new[] { (1, 0x5A6274u, 0x363C4Au), (2, 0x3A9A5Au, 0x1E5A34u), (3, 0x3A7AD8u, 0x1E468Au), (4, 0x9A5AE0u, 0x5A2A9Au), (5, 0xF2A040u, 0xB0601Au) })
    common.Add($"cell_q{q}", Kit.Box(96, 96, 14, top, bottom, 0x06080E, 0xFFFFFF), border: B(24));
// Pills stretch along their length; their ends keep a thin middle row so that they can grow in height too.
common.Add("bar_track", Kit.Pill(64, 24, 0x06080E, 0x1A2032, 0x000000), border: [12, 10, 12, 10]);
// The fills share the size and border of bar_track, so a fill laid over the track at the same size
// has matching ends. They pass null where the track passes its third colour.
common.Add("bar_exp", Kit.Pill(64, 24, 0x8AD8FF, 0x2A86E0, null, shine: true), border: [12, 10, 12, 10]);
common.Add("bar_hp", Kit.Pill(64, 24, 0x9AF07A, 0x2FA83A, null, shine: true), border: [12, 10, 12, 10]);
common.Add("bar_hp_low", Kit.Pill(64, 24, 0xFF8A6A, 0xD8281E, null, shine: true), border: [12, 10, 12, 10]);
common.Add("bar_cooldown", Kit.Pill(64, 24, 0xFFE27A, 0xE0901A, null, shine: true), border: [12, 10, 12, 10]);
common.Add("toggle_off", Kit.Pill(80, 40, 0x2A3044, 0x3A4258, 0x0A0C14), border: [20, 18, 20, 18]);
common.Add("toggle_on", Kit.Pill(80, 40, 0x1E8A3A, 0x4AD06A, 0x08401A), border: [20, 18, 20, 18]);
common.Add("toggle_knob", Kit.Knob(40));
common.Add("scroll_track", Kit.Pill(16, 64, 0x0A0E18, 0x141A28), border: [6, 8, 6, 8]);
common.Add("scroll_handle", Kit.Pill(16, 64, 0x9AB0D8, 0x5A70A0, 0x1A2440), border: [6, 8, 6, 8]);
common.Add("badge", Kit.Box(96, 96, 48, 0xFFD060, 0xE0881A, 0x5A2A04, 0xFFF0C0, 4f));
common.Add("light", Kit.Light(128, 0xFFE27A));
// The name selects the drawing in Kit.Icon and, with icon_ in front, becomes the sprite name:
// nav_map gives icon_nav_map.
foreach (var icon in new[]
{
    "gold", "star", "star_empty", "diamond", "energy", "exp", "ticket", "season_pass", "lock", "plus", "settings", "mail",
    "achieve", "season", "dailygift", "task", "calendar", "otherbattle", "pvp", "firstrecharge", "growup", "timegift",
    "nav_equip", "nav_map", "nav_talent", "nav_shop", "nav_hangar", "chest", "chest_open", "question",
})
    common.Add($"icon_{icon}", Kit.Icon(icon, 96));
for (int n = 1; n <= 5; n++) common.Add($"stars_{n}", Kit.Stars(n, 5, 32));
common.Write(uiSprites);
Note(Path.Combine(uiSprites, "Common.png"));

foreach (var file in ScreenArt.Write(root, uiSprites)) Note(file);

var ui = new AtlasBuilder("ui", 512, 100f);
ui.Add("button", Art.Panel(64, 20, Picture.Hex(0x2F7DE1), Picture.Hex(0x9CC8FF)), border: [20, 20, 20, 20]);
ui.Add("button_pressed", Art.Panel(64, 20, Picture.Hex(0x1F5AA8), Picture.Hex(0x6E9FD8)), border: [20, 20, 20, 20]);
ui.Add("button_disabled", Art.Panel(64, 20, Picture.Hex(0x555B66), Picture.Hex(0x8A909A)), border: [20, 20, 20, 20]);
ui.Add("button_green", Art.Panel(64, 20, Picture.Hex(0x2FA85A), Picture.Hex(0xA8F0C0)), border: [20, 20, 20, 20]);
ui.Add("button_orange", Art.Panel(64, 20, Picture.Hex(0xE08A20), Picture.Hex(0xFFD8A0)), border: [20, 20, 20, 20]);
ui.Add("panel", Art.Panel(96, 32, Picture.Hex(0x1C2536), Picture.Hex(0x5E7AA8)), border: [32, 32, 32, 32]);
ui.Add("panel_dark", Art.Panel(96, 32, Picture.Hex(0x0E121B), Picture.Hex(0x34445E)), border: [32, 32, 32, 32]);
ui.Add("panel_light", Art.Panel(96, 32, Picture.Hex(0xDDE5F0), Picture.Hex(0xFFFFFF)), border: [32, 32, 32, 32]);
ui.Add("toggle_bg", Art.Pill(64, 32, Picture.Hex(0x3A4456)), border: [16, 16, 16, 16]);
ui.Add("toggle_on", Art.Pill(64, 32, Picture.Hex(0x2FA85A)), border: [16, 16, 16, 16]);
ui.Add("toggle_knob", Art.Disc(28, Picture.Hex(0xF2F5FA), Picture.Hex(0xB8C0CC)));
ui.Add("checkbox", Art.Panel(32, 8, Picture.Hex(0x2A3344), Picture.Hex(0x7C8DA8)), border: [8, 8, 8, 8]);
ui.Add("checkmark", Art.Check(32, Picture.Hex(0x6CFF8A)));
ui.Add("slider_bg", Art.Pill(64, 16, Picture.Hex(0x2A3344)), border: [8, 8, 8, 8]);
ui.Add("slider_fill", Art.Pill(64, 16, Picture.Hex(0x3D8BFF)), border: [8, 8, 8, 8]);
ui.Add("slider_handle", Art.Disc(32, Picture.Hex(0xF2F5FA), Picture.Hex(0x3D8BFF)));
ui.Add("progress_bg", Art.Pill(64, 20, Picture.Hex(0x1A202C)), border: [10, 10, 10, 10]);
ui.Add("progress_fill", Art.Pill(64, 20, Picture.Hex(0xFFB020)), border: [10, 10, 10, 10]);
ui.Add("close", Art.Cross(48, SKColors.White));
ui.Add("white", Art.Panel(8, 0, SKColors.White, SKColors.White), border: [2, 2, 2, 2]);
WriteAtlas(ui, "ui");

Directory.CreateDirectory(textures);
var starfield = Backgrounds.Starfield(512, 11);
File.WriteAllBytes(Path.Combine(textures, "starfield.png"), Picture.Png(starfield));
Note(Path.Combine(textures, "starfield.png"));
var ground = Backgrounds.Ground(512, 23);
File.WriteAllBytes(Path.Combine(textures, "ground.png"), Picture.Png(ground));
Note(Path.Combine(textures, "ground.png"));
// The first stage's coast and the second's rocky one.
for (int v = 0; v < 6; v++)
{
    var coast = v < 3 ? Backgrounds.Coast(512, 31 + v, v) : Backgrounds.RockyCoast(512, 81 + v, v - 3);
    string file = Path.Combine(textures, $"coast_{v + 1:00}.png");
    File.WriteAllBytes(file, Picture.Png(coast));
    Note(file);
}

for (int v = 0; v < 3; v++)
{
    foreach (var (name, tile) in new[] { ("desert", Backgrounds.Desert(512, 41 + v, v)), ("city", Backgrounds.City(512, 51 + v, v)) })
    {
        string file = Path.Combine(textures, $"{name}_{v + 1:00}.png");
        File.WriteAllBytes(file, Picture.Png(tile));
        Note(file);
    }
}

for (int v = 0; v < 6; v++)
{
    string file = Path.Combine(textures, $"sky_{v + 1:00}.png");
    File.WriteAllBytes(file, Picture.Png(Backgrounds.Sky(256, 61 + v, v)));
    Note(file);
}

Directory.CreateDirectory(sound);
// The names become file names and have to be unique within the set: a repeated name would
// overwrite the earlier sound and still be listed twice.
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(sound, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples));
    Note(path);
}

// The kit's sounds have a folder of their own, so a name used in both sets does not collide.
string kitSound = Path.Combine(output, "Kit", "Sound");
Directory.CreateDirectory(kitSound);
foreach (var (name, samples) in Sounds.Kit())
{
    var path = Path.Combine(kitSound, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples));
    Note(path);
}

string kitImages = Path.Combine(output, "Kit", "Images");
Directory.CreateDirectory(kitImages);
foreach (var (name, bytes) in new[]
{
    ("kit_wide.png", Picture.Png(KitImages.Wide())), ("kit_tall.jpg", KitImages.ToJpeg(KitImages.Tall())),
    ("kit_checker.png", Picture.Png(KitImages.Checker())), ("kit_noise.png", Picture.Png(KitImages.Noise())),
})
{
    var path = Path.Combine(kitImages, name);
    File.WriteAllBytes(path, bytes);
    Note(path);
}

long total = 0;
// Files are listed in the order they were noted. A run that throws earlier prints no list, but the
// files it has already written stay on disk.
foreach (var (file, bytes) in report)
{
    // The size is right-aligned in ten characters with the current culture's digit grouping. A
    // longer number is not cut; it only pushes its row to the right.
    Console.WriteLine($"{bytes,10:N0}  {file}");
    total += bytes;
}
Console.WriteLine($"{total,10:N0}  total");
return 0;
