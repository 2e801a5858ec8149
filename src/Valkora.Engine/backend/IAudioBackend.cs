namespace Valkora.Engine;

/// <summary>A decoded sound living in the backend; 0 is "none".</summary>
public readonly record struct ClipHandle(int Id, float LengthSeconds)
{
    public bool IsValid => Id != 0;
}

/// <summary>Plays sounds. Without a sound device it keeps working and plays nothing.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened; every call still works.</summary>
    bool DeviceAvailable { get; }

    /// <summary>Decodes a clip from file bytes; format is the file extension ("wav", "ogg").</summary>
    ClipHandle LoadClip(byte[] data, string format, string nameForLog);
    void UnloadClip(ClipHandle clip);

    /// <summary>Starts a voice and returns its id (never 0).</summary>
    int Play(ClipHandle clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame so streamed or looping voices keep going.</summary>
    void Update();
}
