namespace Valkora.Engine;

/// <summary>
/// Everything an engine host owns that the static facades reach: the running engine, its resources, stored
/// settings, log sinks, random generator and the per-engine state of the engine's and the game's classes
/// (<see cref="EngineLocal{T}"/>). A process that never enters one (the desktop app) uses <see cref="Process"/>;
/// each <see cref="HeadlessHost"/> enters a fresh one, so hosts on different threads share nothing.
/// </summary>
/// <remarks>
/// The ambient context flows with the logical call (threads, tasks and awaits started inside it). Reading it costs
/// an async-local lookup: per-frame loops read a facade once and keep the value.
/// </remarks>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> s_ambient = new();
    private static int s_slotCount;
    private static volatile bool s_isolateUnentered;
    private readonly object _gate = new();
    private object?[] _slots = new object?[64];
    private int _hosted;

    /// <summary>The context of code that runs outside every entered one.</summary>
    public static EngineContext Process { get; } = new();

    /// <summary>The context of this logical call.</summary>
    public static EngineContext Current => s_ambient.Value ?? Unentered();

    /// <summary>The engine started in this context last (it may be disposed).</summary>
    public GameEngine? Engine { get; internal set; }

    /// <summary>True when this context's engine is running (not yet disposed).</summary>
    internal bool HasLiveEngine => Engine is { IsDisposed: false };

    /// <summary>
    /// From now on a logical call that entered no context gets a fresh one of its own on first use, instead of
    /// <see cref="Process"/>: test runners call it once, so each test (and what it starts) has its own state.
    /// </summary>
    public static void IsolateUnenteredCalls() => s_isolateUnentered = true;

    private static EngineContext Unentered()
    {
        if (!s_isolateUnentered) return Process;
        var context = new EngineContext();
        s_ambient.Value = context;
        return context;
    }

    /// <summary>Makes a fresh context current for this logical call; disposing the scope restores the one before.</summary>
    public static Scope EnterNew() => Enter(new EngineContext());

    /// <summary>
    /// The context for a new host: this call's own when no other host holds it, else a fresh one (outside every
    /// entered context, or beside another host, such as one on a thread started by the same call).
    /// </summary>
    internal static Scope EnterForHost()
    {
        var current = s_ambient.Value;
        if (current is null && s_isolateUnentered) current = Unentered();
        if (current is not null && !current.HasLiveEngine && Interlocked.CompareExchange(ref current._hosted, 1, 0) == 0)
            return new Scope(current, current);
        var scope = EnterNew();
        scope.Context._hosted = 1;
        return scope;
    }

    /// <summary>The host of this context is gone; the next host of the call may take the context over.</summary>
    internal void ReleaseHost() => Volatile.Write(ref _hosted, 0);

    /// <summary>Makes this context current for this logical call until the scope is disposed.</summary>
    public static Scope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = s_ambient.Value;
        s_ambient.Value = context;
        return new Scope(context, previous);
    }

    internal static int NewSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal EngineLocal<T>.Cell CellOf<T>(EngineLocal<T> local)
    {
        var slots = _slots;
        int index = local.Index;
        if (index < slots.Length && slots[index] is EngineLocal<T>.Cell cell) return cell;
        return CreateCell(local);
    }

    private EngineLocal<T>.Cell CreateCell<T>(EngineLocal<T> local)
    {
        lock (_gate)
        {
            int index = local.Index;
            if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
            if (_slots[index] is EngineLocal<T>.Cell cell) return cell;
            cell = local.Create();
            _slots[index] = cell;
            return cell;
        }
    }

    /// <summary>A new engine starts from the initial values of every per-engine slot; the host's slots stay.</summary>
    internal void ResetEngineSlots()
    {
        lock (_gate)
        {
            var slots = _slots;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is IEngineCell { ResetsWithEngine: true }) slots[i] = null;
            }
        }
    }

    internal interface IEngineCell
    {
        bool ResetsWithEngine { get; }
    }

    /// <summary>Undoes an <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;

        internal Scope(EngineContext context, EngineContext? previous)
        {
            Context = context;
            _previous = previous;
        }

        public EngineContext Context { get; }

        public void Dispose()
        {
            if (ReferenceEquals(s_ambient.Value, Context) && !ReferenceEquals(Context, _previous)) s_ambient.Value = _previous;
        }
    }
}

/// <summary>
/// A static field's stand-in whose value lives in the current <see cref="EngineContext"/>: each host sees its own.
/// A per-engine one starts again from its initial value whenever an engine starts in the context.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly Func<T> _create;
    private readonly bool _resetsWithEngine;

    /// <param name="create">the initial value of each context (default when null)</param>
    /// <param name="resetsWithEngine">false for state the host sets before its engine starts</param>
    public EngineLocal(Func<T>? create = null, bool resetsWithEngine = true)
    {
        _create = create ?? (static () => default!);
        _resetsWithEngine = resetsWithEngine;
        Index = EngineContext.NewSlot();
    }

    internal int Index { get; }

    /// <summary>This context's value; assignable through the reference.</summary>
    public ref T Value => ref EngineContext.Current.CellOf(this).Value;

    /// <summary>The value in a given context.</summary>
    public ref T In(EngineContext context) => ref context.CellOf(this).Value;

    internal Cell Create() => new(_create()) { ResetsWithEngine = _resetsWithEngine };

    internal sealed class Cell : EngineContext.IEngineCell
    {
        public T Value;

        public Cell(T value) => Value = value;

        public bool ResetsWithEngine { get; init; }
    }
}
