using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// The physics of the running engine: the live colliders, the broad phase and the trigger contacts. Made when the
/// first collider goes live; the engine steps it once a frame in its physics phase.
/// </summary>
/// <remarks>
/// Frame order: the step runs in the engine's physics phase, after every LateUpdate and before end-of-frame
/// routines, deferred destroys, scene loads and drawing. Trigger callbacks therefore arrive after the frame's script work and see this frame's placements;
/// an object destroyed with a deferred Destroy this frame leaves its contacts (exit) in the next frame's step.
///
/// Contact rules: a pair needs at least one trigger, at least one rigidbody (kinematic counts) with collision
/// detection on, layers that meet in the layer matrix, and not the same body on both sides. Enter when the overlap
/// starts, stay each step while it lasts, exit when it ends or when a side is disabled, deactivated, destroyed or its
/// body stops detecting. Callbacks for a contact whose collider was switched off by an earlier callback of the same
/// step are skipped (an enter that never happened gets no exit).
///
/// Budget per collider per step: one matrix read of its transform, its body from the collider's cache (the parents
/// are walked again only after a body or a parent link changed somewhere), a few grid cells and the candidates in
/// them of the layers it meets; nothing is allocated once the buffers have grown.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>A collider covering more grid cells than this is tested against its layers' members directly.</summary>
    private const int LargeCellLimit = 64;

    private static readonly EngineLocal<PhysicsWorld?> s_world = new();

    private readonly GameEngine _engine;
    private Collider[] _colliders = new Collider[256];
    private int _colliderCount;
    private int _nextSerial;
    private bool _stepping;

    private Proxy[] _proxies = new Proxy[256];
    private int _proxyCount;
    private readonly LayerGrid[] _grids = new LayerGrid[LayerMask.LayerCount];
    private int _usedLayers;
    // Proxies that go into a grid's cells, ascending; only layers some proxy looks up by cell are gridded.
    private int[] _gridded = new int[256];
    private int _griddedCount;

    private Contact[] _current = new Contact[256];
    private int _currentCount;
    private Contact[] _previous = new Contact[256];
    private int _previousCount;
    private HashSet<ulong> _currentKeys = new();
    private HashSet<ulong> _previousKeys = new();
    private readonly List<ITriggerReceiver> _receivers = new();
    private readonly List<Action> _querySteps = new();
    private bool _inQueries;

    private PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        for (int i = 0; i < _grids.Length; i++) _grids[i] = new LayerGrid();
    }

    /// <summary>The physics of the running engine, or null before its first collider.</summary>
    public static PhysicsWorld? Current => s_world.Value is { } world && ReferenceEquals(world._engine, GameEngine.Current) ? world : null;

    /// <summary>Live colliders.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Contacts that lasted through the last step.</summary>
    public int ContactCount => _currentCount;

    internal static PhysicsWorld ForCurrentEngine()
    {
        var engine = GameEngine.Require;
        ref var world = ref s_world.Value;
        if (world is null || !ReferenceEquals(world._engine, engine)) world = new PhysicsWorld(engine);
        return world;
    }

    internal void Register(Collider c)
    {
        if (c.WorldSlot >= 0) return;
        if (_colliderCount == _colliders.Length) Array.Resize(ref _colliders, _colliders.Length * 2);
        c.World = this;
        c.WorldSlot = _colliderCount;
        c.Serial = ++_nextSerial;
        _colliders[_colliderCount++] = c;
    }

    internal void Unregister(Collider c)
    {
        int slot = c.WorldSlot;
        if (slot < 0 || !ReferenceEquals(c.World, this)) return;
        int last = --_colliderCount;
        var moved = _colliders[last];
        _colliders[slot] = moved;
        moved.WorldSlot = slot;
        _colliders[last] = null!;
        c.WorldSlot = -1;
    }

    private bool IsLive(Collider c, int serial) => c.WorldSlot >= 0 && ReferenceEquals(c.World, this) && c.Serial == serial;

    /// <summary>One physics step: place every collider, find the overlapping pairs and send the trigger callbacks.</summary>
    public void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            BuildProxies();
            BuildGrids();
            (_previous, _current) = (_current, _previous);
            (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
            _previousCount = _currentCount;
            _currentCount = 0;
            _currentKeys.Clear();
            FindContacts();
            RunQuerySteps();
            Deliver();
        }
        finally
        {
            _stepping = false;
            _inQueries = false;
        }
    }

    // ---- owners' queries ------------------------------------------------------------------------------------

    /// <summary>
    /// Adds a step that runs inside every physics step once the colliders are placed and gridded, before the world's
    /// own callbacks: the owner of colliders tested by their owner asks <see cref="OverlapSphere"/> there.
    /// </summary>
    public void AddQueryStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!_querySteps.Contains(step)) _querySteps.Add(step);
    }

    public void RemoveQueryStep(Action step) => _querySteps.Remove(step);

    private void RunQuerySteps()
    {
        _inQueries = true;
        for (int i = 0; i < _querySteps.Count; i++)
        {
            var step = _querySteps[i];
            try { step(); }
            catch (Exception e) { PlatformLog.Error($"Physics query step {step.Method.DeclaringType?.Name}.{step.Method.Name} failed: {e}"); }
        }
        _inQueries = false;
    }

    /// <summary>
    /// Colliders of the world on the mask's layers whose shapes overlap the sphere, at this step's placements, into
    /// results (at most its length; each once); only inside a query step, 0 elsewhere. Cost: the layer's box, then
    /// the few grid cells the sphere covers.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Span<Collider> results)
    {
        if (!_inQueries || results.Length == 0) return 0;
        WorldShape sphere = default;
        sphere.Kind = ShapeKind.Sphere;
        sphere.Center = center;
        sphere.Radius = radius;
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        float inv = 1f / Physics.BroadPhaseCellSize;
        int found = 0;
        int mask = layerMask & _usedLayers;
        while (mask != 0 && found < results.Length)
        {
            int layer = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            var g = _grids[layer];
            for (int k = 0; k < g.LargeCount && found < results.Length; k++)
                found = Report(g.Large[k], in sphere, min, max, results, found);
            if (g.EntryCount == 0 || !BoxesOverlap(min, max, g.CellMin, g.CellMax)) continue;
            int x0 = Cell(min.X, inv), y0 = Cell(min.Y, inv), z0 = Cell(min.Z, inv);
            int x1 = Cell(max.X, inv), y1 = Cell(max.Y, inv), z1 = Cell(max.Z, inv);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        int h = Hash(x, y, z) & g.TableMask;
                        for (int e = g.CellStart[h], end = g.CellStart[h + 1]; e < end && found < results.Length; e++)
                            found = Report(g.Entries[e], in sphere, min, max, results, found);
                    }
        }
        return found;
    }

    /// <summary>
    /// The box around every collider a query of these layers can report in this step (false when there is none):
    /// callers with many small queries reject the ones outside it before asking.
    /// </summary>
    public bool TryGetQueryBounds(int layerMask, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        if (!_inQueries) return false;
        bool any = false;
        int mask = layerMask & _usedLayers;
        while (mask != 0)
        {
            int layer = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            var g = _grids[layer];
            for (int k = 0; k < g.LargeCount; k++)
            {
                ref var p = ref _proxies[g.Large[k]];
                min = Vector3.Min(min, p.Min);
                max = Vector3.Max(max, p.Max);
                any = true;
            }
            if (g.EntryCount == 0) continue;
            min = Vector3.Min(min, g.CellMin);
            max = Vector3.Max(max, g.CellMax);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The boxes of the colliders a query of these layers can report in this step; returns how many there are (only
    /// the first mins.Length are written, so a caller with too small a buffer grows it and asks again).
    /// </summary>
    public int GetQueryBoxes(int layerMask, Span<Vector3> mins, Span<Vector3> maxs)
    {
        if (!_inQueries) return 0;
        int n = 0;
        int room = Math.Min(mins.Length, maxs.Length);
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            if ((layerMask & (1 << p.Layer)) == 0 || !IsLive(p.Collider, p.Serial)) continue;
            if (n < room)
            {
                mins[n] = p.Min;
                maxs[n] = p.Max;
            }
            n++;
        }
        return n;
    }

    /// <summary>Copies the live colliders of the mask's layers with their placed shapes (only inside a query step).</summary>
    internal void CopyQueryTargets(int layerMask, SphereQuerySet into)
    {
        if (!_inQueries) return;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            if ((layerMask & (1 << p.Layer)) == 0 || !IsLive(p.Collider, p.Serial)) continue;
            into.Add(p.Collider, p.Serial, p.Shape, p.Min, p.Max);
        }
    }

    private int Report(int proxy, in WorldShape sphere, Vector3 min, Vector3 max, Span<Collider> results, int found)
    {
        ref var p = ref _proxies[proxy];
        if (!BoxesOverlap(min, max, p.Min, p.Max) || !IsLive(p.Collider, p.Serial)) return found;
        for (int i = 0; i < found; i++)
            if (ReferenceEquals(results[i], p.Collider)) return found;
        if (!Geometry.Overlaps(sphere, p.Shape)) return found;
        results[found] = p.Collider;
        return found + 1;
    }

    /// <summary>
    /// Sends one trigger callback for a contact an owner found: to the receivers on self's object and on its body's
    /// object, as the world's own contacts do (nothing for a destroyed or inactive object).
    /// </summary>
    public void SendTrigger(Collider self, Collider other, TriggerEvent what)
    {
        if (self.IsDestroyed) return;
        Send(self, self.CachedBody(), other, what switch
        {
            TriggerEvent.Enter => TriggerCall.Enter,
            TriggerEvent.Stay => TriggerCall.Stay,
            _ => TriggerCall.Exit,
        });
    }

    // ---- broad phase ----------------------------------------------------------------------------------------

    private struct Proxy
    {
        public Collider Collider;
        public Rigidbody? Body;
        public WorldShape Shape;
        public Vector3 Min, Max;
        public int X0, Y0, Z0, X1, Y1, Z1;
        public int Layer;
        public int Serial;
        public bool Trigger;
        public bool Large;
    }

    /// <summary>The colliders of one layer hashed into a uniform grid (counting sort into flat arrays).</summary>
    private sealed class LayerGrid
    {
        public int[] Large = new int[16];
        public int LargeCount;
        public int EntryCount;
        public int[] CellStart = new int[17];
        public int[] Entries = new int[64];
        public int TableMask;
        /// <summary>The box around every proxy in the cells: a proxy outside it has no candidate there.</summary>
        public Vector3 CellMin, CellMax;
    }

    private void BuildProxies()
    {
        if (_proxies.Length < _colliderCount) _proxies = new Proxy[Math.Max(_colliderCount, _proxies.Length * 2)];
        float inv = 1f / Physics.BroadPhaseCellSize;
        int n = 0;
        _usedLayers = 0;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            int layer = c.GameObject.Layer;
            if ((uint)layer >= LayerMask.LayerCount) continue;
            var body = c.CachedBody();
            if (body is not null && !body.DetectCollisions) continue;
            ref var p = ref _proxies[n++];
            p.Collider = c;
            p.Body = body;
            p.Layer = layer;
            p.Serial = c.Serial;
            p.Trigger = c.IsTrigger;
            p.Shape = c.WorldShape();
            p.Shape.GetAabb(out p.Min, out p.Max);
            p.X0 = Cell(p.Min.X, inv); p.Y0 = Cell(p.Min.Y, inv); p.Z0 = Cell(p.Min.Z, inv);
            p.X1 = Cell(p.Max.X, inv); p.Y1 = Cell(p.Max.Y, inv); p.Z1 = Cell(p.Max.Z, inv);
            long cells = (long)(p.X1 - p.X0 + 1) * (p.Y1 - p.Y0 + 1) * (p.Z1 - p.Z0 + 1);
            p.Large = cells > LargeCellLimit;
            _usedLayers |= 1 << layer;
        }
        for (int i = n; i < _proxyCount; i++) _proxies[i] = default; // drop references of colliders gone since
        _proxyCount = n;
    }

    private static int Cell(float v, float inv)
    {
        float f = MathF.Floor(v * inv);
        if (!(f > -1e9f)) return -1_000_000_000; // also catches NaN
        return f < 1e9f ? (int)f : 1_000_000_000;
    }

    private static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);

    /// <summary>
    /// Layers whose cells some proxy looks up: a proxy searches the cells of the layers it meets at or above its own
    /// (the lower side of a pair asks), so a layer met only from above, like a bullet layer, needs no cells.
    /// </summary>
    private int CellSearchedLayers()
    {
        int searched = 0;
        var matrix = Physics.CollisionMatrix;
        for (int used = _usedLayers; used != 0; used &= used - 1)
        {
            int layer = BitOperations.TrailingZeroCount(used);
            searched |= matrix[layer] & (int)(uint.MaxValue << layer);
        }
        return searched;
    }

    private void BuildGrids()
    {
        for (int l = 0; l < LayerMask.LayerCount; l++)
        {
            var g = _grids[l];
            g.LargeCount = 0;
            g.EntryCount = 0;
            g.CellMin = new Vector3(float.PositiveInfinity);
            g.CellMax = new Vector3(float.NegativeInfinity);
        }
        // Owners' queries may ask any layer.
        int searched = _querySteps.Count > 0 ? -1 : CellSearchedLayers();
        if (_gridded.Length < _proxyCount) _gridded = new int[Math.Max(_proxyCount, _gridded.Length * 2)];
        _griddedCount = 0;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            var g = _grids[p.Layer];
            if (p.Large)
            {
                if (g.LargeCount == g.Large.Length) Array.Resize(ref g.Large, g.Large.Length * 2);
                g.Large[g.LargeCount++] = i;
            }
            else if ((searched & (1 << p.Layer)) != 0)
            {
                g.EntryCount += (p.X1 - p.X0 + 1) * (p.Y1 - p.Y0 + 1) * (p.Z1 - p.Z0 + 1);
                // A box with a NaN side overlaps nothing, and must not spoil the layer's box either.
                if (BoxesOverlap(p.Min, p.Max, p.Min, p.Max))
                {
                    g.CellMin = Vector3.Min(g.CellMin, p.Min);
                    g.CellMax = Vector3.Max(g.CellMax, p.Max);
                }
                _gridded[_griddedCount++] = i;
            }
        }
        for (int l = 0; l < LayerMask.LayerCount; l++)
        {
            var g = _grids[l];
            if (g.EntryCount == 0) continue;
            int table = 16;
            while (table < g.EntryCount * 2) table <<= 1;
            if (g.CellStart.Length < table + 1) g.CellStart = new int[table + 1];
            if (g.Entries.Length < g.EntryCount) g.Entries = new int[Math.Max(g.EntryCount, g.Entries.Length * 2)];
            g.TableMask = table - 1;
            Array.Clear(g.CellStart, 0, table + 1);
        }
        // Count per bucket, then running totals, then fill backwards so each bucket lists proxies in ascending order.
        for (int k = 0; k < _griddedCount; k++)
        {
            ref var p = ref _proxies[_gridded[k]];
            var g = _grids[p.Layer];
            for (int x = p.X0; x <= p.X1; x++)
                for (int y = p.Y0; y <= p.Y1; y++)
                    for (int z = p.Z0; z <= p.Z1; z++)
                        g.CellStart[Hash(x, y, z) & g.TableMask]++;
        }
        for (int l = 0; l < LayerMask.LayerCount; l++)
        {
            var g = _grids[l];
            if (g.EntryCount == 0) continue;
            int sum = 0;
            for (int h = 0; h <= g.TableMask; h++)
            {
                sum += g.CellStart[h];
                g.CellStart[h] = sum;
            }
            g.CellStart[g.TableMask + 1] = sum;
        }
        for (int k = _griddedCount - 1; k >= 0; k--)
        {
            int i = _gridded[k];
            ref var p = ref _proxies[i];
            var g = _grids[p.Layer];
            for (int x = p.X1; x >= p.X0; x--)
                for (int y = p.Y1; y >= p.Y0; y--)
                    for (int z = p.Z1; z >= p.Z0; z--)
                        g.Entries[--g.CellStart[Hash(x, y, z) & g.TableMask]] = i;
        }
    }

    private void FindContacts()
    {
        var matrix = Physics.CollisionMatrix;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var a = ref _proxies[i];
            int mask = ((uint)a.Layer < (uint)matrix.Length ? matrix[a.Layer] : 0) & _usedLayers;
            while (mask != 0)
            {
                int layer = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                var g = _grids[layer];
                // Pairs with a large collider: the normal side tests them; two large ones, the lower layer/index.
                for (int k = 0; k < g.LargeCount; k++)
                {
                    int j = g.Large[k];
                    if (a.Large && (layer < a.Layer || (layer == a.Layer && j <= i))) continue;
                    if (j == i) continue;
                    if (AabbOverlap(a, _proxies[j])) Consider(i, j);
                }
                if (a.Large || layer < a.Layer || g.EntryCount == 0) continue;
                if (!BoxesOverlap(a.Min, a.Max, g.CellMin, g.CellMax)) continue;
                var entries = g.Entries;
                var starts = g.CellStart;
                for (int x = a.X0; x <= a.X1; x++)
                    for (int y = a.Y0; y <= a.Y1; y++)
                        for (int z = a.Z0; z <= a.Z1; z++)
                        {
                            int h = Hash(x, y, z) & g.TableMask;
                            int prev = -1;
                            for (int e = starts[h], end = starts[h + 1]; e < end; e++)
                            {
                                int j = entries[e];
                                if (j == prev) continue; // the same collider hashed twice into this bucket
                                prev = j;
                                if (layer == a.Layer && j <= i) continue;
                                ref var b = ref _proxies[j];
                                if (!AabbOverlap(a, b)) continue;
                                // Report a pair only from the first cell both cover, so it is found once.
                                if (Math.Max(a.X0, b.X0) != x || Math.Max(a.Y0, b.Y0) != y || Math.Max(a.Z0, b.Z0) != z) continue;
                                Consider(i, j);
                            }
                        }
            }
        }
    }

    private static bool AabbOverlap(in Proxy a, in Proxy b) => BoxesOverlap(a.Min, a.Max, b.Min, b.Max);

    private static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z;

    private void Consider(int i, int j)
    {
        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        if (!a.Trigger && !b.Trigger) return;
        if (a.Body is null && b.Body is null) return;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return;
        if (!Geometry.Overlaps(a.Shape, b.Shape)) return;
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        ref var c = ref _current[_currentCount++];
        c.A = a.Collider;
        c.B = b.Collider;
        c.BodyA = a.Body;
        c.BodyB = b.Body;
        c.SerialA = a.Serial;
        c.SerialB = b.Serial;
        c.Key = a.Serial < b.Serial ? ((ulong)(uint)a.Serial << 32) | (uint)b.Serial : ((ulong)(uint)b.Serial << 32) | (uint)a.Serial;
        c.Entered = false;
        _currentKeys.Add(c.Key);
    }

    // ---- contacts and callbacks -----------------------------------------------------------------------------

    private struct Contact
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int SerialA, SerialB;
        public ulong Key;
        public bool Entered;
    }

    private enum TriggerCall { Enter, Stay, Exit }

    private void Deliver()
    {
        for (int i = 0; i < _previousCount; i++)
        {
            ref var p = ref _previous[i];
            if (!_currentKeys.Contains(p.Key))
            {
                Send(p.A, p.BodyA, p.B, TriggerCall.Exit);
                Send(p.B, p.BodyB, p.A, TriggerCall.Exit);
            }
        }
        for (int i = 0; i < _currentCount; i++)
        {
            ref var c = ref _current[i];
            bool live = IsLive(c.A, c.SerialA) && IsLive(c.B, c.SerialB);
            if (_previousKeys.Contains(c.Key))
            {
                c.Entered = true;
                if (!live) continue; // switched off by an earlier callback: its exit comes next step
                Send(c.A, c.BodyA, c.B, TriggerCall.Stay);
                Send(c.B, c.BodyB, c.A, TriggerCall.Stay);
            }
            else if (live)
            {
                c.Entered = true;
                Send(c.A, c.BodyA, c.B, TriggerCall.Enter);
                Send(c.B, c.BodyB, c.A, TriggerCall.Enter);
            }
        }
        // Keep only contacts that entered; the others never happened.
        int w = 0;
        for (int r = 0; r < _currentCount; r++)
        {
            if (_current[r].Entered) _current[w++] = _current[r];
            else _currentKeys.Remove(_current[r].Key);
        }
        for (int r = w; r < _currentCount; r++) _current[r] = default;
        for (int r = 0; r < _previousCount; r++) _previous[r] = default; // let go of colliders that left
        _currentCount = w;
        _previousCount = 0;
    }

    private void Send(Collider self, Rigidbody? body, Collider other, TriggerCall call)
    {
        _receivers.Clear();
        Collect(self.GameObject);
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, self.GameObject)) Collect(body.GameObject);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter: r.OnTriggerEnter(other); break;
                    case TriggerCall.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                var owner = r as EngineObject;
                PlatformLog.Error($"OnTrigger{call} of {r.GetType().Name} on '{owner?.Name}' failed: {e}", owner);
            }
        }
        _receivers.Clear();
    }

    private void Collect(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerReceiver r && !comps[i].IsDestroyed) _receivers.Add(r);
    }

    // ---- queries --------------------------------------------------------------------------------------------

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            int layer = c.GameObject.Layer;
            if ((uint)layer >= LayerMask.LayerCount || (layerMask & (1 << layer)) == 0) continue;
            var body = c.CachedBody();
            if (body is not null && !body.DetectCollisions) continue;
            var shape = c.WorldShape();
            if (!Geometry.Raycast(shape, ray, best, out float distance, out var normal)) continue;
            best = distance;
            hit = new RaycastHit(c, ray.GetPoint(distance), normal, distance);
            found = true;
        }
        return found;
    }
}
