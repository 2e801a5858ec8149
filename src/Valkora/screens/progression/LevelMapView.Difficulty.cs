using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The badge of the difficulty chosen for the button's stage.</summary>
public partial class LevelButton
{
    /// <summary>Badge sprite per difficulty id, index = id - 1.</summary>
    public List<Sprite> m_DifficultySpriteList = new();

    public Image? m_DifficultyImage;

    /// <summary>Shows the badge of the stage's chosen difficulty (Normal when none was chosen).</summary>
    public void RefreshDifficultyImage()
    {
        if (m_DifficultyImage is null || curStmpl is null) return;
        int index = DifficultyLevels_UIData.Current.GetSelDifficulty(curStmpl.id).id - 1;
        if (index >= 0 && index < m_DifficultySpriteList.Count) m_DifficultyImage.Sprite = m_DifficultySpriteList[index];
    }
}

/// <summary>The map's side of the difficulty badges: the sprites for its buttons and the selector's refresh hook.</summary>
public partial class LevelMapView
{
    [SerializeField]
    protected List<Sprite> m_DifficultySpriteList = new();

    private const float BadgeSize = 40f;

    // The selector refreshes the badge of the stage whose choice it stored.
    private void SetDifficultyHooks() => DifficultyLevels_View.OnSelLevel = index =>
    {
        if (index >= 0 && index < levelButtons.Count) levelButtons[index].RefreshDifficultyImage();
    };

    // A badge in the button's top-right corner, drawn over the number.
    private void AddDifficultyBadge(LevelButton button)
    {
        if (m_DifficultySpriteList.Count == 0 || button.RectTrans is not { } parent) return;
        var go = GameObject.CreateUI("Difficulty", parent);
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(BadgeSize, BadgeSize);
        rect.AnchoredPosition = new Vector2((parent.SizeDelta.X - BadgeSize) / 2f, (parent.SizeDelta.Y - BadgeSize) / 2f);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = m_DifficultySpriteList[0];
        button.m_DifficultySpriteList = m_DifficultySpriteList;
        button.m_DifficultyImage = image;
    }
}
