using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>
/// The move loop takes runs of like bullets together (several slots at once); a bullet must still fly exactly as it
/// would alone in the store, to the last bit, whatever its neighbours are.
/// </summary>
public sealed class BulletMoveTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private const float Dt = BattleTestWorld.Step;
    private const int Frames = 40;

    /// <summary>One bullet of the mix: where, how fast, which way, its turn and acceleration, and whether its handle moves it.</summary>
    private readonly record struct Flight(Vector3 At, float Speed, float Angle, float Turn, float Accel = 0f,
        EmittingUtil.AXIS Axis = EmittingUtil.AXIS.X_AND_Z, bool Clamped = false, Quaternion? Tilted = null, float Life = 0f);

    /// <summary>A bullet's state after a frame, as bits (so -0 and 0, or two NaNs, are told apart).</summary>
    private readonly record struct Pose(bool Released, (int, int, int) Position, (int, int, int, int) Rotation, int Distance, int Age)
    {
        public static Pose Of(BattleBullet b)
        {
            if (b.isReleased) return new Pose(true, default, default, 0, 0);
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            return new Pose(false, (Bits(p.X), Bits(p.Y), Bits(p.Z)), (Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)), Bits(b.selfDistance), Bits(b.age));
        }

        private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);
    }

    private List<Flight> Mix()
    {
        var rng = new Random(11);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 Inside() => new(R(-5f, 5f), 0f, R(-9f, 9f));
        var (lowX, highX, lowZ, highZ) = ActiveBounds.Of(world.Camera, world.Updater.m_bulletActiveRange, world.Updater.bulletPlane).edges;
        var mix = new List<Flight>();
        // A long run of one turn rate, then runs broken by a straight bullet, another rate, an accelerating one.
        for (int i = 0; i < 11; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), 30f));
        // On a high edge (out at once) amid a run of its rate, which any four slots around it belong to.
        mix.Insert(5, new Flight(new Vector3(-1f, 0f, highZ), 1f, 180f, 30f));
        mix.Add(new Flight(Inside(), 3f, R(0f, 360f), 0f));
        for (int i = 0; i < 6; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), -45f));
        mix.Add(new Flight(Inside(), 2f, R(0f, 360f), -45f, Accel: 1.5f));
        // Accelerating, expiring (some within the flight, one on a frame's age exactly), and both, amid their rate.
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), -45f, Accel: R(-3f, 3f)));
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), -45f, Life: R(0.1f, 1.5f)));
        mix.Add(new Flight(Inside(), 2f, R(0f, 360f), -45f, Life: 20 * Dt));
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), 0f, Accel: R(-3f, 3f), Life: R(0.1f, 1.5f)));
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), -45f));
        mix.Add(new Flight(Inside(), 2f, R(0f, 360f), 20f, Clamped: true));
        // On the low edges (kept), on the other high edge, and one step from leaving, amid bullets of their rate.
        mix.Add(new Flight(new Vector3(lowX, 0f, 1f), 0.6f, 270f, 30f));
        mix.Add(new Flight(Inside(), 1f, R(0f, 360f), 30f));
        mix.Add(new Flight(new Vector3(0.5f, 0f, lowZ), 0.6f, 0f, 30f));
        mix.Add(new Flight(Inside(), 1f, R(0f, 360f), 30f));
        mix.Add(new Flight(new Vector3(highX, 0f, -1f), 1f, 0f, 30f));
        mix.Add(new Flight(new Vector3(2f, 0f, highZ - 0.05f), 6f, 5f, 30f));
        for (int i = 0; i < 4; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), 30f));
        // Turning on the x/y plane, and turned out of their plane: slow, so they stay on the battle plane for a few
        // frames before they leave it.
        Quaternion Tilt() => Quaternion.Normalize(new Quaternion(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));
        for (int i = 0; i < 6; i++) mix.Add(new Flight(Inside(), R(0.001f, 0.004f), R(0f, 360f), 60f, Axis: EmittingUtil.AXIS.X_AND_Y));
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.001f, 0.004f), 0f, 60f, Axis: EmittingUtil.AXIS.X_AND_Y, Tilted: Tilt()));
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.001f, 0.004f), 0f, -50f, Tilted: Tilt()));
        for (int i = 0; i < 9; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), 30f));
        // Straight ones: a run with one on the high x edge, slow ones on the x/y plane and turned out of it.
        for (int i = 0; i < 9; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), 0f));
        mix.Insert(mix.Count - 4, new Flight(new Vector3(highX, 0f, 2f), 1f, 90f, 0f));
        for (int i = 0; i < 4; i++) mix.Add(new Flight(Inside(), R(0.001f, 0.004f), R(0f, 360f), 0f, Axis: EmittingUtil.AXIS.X_AND_Y));
        for (int i = 0; i < 4; i++) mix.Add(new Flight(Inside(), R(0.001f, 0.004f), 0f, 0f, Tilted: Tilt()));
        for (int i = 0; i < 5; i++) mix.Add(new Flight(Inside(), R(0.5f, 6f), R(0f, 360f), 0f));
        return mix;
    }

    private BattleBullet Fire(Flight s)
    {
        var b = world.Pool.Get(world.BulletTemplate, s.At)!;
        world.Updater.AddBullet(b);
        b.Shot(null, s.Speed, s.Angle, 0f, s.Accel, s.Turn, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, s.Life > 0f, s.Life,
            s.Axis, false, false, 0f, s.Clamped, 0f, false, null);
        // The shot projects its start into the plane through the camera (last bits move): put it exactly there.
        b.Transform.Position = s.At;
        if (s.Tilted is { } q) b.Transform.Rotation = q;
        return b;
    }

    private List<Pose[]> Fly(IReadOnlyList<BattleBullet> bullets)
    {
        var frames = new List<Pose[]>();
        for (int f = 0; f < Frames; f++)
        {
            world.Updater.UpdateBullets(Dt);
            frames.Add(bullets.Select(Pose.Of).ToArray());
        }
        return frames;
    }

    [Fact]
    public void Every_bullet_of_a_mixed_store_flies_to_the_bit_as_it_does_alone()
    {
        // The unit-length pass goes by slot (a bullet alone and the same bullet in the mix hold different ones).
        world.Updater.m_keepUnitLength = false;
        var mix = Mix();
        var together = Fly(mix.Select(Fire).ToList());
        // What the mix is meant to hold: kept on the low edges, out at once from the high one, one leaving later.
        Assert.False(together[0][mix.FindIndex(s => s.At.X < -6.7f)].Released);
        Assert.False(together[0][mix.FindIndex(s => s.At.Z < -11.9f)].Released);
        Assert.True(together[0][mix.FindIndex(s => s.At.X > 6.7f)].Released);
        Assert.True(together[0][mix.FindLastIndex(s => s.At.X > 6.7f)].Released);
        Assert.True(together[0][mix.FindIndex(s => s.At.Z > 11.99f)].Released);
        int leaving = mix.FindIndex(s => s.At.Z is > 11.9f and < 11.99f);
        Assert.False(together[0][leaving].Released);
        Assert.True(together[^1][leaving].Released);

        for (int k = 0; k < mix.Count; k++)
        {
            foreach (var b in world.Bullets()) BulletManager.RemoveBulletStatic(b);
            Assert.Equal(0, world.Pool.store.count);
            var alone = Fly([Fire(mix[k])]);
            for (int f = 0; f < Frames; f++)
                Assert.True(alone[f][0] == together[f][k], $"bullet {k} ({mix[k]}), frame {f}: alone {alone[f][0]}, in the mix {together[f][k]}");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(-30f, -1f)]
    public void A_bullet_expires_in_the_frame_its_age_reaches_its_life_time_exactly_not_a_frame_later(float turn, float accel)
    {
        const int frames = 25;
        // The age the bullet will have after that many frames, to the bit.
        float life = 0f;
        for (int f = 0; f < frames; f++) life += Dt;
        var exact = Fire(new Flight(new Vector3(-1f, 0f, 0f), 2f, 30f, turn, accel, Life: life));
        var later = Fire(new Flight(new Vector3(1f, 0f, 0f), 2f, 30f, turn, accel, Life: MathF.BitIncrement(life)));
        for (int f = 1; f <= frames; f++)
        {
            world.Updater.UpdateBullets(Dt);
            Assert.Equal(f == frames, exact.isReleased);
            Assert.False(later.isReleased);
        }
        world.Updater.UpdateBullets(Dt);
        Assert.True(later.isReleased);
    }
}
