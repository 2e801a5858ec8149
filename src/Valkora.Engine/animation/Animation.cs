namespace Valkora.Engine;

/// <summary>The state of one clip in a clip player: time, speed and whether it runs.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.name;
    public float Time { get; set; }
    /// <summary>Negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;
    public bool Enabled { get; internal set; }
    public float Length => Clip.length;
    public float NormalizedTime => Clip.length <= 0 ? 0 : Time / Clip.length;
}

/// <summary>
/// The clip player: plays clips by name on its object, one at a time; a Once clip stops at its end, a looping one
/// keeps going. Events inside clips reach <see cref="IAnimationEventReceiver"/> components of the object.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationState> _states = new();
    private AnimationState? _current;

    /// <summary>The default clip, played on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically = true;
    public List<AnimationClip> Clips = new();
    /// <summary>Runs on unscaled time (for menus during a pause).</summary>
    public bool Unscaled;

    public bool IsPlaying => _current is { Enabled: true };

    public AnimationState? this[string name] => StateOf(name);

    public bool IsPlayingClip(string name) => _current is { Enabled: true } c && c.Name == name;

    public int ClipCount => Clips.Count + (Clip is not null && !Clips.Contains(Clip) ? 1 : 0);

    public void AddClip(AnimationClip clip)
    {
        if (!Clips.Contains(clip)) Clips.Add(clip);
        _states.Remove(clip.name);
    }

    /// <summary>The state of every clip of the player: its clips in order, then the default clip when not among them.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            var states = new List<AnimationState>(ClipCount);
            foreach (var clip in Clips)
                if (StateOf(clip.name) is { } s && !states.Contains(s)) states.Add(s);
            if (Clip is not null && StateOf(Clip.name) is { } d && !states.Contains(d)) states.Add(d);
            return states;
        }
    }

    public AnimationState? StateOf(string name)
    {
        if (_states.TryGetValue(name, out var s)) return s;
        var clip = Clips.Find(c => c.name == name) ?? (Clip?.name == name ? Clip : null);
        if (clip is null) return null;
        s = new AnimationState(clip);
        _states[name] = s;
        return s;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(Clip.name);

    /// <summary>Plays a clip from its start (its end when its speed is negative); false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = StateOf(name);
        if (s is null)
        {
            PlatformLog.Warning($"The animation state {name} could not be played because it couldn't be found!", this);
            return false;
        }
        if (_current is not null && _current != s) _current.Enabled = false;
        _current = s;
        s.Time = s.Speed < 0 ? s.Length : 0f;
        s.Enabled = true;
        s.Clip.SampleAnimation(GameObject, s.Clip.WrapTime(s.Time));
        return true;
    }

    public void Stop()
    {
        if (_current is null) return;
        _current.Enabled = false;
        _current.Time = 0f;
    }

    /// <summary>Puts the current clip back to its start without stopping it.</summary>
    public void Rewind()
    {
        if (_current is null) return;
        _current.Time = _current.Speed < 0 ? _current.Length : 0f;
        _current.Clip.SampleAnimation(GameObject, _current.Clip.WrapTime(_current.Time));
    }

    /// <summary>Moves the current clip by dt seconds (the engine calls it each frame; tests may call it).</summary>
    public void Sample(float dt)
    {
        var s = _current;
        if (s is not { Enabled: true }) return;
        float before = s.Time;
        s.Time += dt * s.Speed;
        var clip = s.Clip;
        bool ended = !clip.IsLooping && clip.wrapMode != WrapMode.ClampForever && (s.Speed >= 0 ? s.Time >= clip.length : s.Time <= 0f);
        clip.SampleAnimation(GameObject, clip.WrapTime(s.Time));
        clip.FireEvents(GameObject, clip.IsLooping ? clip.WrapTime(before) : before, clip.IsLooping ? clip.WrapTime(s.Time) : Math.Clamp(s.Time, 0, clip.length));
        if (ended)
        {
            s.Enabled = false;
            s.Time = Math.Clamp(s.Time, 0f, clip.length);
        }
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play(Clip.name);
    }

    protected override void Update() => Sample(Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
