/*
 * Draws the state of a running battle and passes taps back to it. A record of getters, callbacks
 * and events arrives through OnPropertiesSet, which hooks the handlers up and, for a record not
 * shown before, clears what the last battle left. From then on data comes two ways: Refresh polls
 * the getters each frame and rewrites a text only when its number changed, while events push
 * units, hit points, experience, waves and skills into the handler methods. The unit widgets in
 * infoL and the cooldown widgets, kept by kind, are created by those handlers and advanced by
 * UpdateUnitInfo. Tapping the start prompt leads through EnterBattle to the record's
 * enterBattleAction.
 */
using Quorvane.Native;
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.Screens.Battle;

/// <summary>The parameter record of the battle display: value getters and the events of the running battle.</summary>
public class BattleVCProperties : TablesWindowProperties
{
    /// <summary>
    /// Runs before the type is first used, so the binder is registered by the time a record of this
    /// type exists.
    /// </summary>
    static BattleVCProperties() => ViewConst.RegisterBinder<BattleVCProperties>(BattleBinding.BindBattle);

    /// <summary>
    /// Counts how often this record was set on the display. Zero makes OnPropertiesSet reset the
    /// display; a record set again keeps its widgets and bars.
    /// </summary>
    public int setCount;
    public int waveMax;
    public int userTopWave;
    public Camera? worldCamera;
    public Camera? uiCamera;
    public Canvas? uiCanvas;
    /// <summary>
    /// The value getters are polled, not pushed; a getter left null reads as 0.
    /// </summary>
    public ViewConst.ViewDataIntDelegate? HP;
    public ViewConst.ViewDataIntDelegate? HPMAX;
    public ViewConst.ViewDataIntDelegate? ENEMY_COUNT;
    public ViewConst.ViewDataIntDelegate? KILL;
    public ViewConst.ViewDataIntDelegate? WAVE;
    public ViewConst.ViewDataIntDelegate? STAR;
    public ViewConst.ViewDataIntDelegate? LEVEL;
    public Action? menuEvent;
    /// <summary>
    /// Remaining cooldown: the overlay of the runaway display shows only when this is not above
    /// zero.
    /// </summary>
    public Func<float>? skillCD;
    public Func<SpecialMovesData[]>? skillInfo;
    public Action<SpecialMovesData>? skillEvent;
    public Action<float, float>? shakeCameraAction;
    public Action? enterBattleAction;
    public BoolEvent? battleState;
    public BoolEvent? runawayState;
    public GameEvent<StageData.WaveTemplate>? waveInfo;
    public GameEvent<BattleUnit>? showInfo;
    public GameEvent<(int stageId, int waveId)>? playerOver;
    public IntEvent? playerVictory;
    public BattleSkillDefEvent? showSkillInfo;
    public BattleEvents.HPChangedEvent? hpInfo;
    public BattleEvents.DamageDodgedEvent? damageDodgedInfo;
    public GameEvent<(int exp, int expMax, int level)>? expEvent;
    public RefreshSpecialEvent? refreshSpecial;

    /// <summary>The in-battle level the battle starts at: 1, or the level of the continued run.</summary>
    public int startLevel = 1;

    /// <summary>The battle whose level-up counter the display raises.</summary>
    public BattleData? battleData;

    /// <summary>Survival run (the wave text shows the wave alone).</summary>
    public bool isSurvival;
}

/// <summary>
/// The battle display "BattleView": the tap-to-start prompt, the wave, kill and star counters, the level and
/// experience bar, the hit-point widgets over the units, the miss texts, the injury warning, the cooldown widgets
/// and the pause button. One instance serves every battle; a new record (setCount 0) resets it.
/// </summary>
public class BattleVC : AWindowController<BattleVCProperties>, IBackKeyTarget, ITablesScreen
{
    /// <summary>Timing of the full-screen injury warning.</summary>
    public struct InjureWarningParam
    {
        /// <summary>
        /// Peak alpha of both looks. In a flash, dur is the delay before the fade out, counted from
        /// the start of the fade in, so it should not be below fadeDur or the two fades drive the
        /// alpha at once.
        /// </summary>
        public float graphicAlpha;
        public float fadeDur;
        public float dur;
        public float continuousDur;

        /// <summary>
        /// With these values a flash rises to 0.5 in 0.3 s and falls back from 0.3 s to 0.6 s; a
        /// pulse takes 0.6 s each way, 1.2 s a cycle.
        /// </summary>
        public static InjureWarningParam Default => new() { graphicAlpha = 0.5f, fadeDur = 0.3f, dur = 0.3f, continuousDur = 0.6f };
    }

    /// <summary>How the injury warning reacts to a hit-point fraction.</summary>
    public enum WarningLook
    {
        /// <summary>Cleared.</summary>
        None = 0,

