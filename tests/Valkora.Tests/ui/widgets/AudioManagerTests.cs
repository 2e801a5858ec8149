/*
 * Tests AudioManager against the headless audio backend, whose History lists each voice that was
 * started. The manager moves sound sources between an unused and a used list and keeps one more
 * source for music, so the tests compare those lists, the number of sources and the history. Time
 * passes only when the host runs frames or seconds, which the fades and the return of ended sounds
 * depend on. The source limit and the data manager are static, so they are saved before each test
 * and put back in Dispose.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom and before the constructor body, so the host
    /// exists first and both static values are saved before the limit is changed.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly int audioMax = GameConst.AUDIO_SOURCE_MAX;
    private readonly DataManager? dataManager = DataManager.ins;
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        // The limit must be set before the component is added, because the manager creates its
        // sources at that point: one for music and five for sounds.
        GameConst.AUDIO_SOURCE_MAX = 6;
        audio = new GameObject("Audio").AddComponent<AudioManager>();
    }

    /// <summary>
    /// Puts the static values back first, then closes the host.
    /// </summary>
    public void Dispose()
    {
        GameConst.AUDIO_SOURCE_MAX = audioMax;
        DataManager.ins = dataManager;
        host.Dispose();
    }

    private List<HeadlessAudio.Voice> History => host.Backend.HeadlessAudio.History;

    private int SourceCount => audio.GameObject.GetComponents<AudioSource>().Length;

    [Fact]
    public void Starts_with_one_music_source_and_five_idle_sound_sources()
    {
        Assert.Same(audio, AudioManager.Instance);
        Assert.NotNull(audio.musicAudioSource);
        Assert.Equal(5, audio.unusedSoundAudioSourceList.Count);
        Assert.Empty(audio.usedSoundAudioSourceList);
        Assert.Equal(6, SourceCount);
    }

    [Fact]
    public void Five_sounds_play_at_once_a_sixth_normal_is_dropped_and_a_sixth_priority_adds_a_source()
    {
        for (int i = 0; i < 5; i++) audio.PlaySound("Sound/hit", false, null);
        Assert.Equal(5, audio.usedSoundAudioSourceList.Count);
        Assert.Empty(audio.unusedSoundAudioSourceList);

        // Five playing sounds are still below the limit of 6, but no idle source is left, so a
        // normal sound is dropped without a new voice. A priority sound gets a source of its own,
        // which takes the total from 6 to 7.
        audio.PlaySound("Sound/hit", false, null);
        Assert.Equal(5, History.Count);

        audio.PlaySound("Sound/ui_click", true, null);
        Assert.Equal(6, History.Count);
        Assert.Equal(6, audio.usedSoundAudioSourceList.Count);
        Assert.Equal(7, SourceCount);
        Assert.All(History, v => Assert.Equal(0.8f, v.Volume, 3));
        Assert.All(History, v => Assert.False(v.Loop));
    }

    [Fact]
    public void Ended_sounds_return_to_the_pool_which_keeps_three_and_destroys_the_rest()
    {
        int ended = 0;
        for (int i = 0; i < 5; i++) audio.PlaySound("Sound/hit", false, () => ended++);
        audio.PlaySound("Sound/hit", true, () => ended++);

        // Six sounds use six sources. The callbacks tell when all have ended; three sources then
        // stay in the pool and three are destroyed, which leaves 1 + 3 with the music source.
        Assert.True(host.RunUntil(() => ended == 6, 600));
        host.RunFrames(1);

        Assert.Equal(3, audio.unusedSoundAudioSourceList.Count);
        Assert.Empty(audio.usedSoundAudioSourceList);
        Assert.Equal(1 + 3, SourceCount);
    }

    [Fact]
    public void Sounds_played_through_the_manager_allocate_no_more_than_the_audio_backend_itself()
    {
        // The headless backend records every voice it starts; what the manager adds on top must be nothing.
        History.Capacity = 4096;
        var raw = new GameObject("Raw").AddComponent<AudioSource>();
        raw.Clip = audio.GetAudioClip("Sound/hit");
        // Runs the same 600 frames twice and counts the bytes of the second run only, so that
        // one-time costs such as compilation stay out. Playing at every 20th frame gives 600 / 20
        // = 30 voices, and the check on that number shows that no sound was dropped. The manager
        // is alive in both measurements, so its work per frame cancels out.
        long Measure(Action play)
        {
            void Run()
            {
                for (int f = 0; f < 600; f++)
                {
                    if (f % 20 == 0) play();
                    host.RunFrames(1);
                }
            }

            Run();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int voices = History.Count;
            Run();
            Assert.Equal(30, History.Count - voices);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long backend = Measure(raw.Play);
        long manager = Measure(() => audio.PlaySound("Sound/hit", false, null));

        Assert.Equal(backend, manager);
    }

    [Fact]
    public void A_normal_sound_is_dropped_at_the_playing_limit_even_with_idle_sources()
    {
        // With a limit of 3 playing sources, the fourth normal sound is dropped even though two sources are idle.
        GameConst.AUDIO_SOURCE_MAX = 3;
        for (int i = 0; i < 4; i++) audio.PlaySound("Sound/hit", false, null);
        Assert.Equal(3, History.Count);

        // A priority sound passes the limit: it plays as the fourth with a limit of 3.
        audio.PlaySound("Sound/hit", true, null);
        Assert.Equal(4, History.Count);
        Assert.Equal(4, audio.usedSoundAudioSourceList.Count);
    }

    [Fact]
    public void Sound_switch_off_ignores_sounds_and_music_switch_off_ignores_music()
    {
        AudioSwitches.GetSoundState = () => false;
        // Even a priority sound is ignored while the sound switch is off.
        audio.PlaySound("Sound/hit", true, null);
        Assert.Empty(History);

        AudioSwitches.GetMusicState = () => false;
        audio.PlayMusic("Sound/bgm_home", BmgType.homeBmg);
        // A full second passes so that a start delayed by a fade would show up. The path is
        // remembered although nothing plays.
        host.RunSeconds(1f);
        Assert.Empty(History);
        Assert.Equal("Sound/bgm_home", audio.curBGMRes);
    }

    [Fact]
    public void PlaySoundByName_plays_the_path_under_Sound()
    {
        audio.PlaySoundByName("pick_star", false, null);

        Assert.Equal("Sound/pick_star", Assert.Single(History).ClipName);
        // The clip is cached under its full path, not under the short name that was passed in.
        Assert.True(audio.audioClipDict.ContainsKey("Sound/pick_star"));
    }

    [Fact]
    public void Home_music_fades_out_the_old_track_then_loops_the_new_one_at_music_volume()
    {
        audio.ChangeMusicVolume(0.5f);
        audio.PlayMusic("Sound/bgm_battle", BmgType.homeBmg);
        host.RunSeconds(0.6f);
        var first = Assert.Single(History);
        Assert.Equal("Sound/bgm_battle", first.ClipName);
        Assert.True(first.Loop);

        audio.PlayMusic("Sound/bgm_home", BmgType.homeBmg);
        // A quarter of a second into the change the old track is still the only voice, somewhere
        // on its way down from 0.5. After 0.6 seconds in total it has stopped and the new one
        // plays at full music volume.
        host.RunSeconds(0.25f);
        Assert.Single(History);
        Assert.InRange(first.Volume, 0.05f, 0.45f);

        host.RunSeconds(0.35f);
        Assert.Equal(2, History.Count);
        Assert.Equal("Sound/bgm_home", History[1].ClipName);
        Assert.Equal(0.5f, History[1].Volume, 3);
        Assert.True(History[1].Loop);
        Assert.NotNull(first.StopFrame);
        Assert.Equal(0.5f, StoredSettings.GetFloat("MusicVolume"), 3);
        Assert.False(audio.isBattleBmg);
    }

    [Fact]
    public void Turning_music_on_outside_a_battle_plays_the_home_row_even_after_another_home_track()
    {
        DataManager.ins = new DataManager();
        // The table holds just the home row. The request below has an empty path, so the track
        // must come from this row and not from the boss track played before.
        DataManager.ins.soundDic[AudioManager.HomeMusicSoundId] = new SoundTemplate { id = 70020, res = "Sound/bgm_home", type = 0 };
        audio.PlayMusic("Sound/bgm_boss", BmgType.homeBmg);
        host.RunSeconds(0.6f);
        audio.StopMusic();

        audio.PlayMusic(string.Empty, BmgType.turnOnBmg);
        host.RunSeconds(0.6f);

        Assert.Equal("Sound/bgm_home", History[^1].ClipName);
        Assert.Equal("Sound/bgm_home", audio.curBGMRes);
    }

    [Theory]
    [InlineData("Sound/bgm_home")]
    [InlineData("anything at all")]
    public void Battle_music_plays_one_of_the_two_fixed_tracks_whatever_the_path(string path)
    {
        audio.PlayMusic(path, BmgType.battleBmg);

        // Battle music starts without any time passing. The path given has no say in the choice of
        // track but is still stored as the current one.
        string clip = Assert.Single(History).ClipName;
        Assert.Contains(clip, new[] { AudioManager.BattleTrack1, AudioManager.BattleTrack2 });
        Assert.False(History[0].Loop);
        Assert.True(audio.isBattleBmg);
        Assert.Equal(path, audio.curBGMRes);
    }

    [Fact]
    public void Battle_track_pick_follows_its_seed_with_draws_of_1_to_99()
    {
        var picks = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            // The upper bound is exclusive, so the draw is 1 to 99: 50 gives the second track and
            // 51 the first. Sixty seeds are enough to meet both.
            int r = new RandomGenerator(seed).Range(1, 100);
            string expected = r >= 51 ? AudioManager.BattleTrack1 : AudioManager.BattleTrack2;
            Assert.Equal(expected, AudioManager.PickBattleTrack(seed));
            picks.Add(expected);
        }

        Assert.Equal(2, picks.Count);
    }

    [Fact]
    public void Battle_music_pick_leaves_the_shared_generator_untouched()
    {
        GameRandom.Generator = new RandomGenerator(77);
        RandomState before = GameRandom.Generator.State;

        audio.PlayMusic("Sound/bgm_battle", BmgType.battleBmg);
        host.RunSeconds(0.1f);
        audio.PlayMusic(string.Empty, BmgType.turnOnBmg);

        // Comparing the state shows that no draw was taken, and the next number must also equal
        // the first one of a fresh generator with the same seed.
        Assert.Equal(before, GameRandom.Generator.State);
        Assert.Equal(new RandomGenerator(77).Range(0, 1000), GameRandom.Range(0, 1000));
    }

    [Fact]
    public void Volume_changes_reach_every_sound_source_and_are_stored()
    {
        // One sound is started first so that neither list is empty, since Assert.All passes on an
        // empty list. The voice already playing must change its volume too.
        audio.PlaySound("Sound/bgm_home", false, null);
        audio.ChangeSoundVolume(0.3f);

        Assert.All(audio.unusedSoundAudioSourceList, s => Assert.Equal(0.3f, s.Volume, 3));
        Assert.All(audio.usedSoundAudioSourceList, s => Assert.Equal(0.3f, s.Volume, 3));
        Assert.Equal(0.3f, History[0].Volume, 3);
        Assert.Equal(0.3f, StoredSettings.GetFloat("SoundVolume"), 3);
    }

    [Fact]
    public void Resume_plays_the_music_again_only_with_the_switch_on()
    {
        audio.PlayMusic("Sound/bgm_home", BmgType.homeBmg);
        host.RunSeconds(0.6f);
        audio.PauseMusic();
        Assert.False(audio.musicAudioSource!.IsPlaying);

        AudioSwitches.GetMusicState = () => false;
        // Resuming with the switch off leaves the music paused, and it can still be resumed once
        // the switch is on.
        audio.ResumeMusic();
        Assert.False(audio.musicAudioSource.IsPlaying);

        AudioSwitches.GetMusicState = () => true;
        audio.ResumeMusic();
        Assert.True(audio.musicAudioSource.IsPlaying);
    }
}
