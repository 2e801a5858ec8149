namespace Valkora.Engine;

/// <summary>The running application: frame rate, quitting, focus and pause state.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => GameEngine.Require.TargetFrameRate;
        set => GameEngine.Require.TargetFrameRate = value;
    }

    /// <summary>True while an engine is running frames.</summary>
    public static bool IsPlaying => GameEngine.Current is { IsRunning: true };

    public static bool IsFocused => GameEngine.Current?.IsFocused ?? false;

    public static bool IsPaused => GameEngine.Current?.IsPaused ?? false;

    /// <summary>True from the moment quitting began (quit callbacks run at the end of the frame).</summary>
    public static bool IsQuitting => GameEngine.Current?.QuitRequested ?? false;

    /// <summary>Ends the application at the end of this frame, after the quit callbacks.</summary>
    public static void Quit() => GameEngine.Current?.RequestQuit();

    public static string ProductName => Device.ProductName;
    public static string Version => Device.AppVersion;
    public static string PersistentDataPath => Device.PersistentDataPath;
    public static RuntimePlatform Platform => Device.Platform;
    public static bool IsDeveloperBuild => Device.IsDeveloperBuild;
}

/// <summary>The drawing surface in design pixels.</summary>
public static class Screen
{
    public static int Width => GameEngine.Require.Backend.Graphics.SurfaceWidth;
    public static int Height => GameEngine.Require.Backend.Graphics.SurfaceHeight;

    /// <summary>The part of the screen free of notches; the whole surface on desktop.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);
}

/// <summary>Hooks run whenever a new engine starts, in its context (tests start many): the game puts its per-engine values back.</summary>
public static class EngineStatics
{
    private static readonly List<Action> s_resets = new();

    /// <summary>Registers an action run whenever a new engine is created (process-wide list; each run acts on the new engine's context).</summary>
    public static void RegisterReset(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    internal static void RunResets()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
