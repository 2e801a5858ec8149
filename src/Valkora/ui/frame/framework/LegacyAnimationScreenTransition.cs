/*
 * Runs a screen transition through the Animation component on the target and calls back once the
 * clip's length has passed. Animate first completes any transition still pending here, then starts
 * a coroutine that sets the play direction, plays the clip and waits. Both paths end in
 * FinishPrevious, which hands out the stored callback.
 */
using System.Collections;
using Valkora.Core;
using Valkora.Engine;

namespace Tamsel.UIFramework.Examples;

/// <summary>Plays an animation clip on the target forwards, or backwards from its end.</summary>
public class LegacyAnimationScreenTransition : ATransitionComponent
{
    [SerializeField]
    protected AnimationClip? clip;

    [SerializeField]
    protected bool playReverse;

    /// <summary>
    /// Callback of the running transition; null when none is pending.
    /// </summary>
    private Action? previousCallbackWhenFinished;

    public AnimationClip? Clip { get => clip; set => clip = value; }

    public bool PlayReverse { get => playReverse; set => playReverse = value; }

    public override void Animate(Transform target, Action? callWhenFinished)
    {
        FinishPrevious();
        var animation = target.GameObject.GetComponent<Animation>();
        if (animation == null)
        {
            Debug.LogError("[LegacyAnimationScreenTransition] 中没有动画组件 " + target.Name);
            callWhenFinished?.Invoke();
            return;
        }

        animation.Clip = clip;
        if (clip != null) animation.AddClip(clip);
        StartCoroutine(PlayAnimationRoutine(animation, callWhenFinished));
    }

    private IEnumerator PlayAnimationRoutine(Animation animation, Action? callWhenFinished)
    {
        previousCallbackWhenFinished = callWhenFinished;
        if (animation.Clip != null)
        {
            foreach (AnimationState state in animation.States)
            {
                // Reverse play starts at the end and runs backwards: a 0.5 s clip starts at time
                // 0.5 with speed -1 and reaches 0 after the same 0.5 s wait.
                state.Time = playReverse ? state.Length : 0f;
                state.Speed = playReverse ? -1f : 1f;
            }

            animation.Play(animation.Clip.name);
            yield return new WaitForSeconds(animation.Clip.length);
        }

        FinishPrevious();
    }

    private void FinishPrevious()
    {
        if (previousCallbackWhenFinished != null)
        {
            Action done = previousCallbackWhenFinished;
            // Cleared before the call, so a callback that re-enters here can't be run twice.
            previousCallbackWhenFinished = null;
            done();
        }

        StopAllCoroutines();
    }
}
