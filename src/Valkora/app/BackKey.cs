using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>A window that answers the back key itself rather than through its close or back button.</summary>
public interface IBackKeyTarget
{
    void OnAndroidBack();
}

/// <summary>
/// The back key (Escape), one rule for every window: the window in front is left through its own close or back
/// button (<see cref="WindowBackControl"/>), as if it were tapped, unless it answers the key itself; a window with
/// no such button (a reward to claim, a question to answer) waits for its own buttons. A tab of the home other than
/// the map goes back to the map, and the map (or the start screen) asks whether to quit. In a battle the battle
/// display answers with its pause button, and nothing answers while the battle waits for a skill choice or the
/// revival answer. Presses closer together than <see cref="Interval"/> are dropped, so that one long press does not
/// close two windows; a press while a window fades in or out waits for the fade to end; a press while a finger (the
/// mouse button) is down is ignored.
/// </summary>
public class BackKey : Behaviour
{
    /// <summary>Seconds of real time between two presses that count.</summary>
    public const float Interval = 0.3f;

    /// <summary>The navigation bar's tab of the stage map.</summary>
    public const int MapTab = 2;

    private float m_last = float.NegativeInfinity;
    private bool m_pending;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !Input.GetMouseButton(0) && Time.UnscaledElapsed - m_last >= Interval)
        {
            m_last = Time.UnscaledElapsed;
            m_pending = true;
        }
        // A press while a window is still coming or going is answered once it has arrived, not dropped.
        if (!m_pending || GetComponent<UIFrame>() is not { } frame || frame.IsWindowTransitionInProgress) return;
        m_pending = false;
        Back(frame);
    }

    /// <summary>One press of the back key on the frame's windows.</summary>
    public static void Back(UIFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // A window still coming or going, or the loading veil, is not answered.
        if (frame.IsWindowTransitionInProgress) return;
        if (BattleAwaitsAnswer()) return;
        bool inBattle = SceneManager.ActiveScene.Name == BattleEntryScene.SceneName;
        IWindowController? top = frame.CurrentWindows();
        if (top is null || top.ScreenId is ViewConst.VIEW_LEVEL or ViewConst.VIEW_START)
        {
            if (!inBattle) AskToQuit();
            return;
        }

        if (top.ScreenId == ViewConst.VIEW_LOADING) return;
        if (top is IBackKeyTarget target) target.OnAndroidBack();
        else if (IsHomeTabBesideTheMap(top.ScreenId)) ShowMapTab(frame);
        else WindowBackControl.Press(top);
    }

    // A skill choice being dealt or the revival offer covers the battle: the key would answer it unasked.
    private static bool BattleAwaitsAnswer() => StageController.Existing?.GetCurrState()
        is StageController.StageState.PrepareSkillSelect or StageController.StageState.WaitSkillSelect or StageController.StageState.WaitRevival;

    // The screens the navigation bar's tabs show, but the map's.
    private static bool IsHomeTabBesideTheMap(string screenId) =>
        screenId is ViewConst.VIEW_EQUIP_COMP or ViewConst.VIEW_TALENT or ViewConst.VIEW_SHOP or ViewConst.VIEW_FIFGTERWAREHOUSE;

    // Through the bar when it is shown, so that its highlight follows as it does for a tap on the map's tab.
    private static void ShowMapTab(UIFrame frame)
    {
        if (frame.GameObject.GetComponentInChildren<NavigationBar>(true) is { IsVisible: true } bar) bar.OnToggleChanged(MapTab);
        else GameController.Instance?.HandleNavigateTabValueChanged(MapTab, false, false);
    }

    private static void AskToQuit() => AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
    {
        tipType = TipType.QuitGame,
        ContinueBattle = Application.Quit,
    });
}
