using System.Numerics;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Screens.Progression;

/// <summary>The daily tasks' jump to a stage: the map scrolls towards it and selects it.</summary>
public partial class LevelMapView
{
    // The map's own x runs from 0 (stage 1) to -1000 at stage 12 and beyond.
    private const float JumpWidth = 1000f;
    private const float JumpStages = 12f;

    private void SetDailyTaskHook() => ActivityDailyTask_UIManager.OnSelLevel = JumpToStage;

    /// <summary>
    /// Moves the map to a 1-based stage number and selects that stage. Only a map that scrolls moves: one laid out
    /// whole on the screen (no scroll view, or no wider than its scroll view) would slide out of sight.
    /// </summary>
    public void JumpToStage(int level)
    {
        if (Scrolls())
        {
            Vector3 local = Transform.LocalPosition;
            float x = -float.Lerp(0f, JumpWidth, Math.Clamp(level / JumpStages, 0f, 1f));
            Transform.LocalPosition = new Vector3(x, local.Y, local.Z);
        }

        SelectStage(level - 1);
    }

    private bool Scrolls()
    {
        ScrollRect? scroll = GetComponentInParent<ScrollRect>(true);
        if (scroll is null) return false;
        var view = scroll.Viewport ?? scroll.Transform as RectTransform;
        return view is null || Transform is not RectTransform map || map.Rect.Width > view.Rect.Width;
    }
}
