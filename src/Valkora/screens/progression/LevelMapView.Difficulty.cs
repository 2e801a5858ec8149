using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The badge of the difficulty chosen for a stage, in the corner of its map button.</summary>
public partial class LevelButton
{
    /// <summary>Badge sprite per difficulty id, index = id - 1 (Normal 1, Hard 2, Nightmare 3).</summary>
    public List<Sprite?> m_DifficultySpriteList = new();

    public Image? m_DifficultyImage;

    /// <summary>The badge shows the stage's chosen difficulty (Normal when none was chosen).</summary>
    public void RefreshDifficultyImage()
    {
        if (m_DifficultyImage is null || curStmpl is null) return;
        int d = DifficultyLevels_UIData.Current.GetSelDifficulty(curStmpl.id).id;
        if (d >= 1 && d <= m_DifficultySpriteList.Count) m_DifficultyImage.Sprite = m_DifficultySpriteList[d - 1];
    }
}

public partial class LevelMapView
{
    /// <summary>Badge sprites handed to every button (the buttons are made here, not copied from a template).</summary>
    [SerializeField]
    protected List<Sprite?> m_DifficultySpriteList = new();

    /// <summary>The difficulty selector refreshes a stage's badge through this view.</summary>
    private void HookDifficultyBadges() => DifficultyLevels_View.OnSelLevel = index =>
    {
        if (index >= 0 && index < levelButtons.Count) levelButtons[index].RefreshDifficultyImage();
    };

    private LevelButton AddDifficultyBadge(LevelButton button)
    {
        button.m_DifficultySpriteList.AddRange(m_DifficultySpriteList);
        if (m_DifficultySpriteList.Count == 0 || button.RectTrans is not { } rect) return button;
        var badge = GameObject.CreateUI("Difficulty", rect);
        var badgeRect = (RectTransform)badge.Transform;
        badgeRect.AnchorMin = badgeRect.AnchorMax = Vector2.One;
        badgeRect.SizeDelta = new Vector2(44f, 44f);
        badgeRect.AnchoredPosition = new Vector2(-6f, -6f);
        var image = badge.AddComponent<Image>();
        image.RaycastTarget = false;
        button.m_DifficultyImage = image;
        return button;
    }
}
