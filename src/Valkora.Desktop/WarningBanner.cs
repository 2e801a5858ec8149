using Valkora.Engine;

namespace Valkora.Desktop;

/// <summary>
/// Lines the player must see (a data folder that cannot be used, a damaged file set aside, a disk that filled up),
/// drawn at the top over every scene; it draws only, so taps reach what lies beneath.
/// </summary>
internal sealed class WarningBanner : Behaviour, IDrawable
{
    private const float TextSize = 20f;
    private const float Spacing = 1f;
    private const float Margin = 16f;

    private SessionWarnings _warnings = new();
    private List<string> _lines = [];
    private int _wrappedVersion = -1;
    private float _wrappedWidth = -1f;

    public int DrawOrder => 1_000_000;

    public static void Show(SessionWarnings warnings)
    {
        var go = new GameObject("[Warnings]");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<WarningBanner>()._warnings = warnings;
    }

    protected override void OnEnable() => GameEngine.Require.Drawing.Add(this);

    protected override void OnDisable() => GameEngine.Current?.Drawing.Remove(this);

    public void Draw(IGraphicsBackend graphics)
    {
        float width = graphics.SurfaceWidth;
        int version = _warnings.Version;
        if (version != _wrappedVersion || width != _wrappedWidth)
        {
            // Wrapped again only when the lines or the window change, not every frame.
            _wrappedVersion = version;
            _wrappedWidth = width;
            _lines = [];
            foreach (string warning in _warnings.Lines())
            {
                _lines.AddRange(TextWrap.Lines(warning, width - (2 * Margin), part => graphics.MeasureText(default, part, TextSize, Spacing).X));
            }
        }

        if (_lines.Count == 0)
        {
            return;
        }

        float lineHeight = TextSize * 1.25f;
        graphics.DrawRect(new RectF(0, 0, width, (_lines.Count * lineHeight) + Margin), new Color(0.12f, 0.05f, 0f, 0.85f));
        float y = Margin / 2f;
        foreach (string line in _lines)
        {
            float x = MathF.Round((width - graphics.MeasureText(default, line, TextSize, Spacing).X) / 2f);
            graphics.DrawText(default, line, new System.Numerics.Vector2(x, y), TextSize, Spacing, new Color(1f, 0.75f, 0.3f, 1f));
            y += lineHeight;
        }
    }
}
