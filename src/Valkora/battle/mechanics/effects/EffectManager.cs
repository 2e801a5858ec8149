using System.Collections;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>Owns every live effect of the battle: advances each one per frame and returns it to the pool when it dies.</summary>
public sealed class EffectManager : SingletonMono<EffectManager>, IBattleFrameMember
{
    public Transform? landRoot;
    public readonly List<BattleEffect> curEffectList = new(128);
    public bool isPause = true;

    /// <summary>Where land effects ride: the scrolling ground's tile root (set by the stage).</summary>
    public Func<Transform?>? groundTileRoot;

    public static EffectManager? Existing => Alive;

    public IEnumerator InitCo(object? arg)
    {
        if (landRoot is null)
        {
            var go = new GameObject("EffectLandRoot");
            go.Transform.SetParent(Transform, false);
            landRoot = go.Transform;
        }
        yield return null;
    }

    public void SetPause(bool pause) => isPause = pause;

    private Action<float>? m_frameStep;

    public void JoinFrame(BattleFrame frame) => frame.Register(BattlePhase.Effects, m_frameStep ??= UpdateState);

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_frameStep is not null) frame.Unregister(BattlePhase.Effects, m_frameStep);
    }

    public void UpdateState(float dt)
    {
        if (isPause) return;
        if (StageController.Existing is null)
        {
            Debug.LogError("stageController is null");
            return;
        }
        FollowGround();
        for (int i = curEffectList.Count - 1; i >= 0; i--)
        {
            if (i >= curEffectList.Count) continue;
            var e = curEffectList[i];
            e.UpdateState(dt);
            if (!e.IsAlive()) RemoveEffect(e);
        }
    }

    /// <summary>Puts the land root where the ground's tiles are, so land effects scroll with the ground.</summary>
    public void FollowGround()
    {
        if (landRoot is not null && groundTileRoot?.Invoke() is { } tiles) landRoot.Position = tiles.Position;
    }

    /// <summary>Lists the effect and plays it for its own duration; an effect already listed is not listed twice.</summary>
    public void AddEffect(BattleEffect effect)
    {
        if (curEffectList.Contains(effect)) return;
        curEffectList.Add(effect);
        effect.Play(0f);
    }

    public void RemoveEffect(BattleEffect effect)
    {
        if (!curEffectList.Contains(effect)) return;
        if (effect.toClose && effect.m_CloseEffectPrefab is { } closeTemplate)
        {
            var pool = EffectPool.instance;
            var next = pool?.Get(closeTemplate, effect.Transform.Position);
            if (next is not null)
            {
                AddEffect(next);
                next.Transform.SetParent(effect.Transform.Parent, true);
                next.Play(0f);
            }
        }
        effect.Clear();
        curEffectList.Remove(effect);
        EffectPool.Existing?.Release(effect);
    }

    public void Resetting()
    {
        for (int i = curEffectList.Count - 1; i >= 0; i--)
        {
            if (i < curEffectList.Count) RemoveEffect(curEffectList[i]);
        }
        curEffectList.Clear();
    }

    public void Clear() => Resetting();
}
