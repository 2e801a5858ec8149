namespace Tamsel.UIFramework;

/// <summary>Why a window was shown: by a caller, again from the history, or from the queue.</summary>
public enum ShowSource
{
    Normal = 0,
    History = 1,
    Queue = 2,
}

/// <summary>Whether a window opens at once or waits in the queue behind the current one.</summary>
public enum WindowPriority
{
    ForceForeground = 0,
    Enqueue = 1,
}

/// <summary>The panel sub-layer a panel is parented under.</summary>
public enum PanelPriority
{
    None = 0,
    Prioritary = 1,
    Tutorial = 2,
    Blocker = 3,
}
