using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>A window that answers the back key itself rather than simply closing.</summary>
public interface IBackKeyTarget
{
    void OnAndroidBack();
}

/// <summary>
/// The back key (Escape) outside a battle: it closes the window in front, and at the home (or the start screen)
/// asks whether to quit. A window whose closing grants or leads somewhere (a reward to claim, a new stage to see)
/// waits for its own buttons, unless it answers the key itself. A battle has its own back key, the pause. Presses
/// closer together than <see cref="Interval"/> are dropped, so that one long press does not close two windows; a
/// press while a window fades in or out waits for the fade to end.
/// </summary>
public class BackKey : Behaviour
{
    /// <summary>Seconds of real time between two presses that count.</summary>
    public const float Interval = 0.3f;

    private float m_last = float.NegativeInfinity;
    private bool m_pending;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && SceneManager.ActiveScene.Name != BattleEntryScene.SceneName
            && Time.UnscaledElapsed - m_last >= Interval)
        {
            m_last = Time.UnscaledElapsed;
            m_pending = true;
        }
        // A press while a window is still coming or going is answered once it has arrived, not dropped.
        if (!m_pending || GetComponent<UIFrame>() is not { } frame || frame.IsWindowTransitionInProgress) return;
        m_pending = false;
        if (SceneManager.ActiveScene.Name != BattleEntryScene.SceneName) Back(frame);
    }

    /// <summary>One press of the back key on the frame's windows.</summary>
    public static void Back(UIFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // A window still coming or going, or the loading veil, is not answered.
        if (frame.IsWindowTransitionInProgress) return;
        IWindowController? top = frame.CurrentWindows();
        switch (top)
        {
            case null:
                AskToQuit();
                break;
            case { ScreenId: ViewConst.VIEW_LOADING }:
                break;
            case { ScreenId: ViewConst.VIEW_LEVEL or ViewConst.VIEW_START }:
                AskToQuit();
                break;
            case IBackKeyTarget target:
                target.OnAndroidBack();
                break;
            case { ScreenId: ViewConst.VIEW_NOT_AVAILABLE or ViewConst.VIEW_SETTING or ViewConst.VIEW_BUY_ENERGY or ViewConst.VIEW_BUY_STARS or ViewConst.VIEW_SPREECODE or ViewConst.VIEW_NOTICEVIEW }:
                // Their close buttons only close (what follows the notice comes however it closes).
                frame.CloseWindow(top.ScreenId);
                break;
        }
    }

    private static void AskToQuit() => AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
    {
        tipType = TipType.QuitGame,
        ContinueBattle = Application.Quit,
    });
}
