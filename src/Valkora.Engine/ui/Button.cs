using System.Numerics;

namespace Valkora.Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> on a press and release inside it (left button only).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; set; } = new();

    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit() => Press();
}
