using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class BulletFieldTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private BattleBullet Still(Vector3 at)
    {
        var b = world.Pool.Get(world.BulletTemplate, at)!;
        world.Updater.AddBullet(b);
        b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        return b;
    }

    [Fact]
    public void Ten_thousand_bullets_of_one_atlas_draw_in_at_most_three_calls()
    {
        var rng = new Random(5);
        for (int i = 0; i < 10_000; i++)
            Still(new Vector3((float)rng.NextDouble() * 10f - 5f, 0f, (float)rng.NextDouble() * 18f - 9f));
        world.Frames(2);

        var graphics = world.Host.Backend.HeadlessGraphics;
        Assert.Equal(10_000, world.Updater.activeBulletCount);
        Assert.Equal(10_000, graphics.BatchedQuadsLastFrame);
        Assert.InRange(graphics.DrawCallsLastFrame, 1, 3);
    }
}
