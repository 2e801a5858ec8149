/*
 * Moves the battle ground under a fixed view: tiles are laid end to end along z under one tile
 * root, and the root slides towards negative z. InitAsync runs first, as a coroutine with
 * currStageTmpl already set, and prepares lights, environments, tile pools, the random list and
 * the first fog; InitTiles then lays the first tile. After SetRun(true), each UpdateState call
 * settles the speed, moves the root, derives the mileage from its z, and lets UpdateTiles and
 * UpdateFog react to that mileage. Scripted scrolls share the single scrollParam and act through
 * overriedSpeed, which replaces the front tile's own speed. Tiles come from BackgroundPool, which
 * caches their prefabs by name, and go back to it once passed.
 */
using System.Collections;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The scrolling ground: a conveyor of tiles laid along the tile root's z, moved by the current speed each frame.
/// The distance moved is the mileage, which drives the fog; random tiles are added ahead without an immediate
/// repeat and passed ones removed; the scripted scrolls accelerate to a top speed, then decelerate so that a given
/// distance is covered.
/// </summary>
public sealed class BackgroundManager : SingletonMono<BackgroundManager>
{
    /// <summary>State of a scripted scroll.</summary>
    public sealed class ScrollParam
    {
        /// <summary>
        /// At most one of the two phase flags is set by the scroll methods: starting a phase raises
        /// its own flag and lowers the other.
        /// </summary>
        public bool inAccelState;
        public bool inDecelState;
        public float timer;
        public float currDist;
        /// <summary>
        /// Distance at which the acceleration phase ends. A deceleration ends by speed instead, so
        /// DecelScroll stores -1 here.
        /// </summary>
        public float targetDist;
        public float initSpeed;
        public float maxSpeed;
        public float minSpeed;
        public float accelDuration;
        public float decelDuration;
        public Action? callback;
    }

    public enum EntranceEvnGoState { finish = 0, begin = 1, marquee = 2 }

    private const float EstimateStep = 0.0167f;

    public GameObject? tileRoot;
    public GameObject? entranceEvnPrefab;
    public GameObject? surpriseEvnPrefab;
    /// <summary>
    /// Maps the elapsed share of the phase to the share of the speed gain, so 0 is the initial
    /// speed and 1 the top speed.
    /// </summary>
    public AnimationCurve accelSpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Gives the share of the speed drop still to come, so it runs from 1 at the start to 0 at the
    /// end.
    /// </summary>
    public AnimationCurve decelSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public readonly List<BackgroundTileTemplate> tileRandomL = new();
    /// <summary>
    /// Ordered by z: the front is the oldest tile, the next to be passed, and its template sets the
    /// normal speed.
    /// </summary>
    public readonly Queue<BackgroundTile> currTiles = new();
    public int[]? tileWeight;
    /// <summary>
    /// The z in the tile root's space where the next tile goes, which is the summed length of the
    /// tiles laid so far. Zero also tells RandomTile that nothing has been laid yet.
    /// </summary>
    public float curTileMileage;
    public BackgroundTileTemplate? initTileTmpl;
    private float _currMileage;
    public int fogIndex;
    public float fogTranTime = 1f;
    public Color fogPrevColor;
    public BattleEffect? entranceEvn;
    public bool detectEntraceExiting;
    public BattleEffect? surpriseEvn;
    /// <summary>The surprise environment's light objects (children named "Light...").</summary>
    public readonly List<GameObject> surpriseLights = new();
    public Animation? surpriseEvnAnimation;
    public float inViewSize;
    public int tileIndex = -1;
    public bool isRun;
    public ScrollParam scrollParam = new();
    public GameObject? foregroundLight;
    public GameObject? backgroundLight;
    public string lightPath = "Lights/";
    public readonly ManagerEvents.TileChangedEvent onTileChanged = new();
    public GameObject? entranceEvnGo;
    public GameObject? surpriseEvnGo;
    public Animation? entranceMove_A;
    /// <summary>
    /// A negative value means no override, so the front tile's speed applies; zero is a real
    /// override that stops the ground.
    /// </summary>
    public float overriedSpeed = -1f;
    public int oldIndex;

    /// <summary>The stage being played (the stage controller's selected row).</summary>
    public StageData.Template? currStageTmpl;

    public static BackgroundManager? Existing => Alive;

