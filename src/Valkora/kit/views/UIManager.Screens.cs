/*
 * Replaces the current screen with a new one, one change at a time. GoToScreen creates and loads
 * the next screen, Entering starts both transitions, and Finishing closes the old screen once both
 * are done. Input is off from the start of the change until its end. The next screen's field marks
 * a change in progress, and the effect tags are kept in fields for the coroutine to read a frame
 * later.
 */
using System.Collections;

namespace Valkora.Kit;

public partial class UIManager
{
    /// <summary>
    /// Null before any change has finished, and empty after the first one, when there was no screen
    /// to leave.
    /// </summary>
    private string? _prevScreenTemplateName;
    private ScreenView? _currentScreen;
    private ScreenView? _nextScreen;
    private string? _enterEffectTag;
    private string? _exitEffectTag;

    public ScreenView? CurrentScreen => _currentScreen;

    public string? PrevScreenTemplateName => _prevScreenTemplateName;

    public string GoToScreenNormalEffect(string tmplName, object? args = null)
        => GoToScreen(tmplName, UIConsts.DEFAULT_ENTER_EFFECT, UIConsts.DEFAULT_EXIT_EFFECT, args);

    /// <summary>
    /// Starts the change to a screen of the template and returns the new screen's name; the empty string while
    /// another change is under way. An unknown template is refused before input is switched off.
    /// </summary>
    public string GoToScreen(string tmplName, string? enterEffectTag = null, string? exitEffectTag = null, object? args = null)
    {
        if (_nextScreen is not null) return "";
        if (GetViewTemplate(tmplName) is null) throw TemplateError();
        Interactable = false;
        _enterEffectTag = enterEffectTag;
        _exitEffectTag = exitEffectTag;
        _nextScreen = MakeOrReuse<ScreenView>(_screenLayer!, tmplName, false);
        if (_nextScreen is null)
        {
            TrySetEnable();
            throw TemplateError();
        }
        _nextScreen.OnLoad(args);
        StartCoroutine(Entering(_nextScreen));
        return _nextScreen.ViewName ?? "";
    }

    /// <summary>
    /// Finds the incoming screen as well as the current one, so a name returned by GoToScreen works
    /// during the change.
    /// </summary>
    public ScreenView? GetScreen(string? screenName)
    {
        if (string.IsNullOrEmpty(screenName)) return null;
        if (_nextScreen is not null && _nextScreen.ViewName == screenName) return _nextScreen;
        if (_currentScreen is not null && _currentScreen.ViewName == screenName) return _currentScreen;
        return null;
    }

    private sealed class ScreenChange
    {
        public bool EnterDone, ExitDone, FinishStarted;
    }

    private IEnumerator Entering(ScreenView next)
    {
        yield return null;
        var change = new ScreenChange();
        var current = _currentScreen;
        var currentAnim = TransitionOf(current);
        var nextAnim = TransitionOf(next);
        if (current is null) change.ExitDone = true;
        else current.OnExitBegin();
        next.Visible = true;
        next.OnEnterBegin();

        // Runs whenever a side may be done, but goes on only when both are, and only once. If
        // entering ends first, it returns, and the exit callback starts Finishing later.
        void Finish()
        {
            if (change.FinishStarted || !change.EnterDone || !change.ExitDone) return;
            change.FinishStarted = true;
            StartCoroutine(Finishing(current, next));
        }

        if (nextAnim is null || string.IsNullOrEmpty(_enterEffectTag)) change.EnterDone = true;
        else nextAnim.PlayTransitionAnim(_enterEffectTag, () => { change.EnterDone = true; Finish(); });
        if (currentAnim is null || string.IsNullOrEmpty(_exitEffectTag)) change.ExitDone = true;
        else currentAnim.PlayTransitionAnim(_exitEffectTag, () => { change.ExitDone = true; Finish(); });
        // Needed when neither side animates, as no callback would then call Finish.
        Finish();
    }

    private IEnumerator Finishing(ScreenView? current, ScreenView next)
    {
        yield return null;
        if (current is not null)
        {
            current.OnExitEnd();
            yield return null;
            // The old screen is closed before the new one hears OnEnterEnd, with a frame between
            // the steps.
            CloseView(current);
            yield return null;
        }
        next.OnEnterEnd();
        _prevScreenTemplateName = current?.TemplateName ?? "";
        _currentScreen = next;
        // Clearing this lets GoToScreen accept the next change.
        _nextScreen = null;
        TrySetEnable();
    }
}
