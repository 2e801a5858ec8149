using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// The shaping routine of localised text: Arabic letters in their contextual presentation forms (isolated, final,
/// initial, medial) and lam-alef ligatures; diacritics are kept and do not break a join. The text stays in logical
/// order (the text drawer puts right-to-left runs in visual order). The engine's shaping does the work.
/// </summary>
public static class ArabicShaper
{
    /// <summary>The text with every Arabic letter in its contextual form.</summary>
    public static string Shape(string? text) => string.IsNullOrEmpty(text) ? text ?? string.Empty : ArabicShaping.Shape(text);
}
