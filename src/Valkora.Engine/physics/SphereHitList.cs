namespace Valkora.Engine;

/// <summary>
/// What a batch of sphere queries found (<see cref="SphereQuerySet.OverlapMany"/>): (query, target) pairs in the
/// order of the queries, targets ascending within a query. Grows as needed and keeps its room.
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

    internal int[] QueryBuffer => _queries;

    internal int[] TargetBuffer => _targets;

    internal void SetCount(int n) => Count = n;
}
