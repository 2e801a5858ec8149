namespace Valkora.Engine;

/// <summary>
/// A texture that a camera draws into (<see cref="Camera.TargetTexture"/>) and graphics show like any texture. It
/// lives in the backend from <see cref="Create"/> until <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture(int width, int height, int depth = 24)
{
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);

    /// <summary>Bits of the depth buffer asked for; the 2D backends draw in order and keep none.</summary>
    public int Depth { get; } = depth;

    public string Name { get; set; } = "render texture";

    /// <summary>The texture graphics show; null until created.</summary>
    public Texture2D? Texture { get; private set; }

    public bool IsCreated => Texture is not null;

    public TextureHandle Handle => Texture?.Handle ?? default;

    /// <summary>Makes the texture in the backend; false when the backend cannot draw into textures.</summary>
    public bool Create()
    {
        if (Texture is not null) return true;
        var handle = GameEngine.Require.Backend.Graphics.CreateRenderTexture(Width, Height);
        if (!handle.IsValid) return false;
        Texture = new Texture2D(Name, handle, false);
        return true;
    }

    public void Release()
    {
        if (Texture is null) return;
        GameEngine.Current?.Backend.Graphics.UnloadTexture(Texture.Handle);
        Texture = null;
    }
}

/// <summary>Pictures of the screen and copies between render textures.</summary>
public static class RenderTextures
{
    /// <summary>
    /// Draws what the screen shows now (every camera and canvas, in drawing order) into the texture, scaled to its
    /// height; false when the backend cannot.
    /// </summary>
    public static bool CaptureScreen(RenderTexture target, Color clear)
    {
        var engine = GameEngine.Require;
        return engine.Drawing.DrawInto(engine.Backend.Graphics, target, clear);
    }

    /// <summary>
    /// Copies source into dest through a pass of the material's shader, handed the material's vectors and floats;
    /// false when the backend cannot run that shader.
    /// </summary>
    public static bool Blit(RenderTexture source, RenderTexture dest, Material material, int pass)
    {
        if (material.Shader is not { } shader || !source.Create() || !dest.Create()) return false;
        var inputs = s_inputs.Value;
        inputs.Clear();
        for (int i = 0; i < material.vectorNames.Count; i++) inputs.Vectors.Add((material.vectorNames[i], material.vectorValues[i]));
        for (int i = 0; i < material.floatNames.Count; i++) inputs.Floats.Add((material.floatNames[i], material.floatValues[i]));
        return GameEngine.Require.Backend.Graphics.CopyTexture(source.Handle, dest.Handle, shader.Handle, pass, inputs);
    }

    private static readonly EngineLocal<ShaderInputs> s_inputs = new(static () => new());
}
