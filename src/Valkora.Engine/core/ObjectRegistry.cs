/*
 * Destroys game objects and components, at once through DestroyNow or after a delay in scaled time
 * through ScheduleDestroy. Scheduled requests wait in a list until ProcessDeferred, at the end of
 * a frame, takes out the due ones and passes them to DestroyNow. An object goes with its whole
 * subtree, a component goes alone, and IsDestroyed turns a repeated request for one target into a
 * no-op.
 */
namespace Valkora.Engine;

/// <summary>Destruction of objects and components: deferred ones wait for the end of the frame (or their delay).</summary>
internal sealed class ObjectRegistry
{
    private readonly GameEngine _engine;
    private readonly List<(EngineObject Target, double DueTime)> _pending = new();
    private readonly List<(EngineObject Target, double DueTime)> _due = new();
    private readonly List<GameObject> _treeBuffer = new();

    public ObjectRegistry(GameEngine engine) => _engine = engine;

    public int PendingCount => _pending.Count;

    public void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (target is Transform)
        {
            PlatformLog.Error("Destroying the transform is not allowed; destroy the object instead", target);
            return;
        }
        // A negative delay counts as zero. At scaled time 5, a delay of 0.5 is due at 5.5, and
        // stays pending while the time scale is zero.
        _pending.Add((target, _engine.Clock.ScaledTime + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Destroys what is due; part of the end of the frame.</summary>
    public void ProcessDeferred()
    {
        if (_pending.Count == 0) return;
        double now = _engine.Clock.ScaledTime;
        _due.Clear();
        // Going backwards keeps RemoveAt from shifting entries not yet visited, and leaves _due
        // newest first.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].DueTime <= now + 1e-9)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        // Oldest request first.
        for (int i = _due.Count - 1; i >= 0; i--) DestroyNow(_due[i].Target);
        _due.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // A Transform is also a Component, so this case has to precede that one.
            case Transform t:
                DestroyTree(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b) _engine.Lifecycle.Retire(b);
        c.OnComponentDestroyed();
        c.IsDestroyed = true;
        c.GameObject.Components.Remove(c);
    }

    private void DestroyTree(GameObject root)
    {
        _treeBuffer.Clear();
        Collect(root, _treeBuffer);
        // The buffer is shared, so the tree is copied out before callbacks run, in case one starts
        // another DestroyTree.
        var tree = _treeBuffer.ToArray();
        _treeBuffer.Clear();

        // Every disable first, then every destroy, parents before children.
        foreach (var go in tree)
            foreach (var c in go.Components.ToArray())
                if (c is Behaviour b && b.IsLive) _engine.Lifecycle.RefreshLiveForDestroy(b);
        foreach (var go in tree)
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour b) _engine.Lifecycle.Retire(b);
                c.OnComponentDestroyed();
            }

        // Only the root is unlinked; links inside the tree stay as they were.
        root.Transform.DetachForDestroy();
        foreach (var go in tree)
        {
            foreach (var c in go.Components) c.IsDestroyed = true;
            go.IsDestroyed = true;
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.IsDestroyed) return;
        into.Add(go);
        foreach (var child in go.Transform.ChildrenList) Collect(child.GameObject, into);
    }
}
