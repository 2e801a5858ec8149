using BattleCore;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// Driver of the bullet-pattern test scene: starts every emitting system of the scene (after a delay), makes the
/// enemies the homing target of the player's bullets, and lets a renderer glow red by <see cref="t"/>.
/// </summary>
public sealed class EmittingSysTest : Behaviour
{
    public bool m_StartOnAwake = true;
    public float m_StartOnAwakeDelay = 1f;
    public float startDelay;
    public List<EmittingSystem> allEmittingSystems = new();
    public List<BattleUnit> allUnits = new();
    public Renderer? r;

    /// <summary>Emission blend of <see cref="r"/>, black at 0 to red at 1.</summary>
    public float t;

    /// <summary>True once every emitter was started (at once or when the delay ran out).</summary>
    public bool started { get; private set; }

    protected override void Start()
    {
        r?.Material.EnableKeyword(Material.EmissionKeyword);
        _ = GameTimer.instance;
        allEmittingSystems = FindObjectsOfType<EmittingSystem>();
        if (m_StartOnAwake)
        {
            if (m_StartOnAwakeDelay > 0f) startDelay = m_StartOnAwakeDelay;
            else StartShot();
        }
        allUnits = FindObjectsOfType<BattleUnit>();
        var updater = EmittingUpdater.instance;
        foreach (var unit in allUnits)
            if (!unit.isPlayer) updater?.SetHomingEnemy(unit.Transform);
    }

    protected override void Update()
    {
        r?.Material.SetColor(Material.EmissionColorProperty, Color.Lerp(Color.Black, Color.Red, MathUtil.Clamp01(t)));
        if (startDelay > 0f)
        {
            startDelay -= Time.DeltaTime;
            if (startDelay <= 0f)
            {
                startDelay = 0f;
                StartShot();
            }
        }
        // Units here are stand-ins without a state machine of their own; the scene's controller moves them.
    }

    /// <summary>Starts the firing routine of every collected emitting system.</summary>
    public void StartShot()
    {
        started = true;
        foreach (var sys in allEmittingSystems)
            if (!sys.IsDestroyed) sys.StartShotRoutine();
    }
}