    public float currMileage => _currMileage;

    public float tileSetSpeed => currTiles.Count > 0 && currTiles.Peek().template is { } t ? t.speed : 0f;

    public float currSpeed => overriedSpeed >= 0f ? overriedSpeed : tileSetSpeed;

    public Transform tileTransform => TileRoot.Transform;

    public BackgroundTileTemplate[]? currTileArray => currStageTmpl?.tileArray;

    private GameObject TileRoot
    {
        get
        {
            if (tileRoot is null)
            {
                tileRoot = new GameObject("TileRoot");
                tileRoot.Transform.SetParent(Transform, false);
            }
            return tileRoot;
        }
    }

    /// <summary>
    /// An empty fog list counts as no list, so code that gets a non-null result can read entry 0.
    /// </summary>
    private BackgroundFogTemplate[]? Fogs => currStageTmpl?.fogConfig is { Length: > 0 } f ? f : null;

    /// <summary>Sets the conveyor up for the stage, one frame after each creation.</summary>
    public IEnumerator InitAsync()
    {
        tileIndex = -1;
        overriedSpeed = -1f;
        curTileMileage = 0f;
        _currMileage = 0f;
        fogIndex = 0;
        // Elapsed seconds of the current fog blend. Starting at 1 counts the first entry as
        // already reached when its own fogTranTime is 1 or less.
        fogTranTime = 1f;
        if (backgroundLight is not null) Destroy(backgroundLight);
        if (foregroundLight is not null) Destroy(foregroundLight);
        backgroundLight = foregroundLight = null;
        BackgroundPool.instance?.RemoveAllPool();
        Debug.Log("----" + (entranceEvnGo?.Name ?? "none") + " / " + (entranceEvnPrefab?.Name ?? "none") + "----");
        if (entranceEvnGo is null && entranceEvnPrefab is not null)
        {
            entranceEvnGo = Instantiate(entranceEvnPrefab, Transform);
            entranceEvnGo.Transform.LocalPosition = Vector3.Zero;
            entranceEvn = entranceEvnGo.GetComponent<BattleEffect>();
            entranceMove_A = entranceEvnGo.GetComponentInChildren<Animation>();
            // A newly created entrance starts hidden, while one kept from an earlier set-up is
            // moved back to the origin and shown by the branch below.
            SetEntranceEvnActive(false);
            yield return null;
        }
        else if (entranceEvnGo is not null)
        {
            entranceEvnGo.Transform.LocalPosition = Vector3.Zero;
            SetEntranceEvnActive(true);
        }
        if (surpriseEvnGo is null && surpriseEvnPrefab is not null)
        {
            // Parented to the tile root, so it travels with the ground. Its world height is then
            // forced to 0, whatever the height of the root.
            surpriseEvnGo = Instantiate(surpriseEvnPrefab, TileRoot.Transform);
            surpriseEvnGo.Transform.LocalPosition = Vector3.Zero;
            var p = surpriseEvnGo.Transform.Position;
            surpriseEvnGo.Transform.Position = new Vector3(p.X, 0f, p.Z);
            surpriseEvn = surpriseEvnGo.GetComponent<BattleEffect>();
            surpriseEvnAnimation = surpriseEvnGo.GetComponentInChildren<Animation>();
            surpriseLights.Clear();
            foreach (var t in surpriseEvnGo.GetComponentsInChildren<Transform>(true))
                if (t.GameObject.Name.StartsWith("Light", StringComparison.Ordinal)) surpriseLights.Add(t.GameObject);
            SetSurpriseEvnActive(false);
            yield return null;
        }
        initTileTmpl = null;
        tileRandomL.Clear();
        tileWeight = null;
        if (currTileArray is { } tiles)
        {
            var pool = BackgroundPool.instance!;
            for (int i = 0; i < tiles.Length; i++)
            {
                var t = tiles[i];
                // The id is the template's position in the stage's array, not in tileRandomL,
                // which leaves some templates out.
                t.id = i;
                // Two requests for one tile each, with a frame between them, spread the creation
                // cost over frames.
                pool.CreateTilePool(t.resName, 1);
                yield return null;
                pool.CreateTilePool(t.resName, 1);
                // If several templates are marked isDef, the last one becomes the opening tile. A
                // weight below 1 keeps a template out of the random draw, but it can still open
                // the stage.
                if (t.isDef) initTileTmpl = t;
                if (t.weight >= 1) tileRandomL.Add(t);
            }
        }
        if (currStageTmpl is { } stage)
        {
            if (!string.IsNullOrEmpty(stage.backgroundLight) && ResourceManager.LoadPrefab(lightPath + stage.backgroundLight) is { } bl)
                backgroundLight = Instantiate(bl);
            if (!string.IsNullOrEmpty(stage.foregroundLight) && ResourceManager.LoadPrefab(lightPath + stage.foregroundLight) is { } fl)
                foregroundLight = Instantiate(fl);
        }
        if (Fogs is { } fogs)
        {
            RenderSettings.Fog = true;
            RenderSettings.FogColor = fogs[0].fogColor;
            RenderSettings.FogStartDistance = fogs[0].startDis;
            RenderSettings.FogEndDistance = fogs[0].endDis;
            fogPrevColor = new Color(1f, 1f, 1f, 0f);
        }
    }

