using System.Numerics;

namespace Valkora.Engine;

/// <summary>A compiled fragment shader living in the backend; 0 is "none".</summary>
public readonly record struct ShaderHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// A fragment shader found by name: "UI/Distortion" is content/Shaders/UI/Distortion.fs (GLSL 330). It samples the
/// drawn texture as "texture0" and reads the named floats, vectors and textures a material hands it; a texture's
/// scale and offset arrive as the vector "name_ST" (scale in x and y, offset in z and w).
/// </summary>
public sealed class Shader
{
    private Shader(string name, ShaderHandle handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Invalid where the backend draws without shaders; drawing then falls back to the plain mesh.</summary>
    public ShaderHandle Handle { get; }

    public override string ToString() => Name;

    /// <summary>The shader of that name; null (and a warning) when there is no such file.</summary>
    public static Shader? Find(string name)
    {
        EngineAssets.Ensure(Resources.Current);
        var shader = Resources.Current.Load<Shader>("Shaders/" + name);
        if (shader is null) PlatformLog.Warning($"Shader not found: {name}");
        return shader;
    }

    internal static Shader? LoadFrom(ResourceStore store, string path)
    {
        var file = store.ResolveFile(path, ".fs");
        if (file is null || !file.EndsWith(".fs", StringComparison.OrdinalIgnoreCase)) return null;
        string name = path.StartsWith("Shaders/", StringComparison.Ordinal) ? path["Shaders/".Length..] : path;
        return new Shader(name, GameEngine.Require.Backend.Graphics.LoadShader(File.ReadAllText(file), name));
    }
}

/// <summary>The named values one shaded draw hands its shader; filled again for every draw, without allocating once warm.</summary>
public sealed class ShaderInputs
{
    public List<(string Name, float Value)> Floats { get; } = new();
    public List<(string Name, Vector4 Value)> Vectors { get; } = new();
    public List<(string Name, TextureHandle Texture)> Textures { get; } = new();

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Textures.Clear();
    }
}
