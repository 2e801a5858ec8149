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
