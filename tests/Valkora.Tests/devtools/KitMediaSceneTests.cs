/*
 * Runs the kit media scene on a headless host and follows it frame by frame, because its pictures
 * arrive at different times. The first part checks the loading, the second drives the scene's
 * controls and reads the result from the shared audio player, and the last looks at the drawn text
 * and the log.
 */
using Valkora.DevTools;
using Valkora.Engine;
using Valkora.Kit.Audio;

namespace Valkora.Tests.DevTools;

public sealed class KitMediaSceneTests
{
    [Fact]
    public void The_scene_loads_its_pictures_preloads_the_checker_and_plays_through_the_kits_player()
    {
        using var host = HeadlessHost.Create();
        KitMediaController scene = KitMediaScene.Build();
        host.RunFrames(1);
        Assert.Equal((256, 128), (scene.Wide!.sprite!.Texture.Width, scene.Wide.sprite.Texture.Height));
        Assert.Equal((128, 256), (scene.Tall!.sprite!.Texture.Width, scene.Tall.sprite.Texture.Height));
        Assert.Null(scene.Warped!.sprite); // the preload group takes a frame an image and one more to report

        host.RunFrames(2);
        // Same instance, not an equal picture: the preloaded sprite is the one the plain image
        // already shows.
        Assert.Same(scene.Plain!.sprite, scene.Warped.sprite);
        Assert.NotNull(scene.Warped.noiseSprite);
        host.RunFrames(1);
        Assert.Equal("PNG 256x128 · JPEG 128x256", scene.Loaded!.Value);

        AudioPlayerImpl player = AudioPlayer.mImpl;
        Assert.True(player.MusicIsPlaying);
        scene.ToggleMute();
        Assert.True(player.Mute);
        Assert.Contains("muted", scene.Status!.Value, StringComparison.Ordinal);
        scene.ChangeVolume(-0.2f);
        // One step of -0.2 leaves sound at 0.8 and music at 0.1, so the two levels are separate
        // values.
        Assert.Equal(0.8f, player.SoundVolume, 3);
        Assert.Equal(0.1f, player.MusicVolume, 3);
        scene.ToggleMusic();
        Assert.False(player.MusicIsPlaying);

        var texts = host.Backend.HeadlessGraphics.TextsLastFrame.Select(t => t.Text).ToList();
        Assert.Contains("Kit media", texts);
        Assert.Contains("Common: Texte de Common", texts);
        Assert.False(host.Log.Contains(LogLevel.Warning, "not found"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
