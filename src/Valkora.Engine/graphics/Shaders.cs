namespace Valkora.Engine;

/// <summary>
/// The shaders the backends know by name. A material that names one can copy render textures through it
/// (<see cref="RenderTextures.Blit"/>); the backend decides what each pass computes from the material's vector.
/// </summary>
public sealed class Shader
{
    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name, or null when no backend has it.</summary>
    public static Shader? Find(string name) => Shaders.IsBuiltIn(name) ? new Shader(name) : null;

    public override string ToString() => Name;
}

public static class Shaders
{
    /// <summary>Averages each texel with texels along the vector "_Parameter" (x, y) and its opposite (z, w), in texture units.</summary>
    public const string Blur = "UI/Blur";

    public static bool IsBuiltIn(string? name) => name == Blur;
}
