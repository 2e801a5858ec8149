/*
 * Runs asset loading and audio on a headless host whose content root is a temporary folder. Each
 * test first writes the images, atlas descriptions or sounds it needs, then creates the host and
 * loads them by path without an extension, with "atlas:frame" naming one frame of an atlas.
 * Results are read from the returned objects, the host's log and the records kept by the headless
 * graphics and audio backends. Missing or invalid assets are expected to give a placeholder and a
 * log entry, not an exception.
 */
using System.Buffers.Binary;

namespace Valkora.Engine.Tests.Assets;

public sealed class AssetTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so files left by another test cannot be
    /// found by mistake.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "valkora-assets-" + Guid.NewGuid().ToString("N"));

    public AssetTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so the folder may
        // stay behind.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Just enough of a PNG for the headless backend: signature and the image header.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // 33 bytes are the 8-byte signature plus a header chunk of 25: length, type, 13 bytes of
        // data and a checksum. All after the height stays zero, so a real PNG decoder would reject
        // it.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores numbers big-endian, with the width at byte 16, right after the chunk type,
        // and the height at byte 20.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Fact]
    public void Atlas_frames_become_sprites_of_one_texture_and_missing_ones_fall_back_to_the_placeholder()
    {
        Write("Atlases/bullets.png", PngHeader(64, 32));
        Write("Atlases/bullets.json", System.Text.Encoding.UTF8.GetBytes(
            """{"pixelsPerUnit":32,"frames":[{"name":"red","x":0,"y":0,"w":16,"h":16},{"name":"blue","x":16,"y":0,"w":16,"h":16,"pivotY":0}]}"""));
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var red = Sprites.Load("Atlases/bullets:red");
        var blue = Sprites.Load("Atlases/bullets:blue");
        Assert.Same(red.Texture, blue.Texture);
        Assert.Equal(new RectF(16, 0, 16, 16), blue.Rect);
        Assert.Equal(0f, blue.Pivot.Y);
        // 16 pixels at 32 pixels per unit make 0.5 world units.
        Assert.Equal(0.5f, red.WorldSize.X);

        var missing = Sprites.Load("Atlases/bullets:green");
        Assert.True(missing.IsPlaceholder);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Atlases/bullets:green"));
        Assert.Null(Sprites.TryLoad("Atlases/none:red"));
    }

    [Fact]
    public void A_whole_picture_sprite_clamps_its_texture_and_a_texture_loaded_for_a_material_keeps_wrapping()
    {
        Write("Textures/tile.png", PngHeader(32, 32));
        Write("Textures/sky.png", PngHeader(32, 32));
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        // Fetched once before anything loads; the later checks rely on this collection showing
        // clamps made afterwards.
        var clamped = host.Backend.HeadlessGraphics.ClampedTextures;

        // Loaded as a plain texture first, so the empty list proves that it is the sprite load
        // that clamps.
        var sky = Resources.Load<Texture2D>("Textures/sky")!;
        Assert.Empty(clamped);
        var tile = Sprites.Load("Textures/tile");
        Assert.Equal([tile.Texture.Handle.Id], clamped);
        Assert.DoesNotContain(sky.Handle.Id, clamped);
    }

    [Fact]
    public void An_atlas_frame_outside_its_image_is_refused_naming_the_file_and_frame()
    {
        // The image is 16 wide but the frame asks for 32, so the frame reaches past the right
        // edge.
        Write("Atlases/bad.png", PngHeader(16, 16));
        Write("Atlases/bad.json", System.Text.Encoding.UTF8.GetBytes("""{"frames":[{"name":"huge","x":0,"y":0,"w":32,"h":16}]}"""));
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        Assert.True(Sprites.Load("Atlases/bad:huge").IsPlaceholder);
        Assert.True(host.Log.Contains(LogLevel.Error, "huge"));
    }

    [Fact]
    public void Audio_sources_play_loop_one_shot_and_stop_through_the_backend_and_a_missing_sound_beeps()
    {
        Write("Sound/shot.wav", SynthWav.Tone(440f, 0.5f, 0.5f));
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        var audio = host.Backend.HeadlessAudio;
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = AudioClip.LoadOrPlaceholder("Sound/shot");
        Assert.False(source.Clip.IsPlaceholder);
        Assert.Equal(0.5f, source.Clip.Length, 2);
        source.Loop = true;
        source.Volume = 0.5f;
        host.RunFrames(1);
        source.Play();
        source.PlayOneShot(AudioClip.LoadOrPlaceholder("Sound/missing"), 0.5f);
        host.RunFrames(60);
        Assert.True(source.IsPlaying);
        // Muting comes before the stop, so the recorded volume drops from 0.5 to 0 while the voice
        // still plays.
        source.Mute = true;
        source.Stop();

        Assert.Equal(2, audio.History.Count);
        Assert.True(audio.History[0].Loop);
        Assert.Equal(0f, audio.History[0].Volume);
        // One frame ran before Play and 60 after it, so Stop falls on frame 61. Looping is what
        // keeps the half-second clip playing that long.
        Assert.Equal(61, audio.History[0].StopFrame);
        Assert.Equal("Sound/missing", audio.History[1].ClipName);
        Assert.NotNull(audio.History[1].StopFrame); // the short beep ended by itself
        Assert.True(host.Log.Contains(LogLevel.Warning, "Sound/missing"));
    }

    [Fact]
    public void Disabling_a_source_stops_what_it_plays()
    {
        // A two-second tone cannot run out within the two frames below, so a recorded stop must
        // come from the deactivation.
        Write("Sound/hum.wav", SynthWav.Tone(220f, 2f, 0.5f));
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        var source = new GameObject("hum").AddComponent<AudioSource>();
        source.Clip = AudioClip.LoadOrPlaceholder("Sound/hum");
        source.Play();
        host.RunFrames(2);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.NotNull(host.Backend.HeadlessAudio.History.Single().StopFrame);
    }
}
