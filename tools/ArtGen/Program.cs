using Valkora.ArtGen;

// Writes the game's generated pictures and sounds under a content folder:
//   dotnet run --project tools/ArtGen -- content
// The output is deterministic: the same code writes the same files.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ArtGen <content folder>");
    return 2;
}
string root = args[0];
if (!Directory.Exists(Path.Combine(root, "Config")))
{
    Console.Error.WriteLine($"'{root}' does not look like the content folder (no Config/ inside)");
    return 2;
}
var report = new List<(string File, long Bytes)>();
void Note(string file) => report.Add((Path.GetRelativePath(root, file), new FileInfo(file).Length));
string atlases = Path.Combine(root, "Atlases"), textures = Path.Combine(root, "Textures"), sound = Path.Combine(root, "Sound");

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
bullets.Add("glow_white", Art.SoftGlow(32, Rgba.White));
// The names the bullet, line and effect templates use.
bullets.Add("big_purple", Art.Bullet("big", Rgba.Hex(0xB65CFF)));
bullets.Add("rice_yellow", Art.Bullet("rice", Rgba.Hex(0xFFE14A)));
bullets.Add("line_blue", Art.Bullet("laser", Rgba.Hex(0x3F7BFF)));
bullets.Add("line_blue_dim", Art.Bullet("laser", Rgba.Hex(0x3F7BFF, 0.45f)));
bullets.Add("line_spark", Art.Bullet("spark", Rgba.Hex(0x9FE8FF)));
bullets.Add("muzzle", Art.SoftGlow(32, Rgba.Hex(0xFFF0B0)));
bullets.Add("player_beam", Art.Bullet("beam", Rgba.Hex(0x3DF2FF)));
bullets.Add("player_drone_shot", Art.Bullet("needle", Rgba.Hex(0x4CFF6A)));
bullets.Add("player_missile", Art.Bullet("missile", Rgba.Hex(0xFF9A2E)));
bullets.Add("player_orb", Art.Bullet("round", Rgba.Hex(0x9FC8FF)));
bullets.Add("player_shot_a", Art.Bullet("needle", Rgba.Hex(0xFFE14A)));
bullets.Add("player_shot_b", Art.Bullet("needle", Rgba.Hex(0x3DF2FF)));
bullets.Add("player_shot_c", Art.Bullet("needle", Rgba.Hex(0xFF5CC8)));
bullets.Add("player_sub", Art.Bullet("oval", Rgba.Hex(0xFF9A2E)));
bullets.Add("player_spark", Art.Bullet("spark", Rgba.Hex(0xFFF0B0)));
bullets.Add("spark_small", Art.Bullet("spark", Rgba.Hex(0xFFFFFF)));
bullets.Add("spark_big", Art.SoftGlow(48, Rgba.Hex(0xFFD080)));
WriteAtlas(bullets, "bullets");

var units = new AtlasBuilder("units", 1024, 64f);
for (int v = 1; v <= 3; v++)
    for (int s = 0; s < 2; s++)
        units.Add($"player_{v:00}_{(char)('a' + s)}", Art.Fighter(v, s));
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
effects.Add("glow_soft", Art.SoftGlow(64, Rgba.White));
effects.Add("glow_orange", Art.SoftGlow(64, Rgba.Hex(0xFFA040)));
effects.Add("muzzle_flash", Art.SoftGlow(32, Rgba.Hex(0xFFF0B0)));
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
foreach (var name in iconNames) icons.Add(name, Art.Icon(name, iconBands.GetValueOrDefault(name, 1)));
WriteAtlas(icons, "icons");

