using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Valkora.Engine;

/// <summary>
/// The colliders of some layers as one physics step placed them, copied once and gridded on the x/z plane, for many
/// small sphere queries against few targets (a bullet field against the fighters). Filled inside a query step
/// (<see cref="PhysicsWorld.AddQueryStep"/>); the same shapes and tests as <see cref="PhysicsWorld.OverlapSphere"/>.
/// </summary>
/// <remarks>
/// Per query: the set's box, then the one or few cells the sphere covers, then a box and an exact test per target
/// listed there (a sphere target inline). Nothing is allocated once the buffers have grown. Between fills the set is
/// only read: batches may run on several threads at once, each with a hit list of its own.
/// </remarks>
public sealed class SphereQuerySet
{
    /// <summary>The grid's longer side has at most this many cells.</summary>
    private const int MaxCellsPerSide = 64;

    /// <summary>A target's mean width spans about this many cells (so a cell lists few targets).</summary>
    private const float CellsPerTarget = 8f;

    private struct Target
    {
        public Vector3 Min, Max, Center;
        public float Radius;
        public bool Sphere;
    }

    private Target[] _targets = new Target[16];
    private WorldShape[] _shapes = new WorldShape[16];
    private Collider[] _colliders = new Collider[16];
    private int[] _serials = new int[16];
    private int _count;
    // The grid's box: the targets' box grown by the margin on every side.
    private Vector3 _min, _max;
    private float _margin;
    private float _inv;
    private int _nx, _nz;
    private int[] _cellStart = new int[2];
    private int[] _entries = new int[16];
    private int[] _fill = new int[1];
    // The grid's box grown a little more: a centre outside it is farther than any rounding from every target.
    private Vector3 _rejectMin, _rejectMax;

    /// <summary>Targets copied by the last <see cref="Fill"/>, in the world's order.</summary>
    public int Count => _count;

    public Collider ColliderAt(int index) => _colliders[index];

    /// <summary>Queries up to this radius look at one cell (the margin given to the last <see cref="Fill"/>).</summary>
    public float Margin => _margin;

    /// <summary>
    /// A query no wider than <see cref="Margin"/> whose centre lies outside the box from QueryMin to QueryMax meets no
    /// target (the box is empty while the set is), so a caller can sort many queries out before asking.
    /// </summary>
    public Vector3 QueryMin => _count == 0 ? new Vector3(float.PositiveInfinity) : _rejectMin;

    public Vector3 QueryMax => _count == 0 ? new Vector3(float.NegativeInfinity) : _rejectMax;

    /// <summary>The target collider's contact serial (see <see cref="Collider.ContactSerial"/>) at the fill.</summary>
    public int SerialAt(int index) => _serials[index];

    /// <summary>
    /// Copies the live colliders of the mask's layers at this step's placements; empty outside a query step or
    /// without a world. Queries with a radius up to the margin look at one cell only.
    /// </summary>
    public void Fill(int layerMask, float margin = 0f)
    {
        ClearTargets();
        PhysicsWorld.Current?.CopyQueryTargets(layerMask, this);
        _margin = MathF.Max(0f, margin);
        BuildGrid();
    }

    private void ClearTargets()
    {
        Array.Clear(_colliders, 0, _count);
        _count = 0;
    }