        /// <summary>One flash in and out.</summary>
        Flash = 1,

        /// <summary>Pulsing for as long as the fraction stays there.</summary>
        Pulse = 2,
    }

    /// <summary>The UI layer the start prompt's collider lies on (the ray's mask is this layer only).</summary>
    public const int UILayer = 5;
    public const float RaycastDistance = 10000f;
    /// <summary>
    /// The bound is inclusive: 30 of 150 hit points gives 0.2 and pulses, 31 of 150 only flashes.
    /// </summary>
    public const float LowHpFraction = 0.2f;

    public GameObject? startRoot;
    public RectTransform? enterGroup;
    public Graphic? enterSprite;
    public Collider? enterCollider;
    public GameObject? battleRoot;
    public GameObject? runawayInfo;
    public Image? runawayOverlay;
    public Text? starText;
    public Transform? battleInfoGroup;
    public Text? battleWaveText;
    public Text? battleKillText;
    public Slider? battleExpSlider;
    public TextLocalization? battleLvText;
    public UIButton? menuBtn;
    public GameObject? waveInfo;
    public TextLocalization? waveInfoText;
    public BannerTimeline? waveInfoAnimation;
    public GameObject? killAll;
    public Text? killAllInfoText;
    public TextLocalization? lvText;
    public Slider? expSlider;
    public TextLocalization? killText;
    public TextLocalization? waveText;
    public TextLocalization? topWaveText;
    public Transform? sceneInfoRoot;
    public GameObject? playerInfoPrefab;
    public GameObject? enemyInfoPrefab;
    public GameObject? shieldInfoPrefab;
    public GameObject? missInfoPrefab;
    public GameObject? m_BattleAssistRoot;
    public GameObject? m_BattleAssist;
    public Image? worringImg;
    public InjureWarningParam injureWarningParam = InjureWarningParam.Default;
    public GameObject? PVPRootObj;
    public Pvp.PVPFightItem? selfFightItem;
    public Pvp.PVPFightItem? enemyFightItem;
    public GameObject? vsBgObj;
    public Transform? mouseOnly;

    /// <summary>
    /// Opted out of the engine's own reset, so the static constructor registers one that puts it
    /// back to false.
    /// </summary>
    private static readonly EngineLocal<bool> s_isPVPUpdate = new(resetsWithEngine: false);

    /// <summary>While set, the race panels are refreshed every frame.</summary>
    public static bool m_IsPVPUpdate { get => s_isPVPUpdate.Value; set => s_isPVPUpdate.Value = value; }

    public PlayerAircraft? playerAircraft;
    /// <summary>
    /// The player's widget, which is also an entry of infoL; this second reference gives direct
    /// access to its state and skill buttons.
    /// </summary>
    public BattleUnitInfo? aircraftUnitInfo;
    /// <summary>
    /// At most one live widget per unit, kept so by the check in AddBattleUnitInfo. Destroyed
    /// entries may linger until the next UpdateUnitInfo, so readers test IsDestroyed first.
    /// </summary>
    public readonly List<BattleUnitInfoBase> infoL = new();
    /// <summary>
    /// Keyed by skill kind. Entries are kept when cleared and reused for the next skill of the same
    /// kind.
    /// </summary>
    public readonly Dictionary<int, BattleSkillAssistInfo> mBattleSkillAssistInfoDic = new();
    /// <summary>
    /// A fraction, not a percentage: 1 is full health.
    /// </summary>
    public float playerHpPcnt = 1f;
    /// <summary>
    /// Lets the camera shake and the haptic tap happen for the first injury of a battle only;
    /// ResetForBattle arms it again.
    /// </summary>
    public bool playerFirstInjure = true;

    /// <summary>
    /// These hold the numbers last written to the texts, so a text is rebuilt only on a change.
    /// They describe what is on screen, not the battle, and ResetForBattle therefore leaves them
    /// alone. The -1 of the kill and enemy counts makes the first frame write even 0 and 0.
    /// </summary>
    private int lastStarCount;
    private int lastKillCount = -1;
    private int lastEnemyCount = -1;
    private int lastWaveCount;
    private int lastWaveMaxCount;
    private int m_OldLevel;
    /// <summary>
    /// One delegate kept for the life of the display, so that Add and Remove are given the same
    /// handler.
    /// </summary>
    private readonly Action<string> m_onWebSocket;

    // Read once when a record is shown: the display runs every frame and must not look its tables up there.
    private DataManager? m_tables;

    static BattleVC() => EngineStatics.RegisterReset(static () => m_IsPVPUpdate = false);

    public BattleVC() => m_onWebSocket = OnWebSocketReceived;

    /// <summary>The level the level-up counter compares with (the last level shown).</summary>
    public int OldLevel => m_OldLevel;

    /// <summary>The record shown now.</summary>
    public BattleVCProperties Current => properties;

