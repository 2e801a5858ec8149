namespace Quorvane.UI;

/// <summary>Setting a screen's button to one action.</summary>
public static class UIButtonClick
{
    /// <summary>Makes the action the button's only click listener (a screen shown again does not add it twice); no button, nothing.</summary>
    public static void SetClick(this UIButton? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(_ => action());
    }
}
