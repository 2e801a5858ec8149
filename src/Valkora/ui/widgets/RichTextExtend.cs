/*
 * Builds rich text by nesting a size tag inside a colour tag; the enum member's name is written
 * out as the colour, so renaming one changes the output.
 */
using System.Globalization;

namespace Valkora.UI.Widgets;

/// <summary>Wraps a text in colour and size tags.</summary>
public static class RichTextExtend
{
    public enum Color
    {
        cyan = 0,
        fuchsia = 1,
        lime = 2,
        blue = 3,
        red = 4,
        yellow = 5,
    }

    public static string RichText(string value, Color color, int size) =>
        string.Format(CultureInfo.InvariantCulture, "<color={0}>", color.ToString())
        + string.Format(CultureInfo.InvariantCulture, "<size={0}>", size)
        + value + "</size>" + "</color>";
}
