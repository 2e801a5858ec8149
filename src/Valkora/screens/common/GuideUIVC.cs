using System.Collections;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;

namespace Valkora.Screens.Common;

/// <summary>
/// The guide finger "GuideUIView": a tappable copy of the target control laid over the screen with a hand on it.
/// A tap on the copy closes the panel and runs the caller's action; a disappearing guide closes by itself after a
/// second of game time without running it.
/// </summary>
public class GuideUIVC : APanelController<GuideUIProperties>
{
    /// <summary>Game seconds a disappearing guide stays.</summary>
    public const float DisappearSeconds = 1f;

    [SerializeField]
    protected RectTransform? m_PointRectTrans;

    [SerializeField]
    protected ParticleSystem? m_PointParticle;

    [SerializeField]
    protected Transform? m_ArrorTrans;

    [SerializeField]
    protected Transform? m_HandTrans;

    /// <summary>The copy made for the current target, or none.</summary>
    public GameObject? mGuideBtn;

    private Coroutine? disappearing;

    public Transform? HandTrans => m_HandTrans;

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        ShowGuid(properties.guideTrans, properties.guideCallBack);
        if (disappearing is not null) StopCoroutine(disappearing);
        disappearing = null;
        // A panel already up takes its new guide's timer here; one being switched on starts it in OnEnable.
        if (properties.isDisappear && IsActiveAndEnabled) disappearing = StartCoroutine(WaitDisappearGuid());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (properties.isDisappear && disappearing is null) disappearing = StartCoroutine(WaitDisappearGuid());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        disappearing = null;
    }

    /// <summary>Replaces any earlier copy with a copy of the target, tapped to close the panel and run the action.</summary>
    public void ShowGuid(Transform? target, Action? action)
    {
        if (mGuideBtn is not null)
        {
            Destroy(mGuideBtn);
            mGuideBtn = null;
        }

        m_HandTrans?.GameObject.SetActive(true);
        if (target is null || target.IsDestroyed) return;
        mGuideBtn = CopyTarget(target, () =>
        {
            m_HandTrans?.GameObject.SetActive(false);
            AppMain.UI?.HidePanel(ScreenId);
            action?.Invoke();
        });
        PlaceHand();
    }

    /// <summary>Copies the target at the end of the frame, without showing the hand or keeping the copy.</summary>
    public IEnumerator WaitShowGuid(Transform target, Action? action)
    {
        ArgumentNullException.ThrowIfNull(target);
        yield return new WaitForEndOfFrame();
        if (target.IsDestroyed) yield break;
        GameObject copy = CopyTarget(target, () =>
        {
            AppMain.UI?.HidePanel(ScreenId);
            action?.Invoke();
        });
        if (m_HandTrans is not null)
        {
            m_HandTrans.SetAsLastSibling();
            m_HandTrans.Position = Middle(copy.Transform);
        }
    }

    /// <summary>One second of game time, then the hand and the panel go; the action is not run.</summary>
    public IEnumerator WaitDisappearGuid()
    {
        yield return new WaitForSeconds(DisappearSeconds);
        disappearing = null;
        m_HandTrans?.GameObject.SetActive(false);
        AppMain.UI?.HidePanel(ScreenId);
    }

    public void ShowGuidePoint(Vector3 position, Vector3 eulerAngles) => GuidePoint.Show(m_PointRectTrans, m_ArrorTrans, m_PointParticle, position, eulerAngles);

    public void HideGuidePoint() => GuidePoint.Hide(m_PointRectTrans, m_PointParticle);

    private void PlaceHand()
    {
        if (m_HandTrans is null || mGuideBtn is null) return;
        m_HandTrans.SetAsLastSibling();
        m_HandTrans.Position = Middle(mGuideBtn.Transform);
    }

    // The hand points at the control's middle, wherever its pivot is (a button pinned by a corner has it there).
    private static Vector3 Middle(Transform copy) =>
        copy is RectTransform box ? box.TransformPoint(new Vector3(box.Rect.Center, 0f)) : copy.Position;

    private GameObject CopyTarget(Transform target, Action onTap) => GuideCopy.Make(target, Transform, onTap);
}

/// <summary>Parameters of the guide pointer panel "GuideView": the events that show and hide its marker.</summary>
public sealed class GuideProperties : PanelProperties
{
    public ShowGuideEvent? ShowGuide;
    public EmptyEvent? HideGuide;
}

