using System.Collections;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;

namespace Valkora.Battle.World;

/// <summary>
/// The tile conveyor as the stage drives it: the stage controller and the ground-unit factory see the background
/// manager, its laid tiles and their unit places through the stage's own interfaces.
/// </summary>
public sealed class StageBackground : IStageBackground
{
    private readonly BackgroundManager m_manager;
    private readonly Func<StageData.Template?> m_stage;
    private readonly List<IStageTile> m_tiles = new();
    // A pooled tile object keeps its view (and its places' views) across its reuses.
    private readonly Dictionary<BackgroundTile, TileView> m_views = new();
    private Action? m_changed;

    public StageBackground(BackgroundManager manager, Func<StageData.Template?> stage)
    {
        m_manager = manager;
        m_stage = stage;
        manager.onTileChanged.AddListener(OnTileChanged);
    }

    public BackgroundManager manager => m_manager;

    public float overriedSpeed
    {
        get => m_manager.overriedSpeed;
        set => m_manager.overriedSpeed = value;
    }

    public float tileRootY => m_manager.tileTransform.Position.Y;

    public IReadOnlyList<IStageTile> currTiles => m_tiles;

    public event Action? onBackgroundTileChanged
    {
        add => m_changed += value;
        remove => m_changed -= value;
    }

    public IEnumerator InitAsync()
    {
        m_manager.currStageTmpl = m_stage();
        return m_manager.InitAsync();
    }

    /// <summary>
    /// Lays the first tile from the bottom of the view. The stage places the conveyor itself at the bottom of the view
    /// (so tiles leave as they pass it); the point is taken in the conveyor's frame, or the tiles would start a second
    /// time that far down and leave the top of the view bare until the conveyor runs.
    /// </summary>
    public void InitTiles(Vector3 viewBottom, float viewSize) => m_manager.InitTiles(m_manager.Transform.InverseTransformPoint(viewBottom), viewSize);

    public void UpdateState(float dt) => m_manager.UpdateState(dt);

    private Action<float>? m_frameStep;

    public void JoinFrame(BattleFrame frame) => frame.Register(BattlePhase.Background, m_frameStep ??= UpdateState);

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_frameStep is not null) frame.Unregister(BattlePhase.Background, m_frameStep);
    }

    public void SetRun(bool run) => m_manager.SetRun(run);

    public void Reset() => m_manager.Reset();

    public void Scroll(float maxSpeed, float accTime, float minSpeed, float decTime, float distance, Action onEnd) =>
        m_manager.Scroll(maxSpeed, accTime, minSpeed, decTime, distance, onEnd);

    public void DecelScroll(float minSpeed, float decTime, Action onEnd) => m_manager.DecelScroll(minSpeed, decTime, onEnd);

    public void EntranceEvnExit() => m_manager.EntranceEvnExit();

    public void SetEntranceEvnActive(bool active) => m_manager.SetEntranceEvnActive(active);

    public void SetSurpriseEvnActive(bool active) => m_manager.SetSurpriseEvnActive(active);

    public void SetSurpriseEvnPos(float z) => m_manager.SetSurpriseEvnPos(z, true);

    private void OnTileChanged()
    {
        m_tiles.Clear();
        foreach (BackgroundTile tile in m_manager.currTiles)
        {
            if (!m_views.TryGetValue(tile, out TileView? view))
            {
                view = new TileView(tile);
                m_views.Add(tile, view);
            }

            view.Refresh();
            m_tiles.Add(view);
        }

        m_changed?.Invoke();
    }

    private sealed class TileView(BackgroundTile tile) : IStageTile
    {
        private readonly List<IStagePlace> m_places = new();

        public int index => tile.index;

        public string resName => tile.resName;

        public IReadOnlyList<IStagePlace> places => m_places;

        public void Refresh()
        {
            if (m_places.Count == tile.unitPlaces.Count) return;
            m_places.Clear();
            foreach (BattleUnitPlace place in tile.unitPlaces) m_places.Add(new PlaceView(place));
        }
    }

    private sealed class PlaceView : IStagePlace
    {
        private readonly BattleUnitPlace m_place;
        private readonly List<IStagePath?> m_paths = new();

        public PlaceView(BattleUnitPlace place)
        {
            m_place = place;
            // A missing path component leaves its entry empty: the unit then stands on its place.
            foreach (PathCreator? creator in place.AIParam.movePaths) m_paths.Add(creator is null ? null : new StagePath(creator.path));
        }

        public int placeId => m_place.placeId;

        public Vector3 position => m_place.position;

        public Quaternion rotation => m_place.Transform.Rotation;

        public IReadOnlyList<IStagePath?> movePaths => m_paths;
    }
}
