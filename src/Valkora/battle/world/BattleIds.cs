using System.Globalization;
using Valkora.Battle.Mechanics;

namespace Valkora.Battle.World;

/// <summary>Names one entity of a launched unit: batch, unit, step and entity index.</summary>
public readonly struct BattleObjectId : IEquatable<BattleObjectId>
{
    public readonly int b;
    public readonly int u;
    public readonly int s;
    public readonly int e;

    public BattleObjectId(int b, int u, int s, int e)
    {
        this.b = b;
        this.u = u;
        this.s = s;
        this.e = e;
    }

    public static BattleObjectId Null => new(-1, -1, -1, -1);

    public bool Equals(BattleObjectId other) => b == other.b && u == other.u && s == other.s && e == other.e;

    public override bool Equals(object? obj) => obj is BattleObjectId o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(b, u, s, e);

    public static bool operator ==(BattleObjectId x, BattleObjectId y) => x.Equals(y);

    public static bool operator !=(BattleObjectId x, BattleObjectId y) => !x.Equals(y);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "bath.{0}, unit.{1}, step.{2}, enity.{3}", b, u, s, e);
}

/// <summary>Names an entity inside its own unit: step and entity index.</summary>
public readonly struct BattleEntityId : IEquatable<BattleEntityId>
{
    public readonly int s;
    public readonly int e;

    public BattleEntityId(int s, int e)
    {
        this.s = s;
        this.e = e;
    }

    public static BattleEntityId Null => new(-1, -1);

    public bool Equals(BattleEntityId other) => s == other.s && e == other.e;

    public override bool Equals(object? obj) => obj is BattleEntityId o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(s, e);

    public static bool operator ==(BattleEntityId x, BattleEntityId y) => x.Equals(y);

    public static bool operator !=(BattleEntityId x, BattleEntityId y) => !x.Equals(y);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "s.{0}, e.{1}", s, e);
}

/// <summary>
/// An event whose listeners run in the order they were added. Listeners live in an array that is replaced on
/// change, so raising allocates nothing and a listener may remove itself while the event runs.
/// </summary>
public abstract class BattleEventBase<TAction> where TAction : Delegate
{
    protected TAction[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(TAction listener)
    {
        var next = new TAction[m_listeners.Length + 1];
        m_listeners.CopyTo(next, 0);
        next[^1] = listener;
        m_listeners = next;
    }

    public void RemoveListener(TAction listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i < 0) return;
        var next = new TAction[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, m_listeners.Length - i - 1);
        m_listeners = next;
    }

    public void RemoveAllListeners() => m_listeners = [];
}

public class BattleEvent<T> : BattleEventBase<Action<T>>
{
    public void Invoke(T a)
    {
        foreach (var l in m_listeners) l(a);
    }
}

public class BattleEvent<T1, T2> : BattleEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        foreach (var l in m_listeners) l(a, b);
    }
}

public class BattleEvent<T1, T2, T3> : BattleEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        foreach (var l in m_listeners) l(a, b, c);
    }
}

public class BattleEvent<T1, T2, T3, T4> : BattleEventBase<Action<T1, T2, T3, T4>>
{
    public void Invoke(T1 a, T2 b, T3 c, T4 d)
    {
        foreach (var l in m_listeners) l(a, b, c, d);
    }
}

/// <summary>Holder of the typed battle events.</summary>
public class BattleEvents
{
    /// <summary>A unit starts dying, or is revived.</summary>
    public class UnitEvent : BattleEvent<BattleUnit>;

    /// <summary>An entity was destroyed.</summary>
    public class EntityEvent : BattleEvent<BattleEntity>;

    /// <summary>An entity of the unit touched a battle item.</summary>
    public class ItemEvent : BattleEvent<BattleItem>;

    /// <summary>Hit points changed by the amount (positive: damage, negative: healing); last, the unit is the player's.</summary>
    public class HPChangedEvent : BattleEvent<BattleUnit, BattleEntity, int, bool>;

    /// <summary>An entity dodged a hit; last, the unit is the player's.</summary>
    public class DamageDodgedEvent : BattleEvent<BattleUnit, BattleEntity, bool>;
}

/// <summary>An event with two ints (the stage template's id first).</summary>
public class BattleIntEvent : BattleEvent<int, int>;

/// <summary>An event that carries one unit.</summary>
public class BattleUnitEvent : BattleEvent<BattleUnit>;

/// <summary>Holder of the manager event types.</summary>
public static class ManagerEvents
{
    /// <summary>The background tiles changed.</summary>
    public class TileChangedEvent : Valkora.Core.EmptyEvent;
}

/// <summary>A wave starts (for the battle screen).</summary>
public class BattleWaveEvent : Valkora.Core.GameEvent<StageData.WaveTemplate>;
