/*
 * Checks battle music on two levels: both tracks load as real clips of a usable length, and a
 * running battle plays them one after another. The first test loads each clip straight through
 * ResourceManager on a headless host. The second runs the default stage with an AudioManager
 * present, then reads its music source and the backend's playback history, telling battle tracks
 * from other sounds with IsBattleTrack.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Battle.World.Stage;

public sealed class BattleMusicTests
{
    private static readonly string[] Tracks = [AudioManager.BattleTrack1, AudioManager.BattleTrack2];

    // A loaded clip is named by its file; a placeholder by the path asked for.
    private static bool IsBattleTrack(string name) => Tracks.Any(t => t == name || t.EndsWith("/" + name, StringComparison.Ordinal));

    [Theory]
    [InlineData(AudioManager.BattleTrack1)]
    [InlineData(AudioManager.BattleTrack2)]
    public void Both_battle_tracks_are_shipped_and_long_enough_to_carry_a_wave(string track)
    {
        using var host = HeadlessHost.Create();
        AudioClip? clip = ResourceManager.LoadAudioClip(track);
        Assert.NotNull(clip);
        Assert.False(clip.IsPlaceholder);
        Assert.InRange(clip.Length, 20f, 90f);
    }

    [Fact]
    public void A_battle_plays_a_shipped_battle_track_once_the_fighter_is_placed_and_chains_the_next_when_it_ends()
    {
        using var run = new StageSceneRun();
        // Added before ToReady builds and runs the stage, so the manager already exists when the
        // battle starts its music.
        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: true), driver =>
        {
            driver.controller.preLoadSound = GameController.PreLoadSound;
            driver.controller.playSound = GameController.PlaySound;
        });

        AudioSource music = audio.musicAudioSource!;
        Assert.True(music.IsPlaying);
        Assert.True(audio.isBattleBmg);
        AudioClip clip = music.Clip!;
        Assert.True(IsBattleTrack(clip.Name), clip.Name);
        Assert.False(clip.IsPlaceholder, "battle music is silent: " + clip.Name);
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Text.Contains("Battle music not found", StringComparison.Ordinal));

        // The track plays once; when it ends the battle goes on with a track again.
        var history = run.Host.Backend.HeadlessAudio.History;
        // The same history object is counted again after the run, so a rise proves a new start
        // even if the same track repeats.
        int voices = history.Count(v => IsBattleTrack(v.ClipName));
        // Two seconds past the clip's end: a 30 second clip runs for 32.
        run.Host.RunSeconds(clip.Length + 2f);
        Assert.True(history.Count(v => IsBattleTrack(v.ClipName)) > voices, "no track followed the first");
        Assert.True(music.IsPlaying);
    }
}
