using System.Globalization;
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;
using UIUtil = Valkora.UI.Widgets.UIUtil;

namespace Valkora.Screens.Battle;

/// <summary>
/// Base of the widgets laid over the battle: each frame a world position of the battle becomes a point of the canvas,
/// through the stage camera, the UI camera and the main canvas handed over at <see cref="Init"/>.
/// </summary>
public abstract class BattleInfoBase : Behaviour
{
    public Camera? worldCamera;
    public Camera? uiCamera;
    public Canvas? uiCanvas;

    public RectTransform rectTransform => (RectTransform)Transform;

    public virtual void Init(Camera? aWorldCamera, Camera? aUICamera, Canvas? aUICanvas)
    {
        worldCamera = aWorldCamera;
        uiCamera = aUICamera;
        uiCanvas = aUICanvas;
    }

    /// <summary>The world point as a point of the main canvas (zero without cameras or canvas).</summary>
    public Vector2 CanvasPoint(Vector3 world) => ToCanvas(worldCamera, uiCamera, uiCanvas, world);

    internal static Vector2 ToCanvas(Camera? world, Camera? ui, Canvas? canvas, Vector3 point)
    {
        if (world is null || canvas is null || canvas.IsDestroyed) return Vector2.Zero;
        Vector3 p = UIUtil.WorldToUILocalPoint(world, ui, point, canvas.RectTransform);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>Base of the widgets that follow a battle unit over the battle.</summary>
public class BattleUnitInfoBase : BattleInfoBase
{
    public BattleUnit? unit;

    public virtual void FollowToUnit(float delta)
    {
        UpdatePos(delta);
        UpdateUnitInfo(delta);
    }

    public virtual void UpdateUnitInfo(float delta)
    {
    }

    public virtual void UpdateHpDisplay(BattleEntity? entity)
    {
    }

    public virtual void SetUnit(BattleUnit? aUnit) => unit = aUnit;

    public BattleUnit? GetUnit() => unit;

    /// <summary>The widget stands on its unit's canvas point.</summary>
    public void UpdatePos(float delta)
    {
        _ = delta;
        if (unit is null || unit.IsDestroyed) return;
        rectTransform.AnchoredPosition = CanvasPoint(unit.Transform.Position);
    }

    /// <summary>A dead unit, one back in its pool, or one that is gone: the battle display then destroys the widget.</summary>
    public bool IsClose => unit is null || unit.IsDestroyed || unit.curState == BattleUnit.BattleUnitState.Died || unit.isReleased;
}

/// <summary>Base of the widgets that follow one hittable part of a unit (its hit-point bar anchor, else the part itself).</summary>
public class BattleEntityInfoBase : BattleInfoBase
{
    public BattleEntity? entity;
    public Transform? anchor;

    public virtual void FollowToEntity(float delta)
    {
        _ = delta;
        if (anchor is null || anchor.GameObject.IsDestroyed) return;
        rectTransform.AnchoredPosition = CanvasPoint(anchor.Position);
    }

    public virtual void UpdateHpDisplay()
    {
    }

    public virtual void SetEntity(BattleEntity? aEntity)
    {
        entity = aEntity;
        anchor = aEntity is null ? null : aEntity.hpBarAnchor ?? aEntity.Transform;
    }

    public BattleEntity? GetEntity() => entity;

    /// <summary>The part is gone or below one hit point.</summary>
    public bool IsClose => entity is null || entity.IsDestroyed || entity.hp < 1;
}

/// <summary>The values and parts of a plain hit-point bar, shared by the unit bar and the part bar.</summary>
internal static class HpBar
{
    public static void Show(Slider? slider, Text? text, Text? pcntText, float start, float end, float percent, int hp, int hpMax, string fmt, string pcntFmt)
    {
        if (slider is not null) slider.Value = start + (percent * (end - start));
        if (text is not null) text.Value = string.Format(CultureInfo.InvariantCulture, fmt, hp, hpMax);
        if (pcntText is not null) pcntText.Value = percent.ToString(pcntFmt, CultureInfo.InvariantCulture);
    }
}

/// <summary>A plain hit-point bar of a unit; subclasses read their unit's values.</summary>
public class CommonHPInfo : BattleUnitInfoBase
{
    public float hpSStart;
    public float hpSEnd = 1f;
    public Slider? hpS;
    public Text? hpText;
    public Text? hpPcntText;
    public string hpFmt = "{0}/{1}";
    public string hpPcntFmt = "P1";
    public float hpPercent = 1f;
    public int hpCache = 1;
    public int hpMaxCache = 1;

    public override void Init(Camera? aWorldCamera, Camera? aUICamera, Canvas? aUICanvas)
    {
        base.Init(aWorldCamera, aUICamera, aUICanvas);
        hpPercent = 1f;
        UpdateHpComps();
    }

    public override void SetUnit(BattleUnit? aUnit)
    {
        base.SetUnit(aUnit);
        FetchHpValue();
        UpdateHpComps();
    }

    public override void UpdateHpDisplay(BattleEntity? entity)
    {
        FetchHpValue();
        UpdateHpComps();
    }

    public virtual void FetchHpValue()
    {
    }

    public void UpdateHpComps() => HpBar.Show(hpS, hpText, hpPcntText, hpSStart, hpSEnd, hpPercent, hpCache, hpMaxCache, hpFmt, hpPcntFmt);
}

/// <summary>A plain hit-point bar of one part of a unit.</summary>
public class CommonEntityHPInfo : BattleEntityInfoBase
{
    public float hpSStart;
    public float hpSEnd = 1f;
    public Slider? hpS;
    public Text? hpText;
    public Text? hpPcntText;
    public string hpFmt = "{0}/{1}";
    public string hpPcntFmt = "P1";
    public float hpPercent = 1f;
    public int hpCache = 1;
    public int hpMaxCache = 1;

    public override void Init(Camera? aWorldCamera, Camera? aUICamera, Canvas? aUICanvas)
    {
        base.Init(aWorldCamera, aUICamera, aUICanvas);
        hpPercent = 1f;
        UpdateHpComps();
    }

    public override void SetEntity(BattleEntity? aEntity)
    {
        base.SetEntity(aEntity);
        FetchHpValue();
        UpdateHpComps();
    }

    public override void UpdateHpDisplay()
    {
        FetchHpValue();
        UpdateHpComps();
    }

    public void FetchHpValue()
    {
        if (entity is null || entity.IsDestroyed) return;
        hpCache = entity.hp;
        hpMaxCache = entity.hpMAX;
        hpPercent = hpCache / (float)hpMaxCache;
    }

    public void UpdateHpComps() => HpBar.Show(hpS, hpText, hpPcntText, hpSStart, hpSEnd, hpPercent, hpCache, hpMaxCache, hpFmt, hpPcntFmt);
}
