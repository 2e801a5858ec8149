using System.Globalization;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>
/// The compact hit-point bar of the player's fighter: it trails the fighter (a tenth of the way each frame) and a
/// three-point leader line joins it to the fighter.
/// </summary>
public class PlayerHPInfo : CommonHPInfo
{
    /// <summary>Share of the remaining way the bar moves towards the fighter each frame.</summary>
    public const float FollowFraction = 0.1f;

    public UILineRenderer? m_LineRenderer;
    public Transform? m_LineAnchorBegin;
    public Transform? m_LineAnchorEnd;
    public Color m_LineColor = new(0f, 0f, 0f, 0.5f);
    public CanvasGroup? m_CanvasGroup;
    public Vector2 tgtPos;
    public float fadeDur = 0.3f;

    public override void Init(Camera? aWorldCamera, Camera? aUICamera, Canvas? aUICanvas)
    {
        base.Init(aWorldCamera, aUICamera, aUICanvas);
        if (m_LineRenderer is null) return;
        m_LineRenderer.Color = m_LineColor;
        m_LineRenderer.PositionCount = 3;
    }

    public override void FetchHpValue()
    {
        if (unit is not PlayerAircraft aircraft || aircraft.IsDestroyed || aircraft.hpMAX <= 0) return;
        hpCache = aircraft.hp;
        hpMaxCache = aircraft.hpMAX;
        hpPercent = hpCache / (float)hpMaxCache;
    }

    public override void FollowToUnit(float delta)
    {
        if (unit is null || unit.IsDestroyed) return;
        tgtPos = CanvasPoint(unit.Transform.Position);
        Vector2 at = rectTransform.AnchoredPosition;
        rectTransform.AnchoredPosition = at + ((tgtPos - at) * FollowFraction);
        if (m_LineRenderer is null) return;
        Transform? parent = Transform.Parent;
        Vector3 target = parent is null ? new Vector3(tgtPos, 0f) : parent.TransformPoint(new Vector3(tgtPos, 0f));
        m_LineRenderer.SetPosition(0, target);
        if (m_LineAnchorBegin is not null) m_LineRenderer.SetPosition(1, m_LineAnchorBegin.Position);
        if (m_LineAnchorEnd is not null) m_LineRenderer.SetPosition(2, m_LineAnchorEnd.Position);
        m_LineRenderer.SetVerticesDirty();
    }

    /// <summary>Shows the bar and its line, keeps them stayTime, then fades them out and switches the bar off.</summary>
    public void FadeIn(float stayTime)
    {
        KillFades();
        if (m_CanvasGroup is { } group)
        {
            Tween.To(() => group.Alpha, v => group.Alpha = v, 1f, fadeDur).SetTarget(group);
            Tween.To(() => group.Alpha, v => group.Alpha = v, 0f, fadeDur).SetDelay(stayTime).SetTarget(group)
                .OnComplete(() =>
                {
                    if (!IsDestroyed) GameObject.SetActive(false);
                });
        }

        if (m_LineRenderer is { } line)
        {
            Color c = m_LineColor;
            line.Color = new Color(c.r, c.g, c.b, 0f);
            Tween.To(() => line.Color.a, v => line.Color = new Color(c.r, c.g, c.b, v), c.a, fadeDur).SetTarget(line);
            Tween.To(() => line.Color.a, v => line.Color = new Color(c.r, c.g, c.b, v), 0f, fadeDur).SetDelay(stayTime).SetTarget(line);
        }
    }

    public void StopFadeIn()
    {
        KillFades();
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1f;
        if (m_LineRenderer is not null) m_LineRenderer.Color = m_LineColor;
    }

    private void KillFades()
    {
        if (m_CanvasGroup is not null) Tween.KillAll(m_CanvasGroup);
        if (m_LineRenderer is not null) Tween.KillAll(m_LineRenderer);
    }
}

/// <summary>
/// The widget of the player's fighter: in the Battling look only the compact bar (on while the fighter is below the
/// threshold, briefly after a hit above it); in the Runaway look (the battle slowed) the full panel with the
/// special-move buttons.
/// </summary>
public class BattleUnitInfo : BattleUnitInfoBase
{
    public enum DisplayState
    {
        Battling = 0,
        Runaway = 1,
    }

