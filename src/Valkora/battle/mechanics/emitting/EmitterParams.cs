/*
 * Describes one emitter entry as nested data blocks: EmitterQueue holds a Param, which extends
 * Base and contains a block for each optional feature. Field initialisers are the defaults for
 * whatever a preset's text leaves out, so changing one alters the presets that rely on it. Field
 * names double as JSON keys and must match the stored text. EmittingPresetReader caches presets
 * and Emitter hands out the blocks themselves, not copies, so a write at run time would show up
 * for other users of the same entry.
 */
using Newtonsoft.Json;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace BattleCore;

/// <summary>The parameter blocks of one emitter entry of a bullet-pattern preset. Pure data, read in place.</summary>
public static class EmitterParams
{
    /// <summary>
    /// Keep the numbers of these enums fixed, since a preset that stores them as integers would
    /// change meaning if they moved.
    /// </summary>
    public enum ShiftPattern { None = 0, Sin = 1, Custom = 99 }

    public enum TurnSpeedPattern { None = 0, Homing = 1, Sin = 2, CustomCurve = 3 }

    public enum HomingRestrictType { None = 0, Range = 1, Time = 2 }

    /// <summary>
    /// Has no member for 0, so a zero-initialised value matches none of the patterns; AimingParam
    /// therefore sets Closest explicitly.
    /// </summary>
    public enum LockTargetPattern { Closest = 1, Random = 2, ViaScripting = 3 }

    /// <summary>One queue entry: an emitter's parameters and the wait after starting it.</summary>
    [Serializable]
    public class EmitterQueue
    {
        public Param m_emitParam = new();
        /// <summary>
        /// Raw seconds from the preset; the property below gives the scaled wait and leaves this
        /// value untouched.
        /// </summary>
        public float m_afterDelay;

        /// <summary>The after delay scaled by the difficulty's attack speed.</summary>
        public float m_DifficultyLevelsAfterDelay => EnemyFireScale.Delay(m_afterDelay);
    }

    /// <summary>First part of every parameter block: difficulty, emit node, bullet template, speed and life.</summary>
    [Serializable]
    public class Base
    {
        public int m_hardMode;
        public string m_emitRoot = string.Empty;
        /// <summary>
        /// Goes through TemplateRefConverter when read from JSON. If it ends up null,
        /// Emitter.GetBullet logs a warning and yields no bullet.
        /// </summary>
        [JsonConverter(typeof(TemplateRefConverter))]
        public GameObject? m_bulletPrefab;
        /// <summary>
        /// Any negative number stands for unlimited, as Emitter.m_bulletNum turns it into
        /// int.MaxValue.
        /// </summary>
        public int m_bulletNum = 10;
        /// <summary>
        /// Unscaled; Emitter.m_bulletSpeed applies the enemy scale when the owner is not the
        /// player.
        /// </summary>
        public float m_bulletSpeed = 2f;
        public float m_accelerationSpeed;
        /// <summary>
        /// Each use flag in this block is handed to the bullet together with its value, so setting
        /// m_maxSpeed alone leaves the flag saying no limit.
        /// </summary>
        public bool m_useMaxSpeed;
        public float m_maxSpeed;
        public bool m_useMinSpeed;
        public float m_minSpeed;
        public bool m_usePauseAndResume;
        public float m_pauseTime;
        public float m_resumeTime;
        public bool m_useAutoRelease;
        public float m_autoReleaseTime = 10f;
    }

    /// <summary>The block a queue entry holds.</summary>
    [Serializable]
    public class Param : Base
    {
        public float m_angle = 180f;
        public float m_pos;
        /// <summary>
        /// Unscaled, like the bullet speed: Emitter.m_betweenDelay returns it as it is for the
        /// player and scaled for others.
        /// </summary>
        public float m_betweenDelay = 0.1f;
        /// <summary>
        /// The block behind a flag exists even when the flag is off, and Emitter's accessors return
        /// it either way, so test the flag before using the block.
        /// </summary>
        public bool m_useShift;
        public ShiftParam m_shiftParam = new();
        public bool m_multiWay;
        public int m_wayNum = 2;
        public DistParam m_distParam = new();
        public bool m_atRandom;
        public RandomParam m_randomParam = new();
        public bool m_aimTarget;
        public AimingParam m_aimingParam = new();
        /// <summary>
        /// While this is off, Emitter.ShotBullet sends 0 as turn acceleration, whatever m_turnParam
        /// holds.
        /// </summary>
        public bool m_useTurn;
        public TurnParam m_turnParam = new();
        public bool m_linkBullets;
        public ChainParam m_chainParam = new();
        public bool m_useRestriction;
        public RestrictionParam m_restrictionParam = new();
        public bool m_baseExpanded = true;
        public bool m_commonExpanded = true;
        public bool m_shiftExpanded;
        public bool m_randomExpanded;
        public bool m_aimingExpanded;
        public bool m_turnExpanded;
        public bool m_chainExpanded;
        public bool m_restrictionExpanded;
        public bool m_multiWayExpanded;

