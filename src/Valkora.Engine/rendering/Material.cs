using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// How a renderer looks: a colour, an emission colour, a main texture with offset and scale, keyword switches and
/// named colour and float properties. Renderers share a material until <see cref="Renderer.Material"/> copies it;
/// copies of an object share their renderers' materials like any other asset.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    public string name = "Material";
    public Color color = Color.White;
    public Color emissionColor = Color.Black;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public List<string> keywords = new();
    public List<string> colorNames = new();
    public List<Color> colorValues = new();
    public List<string> floatNames = new();
    public List<float> floatValues = new();
    public List<string> vectorNames = new();
    public List<Vector4> vectorValues = new();
    /// <summary>Resource path of the main texture ("Textures/x" or "Atlases/x"), loaded on first use when no texture was set.</summary>
    public string mainTexturePath = "";

    private Texture2D? _mainTexture;

    // Named textures other than the main one, with their scale and offset: what a shader reads beside "_MainTex".
    private readonly List<string> _textureNames = new();
    private readonly List<Texture2D?> _textureValues = new();
    private readonly List<TextureTransform> _transforms = new();

    // A named texture's scale and offset, with the name of the vector a shader reads them from.
    private sealed record TextureTransform(string Name, string VectorName)
    {
        public Vector2 Scale = Vector2.One;
        public Vector2 Offset;
    }

    public Material() { }

    public Material(string name) => this.name = name;

    /// <summary>A material drawn through a shader; its named properties become the shader's inputs.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        name = shader.Name;
        Shader = shader;
    }

    /// <summary>The shader it draws with; none for the plain look.</summary>
    public Shader? Shader { get; set; }

    /// <summary>A copy with its own property values (the texture is shared).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        keywords = new List<string>(source.keywords);
        colorNames = new List<string>(source.colorNames);
        colorValues = new List<Color>(source.colorValues);
        floatNames = new List<string>(source.floatNames);
        floatValues = new List<float>(source.floatValues);
        vectorNames = new List<string>(source.vectorNames);
        vectorValues = new List<Vector4>(source.vectorValues);
        mainTexturePath = source.mainTexturePath;
        _mainTexture = source._mainTexture;
        Shader = source.Shader;
        _textureNames.AddRange(source._textureNames);
        _textureValues.AddRange(source._textureValues);
        foreach (var t in source._transforms) _transforms.Add(t with { });
    }

    public Color Color { get => color; set => color = value; }

    public Texture2D? MainTexture
    {
        get
        {
            if (_mainTexture is null && mainTexturePath.Length > 0)
                _mainTexture = Resources.Current.Load<Texture2D>(mainTexturePath) ?? Texture2D.Placeholder;
            return _mainTexture;
        }
        set => _mainTexture = value;
    }

    public Vector2 MainTextureOffset { get => mainTextureOffset; set => mainTextureOffset = value; }

    public Vector2 MainTextureScale { get => mainTextureScale; set => mainTextureScale = value; }

    /// <summary>The emission added on top of the lit colour; only drawn while the "_EMISSION" keyword is on.</summary>
    public Color EmissionColor { get => emissionColor; set => emissionColor = value; }

    /// <summary>True when the emission keyword is on and its colour is not black.</summary>
    public bool HasVisibleEmission => IsKeywordEnabled(EmissionKeyword) && (emissionColor.r > 0f || emissionColor.g > 0f || emissionColor.b > 0f);

    public void EnableKeyword(string keyword)
    {
        if (!keywords.Contains(keyword)) keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword)
    {
        for (int i = 0; i < keywords.Count; i++)
            if (string.Equals(keywords[i], keyword, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>"_Color" and "_EmissionColor" are the material's own colours; other names are kept as extra properties.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) { color = value; return; }
        if (property == EmissionColorProperty) { emissionColor = value; return; }
        int i = colorNames.IndexOf(property);
        if (i >= 0) colorValues[i] = value;
        else { colorNames.Add(property); colorValues.Add(value); }
    }

    public Color GetColor(string property)
    {
        if (property == ColorProperty) return color;
        if (property == EmissionColorProperty) return emissionColor;
        int i = colorNames.IndexOf(property);
        return i >= 0 ? colorValues[i] : Color.Clear;
    }

    public void SetFloat(string property, float value)
    {
        int i = floatNames.IndexOf(property);
        if (i >= 0) floatValues[i] = value;
        else { floatNames.Add(property); floatValues.Add(value); }
    }

    public float GetFloat(string property)
    {
        int i = floatNames.IndexOf(property);
        return i >= 0 ? floatValues[i] : 0f;
    }

    public void SetVector(string property, Vector4 value)
    {
        int i = vectorNames.IndexOf(property);
        if (i >= 0) vectorValues[i] = value;
        else { vectorNames.Add(property); vectorValues.Add(value); }
    }

    public bool HasProperty(string property)
        => property is MainTex or ColorProperty or EmissionColorProperty || colorNames.Contains(property) || floatNames.Contains(property)
           || vectorNames.Contains(property) || _textureNames.Contains(property);

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTex) mainTextureOffset = offset;
        else Transform(property).Offset = offset;
    }

    public Vector2 GetTextureOffset(string property)
        => property == MainTex ? mainTextureOffset : FindTransform(property)?.Offset ?? Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTex) mainTextureScale = scale;
        else Transform(property).Scale = scale;
    }

    public Vector2 GetTextureScale(string property)
        => property == MainTex ? mainTextureScale : FindTransform(property)?.Scale ?? Vector2.One;

    private TextureTransform? FindTransform(string property)
    {
        foreach (var t in _transforms)
            if (t.Name == property) return t;
        return null;
    }

    private TextureTransform Transform(string property)
    {
        if (FindTransform(property) is { } found) return found;
        var added = new TextureTransform(property, property + "_ST");
        _transforms.Add(added);
        return added;
    }

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property == MainTex) _mainTexture = texture;
        else Put(_textureNames, _textureValues, property, texture);
    }

    public Texture2D? GetTexture(string property)
    {
        if (property == MainTex) return MainTexture;
        int i = _textureNames.IndexOf(property);
        return i >= 0 ? _textureValues[i] : null;
    }

    /// <summary>
    /// The shader's inputs: every float, every extra colour as a vector, every named texture with its "_ST" vector
    /// (a texture not set draws as none). Fills the caller's buffer; allocates nothing once the lists have grown.
    /// </summary>
    public void FillShaderInputs(ShaderInputs inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        inputs.Clear();
        for (int i = 0; i < floatNames.Count; i++) inputs.Floats.Add((floatNames[i], floatValues[i]));
        for (int i = 0; i < colorNames.Count; i++)
        {
            var c = colorValues[i];
            inputs.Vectors.Add((colorNames[i], new Vector4(c.r, c.g, c.b, c.a)));
        }
        for (int i = 0; i < _textureNames.Count; i++)
            inputs.Textures.Add((_textureNames[i], _textureValues[i]?.Handle ?? default));
        foreach (var t in _transforms)
            inputs.Vectors.Add((t.VectorName, new Vector4(t.Scale.X, t.Scale.Y, t.Offset.X, t.Offset.Y)));
    }

    private static void Put<T>(List<string> names, List<T> values, string property, T value)
    {
        int i = names.IndexOf(property);
        if (i >= 0) values[i] = value;
        else { names.Add(property); values.Add(value); }
    }

    public override string ToString() => name;
}
