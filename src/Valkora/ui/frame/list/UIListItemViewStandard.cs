/*
 * Copies an item's caption and interactable flag into the view, and leaves alone whichever scene
 * component is unassigned. OnCommitData fills the view from a whole item, while
 * OnDataPropertyChanged refreshes only the caption. Selection changes nothing but the background's
 * colour.
 */
using Valkora.Engine;

namespace Quorvane.UI;

/// <summary>The ready-made item view: a caption over a background that is tinted while selected.</summary>
public class UIListItemViewStandard : UIListView.UIListItemViewBase
{
    private static readonly Color SelectedTint = new Color32(244, 231, 180, 255);

    [SerializeField]
    protected Image? m_BgImage;

    [SerializeField]
    protected Text? m_CaptionText;

    [SerializeField]
    protected Sprite? m_BgSprite;

    public Image? BgImage { get => m_BgImage; set => m_BgImage = value; }

    public Text? CaptionText { get => m_CaptionText; set => m_CaptionText = value; }

    public Sprite? BgSprite { get => m_BgSprite; set => m_BgSprite = value; }

    protected override void Awake()
    {
        // The sprite reaches the image only here; setting BgSprite later changes just the field.
        if (m_BgImage != null) m_BgImage.Sprite = m_BgSprite;
    }

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        // The base class has already received the null by now; the caption and flag keep their
        // former values.
        if (item == null) return;
        if (m_CaptionText != null) m_CaptionText.Value = item.Caption ?? string.Empty;
        interactable = item.Interactable;
    }

    public override void OnDataPropertyChanged(string key, object? newValue, object? oldValue)
    {
        if (key == "caption" && m_CaptionText != null) m_CaptionText.Value = Data?.Caption ?? string.Empty;
    }

    public void OnItemSelect()
    {
        if (m_BgImage != null) m_BgImage.Color = SelectedTint;
    }

    public void OnItemDeselect()
    {
        if (m_BgImage != null) m_BgImage.Color = Color.White;
    }
}
