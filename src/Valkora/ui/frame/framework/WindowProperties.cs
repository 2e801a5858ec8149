namespace Tamsel.UIFramework;

/// <summary>Base of every window's parameter record.</summary>
/// <remarks>
/// Unless <see cref="SuppressPrefabProperties"/> is set, the three window values are overwritten from the controller's
/// own properties when the record is set, so callers never choose them.
/// </remarks>
[Serializable]
public class WindowProperties : IWindowProperties
{
    public bool hideOnForegroundLost = true;
    public WindowPriority windowQueuePriority = WindowPriority.ForceForeground;
    public bool isPopup;
    public bool suppressPrefabProperties;

    public WindowProperties()
    {
    }

    public WindowProperties(bool suppressPrefabProperties)
    {
        hideOnForegroundLost = false;
        windowQueuePriority = WindowPriority.ForceForeground;
        isPopup = false;
        this.suppressPrefabProperties = suppressPrefabProperties;
    }

    public WindowProperties(WindowPriority priority, bool hideOnForegroundLost = false, bool suppressPrefabProperties = false)
    {
        windowQueuePriority = priority;
        this.hideOnForegroundLost = hideOnForegroundLost;
        isPopup = false;
        this.suppressPrefabProperties = suppressPrefabProperties;
    }

    public virtual WindowPriority WindowQueuePriority
    {
        get => windowQueuePriority;
        set => windowQueuePriority = value;
    }

    public virtual bool HideOnForegroundLost
    {
        get => hideOnForegroundLost;
        set => hideOnForegroundLost = value;
    }

    public virtual bool IsPopup
    {
        get => isPopup;
        set => isPopup = value;
    }

    public virtual bool SuppressPrefabProperties
    {
        get => suppressPrefabProperties;
        set => suppressPrefabProperties = value;
    }
}

/// <summary>Base of every panel's parameter record.</summary>
[Serializable]
public class PanelProperties : IPanelProperties
{
    public PanelPriority priority = PanelPriority.None;

    public virtual PanelPriority Priority
    {
        get => priority;
        set => priority = value;
    }
}
