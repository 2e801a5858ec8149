using System.Numerics;
using System.Runtime.CompilerServices;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The bullets themselves: one slot per bullet taken from the pool, kept in arrays that the updater, the hit test and
/// the drawing walk in order. A handle (<see cref="BattleBulletBase"/>) names one slot; a freed slot is filled with
/// the last one, so live slots are always 0..count-1.
/// </summary>
/// <remarks>
/// The move reads flags, position and <see cref="Motion"/> (speed, age, distance and turn rate in 16 bytes) in
/// order; a straight bullet also reads its direction, a turning one instead reads its heading from its rotation and
/// rewrites that. The hit test reads flags, position, radius and layer; the drawing position, rotation and look.
/// Acceleration, scroll offset and expiry are read only by the bullets that use them. Everything else a bullet knows (its emitter, homing, weaving, combat values)
/// stays on its handle, which the frame step reaches only for the bullets that need it.
/// </remarks>
public sealed partial class BulletStore : ISpriteField
{
    [Flags]
    internal enum SlotFlags
    {
        None = 0,
        Registered = 1 << 0,
        Shooting = 1 << 1,
        AxisXZ = 1 << 2,
        Turning = 1 << 3,
        Expires = 1 << 4,
        // The handle moves itself (homing, weaving, lock-on, pause window, speed clamps, or a kind of its own).
        HandleMoves = 1 << 5,
        Accelerates = 1 << 6,
        Offset = 1 << 7,
        Hits = 1 << 8,
        // An engine object goes with the bullet; Attached: that object's transform places the bullet.
        Carrier = 1 << 9,
        Attached = 1 << 10,
        // Filled during a walk with a bullet the walk has already moved (or that was born in it): passed over once.
        SkipOnce = 1 << 11,
        // Found leaving by the walk: freed once the walk is over.
        Retiring = 1 << 12,
    }

    /// <summary>What the move reads and writes besides the position, one slot's worth in 16 bytes.</summary>
    internal struct Motion
    {
        public float speed;
        public float age;
        public float distance;
        // Degrees a second of a plain turning bullet.
        public float turnRate;
    }

    internal SlotFlags[] flags;
    internal Vector3[] position;
    internal Motion[] motion;
    // Unit travel direction (the rotation's forward axis on the x/z plane, its up axis otherwise). Kept with every
    // pose change; a turning bullet's move reads its direction from the rotation instead, so this is stale for it.
    internal Vector3[] direction;
    internal Quaternion[] rotation;
    // Age at which the bullet expires, when it does.
    internal float[] expiry;
    internal float[] accel;
    internal float[] offset;
    internal float[] radius;
    internal int[] layer;
    internal HandleArray handle;
    internal SpriteFieldLook?[] look;
    // Slots whose engine object places them (read back before hits and drawing).
    internal int attachedCount;
    // The slot the updater's walk is at, -1 outside a walk: slots below it are still to be visited.
    internal int walkIndex = -1;
    private int m_count;
    private int m_registered;

    /// <summary>
    /// The handles by slot. Kept as objects so that storing a handle of a derived class needs no array type check;
    /// only handles go in.
    /// </summary>
    internal readonly struct HandleArray(object?[] items)
    {
        private readonly object?[] m_items = items;

        public BattleBulletBase this[int i]
        {
            get => Unsafe.As<BattleBulletBase>(m_items[i])!;
            set => m_items[i] = value;
        }

        public ref object? Ref(int i) => ref m_items[i];

        public HandleArray Resized(int n)
        {
            var a = m_items;
            Array.Resize(ref a, n);
            return new HandleArray(a);
        }
    }

    public BulletStore(int capacity = 2048)
    {
        capacity = Math.Max(16, capacity);
        flags = new SlotFlags[capacity];
        position = new Vector3[capacity];
        motion = new Motion[capacity];
        direction = new Vector3[capacity];
        rotation = new Quaternion[capacity];
        expiry = new float[capacity];
        accel = new float[capacity];
        offset = new float[capacity];
        radius = new float[capacity];
        layer = new int[capacity];
        handle = new HandleArray(new object[capacity]);
        look = new SpriteFieldLook?[capacity];
        m_memberLayer = new int[capacity];
        m_memberAt = new int[capacity];
    }

    /// <summary>Bullets taken from the pool and not yet given back.</summary>
    public int count => m_count;

