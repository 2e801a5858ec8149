using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// An error in battle content (a preset or a template), worded "file: field 'place': problem" (a nested reader's
/// error leaves the file out, and its caller puts it in front); the file and the place are taken from that wording.
/// </summary>
public sealed class BattleContentException(string message, Exception? inner = null)
    : ContentException(message, inner, FileOf(message), PlaceOf(message))
{
    private const string Field = "field '";

    private static string? FileOf(string message)
    {
        int end = message.IndexOf(": ", StringComparison.Ordinal);
        return end > 0 && !message.StartsWith(Field, StringComparison.Ordinal) ? message[..end] : null;
    }

    private static string? PlaceOf(string message)
    {
        int start = message.StartsWith(Field, StringComparison.Ordinal)
            ? 0
            : message.IndexOf(": " + Field, StringComparison.Ordinal) is int at and >= 0 ? at + 2 : -1;
        if (start < 0)
        {
            return null;
        }

        int end = message.IndexOf("': ", start + Field.Length, StringComparison.Ordinal);
        return end < 0 ? null : message[(start + Field.Length)..end];
    }
}

/// <summary>The look of a bullet, line or effect template: its sprite frame, scale and trail flag.</summary>
public sealed class BulletVisual : Component
{
    public string spriteName = string.Empty;
    public Sprite? sprite;
    public float scale = 1f;
    public bool trail;
    public bool beam;
}

/// <summary>
/// Bullet, line and effect templates built in code from a small JSON of ours ("Prefabs/Bullets/red" is
/// content/Prefabs/Bullets/red.json), the template format that "kind" declares (<see cref="BattleTemplateFormat"/>).
/// The template library keeps them switched off under its holder, so they never run; pools make live copies.
/// </summary>
/// <remarks>
/// Fields: "kind" ("bullet", "line" or "effect", required), "sprite" (frame of "Atlases/bullets"), "scale",
/// bullets: "colliderRadius" (above 0), "trail", "beam" (drawn stretched from its emitter to itself), "persistent", "hitEffect" and "linkEffect" (template paths),
/// "offset" (see BattleTemplates.Offset),
/// and the special kinds (BattleTemplates.Kinds): "blast", "refract", "refractEffect", "tentacles";
/// lines: "lineWidth"; effects: "duration" (seconds the effect lives), "link" (a beam stretched between two points)
/// and "refractLine" (the growing line of a chain of hops, "lineWidth" wide).
/// </remarks>
public static partial class BattleTemplates
{
    public const string AtlasPath = "Atlases/bullets";

    private static readonly HashSet<string> s_fields = new(StringComparer.Ordinal)
    {
        "kind", "sprite", "scale", "colliderRadius", "trail", "beam", "persistent", "hitEffect", "linkEffect", "lineWidth", "duration", "link", "offset",
        "blast", "refract", "refractEffect", "tentacles", "refractLine",
    };

    /// <summary>The template of a parsed file, under the holder; a broken file throws <see cref="BattleContentException"/>.</summary>
    internal static GameObject Build(string path, JObject obj, Transform holder)
    {
        string file = path + ".json";
        foreach (var prop in obj.Properties())
            if (!s_fields.Contains(prop.Name)) throw new BattleContentException($"{file}: field '{prop.Name}': unknown field");

        string kind = Text(file, obj, "kind") ?? throw new BattleContentException($"{file}: field 'kind': missing (bullet, line or effect)");
        var name = path[(path.LastIndexOf('/') + 1)..];
        var go = new GameObject(name);
        go.Transform.SetParent(holder, false);

        var visual = go.AddComponent<BulletVisual>();
        visual.spriteName = Text(file, obj, "sprite") ?? string.Empty;
        visual.scale = Number(file, obj, "scale") ?? 1f;
        if (visual.scale <= 0f) throw new BattleContentException($"{file}: field 'scale': must be above 0");
        if (visual.spriteName.Length > 0)
        {
            if (Resources.Exists(AtlasPath))
            {
                visual.sprite = Sprites.TryLoad(AtlasPath + ":" + visual.spriteName)
                    ?? throw new BattleContentException($"{file}: field 'sprite': no frame '{visual.spriteName}' in {AtlasPath}");
            }
        }
        go.Transform.LocalScale = new System.Numerics.Vector3(visual.scale);
        bool link = kind == "effect" && (Flag(file, obj, "link") ?? false);
        // Bullets are drawn from the bullet store, not by a renderer of their own; a tentacle bullet's arms copy its
        // picture, so its picture is an object (the centre) that its engine object carries.
        // A beam bullet is drawn by its engine object as a beam from its emitter to itself.
        bool beam = kind == "bullet" && (Flag(file, obj, "beam") ?? false);
        if (visual.spriteName.Length > 0 && (kind == "effect" || (kind == "bullet" && (obj.ContainsKey("tentacles") || beam))))
        {
            var spriteHolder = obj.ContainsKey("tentacles") ? TentacleCentre(go) : go;
            if (link || beam)
            {
                // The beam is one unit long along z from the effect's origin, lying on the battle plane.
                spriteHolder = new GameObject("beam");
                spriteHolder.Transform.SetParent(go.Transform, false);
                spriteHolder.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 0.5f);
                spriteHolder.Transform.LocalRotation = EulerMath.FromEuler(90f, 0f, 0f);
            }
            var picture = spriteHolder.AddComponent<SpriteRenderer>();
            picture.Sprite = visual.sprite ?? Sprites.TryLoad(AtlasPath + ":" + visual.spriteName);
            // Stretched to its length, the picture must be that one unit long too, whatever the frame's own height.
            if ((link || beam) && picture.Sprite is { } frame) picture.Size = new System.Numerics.Vector2(frame.WorldSize.X, 1f);
        }