        /// <summary>The between delay scaled by the difficulty's attack speed.</summary>
        public float m_DifficultyLevelsBetweenDelay => EnemyFireScale.Delay(m_betweenDelay);
    }

    [Serializable]
    public class DistParam
    {
        public float m_betweenAngle = 2f;
        public float m_betweenPos = 0.1f;
    }

    /// <summary>
    /// Angle and speed each have their own pattern, both starting as Sin. The custom curves start
    /// at a constant 1, so a Custom pattern without a curve in the preset still has one to
    /// evaluate.
    /// </summary>
    [Serializable]
    public class ShiftParam
    {
        public float m_angle = 10f;
        public ShiftPattern m_anglePattern = ShiftPattern.Sin;
        public float m_angleWaveRange = 40f;
        public float m_angleWaveSpeed = 5f;
        public bool m_angleSinWaveInverse;
        public AnimationCurve m_angleCustomCurve = ConstantOne();
        public float m_speed = 0.5f;
        public ShiftPattern m_speedPattern = ShiftPattern.Sin;
        public float m_speedWaveRange = 1f;
        public float m_speedWaveSpeed = 5f;
        public AnimationCurve m_speedCustomCurve = ConstantOne();
    }

    [Serializable]
    public class RangeFloat
    {
        public float min;
        public float max;

        /// <summary>
        /// Lets a range be created empty, as 0 to 0, and filled field by field afterwards.
        /// </summary>
        public RangeFloat() { }

        /// <summary>
        /// Stores both bounds as given, with no ordering or clamping, so the caller must pass min
        /// first.
        /// </summary>
        public RangeFloat(float min, float max)
        {
            this.min = min;
            this.max = max;
        }
    }

    [Serializable]
    public class RangeInt
    {
        public int min;
        public int max;
    }

    /// <summary>
    /// The default delay range starts at 0.01, below Emitter.MIN_BETWEEN_DELAY (0.0167), so code
    /// drawing from it cannot count on the range to keep that minimum.
    /// </summary>
    [Serializable]
    public class RandomParam
    {
        public RangeFloat m_speedRange = new(5f, 10f);
        public RangeFloat m_posRange = new(-0.1f, 0.1f);
        public RangeFloat m_angleRange = new(-2f, 2f);
        public RangeFloat m_delayRange = new(0.01f, 0.1f);
    }

    [Serializable]
    public class AimingParam
    {
        public bool m_aimingPlayer;
        public bool m_lockTarget;
        public LockTargetPattern m_lockPattern = LockTargetPattern.Closest;
    }

    /// <summary>
    /// Emitter.ShotBullet takes only the acceleration from this block by itself; homing and sine
    /// values reach the bullet as arguments, so the calling emitter has to read them from here.
    /// </summary>
    [Serializable]
    public class TurnParam
    {
        public float m_accelerationSpeed;
        public TurnSpeedPattern m_speedPattern = TurnSpeedPattern.None;
        public float m_sinWaveSpeed = 5f;
        public float m_sinWaveRange = 10f;
        public bool m_sinWaveInverse;
        public AnimationCurve m_waveCurve = ConstantOne();
        public float m_homingAngleSpeed = 90f;
        public HomingRestrictType m_homingRestrictType = HomingRestrictType.None;
        public float m_homingRadius = 1f;
        public float m_homingEscapedRadius = 0.5f;
        public float m_homingTime = 3f;
    }

    [Serializable]
    public class ChainParam
    {
        [JsonConverter(typeof(TemplateRefConverter))]
        public GameObject? m_linePrefab;
        [JsonConverter(typeof(TemplateRefConverter))]
        public GameObject? m_linePrefab_2;
        public bool m_showCenter = true;
        public bool m_show2Line = true;
        [JsonConverter(typeof(TemplateRefConverter))]
        public GameObject? m_breakedLinePrefab;
        public float m_capOver = 0.1f;
        /// <summary>
        /// Required for chains: EmittingSystem.HandleRefract returns without starting one when this
        /// is null.
        /// </summary>
        [JsonConverter(typeof(TemplateRefConverter))]
        public GameObject? m_refractEffectPrefab;
    }

    [Serializable]
    public class RestrictionParam
    {
        public bool m_allInLine;
    }

    /// <summary>
    /// Two keys of value 1 at times 0 and 1. Each call builds a new curve, so no two blocks share
    /// an instance and editing one leaves the others alone.
    /// </summary>
    private static AnimationCurve ConstantOne() => new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
}
