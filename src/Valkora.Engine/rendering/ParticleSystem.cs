using System.Numerics;

namespace Valkora.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemScalingMode { Hierarchy, Local, Shape }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Sphere, Circle, Cone, Point }

/// <summary>A value drawn between two bounds (equal bounds: a constant).</summary>
[Serializable]
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float constant) { min = constant; max = constant; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMax(float constant) => new(constant);

    public readonly float Constant => max;
}

/// <summary>One particle as the system stores it; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}

[Serializable]
public sealed class ParticleMainModule
{
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public MinMax startRotation = 0f;
    public Color startColor = Color.White;
    /// <summary>Multiplies a gravity of 9.81 units/s² along world -y.</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
}

[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
}

[Serializable]
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Half angle of the cone in degrees; particles leave around local +z.</summary>
    public float angle = 25f;
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Color from = Color.White;
    public Color to = new(1f, 1f, 1f, 0f);
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public float from = 1f;
    public float to;
}

/// <summary>
/// Simple CPU particles: emission over time and in bursts from a point, circle, sphere or cone, lifetime, speed,
/// size, colour and size over life, gravity, local or world simulation, loops. Drawn by the
/// <see cref="ParticleSystemRenderer"/> on the same object; stepped by the effects runner, never per object.
/// </summary>
/// <remarks>
/// Budget per particle and frame: one age, velocity and position update in a struct array (dead ones swap out);
/// drawing adds one projection and one backend call. Particles come from a fixed buffer of maxParticles.
/// Random draws come from the system's own generator, seeded at each fresh start from the engine's seeded generator
/// (or from <see cref="RandomSeed"/> when <see cref="UseAutoRandomSeed"/> is off), so a seeded run replays exactly.
/// </remarks>
/// <summary>
/// Trails behind the particles: each live particle keeps the points it passed (one at least minVertexDistance from the
/// last) for lifetime seconds, at most <see cref="ParticleSystem.TrailPointCapacity"/> of them.
/// </summary>
[Serializable]
public sealed class ParticleTrailModule
{
    public bool enabled;
    /// <summary>Seconds a trail point lasts.</summary>
    public float lifetime = 0.3f;
    public float minVertexDistance = 0.1f;
    /// <summary>Trail width as a multiple of the particle's size.</summary>
    public float widthMultiplier = 0.5f;
}

public enum ParticleSystemAnimationMode { Grid, Sprites }

/// <summary>Pictures of the particles from a sheet: a grid of the renderer's texture, or a list of sprites.</summary>
[Serializable]
public sealed class ParticleTextureSheetAnimationModule
{
    public bool enabled;
    public ParticleSystemAnimationMode mode = ParticleSystemAnimationMode.Grid;
    public List<Sprite> sprites = new();

    public int spriteCount => sprites.Count;

    public Sprite GetSprite(int index) => sprites[index];
}

public sealed class ParticleSystem : Behaviour, IEffectStep
{
    /// <summary>Trail points kept per particle at most; older ones give way.</summary>
    public const int TrailPointCapacity = 16;

    public const float Gravity = 9.81f;

    [SerializeField] private ParticleMainModule _main = new();
    [SerializeField] private ParticleEmissionModule _emission = new();
    [SerializeField] private ParticleShapeModule _shape = new();
    [SerializeField] private ParticleColorOverLifetimeModule _colorOverLifetime = new();
    [SerializeField] private ParticleSizeOverLifetimeModule _sizeOverLifetime = new();
    [SerializeField] private ParticleTrailModule _trails = new();
    [SerializeField] private ParticleTextureSheetAnimationModule _textureSheetAnimation = new();
    [SerializeField] private bool _useAutoRandomSeed = true;
    [SerializeField] private uint _randomSeed = 1;

    private Particle[] _particles = Array.Empty<Particle>();
    // Per particle slot: its trail points oldest first, their ages, and how many there are.
    private Vector3[] _trailPoints = Array.Empty<Vector3>();
    private float[] _trailAges = Array.Empty<float>();
    private int[] _trailCounts = Array.Empty<int>();
    private int _count;
    private float _time;
    private double _emitDebt;
    private int _burstCursor;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private uint _rng = 1;
    private int _effectSlot = -1;
    private ParticleSystemRenderer? _renderer;

    private static readonly EngineLocal<List<ParticleSystem>> s_family = new(static () => new());