    public Transform? root;
    public float hpSStart;
    public float hpSEnd = 1f;
    public Transform? hpRoot;
    public Slider? hpS;
    public Text? hpText;
    public Text? hpValueText;
    public TextLocalization? lvText;
    public float simpleHpThreshold = 0.5f;
    public float simpleHpFlashDur = 0.6f;
    public PlayerHPInfo? simpleHpBar;
    public Image? energyBar;
    public Transform? specialRoot;
    public BattleSpecialMovePart[] specialBtn = [];
    public DisplayState displayState = DisplayState.Battling;
    public ViewConst.ViewDataIntDelegate? levelFunc;
    public float hpPercent = 1f;
    public int hpCache = 1;
    public int hpMaxCache = 1;
    public string hpFmt = "{0}/{1}";
    public string hpPcntFmt = "P1";

    public override void Init(Camera? aWorldCamera, Camera? aUICamera, Canvas? aUICanvas)
    {
        base.Init(aWorldCamera, aUICamera, aUICanvas);
        simpleHpBar?.Init(aWorldCamera, aUICamera, aUICanvas);
        hpPercent = 1f;
        simpleHpBar?.GameObject.SetActive(false);
        ToState(DisplayState.Battling);
    }

    public override void SetUnit(BattleUnit? aUnit)
    {
        base.SetUnit(aUnit);
        simpleHpBar?.SetUnit(aUnit);
        FetchHpValue();
        UpdateHpComps();
    }

    public void SetData(ViewConst.ViewDataIntDelegate? aLevelFunc) => levelFunc = aLevelFunc;

    public void FetchHpValue()
    {
        if (unit is PlayerAircraft aircraft && !aircraft.IsDestroyed && aircraft.hpMAX > 0)
        {
            hpCache = aircraft.hp;
            hpMaxCache = aircraft.hpMAX;
        }

        hpPercent = hpCache / (float)hpMaxCache;
        hpValueText?.Value = string.Format(CultureInfo.InvariantCulture, hpFmt, hpCache, hpMaxCache);
    }

    public void UpdateHpComps()
    {
        if (hpS is not null) hpS.Value = hpSStart + (hpPercent * (hpSEnd - hpSStart));
        hpText?.Value = hpPercent.ToString(hpPcntFmt, CultureInfo.InvariantCulture);
        lvText?.SetDynamic(levelFunc is null ? "1" : levelFunc().ToString(CultureInfo.InvariantCulture));
        simpleHpBar?.UpdateHpDisplay(null);
    }

    public override void FollowToUnit(float delta)
    {
        if (root is RectTransform r && unit is { IsDestroyed: false } u) r.AnchoredPosition = CanvasPoint(u.Transform.Position);
        KeepPanelsOnCanvas();
        simpleHpBar?.FollowToUnit(delta);
    }

    // Where the template puts the two panels around the fighter, taken before any shift.
    private Vector3? m_specialHome;
    private Vector3? m_hpHome;

    /// <summary>
    /// The special-move and hit-point panels sit around the fighter but slide sideways to stay whole on the canvas:
    /// near a side of the field the buttons would otherwise leave the screen, out of reach.
    /// </summary>
    public void KeepPanelsOnCanvas()
    {
        if (uiCanvas is null || uiCanvas.IsDestroyed) return;
        Rect canvas = uiCanvas.RectTransform.WorldRect;
        KeepInside(specialRoot as RectTransform, ref m_specialHome, canvas);
        KeepInside(hpRoot as RectTransform, ref m_hpHome, canvas);
    }

    private static void KeepInside(RectTransform? panel, ref Vector3? home, Rect canvas)
    {
        if (panel is null) return;
        home ??= panel.LocalPosition;
        panel.LocalPosition = home.Value;
        Rect r = panel.WorldRect;
        float dx = 0f;
        if (r.Width >= canvas.Width) dx = (canvas.X + (canvas.Width * 0.5f)) - (r.X + (r.Width * 0.5f));
        else if (r.X < canvas.X) dx = canvas.X - r.X;
        else if (r.X + r.Width > canvas.X + canvas.Width) dx = canvas.X + canvas.Width - (r.X + r.Width);
        if (dx != 0f) panel.Position += new Vector3(dx, 0f, 0f);
    }

