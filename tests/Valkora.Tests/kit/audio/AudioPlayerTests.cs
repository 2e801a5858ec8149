/*
 * Exercises the audio player against a headless host, where time moves only when a test runs
 * frames. Each test creates its own host first, then plays clips either through the static
 * AudioPlayer or directly on its AudioPlayerImpl. Results are read from two sides: the player's
 * own channels and live sound numbers, and the voices the headless backend reports as playing.
 * Channel 0 carries music, channels 1 and 2 are the kept sound channels, and further ones exist
 * only while needed.
 */
using Valkora.Engine;
using Valkora.Kit.Audio;

namespace Valkora.Tests.Kit.Audio;

public sealed class AudioPlayerTests
{
    /// <summary>
    /// A missing clip throws with its name here, so a test stops at the load instead of handing
    /// null to the player.
    /// </summary>
    private static AudioClip Clip(string name) => Resources.Load<AudioClip>("Kit/Sound/" + name) ?? throw new InvalidOperationException(name);

    // The voices the backend is playing now for the player's channels, newest last.
    private static List<HeadlessAudio.Voice> Sounding(HeadlessHost host) =>
        host.Backend.HeadlessAudio.History.Where(v => host.Backend.Audio.IsPlaying(v.Id)).ToList();

    [Fact]
    public void The_first_sound_makes_the_kept_player_with_three_channels_and_numbers_count_up()
    {
        using var host = HeadlessHost.Create();
        // Must come before any use of AudioPlayer, since the first sound is what creates the
        // object.
        Assert.Null(GameObject.Find(AudioPlayer.ObjectName));
        Assert.Equal(1, AudioPlayer.PlaySoundOneShot(Clip("kit_click")));
        GameObject player = GameObject.Find(AudioPlayer.ObjectName)!;
        Assert.Equal(3, player.GetComponents<AudioSource>().Length);
        Assert.Equal(2, AudioPlayer.PlaySoundOneShot(Clip("kit_click")));
        Assert.Same(player, AudioPlayer.mImpl.GameObject);
        Assert.Null(AudioPlayer.mImpl.Channels[1].Clip); // a one-shot leaves the channel's own clip alone
    }

    /// <summary>
    /// Sounds 1 and 2 fill channels 1 and 2, so sound 3 needs a fourth channel at index 3. The
    /// click is released while both chimes are still live, which lets the test see the added
    /// channel go on its own.
    /// </summary>
    [Fact]
    public void A_third_sound_at_once_adds_a_channel_that_goes_when_its_sound_is_released()
    {
        using var host = HeadlessHost.Create();
        AudioPlayerImpl player = AudioPlayer.mImpl;
        AudioClip chime = Clip("kit_chime"), click = Clip("kit_click");
        int first = player.PlaySound(chime, loop: false);
        int second = player.PlaySoundOneShot(chime);
        int third = player.PlaySound(click, loop: false);
        Assert.Equal([1, 2, 3], new[] { first, second, third });
        Assert.Equal(4, player.Channels.Count);
        AudioSource added = player.Channels[3];
        Assert.Same(click, added.Clip);

        Assert.True(host.RunUntil(() => !player.LiveSounds.Contains(third), 60));
        host.RunFrames(1);
        Assert.Equal(3, player.Channels.Count);
        Assert.True(added.IsDestroyed);
        Assert.Equal([1, 2], player.LiveSounds.Order());

        // The kept channels are reused, not added to, once they are free.
        Assert.True(host.RunUntil(() => player.LiveSounds.Count == 0, 120));
        Assert.Null(player.Channels[1].Clip);
        // Two one-shots at once fit the two free sound channels, so the count stays at 3.
        player.PlaySoundOneShot(click);
        player.PlaySoundOneShot(click);
        Assert.Equal(3, player.Channels.Count);
    }

    [Fact]
    public void A_looping_sound_stays_live_until_stopped_and_is_released_a_frame_later()
    {
        using var host = HeadlessHost.Create();
        AudioPlayerImpl player = AudioPlayer.mImpl;
        int number = player.PlaySound(Clip("kit_click"), loop: true);
        host.RunFrames(30);
        Assert.Contains(number, player.LiveSounds);
        player.StopSound(99); // unknown numbers are ignored
        player.StopSound(number);
        // Stopping does not drop the number at once; the release happens only when frames run.
        Assert.Contains(number, player.LiveSounds);
        host.RunFrames(2);
        Assert.DoesNotContain(number, player.LiveSounds);
        Assert.Null(player.Channels[1].Clip);
    }

