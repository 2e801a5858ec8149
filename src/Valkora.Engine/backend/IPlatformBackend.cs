namespace Valkora.Engine;

/// <summary>What the engine needs of the machine it runs on: a surface to draw on, input and sound.</summary>
/// <remarks>Two implementations exist: the headless one (tests, no window) and the Raylib window.</remarks>
public interface IPlatformBackend : IDisposable
{
    IGraphicsBackend Graphics { get; }
    IInputBackend Input { get; }
    IAudioBackend Audio { get; }

    /// <summary>True once the user closed the window (the engine then runs the quit callbacks).</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds since the backend started, from a monotonic clock; the engine's real time.</summary>
    double RealTimeSeconds { get; }

    /// <summary>Asks the backend to pace frames (0 = as fast as possible).</summary>
    void SetTargetFrameRate(int framesPerSecond);
}