    /// <summary>
    /// The view size is stored before UpdateTiles, which compares against it. With an empty queue
    /// this call lays just the opening tile; a second follows from later updates.
    /// </summary>
    public void InitTiles(Vector3 viewBottom, float viewSize)
    {
        inViewSize = viewSize;
        UpdateTiles(Time.DeltaTime);
        SetMileage(-viewBottom.Z);
    }

    /// <summary>
    /// Moves the root only; _currMileage follows at the next running UpdateState, which reads it
    /// back from the root's z. With a view bottom at z -10, InitTiles passes 10 and the root lands
    /// at -10.
    /// </summary>
    public void SetMileage(float value)
    {
        var t = TileRoot.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, -value);
        Debug.Log("Tile root: " + t.LocalPosition);
    }

    public void SetRun(bool flag) => isRun = flag;

    public bool CheckMileage(float mileage) => mileage <= _currMileage;

    /// <summary>
    /// The order matters: the speed must be settled before the move, and the mileage taken from the
    /// new position before tiles and fog are checked against it. The root's z falls as the ground
    /// advances, so a z of -12 is a mileage of 12.
    /// </summary>
    public void UpdateState(float dt)
    {
        if (!isRun) return;
        UpdateSpeed(dt);
        var t = TileRoot.Transform;
        var p = t.LocalPosition;
        p.Z -= currSpeed * dt;
        t.LocalPosition = p;
        _currMileage = Math.Abs(p.Z);
        UpdateTiles(dt);
        // Also true when there is no animation, so a pending exit still ends. The check sits
        // behind isRun, so the entrance is hidden only while the ground runs.
        if (detectEntraceExiting && entranceMove_A is not { IsPlaying: true })
        {
            SetEntranceEvnActive(false);
            detectEntraceExiting = false;
        }
    }

    /// <summary>
    /// Removes at most one tile and adds at most one per call; removing first lets the remaining
    /// tile be judged in the same call. Example: a lone tile at z 20 with length 20 ends at 40, so
    /// with a view size of 15 the next is laid from mileage 24 (40 - 24 = 16 = 15 + 1), and the old
    /// one goes once the mileage exceeds 40.
    /// </summary>
    public void UpdateTiles(float dt)
    {
        if (currTiles.Count > 0 && currTiles.Peek() is { } low && low.Transform.LocalPosition.Z + (low.template?.length ?? 0f) < _currMileage)
            RemoveTile();
        if (currTiles.Count == 0) AddTile(RandomTile());
        else if (currTiles.Count == 1 && currTiles.Peek() is { } only && only.Transform.LocalPosition.Z + (only.template?.length ?? 0f) - _currMileage <= inViewSize + 1f)
            AddTile(RandomTile());
        UpdateFog(dt);
    }

    private void UpdateFog(float dt)
    {
        if (Fogs is not { } fogs) return;
        // Entries must be in ascending mileage order. A jump past several thresholds advances
        // through them all at once, and only the last one reached is blended in, starting from the
        // colour on screen.
        while (fogIndex < fogs.Length - 1 && _currMileage >= fogs[fogIndex + 1].mileage)
        {
            fogIndex++;
            fogTranTime = 0f;
            fogPrevColor = RenderSettings.FogColor;
        }
        var entry = fogs[fogIndex];
        if (fogTranTime >= entry.fogTranTime) return;
        fogTranTime += dt;
        float t = Math.Clamp(entry.fogTranTime > 0f ? fogTranTime / entry.fogTranTime : 1f, 0f, 1f);
        var a = fogPrevColor;
        var b = entry.fogColor;
        RenderSettings.FogColor = new Color(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));
        // The colour is blended from a saved start, but the distances have none: each frame closes
        // the share s of the gap still left. At t = 1, s is also 1, so the last step lands on the
        // entry's distances.
        float s = t * t * (3f - (2f * t));
        RenderSettings.FogStartDistance += (entry.startDis - RenderSettings.FogStartDistance) * s;
        RenderSettings.FogEndDistance += (entry.endDis - RenderSettings.FogEndDistance) * s;
    }

    /// <summary>The first tile until anything is laid, then a weighted draw that never repeats the previous index.</summary>
    public BackgroundTile? RandomTile()
    {
        BackgroundTileTemplate? tmpl;
        if (curTileMileage == 0f)
        {
            tmpl = initTileTmpl;
        }
        else
        {
            if (tileRandomL.Count == 0) return null;
            // The weights are cached in the order of tileRandomL, so whatever changes that list
            // must also set tileWeight to null, as InitAsync and Reset do.
            if (tileWeight is null)
            {
                tileWeight = new int[tileRandomL.Count];
                for (int i = 0; i < tileWeight.Length; i++) tileWeight[i] = tileRandomL[i].weight;
            }
            int index = GameUtil.RandomWithWeight(tileWeight);
            // A repeat moves to the next index, or to the previous one at the end of the list:
            // with three tiles, a repeated 0 becomes 1 and a repeated 2 becomes 1. With a single
            // tile the result is -1, which the clamp turns back into 0, so that tile does repeat.
            if (index == oldIndex) index = index + 1 < tileRandomL.Count ? index + 1 : index - 1;
            index = Math.Clamp(index, 0, tileRandomL.Count - 1);
            oldIndex = index;
            tmpl = tileRandomL[index];
        }
        if (tmpl is null) return null;
        var tile = BackgroundPool.instance?.GetTile(tmpl.resName);
        if (tile is not null) tile.template = tmpl;
        return tile;
    }

    /// <summary>
    /// A null tile, or one without a template, is ignored and leaves the conveyor unchanged;
    /// UpdateTiles then tries again on its next call. Places and position are set before
    /// onTileChanged fires, so listeners see a finished tile.
    /// </summary>
    public void AddTile(BackgroundTile? tile)
    {
        if (tile?.template is null) return;
        tileIndex++;
        tile.index = tileIndex;
        tile.resName = tile.template.resName;
        tile.GetUnitPlaces();
        tile.Transform.SetParent(TileRoot.Transform, false);
        // The position is relative to the moving root, so it stays valid however far the ground
        // has scrolled.
        tile.Transform.LocalPosition = new Vector3(0f, 0f, curTileMileage);
        tile.PlayLegacyAnimation();
        tile.PlayParticle(true);
        currTiles.Enqueue(tile);
        curTileMileage += tile.template.length;
        onTileChanged.Invoke();
    }

    /// <summary>
    /// Listeners are notified even when the queue was empty.
    /// </summary>
    public void RemoveTile()
    {
        if (currTiles.Count > 0 && currTiles.Dequeue() is { } tile) BackgroundPool.instance?.Release(tile, false);
        onTileChanged.Invoke();
    }

    // ---- scripted scrolls ------------------------------------------------------------------------------------

    /// <summary>Accelerates to maxSpeed, then decelerates to minSpeed so that distance is covered in all; then the callback.</summary>
    public void Scroll(float maxSpeed, float accelTime, float minSpeed, float decelTime, float distance, Action? callback)
    {
        // The braking distance is reserved up front: with a distance of 100 and an estimate of 30,
        // the first phase covers 70. If the estimate exceeds the distance, the target is negative
        // and braking starts at the next UpdateSpeed. The estimate assumes that maxSpeed has been
        // reached by then.
        float decel = EstimateDecelDist(maxSpeed, minSpeed, decelTime);
        AccelScroll(maxSpeed, accelTime, distance - decel, () => DecelScroll(minSpeed, decelTime, callback));
    }

    /// <summary>
    /// Takes over scrollParam, so a scroll in progress is replaced and its callback is dropped
    /// without being run.
    /// </summary>
    public void AccelScroll(float maxSpeed, float duration, float distance, Action? callback)
    {
        var s = scrollParam;
        s.inDecelState = false;
        s.inAccelState = true;
        s.timer = 0f;
        s.currDist = 0f;
        s.targetDist = distance;
        s.initSpeed = currSpeed;
        s.maxSpeed = maxSpeed;
        s.accelDuration = duration;
        s.callback = callback;
        // Pins the present speed as the override, so the scroll starts without a jump and no
        // longer depends on which tile is in front.
        overriedSpeed = currSpeed;
    }

    public void DecelScroll(float minSpeed, float duration, Action? callback)
    {
        var s = scrollParam;
        s.inAccelState = false;
        s.inDecelState = true;
        s.timer = 0f;
        s.currDist = 0f;
        s.targetDist = -1f;
        s.initSpeed = currSpeed;
        s.minSpeed = minSpeed;
        s.decelDuration = duration;
        s.callback = callback;
        overriedSpeed = currSpeed;
    }

    /// <summary>The distance a deceleration from startSpeed to endSpeed over duration covers, stepped at 60 frames a second.</summary>
    public float EstimateDecelDist(float startSpeed, float endSpeed, float duration)
    {
        // Nothing to brake when the end speed is not below the start speed, so no distance is
        // reserved.
        if (!(endSpeed < startSpeed)) return 0f;
        float t = 0f, dist = 0f, speed;
        do
        {
            t += EstimateStep;
            // Uses the same formula as UpdateSpeed, so estimate and motion agree up to frame
            // length. With the default curve, going from 10 to 2 gives 10 - 8 * 0.5 = 6 halfway.
            // Past the duration the speed drops just under endSpeed, which ends the loop, and a
            // zero duration never reaches the division.
            speed = t < duration ? startSpeed - ((startSpeed - endSpeed) * (1f - decelSpeedCurve.Evaluate(t / duration))) : endSpeed - 0.001f;
            dist += speed * EstimateStep;
        }
        while (speed > endSpeed);
        return dist;
    }

    public float EstimateAccelDist(float startSpeed, float endSpeed, float duration) => 0f;

    /// <summary>
    /// Each phase tests its end before stepping, so acceleration can overshoot its target distance
    /// by up to one frame's travel, and the callback runs on the call after the goal was met.
    /// </summary>
    public void UpdateSpeed(float dt)
    {
        var s = scrollParam;
        if (s.inAccelState)
        {
            if (s.currDist >= s.targetDist)
            {
                // The flag is lowered before the callback because the callback may start the next
                // phase, as Scroll does with DecelScroll. Returning at once leaves that phase's
                // first step to the next call.
                s.inAccelState = false;
                RunCallback(s);
                return;
            }
            s.timer += dt;
            // Once the top speed is reached it is held until the distance is covered. Before that,
            // going from 4 to 10 with a curve value of 0.5 gives 7; a start above maxSpeed drops
            // straight to it.
            overriedSpeed = overriedSpeed >= s.maxSpeed ? s.maxSpeed : s.initSpeed + ((s.maxSpeed - s.initSpeed) * accelSpeedCurve.Evaluate(s.timer / s.accelDuration));
            s.currDist += overriedSpeed * dt;
        }
        else if (s.inDecelState)
        {
            if (overriedSpeed <= s.minSpeed)
            {
                s.inDecelState = false;
                RunCallback(s);
                return;
            }
            s.timer += dt;
            // Ending slightly under minSpeed makes the test above succeed on the next call, even
            // if the curve never quite reaches 0.
            overriedSpeed = s.timer >= s.decelDuration
                ? s.minSpeed - 0.001f
                : s.initSpeed - ((s.initSpeed - s.minSpeed) * (1f - decelSpeedCurve.Evaluate(s.timer / s.decelDuration)));
            s.currDist += overriedSpeed * dt;
        }
    }

    private static void RunCallback(ScrollParam s)
    {
        var cb = s.callback;
        // Cleared before the call, so a callback that starts another scroll keeps the new callback
        // it stores here.
        s.callback = null;
        cb?.Invoke();
    }

    // ---- environments ----------------------------------------------------------------------------------------

    public void SetEntranceEvnActive(bool flag)
    {
        if (entranceEvnGo is null) return;
        entranceEvnGo.SetActive(flag);
        // Stops the movement whether showing or hiding, so the entrance stays still until
        // EntranceEvnExit plays it.
        entranceMove_A?.Stop();
    }

    /// <summary>
    /// Only starts the exit movement; UpdateState hides the entrance once the animation has stopped
    /// playing.
    /// </summary>
    public void EntranceEvnExit()
    {
        if (entranceMove_A is null) return;
        entranceMove_A.Play();
        detectEntraceExiting = true;
    }

    /// <summary>
    /// The object is switched on before its particles are played. Without a BattleEffect component
    /// the object is still shown or hidden, just without particles.
    /// </summary>
    public void SetSurpriseEvnActive(bool flag)
    {
        if (surpriseEvnGo is null) return;
        surpriseEvn?.SetActive(flag);
        surpriseEvnGo.SetActive(flag);
        if (surpriseEvn is null) return;
        if (flag) surpriseEvn.PlayParticle(true);
        else surpriseEvn.Stop();
    }

    /// <summary>
    /// The z is in world space, but the object hangs under the tile root, so it keeps moving with
    /// the ground afterwards.
    /// </summary>
    public void SetSurpriseEvnPos(float z, bool surprise)
    {
        if (surpriseEvnGo is null) return;
        var p = surpriseEvnGo.Transform.Position;
        surpriseEvnGo.Transform.Position = new Vector3(p.X, p.Y, z);
    }

    public void ResetEntranceEvn()
    {
    }

    /// <summary>
    /// Laid tiles are released to the pool first, so that RemoveAllPool runs after they have been
    /// handed back. The root returns to x and z 0 but keeps its height, and the zeroed
    /// curTileMileage makes the next tile the opening one again.
    /// </summary>
    public void Reset()
    {
        while (currTiles.Count > 0) RemoveTile();
        tileRandomL.Clear();
        BackgroundPool.instance?.RemoveAllPool();
        var t = TileRoot.Transform;
        t.LocalPosition = new Vector3(0f, t.LocalPosition.Y, 0f);
        Debug.Log("Tile root: " + t.LocalPosition);
        overriedSpeed = -1f;
        tileWeight = null;
        curTileMileage = 0f;
        _currMileage = 0f;
        fogIndex = 0;
        fogTranTime = 1f;
        if (Fogs is { } fogs) RenderSettings.FogColor = fogs[0].fogColor;
    }

    public void Clear()
    {
        Reset();
        if (surpriseEvn is not null) Destroy(surpriseEvn.GameObject);
    }
}

