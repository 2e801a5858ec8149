/*
 * Runs a graph of named states on a game object: Animator reads the plain data classes of an
 * AnimatorController and keeps the current state, the seconds spent in it and the parameter
 * values. Bind loads the parameter defaults and enters the starting state; OnEnable and Step call
 * it when the controller reference has changed. Each Update calls Step, which advances the time,
 * samples the state's clip, fires its events and then takes at most one transition. Game code
 * steers this by setting parameters, which ConditionsHold checks, or jumps directly with Play.
 */
using System.Text;

namespace Valkora.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>
/// A Bool condition only tells If from the other modes, a Trigger condition ignores the mode, and
/// numeric parameters use the last four.
/// </summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Trigger;
    /// <summary>
    /// Also the starting value of an Int, since both numeric types live in one float store.
    /// </summary>
    public float defaultFloat;
    public bool defaultBool;
}

[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}

[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>State the transition leaves; "Any" leaves every state.</summary>
    public string from = "";
    public string to = "";
    /// <summary>
    /// All of them must hold; an empty list passes only together with hasExitTime.
    /// </summary>
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state after which the transition may fire.</summary>
    public float exitTime = 1f;
}

[Serializable]
public sealed class AnimatorStateDef
{
    public string name = "";
    /// <summary>The clip the state plays, by name in the controller's clips; none = an empty state of <see cref="length"/>.</summary>
    public string clip = "";
    public float length = 1f;
    /// <summary>
    /// Decides the wrapping of the state's time; the clip's own wrapMode is not consulted here.
    /// </summary>
    public bool loop;
    public float speed = 1f;
}

/// <summary>The state graph an animator runs: parameters, states with clips and transitions. Stored as JSON.</summary>
[Serializable]
public sealed class AnimatorController
{
    public string name = "";
    public string defaultState = "";
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorStateDef> states = new();
    /// <summary>
    /// List order is priority: the first transition that passes wins the step.
    /// </summary>
    public List<AnimatorTransition> transitions = new();
    public List<AnimationClip> clips = new();
}

