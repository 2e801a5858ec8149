namespace Valkora.Engine;

/// <summary>
/// What a batch of sphere queries found (<see cref="SphereQuerySet.OverlapMany"/>): (query, target) pairs in the
/// order of the queries, targets ascending within a query. Grows as needed and keeps its room. It also holds its
/// batch's working lists, so batches with different hit lists can run at once.
/// </summary>
public sealed class SphereHitList
{
    private int[] _queries = new int[64];
    private int[] _targets = new int[64];

    public int Count { get; private set; }

    /// <summary>The query (the index it was given as) of each pair.</summary>
    public ReadOnlySpan<int> Queries => _queries.AsSpan(0, Count);

    /// <summary>The target (an index into the set) of each pair.</summary>
    public ReadOnlySpan<int> Targets => _targets.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Room for at least n more pairs.</summary>
    internal void Reserve(int n)
    {
        int need = Count + n;
        if (need <= _queries.Length) return;
        int size = Math.Max(need, _queries.Length * 2);
        Array.Resize(ref _queries, size);
        Array.Resize(ref _targets, size);
    }

    // A batch's queries that look at a cell with targets: which, and the cell's list (start -1: a wide query).
    internal int[] CandQuery = new int[16];
    internal int[] CandStart = new int[16];
    internal int[] CandEnd = new int[16];

    internal void ReserveCandidates(int n)
    {
        if (CandQuery.Length >= n) return;
        int size = Math.Max(n, CandQuery.Length * 2);
        CandQuery = new int[size];
        CandStart = new int[size];
        CandEnd = new int[size];
    }

    internal int[] QueryBuffer => _queries;

    internal int[] TargetBuffer => _targets;

    internal void SetCount(int n) => Count = n;
}
