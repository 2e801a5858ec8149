using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Common;

/// <summary>Parameters of the "not available" window: the screen id that has no screen yet (for the log only).</summary>
public sealed class NotAvailableProperties : TablesWindowProperties
{
    public string screenId = string.Empty;
}

/// <summary>The plain window shown in place of a screen that this build does not have yet.</summary>
public class NotAvailableVC : AWindowController<NotAvailableProperties>
{
    [SerializeField]
    protected Text? bodyText;

    [SerializeField]
    protected UIButton? closeButton;

    protected override void AddListeners() => closeButton?.onClick.AddListener(_ => UI_Close());

    protected override void OnPropertiesSet()
    {
        // The id is the developer's business; the player reads a plain message.
        if (bodyText != null) bodyText.Value = properties.tables.Localization("screen_not_available");
    }
}

/// <summary>Parameters of the contact window (the mail button's); no fields of its own.</summary>
public sealed class ContactUsProperties : WindowProperties
{
}

/// <summary>Parameters of the loading window.</summary>
public sealed class LoadingProperties : WindowProperties
{
}

/// <summary>The loading window: a dark veil with a turning mark while a request is on its way.</summary>
public class LoadingPop : AWindowController<LoadingProperties>
{
    [SerializeField]
    protected Transform? spinner;

    protected override void Update()
    {
        if (spinner != null) spinner.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -Time.UnscaledElapsed * 4f);
    }
}

/// <summary>Parameters of the tips panel: who raises the tips, and the tables their texts come from.</summary>
public sealed class TipsTextProperties : TablesPanelProperties
{
    public ITipsSource? ShowTipsAction;
}

/// <summary>Whatever raises tips for the tips panel.</summary>
public interface ITipsSource
{
    event Action<string>? ShowTipsEvent;
}

/// <summary>The tips panel: a tip's text (localised when it is a key) shows for two seconds, then fades.</summary>
public class TipsTextVC : APanelController<TipsTextProperties>
{
    public const float ShowSeconds = 2f;

    [SerializeField]
    protected Text? tipText;

    [SerializeField]
    protected CanvasGroup? group;

    private ITipsSource? m_source;
    private float m_left;

    protected override void OnPropertiesSet()
    {
        if (m_source != null) m_source.ShowTipsEvent -= OnTip;
        m_source = properties.ShowTipsAction;
        if (m_source != null) m_source.ShowTipsEvent += OnTip;
        // Shown again (the home after the start screen): a tip still on screen keeps its time.
        if (m_left <= 0f && group != null) group.Alpha = 0f;
    }

    private void OnTip(string key) => ShowTipsTextAction(key);

    /// <summary>Shows a tip: the key's text, or the key itself when it has none.</summary>
    public void ShowTipsTextAction(string key)
    {
        string text = properties.tables.Localization(key);
        if (tipText != null) tipText.Value = string.IsNullOrEmpty(text) ? key : text;
        ReplayTween();
    }

    /// <summary>Starts the tip's showing again from its beginning, cutting short a tip still on screen.</summary>
    public void ReplayTween()
    {
        m_left = ShowSeconds;
        if (group != null) group.Alpha = 1f;
    }

    /// <summary>Seconds the tip on screen still shows.</summary>
    public float SecondsLeft => m_left;

    protected override void Update()
    {
        if (m_left <= 0f) return;
        m_left -= Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(m_left / 0.3f, 0f, 1f);
    }
}

/// <summary>Parameters of the offline-earnings window.</summary>
public sealed class OfflineViewProperties : WindowProperties
{
    public UserData? userData;
    public Func<int, bool>? getOfflineReward;
    public int offlineTime;
    public Action? OnOfflineWindowClose;
}
