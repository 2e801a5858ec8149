/*
 * Checks the charges and run time of a move built straight from a template, with no host, so time
 * passes only through the steps given to UpdateState.
 */
using Valkora.Core;
using Valkora.Screens.Battle;

namespace Valkora.Tests.Screens.Battle;

public sealed class SpecialMovesDataTests
{
    private static SpecialMovesData Move(int pointMax = 3, float during = 1f) =>
        new(new SpecialMovesTemplate { id = 1, shooterID = 900, during = during, pointMax = pointMax });

    /// <summary>
    /// The cut is one-sided: with a maximum of 3, 10 becomes 3 while -1 stays -1.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(10, 3)]
    [InlineData(-1, -1)]
    public void Points_are_cut_to_the_maximum_but_not_raised(int set, int held)
    {
        var move = Move();
        move.ApplyPoint = set;
        Assert.Equal(held, move.ApplyPoint);
    }

    [Fact]
    public void Firing_spends_a_charge_runs_for_its_time_and_finishes_once_with_the_shooter_id()
    {
        var move = Move(during: 0.5f);
        move.ApplyPoint = 2;
        var applied = new List<SpecialMovesData>();
        var finished = new List<int>();
        move.ApplyAction = applied.Add;

        move.Apply(finished.Add);
        Assert.Equal((1, 0.5f), (move.ApplyPoint, move.RunTime));
        Assert.Same(move, applied.Single());

        // 40 steps of 1/60 s make about 0.67 s, so the steps after 0.5 s would expose a second
        // finish or a negative run time.
        for (int i = 0; i < 40; i++) move.UpdateState(1f / 60f);
        Assert.Equal(0f, move.RunTime);
        Assert.Equal([900], finished);
    }

    [Fact]
    public void A_move_without_charges_does_not_fire()
    {
        var move = Move();
        move.ApplyPoint = 0;
        // Both callbacks set this flag, so either one running fails the test.
        bool called = false;
        move.ApplyAction = _ => called = true;
        move.Apply(_ => called = true);
        Assert.False(called);
        Assert.Equal(0f, move.RunTime);
    }
}
