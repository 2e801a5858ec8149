using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Grants of a battle's end that the settlement display used to make: the endless-mode tickets picked up in the
/// battle, granted once with the count actually picked up. The battle-end code calls it; the player records wire
/// <see cref="AddEndlessModeTickets"/> (the ticket count is capped there).
/// </summary>
public static class BattleEndGrants
{
    public static Action<int>? AddEndlessModeTickets;

    static BattleEndGrants() => EngineStatics.RegisterReset(static () => AddEndlessModeTickets = null);

    /// <summary>Call once when a battle ends, with the item dictionary the battle collected.</summary>
    public static void GrantEndlessModeTickets(IReadOnlyDictionary<int, int>? battleItems)
    {
        if (battleItems == null || !battleItems.TryGetValue((int)ItemType.EndlessModeTicket, out int picked) || picked <= 0) return;
        AddEndlessModeTickets?.Invoke(picked);
    }
}
