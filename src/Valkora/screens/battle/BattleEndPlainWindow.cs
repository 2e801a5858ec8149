/*
 * Draws and runs a simple panel for the end of a battle, either the revival offer or the result.
 * OpenRevival and ShowResult switch between these two states and prepare the texts, which Draw
 * paints each time and Update matches with clicks on the three buttons. A choice goes to the stage
 * controller, and RevivalOpen guards every choice so that a closed offer accepts none. Tips raised
 * by the game controller appear below the panel for two seconds.
 */
using System.Globalization;
using System.Numerics;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>
/// Plain windows of a battle's end until the settlement screens are in: the revival offer with its video, diamond
/// and give-up buttons, and a panel with the result of the win or the loss. Drawn over the battle; the buttons take
/// the pointer in design pixels of the 720 x 1280 picture.
/// </summary>
public sealed class BattleEndPlainWindow : Behaviour, IDrawable
{
    /// <summary>
    /// Position and size in design pixels, used for both drawing and hit tests. The buttons are 100
    /// high and start 130 apart, which leaves gaps of 30 where a click does nothing.
    /// </summary>
    public static readonly RectF VideoButton = new(130, 560, 460, 100);
    public static readonly RectF DiamondButton = new(130, 690, 460, 100);
    public static readonly RectF DeclineButton = new(130, 820, 460, 100);

    private static readonly Color Panel = new(0.08f, 0.1f, 0.2f, 0.94f);
    private static readonly Color Light = new(0.9f, 0.93f, 1f, 1f);
    private static readonly Color Accent = new(0.95f, 0.62f, 0.18f, 1f);

    private string m_title = string.Empty;
    private readonly List<string> m_lines = new();
    private string m_video = string.Empty;
    private string m_diamond = string.Empty;
    private string m_decline = string.Empty;
    private string m_tip = string.Empty;
    /// <summary>
    /// Seconds the current tip stays visible; a new tip replaces the text and starts again at 2.
    /// </summary>
    private float m_tipLeft;
    /// <summary>
    /// Kept in a field because removing a lambda from the event needs the same delegate that was
    /// added.
    /// </summary>
    private Action<string>? m_onTip;

    public StageController? controller;

    /// <summary>The language table and records shown; left unset, the game's.</summary>
    public DataManager? tables;

    private DataManager Tables => tables ?? ScreenTables.Game;

    public bool RevivalOpen { get; private set; }

    /// <summary>The result shown, or none.</summary>
    public BattleEndReport? Shown { get; private set; }

    /// <summary>Over the battle scene's own overlay.</summary>
    public int DrawOrder => 1100;

    /// <summary>
    /// The controller and tables are assigned only after the component is added, so OnEnable must
    /// not depend on them; the tip handler reads Tables when a tip arrives.
    /// </summary>
    public static BattleEndPlainWindow Create(StageController controller, DataManager? tables = null)
    {
        var window = new GameObject("battle end window").AddComponent<BattleEndPlainWindow>();
        window.controller = controller;
        window.tables = tables;
        return window;
    }

    protected override void OnEnable()
    {
        GameEngine.Require.Drawing.Add(this);
        m_onTip = key =>
        {
            m_tip = Tables.Localization(key);
            m_tipLeft = 2f;
        };
        GameController.TipShown += m_onTip;
    }

    protected override void OnDisable()
    {
        // Unlike OnEnable, this accepts a missing engine, so the tip handler is still removed when
        // the engine is already gone.
        GameEngine.Current?.Drawing.Remove(this);
        GameController.TipShown -= m_onTip;
    }

    /// <summary>
    /// Clears any shown result, so the two states don't overlap. The texts and the diamond count
    /// are resolved once here and don't change while the offer stays open.
    /// </summary>
    public void OpenRevival()
    {
        RevivalOpen = true;
        Shown = null;
        m_title = Text("battle_revival_title");
        m_video = Text("battle_revival_video");
        m_diamond = Format("battle_revival_diamond", GameConst.REVIVAL_COST_DIAMOND);
        m_decline = Text("battle_revival_give_up");
        m_lines.Clear();
        int diamonds = Tables.userData?.DiamondCount ?? 0;
        m_lines.Add(Format("battle_revival_diamonds_owned", diamonds));
    }