    /// <summary>A hit on the fighter.</summary>
    public override void UpdateHpDisplay(BattleEntity? entity)
    {
        FetchHpValue();
        UpdateHpComps();
        if (displayState != DisplayState.Battling) return;
        if (hpPercent < simpleHpThreshold)
        {
            StopFlashSimpleHp();
            SetSimpleHpActive(true);
        }
        else
        {
            SetSimpleHpActive(false);
            FlashSimpleHp();
        }
    }

    public void ToState(DisplayState state)
    {
        displayState = state;
        if (state == DisplayState.Battling)
        {
            hpRoot?.GameObject.SetActive(false);
            specialRoot?.GameObject.SetActive(false);
            SetSimpleHpActive(true);
        }
        else
        {
            StopFlashSimpleHp();
            simpleHpBar?.GameObject.SetActive(false);
            hpRoot?.GameObject.SetActive(true);
            specialRoot?.GameObject.SetActive(true);
            FetchHpValue();
        }

        UpdateHpComps();
    }

    /// <summary>The compact bar is on only when asked and the fighter is below the threshold.</summary>
    public void SetSimpleHpActive(bool value) => simpleHpBar?.GameObject.SetActive(value && hpPercent < simpleHpThreshold);

    public void FlashSimpleHp()
    {
        StopFlashSimpleHp();
        if (simpleHpBar is null) return;
        simpleHpBar.GameObject.SetActive(true);
        simpleHpBar.FadeIn(simpleHpFlashDur);
    }

    public void StopFlashSimpleHp()
    {
        if (simpleHpBar is null) return;
        simpleHpBar.StopFadeIn();
        simpleHpBar.GameObject.SetActive(false);
    }
}

/// <summary>An enemy's widget: one bar per part of the unit, each made on the part's first hit.</summary>
public class EnemyUnitInfo : BattleUnitInfoBase
{
    public Transform? entityHpRoot;
    public GameObject? entityHpPrefab;
    public readonly Dictionary<BattleEntity, BattleEntityInfoBase> hpInfoDic = new();

    public override void UpdateHpDisplay(BattleEntity? entity)
    {
        if (entity is null) return;
        if (!HasEntityHpInfo(entity)) AddEntityHpInfo(entity);
        if (!hpInfoDic.TryGetValue(entity, out BattleEntityInfoBase? info)) return;
        info.UpdateHpDisplay();
        if (!info.IsClose) return;
        info.GameObject.SetActive(false);
        Destroy(info.GameObject);
        hpInfoDic.Remove(entity);
    }

    public override void FollowToUnit(float delta)
    {
        foreach (BattleEntityInfoBase info in hpInfoDic.Values)
        {
            if (!info.IsDestroyed) info.FollowToEntity(delta);
        }
    }

    /// <summary>The part has a bar that still exists.</summary>
    public bool HasEntityHpInfo(BattleEntity entity) => hpInfoDic.TryGetValue(entity, out BattleEntityInfoBase? info) && !info.IsDestroyed;

    public void AddEntityHpInfo(BattleEntity entity)
    {
        if (entityHpPrefab is null) return;
        GameObject go = Instantiate(entityHpPrefab, entityHpRoot ?? Transform);
        go.SetActive(true);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        if (go.GetComponent<BattleEntityInfoBase>() is not { } info)
        {
            Destroy(go);
            return;
        }

        info.Init(worldCamera, uiCamera, uiCanvas);
        info.SetEntity(entity);
        hpInfoDic[entity] = info;
    }
}

/// <summary>The floating "miss" of a dodged hit: it rises and then removes itself.</summary>
public class MissInfo : Behaviour
{
    public Text? infoText;
    public float duration = 0.6f;
    public float flyDist = 20f;

    public void Show(float x, float y, string text)
    {
        infoText?.Value = text;
        Transform.LocalPosition = new Vector3(x, y, 0f);
        Transform.TweenLocalMove(new Vector3(x, y + flyDist, 0f), duration).SetTarget(Transform).OnComplete(() =>
        {
            if (!IsDestroyed) Destroy(GameObject);
        });
    }
}
