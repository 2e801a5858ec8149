using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Four straight or turning bullets of adjacent slots moved at once: the arrays are read four slots at a time and
/// turned into lanes (all x together, all y together...), so the range test, the heading and the move are one
/// instruction for four bullets instead of one each.
/// </summary>
/// <remarks>
/// Every lane makes the same products and sums, in the same order, as the one-bullet path (<see cref="Axis"/>,
/// <see cref="Turned"/>), so the results are the same to the bit. Four slots are
/// taken only when all four would go the one-bullet way alike (straight, or turning on one plane at the run's turn
/// rate, inside the rectangle); otherwise nothing is written and the one-bullet path decides slot by slot, so where
/// a run stops is unchanged.
/// </remarks>
public sealed partial class BulletUpdater
{
    // The flags a turning bullet is tested on, and their values for each plane of motion; a straight one's plane
    // does not matter to its move.
    private const BulletStore.SlotFlags FourMask = PlainMask | BulletStore.SlotFlags.Turning | BulletStore.SlotFlags.AxisXZ;
    private const BulletStore.SlotFlags TurningXZ = Plain | BulletStore.SlotFlags.Turning | BulletStore.SlotFlags.AxisXZ;
    private const BulletStore.SlotFlags TurningXY = Plain | BulletStore.SlotFlags.Turning;
    private const BulletStore.SlotFlags StraightMask = PlainMask | BulletStore.SlotFlags.Turning;

    // Lane selections of two-source shuffles: (a[i0], a[i1], b[i2], b[i3]).
    private const byte S3To4X = 0 | (3 << 2) | (0 << 4) | (2 << 6);
    private const byte S3To4T = 2 | (3 << 2) | (1 << 4) | (2 << 6);
    private const byte S3To4U = 1 | (2 << 2) | (0 << 4) | (1 << 6);
    private const byte S3To4Y = 0 | (2 << 2) | (1 << 4) | (3 << 6);
    private const byte S3To4Z = 1 | (3 << 2) | (0 << 4) | (3 << 6);
    private const byte S4To3Zx = 0 | (0 << 2) | (1 << 4) | (1 << 6);
    private const byte S4To3R0 = 0 | (1 << 2) | (0 << 4) | (2 << 6);
    private const byte S4To3Yz = 1 | (1 << 2) | (1 << 4) | (1 << 6);
    private const byte S4To3R1 = 0 | (2 << 2) | (0 << 4) | (1 << 6);
    private const byte S4To3Zx2 = 2 | (2 << 2) | (3 << 4) | (3 << 6);
    private const byte S4To3Yz3 = 3 | (3 << 2) | (3 << 4) | (3 << 6);
    private const byte S4To3R2 = 0 | (2 << 2) | (0 << 4) | (2 << 6);

    /// <summary>What the four-slot step needs of a run: the rectangle, the frame and the turn, each in four lanes.</summary>
    private readonly struct FourLanes
    {
        public readonly Vector128<float> x0, x1, z0, z1, planeY, tolerance, dt, rate;
        public readonly Vector128<int> mask, turningXZ, turningXY, straightMask, straight;

        public FourLanes(float x0, float x1, float z0, float z1, float planeY, float dt, float rate)
        {
            this.x0 = Vector128.Create(x0);
            this.x1 = Vector128.Create(x1);
            this.z0 = Vector128.Create(z0);
            this.z1 = Vector128.Create(z1);
            this.planeY = Vector128.Create(planeY);
            tolerance = Vector128.Create(ActiveBounds.PlaneTolerance);
            this.dt = Vector128.Create(dt);
            this.rate = Vector128.Create(rate);
            mask = Vector128.Create((int)FourMask);
            turningXZ = Vector128.Create((int)TurningXZ);
            turningXY = Vector128.Create((int)TurningXY);
            straightMask = Vector128.Create((int)StraightMask);
            straight = Vector128.Create((int)Plain);
        }
    }

    /// <summary>Whether this machine has the lane shuffles the four-slot step is written with.</summary>
    private static bool FourAtOnce => Sse.IsSupported;

    /// <summary>The bullets a run of four is made of, fixed per compiled loop: straight, or turning on one plane.</summary>
    private interface IRunOfFour
    {
        static abstract bool Turns { get; }

        static abstract bool XZ { get; }
    }

