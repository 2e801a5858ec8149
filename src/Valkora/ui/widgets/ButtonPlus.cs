using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>A button that also reports the moment it is pressed; clicks on release work as for any button.</summary>
public class ButtonPlus : Button
{
    public UiEvent onPointerDown = new();

    public override void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();
}
