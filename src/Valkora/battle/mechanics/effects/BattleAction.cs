using BattleCore;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Battle.Mechanics;

/// <summary>What a unit does on entering a state: an effect, an animation, a camera shake, objects switched, a sound, a haptic impact.</summary>
[Serializable]
public class BattleAction
{
    public bool useEffect;
    public Transform? effectAnchor;
    public GameObject? effectPrefab;
    public bool playAnimation;
    public AnimationParam animationParam = new();
    public bool useCameraShake;
    public float cameraShakeDuration = 0.5f;
    public CameraShakeLevel cameraShakeLevel = CameraShakeLevel.Medium;
    public GameObject? activeObject;
    public GameObject? deactiveObject;
    public string soundClip = string.Empty;
    public bool useTapticEngine;
    public ImpactFeedback tapticImpact = ImpactFeedback.Light;
    public int soundId;

    public bool IsAnimationValid => playAnimation && animationParam is { IsValid: true };

    public bool IsValid => (useEffect && effectPrefab is not null) || IsAnimationValid || useCameraShake
        || !string.IsNullOrEmpty(soundClip) || useTapticEngine || activeObject is not null || deactiveObject is not null;
}

/// <summary>The animation (and effect) a unit plays while it stands or moves in a step.</summary>
[Serializable]
public class IdleBattleAction
{
    public AnimationParam animationParam = new();
    public bool useEffect;
    public Transform? effectAnchor;
    public GameObject? effectPrefab;

    public bool IsAnimationValid => animationParam is { IsValid: true };

    public bool IsValid => (useEffect && effectPrefab is not null) || IsAnimationValid;
}

/// <summary>Runs a unit's actions (the unit plays their animations itself, before).</summary>
public sealed class BattleActionExecuter
{
    private Transform? _defaultEffectAnchor;
    private World.BattleUnit? _ownerUnit;
    private IEffectPlayer? _effectPlayer;

    /// <summary>Seconds of camera shake still running.</summary>
    public float camShakeTimeLeft;

    public BattleEffect? curEffect;

    public void Init(World.BattleUnit owner, IEffectPlayer? effectPlayer, Transform? defaultEffectAnchor)
    {
        _ownerUnit = owner;
        _effectPlayer = effectPlayer;
        _defaultEffectAnchor = defaultEffectAnchor;
    }

    public bool isEffectAlive => curEffect is { IsDestroyed: false } e && e.IsAlive();

    public void ExecuteAction(BattleAction action)
    {
        if (action.activeObject is { ActiveSelf: false } on) on.SetActive(true);
        if (action.deactiveObject is { ActiveSelf: true } off) off.SetActive(false);
        if (action.useCameraShake)
        {
            _effectPlayer?.CameraShake(action.cameraShakeDuration, action.cameraShakeLevel);
            camShakeTimeLeft = action.cameraShakeDuration;
        }
        if (action.useEffect && action.effectPrefab is not null && _effectPlayer is not null)
        {
            var anchor = action.effectAnchor ?? _defaultEffectAnchor;
            curEffect = _ownerUnit is { isLandUnit: true }
                ? _effectPlayer.PlayLandEffect(action.effectPrefab, anchor, false)
                : _effectPlayer.PlayEffect(action.effectPrefab, anchor, false);
        }
        if (!string.IsNullOrEmpty(action.soundClip)) _effectPlayer?.PlaySound(action.soundClip, action.soundClip == "expl_medium");
        if (action.useTapticEngine) _effectPlayer?.TapticEngineImpact(action.tapticImpact);
    }

    public void Reset()
    {
        camShakeTimeLeft = 0f;
        curEffect = null;
    }

    public void StopAndReset() => Reset();

    public void Update(float dt)
    {
        if (camShakeTimeLeft > 0f) camShakeTimeLeft = Math.Max(camShakeTimeLeft - dt, 0f);
    }
}
