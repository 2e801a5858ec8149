using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>What a bullet template says about its bullets: fixed on the template, read by the pool once.</summary>
public sealed class BulletTraits : Component
{
    public float colliderRadius = 0.1f;

    /// <summary>How far ahead along its forward axis a bullet held on a ring sits.</summary>
    public float offset;
    public bool m_IsPersistent;
    public GameObject? m_HitEffectPrefab;
    public bool m_LinkTarget;
    public GameObject? m_LinkEffectPrefab;
    public GameObject? m_RefractEffectPrefab;

    /// <summary>The handle class of the template's bullets (a kind of its own moves or hits in its own way).</summary>
    public Type bulletType = typeof(BattleBullet);
}

/// <summary>
/// One bullet template as the store uses it: its look, its hit radius and combat flags, and whether its bullets need
/// an engine object of their own (a trail, a child emitter or any other component the template carries).
/// </summary>
public sealed class BulletKind
{
    private static readonly HashSet<Type> s_plain = [typeof(Transform), typeof(BulletTraits), typeof(BulletVisual)];

    private BulletKind(GameObject template, BulletTraits traits)
    {
        this.template = template;
        this.traits = traits;
        var visual = template.GetComponent<BulletVisual>();
        float scale = template.Transform.LocalScale.X;
        var sprite = visual?.sprite ?? (visual is { spriteName.Length: > 0 } ? Sprites.TryLoad(BattleTemplates.AtlasPath + ":" + visual.spriteName) : null);
        // A picture on the template's own objects (the centre of a tentacle bullet) is drawn by its engine object.
        if (template.GetComponentInChildren<SpriteRenderer>(true) is not null) sprite = null;
        look = new SpriteFieldLook(sprite, scale);
        radius = MathF.Abs(traits.colliderRadius) * MathF.Abs(scale);
        layer = template.Layer;
        beam = visual is { beam: true };
        needsCarrier = template.Transform.ChildCount > 0;
        foreach (var c in template.GetComponents<Component>())
            if (!s_plain.Contains(c.GetType())) needsCarrier = true;
        if (!typeof(BattleBullet).IsAssignableFrom(traits.bulletType))
            throw new BattleContentException($"{template.Name}: {traits.bulletType.Name} is not a bullet class");
        var move = traits.bulletType.GetMethod(nameof(BattleBulletBase.UpdateMove), [typeof(float)]);
        movesItself = move is not null && move.DeclaringType != typeof(BattleBulletBase);
    }

    public readonly GameObject template;
    public readonly BulletTraits traits;
    public readonly SpriteFieldLook look;

    /// <summary>Hit radius in world units (the template's radius times its scale).</summary>
    public readonly float radius;

    public readonly int layer;

    /// <summary>Its bullets carry an instance of the template (trail, child emitter, arms) placed at them each frame.</summary>
    public readonly bool needsCarrier;

    /// <summary>Its bullets are drawn by their engine object stretched from the emit point to the bullet.</summary>
    public readonly bool beam;

    /// <summary>Its handle class has a frame step of its own.</summary>
    public readonly bool movesItself;

    /// <summary>The kind of a bullet template; null when the object is no bullet template.</summary>
    public static BulletKind? Of(GameObject template)
    {
        var traits = template.GetComponent<BulletTraits>();
        return traits is null ? null : new BulletKind(template, traits);
    }

    internal BattleBullet NewHandle()
    {
        var b = (BattleBullet)Activator.CreateInstance(traits.bulletType)!;
        b.Init(this);
        return b;
    }
}
