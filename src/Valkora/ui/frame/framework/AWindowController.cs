namespace Tamsel.UIFramework;

/// <summary>Base of every window controller: one window is current at a time, the others queue or wait in the history.</summary>
public abstract class AWindowController<TProps> : AUIScreenController<TProps>, IWindowController
    where TProps : WindowProperties, new()
{
    public virtual bool HideOnForegroundLost => properties?.HideOnForegroundLost ?? false;

    public virtual bool IsPopup => properties?.IsPopup ?? false;

    public virtual WindowPriority WindowPriority => properties?.WindowQueuePriority ?? WindowPriority.ForceForeground;

    /// <summary>Asks the window layer to close this window (public for the template's close buttons).</summary>
    public virtual void UI_Close() => CloseRequest?.Invoke(this);

    /// <summary>Hook: the window was closed in front, after the window layer showed what comes next.</summary>
    public virtual void OnClosed()
    {
    }

    /// <summary>Unless the record says otherwise, its window values come from the controller's current ones.</summary>
    protected override void SetProperties(TProps props)
    {
        if (props == null) return;
        if (!props.SuppressPrefabProperties && properties != null)
        {
            props.HideOnForegroundLost = properties.HideOnForegroundLost;
            props.WindowQueuePriority = properties.WindowQueuePriority;
            props.IsPopup = properties.IsPopup;
        }

        properties = props;
    }

    /// <summary>A window shown later draws over those shown before it.</summary>
    protected override void HierarchyFixOnShow() => Transform.SetAsLastSibling();
}

/// <summary>A window without parameters of its own.</summary>
public abstract class AWindowController : AWindowController<WindowProperties>
{
}

/// <summary>Base of every panel controller.</summary>
public abstract class APanelController<TProps> : AUIScreenController<TProps>, IPanelController
    where TProps : PanelProperties, new()
{
    public virtual PanelPriority Priority => properties?.Priority ?? PanelPriority.None;

    protected override void SetProperties(TProps props) => properties = props;
}

/// <summary>A panel without parameters of its own.</summary>
public abstract class APanelController : APanelController<PanelProperties>
{
}
