/*
 * Puts a backdrop behind modal windows, either a fading flat colour or a blurred picture of the
 * screen. The shared base places the overlay once and leaves the building to each kind, and Enter
 * and Exit both force that step, so they may come before Start. Both kinds animate with tweens
 * targeted at the overlay, which lets a new transition kill the running one. A completed Exit, or
 * ExitNow, restores what was changed, reports back and destroys the object. The blurred kind hands
 * capturing and blurring to a separate graphic, which owns the render textures and works through
 * its steps in a coroutine.
 */
using System.Collections;
using System.Numerics;
using Quorvane.Common;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>What lies under the topmost modal window; it destroys its own object at the end of <see cref="Exit"/>.</summary>
public abstract class ModalOverlay : Behaviour
{
    public UIManager? uiManager;

    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>
    /// For the blurred kind, call this before the first Enter, Exit or Start: its set-up looks up
    /// the screen layer once, and with no manager by then the layer stays null and is not zoomed.
    /// </summary>
    public void SetViewManager(UIManager manager) => uiManager = manager;

    private bool _setUp;

    protected override void Start() => EnsureSetUp();

    /// <summary>
    /// Runs the set-up once, on start or on the first Enter or Exit, whichever comes first: the overlay is placed
    /// over its parent, then the kind's own <see cref="SetUp"/> runs.
    /// </summary>
    protected void EnsureSetUp()
    {
        if (_setUp) return;
        // Set before the work, so a nested call returns at once; a SetUp that throws is not run
        // again.
        _setUp = true;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        rectTransform.ToFull();
        SetUp();
    }

    /// <summary>What the kind builds once the overlay is placed.</summary>
    protected abstract void SetUp();

    /// <summary>
    /// The base Enter, Exit and ExitNow do nothing and do not call the callback, so a kind that
    /// overrides them has to call it and, on exit, destroy the object itself.
    /// </summary>
    public virtual void Enter(Action<ModalOverlay>? callback = null) { }

    public virtual void Exit(Action<ModalOverlay>? callback = null) { }

    public virtual void ExitNow() { }

    /// <summary>Fades an alpha between two values over seconds with the tween library's default ease.</summary>
    protected Tween FadeTo(Func<float> get, Action<float> set, float to, float seconds) => Tween.To(get, set, to, seconds).SetTarget(this);
}

/// <summary>A full-screen image fading to a translucent colour.</summary>
public sealed class SolidColorModalOverlay : ModalOverlay
{
    public Image? m_Image;
    public float m_InAlpha = 0.3f;
    public float m_EnterDuration = 0.3f;
    public float m_ExitDuration = 0.3f;
    private Action<ModalOverlay>? _enterCmplCallback, _exitCmplCallback;

    protected override void SetUp()
    {
        if (m_Image is null)
        {
            // An image made here starts fully transparent, so the first Enter fades from 0 up to
            // m_InAlpha. An assigned image keeps its own colour, and its fade starts from the
            // alpha it already has.
            m_Image = GameObject.GetOrAddComponent<Image>();
            m_Image.Color = new Color(0, 0, 0, 0);
        }
    }

    public override void Enter(Action<ModalOverlay>? callback = null)
    {
        EnsureSetUp();
        _enterCmplCallback = callback;
        var image = m_Image!;
        Tween.KillAll(this);
        FadeTo(() => image.Color.a, image.SetAlpha, m_InAlpha, m_EnterDuration).OnComplete(() => _enterCmplCallback?.Invoke(this));
    }

    public override void Exit(Action<ModalOverlay>? callback = null)
    {
        EnsureSetUp();
        _exitCmplCallback = callback;
        var image = m_Image!;
        // Stops an entry fade still running, so two tweens don't write the same alpha. The exit
        // then starts from the alpha reached: leaving at 0.15 goes from 0.15 to 0 over the full
        // exit duration.
        Tween.KillAll(this);
        FadeTo(() => image.Color.a, image.SetAlpha, 0f, m_ExitDuration).OnComplete(ExitComplete);
    }

    public override void ExitNow()
    {
        Tween.KillAll(this);
        ExitComplete();
    }

    private void ExitComplete()
    {
        // The callback runs before Destroy, so it receives an overlay that still exists. ExitNow
        // also ends here and uses the callback of an earlier Exit, if there was one.
        _exitCmplCallback?.Invoke(this);
        Destroy(GameObject);
    }
}

