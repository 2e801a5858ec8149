using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.UI.Widgets;
using static Valkora.Battle.World.StageController;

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
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            var audio = new GameObject("Audio").AddComponent<AudioManager>();
            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            StageController c = driver.controller;
            c.preLoadSound = GameController.PreLoadSound;
            c.playSound = GameController.PlaySound;
            Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Ready, 600));

            AudioSource music = audio.musicAudioSource!;
            Assert.True(music.IsPlaying);
            Assert.True(audio.isBattleBmg);
            AudioClip clip = music.Clip!;
            Assert.True(IsBattleTrack(clip.Name), clip.Name);
            Assert.False(clip.IsPlaceholder, "battle music is silent: " + clip.Name);
            Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains("Battle music not found", StringComparison.Ordinal));

            // The track plays once; when it ends the battle goes on with a track again.
            var history = host.Backend.HeadlessAudio.History;
            int voices = history.Count(v => IsBattleTrack(v.ClipName));
            host.RunSeconds(clip.Length + 2f);
            Assert.True(history.Count(v => IsBattleTrack(v.ClipName)) > voices, "no track followed the first");
            Assert.True(music.IsPlaying);
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }
}
