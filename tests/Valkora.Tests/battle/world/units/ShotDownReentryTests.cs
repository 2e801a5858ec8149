/*
 * Shoots a unit down while its AI is still moving it along an entry path with re-entry switched
 * on, then drives the AI by hand to check that the unit stays in its destroy state and announces
 * its death once.
 */
using System.Numerics;
using Valkora.Battle.World;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

public sealed class ShotDownReentryTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_unit_shot_down_on_its_entry_path_is_not_put_back_for_a_re_entry_while_it_is_destroyed()
    {
        var unit = world.Unit<BattleUnit>(new Vector3(0, 0, 6), [1], hp: 1000, setUp: u => u.moveSpeed = 1f);
        var ai = new UnitBaseAI(unit, null) { path = [new Vector3(0, 0, 6), new Vector3(0, 0, 2)], during = -1f, isReEntry = true };
        ai.SetReentryTime(0.2f);
        unit.AI = ai;
        unit.SetState(State.Pose);
        int deaths = 0;
        unit.onUnitBeginToDied.AddListener(_ => deaths++);
        world.Tick(20);
        Assert.Equal(State.Normal, unit.curState);

        unit.curEntities[0]!.DamageDmmediate(unit.curEntities[0]!.hp);
        world.Tick();
        Assert.Equal(State.Destroying, unit.curState);
        // The destroy animation takes its time; meanwhile the AI sees a unit that stopped on its path.
        for (int i = 0; i < 60; i++) ai.UpdateMoving(1f / 60f);

        // The loop gave the AI 60 × 1/60 = 1 second, well over the 0.2 passed to SetReentryTime.
        // The world was not ticked meanwhile, so a change of state here could come only from the
        // AI.
        Assert.Equal(State.Destroying, unit.curState);
        Assert.Equal(1, deaths);
    }
}
