namespace Valkora.Engine;

/// <summary>Where a character sits in a <see cref="GlyphAtlas"/> and how it is placed on the pen line.</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// One face's glyph bitmaps packed into a single coverage image (one byte per pixel), in shelves of rows.
/// Glyphs only get added: a placed glyph never moves, so growing the image copies the pixels it holds (the
/// shorter side doubles) and no glyph is ever rendered twice. <see cref="Dirty"/> spans the rows
/// changed since the last <see cref="ClearDirty"/>; <see cref="Generation"/> counts size changes.
/// </summary>
public sealed class GlyphAtlas
{
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly int _padding;
    private readonly int _maxSize;
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;
    private int _dirtyTop = int.MaxValue, _dirtyBottom;

    public GlyphAtlas(int initialSize = 256, int padding = 2, int maxSize = 8192)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(initialSize, 16);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        _padding = padding;
        _maxSize = Math.Max(initialSize, maxSize);
        Width = Height = initialSize;
        Pixels = new byte[initialSize * initialSize];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Coverage, row after row, <see cref="Width"/> bytes a row.</summary>
    public byte[] Pixels { get; private set; }

    public int Count => _glyphs.Count;

    /// <summary>Times the image changed size (the texture showing it must then be made again).</summary>
    public int Generation { get; private set; }

    /// <summary>Rows [Top, Bottom) written since the last <see cref="ClearDirty"/>; empty when Top >= Bottom.</summary>
    public (int Top, int Bottom) Dirty => _dirtyTop < _dirtyBottom ? (_dirtyTop, _dirtyBottom) : (0, 0);

    public void ClearDirty()
    {
        _dirtyTop = int.MaxValue;
        _dirtyBottom = 0;
    }

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>
    /// Adds a character's bitmap (width x height coverage bytes, row after row; may be empty, as for a space).
    /// A character already held keeps its first bitmap. False when the image would exceed its largest size.
    /// </summary>
    public bool Add(int codepoint, int width, int height, ReadOnlySpan<byte> coverage, int offsetX, int offsetY, int advance)
    {
        if (_glyphs.ContainsKey(codepoint)) return true;
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (coverage.Length < width * height) throw new ArgumentException("The bitmap is smaller than its size", nameof(coverage));
        if (width == 0 || height == 0)
        {
            _glyphs[codepoint] = new AtlasGlyph(0, 0, 0, 0, offsetX, offsetY, advance);
            return true;
        }
        int cellW = width + (2 * _padding), cellH = height + (2 * _padding);
        if (!Reserve(cellW, cellH, out int x, out int y)) return false;
        int gx = x + _padding, gy = y + _padding;
        for (int row = 0; row < height; row++)
            coverage.Slice(row * width, width).CopyTo(Pixels.AsSpan(((gy + row) * Width) + gx, width));
        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + cellH);
        _glyphs[codepoint] = new AtlasGlyph(gx, gy, width, height, offsetX, offsetY, advance);
        return true;
    }

    /// <summary>Finds room for a cell on an open shelf, a new shelf, or a grown image.</summary>
    private bool Reserve(int cellW, int cellH, out int x, out int y)
    {
        while (true)
        {
            for (int i = 0; i < _shelves.Count; i++)
            {
                var shelf = _shelves[i];
                if (cellH > shelf.Height || shelf.X + cellW > Width) continue;
                x = shelf.X;
                y = shelf.Y;
                _shelves[i] = shelf with { X = shelf.X + cellW };
                return true;
            }
            if (cellW <= Width && _nextShelfY + cellH <= Height)
            {
                x = 0;
                y = _nextShelfY;
                _shelves.Add(new Shelf(y, cellH, cellW));
                _nextShelfY += cellH;
                return true;
            }
            if (!Grow())
            {
                x = y = 0;
                return false;
            }
        }
    }

    /// <summary>Doubles the shorter side, copying what is held: shelves keep their place and gain the new room.</summary>
    private bool Grow()
    {
        if (Width <= Height && Width * 2 <= _maxSize)
        {
            int w = Width * 2;
            var wider = new byte[w * Height];
            for (int row = 0; row < Height; row++)
                Pixels.AsSpan(row * Width, Width).CopyTo(wider.AsSpan(row * w, Width));
            Pixels = wider;
            Width = w;
        }
        else if (Height * 2 <= _maxSize)
        {
            var taller = new byte[Width * Height * 2];
            Pixels.CopyTo(taller, 0);
            Pixels = taller;
            Height *= 2;
        }
        else
        {
            return false;
        }
        Generation++;
        _dirtyTop = 0;
        _dirtyBottom = Height;
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int X);
}
