/*
 * Places objects in a parent/child tree: local values are stored, world matrix and rotation are
 * worked out from them on demand. A local setter stores its value and calls MarkDirty; the next
 * world read goes through EnsureWorld, which pulls the parent's world values first and so
 * refreshes stale ancestors on the way. World setters convert into the parent's space and end in
 * the local setters. SetParent moves the object between a scene's root list and a parent's child
 * list, which must stay in step with the parent link.
 */
using System.Numerics;

namespace Valkora.Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, and the parent/child order.
/// World values are derived and cached behind a dirty flag, so moving one object touches only its own subtree.
/// </summary>
/// <remarks>Euler angles are degrees applied z, then x, then y; reported in 0..360.</remarks>
public class Transform : Component
{
    /// <summary>
    /// The three local values are the source for the cached world data. Code that writes these
    /// fields directly must call MarkDirty afterwards, or world reads keep returning the old
    /// placement.
    /// </summary>
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. A transform appears here exactly while its parent link points
    /// to this one, so both sides have to change together.
    /// </summary>
    internal readonly List<Transform> ChildrenList = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseDirty = true;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Set whenever the world placement changes; cleared by whoever watches it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildrenList.Count;

    public Transform GetChild(int index) => ChildrenList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Has to run before the inverse flag is tested, because a rebuild of the world matrix
            // is what raises that flag.
            EnsureWorld();
            if (_inverseDirty)
            {
                // Children of a pool or stage root move every frame; their parent's inverse is reused.
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        // With a parent at (10, 0, 0) scaled by 2 and not rotated, setting world (12, 0, 0) stores
        // local (1, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        // Removes the parent's rotation from the left, the reverse of parent * local in
        // EnsureWorld.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as far as it can be expressed without skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self turns the offset by the rotation only, so scale does not stretch it: one unit along
        // the own axis moves one world unit, even under a scaled parent.
        if (relativeTo == Space.World) Position += translation;
        else Position += TransformDirection(translation);
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = EulerMath.FromEuler(eulerDegrees);
        // In a quaternion product the right factor applies first. Delta on the right therefore
        // turns about the object's own axes, and delta on the left of the world rotation turns
        // about the world axes.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f) Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    /// <summary>Makes this a child of parent (null = scene root).</summary>
    /// <param name="worldPositionStays">true keeps the world placement (local values change); false keeps the local values.</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot parent {Name} to destroyed {parent.Name}");
            // A parent from the own subtree would close a loop, and the walks up the parent links
            // (Root, IsChildOf) would not end. The call is logged and leaves the tree unchanged.
            if (parent == this || parent.IsChildOf(this))
            {
                PlatformLog.Error($"Cannot make {Name} a child of its own descendant {parent.Name}", this);
                return;
            }
        }

        // World values are read while the old parent is still linked; after the switch they would
        // be derived from the new one.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var go = GameObject;
        // Taken before the links change, so an object detached to the root level joins the scene
        // it was already in. Only the root case stores an owner scene here; a child's is cleared.
        var oldScene = go.Scene;
        if (_parent is null) oldScene.RemoveRoot(go);
        else _parent.ChildrenList.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            go.OwnerScene = oldScene;
            oldScene.AddRoot(go);
        }
        else
        {
            go.OwnerScene = null;
            parent.ChildrenList.Add(this);
        }

        if (worldPositionStays)
        {
            // Writes the fields directly, so that the single MarkDirty below covers all three.
            // Scale is divided per axis: world scale 2 under a parent scale of 4 becomes 0.5.
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        // Needed even when the local values were kept, since the same values under another parent
        // give another world placement. It precedes the hook and the lifecycle refresh, so both
        // read fresh world data.
        MarkDirty();
        BodyLinks.Changed();
        OnParentChanged(worldPositionStays);
        GameEngine.Current?.Lifecycle.RefreshTree(go);
    }

    /// <summary>UI hook: a rect transform re-derives its anchored placement after a new parent.</summary>
    internal virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>
    /// A parent axis scaled to zero yields local scale 0 instead of infinity or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; SetParent's check
        // also covers deeper descendants.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildrenList.IndexOf(this);
        return GameObject.Scene.RootIndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        var list = _parent.ChildrenList;
        list.Remove(this);
        // The index counts after removal: moving A to 1 in A, B, C gives B, A, C. Clamping lets
        // int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only, and the first match in sibling order
        // is taken without going back. If two children are named "a" and only the second holds
        // "b", "a/b" returns null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.ChildrenList)
                if (child.GameObject.Name == part) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void MarkDirty()
    {
        // Reading a child's world data refreshes its ancestors, so below a dirty transform the
        // subtree is dirty too and the walk can stop. HasChanged is tested as well, so a watcher
        // that cleared it is notified again even if nobody read the matrix in between.
        if (_worldDirty && HasChanged) return;
        _worldDirty = true;
        HasChanged = true;
        foreach (var child in ChildrenList) child.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Vectors are rows here, so factors apply left to right: scale, rotation, translation,
        // then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Kept apart from the matrix, whose axes also carry scale. Normalizing stops rounding
            // errors from building up along deep chains.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// Copies local values only, so the world placements agree only if the parents' do.
    /// </summary>
    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Removes nothing from a previous child or root list and skips the parent hook and lifecycle
    /// refresh, so the caller must pass a transform that is in no such list.
    /// </summary>
    internal void AttachToParentSilently(Transform parent)
    {
        _parent = parent;
        parent.ChildrenList.Add(this);
        MarkDirty();
        BodyLinks.Changed();
    }

    internal void DetachForDestroy()
    {
        var go = GameObject;
        // The list to leave is chosen by the parent link, so this comes before the link is
        // cleared.
        if (_parent is null) go.Scene.RemoveRoot(go);
        else _parent.ChildrenList.Remove(this);
        _parent = null;
        BodyLinks.Changed();
    }
}