        switch (kind)
        {
            case "bullet":
            {
                float radius = Number(file, obj, "colliderRadius") ?? throw new BattleContentException($"{file}: field 'colliderRadius': missing");
                if (radius <= 0f) throw new BattleContentException($"{file}: field 'colliderRadius': must be above 0");
                // The bullet updater tests bullets against their targets; the physics world holds no proxy per bullet.
                var bullet = AddBullet(path, file, obj, go);
                bullet.colliderRadius = radius;
                if (go.GetComponent<TentacleBullet>() is { m_centerBullet: { } centre }) ArmCollider(centre, radius);
                bullet.offset = Offset(file, obj);
                visual.trail = Flag(file, obj, "trail") ?? false;
                if (visual.trail) go.AddComponent<TrailRenderer>().Time = 0.25f;
                visual.beam = beam;
                bullet.m_IsPersistent = Flag(file, obj, "persistent") ?? false;
                bullet.m_HitEffectPrefab = Ref(file, obj, "hitEffect");
                bullet.m_LinkEffectPrefab = Ref(file, obj, "linkEffect");
                bullet.m_LinkTarget = bullet.m_LinkEffectPrefab is not null;
                break;
            }
            case "line":
            {
                var drawn = go.AddComponent<LineRenderer>();
                var line = go.AddComponent<ChainLine>();
                line.widthMultiplier = Number(file, obj, "lineWidth") ?? 0.05f;
                drawn.WidthMultiplier = line.widthMultiplier;
                drawn.UseWorldSpace = true;
                line.sprite = visual.spriteName;
                if (line.widthMultiplier <= 0f) throw new BattleContentException($"{file}: field 'lineWidth': must be above 0");
                break;
            }
            case "effect":
            {
                var effect = link ? go.AddComponent<LinkEffect>() : AddEffect(file, obj, go);
                effect.m_Duration = Number(file, obj, "duration") ?? 0.5f;
                if (effect.m_Duration < 0f) throw new BattleContentException($"{file}: field 'duration': must not be negative");
                break;
            }
            default:
                EngineObject.DestroyImmediate(go);
                throw new BattleContentException($"{file}: field 'kind': '{kind}' is not bullet, line or effect");
        }
        return go;
    }

    private static string? Text(string file, JObject obj, string field)
    {
        if (!obj.TryGetValue(field, out var t) || t.Type == JTokenType.Null) return null;
        if (t.Type != JTokenType.String) throw new BattleContentException($"{file}: field '{field}': expected text, found {t.Type}");
        return (string?)t;
    }

    private static float? Number(string file, JObject obj, string field)
    {
        if (!obj.TryGetValue(field, out var t) || t.Type == JTokenType.Null) return null;
        if (t.Type is not (JTokenType.Float or JTokenType.Integer)) throw new BattleContentException($"{file}: field '{field}': expected a number, found {t.Type}");
        return Convert.ToSingle(((JValue)t).Value, CultureInfo.InvariantCulture);
    }

    private static bool? Flag(string file, JObject obj, string field)
    {
        if (!obj.TryGetValue(field, out var t) || t.Type == JTokenType.Null) return null;
        if (t.Type != JTokenType.Boolean) throw new BattleContentException($"{file}: field '{field}': expected true or false, found {t.Type}");
        return (bool)t;
    }

    private static GameObject? Ref(string file, JObject obj, string field)
    {
        var p = Text(file, obj, field);
        if (string.IsNullOrEmpty(p)) return null;
        return TemplateLibrary.Read(p) ?? throw new BattleContentException($"{file}: field '{field}': no template '{p}'");
    }
}

/// <summary>Reads a template path text of a preset into the template object.</summary>
public sealed class TemplateRefConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(GameObject);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.String) throw new BattleContentException($"field '{reader.Path}': expected a template path, found {reader.TokenType}");
        var path = (string)reader.Value!;
        if (path.Length == 0) return null;
        try
        {
            return TemplateLibrary.Read(path) ?? throw new BattleContentException($"field '{reader.Path}': no template '{path}'");
        }
        catch (TemplateException e)
        {
            throw new BattleContentException($"field '{reader.Path}': {e.Message}", e);
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        => writer.WriteValue(value is GameObject go ? go.Name : null);
}
