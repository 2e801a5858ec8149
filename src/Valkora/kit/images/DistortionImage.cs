/*
 * Draws a sprite's quad, built by the base class, with a material that carries the noise and mask
 * settings. The property setters only store a value and mark the graphic dirty when it changed. At
 * draw time the base class's RenderingMaterial takes the assigned material, or the default made
 * here, and passes it to UpdateMaterial, which copies the fields into it. Values written straight
 * to the same shader properties are therefore overwritten at the next draw.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Kit.Images;

/// <summary>
/// An image drawn through the "UI/Distortion" shader: the sprite's texture is looked up through offsets read from a
/// noise texture (with scale and offset), scaled by strengths in x and y and moved by a heat time; a mask texture
/// can fade it out.
/// </summary>
public class DistortionImage : AbstractSimpleImage
{
    /// <summary>Name of the shader the default material is made from.</summary>
    public const string ShaderName = "UI/Distortion";

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Sprite? m_NoiseSprite;
    [SerializeField] private Vector2 m_NoiseTiling = Vector2.One;
    [SerializeField] private Vector2 m_NoiseOffset = Vector2.Zero;
    [SerializeField] private Vector2 m_NoiseStrength = new(0.01f, 0.01f);
    [SerializeField] private float m_AnimationHeatTime;
    [SerializeField] private bool m_UseMask;
    [SerializeField] private Sprite? m_MaskSprite;
    [SerializeField] private bool m_MaskAlphaInvert;
    [SerializeField] private bool m_ShowSourceSprite = true;

    /// <summary>
    /// Held per image, so images on their default materials do not overwrite each other's settings.
    /// </summary>
    private Material? _overrideDefaultMaterial;

    /// <summary>
    /// The base class takes the quad's proportions, the texture coordinates and the main texture
    /// from this sprite.
    /// </summary>
    public override Sprite? activeSprite => m_Sprite;

    public Sprite? sprite { get => m_Sprite; set => SetClass(ref m_Sprite, value); }

    public Sprite? noiseSprite { get => m_NoiseSprite; set => SetClass(ref m_NoiseSprite, value); }

    public Sprite? maskSprite { get => m_MaskSprite; set => SetClass(ref m_MaskSprite, value); }

    public Vector2 noiseTiling { get => m_NoiseTiling; set => SetStruct(ref m_NoiseTiling, value); }

    public Vector2 noiseOffset { get => m_NoiseOffset; set => SetStruct(ref m_NoiseOffset, value); }

    public Vector2 noiseStrength { get => m_NoiseStrength; set => SetStruct(ref m_NoiseStrength, value); }

    public float animationHeatTime { get => m_AnimationHeatTime; set => SetStruct(ref m_AnimationHeatTime, value); }

    public bool useMask { get => m_UseMask; set => SetStruct(ref m_UseMask, value); }

    public bool maskAlphaInvert { get => m_MaskAlphaInvert; set => SetStruct(ref m_MaskAlphaInvert, value); }

    public bool showSourceSprite { get => m_ShowSourceSprite; set => SetStruct(ref m_ShowSourceSprite, value); }

    /// <summary>The distortion material, made from the shader on first use.</summary>
    public override Material? defaultMaterial
    {
        get
        {
            if (_overrideDefaultMaterial is null)
            {
                Shader? shader = Shader.Find(ShaderName);
                // When the shader is not found, the material is built from the name instead, so
                // the getter still returns one.
                _overrideDefaultMaterial = shader is null ? new Material(ShaderName) : new Material(shader);
            }

            return _overrideDefaultMaterial;
        }
    }

    /// <summary>
    /// Runs on an assigned material too, so images sharing one each write their own settings into
    /// it before drawing.
    /// </summary>
    protected override void UpdateMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        base.UpdateMaterial(material);
        material.SetFloat("_HeatTime", m_AnimationHeatTime);
        material.SetFloat("_StrengthX", m_NoiseStrength.X);
        material.SetFloat("_StrengthY", m_NoiseStrength.Y);
        material.SetTextureScale("_NoiseTex", m_NoiseTiling);
        material.SetTextureOffset("_NoiseTex", m_NoiseOffset);
        // Without a noise sprite the material keeps the _NoiseTex it already has.
        if (m_NoiseSprite is not null)
        {
            material.SetTexture("_NoiseTex", m_NoiseSprite.Texture);
        }

        material.SetFloat("_UseMask", m_UseMask ? 1f : 0f);
        // The flag goes out both as a number and as a keyword, and the two must stay in step.
        Keyword(material, "USE_MASK", m_UseMask);
        material.SetFloat("_ShowSourceTex", m_ShowSourceSprite ? 1f : 0f);
        Keyword(material, "SHOW_SOURCE_TEX", m_ShowSourceSprite);
        material.SetFloat("_MaskAlphaInvert", m_MaskAlphaInvert ? 1f : 0f);
        // Bound whether or not the mask is in use, so switching useMask needs no further texture
        // change.
        if (m_MaskSprite is not null)
        {
            material.SetTexture("_MaskTex", m_MaskSprite.Texture);
        }
    }

    private static void Keyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            // Keywords persist on the material between draws, so switching off has to be explicit.
            material.DisableKeyword(keyword);
        }
    }

    private void SetClass<T>(ref T? field, T? value)
        where T : class
    {
        // The helper's result decides whether to redraw, so assigning the sprite already held
        // costs no rebuild.
        if (SetPropertyUtil.SetClass(ref field, value))
        {
            SetAllDirty();
        }
    }

    private void SetStruct<T>(ref T field, T value)
        where T : struct
    {
        // Matters most for animationHeatTime: a value that changes each frame dirties the graphic
        // each frame, while a paused one does not.
        if (SetPropertyUtil.SetStruct(ref field, value))
        {
            SetAllDirty();
        }
    }
}
