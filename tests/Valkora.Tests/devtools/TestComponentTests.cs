/*
 * Exercises small development components one at a time on a headless host: a component is added to
 * a game object, pointer or key input is fed in, frames are run and the outcome is read from the
 * object or the log. The test framework makes a new instance of the class for each case, so no
 * case sees another's objects or log, and Dispose shuts the host down afterwards. The two gzip
 * tests call their class directly and need no frames.
 */
using System.Numerics;
using System.Text;
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Tests.DevTools;

/// <summary>The components of the test scenes: the tile-editor camera, the debug-object hider, the animation test and the gzip test.</summary>
public sealed class TestComponentTests : IDisposable
{
    /// <summary>
    /// Created with the instance, so the engine is up before a test body makes its first game
    /// object.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cases describe 0.2 per unit of distance, capped at 0.4 on either side: 0.5 gives 0.1, 2
    /// reaches the cap, 3.5 stays on it, and negative distances mirror this.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.2f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(2f, 0.4f)]
    [InlineData(3.5f, 0.4f)]
    [InlineData(-1f, -0.2f)]
    [InlineData(-2f, -0.4f)]
    [InlineData(-9f, -0.4f)]
    public void The_tile_editor_camera_aims_by_the_pointers_side_and_distance(float x, float offset)
    {
        Assert.Equal(offset, TileEditShow.FollowOffset(x), 5);
    }

    [Fact]
    public void The_tile_editor_camera_flies_forward_and_leans_towards_the_pointer()
    {
        var go = new GameObject("tile camera");
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.AddComponent<Camera>();
        var show = go.AddComponent<TileEditShow>();
        show.curSpeed = 3f;
        host.Input.MovePointer(new Vector2(700f, 80f));

        host.RunFrames(30);

        Assert.Same(go.GetComponent<Camera>(), show.stageCamera);
        Assert.Equal(0f, show.inputTarget.Y, 3);
        Assert.NotEqual(0f, show.inputTarget.X);
        Assert.Equal(TileEditShow.FollowOffset(show.inputTarget.X), show.cameraFollowX);
        Assert.NotEqual(0f, show.cameraFollowX);
        // The product is positive only when both values have the same sign. Aiming at 0.4, a
        // camera at 0.1 passes, while -0.1 is on the wrong side and 0.5 has gone past.
        float x = go.Transform.Position.X;
        // Part of the way, on the aimed side, never past it; the height stays and the object flew forward.
        Assert.True(x * show.cameraFollowX > 0f && MathF.Abs(x) < MathF.Abs(show.cameraFollowX), "camera x " + x + " aiming at " + show.cameraFollowX);
        Assert.Equal(10f, go.Transform.Position.Y, 3);
        Assert.True(go.Transform.Position.Z > 1f, "flew " + go.Transform.Position.Z);
    }

    [Fact]
    public void The_debug_object_hider_switches_its_object_off_when_it_is_created()
    {
        var go = new GameObject("debug panel");
        // No frame is run before the check, so the hider has to act while it is being added.
        go.AddComponent<HideDebugUI>();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void The_animation_test_plays_its_clip_ssss_at_start()
    {
        var go = new GameObject("animated");
        var animation = go.AddComponent<Animation>();
        // With automatic play off and another clip added first, the named clip can only be playing
        // because the component started it.
        animation.PlayAutomatically = false;
        animation.AddClip(AnimationClip.Move("other", Vector3.Zero, Vector3.UnitX, 5f));
        animation.AddClip(AnimationClip.Move(QQQQQQ.ClipName, Vector3.Zero, Vector3.UnitY, 5f));
        // The animation is handed over after AddComponent, so the component must not need it
        // before its first frame.
        go.AddComponent<QQQQQQ>()._Animation = animation;

        host.RunFrames(2);

        Assert.True(animation.IsPlayingClip(QQQQQQ.ClipName));
    }

    [Fact]
    public void The_music_test_plays_its_clip_once_on_A_and_tells_when_it_has_played_out()
    {
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Kit/Sound/kit_chime")!;
        var test = go.AddComponent<BGMAdjust>();
        go.AddComponent<BGMAdjust>();
        float length = source.Clip.Length;
        Assert.True(length > 0.1f, "clip length " + length);
        host.RunFrames(1);
        // Two instances sit on the same object, and the shared reference stays with the one added
        // first.
        Assert.Same(test, BGMAdjust.instence);

        host.Input.TapKey(KeyCode.A);
        host.RunFrames(1);
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);
        // Checks at half the length and again 0.1 seconds past the end: for a one-second clip,
        // silence at 0.5 and the message by 1.1.
        host.RunSeconds(length * 0.5f);
        Assert.DoesNotContain(BGMAdjust.Finished, host.Log.Entries.Select(e => e.Text));
        host.RunSeconds(length * 0.5f + 0.1f);

        // Both instances answer A; each tells once.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Text == BGMAdjust.Finished));
    }

    [Fact]
    public void The_gzip_test_logs_the_text_its_compressed_form_and_the_text_read_back()
    {
        var test = new RecodeAndSave();
        // The object is made with new and not added to a game object, so Start is called by hand.
        test.Start();

        Assert.Equal(RecodeAndSave.Greeting, test.Restored);
        byte[] packed = RecodeAndSave.Compress(Encoding.UTF8.GetBytes(RecodeAndSave.Greeting));
        string[] lines = host.Log.Entries.Select(e => e.Text).ToArray();
        Assert.Contains("原始数据是" + RecodeAndSave.Greeting, lines);
        // Compresses the greeting a second time to get the expected line, which relies on equal
        // input giving equal compressed bytes.
        Assert.Contains("压缩后的数据是" + Convert.ToBase64String(packed) + "长度是" + packed.Length, lines);
        Assert.Contains("解压后的数据是" + RecodeAndSave.Greeting, lines);
    }

    [Fact]
    public void Gzip_reads_back_more_than_one_buffer()
    {
        // 20000 bytes fill four buffers of 4096 and leave 3616 for a fifth. The pattern repeats
        // after 251 bytes, which does not divide 4096, so a lost or doubled buffer would show.
        byte[] data = Enumerable.Range(0, 20000).Select(i => (byte)(i * 7 % 251)).ToArray();
        Assert.Equal(data, RecodeAndSave.DeCompress(RecodeAndSave.Compress(data), 4096));
    }
}
