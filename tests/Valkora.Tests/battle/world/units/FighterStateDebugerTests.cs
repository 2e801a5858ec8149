/*
 * Checks the log entries and counters of a static debugging aid that matches unit births against
 * deaths. Each test makes units with a chosen re-entry flag, reports births and deaths by hand,
 * then looks at the unit dictionary and counts the error lines in the host's log.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

/// <summary>The fighter state bookkeeping: silent while off; births and deaths of re-entering enemies when on.</summary>
public sealed class FighterStateDebugerTests : IDisposable
{
    private readonly UnitWorld world = new();

    /// <summary>
    /// The switch and the dictionary are static and outlive the test object, so they are reset here
    /// to keep one test from affecting the next.
    /// </summary>
    public void Dispose()
    {
        FighterStateDebuger.enable = false;
        FighterStateDebuger.Clear();
        world.Dispose();
    }

    private BattleUnit Unit(bool reEntry, bool player = false)
    {
        BattleUnit unit = world.Unit<BattleUnit>(new Vector3(0, 0, 6), [1], player: player);
        unit.AI = new UnitBaseAI(unit, null) { isReEntry = reEntry };
        return unit;
    }

    /// <summary>
    /// Both the level and the full text must match, so other errors in the log do not disturb the
    /// count.
    /// </summary>
    private int Errors(string text) => world.Battle.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == text);

    [Fact]
    public void While_off_a_dead_unit_is_not_reported_and_nothing_is_counted()
    {
        BattleUnit unit = Unit(reEntry: true);
        // The unit really is dead, so the false below comes from the switch being off.
        unit.SetState(State.Died);
        FighterStateDebuger._AddInit(unit, null);

        Assert.False(FighterStateDebuger.AlreadyDie(unit));
        Assert.Empty(FighterStateDebuger.unitDic);
        Assert.Equal(0, Errors(FighterStateDebuger.AlreadyDieError));
    }

    [Fact]
    public void When_on_births_and_deaths_that_disagree_are_logged_once_per_unit_and_the_player_is_never_counted()
    {
        FighterStateDebuger.enable = true;
        // The first unit gets two births and one death and is the one mismatch; the second
        // balances at one each. The meteor does not re-enter and the player is excluded, so
        // neither reaches the dictionary.
        BattleUnit twice = Unit(reEntry: true), once = Unit(reEntry: true), meteor = Unit(reEntry: false), player = Unit(reEntry: true, player: true);
        FighterStateDebuger._AddInit(twice, null);
        FighterStateDebuger._AddInit(twice, null);
        FighterStateDebuger._AddDie(twice);
        FighterStateDebuger._AddInit(once, null);
        FighterStateDebuger._AddDie(once);
        FighterStateDebuger._AddInit(meteor, null);
        FighterStateDebuger._AddInit(player, null);

        FighterStateDebuger.CheckEqual();

        Assert.Equal(1, Errors(FighterStateDebuger.CountError));
        Assert.Equal([twice, once], FighterStateDebuger.unitDic.Keys);
        FighterStateDebuger.CheckUI(11, 10);
        Assert.Equal(1, Errors(FighterStateDebuger.UiError));
    }
}