// The battle windows read their icons from UI atlases of their own: the same pictures, by the icon names of a
// table (the skill cards' for the card windows, the items' for the reward cells).
string uiSprites = Path.Combine(root, "UISprite");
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
})
{
    var names = new SortedSet<string>(StringComparer.Ordinal);
    foreach (var table in tables)
        foreach (System.Text.RegularExpressions.Match m in tableIconField.Matches(File.ReadAllText(Path.Combine(root, "Config", table + ".json"))))
            names.Add(m.Groups[1].Value);
    var atlas = new AtlasBuilder(atlasName, width, 100f);
    foreach (var name in names) atlas.Add(name, Art.Icon(name, iconBands.GetValueOrDefault(name, 1)));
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

var ui = new AtlasBuilder("ui", 512, 100f);
ui.Add("button", Art.Panel(64, 20, Rgba.Hex(0x2F7DE1), Rgba.Hex(0x9CC8FF)), border: [20, 20, 20, 20]);
ui.Add("button_pressed", Art.Panel(64, 20, Rgba.Hex(0x1F5AA8), Rgba.Hex(0x6E9FD8)), border: [20, 20, 20, 20]);
ui.Add("button_disabled", Art.Panel(64, 20, Rgba.Hex(0x555B66), Rgba.Hex(0x8A909A)), border: [20, 20, 20, 20]);
ui.Add("button_green", Art.Panel(64, 20, Rgba.Hex(0x2FA85A), Rgba.Hex(0xA8F0C0)), border: [20, 20, 20, 20]);
ui.Add("button_orange", Art.Panel(64, 20, Rgba.Hex(0xE08A20), Rgba.Hex(0xFFD8A0)), border: [20, 20, 20, 20]);
ui.Add("panel", Art.Panel(96, 32, Rgba.Hex(0x1C2536), Rgba.Hex(0x5E7AA8)), border: [32, 32, 32, 32]);
ui.Add("panel_dark", Art.Panel(96, 32, Rgba.Hex(0x0E121B), Rgba.Hex(0x34445E)), border: [32, 32, 32, 32]);
ui.Add("panel_light", Art.Panel(96, 32, Rgba.Hex(0xDDE5F0), Rgba.Hex(0xFFFFFF)), border: [32, 32, 32, 32]);
ui.Add("toggle_bg", Art.Pill(64, 32, Rgba.Hex(0x3A4456)), border: [16, 16, 16, 16]);
ui.Add("toggle_on", Art.Pill(64, 32, Rgba.Hex(0x2FA85A)), border: [16, 16, 16, 16]);
ui.Add("toggle_knob", Art.Disc(28, Rgba.Hex(0xF2F5FA), Rgba.Hex(0xB8C0CC)));
ui.Add("checkbox", Art.Panel(32, 8, Rgba.Hex(0x2A3344), Rgba.Hex(0x7C8DA8)), border: [8, 8, 8, 8]);
ui.Add("checkmark", Art.Check(32, Rgba.Hex(0x6CFF8A)));
ui.Add("slider_bg", Art.Pill(64, 16, Rgba.Hex(0x2A3344)), border: [8, 8, 8, 8]);
ui.Add("slider_fill", Art.Pill(64, 16, Rgba.Hex(0x3D8BFF)), border: [8, 8, 8, 8]);
ui.Add("slider_handle", Art.Disc(32, Rgba.Hex(0xF2F5FA), Rgba.Hex(0x3D8BFF)));
ui.Add("progress_bg", Art.Pill(64, 20, Rgba.Hex(0x1A202C)), border: [10, 10, 10, 10]);
ui.Add("progress_fill", Art.Pill(64, 20, Rgba.Hex(0xFFB020)), border: [10, 10, 10, 10]);
ui.Add("close", Art.Cross(48, Rgba.White));
ui.Add("white", Art.Panel(8, 0, Rgba.White, Rgba.White), border: [2, 2, 2, 2]);
WriteAtlas(ui, "ui");

Directory.CreateDirectory(textures);
var starfield = Backgrounds.Starfield(512, 11);
File.WriteAllBytes(Path.Combine(textures, "starfield.png"), starfield.ToPng());
Note(Path.Combine(textures, "starfield.png"));
var ground = Backgrounds.Ground(512, 23);
File.WriteAllBytes(Path.Combine(textures, "ground.png"), ground.ToPng());
Note(Path.Combine(textures, "ground.png"));
for (int v = 0; v < 3; v++)
{
    var coast = Backgrounds.Coast(256, 31 + v, v);
    string file = Path.Combine(textures, $"coast_{v + 1:00}.png");
    File.WriteAllBytes(file, coast.ToPng());
    Note(file);
}

for (int v = 0; v < 3; v++)
{
    foreach (var (name, tile) in new[] { ("desert", Backgrounds.Desert(256, 41 + v, v)), ("city", Backgrounds.City(256, 51 + v, v)) })
    {
        string file = Path.Combine(textures, $"{name}_{v + 1:00}.png");
        File.WriteAllBytes(file, tile.ToPng());
        Note(file);
    }
}

for (int v = 0; v < 6; v++)
{
    string file = Path.Combine(textures, $"sky_{v + 1:00}.png");
    File.WriteAllBytes(file, Backgrounds.Sky(256, 61 + v, v).ToPng());
    Note(file);
}

Directory.CreateDirectory(sound);
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(sound, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples));
    Note(path);
}

long total = 0;
foreach (var (file, bytes) in report)
{
    Console.WriteLine($"{bytes,10:N0}  {file}");
    total += bytes;
}
Console.WriteLine($"{total,10:N0}  total");
return 0;
