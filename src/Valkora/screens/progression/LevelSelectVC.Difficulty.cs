using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The home map's difficulty selector, beside the selected stage.</summary>
public partial class LevelSelectVC
{
    [SerializeField]
    protected DifficultyLevels_View? m_difficultyLevelsView;

    public DifficultyLevels_View? DifficultyView => m_difficultyLevelsView;

    /// <summary>Puts the selector at the selected stage's map point and shows that stage's locks and choice.</summary>
    private void ShowDifficultyAtSelectedStage()
    {
        var view = m_difficultyLevelsView;
        if (view is null) return;
        var points = levelMapView?.m_Points;
        if (points is not null && selectedStageIdx >= 0 && selectedStageIdx < points.Count) view.PlaceAtPoint(points[selectedStageIdx].Transform);
        view.ShowByUserData();
    }
}