/// <summary>The pool of background tiles under "Prefabs/Background/".</summary>
public sealed class BackgroundPool : GameObjectPool<BackgroundTile, BackgroundPool>
{
    public string resPathRoot = "Prefabs/Background/";
    /// <summary>
    /// A null result is stored as well, so a prefab that could not be loaded is not requested again
    /// for that name.
    /// </summary>
    public readonly Dictionary<string, GameObject?> resDic = new(StringComparer.Ordinal);

    private GameObject? Template(string resName)
    {
        if (!resDic.TryGetValue(resName, out var template))
        {
            template = ResourceManager.LoadPrefab(resPathRoot + resName);
            resDic.Add(resName, template);
        }
        return template;
    }

    public BackgroundTile? GetTile(string resName) => Get(Template(resName), Vector3.Zero);

    public void CreateTilePool(string resName, int count) => CreatePool(Template(resName), count);
}

/// <summary>A tile of the ground conveyor and the ground-unit places on it.</summary>
public sealed class BackgroundTile : ReusableMono
{
    public BackgroundTileTemplate? template;
    public Transform? unitPlacesCont;
    public readonly List<BattleUnitPlace> unitPlaces = new();
    public int index = -1;
    public string resName = "";

    public void GetUnitPlaces()
    {
        if (unitPlacesCont is null) return;
        // Filled in place: a tile is laid every few seconds of a battle.
        unitPlacesCont.GameObject.GetComponentsInChildren(true, unitPlaces);
    }

    /// <summary>
    /// An index of -1 marks a tile that is off the conveyor. The template and resName stay as they
    /// were until RandomTile and AddTile set them for the next use.
    /// </summary>
    public override void OnRelease()
    {
        base.OnRelease();
        index = -1;
    }
}