/// <summary>The guide pointer "GuideView": a marker with an arrow placed whenever its show event fires.</summary>
public class GuideVC : APanelController<GuideProperties>
{
    [SerializeField]
    protected RectTransform? m_PointRectTrans;

    [SerializeField]
    protected ParticleSystem? m_PointParticle;

    [SerializeField]
    protected Transform? m_ArrorTrans;

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        if (properties.ShowGuide is { } show)
        {
            show.RemoveAllListeners();
            show.AddListener(at => ShowGuidePoint(at.position, at.offset));
        }

        if (properties.HideGuide is { } hide)
        {
            hide.RemoveAllListeners();
            hide.AddListener(HideGuidePoint);
        }
    }

    public void ShowGuidePoint(Vector3 position, Vector3 eulerAngles) => GuidePoint.Show(m_PointRectTrans, m_ArrorTrans, m_PointParticle, position, eulerAngles);

    public void HideGuidePoint() => GuidePoint.Hide(m_PointRectTrans, m_PointParticle);
}

/// <summary>The marker both guide panels share.</summary>
internal static class GuidePoint
{
    public static void Show(RectTransform? point, Transform? arrow, ParticleSystem? particle, Vector3 position, Vector3 eulerAngles)
    {
        if (point is null) return;
        point.Position = position;
        if (arrow is not null) arrow.EulerAngles = eulerAngles;
        point.GameObject.SetActive(true);
        particle?.Play();
    }

    public static void Hide(RectTransform? point, ParticleSystem? particle)
    {
        particle?.Stop();
        point?.GameObject.SetActive(false);
    }
}

/// <summary>
/// The look-alike of a control that a guide lays over the screen. It is built asleep and keeps only what draws
/// and lays out: the control's own behaviours (a card's selection, a screen's controller) would otherwise wake
/// in the copy and act a second time, and a button inside it would take the tap before the copy's own.
/// </summary>
internal static class GuideCopy
{
    public static GameObject Make(Transform target, Transform parent, Action onTap)
    {
        GameObject copy = Asleep(target.GameObject, parent, keepRootButton: true);
        UIButton button = copy.GetComponent<UIButton>() ?? copy.AddComponent<UIButton>();
        button.Interactable = true;
        button.SetClick(onTap);
        if (copy.GetComponent<Graphic>() is null)
        {
            // A control without a graphic of its own still takes the tap over its whole box.
            var catcher = copy.AddComponent<Image>();
            catcher.Color = new Color(1f, 1f, 1f, 0f);
        }

        Fit(copy.Transform, target, parent);
        return copy;
    }

    /// <summary>A copy that only draws, under the parent: no behaviour of the game's, no button (but the root's, when kept).</summary>
    public static GameObject Asleep(GameObject target, Transform parent, bool keepRootButton = false)
    {
        var asleep = new GameObject("GuideCopyHolder");
        asleep.SetActive(false);
        asleep.Transform.SetParent(parent, false);
        GameObject copy = EngineObject.Instantiate(target, asleep.Transform);
        copy.Name = target.Name;
        copy.SetActive(true);
        Strip(copy, keepRootButton);
        copy.Transform.SetParent(parent, false);
        EngineObject.DestroyImmediate(asleep);
        return copy;
    }

    // Every behaviour but the engine's drawing and layout goes, and every button but the copy's own.
    private static void Strip(GameObject copy, bool keepRootButton)
    {
        var engine = typeof(Graphic).Assembly;
        foreach (Behaviour behaviour in copy.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            bool root = behaviour.GameObject == copy;
            bool keep = behaviour.GetType().Assembly == engine ? behaviour is not Selectable || (root && keepRootButton) : behaviour is UIButton && root && keepRootButton;
            if (!keep) EngineObject.DestroyImmediate(behaviour);
        }
    }

    // Same size, scale and world position as the target, whatever its anchors were under its own parent.
    private static void Fit(Transform copy, Transform target, Transform parent)
    {
        if (copy is RectTransform rect && target is RectTransform source)
        {
            Vector2 size = source.Rect.Size;
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = source.Pivot;
            rect.SizeDelta = size;
        }

        Vector3 parentScale = parent.LossyScale;
        Vector3 scale = target.LossyScale;
        copy.LocalScale = new Vector3(
            parentScale.X == 0 ? 1 : scale.X / parentScale.X,
            parentScale.Y == 0 ? 1 : scale.Y / parentScale.Y,
            parentScale.Z == 0 ? 1 : scale.Z / parentScale.Z);
        copy.Position = target.Position;
    }
}
