using System.Numerics;

namespace Valkora.Engine;

/// <summary>How wide a character is in a face; the text drawer's glyph atlases answer it.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of the character in the face at this pixel size, without extra spacing.</summary>
    float Advance(int face, int codepoint, float size);
}

/// <summary>One character placed by <see cref="TextLayout"/>: the face it comes from and its top-left pen position.</summary>
public readonly record struct PlacedGlyph(int Face, int Codepoint, Vector2 Position);

/// <summary>
/// Lays out text in a chain of faces: each character comes from the first face that has it, lines break at '\n'.
/// Drawing and measuring share this so a measured box always fits the drawn text.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between line tops as a multiple of the size.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>The preferred face if it has the character, else the first face that has it, else the preferred one.</summary>
    public static int ChooseFace(IReadOnlyList<TrueTypeCoverage> faces, int preferred, int codepoint)
    {
        if (faces.Count == 0) return 0;
        if ((uint)preferred >= (uint)faces.Count) preferred = 0;
        if (faces[preferred].Covers(codepoint)) return preferred;
        for (int i = 0; i < faces.Count; i++)
            if (faces[i].Covers(codepoint)) return i;
        return preferred;
    }

    /// <summary>
    /// The characters to draw, in visual order: surrogate pairs joined, Arabic shaped and right-to-left runs
    /// turned around, carriage returns dropped.
    /// </summary>
    public static void ToCodepoints(string text, List<int> output)
    {
        output.Clear();
        string visual = ArabicShaping.ToVisualOrder(text);
        for (int i = 0; i < visual.Length; i++)
        {
            char c = visual[i];
            if (char.IsHighSurrogate(c) && i + 1 < visual.Length && char.IsLowSurrogate(visual[i + 1]))
            {
                output.Add(char.ConvertToUtf32(c, visual[i + 1]));
                i++;
            }
            else if (c != '\r')
            {
                output.Add(c);
            }
        }
    }

    /// <summary>
    /// Places the characters (faces[i] is the face of codepoints[i]) and returns the size of the box they take:
    /// the widest line, and size plus one line step per extra line. Empty text measures zero.
    /// </summary>
    public static Vector2 Layout(
        ReadOnlySpan<int> codepoints, ReadOnlySpan<int> faces, float size, float spacing, IGlyphMetrics metrics,
        List<PlacedGlyph>? placed)
    {
        placed?.Clear();
        if (codepoints.Length == 0) return Vector2.Zero;
        float x = 0, y = 0, widest = 0;
        int lines = 1;
        bool lineHasGlyph = false;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                widest = Math.Max(widest, lineHasGlyph ? x - spacing : 0);
                x = 0;
                y += size * LineSpacing;
                lines++;
                lineHasGlyph = false;
                continue;
            }
            placed?.Add(new PlacedGlyph(faces[i], cp, new Vector2(x, y)));
            x += metrics.Advance(faces[i], cp, size) + spacing;
            lineHasGlyph = true;
        }
        widest = Math.Max(widest, lineHasGlyph ? x - spacing : 0);
        return new Vector2(widest, size + ((lines - 1) * size * LineSpacing));
    }
}
