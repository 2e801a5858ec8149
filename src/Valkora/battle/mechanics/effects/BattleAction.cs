/*
 * Holds the settings of unit actions and the two executers that carry them out through an
 * IEffectPlayer. Init has to come first: without a player, the null-conditional calls skip
 * effects, shakes and sounds. ExecuteAction starts the parts an action asks for and keeps the
 * effect it got, which isEffectAlive then polls. BattleActionExecuter leaves animation to others,
 * while IdleBattleActionExecuter plays legacy clips and tracks the clip player it used.
 */
using Quorvane.Native;
using BattleCore;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Battle.Mechanics;

/// <summary>A designer-made bundle of presentation a unit performs when it enters, steps its path or is destroyed.</summary>
[Serializable]
public class BattleAction
{
    public bool useEffect;
    public Transform? effectAnchor;
    public GameObject? effectPrefab;
    public bool playAnimation;
    public AnimationParam? animationParam = new();
    public bool useCameraShake;
    public float cameraShakeDuration = 0.5f;
    public CameraShakeLevel cameraShakeLevel = CameraShakeLevel.Medium;
    public GameObject? activeObject;
    public GameObject? deactiveObject;
    [NamesFile("Sound/", AllowNone = true)]
    public string soundClip = string.Empty;
    public bool useTapticEngine;
    public ImpactFeedback tapticImpact = ImpactFeedback.Light;
    public int soundId;

    public bool IsAnimationValid => playAnimation && animationParam is not null && animationParam.IsValid;

    /// <summary>
    /// One usable part is enough. A ticked useEffect without a prefab does not count, so an action
    /// with nothing else set is invalid.
    /// </summary>
    public bool IsValid => (useEffect && effectPrefab is not null) || IsAnimationValid || useCameraShake
        || !string.IsNullOrEmpty(soundClip) || useTapticEngine || activeObject is not null || deactiveObject is not null;
}

/// <summary>The lighter action of idle and move steps: an animation and an effect.</summary>
[Serializable]
public class IdleBattleAction
{
    public AnimationParam? animationParam;
    public bool useEffect;
    public Transform? effectAnchor;
    public GameObject? effectPrefab;

    /// <summary>
    /// Has no separate switch: a valid parameter block is enough here, whereas BattleAction also
    /// needs playAnimation.
    /// </summary>
    public bool IsAnimationValid => animationParam is not null && animationParam.IsValid;

    public bool IsValid => (useEffect && effectPrefab is not null) || IsAnimationValid;
}

/// <summary>Performs a unit's battle actions (all but the animation, which the unit plays itself).</summary>
public sealed class BattleActionExecuter
{
    public const string PrioritySound = "expl_medium";

    private Transform? _defaultEffectAnchor;
    private BattleUnit? _ownerUnit;
    private IEffectPlayer? _effectPlayer;
    /// <summary>
    /// Seconds left of the latest shake. A new shake replaces the rest instead of adding to it: 0.2
    /// left, then a 0.5 shake, gives 0.5.
    /// </summary>
    public float camShakeTimeLeft;
    public BattleEffect? curEffect;

    public void Init(BattleUnit owner, IEffectPlayer effectPlayer, Transform defaultEffectAnchor)
    {
        _ownerUnit = owner;
        _effectPlayer = effectPlayer;
        _defaultEffectAnchor = defaultEffectAnchor;
    }

    public void ExecuteAction(BattleAction action)
    {
        // Each pattern matches only a non-null object whose state must change. Switching on comes
        // first, so an object named in both fields ends up off.
        if (action.activeObject is { ActiveSelf: false } on) on.SetActive(true);
        if (action.deactiveObject is { ActiveSelf: true } off) off.SetActive(false);
        if (action.useCameraShake)
        {
            _effectPlayer?.CameraShake(action.cameraShakeDuration, action.cameraShakeLevel);
            camShakeTimeLeft = action.cameraShakeDuration;
        }
        if (action.useEffect && action.effectPrefab is not null)
        {
            var anchor = action.effectAnchor ?? _defaultEffectAnchor;
            // Overwrites the tracked effect without stopping the earlier one; an action without an
            // effect keeps the earlier one tracked.
            curEffect = _ownerUnit is { isLandUnit: true }
                ? _effectPlayer?.PlayLandEffect(action.effectPrefab, anchor, false)
                : _effectPlayer?.PlayEffect(action.effectPrefab, anchor, false);
        }
        // The flag is true only for an exact, case-sensitive match with PrioritySound.
        if (!string.IsNullOrEmpty(action.soundClip)) _effectPlayer?.PlaySound(action.soundClip, action.soundClip == PrioritySound);
        if (action.useTapticEngine) _effectPlayer?.TapticEngineImpact(action.tapticImpact);
    }

    /// <summary>
    /// Only forgets the effect and the shake time; an effect already started is not stopped here.
    /// </summary>
    public void Reset()
    {
        camShakeTimeLeft = 0f;
        curEffect = null;
    }

    public void StopAndReset() => Reset();

    public bool isEffectAlive => curEffect is not null && curEffect.IsAlive();

    public void Update(float dt)
    {
        // The floor absorbs overshoot: 0.01 left with a dt of 0.02 gives 0, not -0.01.
        if (camShakeTimeLeft > 0f) camShakeTimeLeft = MathF.Max(camShakeTimeLeft - dt, 0f);
    }
}

/// <summary>Performs idle actions: the effect, and a clip of the legacy clip player.</summary>
public sealed class IdleBattleActionExecuter
{
    private Animation? _defaultAnimation;
    private Transform? _defaultEffectAnchor;
    private BattleUnit? _ownerUnit;
    private IEffectPlayer? _effectPlayer;
    public BattleEffect? curEffect;
    public Animation? curAnimation;

    public void Init(BattleUnit owner, IEffectPlayer effectPlayer, Animation? defaultAnimation, Transform defaultEffectAnchor)
    {
        _ownerUnit = owner;
        _effectPlayer = effectPlayer;
        _defaultAnimation = defaultAnimation;
        _defaultEffectAnchor = defaultEffectAnchor;
    }

    public void Reset()
    {
        curEffect = null;
        curAnimation = null;
    }

    public void StopAndReset()
    {
        // Has to run before Reset, which clears the reference needed to stop the clip.
        curAnimation?.Stop();
        Reset();
    }

    public void ExecuteAction(IdleBattleAction action)
    {
        if (action.useEffect && action.effectPrefab is not null)
        {
            var anchor = action.effectAnchor ?? _defaultEffectAnchor;
            curEffect = _ownerUnit is { isLandUnit: true }
                ? _effectPlayer?.PlayLandEffect(action.effectPrefab, anchor, false)
                : _effectPlayer?.PlayEffect(action.effectPrefab, anchor, false);
        }
        // Parameters for another animation system are passed over, leaving curAnimation as it was.
        if (action.animationParam is { animationSystem: AnimationSystem.Legacy } param)
        {
            // Set even when the clip name is empty, so isAnimating then reports whatever that
            // player is already playing, and StopAndReset would stop it.
            curAnimation = param.animation ?? _defaultAnimation;
            if (curAnimation is not null && !string.IsNullOrEmpty(param.animationClipName)) curAnimation.Play(param.animationClipName);
        }
    }

    public bool isAnimating => curAnimation is not null && curAnimation.IsPlaying;

    public bool isEffectAlive => curEffect is not null && curEffect.IsAlive();

    public void Update(float dt)
    {
    }
}
