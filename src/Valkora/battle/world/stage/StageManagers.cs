using Valkora.Battle.Mechanics;

namespace Valkora.Battle.World;

/// <summary>
/// A battle manager as the stage holds it: its pause and its reset, and its step in the battle frame (which the
/// manager registers itself; a manager without a step joins the frame with nothing).
/// </summary>
public sealed class StageManager(Action<float> update, Action<bool> pause, Action reset, IBattleFrameMember? member = null) : IStageManager
{
    public static StageManager Of(ItemManager items) => new(items.UpdateState, items.SetPause, items.Resetting, items);

    public static StageManager Of(EffectManager effects) => new(effects.UpdateState, effects.SetPause, effects.Resetting, effects);

    public static StageManager Of(BulletManager bullets) => new(bullets.UpdateState, bullets.SetPause, bullets.Resetting);

    public void UpdateState(float dt) => update(dt);

    public void SetPause(bool paused) => pause(paused);

    public void Resetting() => reset();

    public void JoinFrame(BattleFrame frame) => member?.JoinFrame(frame);

    public void LeaveFrame(BattleFrame frame) => member?.LeaveFrame(frame);
}