/// <summary>
/// Captures the screen once, zooms the screen layer out a little and shows the capture blurred step by step under
/// a translucent tint; the popups are left out of the capture.
/// </summary>
public sealed class BlurModalOverlay : ModalOverlay
{
    public Sprite? m_backgroundSprite;
    public Shader? m_BlurShader;
    public Vector2 m_ZoomOutScale = new(0.95f, 0.95f);
    public Color m_OverlayColor = new(0, 0, 0, 0.3f);
    public float m_EnterDuration = 0.3f;
    public float m_ExitDuration = 0.3f;
    private Action<ModalOverlay>? _enterCmplCallback, _exitCmplCallback;
    private BlurRTGraphic? blurRTGraphic;
    private RectTransform? screenLayer;
    private Image? overlayImage;
    private Image? bgImage;

    /// <summary>The blurred capture; none before the set-up.</summary>
    public BlurRTGraphic? BlurGraphic => blurRTGraphic;

    protected override void SetUp()
    {
        screenLayer = uiManager?.GetLayer(LayerName.Screen);

        var blur = GameObject.CreateUI("blurGraphic", Transform);
        blur.Transform.LocalPosition = Vector3.Zero;
        blur.Transform.LocalScale = Vector3.One;
        ((RectTransform)blur.Transform).ToFull();
        blurRTGraphic = blur.AddComponent<BlurRTGraphic>();
        blurRTGraphic.blurShader = m_BlurShader;
        // Stays off, like the backdrop image below, until Enter has taken the capture: there is no
        // texture to show yet, and neither may appear in the picture.
        blurRTGraphic.Enabled = false;

        bgImage = GameObject.AddComponent<Image>();
        if (m_backgroundSprite is not null) bgImage.Sprite = m_backgroundSprite;
        else
        {
            var bg = Camera.Main?.BackgroundColor ?? GameEngine.Require.Drawing.ClearColor;
            // Alpha is forced to 1, so the backdrop is opaque whatever alpha the clear colour has.
            bgImage.Color = new Color(bg.r, bg.g, bg.b, 1f);
        }
        bgImage.Enabled = false;

        // Created after the blur object, so as the later sibling it draws the tint over the
        // picture.
        var mask = GameObject.CreateUI("overlayMask", Transform);
        mask.Transform.LocalPosition = Vector3.Zero;
        mask.Transform.LocalScale = Vector3.One;
        ((RectTransform)mask.Transform).ToFull();
        overlayImage = mask.AddComponent<Image>();
        overlayImage.Color = new Color(m_OverlayColor.r, m_OverlayColor.g, m_OverlayColor.b, 0f);
    }

    public override void Enter(Action<ModalOverlay>? callback = null)
    {
        EnsureSetUp();
        _enterCmplCallback = callback;
        // Shrinks the live layer before the capture, so the picture already holds it at its final
        // size, 0.95 by default.
        if (screenLayer is not null) screenLayer.LocalScale = new Vector3(m_ZoomOutScale.X, m_ZoomOutScale.Y, 1f);

        var popupLayer = uiManager?.GetLayer(LayerName.Popup);
        var group = popupLayer?.GameObject.GetOrAddComponent<CanvasGroup>();
        // Hides the popups just for the capture call; they are shown again straight after it,
        // within the same frame.
        if (group is not null) group.Alpha = 0f;
        blurRTGraphic!.CaptureTexture();
        if (group is not null) group.Alpha = 1f;

        bgImage!.Enabled = true;
        blurRTGraphic.Enabled = true;
        // Enlarging the picture by the inverse scale cancels the shrink: 0.95 × 1.0526 ≈ 1, so the
        // captured screen first appears at its usual size. The tween down to 1 then looks like the
        // screen moving back.
        var zoomed = new Vector3(1f / m_ZoomOutScale.X, 1f / m_ZoomOutScale.Y, 1f);
        blurRTGraphic.Transform.LocalScale = zoomed;

        Tween.KillAll(this);
        var tint = overlayImage!;
        FadeTo(() => tint.Color.a, tint.SetAlpha, m_OverlayColor.a, m_EnterDuration);
        // The entry callback hangs on this tween and so follows time, while the blur advances by
        // frames; either may finish first.
        Tween.To(() => blurRTGraphic.Transform.LocalScale, s => blurRTGraphic.Transform.LocalScale = s, Vector3.One, m_EnterDuration)
            .SetTarget(this).OnComplete(() => _enterCmplCallback?.Invoke(this));
        blurRTGraphic.ZoomOut();
    }