    /// <summary>The tables and records of the record shown now (its widgets' texts).</summary>
    public DataManager Tables => m_tables ?? ScreenTables.Game;

    /// <summary>The warning's look now (tests and traces).</summary>
    public WarningLook Warning { get; private set; }

    private static FightType fightType => PVPManager.GetInstance().CurFightType;

    protected override void Awake()
    {
        base.Awake();
        // The warning's tint is the image's own (it has no sprite to carry it); only its alpha is driven.
        if (worringImg is not null) SetAlpha(worringImg, 0f);
        // Taken before any tap, because EnterBattle fades the prompt's own colour to alpha 0 and
        // OnPropertiesSet needs the authored tint to restore it.
        if (enterSprite is not null) m_promptTint = enterSprite.Color;
    }

    private Color m_promptTint = new(1f, 1f, 1f, 1f);

    protected override void OnPropertiesSet()
    {
        BattleVCProperties p = properties;
        m_tables = p.tables;
        // Removed before it is added, as with the events below: setting a record again must not
        // leave a handler attached twice, or each message would be handled twice.
        EventManager.Remove("WebSocketReceived", m_onWebSocket);
        EventManager.Add("WebSocketReceived", m_onWebSocket);
        Runaway(false);
        Reattach(p.battleState, BattleState);
        Reattach(p.runawayState, Runaway);
        Reattach(p.waveInfo, ShowWaveInfo);
        Reattach(p.showInfo, AddBattleUnitInfo);
        Reattach(p.playerOver, ClearBattleSkillAssistInfo);
        Reattach(p.playerVictory, ClearBattleSkillAssistInfo1);
        if (p.showSkillInfo is { } skills)
        {
            skills.RemoveListener(AddBattleSkillInfo);
            skills.AddListener(AddBattleSkillInfo);
        }

        if (p.hpInfo is { } hp)
        {
            hp.RemoveListener(UnitHPInfo);
            hp.AddListener(UnitHPInfo);
        }

        if (p.damageDodgedInfo is { } dodged)
        {
            dodged.RemoveListener(UnitDamageDodgedInfo);
            dodged.AddListener(UnitDamageDodgedInfo);
        }

        Reattach(p.expEvent, ExpInfo);
        // A race has no pause button, and hiding it here also turns the back key off, since
        // OnAndroidBack tests this button.
        menuBtn?.GameObject.SetActive(fightType != FightType.PVP);
        if (p.menuEvent is { } menu && menuBtn is not null)
        {
            menuBtn.SetClick(menu);
        }

        // Undoes what EnterBattle and the tap left behind: alpha 0, the enlarged scale and the
        // disabled collider. Without this the next battle would have no visible or tappable
        // prompt.
        if (p.enterBattleAction is not null && enterSprite is not null)
        {
            // The prompt is a text authored in its own tint at scale 1 in canvas units; it grows to 1.8 times when tapped.
            enterSprite.Color = new Color(m_promptTint.r, m_promptTint.g, m_promptTint.b, 1f);
            enterSprite.Transform.LocalScale = Vector3.One;
            if (enterCollider is not null) enterCollider.Enabled = true;
        }

        Reattach(p.refreshSpecial, RefreshSpecialBtn);
        killAll?.SetActive(fightType == FightType.Challenge);
        // Must come before the increment. A fresh record has 0 and resets the display, then holds
        // 1, so setting the same record again skips the reset.
        if (p.setCount == 0) ResetForBattle(p);
        p.setCount += 1;
    }

    /// <summary>
    /// Swaps the handler in so that it is attached exactly once, however often the record is set;
    /// an event the record lacks is skipped.
    /// </summary>
    private static void Reattach<T>(GameEvent<T>? e, Action<T> handler)
    {
        if (e is null) return;
        e.RemoveListener(handler);
        e.AddListener(handler);
    }

    /// <summary>
    /// Unpacks the event's tuple for the overload that takes separate arguments; the experience
    /// handler below does the same.
    /// </summary>
    private void ClearBattleSkillAssistInfo((int stageId, int waveId) over) => ClearBattleSkillAssistInfo(over.stageId, over.waveId);

    private void ExpInfo((int exp, int expMax, int level) e) => ExpInfo(e.exp, e.expMax, e.level);

