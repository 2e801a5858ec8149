/*
 * Passes a battle's requests for shakes, sounds, haptics and effects on to the managers. Camera,
 * audio, pool and effect manager are reached through null checks, so a request made while one of
 * them is absent is dropped without an error. Anchored effects are taken from the pool and then go
 * through Place, which registers them, moves them to the anchor and picks their parent. Effect
 * methods return null when the pool yields nothing, so callers must check the result.
 */
using Quorvane.Native;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.UI.Widgets;

namespace Valkora.Battle.Mechanics;

/// <summary>The battle's effect door: shakes go to the battle camera, sounds to the audio manager, effects to the effect manager.</summary>
public sealed class EffectPlayer : IEffectPlayer
{
    private static readonly EngineLocal<EffectPlayer?> s_inst = new(resetsWithEngine: false);

    public static EffectPlayer Inst => s_inst.Value ??= new EffectPlayer();

    public void CameraShake(float duration, CameraShakeLevel level) => BattleCamera.Current?.CameraShake(duration, level);

    public void PlaySound(string clipName, bool priority) => AudioManager.Instance?.PlaySound("Sound/" + clipName, priority);

    public void TapticEngineImpact(ImpactFeedback impact) => TapticEngine.Impact(impact);

    /// <summary>
    /// The pool hands the effect out at the origin and Place then moves it to the anchor; with a
    /// null anchor it stays where the pool put it.
    /// </summary>
    public BattleEffect? PlayEffect(GameObject? template, Transform? anchor, bool asChild)
        => Place(EffectPool.instance?.Get(template, System.Numerics.Vector3.Zero), anchor, asChild, false);

    public BattleEffect? PlayEffect(string effectName, Transform? anchor, bool asChild)
        => Place(EffectPool.instance?.GetBattleEffect(effectName), anchor, asChild, false);

    public BattleEffect? PlayLandEffect(GameObject? template, Transform? anchor, bool asChild)
        => Place(EffectPool.instance?.Get(template, System.Numerics.Vector3.Zero), anchor, asChild, true);

    public BattleEffect? PlayLandEffect(string effectName, Transform? anchor, bool asChild)
        => Place(EffectPool.instance?.GetBattleEffect(effectName), anchor, asChild, true);

    /// <summary>An effect at a point with a heading (a bullet's hit spark).</summary>
    public BattleEffect? PlayEffect(GameObject? template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var effect = EffectPool.instance?.Get(template, position);
        if (effect is null) return null;
        EffectManager.instance?.AddEffect(effect);
        effect.Transform.SetPositionAndRotation(position, rotation);
        return effect;
    }

    /// <summary>
    /// A child request with an anchor wins over land: PlayLandEffect(x, anchor, true) parents to
    /// the anchor, while the same call with a null anchor falls through to the land root.
    /// </summary>
    private static BattleEffect? Place(BattleEffect? effect, Transform? anchor, bool asChild, bool land)
    {
        if (effect is null) return null;
        EffectManager.instance?.AddEffect(effect);
        if (anchor is not null) effect.Transform.Position = anchor.Position;
        if (asChild && anchor is not null) effect.Transform.SetParent(anchor, true);
        else if (land && EffectManager.Existing is { landRoot: { } root } manager)
        {
            // A manager held still (a choice open) has not followed the ground since: the effect keeps its place.
            manager.FollowGround();
            effect.Transform.SetParent(root, true);
        }
        return effect;
    }
}
