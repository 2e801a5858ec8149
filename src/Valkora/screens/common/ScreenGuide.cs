using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Screens.Common;

/// <summary>
/// A guide finger a screen puts up over one of its controls. Untapped, it goes (and the guide with it) when the
/// screen is left: another window asked for, or the screen hidden, which its owner reports through
/// <see cref="Drop"/>. A tapped finger is over before its action runs, so what the tap opens does not take it away.
/// </summary>
public sealed class ScreenGuide(string ownerScreenId)
{
    private GuideUIProperties? m_shown;

    /// <summary>The finger is up, shown by this guide.</summary>
    public bool Showing => m_shown is not null && ReferenceEquals(GameController.Instance?.ShownGuide, m_shown);

    public void Show(Transform target, Action tapped)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(tapped);
        if (GameController.Instance is not { } game || Showing) return;
        game.Guid(target, () =>
        {
            Forget();
            tapped();
        }, false);
        m_shown = game.ShownGuide;
        AppMain.WindowOpened -= DropFor;
        AppMain.WindowOpened += DropFor;
    }

    /// <summary>The screen is left with the finger untapped: the finger and the guide end.</summary>
    public void Drop()
    {
        GuideUIProperties? shown = m_shown;
        Forget();
        if (shown is not null) GameController.Instance?.DropGuide(shown);
    }

    private void DropFor(string screenId, WindowProperties? opened)
    {
        if (screenId != ownerScreenId) Drop();
    }

    private void Forget()
    {
        AppMain.WindowOpened -= DropFor;
        m_shown = null;
    }
}