    // A new battle: widgets of the last one go, the warning and the bars start over.
    private void ResetForBattle(BattleVCProperties p)
    {
        for (int i = infoL.Count - 1; i >= 0; i--)
        {
            if (!infoL[i].IsDestroyed) Destroy(infoL[i].GameObject);
        }

        infoL.Clear();
        playerAircraft = null;
        aircraftUnitInfo = null;
        // Full health has to be set before UpdatePlayerHpDisplay below, which derives the look
        // from it: 1 yields None and leaves the warning cleared.
        playerHpPcnt = 1f;
        if (worringImg is not null)
        {
            Tween.KillAll(worringImg);
            SetAlpha(worringImg, 0f);
        }

        UpdatePlayerHpDisplay(false);
        playerFirstInjure = true;
        if (battleExpSlider is not null) battleExpSlider.Value = 0f;
        if (expSlider is not null) expSlider.Value = 0f;
        lvText?.SetDynamic("0");
        battleLvText?.SetDynamic("0");
        // The level-up counter starts from the level the battle starts at, so a continued run at level L adds no
        // level-up and sends no level analytics again when its level is first reported.
        m_OldLevel = p.startLevel;
    }

    protected override void Update()
    {
        if (Showing) Refresh();
        // Independent of Showing, so race panels keep refreshing while the display itself is not
        // shown.
        if (m_IsPVPUpdate) RefreshRace();
    }

    private void RefreshRace()
    {
        selfFightItem?.Refresh();
        enemyFightItem?.Refresh();
    }

    /// <summary>The back key is the pause button, and only where the battle shows one (a race has none).</summary>
    public void OnAndroidBack()
    {
        if (menuBtn != null && menuBtn.IsActiveAndEnabled && menuBtn.IsInteractable()) menuBtn.OnSubmit();
    }