    public ParticleMainModule Main => _main;
    public ParticleEmissionModule Emission => _emission;
    public ParticleShapeModule Shape => _shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime;
    public ParticleSizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime;
    public ParticleTrailModule Trails => _trails;
    public ParticleTextureSheetAnimationModule TextureSheetAnimation => _textureSheetAnimation;

    public bool UseAutoRandomSeed { get => _useAutoRandomSeed; set => _useAutoRandomSeed = value; }
    public uint RandomSeed { get => _randomSeed; set => _randomSeed = value; }

    /// <summary>The renderer on this object (added when missing).</summary>
    public ParticleSystemRenderer Renderer => _renderer is { IsDestroyed: false } r ? r : _renderer = GameObject.GetOrAddComponent<ParticleSystemRenderer>();

    public int ParticleCount => _count;
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;

    /// <summary>Playback position in seconds within the duration; setting it moves the position (0 = start over).</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = MathF.Max(0f, value);
            _burstCursor = 0;
            var bursts = _emission.bursts;
            while (_burstCursor < bursts.Count && bursts[_burstCursor].time < _time - _main.startDelay) _burstCursor++;
        }
    }

    int IEffectStep.EffectSlot { get => _effectSlot; set => _effectSlot = value; }

    protected override void OnEnable()
    {
        EffectsRunner.Add(this);
        if (_main.playOnAwake && !_playing) PlaySelf();
    }

    protected override void OnDisable() => EffectsRunner.Remove(this);

    /// <summary>Starts (or resumes) emitting, with the particle systems below this object when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        foreach (var ps in Family()) ps.PlaySelf();
    }

    /// <summary>Stops emitting; living particles play out unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopSelf(behavior); return; }
        foreach (var ps in Family()) ps.StopSelf(behavior);
    }

    public void Pause(bool withChildren = true)
    {
        if (!withChildren) { _paused = _playing || _count > 0; return; }
        foreach (var ps in Family()) ps._paused = ps._playing || ps._count > 0;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        foreach (var ps in Family()) ps._count = 0;
    }

    /// <summary>Still emitting or still showing particles (with its children when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return AliveSelf;
        foreach (var ps in Family()) if (ps.AliveSelf) return true;
        return false;
    }

    private bool AliveSelf => (_playing && _emitting) || _count > 0;

    /// <summary>
    /// Runs the system forward by seconds at once (in 1/60 s steps), from the start when restart is set; the system
    /// is left paused there, as a preview.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (!withChildren) { SimulateSelf(seconds, restart); return; }
        foreach (var ps in Family()) ps.SimulateSelf(seconds, restart);
    }

    /// <summary>Copies the live particles into the buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first count of the buffer.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, _main.maxParticles));
        EnsureCapacity();
        Array.Copy(buffer, _particles, count);
        _count = count;
    }

    /// <summary>Emits count particles now, whatever the emission settings.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++) Spawn();
    }

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// The trail points of a live particle, oldest first, in the simulation space (the particle's own position not
    /// included); empty when trails are off or the index is not a live particle.
    /// </summary>
    public ReadOnlySpan<Vector3> TrailOf(int particleIndex)
    {
        if (!_trails.enabled || (uint)particleIndex >= (uint)_count || _trailCounts.Length <= particleIndex) return default;
        return _trailPoints.AsSpan(particleIndex * TrailPointCapacity, _trailCounts[particleIndex]);
    }

    /// <summary>This system and the ones on its active descendants, depth first (a shared buffer).</summary>
    private List<ParticleSystem> Family()
    {
        s_family.Value.Clear();
        GameObject.GetComponentsInChildren(false, s_family.Value);
        if (s_family.Value.Count == 0) s_family.Value.Add(this); // an inactive object still answers for itself
        return s_family.Value;
    }

    private void PlaySelf()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        if (!_playing && !_emitting)
        {
            _rng = _useAutoRandomSeed ? (GameRandom.Generator.NextUInt() | 1u) : (_randomSeed == 0 ? 1u : _randomSeed);
            Time = 0f;
            _emitDebt = 0;
        }
        _playing = true;
        _emitting = true;
        _ = Renderer;
        EnsureCapacity();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            _count = 0;
            _playing = false;
            _emitting = false;
            _paused = false;
        }
        PlaySelf();
        const float step = 1f / 60f;
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(step, seconds);
            Advance(dt);
            seconds -= dt;
        }
        _paused = true;
    }

    void IEffectStep.StepEffect(float deltaTime)
    {
        if (_paused || (!_playing && _count == 0)) return;
        float dt = (_main.useUnscaledTime ? Engine.Time.UnscaledDeltaTime : deltaTime) * _main.simulationSpeed;
        Advance(dt);
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, _main.maxParticles);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            Array.Copy(_particles, next, Math.Min(_count, max));
            _count = Math.Min(_count, max);
            _particles = next;
        }
        if (_trails.enabled && _trailCounts.Length != max)
        {
            var points = new Vector3[max * TrailPointCapacity];
            var ages = new float[max * TrailPointCapacity];
            var counts = new int[max];
            int keep = Math.Min(_trailCounts.Length, max);
            Array.Copy(_trailPoints, points, Math.Min(_trailPoints.Length, points.Length));
            Array.Copy(_trailAges, ages, Math.Min(_trailAges.Length, ages.Length));
            Array.Copy(_trailCounts, counts, keep);
            _trailPoints = points;
            _trailAges = ages;
            _trailCounts = counts;
        }
    }

    private void Advance(float dt)
    {
        if (dt <= 0f) return;
        // Age and move what lives.
        var gravity = new Vector3(0f, -Gravity * _main.gravityModifier * dt, 0f);
        if (_main.simulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                if (_trailCounts.Length > _count) MoveTrail(_count, i);
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
        if (_trails.enabled)
        {
            EnsureCapacity();
            for (int i = 0; i < _count; i++) AdvanceTrail(i, dt);
        }

        if (!_playing || !_emitting) return;
        EnsureCapacity();
        float before = _time;
        _time += dt;
        float delay = _main.startDelay;
        if (_time > delay && _emission.enabled)
        {
            float active = MathF.Min(_time, delay + _main.duration) - MathF.Max(before, delay);
            if (active > 0f)
            {
                _emitDebt += _emission.rateOverTime * (double)active;
                // The tolerance absorbs float drift of the summed frame times (60 x 1/60 is not quite 1).
                int n = (int)(_emitDebt + 1e-4);
                _emitDebt -= n;
                for (int i = 0; i < n; i++) Spawn();
            }
            var bursts = _emission.bursts;
            while (_burstCursor < bursts.Count && bursts[_burstCursor].time <= _time - delay + 1e-6f)
            {
                for (int i = 0; i < bursts[_burstCursor].count; i++) Spawn();
                _burstCursor++;
            }
        }
        if (_time >= delay + _main.duration - 1e-5f)
        {
            if (_main.loop)
            {
                Time = _time - _main.duration;
                _emitDebt = Math.Min(_emitDebt, 1.0);
            }
            else
            {
                _emitting = false;
                _playing = false;
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        Vector3 dir, offset;
        var shape = _shape;
        if (!shape.enabled || shape.shapeType == ParticleSystemShapeType.Point)
        {
            dir = Vector3.UnitZ;
            offset = Vector3.Zero;
        }
        else
        {
            switch (shape.shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                    dir = OnSphere();
                    offset = dir * (shape.radius * MathF.Cbrt(Next01()));
                    break;
                case ParticleSystemShapeType.Circle:
                {
                    float a = Next01() * MathF.Tau;
                    dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    offset = dir * (shape.radius * MathF.Sqrt(Next01()));
                    break;
                }
                default:
                {
                    float a = Next01() * MathF.Tau;
                    float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * (MathF.PI / 180f)) * MathF.Sqrt(Next01());
                    dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1f));
                    float r = shape.radius * MathF.Sqrt(Next01());
                    offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                    break;
                }
            }
        }
        float speed = Draw(_main.startSpeed);
        var p = new Particle
        {
            StartLifetime = Draw(_main.startLifetime),
            StartSize = Draw(_main.startSize),
            StartColor = _main.startColor,
            Rotation = Draw(_main.startRotation),
        };
        p.RemainingLifetime = p.StartLifetime;
        if (_main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            p.Position = Vector3.Transform(offset, m);
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(dir, m)) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        if (p.StartLifetime <= 0f) return;
        if (_trailCounts.Length > _count) _trailCounts[_count] = 0;
        _particles[_count++] = p;
    }

    /// <summary>Ages a particle's trail, drops points past the trail's lifetime and adds where the particle is now.</summary>
    private void AdvanceTrail(int slot, float dt)
    {
        int at = slot * TrailPointCapacity;
        int n = _trailCounts[slot];
        var ages = _trailAges.AsSpan(at, TrailPointCapacity);
        var points = _trailPoints.AsSpan(at, TrailPointCapacity);
        int expired = 0;
        for (int k = 0; k < n; k++)
        {
            ages[k] += dt;
            if (ages[k] > _trails.lifetime) expired = k + 1;
        }
        if (expired > 0)
        {
            points[expired..n].CopyTo(points);
            ages[expired..n].CopyTo(ages);
            n -= expired;
        }
        var here = _particles[slot].Position;
        if (n == 0 || Vector3.DistanceSquared(points[n - 1], here) >= _trails.minVertexDistance * _trails.minVertexDistance)
        {
            if (n == TrailPointCapacity)
            {
                points[1..].CopyTo(points);
                ages[1..].CopyTo(ages);
                n--;
            }
            points[n] = here;
            ages[n] = 0f;
            n++;
        }
        _trailCounts[slot] = n;
    }

    private void MoveTrail(int from, int to)
    {
        _trailPoints.AsSpan(from * TrailPointCapacity, TrailPointCapacity).CopyTo(_trailPoints.AsSpan(to * TrailPointCapacity));
        _trailAges.AsSpan(from * TrailPointCapacity, TrailPointCapacity).CopyTo(_trailAges.AsSpan(to * TrailPointCapacity));
        _trailCounts[to] = _trailCounts[from];
        _trailCounts[from] = 0;
    }

    /// <summary>Colour of a particle now, after colour over life.</summary>
    internal Color ColorOf(in Particle p)
        => _colorOverLifetime.enabled ? p.StartColor * Color.Lerp(_colorOverLifetime.from, _colorOverLifetime.to, p.NormalizedAge) : p.StartColor;

    /// <summary>Size of a particle now, after size over life.</summary>
    internal float SizeOf(in Particle p)
        => _sizeOverLifetime.enabled ? p.StartSize * (_sizeOverLifetime.from + (_sizeOverLifetime.to - _sizeOverLifetime.from) * p.NormalizedAge) : p.StartSize;

    private float Draw(MinMax range) => range.min == range.max ? range.max : range.min + (range.max - range.min) * Next01();

    private float Next01()
    {
        // xorshift32: small, fast and the same on every machine.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 OnSphere()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object: the sprite, or discs without one.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Material? _trailMaterial;
    [SerializeField] private string _spritePath = "";
    private ParticleSystem? _system;

    public Sprite? Sprite
    {
        get
        {
            if (_sprite is null && _spritePath.Length > 0) _sprite = Sprites.Load(_spritePath);
            return _sprite;
        }
        set => _sprite = value;
    }

    public string SpritePath
    {
        get => _spritePath;
        set { _spritePath = value ?? ""; _sprite = null; }
    }

    /// <summary>The look of the particles' trails; none until set.</summary>
    public Material? TrailMaterial { get => _trailMaterial; set => _trailMaterial = value; }

    private ParticleSystem? System => _system is { IsDestroyed: false } s ? s : _system = GetComponent<ParticleSystem>();

    internal override int TextureId => Sprite?.Texture.Handle.Id ?? 0;

    internal override bool TryGetSortPoint(out Vector3 world)
    {
        world = Transform.LocalToWorldMatrix.Translation;
        return System is { ParticleCount: > 0 };
    }

    internal override void Draw(WorldView view)
    {
        var system = System;
        if (system is null) return;
        var particles = system.Particles;
        if (particles.Length == 0) return;
        bool local = system.Main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        float scale = local ? Transform.LossyScale.X : 1f;
        var sprite = Sprite;
        var tint = SharedMaterial.color;
        var g = view.Graphics;
        bool drew = false;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = local ? Vector3.Transform(p.Position, m) : p.Position;
            if (!view.Project(world, out var sp, out float depth)) continue;
            float px = system.SizeOf(p) * scale * view.PixelsPerUnitAt(depth);
            if (px < 0.25f || !view.OnSurface(sp, px)) continue;
            var c = view.ApplyFog(system.ColorOf(p) * tint, depth);
            if (sprite is null)
            {
                g.DrawCircle(sp, px * 0.5f, c);
            }
            else
            {
                var half = new Vector2(px * 0.5f, px * 0.5f);
                g.DrawTexture(sprite.Texture.Handle, sprite.Rect, new RectF(sp.X - half.X, sp.Y - half.Y, px, px), half, p.Rotation, c);
            }
            drew = true;
        }
        if (drew) LastDrawnFrame = view.Frame;
    }
}
