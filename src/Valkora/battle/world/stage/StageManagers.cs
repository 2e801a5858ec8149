using Valkora.Battle.Mechanics;

namespace Valkora.Battle.World;

/// <summary>A battle manager as the stage steps it: its frame, its pause and its reset.</summary>
public sealed class StageManager(Action<float> update, Action<bool> pause, Action reset) : IStageManager
{
    public static StageManager Of(ItemManager items) => new(items.UpdateState, items.SetPause, items.Resetting);

    public static StageManager Of(EffectManager effects) => new(effects.UpdateState, effects.SetPause, effects.Resetting);

    public static StageManager Of(BulletManager bullets) => new(bullets.UpdateState, bullets.SetPause, bullets.Resetting);

    public void UpdateState(float dt) => update(dt);

    public void SetPause(bool paused) => pause(paused);

    public void Resetting() => reset();
}