    /// <summary>Bullets registered with the updater.</summary>
    public int registeredCount => m_registered;

    public int capacity => position.Length;

    public BattleBulletBase HandleAt(int slot) => handle[slot];

    int ISpriteField.SpriteCount => m_count;

    ReadOnlySpan<Vector3> ISpriteField.SpritePositions => position.AsSpan(0, m_count);

    ReadOnlySpan<Quaternion> ISpriteField.SpriteRotations => rotation.AsSpan(0, m_count);

    ReadOnlySpan<SpriteFieldLook> ISpriteField.SpriteLooks => look.AsSpan(0, m_count)!;

    /// <summary>Gives the handle a fresh slot at a point, unturned, on the template's defaults.</summary>
    internal void Take(BattleBulletBase h, Vector3 at, SpriteFieldLook? l, float r, int layerOf)
    {
        if (m_retiringCount > 0) FreeMarkedFirst();
        if (m_count == position.Length) Grow(position.Length * 2);
        int s = m_count++;
        // Born during a walk below its position (others left since): the walk must not move it this frame.
        flags[s] = s < walkIndex ? SlotFlags.SkipOnce : SlotFlags.None;
        position[s] = at;
        motion[s] = default;
        direction[s] = Vector3.UnitY;
        rotation[s] = Quaternion.Identity;
        radius[s] = r;
        layer[s] = layerOf;
        handle[s] = h;
        look[s] = l;
        m_memberLayer[s] = -1;
        h.m_slot = s;
    }

    /// <summary>Frees a slot: the last slot moves into it.</summary>
    internal void Free(int s)
    {
        if ((uint)s >= (uint)m_count) return;
        if (m_retiringCount > 0) FollowRetiring(s, m_count - 1);
        FreeContacts(s, m_count - 1);
        if ((flags[s] & SlotFlags.Registered) != 0) m_registered--;
        handle[s].m_slot = -1;
        int last = --m_count;
        MoveMember(s, last);
        if (s != last)
        {
            var f = flags[last];
            // Below the walk, a bullet from at or above it (moved already, or born in this walk) is passed over.
            if (s < walkIndex && last >= walkIndex) f |= SlotFlags.SkipOnce;
            flags[s] = f;
            position[s] = position[last];
            motion[s] = motion[last];
            rotation[s] = rotation[last];
            // These are read only under their flags and written whenever the flag is set, so a bullet without the
            // flag leaves them behind: each is a miss in a cold array at the freed slot.
            if ((f & SlotFlags.Turning) == 0) direction[s] = direction[last];
            if ((f & SlotFlags.Expires) != 0) expiry[s] = expiry[last];
            if ((f & SlotFlags.Accelerates) != 0) accel[s] = accel[last];
            if ((f & SlotFlags.Offset) != 0) offset[s] = offset[last];
            radius[s] = radius[last];
            layer[s] = layer[last];
            var moved = handle[last];
            handle[s] = moved;
            look[s] = look[last];
            moved.m_slot = s;
        }
        handle[last] = null!;
        look[last] = null;
    }

    internal void SetRegistered(int s, bool on)
    {
        bool was = (flags[s] & SlotFlags.Registered) != 0;
        if (was == on) return;
        if (on)
        {
            flags[s] |= SlotFlags.Registered;
            m_registered++;
        }
        else
        {
            flags[s] &= ~SlotFlags.Registered;
            m_registered--;
        }
    }

    internal void Set(int s, SlotFlags f, bool on)
    {
        if (on) flags[s] |= f;
        else flags[s] &= ~f;
        if ((f & HitTested) != 0) SyncMember(s);
    }

    /// <summary>Sets the slot's layer (the hit test's lists follow).</summary>
    internal void SetLayer(int s, int value)
    {
        layer[s] = value;
        SyncMember(s);
    }

    private void Grow(int n)
    {
        Array.Resize(ref flags, n);
        Array.Resize(ref position, n);
        Array.Resize(ref motion, n);
        Array.Resize(ref direction, n);
        Array.Resize(ref rotation, n);
        Array.Resize(ref expiry, n);
        Array.Resize(ref accel, n);
        Array.Resize(ref offset, n);
        Array.Resize(ref radius, n);
        Array.Resize(ref layer, n);
        handle = handle.Resized(n);
        Array.Resize(ref look, n);
        Array.Resize(ref m_memberLayer, n);
        Array.Resize(ref m_memberAt, n);
    }
}
