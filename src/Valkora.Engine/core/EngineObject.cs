namespace Valkora.Engine;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
/// <remarks>
/// A destroyed object stays a valid C# reference; code tests <see cref="IsDestroyed"/> (or <see cref="IsAlive"/>)
/// where the engine it replaces compared against null.
/// </remarks>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Unique per process, never reused.</summary>
    public int InstanceId { get; private set; }

    public abstract string Name { get; set; }

    /// <summary>True once the object or component has been destroyed (deferred destroys count from end of frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    /// <summary>Destroys the object or component at the end of the current frame (after late per-frame work).</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after a delay in scaled seconds (0 = end of this frame).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameEngine.Require.Objects.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, running disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameEngine.Require.Objects.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed) return;
        GameEngine.Require.Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Copies an object tree (or the tree of a component's object) under an optional parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = ObjectCloner.Instantiate(original, parent, false);
        var t = copy switch { GameObject g => g.Transform, Component c => c.Transform, _ => null };
        if (t is not null) t.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => GameEngine.Require.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => GameEngine.Require.Scenes.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Marks a non-public field to be copied by <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> and object templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
