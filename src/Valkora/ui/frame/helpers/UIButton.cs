using System.Collections;
using Valkora.Engine;

namespace Quorvane.UI;

/// <summary>A button that accepts at most one pointer click per interval of unscaled time; submits are not filtered.</summary>
public class UIButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    protected float m_ClickMinInterval = 0.3f;

    [SerializeField]
    protected bool m_PlayClickAudio = true;

    [SerializeField]
    protected ButtonClickedEvent m_OnClick = new();

    private float lastClickTime = -1f;

    /// <summary>Listeners taking the button; a copy of a button starts with none of its original's.</summary>
    [Serializable]
    public class ButtonClickedEvent : UiEvent<UIButton>
    {
    }

    public float clickMinInterval { get => m_ClickMinInterval; set => m_ClickMinInterval = value; }

    /// <summary>Whether a click sound is wanted; read by callers.</summary>
    public bool PlayClickAudio => m_PlayClickAudio;

    public ButtonClickedEvent onClick { get => m_OnClick; set => m_OnClick = value; }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        float now = Time.UnscaledElapsed;
        if (m_ClickMinInterval > 0f && lastClickTime > 0f && now - lastClickTime < m_ClickMinInterval) return;
        Press();
        lastClickTime = now;
    }

    public virtual void OnSubmit()
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        StartCoroutine(OnFinishSubmit());
    }

    /// <summary>A press interrupted by a pause is released when the game resumes.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || CurrentSelectionState == SelectionState.Normal || EventSystem.CurrentOrNull == null) return;
        ExecuteEvents.Execute<IPointerUpHandler>(GameObject, static h => h.OnPointerUp(new PointerEventData()));
    }

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        m_OnClick.Invoke(this);
    }

    private IEnumerator OnFinishSubmit()
    {
        float fadeTime = Colors.FadeDuration;
        float elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }

        DoStateTransition(CurrentSelectionState, false);
    }
}