    public override void Exit(Action<ModalOverlay>? callback = null)
    {
        EnsureSetUp();
        _exitCmplCallback = callback;
        Tween.KillAll(this);
        var g = blurRTGraphic!;
        var zoomed = new Vector3(1f / m_ZoomOutScale.X, 1f / m_ZoomOutScale.Y, 1f);
        // Grows the picture back to the inverse scale, where the captured layer looks full size.
        // ExitComplete then sets the real layer to scale 1, so the swap shows no jump in size.
        Tween.To(() => g.Transform.LocalScale, s => g.Transform.LocalScale = s, zoomed, m_ExitDuration).SetTarget(this).OnComplete(ExitComplete);
        var tint = overlayImage!;
        FadeTo(() => tint.Color.a, tint.SetAlpha, 0f, m_ExitDuration);
    }

    public override void ExitNow()
    {
        Tween.KillAll(this);
        ExitComplete();
    }

    private void ExitComplete()
    {
        // The layer may be missing, when there was no manager, or destroyed before the overlay;
        // either way the callback and the destruction still go ahead.
        if (screenLayer is not null && !screenLayer.IsDestroyed) screenLayer.LocalScale = Vector3.One;
        _exitCmplCallback?.Invoke(this);
        Destroy(GameObject);
    }
}

/// <summary>
/// A picture of the screen, blurred in place over a number of frames by two perpendicular passes a frame. Its
/// render textures are released when it is destroyed or captures again.
/// </summary>
public sealed class BlurRTGraphic : MaskableGraphic
{
    public const string ParameterName = "_Parameter";

    /// <summary>The blur shader the kit ships (content/Shaders/UI/Blur.fs).</summary>
    public const string BlurShaderName = "UI/Blur";

    private Camera? m_CaptureCamera;
    private Shader? m_BlurShader;
    private RenderTexture? m_SourceTexture;
    /// <summary>
    /// The same object as m_SourceTexture after a capture, not a second texture, so ReleaseSource
    /// releases once and clears both fields.
    /// </summary>
    private RenderTexture? m_OutputTexture;
    private RenderTexture? _temporary;
    private Vector2 m_TextureSize = new(540, 960);
    public Rect m_UVRect = new(0, 0, 1, 1);
    private Material? blurMaterial;
    public int iterations = 20;
    public float radius = 0.8f;
    private Coroutine? _blurring;

    public Shader? blurShader { get => m_BlurShader; set => m_BlurShader = value; }

    public RenderTexture? OutputTexture => m_OutputTexture;

    public Vector2 TextureSize => m_TextureSize;

    public Material? BlurMaterial => blurMaterial;

    public override Texture2D? MainTexture => m_OutputTexture?.Texture;

    /// <summary>Draws what the main camera and the canvases show now into a new texture 960 pixels high.</summary>
    public void CaptureTexture()
    {
        blurMaterial = m_BlurShader is null ? null : new Material(m_BlurShader);
        m_CaptureCamera = Camera.Main;
        var surface = GameEngine.Require.Backend.Graphics;
        // Without a main camera the surface's own shape is used. A 1920 × 1080 surface gives 1.778
        // and a size of 1706.67 × 960, cut to 1706 × 960 for the texture.
        float aspect = m_CaptureCamera?.Aspect ?? (float)surface.SurfaceWidth / surface.SurfaceHeight;
        m_TextureSize = new Vector2(aspect * 960f, 960f);
        // The blur has to stop before the source is released, because its coroutine reads and
        // writes that texture.
        StopBlur();
        ReleaseSource();
        m_SourceTexture = new RenderTexture((int)m_TextureSize.X, (int)m_TextureSize.Y, 0) { Name = "blur capture" };
        bool was = Enabled;
        // Switched off during the capture so the graphic doesn't draw itself into its own picture;
        // the earlier state is put back afterwards.
        Enabled = false;
        var clear = m_CaptureCamera?.BackgroundColor ?? GameEngine.Require.Drawing.ClearColor;
        RenderTextures.CaptureScreen(m_SourceTexture, clear);
        Enabled = was;
        m_OutputTexture = m_SourceTexture;
        SetVerticesDirty();
    }

    /// <summary>Starts the blur; the argument is not read, <see cref="iterations"/> decides.</summary>
    public void ZoomOut(int iterations = 15)
    {
        // Drops a run in progress and its temporary texture. Without a new capture in between, the
        // new run blurs the picture as it stands, on top of earlier steps.
        StopBlur();
        _blurring = StartCoroutine(Blurring());
    }

