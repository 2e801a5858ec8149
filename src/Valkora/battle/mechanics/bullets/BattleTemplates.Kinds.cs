using BattleCore;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The special bullet kinds of a template: "blast" (a preset path: the sub-pattern played where the bullet hits; it
/// must end, so it may not loop), "refract" (true: the bullet bounces on after hits) with "refractEffect" (the link
/// drawn between the entities of a bounce), and "tentacles" (arms of copies of the bullet's picture:
/// "arms", "perArm", "spacing", "showCenter", "axis" ("X_AND_Y" or "X_AND_Z"), "rotationSpeed" in degrees a second).
/// </summary>
public static partial class BattleTemplates
{
    private static readonly HashSet<string> s_tentacleFields = new(StringComparer.Ordinal)
    {
        "arms", "perArm", "spacing", "showCenter", "axis", "rotationSpeed",
    };

    private static BulletTraits AddBullet(string path, string file, JObject obj, GameObject go)
    {
        string? blast = Text(file, obj, "blast");
        bool refract = Flag(file, obj, "refract") ?? false;
        if (blast is not null && refract) throw new BattleContentException($"{file}: field 'refract': a blast bullet cannot bounce too");
        var bullet = go.AddComponent<BulletTraits>();
        if (blast is not null)
        {
            // The system sits on the template; each blast bullet's engine object carries a copy of it.
            BlastSystem(path, file, blast, go);
            bullet.bulletType = typeof(BlastBullet);
        }
        else if (refract)
        {
            bullet.bulletType = typeof(RefractBullet);
        }
        else if (obj.ContainsKey("refractEffect"))
        {
            throw new BattleContentException($"{file}: field 'refractEffect': only a refract bullet bounces");
        }
        bullet.m_RefractEffectPrefab = Ref(file, obj, "refractEffect");
        if (obj.TryGetValue("tentacles", out var arms)) AddTentacles(file, arms, go);
        return bullet;
    }

    private static EmittingSystem BlastSystem(string path, string file, string presetPath, GameObject go)
    {
        if (presetPath.Length == 0) throw new BattleContentException($"{file}: field 'blast': empty preset path");
        EmittingSystemPreset? preset;
        try
        {
            preset = EmittingPresetReader.Load(presetPath);
        }
        catch (BattleContentException e)
        {
            throw new BattleContentException($"{file}: field 'blast': {e.Message}", e);
        }
        if (preset is null) throw new BattleContentException($"{file}: field 'blast': no preset '{presetPath}'");
        if (preset.m_loop) throw new BattleContentException($"{file}: field 'blast': preset '{presetPath}' loops, so the burst would never end");
        if (preset.m_emitterQueues.Count == 0) throw new BattleContentException($"{file}: field 'blast': preset '{presetPath}' has no entries");
        _ = path;
        var holder = new GameObject("blast");
        holder.Transform.SetParent(go.Transform, false);
        var sys = holder.AddComponent<EmittingSystem>();
        sys.m_preset = preset;
        return sys;
    }

    /// <summary>The child carrying the picture of a tentacle bullet; the arms are copies of it.</summary>
    private static GameObject TentacleCentre(GameObject go)
    {
        var centre = new GameObject("center");
        centre.Transform.SetParent(go.Transform, false);
        return centre;
    }

    /// <summary>
    /// The arms' hit shape: a trigger sphere of the bullet's radius on the centre, off there (the bullet's own sphere
    /// hits at the centre) and switched on in every copy along the arms.
    /// </summary>
    private static void ArmCollider(GameObject centre, float radius)
    {
        var sphere = centre.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        sphere.Enabled = false;
    }

    private static void AddTentacles(string file, JToken token, GameObject go)
    {
        if (token is not JObject arms) throw new BattleContentException($"{file}: field 'tentacles': expected an object, found {token.Type}");
        foreach (var prop in arms.Properties())
            if (!s_tentacleFields.Contains(prop.Name)) throw new BattleContentException($"{file}: field 'tentacles.{prop.Name}': unknown field");
        var centre = go.Transform.Find("center")?.GameObject
            ?? throw new BattleContentException($"{file}: field 'tentacles': the arms copy the bullet's picture, so it needs a 'sprite'");
        var t = go.AddComponent<TentacleBullet>();
        t.m_centerBullet = centre;
        if (Arm(file, arms, "arms", JTokenType.Integer) is { } n) t.m_numOfTentacles = (int)n;
        if (Arm(file, arms, "perArm", JTokenType.Integer) is { } per) t.m_numOfBulletsForOneTentacle = (int)per;
        if (t.m_numOfBulletsForOneTentacle < 1) throw new BattleContentException($"{file}: field 'tentacles.perArm': must be at least 1");
        if (Arm(file, arms, "spacing", JTokenType.Float) is { } spacing) t.m_distanceBetweenBullets = (float)spacing;
        if (Arm(file, arms, "showCenter", JTokenType.Boolean) is { } show) t.m_enableCenterBullet = (bool)show;
        if (Arm(file, arms, "rotationSpeed", JTokenType.Float) is { } turn) t.m_rotationSpeed = (float)turn;
        if (Arm(file, arms, "axis", JTokenType.String) is { } axis)
        {
            t.m_axisMove = (string?)axis switch
            {
                "X_AND_Y" => EmittingUtil.AXIS.X_AND_Y,
                "X_AND_Z" => EmittingUtil.AXIS.X_AND_Z,
                _ => throw new BattleContentException($"{file}: field 'tentacles.axis': '{axis}' is not X_AND_Y or X_AND_Z"),
            };
        }
    }

    /// <summary>A member of the arms block of the given type (a float member also takes a whole number); null when absent.</summary>
    private static JToken? Arm(string file, JObject arms, string field, JTokenType type)
    {
        if (!arms.TryGetValue(field, out var t) || t.Type == JTokenType.Null) return null;
        bool fits = t.Type == type || (type == JTokenType.Float && t.Type == JTokenType.Integer);
        if (!fits) throw new BattleContentException($"{file}: field 'tentacles.{field}': expected {type}, found {t.Type}");
        return t;
    }

    private static BattleEffect AddEffect(string file, JObject obj, GameObject go)
    {
        if (!(Flag(file, obj, "refractLine") ?? false)) return go.AddComponent<BattleEffect>();
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.WidthMultiplier = Number(file, obj, "lineWidth") ?? 0.08f;
        if (line.WidthMultiplier <= 0f) throw new BattleContentException($"{file}: field 'lineWidth': must be above 0");
        line.PositionCount = 0;
        return go.AddComponent<BattleRefractEffect>();
    }
}
