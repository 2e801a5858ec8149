namespace Tamsel.UIFramework;

/// <summary>Common base of every screen's parameter record.</summary>
public interface IScreenProperties
{
}

/// <summary>The values a window's record carries for the window layer.</summary>
public interface IWindowProperties : IScreenProperties
{
    WindowPriority WindowQueuePriority { get; set; }

    bool HideOnForegroundLost { get; set; }

    bool IsPopup { get; set; }

    bool SuppressPrefabProperties { get; set; }
}

/// <summary>The value a panel's record carries for the panel layer.</summary>
public interface IPanelProperties : IScreenProperties
{
    PanelPriority Priority { get; set; }
}

/// <summary>A screen controller as the layers see it.</summary>
public interface IUIScreenController
{
    string ScreenId { get; set; }

    bool IsVisible { get; }

    ShowSource showSource { get; set; }

    void Show(IScreenProperties? props = null);

    void Hide(bool animate = true);

    Action<IUIScreenController>? InTransitionFinished { get; set; }

    Action<IUIScreenController>? OutTransitionFinished { get; set; }

    Action<IUIScreenController>? CloseRequest { get; set; }

    Action<IUIScreenController>? ScreenDestroyed { get; set; }

    Action<IUIScreenController>? OnCloseDrakBg { get; set; }
}

/// <summary>A window controller: one is current at a time.</summary>
public interface IWindowController : IUIScreenController
{
    bool HideOnForegroundLost { get; }

    bool IsPopup { get; }

    WindowPriority WindowPriority { get; }

    /// <summary>Closed as the window in front (by its own request or by the frame), not hidden with all the others.</summary>
    void OnClosed();
}

/// <summary>A panel controller: shown and hidden freely.</summary>
public interface IPanelController : IUIScreenController
{
    PanelPriority Priority { get; }
}
