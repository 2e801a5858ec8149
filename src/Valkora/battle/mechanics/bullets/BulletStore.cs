using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The bullets themselves: one slot per bullet taken from the pool, kept in parallel arrays that the updater, the hit
/// test and the drawing walk in order. A handle (<see cref="BattleBulletBase"/>) names one slot; a freed slot is
/// filled with the last one, so live slots are always 0..count-1.
/// </summary>
/// <remarks>
/// Hot per bullet: position, direction, speed, age, distance and flags (about 40 bytes, read by every frame's move);
/// warm: rotation, acceleration, expiry, scroll offset and turn rate, read by the bullets that use them.
/// Everything else a bullet knows (its emitter, homing, weaving, combat values) stays on its handle, which the frame
/// step reaches only for the bullets that need it.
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
    }

    internal Vector3[] position;
    internal Vector3[] direction;
    internal Quaternion[] rotation;
    internal float[] speed;
    internal float[] age;
    internal float[] distance;
    internal SlotFlags[] flags;
    internal float[] accel;
    internal float[] expiry;
    internal float[] offset;
    internal float[] turnRate;
    internal float[] radius;
    internal int[] layer;
    internal int[] visited;
    internal BattleBulletBase[] handle;
    internal SpriteFieldLook?[] look;
    // The updater's walk number: a slot whose visited mark equals it was moved (or born) in this walk.
    internal int stamp;
    // Slots whose engine object places them (read back before hits and drawing).
    internal int attachedCount;
    private int m_count;
    private int m_registered;

    public BulletStore(int capacity = 2048)
    {
        capacity = Math.Max(16, capacity);
        position = new Vector3[capacity];
        direction = new Vector3[capacity];
        rotation = new Quaternion[capacity];
        speed = new float[capacity];
        age = new float[capacity];
        distance = new float[capacity];
        flags = new SlotFlags[capacity];
        accel = new float[capacity];
        expiry = new float[capacity];
        offset = new float[capacity];
        turnRate = new float[capacity];
        radius = new float[capacity];
        layer = new int[capacity];
        visited = new int[capacity];
        handle = new BattleBulletBase[capacity];
        look = new SpriteFieldLook?[capacity];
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
        if (m_count == position.Length) Grow(position.Length * 2);
        int s = m_count++;
        position[s] = at;
        rotation[s] = Quaternion.Identity;
        direction[s] = Vector3.UnitY;
        speed[s] = 0f;
        age[s] = 0f;
        distance[s] = 0f;
        flags[s] = SlotFlags.None;
        accel[s] = 0f;
        expiry[s] = 0f;
        offset[s] = 0f;
        turnRate[s] = 0f;
        radius[s] = r;
        layer[s] = layerOf;
        visited[s] = stamp;
        handle[s] = h;
        look[s] = l;
        h.m_slot = s;
    }

    /// <summary>Frees a slot: the last slot moves into it.</summary>
    internal void Free(int s)
    {
        if ((uint)s >= (uint)m_count) return;
        FreeContacts(s, m_count - 1);
        if ((flags[s] & SlotFlags.Registered) != 0) m_registered--;
        handle[s].m_slot = -1;
        int last = --m_count;
        if (s != last)
        {
            position[s] = position[last];
            direction[s] = direction[last];
            rotation[s] = rotation[last];
            speed[s] = speed[last];
            age[s] = age[last];
            distance[s] = distance[last];
            flags[s] = flags[last];
            accel[s] = accel[last];
            expiry[s] = expiry[last];
            offset[s] = offset[last];
            turnRate[s] = turnRate[last];
            radius[s] = radius[last];
            layer[s] = layer[last];
            handle[s] = handle[last];
            look[s] = look[last];
            handle[s].m_slot = s;
            // The last slot was visited by a walk in progress (or born during it): it must not be visited again.
            visited[s] = stamp;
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
    }

    private void Grow(int n)
    {
        Array.Resize(ref position, n);
        Array.Resize(ref direction, n);
        Array.Resize(ref rotation, n);
        Array.Resize(ref speed, n);
        Array.Resize(ref age, n);
        Array.Resize(ref distance, n);
        Array.Resize(ref flags, n);
        Array.Resize(ref accel, n);
        Array.Resize(ref expiry, n);
        Array.Resize(ref offset, n);
        Array.Resize(ref turnRate, n);
        Array.Resize(ref radius, n);
        Array.Resize(ref layer, n);
        Array.Resize(ref visited, n);
        Array.Resize(ref handle, n);
        Array.Resize(ref look, n);
    }
}
