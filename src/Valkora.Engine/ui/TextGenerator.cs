/*
 * Turns a string and its layout settings into lines, per-character quads and drawable runs.
 * Generate runs three passes in a fixed order over the shared _chars array: Classify strips tags
 * and records size, colour and advance, BreakLines groups character ranges into lines, and Place
 * drops lines that do not fit and positions the rest. The results stay in the public lists and
 * block fields until the next Generate overwrites them, so a caller that reuses one instance must
 * read them first.
 */
using System.Globalization;
using System.Numerics;

namespace Valkora.Engine;

/// <summary>Lays out one text: per-character quads and the runs of same-styled characters to draw.</summary>
internal sealed class TextGenerator
{
    public readonly record struct Input(
        Rect Rect, FontHandle Font, int Size, FontStyle Style, TextAnchor Alignment,
        HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow, float LineSpacing, bool Rich, Color Color);

    public readonly record struct Run(string Text, Vector2 TopLeft, float Size, Color Color, bool Bold, bool Italic);

    /// <summary>
    /// Holds what the later passes need for one character of the string, at the same index. Markup
    /// characters take no width, except the first one of a quad tag, which carries the whole box.
    /// </summary>
    private struct CharInfo
    {
        public bool Markup;
        public bool IsQuad;
        public float Size;
        public float Advance;
        public float QuadHeight;
        public Color Color;
        public bool Bold, Italic;
    }

    /// <summary>
    /// End is exclusive and takes in the newline or space that ended the line, whereas Width leaves
    /// that space out. Height includes line spacing; MaxSize does not.
    /// </summary>
    public readonly record struct Line(int Start, int End, float Width, float Height, float MaxSize);

    public readonly List<UIVertex> Vertices = new();
    public readonly List<Run> Runs = new();
    public readonly List<Line> Lines = new();
    public float BlockWidth, BlockHeight;
    public int ResolvedSize;
    /// <summary>
    /// Grows but never shrinks, so entries past the current text's length are leftovers from
    /// earlier layouts.
    /// </summary>
    private CharInfo[] _chars = new CharInfo[64];
    private readonly List<Color> _colorStack = new();
    private readonly List<float> _sizeStack = new();
    private readonly System.Text.StringBuilder _sb = new();

    public void Generate(string text, in Input input)
    {
        Vertices.Clear();
        Runs.Clear();
        Lines.Clear();
        BlockWidth = BlockHeight = 0;
        ResolvedSize = input.Size;
        if (_chars.Length < text.Length) _chars = new CharInfo[Math.Max(text.Length, _chars.Length * 2)];
        // Measures unknown characters as one batch; otherwise Classify would have Text.Advance
        // measure them one at a time.
        Text.MeasureNewCharacters(input.Font, text);
        Classify(text, input);
        BreakLines(text, input);
        Place(text, input);
    }

