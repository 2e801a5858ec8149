using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The in-game browser window: an address label and an exit button above the web view. Its template places it in the
/// popup layer, over every window, as a phone's web view floats over the game; its record keeps it from dimming them.
/// </summary>
public class WebBroswer_View : AWindowController<WebBroswerViewData>
{
    public const string ViewId = "WebBroswerView";

    /// <summary>The top bar's height in screen pixels, handed to the web view.</summary>
    public const float hight = 118.88f;

    private static readonly EngineLocal<Action?> s_onExit = new();

    /// <summary>Run after the exit button closed the window.</summary>
    public static Action? OnExit { get => s_onExit.Value; set => s_onExit.Value = value; }

    [SerializeField]
    protected UIButton? m_exit_btn;

    [SerializeField]
    protected Text? m_address_text;

    [SerializeField]
    protected Text? m_body_text;

    [SerializeField]
    protected GameObject? Top;

    protected override void Start()
    {
        base.Start();
        m_exit_btn?.onClick.AddListener(_ =>
        {
            PlatformServices.Host.CloseWindow(ViewId);
            OnExit?.Invoke();
        });
        WebBroswer_Data.OnDataChange = ShowAddress;
        Top?.SetActive(false);
        ShowAddress();
    }

    private void ShowAddress()
    {
        if (m_address_text != null) m_address_text.Value = WebBroswer_Data.url;
        if (m_body_text != null) m_body_text.Value = WebBroswer_Data.url + "\n\n(no web engine runs inside the game on this desktop)";
    }

    /// <summary>Half the screen height less the top bar's local height.</summary>
    public float GetHight() => (Screen.Height / 2f) - (Top?.Transform.LocalPosition.Y ?? 0f);
}