    /// <summary>
    /// Closes the offer and fills the panel. A victory gets four lines, wave, kills, rating and
    /// grants; any other outcome gets the failed title and three lines, without the rating.
    /// </summary>
    public void ShowResult(BattleEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        RevivalOpen = false;
        Shown = report;
        m_title = Text(report.outcome == StageOutcome.Victory ? "battle_victory_title" : "battle_failed_title");
        m_lines.Clear();
        m_lines.Add(Format("battle_result_wave", report.waveCount));
        m_lines.Add(Format("battle_result_kills", report.killEnemyCount, report.enemyCount));
        if (report.outcome == StageOutcome.Victory) m_lines.Add(Format("battle_result_rating", report.starRating));
        m_lines.Add(Format("battle_result_granted", report.starsGranted, report.equipGranted.Count));
    }

    /// <summary>The video button: a watched video revives, an unwatched one leaves the offer open.</summary>
    public void OnVideo()
    {
        if (!RevivalOpen || controller is null) return;
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.Revival, watched =>
        {
            // Checked again because the video ends later: if the offer was closed in the meantime,
            // the callback must not revive.
            if (watched && RevivalOpen) Revive();
        }, string.Empty);
    }

    public void OnDiamond()
    {
        // The controller is asked only while the offer is open, and the offer closes only if it
        // returns true; on false the player can still choose another button.
        if (RevivalOpen && controller is not null && controller.DiamondRevivalPlayer()) RevivalOpen = false;
    }

    public void OnDecline()
    {
        if (!RevivalOpen || controller is null) return;
        // Closed before the stage is told, so a further press during or after that call is
        // ignored.
        RevivalOpen = false;
        controller.SetStageFailed();
    }

    private void Revive()
    {
        RevivalOpen = false;
        controller?.RevivalPlayer();
    }

    protected override void Update()
    {
        // Unscaled time lets the tip run out even while the game's time scale is 0. It counts down
        // before the offer check, so it also runs over a result.
        if (m_tipLeft > 0f) m_tipLeft -= Time.UnscaledDeltaTime;
        if (!RevivalOpen || !Input.GetMouseButtonDown(0)) return;
        Vector2 p = PlainOverlay.PointerInDesign();
        if (PlainOverlay.Inside(VideoButton, p)) OnVideo();
        else if (PlainOverlay.Inside(DiamondButton, p)) OnDiamond();
        else if (PlainOverlay.Inside(DeclineButton, p)) OnDecline();
    }

    private string Text(string key) => Tables.Localization(key);

    private string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Text(key), args);

    public void Draw(IGraphicsBackend graphics)
    {
        // With neither an offer nor a result nothing is drawn, not even a running tip.
        if (!RevivalOpen && Shown is null) return;
        float w = graphics.SurfaceWidth, h = graphics.SurfaceHeight;
        // One scale taken from the width serves both axes: a surface 1080 wide gives 1.5, so the
        // panel starts at 120, 450 and measures 840 by 990.
        float s = w / 720f;
        graphics.DrawRect(new RectF(0, 0, w, h), new Color(0f, 0f, 0f, 0.5f));
        graphics.DrawRect(new RectF(80 * s, 300 * s, 560 * s, 660 * s), Panel);
        Centred(graphics, m_title, 330 * s, 56 * s, Accent);
        // Rows are 46 design pixels apart from 410 on, so the four lines of a victory start at
        // 410, 456, 502 and 548.
        for (int i = 0; i < m_lines.Count; i++) Centred(graphics, m_lines[i], (410 + (i * 46)) * s, 34 * s, Light);
        if (RevivalOpen)
        {
            Button(graphics, VideoButton, s, new Color(0.27f, 0.62f, 0.95f, 1f), m_video);
            Button(graphics, DiamondButton, s, new Color(0.55f, 0.35f, 0.9f, 1f), m_diamond);
            Button(graphics, DeclineButton, s, new Color(0.85f, 0.3f, 0.3f, 1f), m_decline);
        }

        // At 990 the tip sits under the panel, whose lower edge is at 300 + 660 = 960.
        if (m_tipLeft > 0f) Centred(graphics, m_tip, 990 * s, 34 * s, Accent);
    }

    /// <summary>
    /// Takes the rectangle in design pixels together with the scale, whereas Centred expects a
    /// position and size already multiplied by it.
    /// </summary>
    private static void Button(IGraphicsBackend graphics, RectF r, float s, Color colour, string label) =>
        PlainOverlay.Button(graphics, r, s, colour, label, 40f, Light);

    private static void Centred(IGraphicsBackend graphics, string text, float y, float size, Color colour) =>
        PlainOverlay.Centred(graphics, text, y, size, colour);
}
