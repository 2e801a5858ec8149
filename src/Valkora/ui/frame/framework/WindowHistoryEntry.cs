namespace Tamsel.UIFramework;

/// <summary>A window with the record it was (or will be) shown with.</summary>
public readonly struct WindowHistoryEntry
{
    public readonly IWindowController Screen;
    public readonly IWindowProperties? Properties;

    public WindowHistoryEntry(IWindowController screen, IWindowProperties? properties)
    {
        Screen = screen;
        Properties = properties;
    }

    public void Show(ShowSource source)
    {
        Screen.showSource = source;
        Screen.Show(Properties);
    }
}