    private void Classify(string text, in Input input)
    {
        _colorStack.Clear();
        _sizeStack.Clear();
        var color = input.Color;
        float size = input.Size;
        int bold = input.Style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        int italic = input.Style is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            // A tag that TryTag rejects falls through and is laid out as ordinary characters, so
            // it shows literally.
            if (input.Rich && text[i] == '<' && TryTag(text, i, input, ref color, ref size, ref bold, ref italic, out int end, out float quadW, out float quadH))
            {
                for (int k = i; k <= end; k++)
                    _chars[k] = new CharInfo { Markup = true, Size = size, Color = color };
                // The opening character stands for the box, and its Size becomes the box height so
                // that AddLine makes the line tall enough.
                if (quadH > 0)
                {
                    ref var first = ref _chars[i];
                    first.IsQuad = true;
                    first.Advance = quadW;
                    first.QuadHeight = quadH;
                    first.Size = quadH;
                }
                i = end;
                continue;
            }
            char c = text[i];
            _chars[i] = new CharInfo
            {
                Size = size, Color = color, Bold = bold > 0, Italic = italic > 0,
                Advance = c == '\n' ? 0 : Text.Advance(input.Font, c, size),
            };
        }
    }

    /// <summary>
    /// Changes the style state only when it returns true. Bold and italic are counters and colour
    /// and size are stacks, so nested tags restore the enclosing style: in
    /// "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;", y is still bold.
    /// </summary>
    private bool TryTag(string text, int start, in Input input, ref Color color, ref float size, ref int bold, ref int italic, out int end, out float quadW, out float quadH)
    {
        quadW = quadH = 0;
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.SequenceEqual("b")) { bold++; return true; }
        if (body.SequenceEqual("/b")) { if (bold == 0) return false; bold--; return true; }
        if (body.SequenceEqual("i")) { italic++; return true; }
        if (body.SequenceEqual("/i")) { if (italic == 0) return false; italic--; return true; }
        if (body.StartsWith("color="))
        {
            var value = body[6..].Trim('"');
            if (!Text.TryParseColor(value, out var c)) return false;
            _colorStack.Add(color);
            color = c;
            return true;
        }
        if (body.SequenceEqual("/color"))
        {
            if (_colorStack.Count == 0) return false;
            color = _colorStack[^1];
            _colorStack.RemoveAt(_colorStack.Count - 1);
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!float.TryParse(body[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            _sizeStack.Add(size);
            size = s;
            return true;
        }
        if (body.SequenceEqual("/size"))
        {
            if (_sizeStack.Count == 0) return false;
            size = _sizeStack[^1];
            _sizeStack.RemoveAt(_sizeStack.Count - 1);
            return true;
        }
        if (body.StartsWith("quad") && (body.Length == 4 || body[4] == ' ') && body.EndsWith("/"))
        {
            // Both attributes are absolute lengths: "<quad size=20 width=30 />" gives a box 30
            // wide and 20 high. A missing width copies the height, and a missing size takes the
            // current text size.
            float h = Attribute(body, "size=") ?? size;
            float w = Attribute(body, "width=") ?? h;
            quadW = w;
            quadH = h;
            // Classify recognises a quad by a height above zero, so a zero height becomes a tiny
            // positive one.
            if (quadH <= 0) quadH = 0.0001f;
            return true;
        }
        // Material tags are hidden from the text but have no effect on style.
        if (body.StartsWith("material=") || body.SequenceEqual("/material")) return true;
        return false;
    }

    /// <summary>
    /// Reads only digits and dots directly after the name, so a quote or a minus sign there yields
    /// null and the caller's default applies.
    /// </summary>
    private static float? Attribute(ReadOnlySpan<char> body, string name)
    {
        int at = body.IndexOf(name);
        if (at < 0) return null;
        var rest = body[(at + name.Length)..];
        int stop = 0;
        while (stop < rest.Length && (char.IsDigit(rest[stop]) || rest[stop] == '.')) stop++;
        return float.TryParse(rest[..stop], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>
    /// Breaks greedily, at the last space if the line has one and otherwise before the character
    /// that overflows. With advances of 10 and a width of 35, "ab cde" overflows at c (30 + 10), so
    /// the first line is "ab " with width 20 and the second is "cde" with width 30.
    /// </summary>
    private void BreakLines(string text, in Input input)
    {
        bool wrap = input.HorizontalOverflow == HorizontalWrapMode.Wrap && !float.IsInfinity(input.Rect.Width);
        float maxW = input.Rect.Width;
        int lineStart = 0;
        float x = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            ref var ci = ref _chars[i];
            if (ci.Markup && !ci.IsQuad) continue;
            if (!ci.Markup && text[i] == '\n')
            {
                AddLine(lineStart, i + 1, x, input);
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            bool space = !ci.Markup && text[i] == ' ';
            // Spaces never trigger a break and may hang past the edge. Requiring x > 0 keeps a
            // character wider than the rectangle on its line instead of emitting empty lines
            // before it.
            if (wrap && !space && x + ci.Advance > maxW + 0.001f && x > 0)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace + 1, widthAtSpace, input);
                    lineStart = lastSpace + 1;
                    // Characters between the space and i were already passed, so their width is
                    // carried over to the new line.
                    x = Width(lineStart, i);
                }
                else
                {
                    AddLine(lineStart, i, x, input);
                    lineStart = i;
                    x = 0;
                }
                lastSpace = -1;
            }
            if (space)
            {
                lastSpace = i;
                widthAtSpace = x;
            }
            x += ci.Advance;
        }
        // Text ending in a newline gets an extra empty line, which counts towards the height.
        // Empty text also gets one here, but it is removed just below.
        if (lineStart < text.Length || Lines.Count == 0 || text.EndsWith('\n'))
            AddLine(lineStart, text.Length, x, input);
        if (text.Length == 0) Lines.Clear();
    }

    private float Width(int from, int to)
    {
        float w = 0;
        for (int k = from; k < to; k++) if (!_chars[k].Markup || _chars[k].IsQuad) w += _chars[k].Advance;
        return w;
    }

    private void AddLine(int start, int end, float width, in Input input)
    {
        float maxSize = 0;
        for (int k = start; k < end; k++)
            if (!_chars[k].Markup || _chars[k].IsQuad) maxSize = MathF.Max(maxSize, _chars[k].Size);
        // Reached when the range is empty or holds only tags; a zero size would give the line no
        // height.
        if (maxSize == 0) maxSize = start < end ? _chars[start].Size : input.Size;
        // Trailing spaces do not count for alignment.
        Lines.Add(new Line(start, end, width, maxSize * Text.LineHeightFactor * input.LineSpacing, maxSize));
    }

    private void Place(string text, in Input input)
    {
        var rect = input.Rect;
        float block = 0, widest = 0;
        int keep = 0;
        for (int i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            // A line is tested by its glyph size, not its full height, so spacing below the last
            // line cannot cut it. At size 20 and line height 25, a rectangle 45 high keeps two
            // lines, because 25 + 20 fits.
            float glyphBottom = block + l.MaxSize;
            if (input.VerticalOverflow == VerticalWrapMode.Truncate && !float.IsInfinity(rect.Height) && glyphBottom > rect.Height + 0.01f) break;
            block += l.Height;
            widest = MathF.Max(widest, l.Width);
            keep++;
        }
        if (keep < Lines.Count) Lines.RemoveRange(keep, Lines.Count - keep);
        BlockWidth = widest;
        BlockHeight = block;
        // An unbounded rectangle is used for measuring only: block size and lines are ready, but
        // positions would not be finite, so no vertices or runs are made.
        if (float.IsInfinity(rect.Width) || float.IsInfinity(rect.Height)) return;

        // Relies on the anchor values running row by row, three to a row. Value 5 gives 5 % 3 = 2,
        // so ax is 1 (right), and 5 / 3 = 1, so ay is 0.5 (middle).
        float ax = ((int)input.Alignment % 3) * 0.5f;
        float ay = ((int)input.Alignment / 3) * 0.5f;
        // Y grows upwards, so the spare height is subtracted from the top edge and each line then
        // moves top down.
        float top = rect.YMax - (rect.Height - block) * ay;
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            float x = rect.X + (rect.Width - line.Width) * ax;
            float bottom = top - line.MaxSize;
            int runStart = -1;
            float runX = 0;
            for (int i = line.Start; i < line.End; i++)
            {
                ref var ci = ref _chars[i];
                bool visible = !ci.Markup && text[i] != '\n';
                if (ci.Markup && !ci.IsQuad || (!ci.Markup && text[i] == '\n'))
                {
                    // Tags and newlines still emit a quad, collapsed to a point, because callers
                    // find character k at vertices 4k to 4k+3.
                    AddQuad(x, bottom, x, bottom, ci.Color);
                }
                else if (ci.IsQuad)
                {
                    AddQuad(x, bottom, x + ci.Advance, bottom + ci.QuadHeight, ci.Color);
                }
                else
                {
                    float glyphTop = bottom + ci.Size;
                    AddQuad(x, bottom, x + ci.Advance, glyphTop, ci.Color);
                }
                // Runs: consecutive visible characters of one style.
                if (runStart >= 0 && (!visible || !SameStyle(_chars[runStart], ci)))
                {
                    FlushRun(text, runStart, i, runX, bottom);
                    runStart = -1;
                }
                if (visible && runStart < 0) { runStart = i; runX = x; }
                if (!ci.Markup || ci.IsQuad) x += ci.Advance;
            }
            // Runs never span lines, since each has a single origin.
            if (runStart >= 0) FlushRun(text, runStart, line.End, runX, bottom);
            top -= line.Height;
        }
    }

    private static bool SameStyle(in CharInfo a, in CharInfo b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic;

    private void FlushRun(string text, int start, int end, float x, float bottom)
    {
        _sb.Clear();
        for (int k = start; k < end; k++) if (!_chars[k].Markup) _sb.Append(text[k]);
        // The first character's style speaks for the run, as Place ends a run at any style change.
        var ci = _chars[start];
        Runs.Add(new Run(_sb.ToString(), new Vector2(x, bottom + ci.Size), ci.Size, ci.Color, ci.Bold, ci.Italic));
    }

    /// <summary>
    /// The corner order is top-left, top-right, bottom-right, bottom-left; Text.OnPopulateMesh
    /// builds its two triangles from it.
    /// </summary>
    private void AddQuad(float x0, float y0, float x1, float y1, Color color)
    {
        Color32 c = color;
        Vertices.Add(new UIVertex(new Vector3(x0, y1, 0), c, new Vector2(0, 1)));
        Vertices.Add(new UIVertex(new Vector3(x1, y1, 0), c, new Vector2(1, 1)));
        Vertices.Add(new UIVertex(new Vector3(x1, y0, 0), c, new Vector2(1, 0)));
        Vertices.Add(new UIVertex(new Vector3(x0, y0, 0), c, new Vector2(0, 0)));
    }
}
