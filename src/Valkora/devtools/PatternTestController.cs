using System.Globalization;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.DevTools;

/// <summary>
/// Runs the pattern test scene: picks the preset (right / left arrow, wrapping), hands it to the side that fires it
/// (enemy presets to the enemy ship, the others to the player's fighter), moves the other side under the pointer as
/// the aim and homing target, and keeps the counters on screen.
/// </summary>
public sealed partial class PatternTestController : Behaviour
{
    public const KeyCode NextPresetKey = KeyCode.RightArrow;
    public const KeyCode PreviousPresetKey = KeyCode.LeftArrow;

    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    private readonly List<string> _presetPaths = new();
    private readonly List<GameObject> _templates = new();
    private Camera? _camera;
    private EmittingSysTest? _driver;
    private BulletManager? _bullets;
    private BattleUnit? _enemy;
    private BattleUnit? _player;
    private EmittingSystem? _enemyGun;
    private EmittingSystem? _playerGun;
    private Vector2 _pointerAtStart;
    private bool _pointerMoved;
    private bool _pointerSeen;

    private Text? _presetText;
    private Text? _bulletsText;
    private Text? _poolText;
    private Text? _frameText;
    private int _shownBullets = -1, _shownPooled = -1, _shownFree = -1, _shownFrameTenths = -1;

    public IReadOnlyList<string> PresetPaths => _presetPaths;

    public int PresetIndex { get; private set; } = -1;

    /// <summary>The selected preset; null when its file did not load.</summary>
    public EmittingSystemPreset? CurrentPreset { get; private set; }

    public string CurrentPresetName => PresetIndex >= 0 ? PresetName(_presetPaths[PresetIndex]) : string.Empty;

    /// <summary>True when the selected preset is the enemy's (the player's fighter is then the target).</summary>
    public bool EnemyFires { get; private set; }

    /// <summary>The emitting system playing the selected preset.</summary>
    public EmittingSystem? Shooter => EnemyFires ? _enemyGun : _playerGun;

    /// <summary>The unit that follows the pointer: the player for enemy presets, the enemy for the player's.</summary>
    public BattleUnit? Target => EnemyFires ? _player : _enemy;

    public BattleUnit? Enemy => _enemy;

    public BattleUnit? Player => _player;

    public EmittingSysTest? Driver => _driver;

    /// <summary>Bullets in flight (the bullet updater's count) as last shown.</summary>
    public int LiveBullets => _shownBullets;

    /// <summary>Bullet instances the pool holds (in flight and parked) as last shown.</summary>
    public int PooledObjects => _shownPooled;

    /// <summary>Parked bullet instances as last shown.</summary>
    public int FreeObjects => _shownFree;

    public Text? PresetLabel => _presetText;

    public Text? BulletsLabel => _bulletsText;

    public Text? PoolLabel => _poolText;

    public Text? FrameLabel => _frameText;

    public void Init(Camera camera, EmittingSysTest driver, BulletManager bullets, BattleUnit enemy, BattleUnit player,
        Transform canvas, IEnumerable<string> presetPaths)
    {
        _camera = camera;
        _driver = driver;
        _bullets = bullets;
        _enemy = enemy;
        _player = player;
        _enemyGun = enemy.GetComponentInChildren<EmittingSystem>(true);
        _playerGun = player.GetComponentInChildren<EmittingSystem>(true);
        _presetPaths.Clear();
        _presetPaths.AddRange(presetPaths);
        BuildLabels(canvas);
        if (_presetPaths.Count > 0) Select(0);
        else if (_presetText is not null) _presetText.Value = "no presets in " + PatternTestScene.PresetFolder;
    }

    private void BuildLabels(Transform canvas)
    {
        var light = new Color(0.85f, 0.92f, 1f, 1f);
        Text Line(string name, float y, int size)
        {
            var t = UiBuilder.Text(name, canvas, string.Empty, size, new Vector2(680, size + 10), new Vector2(0, y), TextAnchor.MiddleLeft);
            t.Color = light;
            return t;
        }
        _presetText = Line("preset", 605, 30);
        _bulletsText = Line("bullets", 565, 26);
        _poolText = Line("pool", 530, 26);
        _frameText = Line("frame time", 495, 26);
        var hint = UiBuilder.Text("hint", canvas, "\u2190 / \u2192 preset    mouse: target", 22, new Vector2(680, 32), new Vector2(0, -610), TextAnchor.MiddleLeft);
        hint.Color = new Color(0.6f, 0.68f, 0.8f, 1f);
    }

    private static string PresetName(string path) => path[(path.LastIndexOf('/') + 1)..];

    public void NextPreset() => Select(PresetIndex + 1);

    public void PreviousPreset() => Select(PresetIndex - 1);

