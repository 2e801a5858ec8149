using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Desktop;

/// <summary>The first screen until the game's own start-up screens take over: a starfield and the logo.</summary>
internal sealed class BootScene : Behaviour, IDrawable
{
    public const string SceneName = "boot";
    public const string Title = GameIdentity.ProductName;

    /// <summary>The logo the start screen shows too; the product name in plain letters stands in without it.</summary>
    public const string LogoSprite = "UISprite/Start:logo";

    private const int StarCount = 160;
    private readonly Star[] _stars = new Star[StarCount];

    public int DrawOrder => 0;

    private Valkora.App.StartupFlow? _startup;
    private Sprite? _logo;

    public static void Register() =>
        SceneManager.RegisterScene(SceneName, _ =>
        {
            var boot = new GameObject("Boot");
            var startup = boot.AddComponent<Valkora.App.StartupFlow>();
            // The link is set after AddComponent returns, so code in Awake or OnEnable cannot
            // count on it; Draw checks for null.
            boot.AddComponent<BootScene>()._startup = startup;
        });

    protected override void Awake()
    {
        // A fixed seed: the same sky on every start (and in every screenshot).
        var random = new Random(20240611);
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i] = new Star(
                new Vector2(random.NextSingle(), random.NextSingle()),
                0.6f + (random.NextSingle() * 2.2f),
                0.25f + (random.NextSingle() * 0.75f));
        }

        _logo = Sprites.TryLoad(LogoSprite);
    }

    protected override void OnEnable() => GameEngine.Require.Drawing.Add(this);

    protected override void OnDisable() => GameEngine.Current?.Drawing.Remove(this);

    public void Draw(IGraphicsBackend graphics)
    {
        float width = graphics.SurfaceWidth, height = graphics.SurfaceHeight;
        float t = Time.UnscaledElapsed;

        // Nearer (bigger) stars drift down faster, as the ship flies up through them.
        foreach (var star in _stars)
        {
            float y = ((star.Position.Y * height) + (t * star.Size * 22f)) % height;
            var colour = new Color(0.75f, 0.82f, 1f, star.Brightness);
            graphics.DrawCircle(new Vector2(star.Position.X * width, y), star.Size, colour);
        }

        var bandTop = height * 0.36f;
        graphics.DrawRect(new RectF(0, bandTop, width, 230), new Color(0.10f, 0.16f, 0.35f, 0.55f));
        graphics.DrawLine(new Vector2(60, bandTop), new Vector2(width - 60, bandTop), 2f, new Color(0.4f, 0.8f, 1f, 0.8f));
        graphics.DrawLine(new Vector2(60, bandTop + 230), new Vector2(width - 60, bandTop + 230), 2f, new Color(0.4f, 0.8f, 1f, 0.8f));

        if (_logo is { Texture.Handle.IsValid: true } logo)
        {
            // The logo fills the band's width less a margin, at its own proportions, centred in the band.
            float w = MathF.Min(logo.Rect.Width, width - 40f), h = w * logo.Rect.Height / logo.Rect.Width;
            var dest = new RectF(MathF.Round((width - w) / 2f), MathF.Round(bandTop + ((230f - h) / 2f)), w, h);
            graphics.DrawTexture(logo.Texture.Handle, logo.Rect, dest, Vector2.Zero, 0f, new Color(1f, 1f, 1f, 1f));
        }
        else
        {
            DrawCentred(graphics, Title, bandTop + 70, 92f, new Color(0.55f, 0.85f, 1f, 1f), shadow: true);
        }
        if (_startup is not null)
        {
            var statusColour = _startup.Failed ? new Color(1f, 0.45f, 0.4f, 1f) : new Color(0.7f, 0.8f, 0.95f, 0.9f);
            DrawWrapped(graphics, _startup.Status, height * 0.72f, 30f, statusColour);
        }
    }

    /// <summary>Centred lines broken to fit the surface with a margin; gives the y below the last line.</summary>
    private static float DrawWrapped(IGraphicsBackend graphics, string text, float y, float size, Color colour)
    {
        // Measured with the size and spacing DrawCentred uses, or lines could overrun the margin.
        foreach (string line in TextWrap.Lines(text, graphics.SurfaceWidth - (2 * WrapMargin), part => graphics.MeasureText(default, part, size, TextSpacing).X))
        {
            DrawCentred(graphics, line, y, size, colour, shadow: false);
            y += size * 1.25f;
        }

        return y;
    }

    private const float TextSpacing = 2f;
    private const float WrapMargin = 40f;

    private static void DrawCentred(IGraphicsBackend graphics, string text, float y, float size, Color colour, bool shadow)
    {
        const float spacing = TextSpacing;
        Vector2 measured = graphics.MeasureText(default, text, size, spacing);
        var position = new Vector2(MathF.Round((graphics.SurfaceWidth - measured.X) / 2f), y);
        // Drawn first, so the text itself covers its shadow.
        if (shadow) graphics.DrawText(default, text, position + new Vector2(4, 5), size, spacing, new Color(0f, 0f, 0f, 0.7f));
        graphics.DrawText(default, text, position, size, spacing, colour);
    }

    /// <summary>
    /// Position is a fraction of the surface, which lets the stars follow a resize; Brightness is
    /// used as alpha.
    /// </summary>
    private readonly record struct Star(Vector2 Position, float Size, float Brightness);
}
