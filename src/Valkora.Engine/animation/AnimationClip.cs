using System.Numerics;

namespace Valkora.Engine;

public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>One animated property: the object at a child path ("" = the animated object) and a property name.</summary>
[Serializable]
public sealed class AnimationBinding
{
    /// <summary>Child path below the animated object, names separated by '/'; empty = the object itself.</summary>
    public string path = "";
    /// <summary>"localPosition.x", "localScale.y", "localEulerAngles.z", "color.a" (a component implementing
    /// <see cref="IAnimatedColor"/>) or "active".</summary>
    public string property = "";
    public AnimationCurve curve = new();
}

/// <summary>A call made when playback passes a time: the receivers on the animated object get function and text.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public string stringParameter = "";
}

/// <summary>Something whose colour an animation can drive (sprites, images, texts).</summary>
public interface IAnimatedColor
{
    Color AnimatedColor { get; set; }
}

/// <summary>Receives animation events by function name (the engine does not call methods by reflection).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string function, string stringParameter);
}

/// <summary>Keyframed curves over a length of time, stored as JSON under "Animations/".</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";
    public float length;
    public WrapMode wrapMode = WrapMode.Once;
    public List<AnimationBinding> bindings = new();
    public List<AnimationEvent> events = new();

    public bool IsLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Writes the curves' values at time t onto the object's tree.</summary>
    public void SampleAnimation(GameObject root, float t)
    {
        foreach (var b in bindings)
        {
            var target = string.IsNullOrEmpty(b.path) ? root.Transform : root.Transform.Find(b.path);
            if (target is null) continue;
            Apply(target, b.property, b.curve.Evaluate(t));
        }
    }

    private static void Apply(Transform t, string property, float v)
    {
        switch (property)
        {
            case "localPosition.x": t.LocalPosition = t.LocalPosition with { X = v }; break;
            case "localPosition.y": t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case "localPosition.z": t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case "localScale.x": t.LocalScale = t.LocalScale with { X = v }; break;
            case "localScale.y": t.LocalScale = t.LocalScale with { Y = v }; break;
            case "localScale.z": t.LocalScale = t.LocalScale with { Z = v }; break;
            case "localEulerAngles.x": t.LocalEulerAngles = t.LocalEulerAngles with { X = v }; break;
            case "localEulerAngles.y": t.LocalEulerAngles = t.LocalEulerAngles with { Y = v }; break;
            case "localEulerAngles.z": t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
            case "active": t.GameObject.SetActive(v > 0.5f); break;
            default:
                if (property.StartsWith("color.", StringComparison.Ordinal) && t.GameObject.GetComponent<IAnimatedColor>() is { } colored)
                {
                    var c = colored.AnimatedColor;
                    switch (property[^1])
                    {
                        case 'r': c.r = v; break;
                        case 'g': c.g = v; break;
                        case 'b': c.b = v; break;
                        case 'a': c.a = v; break;
                    }
                    colored.AnimatedColor = c;
                }
                break;
        }
    }

    /// <summary>Fires the events whose time lies in (from, to] (or [to, from) when playing backwards).</summary>
    internal void FireEvents(GameObject root, float from, float to)
    {
        if (events.Count == 0 || from == to) return;
        foreach (var e in events)
        {
            bool crossed = to > from ? e.time > from && e.time <= to : e.time < from && e.time >= to;
            if (!crossed) continue;
            foreach (var receiver in root.GetComponents<IAnimationEventReceiver>())
            {
                try { receiver.OnAnimationEvent(e.function, e.stringParameter); }
                catch (Exception ex) { PlatformLog.Error($"Animation event {e.function} failed: {ex}", root); }
            }
        }
    }

    /// <summary>Maps a running time onto the clip by its wrap mode.</summary>
    public float WrapTime(float time)
    {
        if (length <= 0f) return 0f;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                float r = time % length;
                return r < 0 ? r + length : r;
            case WrapMode.PingPong:
                float p = time % (2 * length);
                if (p < 0) p += 2 * length;
                return p > length ? 2 * length - p : p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>A clip that moves the local position between two points (handy for code-built templates).</summary>
    public static AnimationClip Move(string name, Vector3 from, Vector3 to, float length, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip { name = name, length = length, wrapMode = wrap };
        clip.bindings.Add(new AnimationBinding { property = "localPosition.x", curve = AnimationCurve.Linear(0, from.X, length, to.X) });
        clip.bindings.Add(new AnimationBinding { property = "localPosition.y", curve = AnimationCurve.Linear(0, from.Y, length, to.Y) });
        clip.bindings.Add(new AnimationBinding { property = "localPosition.z", curve = AnimationCurve.Linear(0, from.Z, length, to.Z) });
        return clip;
    }
}
