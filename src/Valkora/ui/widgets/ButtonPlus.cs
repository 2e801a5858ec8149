using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>A button that also reports the moment it is pressed; clicks on release work as for any button.</summary>
public class ButtonPlus : Button
{
#pragma warning disable SA1401, CA1051
    public UiEvent onPointerDown = new();
#pragma warning restore SA1401, CA1051

    public override void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();
}
