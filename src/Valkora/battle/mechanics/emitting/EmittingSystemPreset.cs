using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace BattleCore;

/// <summary>How a unit's animation is driven: the state-graph animator or clips played by name.</summary>
public enum AnimationSystem { StateGraph = 1, Legacy = 2 }

/// <summary>An animation a unit plays: by trigger and state name, or by clip name.</summary>
[Serializable]
public class AnimationParam
{
    public AnimationSystem animationSystem = AnimationSystem.Legacy;
    [NonSerialized] public Animator? animator;
    public string animatorTriggerName = string.Empty;
    public string animatorStateName = string.Empty;
    [NonSerialized] public Animation? animation;
    public string animationClipName = string.Empty;

    public bool IsValid => !string.IsNullOrEmpty(animationClipName) || !string.IsNullOrEmpty(animatorTriggerName);
}

/// <summary>The muzzle block of a preset: effect, sound and animation played by the owner on each fire.</summary>
[Serializable]
public class FireEffect
{
    public bool useEffect;
    /// <summary>Path of the node under the owner where the effect is attached; empty = the emitter's emit node.</summary>
    public string effectAnchor = string.Empty;
    [JsonConverter(typeof(TemplateRefConverter))]
    public GameObject? effectPrefab;
    public bool isPersistent;
    [NamesFile("Sound/", AllowNone = true)]
    public string soundClip = string.Empty;
    public bool playAnimation;
    public AnimationParam animationParam = new();

    public bool IsValid => (useEffect && effectPrefab is not null) || !string.IsNullOrEmpty(soundClip) || (playAnimation && IsAnimationValid);

    public bool IsAnimationValid => animationParam?.IsValid ?? false;
}

/// <summary>A bullet pattern: a few whole-pattern settings and an ordered queue of emitter entries.</summary>
[Serializable]
public class EmittingSystemPreset
{
    public float m_atkAddition = 1f;
    public float m_startDelay;
    public EmittingUtil.AXIS m_axisMove = EmittingUtil.AXIS.X_AND_Z;
    public bool m_inheritAngle;
    public FireEffect m_fireEffect = new();
    public bool m_loop = true;
    public bool m_atRandom;
    public List<EmitterParams.EmitterQueue> m_emitterQueues = new();

    /// <summary>The preset's name (its file name under "DanmakuData/"); not part of the asset.</summary>
    [NonSerialized] public string name = string.Empty;

    /// <summary>
    /// Puts back every nested block, range, curve and text that the asset gave as null, with its default, at every
    /// depth, so that readers never meet a missing block. Template references may stay empty.
    /// </summary>
    public void FillMissingBlocks() => FillMissing(this);

    private static void FillMissing(object target)
    {
        object? defaults = null;
        foreach (FieldInfo field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Type type = field.FieldType;
            if (type.IsValueType || field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), false) || typeof(EngineObject).IsAssignableFrom(type))
            {
                continue;
            }

            object? value = field.GetValue(target);
            if (value is null)
            {
                defaults ??= Activator.CreateInstance(target.GetType());
                value = field.GetValue(defaults);
                field.SetValue(target, value);
            }

            if (value is System.Collections.IList list)
            {
                foreach (object? item in list)
                {
                    if (item is not null && IsBlock(item.GetType())) FillMissing(item);
                }
            }
            else if (value is not null && IsBlock(type))
            {
                FillMissing(value);
            }
        }
    }

    // Blocks are this game's own plain records; engine values such as curves are filled but not walked.
    private static bool IsBlock(Type type) => type.IsClass && type.Assembly == typeof(EmittingSystemPreset).Assembly && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>Estimated bullets per second, raw values (no difficulty, no buffs).</summary>
    public float bulletNumPerSec
    {
        get
        {
            var queue = m_emitterQueues;
            if (queue is null || queue.Count == 0) return 0f;
            float last = queue[queue.Count - 1].m_afterDelay;
            float sum = 0f;
            foreach (var entry in queue)
            {
                var p = entry.m_emitParam;
                float r = 1f / MathF.Max(Emitter.MIN_BETWEEN_DELAY, p.m_betweenDelay);
                if (p.m_multiWay) r *= p.m_wayNum;
                if (m_loop && p.m_bulletNum >= 1 && r * 60f > p.m_bulletNum) r = 1f / MathF.Max(Emitter.MIN_BETWEEN_DELAY, last);
                sum += r;
            }
            return sum;
        }
    }
}

/// <summary>Program-wide switches, and the star-rated naming of the player's weapon presets.</summary>
public static class Temp_Emitting_StarLevel
{
    private static readonly EngineLocal<bool> s_starEmittingOpen = new(static () => true, resetsWithEngine: false);
    public static bool StarEmittingOpen { get => s_starEmittingOpen.Value; set => s_starEmittingOpen.Value = value; }
    private static readonly EngineLocal<bool> s_pvpLevelLockOpen = new(static () => true, resetsWithEngine: false);
    public static bool PvpLevelLockOpen { get => s_pvpLevelLockOpen.Value; set => s_pvpLevelLockOpen.Value = value; }
    private static readonly EngineLocal<bool> s_activityOpen = new(resetsWithEngine: false);
    public static bool ActivityOpen { get => s_activityOpen.Value; set => s_activityOpen.Value = value; }
    private static readonly EngineLocal<bool> s_style2 = new(resetsWithEngine: false);
    public static bool style2 { get => s_style2.Value; set => s_style2.Value = value; }
    private static readonly EngineLocal<string?> s_curRating = new(resetsWithEngine: false);
    public static string? curRating { get => s_curRating.Value; set => s_curRating.Value = value; }

    /// <summary>Skill cards whose presets follow the main weapon's star rating.</summary>
    public const int RatedCardMin = 5020;
    public const int RatedCardMax = 6052;

    /// <summary>"{name}_star{rating}" with the last stored rating (empty before any).</summary>
    public static string FormatName(string name) => string.Format(CultureInfo.InvariantCulture, "{0}_star{1}", name, curRating);

    /// <summary>Rates the main weapon's (part 0) preset name with the equipment's star rating; other parts keep theirs.</summary>
    public static void FixMainEmittingPreset(int shooterIndex, ref string presetName, Valkora.Screens.Progression.EquipData.CompEntity equip)
        => FixMainEmittingPreset(shooterIndex, ref presetName, Valkora.Screens.Progression.EquipExtension.GetRating(equip));

    public static void FixMainEmittingPreset(int shooterIndex, ref string presetName, int rating)
    {
        if (!StarEmittingOpen || shooterIndex != 0) return;
        curRating = rating.ToString(CultureInfo.InvariantCulture);
        presetName = FormatName(presetName);
    }

    /// <summary>Rates a skill card's preset name when the card id is in the rated range.</summary>
    public static void FixSubEmittingPreset(Valkora.Battle.Mechanics.BattleSkillDef card, ref string presetName)
        => FixSubEmittingPreset(card.id, ref presetName);

    public static void FixSubEmittingPreset(int cardId, ref string presetName)
    {
        if (!StarEmittingOpen) return;
        if (cardId < RatedCardMin || cardId > RatedCardMax) return;
        presetName = FormatName(presetName);
    }
}
