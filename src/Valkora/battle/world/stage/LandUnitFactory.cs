using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Assigns the ground batches of a wave to the unit places of the background tiles (by weighted trigger groups)
/// and brings each unit into the battle when its place scrolls into view.
/// </summary>
public class LandUnitFactory
{
    public struct LandBatchInfo
    {
        public IStagePlace place;
        public StageData.LandBatchTemplate bath;
        public IStagePath? path;
        public string tileResName;
    }

    public Core.GameEvent<BattleUnit>? LaunchUnit;

    /// <summary>x from -2 to 2 and y from 0 to 1 of the unit camera's viewport, upper ends excluded.</summary>
    public Rect activeViewportRect = new(-2f, 0f, 4f, 1f);

    /// <summary>Draws the index of a weighted entry (the engine's generator unless a test injects one).</summary>
    public Func<BatchTriggerWeight[], int> weightedPick = GameUtil.RandomWithWeight;

    /// <summary>Draws an index in [0, count) (the engine's generator unless a test injects one).</summary>
    public Func<int, int> uniformPick = static count => GameRandom.Range(0, count);

    /// <summary>Viewport point of a world point; the unit camera's unless a test injects one.</summary>
    public Func<Vector3, Vector3>? viewportOf;

    private StageController? owner;
    private IStageBackground? background;
    private IStageUnits? units;
    private Camera? unitCamera;
    private BattleData? battleData;
    private readonly Dictionary<int, Dictionary<int, LandBatchInfo>> batchInfoDic = new();
    private readonly List<StageData.LandBatchTrigger> m_triggers = new();
    private readonly List<int> m_gone = new();
    private readonly List<int> m_launched = new();
    // A tile is laid every few seconds: its place table is one a lifted tile gave back, where there is one, and the
    // trimmed weights of a stage, tile and wave are worked out once.
    private readonly Stack<Dictionary<int, LandBatchInfo>> m_spare = new();
    private readonly Dictionary<(int Stage, string Tile, BatchTriggerWeight[]? Wave), BatchTriggerWeight[]> m_weights = new();
    private StageConfig? m_weightsOf;
    private bool m_subscribed;

    public bool waveRunning;

    /// <summary>
    /// A live view of the table, not a copy; it also shows tiles whose places have all been
    /// launched.
    /// </summary>
    public IReadOnlyDictionary<int, Dictionary<int, LandBatchInfo>> pending => batchInfoDic;

    public StageData.WaveTemplate? currWaveTmpl => battleData?.currWaveTmpl;

    /// <summary>
    /// Call it while not subscribed: Subscribe adds and removes the handler on whichever background
    /// is set at that moment.
    /// </summary>
    public void Init(StageController? controller, IStageBackground? bg, IStageUnits? unitWorld, Camera? camera, BattleData data)
    {
        owner = controller;
        background = bg;
        units = unitWorld;
        unitCamera = camera;
        battleData = data;
    }

    public void InitWave()
    {
        // Tiles still recorded from the wave before, as after FinishWave(false), keep their
        // assignments; the others draw with the new wave's weights.
        UpdateUnitPlaces();
        waveRunning = true;
        Subscribe(true);
    }

    public void OnTileChanged()
    {
        if (currWaveTmpl is not null) UpdateUnitPlaces();
    }

    public void FinishWave(bool clearPending)
    {
        if (clearPending)
        {
            foreach (Dictionary<int, LandBatchInfo> places in batchInfoDic.Values) Spare(places);
            batchInfoDic.Clear();
        }

        waveRunning = false;
        Subscribe(false);
    }

    public void Clear()
    {
        batchInfoDic.Clear();
        Subscribe(false);
    }

    public bool IsInScreen(Vector3 world)
    {
        Vector3 v = Viewport(world);
        return v.X >= activeViewportRect.X && v.X < activeViewportRect.X + activeViewportRect.Width
            && v.Y >= activeViewportRect.Y && v.Y < activeViewportRect.Y + activeViewportRect.Height;
    }

    /// <summary>
    /// With neither a hook nor a camera the answer is y = 2, above the view: a place can then be
    /// assigned (2 &gt; 1), but IsInScreen stays false and nothing launches.
    /// </summary>
    private Vector3 Viewport(Vector3 world) =>
        viewportOf?.Invoke(world) ?? unitCamera?.WorldToViewportPoint(world) ?? new Vector3(0f, 2f, 0f);

