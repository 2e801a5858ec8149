/*
 * Checks that the end-of-battle grant takes the ticket entry alone out of the picked-up items and
 * hands its count to the static AddEndlessModeTickets callback, which the test replaces with a
 * running sum.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World.Stage;

public sealed class BattleEndGrantsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_endless_tickets_picked_up_are_granted_once_with_their_count_and_nothing_else_is()
    {
        int granted = 0;
        BattleEndGrants.AddEndlessModeTickets = n => granted += n;

        BattleEndGrants.GrantEndlessModeTickets(new Dictionary<int, int> { [(int)ItemType.MainModule] = 2, [(int)ItemType.EndlessModeTicket] = 4, [14] = 9 });
        Assert.Equal(4, granted);
        // No ticket entry, a zero count and a null dictionary must each leave the sum at 4, the
        // null one without throwing.
        BattleEndGrants.GrantEndlessModeTickets(new Dictionary<int, int> { [(int)ItemType.MainModule] = 1 });
        BattleEndGrants.GrantEndlessModeTickets(new Dictionary<int, int> { [(int)ItemType.EndlessModeTicket] = 0 });
        BattleEndGrants.GrantEndlessModeTickets(null);
        Assert.Equal(4, granted);
    }
}
