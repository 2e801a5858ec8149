using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Raised with a skill card and a flag: true shows the assist widget of a shield or ultimate card, false withdraws
/// the shield's. Listeners run in the order they were added; changes during an invoke apply from the next one.
/// </summary>
public class BattleSkillDefEvent
{
    private Action<BattleSkillDef, bool>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<BattleSkillDef, bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<BattleSkillDef, bool> listener) => listeners = GameEvent.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(BattleSkillDef skill, bool show)
    {
        Action<BattleSkillDef, bool>[] current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            current[i](skill, show);
        }
    }
}
