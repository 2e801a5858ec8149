/*
 * Starts a unit's animations on one of two playback systems and answers whether the last one has
 * ended. Play picks the system from its parameter and fills currAnimation or currAnimator, which
 * IsFinished and StopAndReset then consult. A legacy clip is asked directly whether it still
 * plays, but an animator state counts as finished only once Update, called frame by frame, has
 * timed it. A small component beside it switches animator bools by name.
 */
using BattleCore;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Plays a unit's animations on its clip player or its state-graph animator, remembers the code of what it last
/// started and tells when that has finished.
/// </summary>
public sealed class CombinedAnimator
{
    private Animation? _defaultAnimation;
    private Animator? _defaultAnimator;
    private BattleUnit? _ownerUnit;
    /// <summary>
    /// The code passed to the last Play; -1 while nothing has been started since construction or
    /// Reset.
    /// </summary>
    private int _playingState = -1;

    public Animation? currAnimation;
    public Animator? currAnimator;
    public int animatorStateNameHash;
    public AnimatorStateInfo animatorStateInfo;
    public bool animatorStateFinished;
    public float animatorStateElapsedTime;

    public BattleUnit? ownerUnit => _ownerUnit;

    public int playingState => _playingState;

    public void Init(BattleUnit owner, Animation? defaultAnimation, Animator? defaultAnimator)
    {
        _ownerUnit = owner;
        _defaultAnimation = defaultAnimation;
        _defaultAnimator = defaultAnimator;
    }

    /// <summary>
    /// Records the code even when no clip or trigger gets started. It writes only the chosen
    /// system's field, so the other keeps its value until Reset, and while currAnimator is set
    /// IsFinished answers from it.
    /// </summary>
    public void Play(AnimationParam animParam, int state)
    {
        _playingState = state;
        if (animParam.animationSystem == AnimationSystem.Legacy)
        {
            currAnimation = animParam.animation ?? _defaultAnimation;
            string clip = animParam.animationClipName;
            // Banking clips are driven by the steering, never started as a state animation.
            if (currAnimation is not null && !string.IsNullOrEmpty(clip) && !clip.Contains("left", StringComparison.Ordinal)
                && !clip.Contains("right", StringComparison.Ordinal))
                currAnimation.Play(clip);
        }
        else
        {
            currAnimator = animParam.animator ?? _defaultAnimator;
            if (currAnimator is not null && !string.IsNullOrEmpty(animParam.animatorTriggerName))
            {
                // A trigger stays set until a transition consumes it, so an older request could
                // still fire after this one.
                ResetAnimatorAllTriggers(currAnimator);
                currAnimator.SetTrigger(animParam.animatorTriggerName);
                // StopAndReset leaves the speed at 0, which would freeze the new state.
                currAnimator.Speed = 1f;
                animatorStateNameHash = Animator.StringToHash(animParam.animatorStateName);
                animatorStateElapsedTime = 0f;
                animatorStateFinished = false;
            }
        }
    }

    /// <summary>Counts the time spent in the expected animator state; one full pass finishes it.</summary>
    public void Update(float deltaTime)
    {
        if (currAnimator is null) return;
        animatorStateInfo = currAnimator.GetCurrentAnimatorStateInfo(0);
        // Time spent in another state, such as the one being left, does not count. With a length
        // of 0.5 and frames of 0.2 the sum runs 0.2, 0.4, 0.6, so the third matching frame
        // finishes it.
        if (animatorStateFinished || animatorStateInfo.ShortNameHash != animatorStateNameHash) return;
        animatorStateElapsedTime += Time.DeltaTime;
        if (animatorStateElapsedTime >= animatorStateInfo.Length)
        {
            animatorStateElapsedTime = 0f;
            animatorStateFinished = true;
        }
    }

    public bool IsFinished()
    {
        if (currAnimator is not null) return animatorStateFinished;
        if (currAnimation is not null) return !currAnimation.IsPlaying;
        return false;
    }

    public void Reset()
    {
        _playingState = -1;
        currAnimation = null;
        currAnimator = null;
        animatorStateElapsedTime = 0f;
        animatorStateFinished = false;
    }

    public void StopAndReset()
    {
        // Stopping has to come before Reset, which drops both references.
        currAnimation?.Stop();
        if (currAnimator is not null)
        {
            ResetAnimatorAllTriggers(currAnimator);
            currAnimator.Speed = 0f;
        }
        Reset();
    }

    public static void ResetAnimatorAllTriggers(Animator animator)
    {
        foreach (var p in animator.Parameters)
            if (p.type == AnimatorControllerParameterType.Trigger) animator.ResetTrigger(p.name);
    }
}

/// <summary>Sets bool switches of an animator from animation events.</summary>
public sealed class ConnectAnimator : Behaviour
{
    public Animator? anim;

    public void AnimatorParamBoolTrue(string name) => anim?.SetBool(name, true);

    public void AnimatorParamBoolFalse(string name) => anim?.SetBool(name, false);
}