    private readonly struct TurnsOnXZ : IRunOfFour
    {
        public static bool Turns => true;

        public static bool XZ => true;
    }

    private readonly struct TurnsOnXY : IRunOfFour
    {
        public static bool Turns => true;

        public static bool XZ => false;
    }

    private readonly struct Straight : IRunOfFour
    {
        public static bool Turns => false;

        public static bool XZ => false;
    }

    /// <summary>
    /// From slot i down, moves (and turns) four slots at a time while all four are bullets of this run's kind that
    /// the one-bullet path would move (a turning one at the run's rate); returns the top slot of the first four that
    /// are not, having written nothing to them.
    /// </summary>
    private static int MoveFours<TRun>(int i, in FourLanes k, in TurnLanes turn, ref BulletStore.SlotFlags flags0,
        ref Vector3 pos0, ref BulletStore.Motion motion0, ref Vector3 direction0, ref Quaternion rot0)
        where TRun : struct, IRunOfFour
    {
        bool turns = TRun.Turns, xz = TRun.XZ;
        var mask = turns ? k.mask : k.straightMask;
        var pattern = !turns ? k.straight : xz ? k.turningXZ : k.turningXY;
        var x0 = k.x0;
        var x1 = k.x1;
        var z0 = k.z0;
        var z1 = k.z1;
        var planeY = k.planeY;
        var tolerance = k.tolerance;
        var dt = k.dt;
        var runRate = k.rate;
        var two = Vector128.Create(2f);
        for (; i >= 3; i -= 4)
        {
            int b = i - 3;
            var f = Vector128.LoadUnsafe(ref Unsafe.As<BulletStore.SlotFlags, int>(ref Unsafe.Add(ref flags0, b))) & mask;
            if (!Vector128.EqualsAll(f, pattern)) return i;

            ref float p = ref Unsafe.As<Vector3, float>(ref Unsafe.Add(ref pos0, b));
            LoadFour(ref p, out var x, out var y, out var z);

            // The range test of the one-bullet path, lane by lane (a NaN height passes it there too).
            var inside = Vector128.GreaterThanOrEqual(x, x0) & Vector128.LessThan(x, x1)
                & Vector128.GreaterThanOrEqual(z, z0) & Vector128.LessThan(z, z1);
            var off = Vector128.GreaterThan(Vector128.Abs(y - planeY), tolerance);
            if (Vector128.AndNot(inside, off).ExtractMostSignificantBits() != 0b1111) return i;

            // Motion: speed, age, distance, turn rate of each slot (the record's field order), turned into four lanes of each.
            ref float m = ref Unsafe.As<BulletStore.Motion, float>(ref Unsafe.Add(ref motion0, b));
            var m0 = Vector128.LoadUnsafe(ref m);
            var m1 = Vector128.LoadUnsafe(ref m, 4);
            var m2 = Vector128.LoadUnsafe(ref m, 8);
            var m3 = Vector128.LoadUnsafe(ref m, 12);
            var lo01 = Sse.UnpackLow(m0, m1);
            var hi01 = Sse.UnpackHigh(m0, m1);
            var lo23 = Sse.UnpackLow(m2, m3);
            var hi23 = Sse.UnpackHigh(m2, m3);
            var rate = Sse.MoveHighToLow(hi23, hi01);
            if (turns && !Vector128.EqualsAll(rate, runRate)) return i;
            var speed = Sse.MoveLowToHigh(lo01, lo23);
            var age = Sse.MoveHighToLow(lo23, lo01) + dt;
            var step = speed * dt;
            var distance = Sse.MoveLowToHigh(hi01, hi23) + Vector128.Abs(step);

            if (!turns)
            {
                // A straight bullet moves along the direction it keeps.
                LoadFour(ref Unsafe.As<Vector3, float>(ref Unsafe.Add(ref direction0, b)), out var dx, out var dy, out var dz);
                x += dx * step;
                y += dy * step;
                z += dz * step;
                StoreFour(ref p, x, y, z);
                StoreFour(ref m, speed, age, distance, rate);
                continue;
            }

            // Headings from the rotations, then the move along them.
            ref var q = ref Unsafe.Add(ref rot0, b);
            var q0 = Unsafe.Add(ref q, 0).AsVector128();
            var q1 = Unsafe.Add(ref q, 1).AsVector128();
            var q2 = Unsafe.Add(ref q, 2).AsVector128();
            var q3 = Unsafe.Add(ref q, 3).AsVector128();
            var a01 = Sse.UnpackLow(q0, q1);
            var a23 = Sse.UnpackLow(q2, q3);
            var b01 = Sse.UnpackHigh(q0, q1);
            var b23 = Sse.UnpackHigh(q2, q3);
            var qx = Sse.MoveLowToHigh(a01, a23);
            var qy = Sse.MoveHighToLow(a23, a01);
            var qz = Sse.MoveLowToHigh(b01, b23);
            var qw = Sse.MoveHighToLow(b23, b01);
            Vector128<float> ax, ay, az;
            if (xz)
            {
                ax = two * (qx * qz + qw * qy);
                ay = two * (qy * qz + qw * -qx);
                az = Vector128<float>.One - two * (qx * qx + qy * qy);
            }
            else
            {
                ax = two * (qx * qy + qw * -qz);
                ay = Vector128<float>.One - two * (qx * qx + qz * qz);
                az = two * (qy * qz + qw * qx);
            }
            x += ax * step;
            y += ay * step;
            z += az * step;

            // Back to slots: positions, then motion (speed and turn rate unchanged), then the turned rotations.
            StoreFour(ref p, x, y, z);
            StoreFour(ref m, speed, age, distance, rate);
            Unsafe.Add(ref q, 0) = Turned(q0, turn, xz).AsQuaternion();
            Unsafe.Add(ref q, 1) = Turned(q1, turn, xz).AsQuaternion();
            Unsafe.Add(ref q, 2) = Turned(q2, turn, xz).AsQuaternion();
            Unsafe.Add(ref q, 3) = Turned(q3, turn, xz).AsQuaternion();
        }
        return i;
    }

