using System.Collections.Concurrent;
using System.Reflection;
using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>
/// The button that leaves a window the way its player would: the close, back, cancel or exit button its controller
/// keeps in a field so named (closeBtn, m_CloseBtn, backBtn, m_BackButton, m_CloseBox, m_exit_btn, cancelBtn), while
/// it is shown and takes input. Pressing it runs whatever the window does on leaving (a callback, the tab bar shown
/// again, a chest opened), exactly as a tap would. A window without one (a reward to claim, a question to answer)
/// is left only through its own buttons.
/// </summary>
public static class WindowBackControl
{
    private static readonly string[] Actions = ["close", "back", "cancel", "exit"];
    private static readonly string[] Controls = ["btn", "button", "box"];
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>The window's shown, usable close or back button; null when it has none.</summary>
    public static Selectable? Find(IUIScreenController window)
    {
        ArgumentNullException.ThrowIfNull(window);
        foreach (FieldInfo field in s_fields.GetOrAdd(window.GetType(), FieldsOf))
        {
            if (field.GetValue(window) is Selectable control && control.IsActiveAndEnabled && control.IsInteractable()) return control;
        }

        return null;
    }

    /// <summary>Presses the window's close or back button as a key press would; false when it has none.</summary>
    public static bool Press(IUIScreenController window)
    {
        if (Find(window) is not ISubmitHandler control) return false;
        control.OnSubmit();
        return true;
    }

    /// <summary>Whether a field of that name holds a window's way out: an action word, then the kind of control.</summary>
    public static bool IsBackControlName(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        string name = fieldName.StartsWith("m_", StringComparison.Ordinal) ? fieldName[2..] : fieldName;
        name = name.Replace("_", "", StringComparison.Ordinal);
        foreach (string action in Actions)
        {
            if (!name.StartsWith(action, StringComparison.OrdinalIgnoreCase)) continue;
            string rest = name[action.Length..];
            foreach (string control in Controls)
            {
                if (rest.Equals(control, StringComparison.OrdinalIgnoreCase)) return true;
            }
        }

        return false;
    }

    // The controller's own fields first, then its bases'; each class's in declaration order.
    private static FieldInfo[] FieldsOf(Type type)
    {
        var found = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Selectable).IsAssignableFrom(field.FieldType) && typeof(ISubmitHandler).IsAssignableFrom(field.FieldType)
                    && IsBackControlName(field.Name))
                {
                    found.Add(field);
                }
            }
        }

        return [.. found];
    }
}