    internal void Add(Collider collider, int serial, in WorldShape shape, Vector3 min, Vector3 max)
    {
        if (_count == _targets.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _targets, n);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _colliders, n);
            Array.Resize(ref _serials, n);
        }
        ref var t = ref _targets[_count];
        t.Min = min;
        t.Max = max;
        t.Center = shape.Center;
        t.Radius = shape.Radius;
        t.Sphere = shape.Kind == ShapeKind.Sphere;
        _shapes[_count] = shape;
        _colliders[_count] = collider;
        _serials[_count] = serial;
        _count++;
    }

    private void BuildGrid()
    {
        if (_count == 0)
        {
            _nx = _nz = 0;
            return;
        }
        _min = new Vector3(float.PositiveInfinity);
        _max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            _min = Vector3.Min(_min, _targets[i].Min);
            _max = Vector3.Max(_max, _targets[i].Max);
        }
        var m = new Vector3(_margin);
        _min -= m;
        _max += m;
        var a = Vector3.Max(Vector3.Abs(_min), Vector3.Abs(_max));
        float far = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        var slack = new Vector3(1e-3f * (1f + far));
        _rejectMin = _min - slack;
        _rejectMax = _max + slack;
        float side = MathF.Max(MathF.Max(_max.X - _min.X, _max.Z - _min.Z), 1e-3f);
        float width = 0f;
        for (int i = 0; i < _count; i++) width += _targets[i].Max.X - _targets[i].Min.X + _targets[i].Max.Z - _targets[i].Min.Z;
        width = width / (2 * _count) + 2 * _margin;
        float cell = MathF.Max(side / MaxCellsPerSide, width / CellsPerTarget);
        _inv = 1f / cell;
        _nx = Math.Clamp((int)((_max.X - _min.X) * _inv) + 1, 1, MaxCellsPerSide + 1);
        _nz = Math.Clamp((int)((_max.Z - _min.Z) * _inv) + 1, 1, MaxCellsPerSide + 1);
        int cells = _nx * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);
        // Counting sort of (cell, target) into flat lists: count, prefix, place.
        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            CellRange(_targets[i].Min - m, _targets[i].Max + m, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * _nx + x + 1]++;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        if (_fill.Length < cells) _fill = new int[_cellStart.Length];
        var fill = _fill;
        Array.Copy(_cellStart, fill, cells);
        for (int i = 0; i < _count; i++)
        {
            CellRange(_targets[i].Min - m, _targets[i].Max + m, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _entries[fill[z * _nx + x]++] = i;
        }
    }

    private void CellRange(Vector3 lo, Vector3 hi, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)((lo.X - _min.X) * _inv), 0, _nx - 1);
        x1 = Math.Clamp((int)((hi.X - _min.X) * _inv), 0, _nx - 1);
        z0 = Math.Clamp((int)((lo.Z - _min.Z) * _inv), 0, _nz - 1);
        z1 = Math.Clamp((int)((hi.Z - _min.Z) * _inv), 0, _nz - 1);
    }

    /// <summary>
    /// The targets the sphere overlaps, as indices into this set in ascending order, into results (at most its
    /// length); returns how many.
    /// </summary>
    public int Overlap(Vector3 center, float radius, Span<int> results)
    {
        if (_count == 0 || results.Length == 0) return 0;
        if (radius <= _margin)
        {
            // Every target this sphere can touch is listed in the cell of its centre (each once, ascending): a
            // target's cells cover its box grown by the margin, and the centre lies in that grown box.
            // A centre outside the grid is taken to its nearest edge cell, whose targets the exact tests then turn
            // away: cheaper than a test that goes either way for half the bullets. NaN touches nothing.
            if (float.IsNaN(center.X + center.Y + center.Z)) return 0;
            int cx = Math.Clamp((int)((center.X - _min.X) * _inv), 0, _nx - 1);
            int cz = Math.Clamp((int)((center.Z - _min.Z) * _inv), 0, _nz - 1);
            int c = cz * _nx + cx;
            return OverlapCell(_cellStart[c], _cellStart[c + 1], center, radius, results);
        }
        return OverlapCells(center, radius, results);
    }

    /// <summary>
    /// Many queries at once: for each index in queries, the targets the sphere at centers[index] with radius
    /// radii[index] overlaps (the same as <see cref="Overlap"/> with room for maxPerQuery), appended to hits as
    /// (index, target) in the order of the queries. Returns the largest radius among the queries, so a caller can
    /// size the next fill's margin.
    /// </summary>
    /// <remarks>
    /// First a loop without calls or branches on the data turns every centre into its cell and keeps only the
    /// queries that are inside the grid's box and whose cell lists a target; the exact tests run for those alone.
    /// </remarks>
    public float OverlapMany(ReadOnlySpan<int> queries, ReadOnlySpan<Vector3> centers, ReadOnlySpan<float> radii, int maxPerQuery, SphereHitList hits)
    {
        float maxRadius = 0f;
        if (_count == 0 || maxPerQuery <= 0)
        {
            foreach (int i in queries)
            {
                float r = radii[i];
                maxRadius = r > maxRadius ? r : maxRadius;
            }
            return maxRadius;
        }
        hits.ReserveCandidates(queries.Length);
        int kept = Candidates(queries, centers, radii, hits, ref maxRadius);
        Exact(kept, centers, radii, maxPerQuery, hits);
        return maxRadius;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Candidates(ReadOnlySpan<int> queries, ReadOnlySpan<Vector3> centers, ReadOnlySpan<float> radii, SphereHitList hits, ref float maxRadius)
    {
        // The lists have room for every query and the clamped cell is in the grid: no bounds checks.
        ref int candQuery = ref MemoryMarshal.GetArrayDataReference(hits.CandQuery);
        ref int candStart = ref MemoryMarshal.GetArrayDataReference(hits.CandStart);
        ref int candEnd = ref MemoryMarshal.GetArrayDataReference(hits.CandEnd);
        ref int cellStart = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        // All in vector lanes so nothing branches on where a centre is: the inside test as a lane mask (w always
        // passes), the cell as clamped lanes (a NaN lane clamps to 0; its centre is outside anyway).
        var lo = Vector128.Create(_rejectMin.X, _rejectMin.Y, _rejectMin.Z, float.NegativeInfinity);
        var hi = Vector128.Create(_rejectMax.X, _rejectMax.Y, _rejectMax.Z, float.PositiveInfinity);
        var min = _min.AsVector128();
        var inv = Vector128.Create(_inv);
        var last = Vector128.Create(_nx - 1f, 0f, _nz - 1f, 0f);
        float margin = _margin, max = maxRadius;
        int nx = _nx;
        int kept = 0;
        foreach (int i in queries)
        {
            var c = centers[i].AsVector128();
            float r = radii[i];
            max = r > max ? r : max;
            uint inBits = (Vector128.GreaterThanOrEqual(c, lo) & Vector128.LessThanOrEqual(c, hi)).ExtractMostSignificantBits();
            int inside = (int)((inBits + 1) >> 4);
            var g = Vector128.ConvertToInt32Native(Vector128.MinNative(Vector128.MaxNative((c - min) * inv, Vector128<float>.Zero), last));
            int cell = g.GetElement(2) * nx + g.GetElement(0);
            int start = Unsafe.Add(ref cellStart, cell), end = Unsafe.Add(ref cellStart, cell + 1);
            // Kept when wide (start -1), or inside with a cell that lists targets.
            int from = r > margin ? -1 : start;
            int upTo = start + ((end - start) & -inside);
            Unsafe.Add(ref candQuery, kept) = i;
            Unsafe.Add(ref candStart, kept) = from;
            Unsafe.Add(ref candEnd, kept) = end;
            kept += (int)((uint)(from - upTo) >> 31);
        }
        maxRadius = max;
        return kept;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Exact(int kept, ReadOnlySpan<Vector3> centers, ReadOnlySpan<float> radii, int maxPerQuery, SphereHitList hits)
    {
        var entries = _entries;
        var candQuery = hits.CandQuery;
        var candStart = hits.CandStart;
        var candEnd = hits.CandEnd;
        int count = hits.Count;
        hits.Reserve(maxPerQuery);
        var qb = hits.QueryBuffer;
        var tb = hits.TargetBuffer;
        for (int k = 0; k < kept; k++)
        {
            if (count + maxPerQuery > qb.Length)
            {
                hits.SetCount(count);
                hits.Reserve(maxPerQuery);
                qb = hits.QueryBuffer;
                tb = hits.TargetBuffer;
            }
            int i = candQuery[k];
            var center = centers[i];
            float radius = radii[i];
            int e = candStart[k];
            if (e < 0)
            {
                int n = OverlapCells(center, radius, tb.AsSpan(count, maxPerQuery));
                qb.AsSpan(count, n).Fill(i);
                count += n;
                continue;
            }
            int end = candEnd[k], found = 0;
            for (; e < end && found < maxPerQuery; e++)
            {
                int t = entries[e];
                bool hit = Hits(t, center, radius);
                // Written either way and kept only on a hit: no branch on the outcome.
                qb[count] = i;
                tb[count] = t;
                int one = hit ? 1 : 0;
                count += one;
                found += one;
            }
        }
        hits.SetCount(count);
    }

    private int OverlapCell(int e, int end, Vector3 center, float radius, Span<int> results)
    {
        var entries = _entries;
        int found = 0;
        for (; e < end && found < results.Length; e++)
        {
            int t = entries[e];
            bool hit = Hits(t, center, radius);
            // Written either way and kept only on a hit: no branch on the outcome.
            results[found] = t;
            found += hit ? 1 : 0;
        }
        return found;
    }

    // A sphere wider than the margin: every cell its box covers.
    private int OverlapCells(Vector3 center, float radius, Span<int> results)
    {
        var lo = center - new Vector3(radius);
        var hi = center + new Vector3(radius);
        if (hi.X < _min.X || lo.X > _max.X || hi.Z < _min.Z || lo.Z > _max.Z || hi.Y < _min.Y || lo.Y > _max.Y) return 0;
        CellRange(lo, hi, out int x0, out int x1, out int z0, out int z1);
        if (x0 == x1 && z0 == z1)
        {
            int c = z0 * _nx + x0;
            return OverlapCell(_cellStart[c], _cellStart[c + 1], center, radius, results);
        }
        int found = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * _nx + x;
                for (int e = _cellStart[c], end = _cellStart[c + 1]; e < end && found < results.Length; e++)
                {
                    int t = _entries[e];
                    if (results[..found].Contains(t) || !Hits(t, center, radius)) continue;
                    // Keep ascending order: a target of a later cell may come before one already found.
                    int k = found++;
                    while (k > 0 && results[k - 1] > t)
                    {
                        results[k] = results[k - 1];
                        k--;
                    }
                    results[k] = t;
                }
            }
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Hits(int index, Vector3 center, float radius)
    {
        ref var t = ref _targets[index];
        if (!t.Sphere) return HitsShape(index, center, radius);
        float r = radius + t.Radius;
        return Vector3.DistanceSquared(center, t.Center) <= r * r;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool HitsShape(int index, Vector3 center, float radius)
    {
        ref var t = ref _targets[index];
        var lo = center - new Vector3(radius);
        var hi = center + new Vector3(radius);
        if (hi.X < t.Min.X || lo.X > t.Max.X || hi.Z < t.Min.Z || lo.Z > t.Max.Z || hi.Y < t.Min.Y || lo.Y > t.Max.Y) return false;
        WorldShape sphere = default;
        sphere.Kind = ShapeKind.Sphere;
        sphere.Center = center;
        sphere.Radius = radius;
        return Geometry.Overlaps(sphere, _shapes[index]);
    }
}
