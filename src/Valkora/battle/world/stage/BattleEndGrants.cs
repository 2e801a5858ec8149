using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Grants and progress hooks of a battle's end that other modules own: the endless-mode tickets picked up in the
/// battle (granted once, with the count actually picked up; the ticket count is capped by the records) and the
/// difficulty completed on a win. The battle-end code
/// calls them; their owners wire them. Without a wired ticket grant the tickets go to the current records.
/// </summary>
public static class BattleEndGrants
{
    public static Action<int>? AddEndlessModeTickets;

    /// <summary>(stage id, difficulty id) of a won stage.</summary>
    public static Action<int, int>? SetCompleteLevel;

    static BattleEndGrants() => EngineStatics.RegisterReset(static () =>
    {
        AddEndlessModeTickets = null;
        SetCompleteLevel = null;
    });

    /// <summary>Call once when a battle ends, with the item dictionary the battle collected.</summary>
    public static void GrantEndlessModeTickets(IReadOnlyDictionary<int, int>? battleItems)
    {
        if (battleItems == null || !battleItems.TryGetValue((int)ItemType.EndlessModeTicket, out int picked) || picked <= 0) return;
        if (AddEndlessModeTickets is { } grant) grant(picked);
        else if (DataManager.ins?.userData is { } records) records.EndlessModeTicketCount += picked;
    }
}