/// <summary>What an animator is doing on a layer.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int shortNameHash, float length, float normalizedTime, bool loop, float speed)
    {
        ShortNameHash = shortNameHash;
        Length = length;
        NormalizedTime = normalizedTime;
        Loop = loop;
        Speed = speed;
    }

    public int ShortNameHash { get; }
    public int FullPathHash => ShortNameHash;
    public float Length { get; }
    /// <summary>Whole part = completed loops, fraction = progress in the current loop.</summary>
    public float NormalizedTime { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>
/// The state-graph animator: runs its controller's states, moves along transitions when their conditions hold
/// (triggers are used up by the transition they fire), plays each state's clip onto the object.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private AnimatorStateDef? _state;
    private float _stateTime;
    /// <summary>
    /// The controller the values below were loaded from. It is compared by reference, so changing
    /// parameter defaults inside the same controller does not trigger a new Bind.
    /// </summary>
    private AnimatorController? _bound;

    public AnimatorController? Controller;
    /// <summary>Overall playback speed; 0 freezes the animator.</summary>
    public float Speed = 1f;
    public bool Unscaled;

    public AnimatorController? RuntimeController
    {
        get => Controller;
        // Binds at once, even for the same controller, which resets parameters and state;
        // assigning the Controller field waits for the next OnEnable or Step.
        set { Controller = value; Bind(); }
    }

    /// <summary>
    /// Hands out the controller's own list, not a copy. The cast gives the list and the empty array
    /// a common type.
    /// </summary>
    public IReadOnlyList<AnimatorParameter> Parameters => (IReadOnlyList<AnimatorParameter>?)Controller?.parameters ?? Array.Empty<AnimatorParameter>();

    /// <summary>The engine's stable hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // CRC-32 of the UTF-8 bytes.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            crc ^= b;
            // Bitwise, lowest bit first, with the reversed polynomial. "123456789" gives
            // 0xCBF43926, which the cast below turns into the negative int -873187034.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return unchecked((int)~crc);
    }

    public void SetTrigger(string name) { if (Has(name)) _triggers.Add(name); }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) { if (Has(name)) _bools[name] = value; }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) { if (Has(name)) _floats[name] = value; }
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    private bool Has(string name)
    {
        // Without a controller the setters do nothing silently; an unknown name is dropped with a
        // warning.
        if (Controller is null) return false;
        foreach (var p in Controller.parameters) if (p.name == name) return true;
        PlatformLog.Warning($"Parameter '{name}' does not exist.", this);
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (_state is null) return default;
        float length = LengthOf(_state);
        // The time is not wrapped, so 3 seconds into a 2 second state reads 1.5. The speed is the
        // state's own, without the animator's Speed.
        return new AnimatorStateInfo(StringToHash(_state.name), length, length <= 0 ? 0 : _stateTime / length, _state.loop, _state.speed);
    }

    /// <summary>Jumps to a state by name.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = Controller?.states.Find(x => x.name == stateName);
        if (s is null) { PlatformLog.Warning($"Animator.Play: state '{stateName}' could not be found", this); return; }
        // Enter takes seconds, so 0.5 in a 2 second state becomes 1. Playing the current state
        // again restarts it, and set triggers stay set.
        Enter(s, normalizedTime * LengthOf(s));
    }

    private void Bind()
    {
        _bound = Controller;
        _floats.Clear();
        _bools.Clear();
        _triggers.Clear();
        _state = null;
        if (Controller is null) return;
        foreach (var p in Controller.parameters)
        {
            // Triggers get no default and start unset.
            if (p.type == AnimatorControllerParameterType.Bool) _bools[p.name] = p.defaultBool;
            else if (p.type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int) _floats[p.name] = p.defaultFloat;
        }
        // An unknown default state falls back to the first in the list; with no states _state
        // stays null and Step does nothing.
        var first = Controller.states.Find(s => s.name == Controller.defaultState) ?? (Controller.states.Count > 0 ? Controller.states[0] : null);
        if (first is not null) Enter(first, 0f);
    }

    private void Enter(AnimatorStateDef state, float time)
    {
        _state = state;
        _stateTime = time;
        // Sampling here shows the new pose at once instead of one step later.
        ClipOf(state)?.SampleAnimation(GameObject, Wrap(state, time));
    }

    private AnimationClip? ClipOf(AnimatorStateDef s) => string.IsNullOrEmpty(s.clip) ? null : Controller?.clips.Find(c => c.name == s.clip);

    /// <summary>
    /// The clip's length wins; the state's own counts only when no clip is named or found.
    /// </summary>
    private float LengthOf(AnimatorStateDef s) => ClipOf(s)?.length ?? s.length;

    private float Wrap(AnimatorStateDef s, float t)
    {
        float len = LengthOf(s);
        if (len <= 0) return 0;
        // With a length of 2, time 5 maps to 1 when looping and to 2 otherwise.
        return s.loop ? t % len : Math.Min(t, len);
    }

    /// <summary>Moves the animator by dt seconds (called each frame; tests may call it).</summary>
    public void Step(float dt)
    {
        if (Controller != _bound) Bind();
        if (_state is null || Controller is null) return;
        float before = _stateTime;
        // _stateTime keeps running past the length, because exit times and NormalizedTime count
        // completed loops.
        _stateTime += dt * Speed * _state.speed;
        var clip = ClipOf(_state);
        if (clip is not null)
        {
            clip.SampleAnimation(GameObject, Wrap(_state, _stateTime));
            clip.FireEvents(GameObject, Wrap(_state, before), Wrap(_state, _stateTime));
        }
        foreach (var tr in Controller.transitions)
        {
            if (tr.from != "Any" && tr.from != _state.name) continue;
            // Without this, an "Any" transition whose condition stays true would re-enter its own
            // target at every step and hold it at time 0.
            if (tr.from == "Any" && tr.to == _state.name) continue;
            if (tr.hasExitTime)
            {
                float len = LengthOf(_state);
                // With exitTime 1.5 and a length of 2, the transition waits until 3 seconds. A
                // state without length has nothing to wait for.
                if (len > 0 && _stateTime / len < tr.exitTime) continue;
            }
            if (!ConditionsHold(tr)) continue;
            // Triggers are used up only after the whole transition has passed, so one whose other
            // conditions fail stays set for later steps. Names of other parameter types are not in
            // the set and are unaffected.
            foreach (var c in tr.conditions) _triggers.Remove(c.parameter);
            var target = Controller.states.Find(s => s.name == tr.to);
            if (target is not null) Enter(target, 0f);
            // Leaving here limits a step to one transition, so a chain of states advances one link
            // per step.
            break;
        }
    }

    private bool ConditionsHold(AnimatorTransition tr)
    {
        if (tr.conditions.Count == 0) return tr.hasExitTime;
        foreach (var c in tr.conditions)
        {
            // Int, Float and names missing from the controller end in the numeric branch, where a
            // value never set reads as 0.
            var type = Controller!.parameters.Find(p => p.name == c.parameter)?.type;
            bool ok = type switch
            {
                AnimatorControllerParameterType.Trigger => _triggers.Contains(c.parameter),
                AnimatorControllerParameterType.Bool => GetBool(c.parameter) == (c.mode == AnimatorConditionMode.If),
                _ => c.mode switch
                {
                    AnimatorConditionMode.Greater => GetFloat(c.parameter) > c.threshold,
                    AnimatorConditionMode.Less => GetFloat(c.parameter) < c.threshold,
                    AnimatorConditionMode.Equals => GetFloat(c.parameter) == c.threshold,
                    AnimatorConditionMode.NotEqual => GetFloat(c.parameter) != c.threshold,
                    _ => false,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    protected override void OnEnable()
    {
        // Re-enabling with the same controller keeps the state, its time and the parameters.
        if (Controller != _bound) Bind();
    }

    protected override void Update() => Step(Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