    /// <summary>Selects the preset at the index (wrapping), clears the field and lets the right side fire it.</summary>
    public void Select(int index)
    {
        int n = _presetPaths.Count;
        if (n == 0) return;
        PresetIndex = ((index % n) + n) % n;
        string path = _presetPaths[PresetIndex];
        string name = PresetName(path);
        CurrentPreset = ResourceManager.LoadEmittingPreset(path);
        EnemyFires = name.StartsWith("enemy_", StringComparison.Ordinal);

        _enemyGun?.StopShotRoutine();
        _playerGun?.StopShotRoutine();
        _bullets?.ClearBullet();
        (EnemyFires ? _playerGun : _enemyGun)?.SetPreset(null);
        var shooter = Shooter;
        shooter?.SetPreset(CurrentPreset);
        FitGear(shooter, name, EnemyFires);
        RememberTemplates(CurrentPreset);

        // The firing side goes home; the target stays where the pointer put it.
        var home = EnemyFires ? _enemy : _player;
        if (home is not null) home.Transform.Position = EnemyFires ? PatternTestScene.EnemyHome : PatternTestScene.PlayerHome;
        if (_pointerMoved) FollowPointer();
        else if (Target is { } target) target.Transform.Position = EnemyFires ? PatternTestScene.PlayerHome : PatternTestScene.EnemyHome;

        // Before the driver's start-up delay ran out it starts the emitters itself.
        if (_driver is { started: true }) shooter?.StartShotRoutine();

        if (_presetText is not null)
        {
            _presetText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}  {2}{3}",
                PresetIndex + 1, n, name, CurrentPreset is null ? "  (failed to load)" : string.Empty);
        }
    }

    private void RememberTemplates(EmittingSystemPreset? preset)
    {
        if (preset is null) return;
        foreach (var entry in preset.m_emitterQueues)
        {
            var template = entry.m_emitParam.m_bulletPrefab;
            if (template is null || _templates.Contains(template)) continue;
            _templates.Add(template);
            // A bursting bullet's sub-pattern fires from the same pool.
            RememberTemplates(template.GetComponentInChildren<EmittingSystem>(true)?.m_preset);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(NextPresetKey)) NextPreset();
        else if (Input.GetKeyDown(PreviousPresetKey)) PreviousPreset();

        // The pointer starts wherever the window put it; the target waits until it really moves.
        var pointer = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        if (!_pointerSeen)
        {
            _pointerSeen = true;
            _pointerAtStart = pointer;
        }
        else if (!_pointerMoved && pointer != _pointerAtStart)
        {
            _pointerMoved = true;
        }
        if (_pointerMoved) FollowPointer();
        PlaceEscorts();
    }

    /// <summary>Puts the target where the pointer's ray meets the battle plane.</summary>
    private void FollowPointer()
    {
        if (_camera is null || Target is not { } target) return;
        var ray = _camera.ScreenPointToRay(Input.MousePosition);
        var plane = new Plane(Vector3.UnitY, 0f);
        if (!plane.Raycast(ray, out float enter)) return;
        var p = ray.GetPoint(enter);
        target.Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    protected override void Start() => StartCoroutine(CountAtEndOfFrame());

    // The physics step removes the bullets that hit at the end of the frame; counting after it keeps the labels
    // equal to what the updater and the pool hold when the frame is drawn.
    private System.Collections.IEnumerator CountAtEndOfFrame()
    {
        while (true)
        {
            yield return s_endOfFrame;
            UpdateLabels();
        }
    }

    private void UpdateLabels()
    {
        int bullets = BulletUpdater.Existing?.activeBulletCount ?? 0;
        int pooled = 0, free = 0;
        var pool = BulletPool.Existing;
        if (pool is not null)
        {
            foreach (var template in _templates)
            {
                var param = pool.GetPoolingParam(template);
                if (param is null) continue;
                foreach (var item in param.m_bulletList)
                {
                    if (item is null) continue;
                    pooled++;
                    if (item.isReleased) free++;
                }
            }
        }
        int tenths = (int)MathF.Round(Time.UnscaledDeltaTime * 10000f);

        // Labels are rebuilt only when a number changes, so a steady frame builds no text.
        if (bullets != _shownBullets && _bulletsText is not null)
            _bulletsText.Value = string.Format(CultureInfo.InvariantCulture, "bullets  {0}", bullets);
        if ((pooled != _shownPooled || free != _shownFree) && _poolText is not null)
            _poolText.Value = string.Format(CultureInfo.InvariantCulture, "pooled  {0}  (in use {1}, free {2})", pooled, pooled - free, free);
        if (tenths != _shownFrameTenths && _frameText is not null)
            _frameText.Value = string.Format(CultureInfo.InvariantCulture, "frame  {0:0.0} ms", tenths / 10f);
        _shownBullets = bullets;
        _shownPooled = pooled;
        _shownFree = free;
        _shownFrameTenths = tenths;
    }
}
