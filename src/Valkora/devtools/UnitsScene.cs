/*
 * Runs a developer scene that replays the first stage's enemy batches over scrolling tiles without
 * a running stage. Build creates the camera, the managers and the driver; the driver's Init then
 * starts the SetUp coroutine, which loads tables and paths, collects the batches, prepares the
 * background and places the fighter. Update runs from the start but launches nothing until SetUp
 * has set m_ready. From then on it launches the batches in an endless round and steps the
 * background, units and effects itself each frame. Problems met on the way collect in m_errors and
 * are shown on screen.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// The units scene: the first chapter's enemies fly in on their paths and point lists and fire, ground turrets ride
/// the coast tiles, the fog changes with the mileage, and a fighter follows the mouse and fires while the button is
/// held, so that hit enemies flash, lose their parts step by step and die. Seen from above like the battle.
/// </summary>
public static class UnitsScene
{
    public const string SceneName = "units";

    /// <summary>Half the height of the view in world units.</summary>
    public const float ViewHalfHeight = 10f;

    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(UnitsScene).Assembly);
        SceneManager.RegisterScene(SceneName, _ => Build());
    }

    public static UnitsSceneDriver Build()
    {
        Camera camera = DevSceneCamera.TopDown(10f, ViewHalfHeight, new Color(0.05f, 0.08f, 0.12f, 1f));

        var setup = BattleSetup.Create(camera);
        // The stage controller without a stage: the effect manager and the hit rules read its settings.
        new GameObject("StageController").AddComponent<StageController>();
        var root = new GameObject("UnitsScene");
        root.AddComponent<BulletManager>();
        var driver = root.AddComponent<UnitsSceneDriver>();
        // Loading goes on in a coroutine, so the driver can be returned before it has batches or a
        // fighter.
        driver.Init(camera, setup.Units, UiBuilder.Canvas("units canvas", 10).Transform);
        return driver;
    }
}

/// <summary>Runs the units scene: the launches, the background, the managers' frames, the fighter and the labels.</summary>
public sealed class UnitsSceneDriver : Behaviour
{
    /// <summary>Seconds between two launches of the chapter's batches.</summary>
    public float launchInterval = 0.9f;

    private Camera? m_camera;
    private BattleUnitManager? m_units;
    private BackgroundManager? m_background;
    private PlayerAircraft? m_fighter;
    /// <summary>
    /// Filled once during set-up and then cycled through by m_nextBatch; an empty list means no
    /// launches.
    /// </summary>
    private readonly List<StageData.BatchTemplate> m_batches = new();
    /// <summary>
    /// Tile indices already given their ground units. Entries are never removed, so an index is
    /// populated once per run.
    /// </summary>
    private readonly HashSet<int> m_populatedTiles = new();
    private readonly HashSet<BattleUnit> m_watched = new();
    private readonly List<string> m_errors = new();
    private int m_nextBatch;
    /// <summary>
    /// Counts down to the next launch. It starts at zero, so the first batch leaves in the first
    /// frame after set-up.
    /// </summary>
    private float m_launchTimer;
    /// <summary>
    /// Set at the very end of SetUp. If the tables fail to load or hold no stage it stays false,
    /// and the scene keeps running without launches.
    /// </summary>
    private bool m_ready;
    private Text? m_status;
    private Text? m_errorText;

    /// <summary>Enemy entities destroyed so far.</summary>
    public int destroyedEntities;

    /// <summary>Launched sky units that have begun to die.</summary>
    public int destroyedUnits;

    /// <summary>Units launched so far (sky and ground).</summary>
    public int launched;

    public BattleUnitManager? Units => m_units;

    /// <summary>
    /// Null until PlaceFighter has succeeded, and for good if the fighter could not be had from the
    /// pool.
    /// </summary>
    public PlayerAircraft? Fighter => m_fighter;

    /// <summary>
    /// The live list, not a copy: it can still grow while paths load and batches launch.
    /// </summary>
    public IReadOnlyList<string> Errors => m_errors;

    public void Init(Camera camera, BattleUnitManager units, Transform canvas)
    {
        m_camera = camera;
        m_units = units;
        units.unitCamera = camera;
        units.battlePlane = new Valkora.Engine.Plane(Vector3.UnitY, units.Transform.Position.Y);
        units.SetPause(false);
        EffectManager.instance?.SetPause(false);
        m_status = UiBuilder.Text("status", canvas, string.Empty, 26, new Vector2(680, 36), new Vector2(0, 605), TextAnchor.MiddleLeft);
        m_status.Color = new Color(0.85f, 0.92f, 1f, 1f);
        m_errorText = UiBuilder.Text("errors", canvas, string.Empty, 22, new Vector2(680, 120), new Vector2(0, 520), TextAnchor.UpperLeft);
        m_errorText.Color = new Color(1f, 0.45f, 0.4f, 1f);
        var hint = UiBuilder.Text("hint", canvas, "mouse: fighter    hold the button: fire", 22, new Vector2(680, 32), new Vector2(0, -610), TextAnchor.MiddleLeft);
        hint.Color = new Color(0.6f, 0.68f, 0.8f, 1f);
        StartCoroutine(SetUp());
    }

    /// <summary>
    /// The steps depend on each other: the tables give the stage, the stage gives batches and
    /// tiles, and launches need the loaded paths. A missing fighter does not stop the set-up, while
    /// a failed table load or a missing stage ends it.
    /// </summary>
    private System.Collections.IEnumerator SetUp()
    {
        var data = DataManager.Instance;
        // Tables that are already loaded are reused.
        if (data.stageConfig is null)
        {
            try
            {
                data.Init();
            }
            catch (Exception e) when (e is ContentException or UndefinedException or DuplicatedIdException or InvalidOperationException)
            {
                // Only the listed exception types become an on-screen error; others leave the
                // coroutine.
                m_errors.Add("tables: " + e.Message);
                yield break;
            }
        }
        var paths = UnitPathManager.Inst;
        // Subscribed before InitCo runs, so that paths found missing during loading reach the
        // error list too.
        paths.onMissingPath += m_errors.Add;
        var loading = paths.InitCo(m_units!.Transform, 4);
        while (loading.MoveNext()) yield return loading.Current;

        var stage = data.stageConfig!.stageDic.Values.FirstOrDefault();
        if (stage is null)
        {
            m_errors.Add("no stage in the tables");
            yield break;
        }
        CollectBatches(stage, data.stageConfig!);
        yield return SetUpBackground(stage);
        PlaceFighter();
        m_ready = true;
    }

    /// <summary>
    /// Flattens the stage's waves into one list, in wave, trigger and id order. Unknown wave or
    /// batch ids are skipped, null arrays count as empty, and batches marked isMeteo are left out.
    /// A batch named twice is added twice and so launches twice a round.
    /// </summary>
    private void CollectBatches(StageData.Template stage, StageConfig config)
    {
        foreach (int waveId in stage.waveId ?? [])
        {
            if (!config.waveDic.TryGetValue(waveId, out var wave)) continue;
            foreach (var trigger in wave.batchTrigger ?? [])
                foreach (int id in trigger.batchIDs ?? [])
                    if (config.batchDic.TryGetValue(id, out var batch) && !batch.isMeteo) m_batches.Add(batch);
        }
    }

    private System.Collections.IEnumerator SetUpBackground(StageData.Template stage)
    {
        var bg = BackgroundManager.instance!;
        // Assigned before the loading below, so Update may already step the background while
        // InitAsync is still running.
        m_background = bg;
        // The chapter's tiles, with a fog change soon after the start so that it shows.
        bg.currStageTmpl = new StageData.Template
        {
            id = stage.id,
            tileArray = stage.tileArray,
            fogConfig =
            [
                new BackgroundFogTemplate { mileage = 0, fogColor = new Color(0.62f, 0.75f, 0.86f, 1f), startDis = 20, endDis = 60 },
                new BackgroundFogTemplate { mileage = 12, fogColor = new Color(0.85f, 0.55f, 0.4f, 1f), startDis = 6, endDis = 24, fogTranTime = 3 },
            ],
        };
        var init = bg.InitAsync();
        while (init.MoveNext()) yield return init.Current;
        // Listener and tile root are in place before InitTiles makes the first tiles. The direct
        // PopulateTiles call after it covers tiles that raised no event; those already handled are
        // skipped through m_populatedTiles.
        bg.onTileChanged.AddListener(PopulateTiles);
        m_units!.tileRoot = () => bg.tileTransform;
        // With a half height of 10 this passes a start at z -10 and a length of 20, the full
        // height of the view.
        bg.InitTiles(new Vector3(0f, 0f, -UnitsScene.ViewHalfHeight), 2f * UnitsScene.ViewHalfHeight);
        PopulateTiles();
        bg.SetRun(true);
    }

    /// <summary>Ground turrets and tanks stand on the places of every tile that comes onto the conveyor.</summary>
    private void PopulateTiles()
    {
        if (m_units is null || m_background is null) return;
        foreach (var tile in m_background.currTiles)
        {
            // Negative indices are passed over. Add returns false for an index seen before, which
            // keeps repeated calls from stacking units on one tile.
            if (tile.index < 0 || !m_populatedTiles.Add(tile.index)) continue;
            foreach (var place in tile.unitPlaces)
            {
                var unit = BattleUnitPool.instance?.GetBattleUnit(place.placeId == 2 ? "tank_light" : "turret_ground");
                if (unit is null) continue;
                m_units.InitUnitProperties(unit, BattleObjectId.Null, 1);
                unit.Transform.Position = place.position;
                m_units.AddUnit(unit);
                unit.Transform.SetParent(m_units.landRoot, true);
                // Written again after AddUnit and the change of parent, so the unit ends exactly
                // on its place.
                unit.Transform.Position = place.position;
                unit.SetState(BattleUnit.BattleUnitState.Normal);
                launched++;
            }
        }
    }

    private void PlaceFighter()
    {
        var units = m_units!;
        // The cast also gives null for a pooled unit that is not a PlayerAircraft, and this ends
        // in the same error.
        var fighter = BattleUnitPool.instance?.GetBattleUnit("fighter_falcon") as PlayerAircraft;
        if (fighter is null)
        {
            m_errors.Add("Prefabs/Unit/fighter_falcon is missing");
            return;
        }
        units.InitUnitProperties(fighter, BattleObjectId.Null, 1);
        fighter.Transform.Position = new Vector3(0f, 0f, -6f);
        units.AddUnit(fighter);
        // The scene's fighter cannot be shot down.
        fighter.attribute.godMode = true;
        fighter.SetState(BattleUnit.BattleUnitState.Normal);
        fighter.SetEmittingPreset(0, ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + "player_main_zhupao1_star3"));
        fighter.SetEmittingPreset(1, ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + "player_sub_zhupao1"));
        m_fighter = fighter;
    }

    /// <summary>
    /// Takes a unit from the pool, gives it properties, an AI and a start position, and only then
    /// adds it to the manager and sets its state. Returning early leaves the launched count alone.
    /// </summary>
    private void Launch(StageData.BatchTemplate batch)
    {
        var units = m_units!;
        var paths = UnitPathManager.Inst;
        // A batch whose path asset is missing is skipped; the error stays on screen.
        if (paths.IsMissing(batch.pathRes) || paths.IsMissing(batch.pathExitRes)) return;
        var unit = BattleUnitPool.instance?.GetBattleUnit(batch.unitName);
        if (unit is null)
        {
            string error = "Prefabs/Unit/" + batch.unitName + " is missing";
            // The batches come round again and again, so without this check a missing prefab would
            // add its line every round.
            if (!m_errors.Contains(error)) m_errors.Add(error);
            return;
        }
        // The running launch count, ground units included, goes into the id, so it differs from
        // launch to launch.
        units.InitUnitProperties(unit, new BattleObjectId(0, launched, -1, -1), 1);
        var ai = new UnitBaseAI(unit, DataManager.Instance.battleAIDic.GetValueOrDefault(batch.unitAI))
        {
            pathRes = paths.GetVertexPath(batch.pathRes),
            pathExitRes = paths.GetExitVertexPath(batch.pathExitRes),
            path = batch.path,
            pathExit = batch.pathExit,
            during = batch.unitDuring,
            isChasing = batch.isChasing,
            isReEntry = true,
            loopAttr = batch.loopAttr,
            stageCamera = m_camera,
            BattleUnitSleep = u => units.RemoveUnit(u),
        };
        ai.SetReentryTime(batch.unitReentryTime);
        unit.AI = ai;
        unit.isLookAt = batch.isLook;
        // The start of the loaded path wins, then the batch's first listed point, then a fixed
        // spot at z 12, two units past ViewHalfHeight.
        var start = ai.pathRes?.GetPointAtDistance(0f, EndOfPathInstruction.Stop) ?? (batch.path is { Length: > 0 } p ? p[0] : new Vector3(0f, 0f, 12f));
        unit.Transform.Position = start;
        units.AddUnit(unit);
        // Pooled units come back: listen to each instance once.
        if (m_watched.Add(unit))
        {
            // PopulateTiles attaches no such listeners, so turrets and tanks placed on tiles add
            // nothing to these two counters.
            unit.onEntityDestroy.AddListener(_ => destroyedEntities++);
            unit.onUnitBeginToDied.AddListener(u =>
            {
                destroyedUnits++;
                Debug.Log("units scene: " + u.GameObject.Name + " destroyed");
            });
        }
        unit.SetState(BattleUnit.BattleUnitState.Pose);
        launched++;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_ready && m_batches.Count > 0)
        {
            m_launchTimer -= dt;
            if (m_launchTimer <= 0f)
            {
                // Reset rather than added to, so a long frame causes one launch and no catching
                // up.
                m_launchTimer = launchInterval;
                Launch(m_batches[m_nextBatch]);
                // Moves on even when Launch skipped the batch; a skipped one costs its interval
                // but cannot block the round.
                m_nextBatch = (m_nextBatch + 1) % m_batches.Count;
            }
        }
        SteerFighter(dt);
        m_background?.UpdateState(dt);
        m_units?.UpdateState(dt);
        EffectManager.instance?.UpdateState(dt);
        UpdateLabels();
    }

    /// <summary>
    /// Aims at the point under the pointer on the plane y = 0, clamped to x -5 to 5 and z -9 to 8:
    /// a pointer at (7, 9.5) steers towards (5, 8). If the ray misses the plane the fighter gets no
    /// move, but firing still follows the button.
    /// </summary>
    private void SteerFighter(float dt)
    {
        if (m_fighter is null || m_camera is null) return;
        var ray = m_camera.ScreenPointToRay(Input.MousePosition);
        if (new Valkora.Engine.Plane(Vector3.UnitY, 0f).Raycast(ray, out float enter))
        {
            var target = ray.GetPoint(enter);
            m_fighter.MoveToStep(new Vector3(Math.Clamp(target.X, -5f, 5f), 0f, Math.Clamp(target.Z, -9f, 8f)), dt);
        }
        bool fire = Input.GetMouseButton(0);
        m_fighter.shooting = fire;
        m_fighter.SetShooting(fire);
    }

    private void UpdateLabels()
    {
        if (m_status is not null)
        {
            // Counts ground and sky units alike, leaving out the player's and those already dead.
            int alive = 0;
            foreach (var u in m_units?.curUnitList ?? [])
                if (u is { isPlayer: false, IsDied: false }) alive++;
            m_status.Value = $"units {alive}  launched {launched}  parts {destroyedEntities}  killed {destroyedUnits}  mileage {m_background?.currMileage ?? 0f:0}";
        }
        if (m_errorText is not null && m_errors.Count > 0) m_errorText.Value = string.Join("\n", m_errors);
    }
}
