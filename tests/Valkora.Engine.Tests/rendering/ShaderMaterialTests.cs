/*
 * Checks shaders, materials, decoded textures and raw binary assets against a small content folder
 * made for the test. Write puts files under a temporary root, and a headless host opened with that
 * root as its ContentRoot resolves names to them. PngHeader supplies just enough of an image for
 * the headless backend to learn its size. Tests that need files write them before they open the
 * host, and Dispose removes the folder afterwards.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Valkora.Engine.Tests.Rendering;

public sealed class ShaderMaterialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each its own folder
    /// and parallel runs cannot see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "valkora-shaders-" + Guid.NewGuid().ToString("N"));

    public ShaderMaterialTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held open raises IOException; leaving a temporary folder behind is
        // preferred to failing a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The 33 bytes are the 8-byte signature plus a 25-byte IHDR chunk. Only the first 16 bytes and
    /// the two big-endian sizes are filled in, so 12 x 7 puts 12 in byte 19 and 7 in byte 23. The
    /// other header fields and the checksum stay zero, and no pixel data follows.
    /// </summary>
    private static byte[] PngHeader(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Fact]
    public void Shaders_are_found_by_name_and_a_missing_one_is_none_with_a_warning()
    {
        Write("Shaders/UI/Glow.fs", "#version 330\nvoid main() {}\n"u8.ToArray());
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        Shader glow = Shader.Find("UI/Glow")!;
        Assert.Equal("UI/Glow", glow.Name);
        Assert.True(glow.Handle.IsValid);
        // A second lookup must return the same object, not load the file again into another
        // shader.
        Assert.Same(glow, Shader.Find("UI/Glow"));
        Assert.Null(Shader.Find("UI/Nothing"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("UI/Nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_materials_named_textures_floats_and_transforms_become_the_shaders_inputs_and_copies_keep_them()
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        Texture2D noise = Texture2D.FromPixels("noise", 2, 2, new Color32[4]);
        var material = new Material("warp");
        material.SetTexture("_NoiseTex", noise);
        material.SetTextureScale("_NoiseTex", new Vector2(2, 3));
        material.SetTextureOffset("_NoiseTex", new Vector2(0.5f, 0.25f));
        material.SetFloat("_StrengthX", 0.1f);
        material.SetColor("_Tint", new Color(1, 0, 0, 1));
        Assert.True(material.HasProperty("_NoiseTex"));
        Assert.Equal(Vector2.One, material.GetTextureScale("_Other"));

        var copy = new Material(material);
        // Changed after the copy was taken: the copy must still report scale (2, 3), which shows
        // that it holds its own values. Scale and offset travel as one vector named with _ST,
        // scale first: (2, 3, 0.5, 0.25).
        material.SetTextureScale("_NoiseTex", Vector2.One);
        var inputs = new ShaderInputs();
        copy.FillShaderInputs(inputs);
        Assert.Equal([("_StrengthX", 0.1f)], inputs.Floats);
        Assert.Equal([("_NoiseTex", noise.Handle)], inputs.Textures);
        Assert.Contains(("_NoiseTex_ST", new Vector4(2, 3, 0.5f, 0.25f)), inputs.Vectors);
        Assert.Contains(("_Tint", new Vector4(1, 0, 0, 1)), inputs.Vectors);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void Decoded_textures_keep_their_format_and_releasing_gives_their_pixels_back(TextureFormat format)
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        // Counts are compared with this starting value, so textures the host may already have
        // loaded do not matter.
        int before = host.Backend.HeadlessGraphics.LoadedTextures;
        Texture2D texture = Texture2D.Decode(PngHeader(12, 7), "made", format)!;
        Assert.Equal((12, 7, format), (texture.Width, texture.Height, texture.Format));
        Assert.Equal(before + 1, host.Backend.HeadlessGraphics.LoadedTextures);
        texture.Release();
        // A second release must do nothing: the count falls by one in all, back to the starting
        // value.
        texture.Release();
        Assert.True(texture.IsReleased);
        Assert.False(texture.Handle.IsValid);
        Assert.Equal(before, host.Backend.HeadlessGraphics.LoadedTextures);
        Assert.Null(Texture2D.Decode("nope"u8.ToArray(), "bad", format));
    }

    [Fact]
    public void Binary_assets_are_a_files_raw_bytes_by_path()
    {
        Write("Kit/blob.bytes", [1, 2, 3]);
        // Found without its extension, like the .bytes file, and returned undecoded, so four bytes
        // that form no complete picture still load.
        Write("Kit/photo.jpg", [0xFF, 0xD8, 0xFF, 9]);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        Assert.Equal([1, 2, 3], Resources.Load<BinaryAsset>("Kit/blob")!.Bytes);
        Assert.Equal([0xFF, 0xD8, 0xFF, 9], Resources.Load<BinaryAsset>("Kit/photo")!.Bytes);
        Assert.Null(Resources.Load<BinaryAsset>("Kit/none"));
    }
}
