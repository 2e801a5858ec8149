/*
 * A stage controller on a headless host, with fakes in place of the background, units, screens and
 * player, so that tests can drive the stage step by step. StageTestWorld builds the host, swaps in
 * its own DataManager and wires the fakes into the controller; Load then selects and starts a
 * stage. The controller calls the fakes through their interfaces, and they record the calls in
 * public lists for the test to read. Some work finishes only when the test says so: scrolls
 * through FinishScrolls and units through KillAll. Disposing the world restores the shared state.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// A headless stage: fixed 1/60 s steps, a seeded generator, the shipped tables, a controller with recording
/// fakes for the background, the units, the screens and the player.
/// </summary>
public sealed class StageTestWorld : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Sets the world up without loading a stage. With loadTables false the DataManager stays
    /// uninitialised, and the test has to supply the stage tables before it calls Load.
    /// </summary>
    public StageTestWorld(int seed = 7, bool loadTables = true)
    {
        Host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = Step, Seed = seed });
        // Kept before ins is replaced below, so that Dispose can hand the earlier instance back.
        m_previousData = DataManager.ins;
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        DataManager.ins = new DataManager();
        if (loadTables) DataManager.ins.Init();
        PVPManager.GetInstance().CurFightType = FightType.Level;
        Controller = new GameObject("StageController").AddComponent<StageController>();
        Controller.bgM = Background;
        Controller.unitM = Units;
        Controller.screens = Screens;
        // The factory reads the property when it is called, so it may be set here although Player
        // is only assigned on the next line.
        Controller.playerFactory = () => Player;
        // Created in the constructor and not in an initializer like the other fakes, because it
        // makes GameObjects and initializers run before the host exists.
        Player = new FakePlayer();
    }

    private readonly DataManager? m_previousData;

    public HeadlessHost Host { get; }
    public StageController Controller { get; }
    public FakeBackground Background { get; } = new();
    public FakeUnits Units { get; } = new();
    public StageTestScreens Screens { get; } = new();
    public FakePlayer Player { get; }

    /// <summary>
    /// Builds a stage configuration from JSON tables, leaving those a test does not name empty.
    /// FromJson takes the levels after the two land tables, while here they come before them, so
    /// keep the order in mind when passing arguments by position.
    /// </summary>
    public static StageConfig Tables(string stages, string waves, string batches, string levels = """{"array": []}""",
        string landTriggers = """{"array": []}""", string landBatches = """{"array": []}""")
    {
        const string Empty = """{"array": []}""";
        var config = new StageConfig();
        config.FromJson(stages, waves, batches, landTriggers, landBatches, levels, Empty, Empty, Empty, Empty);
        return config;
    }

    /// <summary>
    /// Wraps rows in the array form the tables use: the rows {"id":1} and {"id":2} give {"array":
    /// [{"id":1},{"id":2}]}, and no rows give an empty array.
    /// </summary>
    public static string Table(params string[] rows) => "{\"array\": [" + string.Join(",", rows) + "]}";

    /// <summary>Selects the stage and starts loading it; the controller runs from here on.</summary>
    public void Load(int stageId, Valkora.PlayerData.UserData.BattlingPrstData? prev = null)
    {
        // The stage must exist in the current stageConfig. It is selected and the pause lifted
        // before LoadStage starts the loading; prev, when given, is passed on as the earlier
        // battle's record.
        Controller.SelectStage(DataManager.ins!.stageConfig!.GetStageTemplate(stageId));
        Controller.SetPause(false);
        Controller.LoadStage(prev);
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        // Shared state is put back before the host goes. The difficulty data is replaced by a new
        // object, not by the one that was current before the world was made.
        PVPManager.GetInstance().CurFightType = FightType.None;
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        DataManager.ins = m_previousData;
        Host.Dispose();
    }
}

/// <summary>A background whose scrolls end when the test says so (or at once with autoFinish).</summary>
public sealed class FakeBackground : IStageBackground
{
    /// <summary>
    /// Calls in the order they came, as text with their arguments, so a test can compare whole
    /// sequences.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// The end callbacks of scrolls still running; the controller waits on these until
    /// FinishScrolls.
    /// </summary>
    public readonly List<Action> pendingScrolls = new();
    public bool autoFinish;
    public readonly List<IStageTile> tiles = new();

    public float overriedSpeed { get; set; }
    public float tileRootY => -2f;
    public IReadOnlyList<IStageTile> currTiles => tiles;
    public event Action? onBackgroundTileChanged;

    public void RaiseTileChanged() => onBackgroundTileChanged?.Invoke();

    public System.Collections.IEnumerator InitAsync()
    {
        // As an iterator, this body runs only when the result is first stepped, so the entry shows
        // that the initialisation was really run and not merely requested.
        calls.Add("InitAsync");
        yield break;
    }

    public void UpdateState(float dt)
    {
    }

    // The fake has no frame of its own to step.
    public void JoinFrame(BattleFrame frame)
    {
    }

    public void LeaveFrame(BattleFrame frame)
    {
    }

    public void SetRun(bool run) => calls.Add("SetRun " + run);
    public void Reset() => calls.Add("Reset");

    public void Scroll(float maxSpeed, float accTime, float minSpeed, float decTime, float distance, Action onEnd)
    {
        // Invariant formatting keeps the decimal point whatever the machine's culture, so tests
        // can compare the text.
        calls.Add(FormattableString.Invariant($"Scroll {maxSpeed} {accTime} {minSpeed} {decTime} {distance}"));
        Pend(onEnd);
    }

    public void DecelScroll(float minSpeed, float decTime, Action onEnd)
    {
        calls.Add(FormattableString.Invariant($"DecelScroll {minSpeed} {decTime}"));
        Pend(onEnd);
    }

    /// <summary>
    /// Ends a scroll at once or stores its callback. With autoFinish the callback runs inside the
    /// Scroll call, before that call returns to the controller.
    /// </summary>
    private void Pend(Action onEnd)
    {
        if (autoFinish) onEnd();
        else pendingScrolls.Add(onEnd);
    }

    public void FinishScrolls()
    {
        // The list is copied and cleared before the callbacks run, so one that starts a new scroll
        // can add to it; that scroll stays pending until the next call.
        var pending = pendingScrolls.ToArray();
        pendingScrolls.Clear();
        foreach (Action a in pending) a();
    }

    public void EntranceEvnExit() => calls.Add("EntranceEvnExit");
    public void SetEntranceEvnActive(bool active) => calls.Add("SetEntranceEvnActive " + active);
    public void SetSurpriseEvnActive(bool active) => calls.Add("SetSurpriseEvnActive " + active);
    public void SetSurpriseEvnPos(float z) => calls.Add("SetSurpriseEvnPos");
    public void InitTiles(Vector3 viewBottom, float viewSize) => calls.Add("InitTiles");
}

/// <summary>A ground unit for the fakes.</summary>
public sealed class FakeLandUnit : BattleUnit
{
    /// <summary>
    /// Overridden to true so that the stage treats these as ground units; FakeUnits picks this type
    /// by name.
    /// </summary>
    public override bool isLandUnit => true;
}

/// <summary>Units made on demand; the test kills them, and reads what each launch set.</summary>
public sealed class FakeUnits : IStageUnits
{
    /// <summary>
    /// The latest launch of each unit; launching a unit again replaces its entry.
    /// </summary>
    public readonly Dictionary<BattleUnit, BatchLaunch> launches = new();
    public readonly Dictionary<BattleUnit, BattleObjectId> ids = new();
    public readonly HashSet<BattleUnit> died = new();
    public readonly List<BattleUnit> added = new();
    public readonly List<(BattleUnit unit, Vector3 at)> landLaunches = new();
    /// <summary>
    /// Names for which GetBattleUnit returns null, to play a unit that cannot be made.
    /// </summary>
    public readonly HashSet<string> missing = new();
    public bool paused;
    public int landPauses;

    /// <summary>
    /// Makes a new unit for each request, or null for a name listed as missing. Names that begin
    /// with "land" in lower case become ground units, and other names plain ones.
    /// </summary>
    public BattleUnit? GetBattleUnit(string unitName)
    {
        if (missing.Contains(unitName)) return null;
        var go = new GameObject(unitName);
        return unitName.StartsWith("land", StringComparison.Ordinal) ? go.AddComponent<FakeLandUnit>() : go.AddComponent<BattleUnit>();
    }

    public void InitUnitProperties(BattleUnit unit, BattleObjectId id, int level) => ids[unit] = id;
    public void AddUnit(BattleUnit unit) => added.Add(unit);
    public void RemoveUnit(BattleUnit unit) => added.Remove(unit);

    /// <summary>
    /// The AI is left out and onSleep is dropped, so no unit reports itself asleep in these tests.
    /// </summary>
    public void SetWaveAI(BattleUnit unit, int aiId, Action<BattleUnit> onSleep)
    {
    }

    public void LaunchBatchUnit(BattleUnit unit, BatchLaunch launch) => launches[unit] = launch;

    /// <summary>
    /// Only the unit and its position are recorded; rotation and path are ignored.
    /// </summary>
    public void LaunchLandUnit(BattleUnit unit, Vector3 position, Quaternion rotation, IStagePath? path) => landLaunches.Add((unit, position));

    /// <summary>
    /// A unit that was never launched counts as re-entering; a launched one answers with the flag
    /// of its latest launch.
    /// </summary>
    public bool IsReEntry(BattleUnit unit) => !launches.TryGetValue(unit, out BatchLaunch? l) || l.isReEntry;
    public bool IsDestroying(BattleUnit unit) => unit.curState == BattleUnit.BattleUnitState.Destroying;
    public bool IsDied(BattleUnit unit) => died.Contains(unit);
    public void PauseCurrLandUnits() => landPauses++;
    public Vector3 PosInBattlePlane(BattleUnit unit) => unit.Transform.Position;
    public void UpdateState(float dt)
    {
    }

    // The fake has no frame of its own to step.
    public void JoinFrame(BattleFrame frame)
    {
    }

    public void LeaveFrame(BattleFrame frame)
    {
    }

    public void SetPause(bool pause) => paused = pause;
    public void Resetting() => added.Clear();

    /// <summary>Every wave unit launched so far dies (the stage is told, as the unit manager would).</summary>
    public void KillAll(StageController controller)
    {
        // The controller may change its unit list while it handles a death, hence the copy.
        foreach (BattleUnit u in controller.stageCurUnit.ToArray())
        {
            // Add returns false for a unit already in the set, so calling KillAll twice reports
            // each death once.
            if (died.Add(u)) controller.OnBattleUnitBeginToDied(u);
        }
    }
}

/// <summary>The stage tests' screens: they record what opened; a skill choice is answered by the test or at once.</summary>
public sealed class StageTestScreens : IStageScreens
{
    public readonly List<string> opened = new();
    /// <summary>
    /// The source of the latest skill choice, or null until one has been opened.
    /// </summary>
    public StageController.SkillRewardSource? lastSource;

    public void OpenBattleView(int stageId) => opened.Add("BattleView");

    public void OpenSkillSelect(StageController.SkillRewardSource source)
    {
        opened.Add("SkillSelect " + source);
        lastSource = source;
    }

    /// <summary>
    /// Only the skill's id is recorded, the card id is not.
    /// </summary>
    public void OpenSkillDouble(int cardId, BattleSkillDef skillDef) => opened.Add("SkillDouble " + skillDef.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void CloseCurrentWindow() => opened.Add("Close");
    public void OpenRevival() => opened.Add("Revival");

    public void ShowVictory(BattleEndReport report)
    {
        opened.Add("Victory");
        reports.Add(report);
    }

    public void ShowFailed(BattleEndReport report)
    {
        opened.Add("Failed");
        reports.Add(report);
    }

    /// <summary>
    /// The reports of victories and failures alike, in order; the matching entry in opened tells
    /// which it was.
    /// </summary>
    public readonly List<BattleEndReport> reports = new();
}

/// <summary>A player's aircraft that records what the battle does to it.</summary>
public sealed class FakePlayer : IBattlePlayer
{
    private readonly GameObject m_go = new("player");
    private readonly BattleAttribute m_attribute = new();
    public readonly Dictionary<int, BattleCore.EmittingSystemPreset?> presets = new();
    public readonly List<(int part, ShooterBuffer buffer)> buffers = new();
    public int recovered;
    public int shields;
    public bool shooting = true;
    public int returnVoyages;
    public int normalEntries;

    public Transform transform => m_go.Transform;
    public int hp { get; set; }
    public int hpMAX { get; set; }
    public bool IsDied { get; set; }
    public BattleAttribute attribute => m_attribute;
    public SpecialBuffer specialBuffer { get; } = new();
    public bool HasArmorUnit { get; set; }
    public float moveSpeedMultiple { get; set; } = 1f;

    /// <summary>
    /// Rebuilds the attributes from the five parts, so a repeated call does not pile them up. A
    /// readyReward already set survives the Clear, because it is saved first and OR-ed back in.
    /// </summary>
    public void SetAttributes(BattleAttribute level, BattleAttribute baseAttr, BattleAttribute talent, BattleAttribute reward, BattleAttribute debug)
    {
        bool ready = m_attribute.readyReward;
        m_attribute.Clear();
        m_attribute.Add(level);
        m_attribute.Add(baseAttr);
        m_attribute.Add(talent);
        m_attribute.Add(reward);
        m_attribute.Add(debug);
        m_attribute.readyReward |= ready;
    }

    /// <summary>
    /// Works out the maximum, 100 when the attributes give none, then applies the percentage: 200
    /// with hpMAXP 0.5 gives 300, any fraction cut off. With recoverDiff the gain is added to hp,
    /// so 150 of 200 becomes 250 of 300; toFull then overrides this with the maximum.
    /// </summary>
    public void CheckHP(bool toFull, bool recoverDiff)
    {
        int max = m_attribute.hpMAX > 0 ? m_attribute.hpMAX : 100;
        if (m_attribute.hpMAXP > 0f) max = (int)((m_attribute.hpMAXP + 1f) * max);
        if (recoverDiff && max > hpMAX) hp += max - hpMAX;
        hpMAX = max;
        if (toFull) hp = max;
    }

    /// <summary>
    /// Caps at the maximum, so CheckHP has to have set hpMAX before a positive value can take hold.
    /// </summary>
    public void SetHP(int value) => hp = Math.Min(hpMAX, value);

    public void Recover(int amount)
    {
        // Counts the amount asked for, not what was gained: recovering 30 at 90 of 100 adds 30
        // here but only 10 to hp.
        recovered += amount;
        hp = Math.Min(hpMAX, hp + amount);
    }

    public void SetEmittingPreset(int part, BattleCore.EmittingSystemPreset? preset) => presets[part] = preset;
    /// <summary>The buffers handed over, and a copy of each as it was then (the aircraft adds a buffer into its own, so the caller may reuse it).</summary>
    public void AddShooterBuffer(int part, ShooterBuffer buffer)
    {
        buffers.Add((part, buffer));
        var copy = new ShooterBuffer();
        copy.Add(buffer);
        bufferValues.Add((part, copy));
    }

    /// <summary>
    /// Filled together with buffers, so the same index in both lists belongs to the same call.
    /// </summary>
    public readonly List<(int part, ShooterBuffer buffer)> bufferValues = new();
    /// <summary>
    /// Only the suction range is taken over from the buffer.
    /// </summary>
    public void AddSpecialBuffer(SpecialBuffer buffer) => specialBuffer.suctionRange += buffer.suctionRange;

    public readonly List<(int type, SatelliteTemplate? config)> extensions = new();

    public void AddExtension(int type, SatelliteTemplate? config) => extensions.Add((type, config));

    public void Shield() => shields++;
    /// <summary>
    /// Empties the caller's own list, as if the effects had been played.
    /// </summary>
    public void DelayPlayBufferEffect(List<string> names) => names.Clear();
    public void SetShooting(bool value) => shooting = value;
    /// <summary>
    /// Arrives at once: the callback runs within the call and the transform stays where it was.
    /// </summary>
    public void MoveTo(Vector3 point, Action? arrived) => arrived?.Invoke();
    public void ReturnVoyage() => returnVoyages++;
    public void EnterNormalState() => normalEntries++;

    public int revivals;

    /// <summary>The unit the stage sees die when the fake is destroyed (the player's fighter).</summary>
    public readonly BattleUnit unit = NewPlayerUnit();

    /// <summary>
    /// Gives the stage a real unit marked as the player's, on a GameObject apart from the one
    /// behind transform.
    /// </summary>
    private static BattleUnit NewPlayerUnit()
    {
        BattleUnit u = new GameObject("player unit").AddComponent<PlayerAircraft>();
        u.isPlayer = true;
        return u;
    }

    public void Revival()
    {
        revivals++;
        hp = hpMAX;
    }

    /// <summary>Only the first death reaches the stage, which then drops the unit from the unit manager.</summary>
    public void Destroy()
    {
        if (IsDied) return;
        // Set before the stage is told, so a Destroy called again from the stage's handling
        // returns at the check above. Without a live controller only the flag changes.
        IsDied = true;
        StageController.Existing?.OnBattleUnitBeginToDied(unit);
    }
}
