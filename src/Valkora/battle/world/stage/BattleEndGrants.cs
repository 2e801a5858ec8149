using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Battle.World;

/// <summary>
/// The endless-mode tickets picked up in a battle, granted once at its end with the count actually picked up (the
/// records cap the ticket count). The battle-end code calls it; without a wired grant the tickets go to the current
/// records.
/// </summary>
public static class BattleEndGrants
{
    private static readonly EngineLocal<Action<int>?> s_addEndlessModeTickets = new(resetsWithEngine: false);
    public static Action<int>? AddEndlessModeTickets { get => s_addEndlessModeTickets.Value; set => s_addEndlessModeTickets.Value = value; }

    static BattleEndGrants() => EngineStatics.RegisterReset(static () => AddEndlessModeTickets = null);

    /// <summary>Call once when a battle ends, with the item dictionary the battle collected.</summary>
    public static void GrantEndlessModeTickets(IReadOnlyDictionary<int, int>? battleItems)
    {
        if (battleItems == null || !battleItems.TryGetValue((int)ItemType.EndlessModeTicket, out int picked) || picked <= 0) return;
        if (AddEndlessModeTickets is { } grant) grant(picked);
        else if (DataManager.ins?.userData is { } records) records.EndlessModeTicketCount += picked;
    }
}