    /// <summary>The per-frame work while the display is shown.</summary>
    public void Refresh()
    {
        BattleVCProperties p = properties;
        RefreshStartPrompt(p);
        int stars = p.STAR?.Invoke() ?? 0;
        if (stars != lastStarCount)
        {
            lastStarCount = stars;
            starText?.Value = stars.ToString(CultureInfo.InvariantCulture);
        }

        int kills = p.KILL?.Invoke() ?? 0, enemies = p.ENEMY_COUNT?.Invoke() ?? 0;
        if (kills != lastKillCount || enemies != lastEnemyCount)
        {
            lastKillCount = kills;
            lastEnemyCount = enemies;
            killText?.SetDynamic(kills.ToString(CultureInfo.InvariantCulture), enemies.ToString(CultureInfo.InvariantCulture));
            // Copies the finished text of killText, so the localized pattern is filled in one
            // place; without killText the result is empty.
            battleKillText?.Value = killText?.text ?? string.Empty;
        }

        int wave = p.WAVE?.Invoke() ?? 0;
        if (wave != lastWaveCount || p.waveMax != lastWaveMaxCount)
        {
            lastWaveCount = wave;
            lastWaveMaxCount = p.waveMax;
            ShowWave(p, wave);
        }

        // Called whether or not a counter changed, because the widgets have to follow moving units
        // and count time.
        UpdateUnitInfo(Time.DeltaTime);
        if (runawayInfo is { ActiveSelf: true })
        {
            // The overlay appears once the cooldown has run out; a missing getter counts as 0 and
            // shows it too.
            runawayOverlay?.GameObject.SetActive(!((p.skillCD?.Invoke() ?? 0f) > 0f));
        }
        else if (mouseOnly is { } hint && hint.GameObject.ActiveSelf)
        {
            // The hint is tied to the runaway display and is switched off whenever that one is
            // inactive.
            hint.GameObject.SetActive(false);
        }

        // The total is read only while its panel is active, which OnPropertiesSet allows for the
        // Challenge fight type alone.
        if (killAll is { ActiveSelf: true } && killAllInfoText is not null && p.battleData is { } data && data.KillCount != m_shownTotalKills)
        {
            m_shownTotalKills = data.KillCount;
            killAllInfoText.Value = data.KillCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// No real count is -1, so a total of 0 is still written the first time.
    /// </summary>
    private int m_shownTotalKills = -1;

    private void RefreshStartPrompt(BattleVCProperties p)
    {
        // The prompt needs an aircraft to stand on, so it neither moves nor reacts until
        // AddBattleUnitInfo has received the player's unit.
        if (startRoot is not { ActiveSelf: true } || playerAircraft is null || playerAircraft.IsDestroyed) return;
        if (enterGroup is not null)
        {
            // Recomputed each frame, which keeps the prompt over the aircraft when it or the
            // camera moves.
            enterGroup.AnchoredPosition = BattleUnitInfoBase.ToCanvas(p.worldCamera, p.uiCamera, p.uiCanvas, playerAircraft.Transform.Position);
        }

        // True only in the frame of the press, so holding the button down does not count as
        // further taps.
        if (!Input.GetMouseButtonDown(0) || p.uiCamera is null || enterCollider is null) return;
        Ray ray = p.uiCamera.ScreenPointToRay(Input.MousePosition);
        // The mask is 1 << 5 = 32, that is layer 5 alone. The hit must be the prompt's own
        // collider; another collider of that layer in front of it blocks the tap.
        if (Physics.Raycast(ray, out RaycastHit hit, RaycastDistance, 1 << UILayer) && ReferenceEquals(hit.Collider, enterCollider))
        {
            // Disabled before the start sequence, so a second tap during the 0.4 s fade cannot
            // start the battle twice.
            enterCollider.Enabled = false;
            EnterBattle();
        }
    }

    /// <summary>
    /// Runs on a change of the wave or of its maximum. It writes the text, reports the change to
    /// analytics, and stores the wave for other code.
    /// </summary>
    private void ShowWave(BattleVCProperties p, int wave)
    {
        string waveNumber = wave.ToString(CultureInfo.InvariantCulture);
        if (p.isSurvival || fightType == FightType.Challenge)
        {
            battleWaveText?.Value = string.Format(CultureInfo.InvariantCulture, Tables.Localization("settlement_lv_steag"), waveNumber);
        }
        else
        {
            // The text with the maximum goes to waveText first, and the battle text then copies
            // the filled result.
            waveText?.SetDynamic(waveNumber, p.waveMax.ToString(CultureInfo.InvariantCulture));
            battleWaveText?.Value = waveText?.text ?? string.Empty;
        }

        // An empty scene code sends no event, but AppMain.Wave below is still updated.
        string code = AppMain.NewScene;
        if (code.Length > 0)
        {
            Debug.Log("AppMain.Instance.NewScene===" + code);
            AppMain.SendAllAFandTDandGaEvent(WaveEventText(code, wave, p.waveMax, p.isSurvival, fightType, DifficultyLevels_UIData.AnalysisStr));
        }

        // Wave 3 of 20 is stored as "3_20".
        AppMain.Wave = waveNumber + "_" + p.waveMax.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The analytics text of a wave change.</summary>
    public static string WaveEventText(string code, int wave, int waveMax, bool survival, FightType fight, string difficulty)
    {
        // The order of the tests matters: codes 13 and 14 win over the survival flag and the fight
        // type. For code "5", wave 3 of 20, no survival run and difficulty "_x" the result is
        // "PlayerEntrance_Scene_5_Wavepicking_3_20_x"; the difficulty is appended without a
        // separator, so it has to bring its own.
        string w = wave.ToString(CultureInfo.InvariantCulture);
        if (code == "13") return "Challenge_Wavepicking_" + w;
        if (code == "14") return "Boss_Wavepicking_" + w;
        if (!survival) return "PlayerEntrance_Scene_" + code + "_Wavepicking_" + w + "_" + waveMax.ToString(CultureInfo.InvariantCulture) + difficulty;
        return fight switch
        {
            FightType.PVP => "Pvp_Wavepicking_" + w,
            FightType.Challenge => "Challenge_Wavepicking_" + w,
            _ => "Survival_Wavepicking_" + w,
        };
    }

    /// <summary>Moves or removes the unit widgets; the cooldowns count only while this display is the current window.</summary>
    public void UpdateUnitInfo(float delta)
    {
        // Walks backwards because RemoveAt shifts the later entries down; going forwards would
        // skip the entry after each removed one.
        for (int i = infoL.Count - 1; i >= 0; i--)
        {
            BattleUnitInfoBase info = infoL[i];
            if (info.IsDestroyed || info.IsClose)
            {
                if (!info.IsDestroyed)
                {
                    // Hidden first, so the widget is gone from view whenever the destruction
                    // itself takes effect.
                    info.GameObject.SetActive(false);
                    Destroy(info.GameObject);
                }

                infoL.RemoveAt(i);
                continue;
            }

            info.FollowToUnit(delta);
        }

        // Behind another window the cooldowns stand still, while the unit widgets above have
        // already been moved.
        if (!IsCurrentWindow()) return;
        foreach (BattleSkillAssistInfo assist in mBattleSkillAssistInfoDic.Values) assist.UpdateSkillDefInfo(delta);
    }

    /// <summary>Whether the frame's current window is this display (a test rig without a frame counts as current).</summary>
    public Func<bool>? isCurrentWindow;

    private bool IsCurrentWindow()
    {
        // A delegate, when set, decides alone. Otherwise the frame's current window must carry
        // this display's id; with no frame or no window the answer is false.
        if (isCurrentWindow is not null) return isCurrentWindow();
        return AppMain.UI?.CurrentWindows() is { } current && current.ScreenId == ViewConst.BATTLE_MAIN;
    }

    /// <summary>
    /// Compares by reference. Destroyed widgets do not count, so a unit whose widget is gone can be
    /// given a new one.
    /// </summary>
    public bool HasBattleUnitInfo(BattleUnit unit)
    {
        foreach (BattleUnitInfoBase info in infoL)
        {
            if (!info.IsDestroyed && ReferenceEquals(info.GetUnit(), unit)) return true;
        }

        return false;
    }

    /// <summary>
    /// The player's unit gets its own template plus level and skill buttons, a Shield gets no
    /// widget, and everything else, a null unit included, gets the enemy template. A unit that
    /// already has a live widget is ignored, so a repeated event does no harm.
    /// </summary>
    public void AddBattleUnitInfo(BattleUnit? unit)
    {
        BattleVCProperties p = properties;
        if (unit is not null && HasBattleUnitInfo(unit)) return;
        BattleUnitInfoBase? made;
        if (unit is PlayerAircraft aircraft)
        {
            playerAircraft = aircraft;
            aircraftUnitInfo = CreateBattleUnitInfo(playerInfoPrefab, unit) as BattleUnitInfo;
            made = aircraftUnitInfo;
            if (aircraftUnitInfo is not null)
            {
                aircraftUnitInfo.SetData(p.LEVEL);
                if (aircraftUnitInfo.specialBtn.Length > 0 && p.skillInfo is not null)
                {
                    SpecialMovesData[] moves = p.skillInfo();
                    for (int i = 0; i < aircraftUnitInfo.specialBtn.Length; i++)
                    {
                        // Each button is set even when there are fewer moves than buttons: with 2
                        // moves and 3 buttons the third receives null.
                        aircraftUnitInfo.specialBtn[i].SetData(Tables, i < moves.Length ? moves[i] : null, p.skillEvent, p.skillCD);
                    }
                }
            }

            string level = (p.LEVEL?.Invoke() ?? 0).ToString(CultureInfo.InvariantCulture);
            lvText?.SetDynamic(level);
            battleLvText?.SetDynamic(level);
        }
        else if (unit is Shield)
        {
            return;
        }
        else
        {
            made = CreateBattleUnitInfo(enemyInfoPrefab, unit);
        }

        if (made is not null) infoL.Add(made);
    }

    /// <summary>
    /// Returns null when there is no template or the copy carries no unit widget; in the second
    /// case the copy is destroyed so that it does not stay in the scene. The caller adds the result
    /// to infoL.
    /// </summary>
    public BattleUnitInfoBase? CreateBattleUnitInfo(GameObject? template, BattleUnit? unit)
    {
        if (template is null) return null;
        GameObject go = Instantiate(template, sceneInfoRoot ?? Transform);
        go.SetActive(true);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        if (go.GetComponent<BattleUnitInfoBase>() is not { } info)
        {
            Destroy(go);
            return null;
        }

        // The cameras and canvas are handed over before the unit is set.
        info.Init(properties.worldCamera, properties.uiCamera, properties.uiCanvas);
        info.SetUnit(unit);
        return info;
    }

    /// <summary>
    /// Updates the widget of the unit hit, and for the player also the warning. The player part is
    /// skipped while no widget exists.
    /// </summary>
    public void UnitHPInfo(BattleUnit unit, BattleEntity entity, int lost, bool isPlayer)
    {
        for (int i = infoL.Count - 1; i >= 0; i--)
        {
            if (!infoL[i].IsDestroyed && ReferenceEquals(infoL[i].GetUnit(), unit)) infoL[i].UpdateHpDisplay(entity);
        }

        if (!isPlayer || infoL.Count == 0) return;
        int max = properties.HPMAX?.Invoke() ?? 0;
        // The cast avoids integer division, which would turn 30 / 150 into 0 instead of 0.2. A
        // maximum of 0 gives fraction 0, which counts as low health.
        playerHpPcnt = max == 0 ? 0f : (properties.HP?.Invoke() ?? 0) / (float)max;
        UpdatePlayerHpDisplay(lost > 0);
    }

    /// <summary>The warning's look for a hit-point fraction.</summary>
    public static WarningLook WarningFor(float fraction) => fraction <= LowHpFraction ? WarningLook.Pulse : fraction < 1f ? WarningLook.Flash : WarningLook.None;

    /// <summary>
    /// The look depends on playerHpPcnt alone, so a report without any loss still flashes below
    /// full health. The isInjured flag only governs the shake and the haptic tap.
    /// </summary>
    public void UpdatePlayerHpDisplay(bool isInjured)
    {
        Warning = WarningFor(playerHpPcnt);
        if (worringImg is { } img)
        {
            // Stops the fades still running on the image; an endless pulse would otherwise go on
            // fighting the new look.
            Tween.KillAll(img);
            InjureWarningParam w = injureWarningParam;
            switch (Warning)
            {
                case WarningLook.Pulse:
                    // Starts from 0 so that the back-and-forth loop swings between clear and the
                    // peak, not from wherever the last fade stopped.
                    SetAlpha(img, 0f);
                    FadeWarning(img, w.graphicAlpha, w.continuousDur).SetLoops(-1, LoopType.Yoyo);
                    break;
                case WarningLook.Flash:
                    FadeWarning(img, w.graphicAlpha, w.fadeDur);
                    // Waits dur seconds, so the fade out follows the fade in on the same image.
                    FadeWarning(img, 0f, w.fadeDur).SetDelay(w.dur);
                    break;
                default:
                    SetAlpha(img, 0f);
                    break;
            }
        }

        // Passed once per battle, at the first report that carries a loss.
        if (!isInjured || !playerFirstInjure) return;
        playerFirstInjure = false;
        properties.shakeCameraAction?.Invoke(0.6f, 0.06f);
        TapticEngine.Impact(ImpactFeedback.Medium);
    }

    private static void SetAlpha(Graphic img, float a)
    {
        Color c = img.Color;
        img.Color = new Color(c.r, c.g, c.b, a);
    }

    /// <summary>
    /// The image is set as the tween's target so that Tween.KillAll(img) finds it.
    /// </summary>
    private static Tween FadeWarning(Image img, float to, float duration) =>
        Tween.To(() => img.Color.a, v => SetAlpha(img, v), to, duration).SetTarget(img);

    /// <summary>
    /// Shows a miss text at the unit's place. The copy is not put into infoL, so it does not follow
    /// the unit and the reset leaves it alone.
    /// </summary>
    public void UnitDamageDodgedInfo(BattleUnit unit, BattleEntity entity, bool isPlayer)
    {
        if (missInfoPrefab is null) return;
        GameObject go = Instantiate(missInfoPrefab, sceneInfoRoot ?? Transform);
        go.SetActive(true);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        // A unit already destroyed has no position to read, so the text falls back to the canvas
        // point zero.
        Vector2 at = unit is null || unit.IsDestroyed ? Vector2.Zero : BattleUnitInfoBase.ToCanvas(properties.worldCamera, properties.uiCamera, properties.uiCanvas, unit.Transform.Position);
        go.GetComponent<MissInfo>()?.Show(at.X, at.Y, Tables.Localization("miss"));
    }

    /// <summary>Experience gathered (or a continued run's level shown): bars, level texts and the level-up counter.</summary>
    public void ExpInfo(int exp, int expMax, int level)
    {
        // 30 of 120 fills a quarter; a maximum of 0 gives an empty bar instead of a division by
        // zero.
        float fill = expMax == 0 ? 0f : exp / (float)expMax;
        if (battleExpSlider is not null) battleExpSlider.Value = fill;
        if (expSlider is not null) expSlider.Value = fill;
        string shown = level.ToString(CultureInfo.InvariantCulture);
        lvText?.SetDynamic(shown);
        battleLvText?.SetDynamic(shown);
        if (level == m_OldLevel) return;
        m_OldLevel = level;
        // One is added per change of level, not per level gained: going from 2 straight to 4 adds
        // 1. A change to level 1 is not counted.
        if (level > 1 && properties.battleData is { } data) data.WaveLevelUpNum += 1;
        // Tested on the exact level reached, so a jump from 2 to 4 sends nothing for 3.
        if (level is 3 or 6) AppMain.SendAllAFandTDandGaEvent("BattleLevelAchieve" + shown);
    }

    public void ShowWaveInfo(StageData.WaveTemplate wave)
    {
        if (waveInfoText is not null)
        {
            // Other wave types leave the text as it was; the banner animation below plays for each
            // of them.
            switch ((StageData.WaveType)wave.waveType)
            {
                case StageData.WaveType.Boss:
                case StageData.WaveType.FinalBoss:
                    waveInfoText.text = Tables.Localization("battle_boss_info");
                    break;
                case StageData.WaveType.Surprise:
                    waveInfoText.text = Tables.Localization("battle_supply_info");
                    break;
            }
        }

        waveInfoAnimation?.Play();
    }

    /// <summary>
    /// Switches between the start prompt and the battle. Only one of the two roots is ever turned
    /// on: the race root for PVP, the normal one otherwise.
    /// </summary>
    public void BattleState(bool isBattle)
    {
        bool pvp = fightType == FightType.PVP;
        if (pvp)
        {
            battleRoot?.SetActive(false);
            PVPRootObj?.SetActive(isBattle);
        }
        else
        {
            PVPRootObj?.SetActive(false);
            battleRoot?.SetActive(isBattle);
        }

        startRoot?.SetActive(!isBattle);
    }

    protected override void OnEnable()
    {
        // Picks the root for the fight type as soon as the object is enabled; a later BattleState
        // event then decides whether it stays visible.
        bool pvp = fightType == FightType.PVP;
        PVPRootObj?.SetActive(pvp);
        battleRoot?.SetActive(!pvp);
    }

    /// <summary>The start prompt was tapped: the chosen skills apply, the prompt grows and fades, then the battle starts.</summary>
    public void EnterBattle()
    {
        // Comes before the prompt is looked at, so the skills are loaded on both paths, with and
        // without an animation.
        StageController.Existing?.LoadSkills();
        if (enterSprite is not { } prompt)
        {
            properties.enterBattleAction?.Invoke();
            return;
        }

        Transform t = prompt.Transform;
        Tween grow = t.TweenScale(new Vector3(1.8f, 1.8f, 1f), 0.4f).SetEase(Ease.OutCirc).SetTarget(t);
        Tween fade = null!;
        fade = Tween.To(() => prompt.Color.a, v => SetAlpha(prompt, v), 0f, 0.4f).SetEase(Ease.OutCirc).SetTarget(prompt);
        // The battle starts when the fade ends, 0.4 s after the tap. The scale tween has the same
        // length and is killed here so that it cannot touch the prompt after the start. The
        // callback is read from the record at that moment, not at the tap.
        fade.OnComplete(() =>
        {
            grow.Kill();
            properties.enterBattleAction?.Invoke();
        });
    }

    public void Runaway(bool isRunaway)
    {
        runawayInfo?.SetActive(isRunaway);
        // Leaving the runaway state always returns the player's widget to Battling.
        aircraftUnitInfo?.ToState(isRunaway ? BattleUnitInfo.DisplayState.Runaway : BattleUnitInfo.DisplayState.Battling);
    }

    public void RefreshSpecialBtn(int index)
    {
        // The unsigned cast covers both bounds in one test: -1 becomes 4294967295 and is rejected
        // like an index past the end.
        if (aircraftUnitInfo is null || (uint)index >= (uint)aircraftUnitInfo.specialBtn.Length) return;
        aircraftUnitInfo.specialBtn[index].SetQuantityDisplay();
    }

    public void AddBattleSkillInfo(BattleSkillDef skill, bool isFirst)
    {
        // Only these two kinds have a cooldown widget; other skills are ignored.
        if (skill.kindId is not (BattleSkillAssistInfo.UltimateKind or BattleSkillAssistInfo.ShieldKind)) return;
        CreateBattleAssistInfo(skill, isFirst, skill.kindId);
    }

    /// <summary>
    /// Keeps one widget per kind: an existing one is loaded with the new skill, and a copy is made
    /// only when there is none or it was destroyed.
    /// </summary>
    public void CreateBattleAssistInfo(BattleSkillDef skill, bool isFirst, int kind)
    {
        m_BattleAssistRoot?.SetActive(true);
        if (!mBattleSkillAssistInfoDic.TryGetValue(kind, out BattleSkillAssistInfo? info) || info.IsDestroyed)
        {
            if (m_BattleAssist is null) return;
            GameObject go = Instantiate(m_BattleAssist, m_BattleAssistRoot?.Transform ?? Transform);
            // A copy without the widget component is useless here and is destroyed before it gets
            // into the dictionary.
            if (go.GetComponent<BattleSkillAssistInfo>() is not { } made)
            {
                Destroy(go);
                return;
            }

            info = made;
            mBattleSkillAssistInfoDic[kind] = info;
            go.Transform.SetAsFirstSibling();
        }

        info.GameObject.SetActive(true);
        // Any kind other than ShieldKind is loaded as Ultimate, which holds because
        // AddBattleSkillInfo lets only those two through.
        info.LoadData(skill, kind == BattleSkillAssistInfo.ShieldKind ? BattleSkillAssistType.Shield : BattleSkillAssistType.Ultimate, isFirst);
    }

    public void ClearBattleSkillAssistInfo(int stageId, int waveId)
    {
        // Clears the widgets whatever the stage and wave are, and leaves them in the dictionary
        // for reuse.
        foreach (BattleSkillAssistInfo info in mBattleSkillAssistInfoDic.Values) info.ClearInfo();
    }

    public void ClearBattleSkillAssistInfo1(int stageId) => ClearBattleSkillAssistInfo(stageId, 0);

    /// <summary>A race message: the race panels belong to the race display, which this build does not have.</summary>
    public void OnWebSocketReceived(string type)
    {
        if (type == MsgType.PLAY_GAME) RefreshRace();
    }

    protected override void WhileHiding()
    {
        BattleVCProperties p = properties;
        // OnPropertiesSet attaches these handlers again when a record is next set.
        p.battleState?.RemoveListener(BattleState);
        p.runawayState?.RemoveListener(Runaway);
        p.showInfo?.RemoveListener(AddBattleUnitInfo);
        p.hpInfo?.RemoveListener(UnitHPInfo);
        p.refreshSpecial?.RemoveListener(RefreshSpecialBtn);
    }

    public override void UI_Close()
    {
        base.UI_Close();
        // The message handler outlives hiding and is dropped only when the window closes.
        EventManager.Remove("WebSocketReceived", m_onWebSocket);
    }
}