    private IEnumerator Blurring()
    {
        yield return null;
        // With no steps, no radius, no capture or no shader, the picture stays sharp and Blurred
        // is not raised.
        if (iterations < 1 || radius <= 0f || m_OutputTexture is null || blurMaterial is null) yield break;
        _temporary = new RenderTexture((int)m_TextureSize.X, (int)m_TextureSize.Y, 0) { Name = "blur step" };
        float w = m_TextureSize.X, h = m_TextureSize.Y;
        // Stretches the offset along the shorter side, so equal fractions of width and height span
        // equal pixels. For 540 × 960 this is (1.778, 1): 0.01 × 1.778 × 540 and 0.01 × 960 both
        // come to about 9.6 pixels.
        var m = w > h ? new Vector2(1f, w / h) : new Vector2(h / w, 1f);
        for (int c = 0; c < iterations; c++)
        {
            var (first, second) = StepParameters(c, iterations, radius, m);
            blurMaterial.SetVector(ParameterName, first);
            // The first pass goes into the temporary texture and the second back again, so each
            // step ends in m_OutputTexture, and MainTexture stays the same object throughout.
            RenderTextures.Blit(m_OutputTexture, _temporary, blurMaterial, 0);
            blurMaterial.SetVector(ParameterName, second);
            RenderTextures.Blit(_temporary, m_OutputTexture, blurMaterial, 0);
            SetVerticesDirty();
            yield return null;
        }
        ReleaseTemporary();
        _blurring = null;
        Blurred?.Invoke();
    }

    /// <summary>Raised when a blur run has taken its last step.</summary>
    public event Action? Blurred;

    /// <summary>The two pass vectors of step c: along (sin a, cos a) scaled by the step radius, then perpendicular.</summary>
    public static (Vector4 First, Vector4 Second) StepParameters(int c, int iterations, float radius, Vector2 m)
    {
        // The radius triples with each step and reaches radius / 300 at the last. With 20 steps
        // and 0.8, step 19 gives 0.00267, step 18 gives 0.00089, and step 0 is close to nothing,
        // so the visible blur comes mostly from the final steps.
        float r = radius / 300f * MathF.Pow(3f, c) / MathF.Pow(3f, iterations - 1);
        // Turns the pass direction from 0 towards 45 degrees without reaching it: with 20 steps,
        // step 10 is at 22.5 degrees and step 19 at 42.75. At step 0 the first pass is purely
        // vertical and the second purely horizontal.
        float a = c * (MathF.PI / 4f) / iterations;
        var v = new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
        var first = new Vector4(v.X * m.X, v.Y * m.Y, -v.X * m.X, -v.Y * m.Y);
        // Swapping the components and negating one gives the right angle; the aspect factors are
        // applied after the swap, so each stays with its own axis. The last two components of both
        // vectors mirror the first two.
        float p = v.Y * m.X, q = -v.X * m.Y;
        return (first, new Vector4(p, q, -p, -q));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        Color32 c = Color;
        var uv = m_UVRect;
        // The corners run round the rectangle from its minimum corner, each paired with the
        // matching corner of m_UVRect; positions and texture coordinates must keep the same order,
        // or the picture twists.
        Span<UIVertex> q = stackalloc UIVertex[4];
        q[0] = new UIVertex(new Vector3(r.X, r.Y, 0), c, new Vector2(uv.X, uv.Y));
        q[1] = new UIVertex(new Vector3(r.X, r.YMax, 0), c, new Vector2(uv.X, uv.YMax));
        q[2] = new UIVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uv.XMax, uv.YMax));
        q[3] = new UIVertex(new Vector3(r.XMax, r.Y, 0), c, new Vector2(uv.XMax, uv.Y));
        vh.AddUIVertexQuad(q);
    }

    protected override void OnDestroy()
    {
        StopBlur();
        ReleaseSource();
    }

    private void StopBlur()
    {
        // Stopping the coroutine skips its own ending, so the temporary texture is released here
        // and Blurred is not raised for that run.
        if (_blurring is not null) StopCoroutine(_blurring);
        _blurring = null;
        ReleaseTemporary();
    }

    private void ReleaseTemporary()
    {
        _temporary?.Release();
        _temporary = null;
    }

    private void ReleaseSource()
    {
        m_SourceTexture?.Release();
        m_SourceTexture = null;
        m_OutputTexture = null;
    }
}