    /// <summary>Lanes of x, y and z from four slots of three floats (three loads: x0 y0 z0 x1 | y1 z1 x2 y2 | z2 x3 y3 z3).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LoadFour(ref float p, out Vector128<float> x, out Vector128<float> y, out Vector128<float> z)
    {
        var r0 = Vector128.LoadUnsafe(ref p);
        var r1 = Vector128.LoadUnsafe(ref p, 4);
        var r2 = Vector128.LoadUnsafe(ref p, 8);
        var t = Sse.Shuffle(r1, r2, S3To4T);
        var u = Sse.Shuffle(r0, r1, S3To4U);
        x = Sse.Shuffle(r0, t, S3To4X);
        y = Sse.Shuffle(u, t, S3To4Y);
        z = Sse.Shuffle(u, r2, S3To4Z);
    }

    /// <summary>Four slots of three floats from lanes of x, y and z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreFour(ref float p, Vector128<float> x, Vector128<float> y, Vector128<float> z)
    {
        var xy01 = Sse.UnpackLow(x, y);
        var xy23 = Sse.UnpackHigh(x, y);
        Sse.Shuffle(xy01, Sse.Shuffle(z, x, S4To3Zx), S4To3R0).StoreUnsafe(ref p);
        Sse.Shuffle(Sse.Shuffle(y, z, S4To3Yz), xy23, S4To3R1).StoreUnsafe(ref p, 4);
        Sse.Shuffle(Sse.Shuffle(z, x, S4To3Zx2), Sse.Shuffle(y, z, S4To3Yz3), S4To3R2).StoreUnsafe(ref p, 8);
    }

    /// <summary>Four slots of four floats from lanes of each field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreFour(ref float m, Vector128<float> a, Vector128<float> b, Vector128<float> c, Vector128<float> d)
    {
        var ab01 = Sse.UnpackLow(a, b);
        var ab23 = Sse.UnpackHigh(a, b);
        var cd01 = Sse.UnpackLow(c, d);
        var cd23 = Sse.UnpackHigh(c, d);
        Sse.MoveLowToHigh(ab01, cd01).StoreUnsafe(ref m);
        Sse.MoveHighToLow(cd01, ab01).StoreUnsafe(ref m, 4);
        Sse.MoveLowToHigh(ab23, cd23).StoreUnsafe(ref m, 8);
        Sse.MoveHighToLow(cd23, ab23).StoreUnsafe(ref m, 12);
    }
}
