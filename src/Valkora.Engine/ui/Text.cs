using System.Globalization;
using System.Numerics;

namespace Valkora.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text laid out in the rectangle: size, colour, style, nine-way alignment, wrapping, line spacing, best fit and
/// rich text (&lt;color&gt;, &lt;size&gt;, &lt;b&gt;, &lt;i&gt;, &lt;quad/&gt;). The layout makes one quad (four
/// vertices: top-left, top-right, bottom-right, bottom-left) per character of the string, markup characters
/// included (theirs are collapsed to a point), so character k owns vertices 4k..4k+3. Lines cut off by a
/// truncating rectangle contribute no vertices.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    /// <summary>Distance between line tops as a multiple of the largest size on the line (before line spacing).</summary>
    public const float LineHeightFactor = 1.25f;

    private static readonly EngineLocal<Dictionary<long, float>> s_advances = new(static () => new());
    private static readonly string[] s_charStrings = new string[128];

    [SerializeField] private string _text = string.Empty;
    [SerializeField] private FontHandle _font;
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _richText = true;
    [SerializeField] private bool _bestFit;
    [SerializeField] private int _minSize = 10, _maxSize = 40;

    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _measure = new();
    private bool _layoutDirty = true;
    private Vector2 _layoutSize = new(float.NaN);
    private bool _prefDirty = true;
    private float _prefWidth, _prefHeight, _prefHeightForWidth = float.NaN;

    // Texts changed since the last frame, and the characters whose widths are not known yet (font id << 32 | char).
    private static readonly EngineLocal<List<Text>> s_changed = new(static () => new());
    private static readonly EngineLocal<List<long>> s_missing = new(static () => new());
    private static readonly EngineLocal<HashSet<long>> s_missingSet = new(static () => new());
    private static readonly EngineLocal<char[]> s_batchChars = new(static () => new char[64]);
    private static readonly EngineLocal<float[]> s_batchWidths = new(static () => new float[64]);
    private bool _queuedForGlyphs;

    public string Value
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            SetAllDirty();
        }
    }

    public FontHandle Font { get => _font; set { _font = value; SetAllDirty(); } }
    public int FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetAllDirty(); } }
    public FontStyle FontStyle { get => _fontStyle; set { _fontStyle = value; SetAllDirty(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _hOverflow; set { _hOverflow = value; SetAllDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => _vOverflow; set { _vOverflow = value; SetAllDirty(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetAllDirty(); } }
    public bool SupportRichText { get => _richText; set { _richText = value; SetAllDirty(); } }
    public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; SetAllDirty(); } }
    public int ResizeTextMinSize { get => _minSize; set { _minSize = value; SetAllDirty(); } }
    public int ResizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetAllDirty(); } }

    /// <summary>The size the last layout used (differs from <see cref="FontSize"/> under best fit).</summary>
    public int ResolvedFontSize { get { EnsureLayout(); return _generator.ResolvedSize; } }

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        _layoutDirty = true;
        if (!_queuedForGlyphs)
        {
            _queuedForGlyphs = true;
            s_changed.Value.Add(this);
        }
    }

    public override void SetLayoutDirty()
    {
        _prefDirty = true;
        base.SetLayoutDirty();
    }

    /// <summary>The laid-out vertices (four per character, in character order), in local space.</summary>
    public IReadOnlyList<UIVertex> GeneratedVertices
    {
        get { EnsureLayout(); return _generator.Vertices; }
    }

    /// <summary>Number of laid-out lines.</summary>
    public int LineCount { get { EnsureLayout(); return _generator.Lines.Count; } }

    /// <summary>The string the layout uses; derived texts (links rewritten) override it.</summary>
    protected virtual string TextForLayout => _text;

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (!_layoutDirty && size == _layoutSize) return;
        _layoutDirty = false;
        _layoutSize = size;
        var settings = Settings(RectTransform.Rect, _fontSize);
        if (_bestFit)
        {
            // Largest size from max down to min whose layout fits the rectangle.
            int chosen = _minSize;
            for (int s = _maxSize; s >= _minSize; s--)
            {
                var trial = settings with { Size = s, VerticalOverflow = VerticalWrapMode.Overflow };
                _measure.Generate(TextForLayout, trial);
                if (_measure.BlockHeight <= size.Y + 0.01f && (_hOverflow == HorizontalWrapMode.Wrap || _measure.BlockWidth <= size.X + 0.01f)) { chosen = s; break; }
            }
            settings = settings with { Size = chosen };
        }
        _generator.Generate(TextForLayout, settings);
        OnTextLaidOut(_generator.Vertices);
    }

    /// <summary>Called after each layout with the vertex list, which derived texts may edit (collapse placeholders).</summary>
    protected virtual void OnTextLaidOut(List<UIVertex> vertices) { }

    private TextGenerator.Input Settings(Rect rect, int size) => new(
        rect, _font, size, _fontStyle, _alignment, _hOverflow, _vOverflow, _lineSpacing, _richText, Color);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        EnsureLayout();
        var v = _generator.Vertices;
        for (int i = 0; i + 3 < v.Count; i += 4)
        {
            vh.AddVert(v[i]); vh.AddVert(v[i + 1]); vh.AddVert(v[i + 2]); vh.AddVert(v[i + 3]);
            vh.AddTriangle(i, i + 1, i + 2);
            vh.AddTriangle(i + 2, i + 3, i);
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_prefDirty) UpdatePreferred();
            return _prefWidth;
        }
    }

    /// <summary>Height of the text wrapped to the current width, nothing cut.</summary>
    public float PreferredHeight
    {
        get
        {
            float w = RectTransform.Rect.Width;
            if (_prefDirty || w != _prefHeightForWidth) UpdatePreferred();
            return _prefHeight;
        }
    }

    private void UpdatePreferred()
    {
        _prefDirty = false;
        var rect = RectTransform.Rect;
        _prefHeightForWidth = rect.Width;
        int size = _bestFit ? _maxSize : _fontSize;
        _measure.Generate(TextForLayout, Settings(new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), size) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow });
        _prefWidth = _measure.BlockWidth;
        _measure.Generate(TextForLayout, Settings(new Rect(0, 0, rect.Width, float.PositiveInfinity), size) with { VerticalOverflow = VerticalWrapMode.Overflow });
        _prefHeight = _measure.BlockHeight;
    }

    internal override void DrawGraphic(in UiDrawContext ctx)
    {
        if (HasMeshEffect()) { DrawMesh(ctx); return; }
        EnsureLayout();
        var runs = _generator.Runs;
        if (runs.Count == 0) return;
        var m = Transform.LocalToWorldMatrix;
        float scale = MathF.Abs(Transform.LossyScale.Y);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var col = FinalColor(run.Color, ctx.Alpha);
            if (col.a <= 0f) continue;
            var p = ctx.ToSurface(Vector3.Transform(new Vector3(run.TopLeft, 0), m));
            float size = run.Size * scale;
            ctx.Graphics.DrawText(_font, run.Text, p, size, 0f, col);
            if (run.Bold) ctx.Graphics.DrawText(_font, run.Text, p + new Vector2(MathF.Max(1f, size / 24f), 0), size, 0f, col);
        }
    }

    /// <summary>
    /// Measures, in one step per face, the new characters of every text changed since the last frame, so the
    /// backend adds a frame's new glyphs to its atlases together rather than one character at a time.
    /// </summary>
    internal static void MeasureChangedTexts()
    {
        var changed = s_changed.Value;
        if (changed.Count == 0) return;
        for (int i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            t._queuedForGlyphs = false;
            if (t.IsActiveAndEnabled) QueueMissing(t._font, t.TextForLayout);
        }
        changed.Clear();
        MeasureMissing();
    }

    /// <summary>Measures the characters of one text that are not known yet, in one step.</summary>
    internal static void MeasureNewCharacters(FontHandle font, string text)
    {
        QueueMissing(font, text);
        MeasureMissing();
    }

    private static void QueueMissing(FontHandle font, string text)
    {
        long face = (long)font.Id << 32;
        var advances = s_advances.Value;
        var missingSet = s_missingSet.Value;
        var missing = s_missing.Value;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') continue;
            long key = face | c;
            if (!advances.ContainsKey(key) && missingSet.Add(key)) missing.Add(key);
        }
    }

    private static void MeasureMissing()
    {
        var missing = s_missing.Value;
        if (missing.Count == 0) return;
        var g = GameEngine.Current?.Backend.Graphics;
        if (g is null)
        {
            missing.Clear();
            s_missingSet.Value.Clear();
            return;
        }
        var advances = s_advances.Value;
        ref var batchChars = ref s_batchChars.Value;
        ref var batchWidths = ref s_batchWidths.Value;
        missing.Sort();
        for (int start = 0; start < missing.Count;)
        {
            long face = missing[start] >> 32;
            int end = start;
            while (end < missing.Count && missing[end] >> 32 == face) end++;
            int n = end - start;
            if (batchChars.Length < n)
            {
                batchChars = new char[Math.Max(n, batchChars.Length * 2)];
                batchWidths = new float[batchChars.Length];
            }
            for (int k = 0; k < n; k++) batchChars[k] = (char)(missing[start + k] & 0xFFFF);
            g.MeasureCharacters(new FontHandle((int)face), batchChars.AsSpan(0, n), batchWidths.AsSpan(0, n));
            for (int k = 0; k < n; k++) advances[missing[start + k]] = batchWidths[k];
            start = end;
        }
        missing.Clear();
        s_missingSet.Value.Clear();
    }

    /// <summary>Width of a character at a size in a face (measured once per face and character).</summary>
    internal static float Advance(FontHandle font, char c, float size)
    {
        long key = ((long)font.Id << 32) | c;
        var advances = s_advances.Value;
        if (!advances.TryGetValue(key, out var perUnit))
        {
            var g = GameEngine.Current?.Backend.Graphics;
            string s = c < 128 ? (s_charStrings[c] ??= c.ToString()) : c.ToString();
            perUnit = g is null ? 0.5f : g.MeasureText(font, s, 100f, 0f).X / 100f;
            advances[key] = perUnit;
        }
        return perUnit * size;
    }

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or a colour name of rich text.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (s.ToString().ToLowerInvariant())
        {
            case "red": color = new Color32(255, 0, 0, 255); return true;
            case "green": color = new Color32(0, 128, 0, 255); return true;
            case "lime": color = new Color32(0, 255, 0, 255); return true;
            case "blue": color = new Color32(0, 0, 255, 255); return true;
            case "yellow": color = new Color32(255, 255, 0, 255); return true;
            case "cyan": case "aqua": color = new Color32(0, 255, 255, 255); return true;
            case "fuchsia": case "magenta": color = new Color32(255, 0, 255, 255); return true;
            case "white": color = new Color32(255, 255, 255, 255); return true;
            case "black": color = new Color32(0, 0, 0, 255); return true;
            case "grey": case "gray": color = new Color32(128, 128, 128, 255); return true;
            case "orange": color = new Color32(255, 165, 0, 255); return true;
            case "purple": color = new Color32(128, 0, 128, 255); return true;
            default: return false;
        }
    }
}
