/*
 * Keeps one dictionary from screen id to controller, and turns requests made by id into calls on
 * the controller found there. The show-by-id methods ask the UI settings to register an unknown id
 * before giving up, then pass the controller to the abstract show methods that each layer
 * implements. Registration also subscribes to the controller's destruction event, so a destroyed
 * screen drops out of the dictionary by itself. Call Initialize before registering screens,
 * because it replaces the dictionary.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Tamsel.UIFramework;

/// <summary>Base of the window and panel layers: the screens registered under their ids, shown and hidden by id.</summary>
public abstract class AUILayer<TScreen> : Behaviour where TScreen : class, IUIScreenController
{
    protected Dictionary<string, TScreen> registeredScreens = new(StringComparer.Ordinal);

    public abstract void ShowScreen(TScreen screen);

    public abstract void ShowScreen<TProps>(TScreen screen, TProps properties) where TProps : IScreenProperties;

    public abstract void HideScreen(TScreen screen);

    public virtual void Initialize() => registeredScreens = new Dictionary<string, TScreen>(StringComparer.Ordinal);

    /// <summary>Parents a screen under this layer, keeping its local placement.</summary>
    public virtual void ReparentScreen(IUIScreenController controller, Transform screenTransform) =>
        screenTransform.SetParent(Transform, false);

    /// <summary>
    /// Walks a copy of the values, since a hide can run callbacks that register or unregister
    /// screens, and changing the dictionary during enumeration would throw.
    /// </summary>
    public virtual void HideAll(bool shouldAnimateWhenHiding = true)
    {
        foreach (TScreen screen in registeredScreens.Values.ToArray()) screen.Hide(shouldAnimateWhenHiding);
    }

    /// <summary>
    /// Sets the id on the controller first, because OnScreenDestroyed later finds the entry through
    /// that id.
    /// </summary>
    protected virtual void ProcessScreenRegister(string screenId, TScreen controller)
    {
        controller.ScreenId = screenId;
        registeredScreens.Add(screenId, controller);
        controller.ScreenDestroyed += OnScreenDestroyed;
    }

    protected virtual void ProcessScreenUnregister(string screenId, TScreen controller)
    {
        controller.ScreenDestroyed -= OnScreenDestroyed;
        registeredScreens.Remove(screenId);
    }

    /// <summary>
    /// The first controller under an id wins: a duplicate is logged and left without an id or
    /// subscription from this call.
    /// </summary>
    public void RegisterScreen(string screenId, TScreen controller)
    {
        if (registeredScreens.ContainsKey(screenId))
        {
            Debug.LogError("[AUILayerController] S屏幕控制器已注册ID: " + screenId);
            return;
        }

        ProcessScreenRegister(screenId, controller);
    }

    public void UnregisterScreen(string screenId, TScreen controller)
    {
        if (registeredScreens.ContainsKey(screenId)) ProcessScreenUnregister(screenId, controller);
        else Debug.LogError("[AUILayerController] 屏幕控制器未注册ID: " + screenId);
    }

    public void ShowScreenById(string screenId)
    {
        if (!TryFindOrRegister(screenId, out TScreen? screen))
        {
            Debug.LogError("[AUILayerController] 屏幕 ID " + screenId + " 未注册到此层!");
            return;
        }

        ShowScreen(screen);
    }

    public void ShowScreenById<TProps>(string screenId, TProps properties) where TProps : IScreenProperties
    {
        if (!TryFindOrRegister(screenId, out TScreen? screen))
        {
            Debug.LogError("[AUILayerController] Screen ID " + screenId + " 没有注册!");
            return;
        }

        ShowScreen(screen, properties);
    }

    /// <summary>
    /// Unlike showing, hiding an unknown id doesn't try to register it, so no screen is built just
    /// to be hidden.
    /// </summary>
    public void HideScreenById(string screenId)
    {
        if (!registeredScreens.TryGetValue(screenId, out TScreen? screen))
        {
            Debug.LogError("[AUILayerController] 无法隐藏屏幕 ID " + screenId + "因为他没有注册到这一层!");
            return;
        }

        HideScreen(screen);
    }

    public bool IsScreenRegistered(string screenId) => registeredScreens.ContainsKey(screenId);

    /// <summary>
    /// An unregistered id gives isNull true and isVisible false. A registered screen reports its
    /// own flag, which in AUIScreenController stays false until the in-transition ends.
    /// </summary>
    public void IsVisible(string screenId, out bool isNull, out bool isVisible)
    {
        isNull = !registeredScreens.TryGetValue(screenId, out TScreen? screen);
        isVisible = screen?.IsVisible ?? false;
    }

    /// <summary>A destroyed screen is forgotten; the next request for its id builds a fresh one.</summary>
    protected void OnScreenDestroyed(IUIScreenController screen)
    {
        // Checking first keeps a screen without an id, or one already unregistered, from logging
        // an error as it is destroyed.
        if (!string.IsNullOrEmpty(screen.ScreenId) && IsScreenRegistered(screen.ScreenId))
            UnregisterScreen(screen.ScreenId, (TScreen)screen);
    }

    /// <summary>
    /// The second lookup decides the result, so a registration that adds nothing to this layer
    /// still returns false.
    /// </summary>
    private bool TryFindOrRegister(string screenId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TScreen? screen)
    {
        if (registeredScreens.TryGetValue(screenId, out screen)) return true;
        UIRoot.UISettings?.RegisterPanel(screenId);
        return registeredScreens.TryGetValue(screenId, out screen);
    }
}
