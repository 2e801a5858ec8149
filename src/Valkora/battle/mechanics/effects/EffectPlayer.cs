using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.UI.Widgets;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The battle's effect door as far as units use it so far: effect templates are made under their anchor and
/// played, sounds go to the audio manager, haptic impacts to the device; camera shakes are not played yet.
/// </summary>
public sealed class EffectPlayer : Singleton<EffectPlayer>, IEffectPlayer
{
    static EffectPlayer() => EngineStatics.RegisterReset(static () => m_inst = null);

    /// <summary>Camera shakes asked for (the stage camera plays them once it has its shake).</summary>
    public int cameraShakeCount;

    public void CameraShake(float duration, CameraShakeLevel level) => cameraShakeCount++;

    public void PlaySound(string clipName, bool priority)
    {
        if (!string.IsNullOrEmpty(clipName)) AudioManager.Instance?.PlaySound(clipName, priority);
    }

    public void TapticEngineImpact(ImpactFeedback impact) => TapticEngine.Impact(impact);

    public BattleEffect? PlayEffect(GameObject? template, Transform? anchor, bool asChild)
    {
        if (template is null) return null;
        var go = EngineObject.Instantiate(template, asChild ? anchor : null);
        if (!asChild && anchor is not null) go.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        var effect = go.GetComponent<BattleEffect>() ?? go.AddComponent<BattleEffect>();
        effect.OnRetrieve();
        effect.Play(0f);
        return effect;
    }

    public BattleEffect? PlayEffect(string effectName, Transform? anchor, bool asChild)
        => PlayEffect(ResourceManager.LoadPrefab("Prefabs/Effect/" + effectName), anchor, asChild);

    public BattleEffect? PlayLandEffect(GameObject? template, Transform? anchor, bool asChild) => PlayEffect(template, anchor, asChild);

    public BattleEffect? PlayLandEffect(string effectName, Transform? anchor, bool asChild) => PlayEffect(effectName, anchor, asChild);

    /// <summary>Ends an effect made here.</summary>
    public static void RemoveEffect(BattleEffect? effect)
    {
        if (effect is null || effect.IsDestroyed) return;
        effect.Stop();
        EngineObject.Destroy(effect.GameObject);
    }
}