    /// <summary>
    /// The flag keeps the handler attached at most once, so repeated calls with the same value
    /// change nothing.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (background is null || on == m_subscribed) return;
        if (on) background.onBackgroundTileChanged += OnTileChanged;
        else background.onBackgroundTileChanged -= OnTileChanged;
        m_subscribed = on;
    }

    /// <summary>Drops tiles that left, then assigns ground batches to the places of tiles not seen yet.</summary>
    public void UpdateUnitPlaces()
    {
        if (background is null || battleData?.currStageTmpl is not { } stage) return;
        // Walked by index: the tiles and places come as interfaces, whose enumerators would be garbage.
        IReadOnlyList<IStageTile> tiles = background.currTiles;
        m_gone.Clear();
        foreach (int index in batchInfoDic.Keys)
        {
            bool present = false;
            for (int i = 0; i < tiles.Count; i++) present |= tiles[i].index == index;
            if (!present) m_gone.Add(index);
        }

        foreach (int index in m_gone)
        {
            Spare(batchInfoDic[index]);
            batchInfoDic.Remove(index);
        }

        StageConfig? tables = DataManager.ins?.stageConfig;
        for (int ti = 0; ti < tiles.Count; ti++)
        {
            IStageTile tile = tiles[ti];
            if (batchInfoDic.ContainsKey(tile.index)) continue;
            Dictionary<int, LandBatchInfo> places = m_spare.Count > 0 ? m_spare.Pop() : new Dictionary<int, LandBatchInfo>();
            batchInfoDic.Add(tile.index, places);
            BatchTriggerWeight[] weights = TrimmedWeights(tables, stage.id, tile.resName);
            if (tile.places.Count == 0 || weights.Length == 0) return;

            int group = weights[weightedPick(weights)].group;
            m_triggers.Clear();
            tables!.GetLandBatchTriggers(stage.id, tile.resName, group, m_triggers);
            for (int pi = 0; pi < tile.places.Count; pi++)
            {
                IStagePlace place = tile.places[pi];
                StageData.LandBatchTrigger? trigger = null;
                foreach (StageData.LandBatchTrigger t in m_triggers)
                {
                    if (t.unitPlace == place.placeId)
                    {
                        trigger = t;
                        break;
                    }
                }

                if (trigger is not { batchIDs: { Length: > 0 } ids }) continue;
                StageData.LandBatchTemplate batch = tables.GetLandBatchTemplate(ids[0]);
                Vector3 start = place.position;
                IStagePath? path = null;
                if (!batch.isStay && place.movePaths.Count > 0)
                {
                    path = place.movePaths[uniformPick(place.movePaths.Count)];
                    if (path is not null) start = path.GetPointAtDistance(0f);
                }

                if (Viewport(start).Y > 1f)
                {
                    places[place.placeId] = new LandBatchInfo { place = place, bath = batch, path = path, tileResName = tile.resName };
                }
            }
        }
    }

    private BatchTriggerWeight[] TrimmedWeights(StageConfig? tables, int stageId, string tileName)
    {
        if (tables is null) return [];
        if (!ReferenceEquals(tables, m_weightsOf))
        {
            m_weights.Clear();
            m_weightsOf = tables;
        }

        BatchTriggerWeight[]? wave = currWaveTmpl?.landBatchTriggerWeight;
        if (!m_weights.TryGetValue((stageId, tileName, wave), out BatchTriggerWeight[]? kept))
        {
            kept = tables.TrimLandBathTriggerWeight(stageId, tileName, wave);
            m_weights.Add((stageId, tileName, wave), kept);
        }

        return kept;
    }

    private void Spare(Dictionary<int, LandBatchInfo> places)
    {
        places.Clear();
        m_spare.Push(places);
    }

    /// <summary>Launches every pending unit whose start point has entered the view.</summary>
    public void UpdateState(float dt)
    {
        _ = dt;
        if (!waveRunning || batchInfoDic.Count == 0) return;
        foreach (Dictionary<int, LandBatchInfo> places in batchInfoDic.Values)
        {
            // Cleared per tile because place ids are keys within one tile; the launched ones are
            // removed after the loop, not during it.
            m_launched.Clear();
            foreach (KeyValuePair<int, LandBatchInfo> kv in places)
            {
                LandBatchInfo info = kv.Value;
                // Computed anew at each update, so a place that has moved is tested where it is
                // now.
                Vector3 start = info.path?.GetPointAtDistance(0f) ?? info.place.position;
                if (!IsInScreen(start)) continue;
                Launch(info, start);
                m_launched.Add(kv.Key);
            }

            foreach (int id in m_launched) places.Remove(id);
        }
    }

    /// <summary>
    /// The unit gets its properties before it joins the unit world and is set moving last;
    /// listeners and the owner's list then receive a unit already launched.
    /// </summary>
    private void Launch(LandBatchInfo info, Vector3 start)
    {
        if (units?.GetBattleUnit(info.bath.unitName) is not { } unit) return;
        units.InitUnitProperties(unit, BattleObjectId.Null, battleData?.unitsLevel ?? 0);
        units.AddUnit(unit);
        units.LaunchLandUnit(unit, start, info.place.rotation, info.bath.isStay ? null : info.path);
        if (info.bath.unitInfoShow) LaunchUnit?.Invoke(unit);
        owner?.stageCurUnit.Add(unit);
    }
}
