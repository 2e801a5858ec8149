using Quorvane.Native;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Battle.Mechanics;

/// <summary>The one door of a battle for camera shakes, sounds, haptic impacts and pooled effects.</summary>
public interface IEffectPlayer
{
    void CameraShake(float duration, CameraShakeLevel level);

    void PlaySound(string clipName, bool priority);

    void TapticEngineImpact(ImpactFeedback impact);

    BattleEffect? PlayEffect(GameObject? template, Transform? anchor, bool asChild);

    BattleEffect? PlayEffect(string effectName, Transform? anchor, bool asChild);

    BattleEffect? PlayLandEffect(GameObject? template, Transform? anchor, bool asChild);

    BattleEffect? PlayLandEffect(string effectName, Transform? anchor, bool asChild);
}