    /// <summary>
    /// Guards the gap between a sound's end and its release: the late release of the old number
    /// must not clear the clip or stop the sound that has since taken the same channel.
    /// </summary>
    [Fact]
    public void A_channel_handed_to_a_new_sound_before_the_old_one_was_released_stays_with_the_new_one()
    {
        using var host = HeadlessHost.Create();
        AudioPlayerImpl player = AudioPlayer.mImpl;
        player.PlaySound(Clip("kit_chime"), loop: true); // keeps channel 1 busy
        int old = player.PlaySound(Clip("kit_click"), loop: false);
        AudioSource channel = player.Channels[2];
        // Stops as soon as the channel falls silent; running extra frames here could release the
        // old sound and close the gap under test.
        Assert.True(host.RunUntil(() => !channel.IsSounding, 60));
        Assert.Contains(old, player.LiveSounds); // ended, not yet released

        AudioClip chime = Clip("kit_chime");
        int next = player.PlaySound(chime, loop: true);
        Assert.Same(channel, player.Channels[2]);
        host.RunFrames(2);
        Assert.DoesNotContain(old, player.LiveSounds);
        Assert.Contains(next, player.LiveSounds);
        Assert.Same(chime, channel.Clip);
        Assert.True(channel.IsSounding);
        Assert.Equal(3, player.Channels.Count);
    }

    /// <summary>
    /// The last two columns follow from the first three: a channel is silent when the master switch
    /// or its own switch is set. With (true, true, false) all are silent, and once the master is
    /// cleared the music stays at 0 while the sounds return to 0.8.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(false, false, true, false, true)]
    [InlineData(true, true, false, true, true)]
    public void Mute_switches_silence_their_channels_and_later_channels_too(bool mute, bool musicMute, bool soundMute, bool musicSilent, bool soundsSilent)
    {
        using var host = HeadlessHost.Create();
        AudioPlayerImpl player = AudioPlayer.mImpl;
        // Two different volumes, so a music level applied to a sound channel, or the reverse,
        // would show.
        player.MusicVolume = 0.5f;
        player.SoundVolume = 0.8f;
        player.PlayMusic(Clip("kit_music"));
        player.PlaySound(Clip("kit_chime"), loop: true);
        player.Mute = mute;
        player.MusicMute = musicMute;
        player.SoundMute = soundMute;
        // Takes the free channel 2; the next call finds none free and adds channel 3.
        player.PlaySound(Clip("kit_chime"), loop: true);
        player.PlaySound(Clip("kit_chime"), loop: true); // a channel added while the switches are set

        List<HeadlessAudio.Voice> voices = Sounding(host);
        // Muted voices still count as playing: one music and three chimes, with the music first
        // because it started first.
        Assert.Equal(4, voices.Count);
        Assert.Equal(musicSilent ? 0f : 0.5f, voices[0].Volume, 3);
        Assert.All(voices.Skip(1), v => Assert.Equal(soundsSilent ? 0f : 0.8f, v.Volume, 3));

        // Clearing the master switch gives each channel back its own switch.
        player.Mute = false;
        voices = Sounding(host);
        Assert.Equal(musicMute ? 0f : 0.5f, voices[0].Volume, 3);
        Assert.All(voices.Skip(1), v => Assert.Equal(soundMute ? 0f : 0.8f, v.Volume, 3));
    }

    [Fact]
    public void Music_plays_loops_pauses_and_stopping_clears_its_clip()
    {
        using var host = HeadlessHost.Create();
        AudioPlayerImpl player = AudioPlayer.mImpl;
        Assert.False(player.MusicIsPlaying);
        AudioClip music = Clip("kit_music");
        player.PlayMusic(music);
        Assert.True(player.MusicIsPlaying);
        Assert.True(Sounding(host).Single().Loop);
        // No volume was set, so 0.3 is the player's starting music volume.
        Assert.Equal(0.3f, Sounding(host).Single().Volume, 3);
        player.PauseMusic();
        Assert.False(player.MusicIsPlaying);
        player.UnPauseMusic();
        Assert.True(player.MusicIsPlaying);
        player.StopMusic();
        Assert.False(player.MusicIsPlaying);
        Assert.Null(player.Channels[0].Clip);
        player.Channels[0].Play(); // without a clip nothing plays
        Assert.False(player.MusicIsPlaying);

        // Set before PlayMusic, so the new voice starts without looping.
        player.MusicLoop = false;
        player.PlayMusic(music);
        Assert.False(Sounding(host).Single().Loop);
        Assert.True(player.MusicIsPlaying);
    }
}
