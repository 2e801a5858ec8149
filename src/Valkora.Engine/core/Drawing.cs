namespace Valkora.Engine;

/// <summary>Something drawn in the frame's drawing step. Cameras and canvases are drawables; lower orders draw first.</summary>
public interface IDrawable
{
    int DrawOrder { get; }
    void Draw(IGraphicsBackend graphics);
}

/// <summary>The drawables of the engine, kept sorted by draw order (ties keep registration order).</summary>
public sealed class DrawList
{
    private readonly List<(IDrawable Drawable, long Sequence)> _items = new();
    private long _sequence;
    private bool _dirty;

    public int Count => _items.Count;

    /// <summary>Colour the surface is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = new(0.02f, 0.03f, 0.08f, 1f);

    public void Add(IDrawable drawable)
    {
        foreach (var item in _items) if (ReferenceEquals(item.Drawable, drawable)) return;
        _items.Add((drawable, _sequence++));
        _dirty = true;
    }

    public void Remove(IDrawable drawable)
    {
        for (int i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i].Drawable, drawable)) { _items.RemoveAt(i); return; }
    }

    /// <summary>Call after a registered drawable changed its order.</summary>
    public void MarkOrderChanged() => _dirty = true;

    internal void DrawAll(IGraphicsBackend graphics)
    {
        SortIfDirty();
        graphics.BeginFrame(ClearColor);
        DrawItems(graphics);
        graphics.EndFrame();
    }

    /// <summary>Draws the frame, timing the list's sort, the drawing, and the backend's presenting apart.</summary>
    internal void DrawAll(IGraphicsBackend graphics, FrameTimes times, int built, int submitted, int own, int presented)
    {
        times.Begin(built);
        SortIfDirty();
        times.End(built);
        times.Begin(submitted);
        graphics.BeginFrame(ClearColor);
        DrawItems(graphics);
        times.End(submitted);
        times.End(own);
        times.Begin(presented);
        graphics.EndFrame();
        times.End(presented);
    }

    /// <summary>
    /// Draws every drawable once more into a render texture, the surface scaled down to the texture's height;
    /// false when the backend cannot draw into it.
    /// </summary>
    internal bool DrawInto(IGraphicsBackend graphics, RenderTexture target, Color clear)
    {
        if (!target.Create()) return false;
        float scale = (float)target.Height / graphics.SurfaceHeight;
        if (!graphics.BeginRenderTexture(target.Handle, clear, scale)) return false;
        SortIfDirty();
        DrawItems(graphics);
        graphics.EndRenderTexture();
        return true;
    }

    private void DrawItems(IGraphicsBackend graphics)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            try { _items[i].Drawable.Draw(graphics); }
            catch (Exception e) { PlatformLog.Error($"Drawing {_items[i].Drawable.GetType().Name} failed: {e}"); }
        }
    }

    private void SortIfDirty()
    {
        if (_dirty)
        {
            _items.Sort(static (a, b) =>
            {
                int c = a.Drawable.DrawOrder.CompareTo(b.Drawable.DrawOrder);
                return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
            });
            _dirty = false;
        }
    }
}
