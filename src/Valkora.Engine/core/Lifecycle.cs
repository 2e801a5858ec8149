/*
 * Turns changes of activity and enabled state into Awake, OnEnable, OnDisable and OnDestroy calls,
 * and drives Start and the per-frame callbacks. OnAdded, RefreshLive and RefreshTree lead to
 * GoLive, which enters a behaviour in the BehaviourLists, the pause listeners and the start queue;
 * GoDead takes it out of the lists and listeners again. RunStarts sets Started, and
 * BehaviourList.Run passes over entries without it, so Update cannot come before Start. An
 * exception from a callback is logged and the remaining behaviours still run.
 */
namespace Valkora.Engine;

/// <summary>
/// Runs the component callbacks at the right moments and keeps the per-frame lists. Only behaviours whose type
/// overrides Update, FixedUpdate or LateUpdate are in those lists, so the others cost nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly BehaviourList _update = new(BehaviourList.Kind.Update);
    private readonly BehaviourList _lateUpdate = new(BehaviourList.Kind.LateUpdate);
    private readonly BehaviourList _fixedUpdate = new(BehaviourList.Kind.FixedUpdate);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    /// <summary>
    /// Holds behaviours that override at least one of the pause, focus and quit callbacks, so each
    /// Notify lambda still tests its own trait.
    /// </summary>
    private readonly HashSet<Behaviour> _pauseListeners = new();
    private readonly List<Behaviour> _notifyBuffer = new();

    public int UpdateListCount => _update.LiveCount;

    /// <summary>
    /// Does nothing on an inactive object: Awake then waits until RefreshTree finds the object
    /// active.
    /// </summary>
    public void OnAdded(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        EnsureAwake(b);
        RefreshLive(b);
    }

    /// <summary>Brings one behaviour's live state in line with its enabled flag and its object's activity.</summary>
    public void RefreshLive(Behaviour b)
    {
        if (b.IsDestroyed) return;
        bool active = b.GameObject.ActiveInHierarchy;
        if (active) EnsureAwake(b);
        // Awake has just run and may have destroyed the behaviour. Enabled is also read only after
        // it, so a behaviour that disables itself in Awake gets no OnEnable.
        if (b.IsDestroyed) return;
        bool shouldLive = active && b.Enabled && b.Awoken;
        if (shouldLive == b.IsLive) return;
        if (shouldLive) GoLive(b);
        else GoDead(b);
    }

    /// <summary>After an object's activity changed: every behaviour of its tree, parents first.</summary>
    public void RefreshTree(GameObject go)
    {
        // Walks by index because callbacks may add components or children, which would make a
        // foreach throw; additions at the end are reached too.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) RefreshLive(b);
        var children = go.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].GameObject);
    }

    private static void EnsureAwake(Behaviour b)
    {
        if (b.Awoken) return;
        // Set before the call, so a refresh triggered from inside Awake does not run it again, and
        // an Awake that throws is not retried.
        b.Awoken = true;
        if (b.Traits.Awake) Guard(b, static x => x.CallAwake(), "Awake");
    }

    private void GoLive(Behaviour b)
    {
        // The flag and the lists are set before OnEnable runs, so an OnEnable that disables its
        // own behaviour finds it live and GoDead can undo everything.
        b.IsLive = true;
        var traits = b.Traits;
        if (traits.Update) _update.Add(b);
        if (traits.LateUpdate) _lateUpdate.Add(b);
        if (traits.FixedUpdate) _fixedUpdate.Add(b);
        if (traits.Pause || traits.Focus || traits.Quit) _pauseListeners.Add(b);
        // Switching a behaviour off and on before RunStarts leaves one queue entry, and a started
        // one is not queued again.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        if (traits.OnEnable) Guard(b, static x => x.CallOnEnable(), "OnEnable");
    }

    private void GoDead(Behaviour b)
    {
        b.IsLive = false;
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
        _pauseListeners.Remove(b);
        b.StopAllCoroutines();
        if (b.Traits.OnDisable) Guard(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Disable (if live) and destroy callbacks of a behaviour that is going away.</summary>
    public void Retire(Behaviour b)
    {
        if (b.IsLive) GoDead(b);
        b.StopAllCoroutines();
        // A behaviour that never woke, because its object was never active, gets no OnDestroy.
        if (b.Awoken && b.Traits.OnDestroy) Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
    }

    /// <summary>Disable callback of a behaviour whose object is being destroyed.</summary>
    public void RefreshLiveForDestroy(Behaviour b)
    {
        // Leaves IsLive false, so a later Retire does not call OnDisable a second time.
        if (b.IsLive) GoDead(b);
    }

    public void RunStarts()
    {
        // Starts that create objects queue more starts; they run in this same pass.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared before the checks, so that GoLive can queue a behaviour again if it is
                // skipped here for not being live.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsLive)
                {
                    continue; // queued again when it next goes live
                }
                b.Started = true;
                if (b.Traits.Start) Guard(b, static x => x.CallStart(), "Start");
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdates() => _update.Run(static b => b.CallUpdate(), "Update");

    public void RunFixedUpdates() => _fixedUpdate.Run(static b => b.CallFixedUpdate(), "FixedUpdate");

    public void RunLateUpdates() => _lateUpdate.Run(static b => b.CallLateUpdate(), "LateUpdate");

    public void NotifyPause(bool paused) => Notify(b => { if (b.Traits.Pause) b.CallPause(paused); }, "OnApplicationPause");
    public void NotifyFocus(bool focus) => Notify(b => { if (b.Traits.Focus) b.CallFocus(focus); }, "OnApplicationFocus");
    public void NotifyQuit() => Notify(static b => { if (b.Traits.Quit) b.CallQuit(); }, "OnApplicationQuit");

    private void Notify(Action<Behaviour> call, string what)
    {
        _notifyBuffer.Clear();
        _notifyBuffer.AddRange(_pauseListeners);
        // A HashSet promises no order; sorting by InstanceId makes the call order repeatable. The
        // copy also lets callbacks change _pauseListeners during the walk.
        _notifyBuffer.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        foreach (var b in _notifyBuffer)
            if (b.IsLive) Guard(b, call, what);
        _notifyBuffer.Clear();
    }

    internal static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { PlatformLog.Error($"{what} of {b.GetType().Name} on '{b.Name}' failed: {e}", b); }
    }
}

/// <summary>An ordered list of behaviours with holes: removal during a walk leaves a hole, compacted afterwards.</summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, LateUpdate, FixedUpdate }

    private readonly Kind _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public BehaviourList(Kind kind) => _kind = kind;

    /// <summary>
    /// _count includes the holes: five slots with one removed give 4.
    /// </summary>
    public int LiveCount => _count - _holes;

    /// <summary>
    /// Returns a reference to the index the behaviour stores for this kind of list, so Add and
    /// Remove need no search. A negative index means it is not in the list.
    /// </summary>
    private ref int Slot(Behaviour b)
    {
        if (_kind == Kind.Update) return ref b.UpdateSlot;
        if (_kind == Kind.LateUpdate) return ref b.LateUpdateSlot;
        return ref b.FixedUpdateSlot;
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    /// <summary>
    /// Leaves a null in place instead of shifting, since a shift during Run would make the walk
    /// miss the next entry.
    /// </summary>
    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Run(Action<Behaviour> call, string what)
    {
        try
        {
            // Behaviours added during the walk are reached in this frame only once started.
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b is null || !b.Started) continue;
                try { call(b); }
                catch (Exception e) { PlatformLog.Error($"{what} of {b.GetType().Name} on '{b.Name}' failed: {e}", b); }
            }
        }
        finally
        {
            if (_holes > 0) Compact();
        }
    }

    /// <summary>
    /// Moves entries down in order and rewrites their slots. For A, null, C, null, C goes from slot
    /// 2 to 1, the old slot 2 is cleared and _count becomes 2. Run calls it only after its loop, as
    /// moving entries earlier would upset the index.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            Slot(b) = w;
            _items[w++] = b;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
