using System.Globalization;
using System.Net.Sockets;
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

/// <summary>How the window opens.</summary>
public sealed class RaylibWindowOptions
{
    /// <summary>The window's title; the host gives its product's name.</summary>
    public string Title { get; init; } = string.Empty;
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public int DesignWidth { get; init; } = 720;
    public int DesignHeight { get; init; } = 1280;
    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size the window can be given; without one, an eighth of the design size.</summary>
    public int MinimumWidth { get; init; }
    public int MinimumHeight { get; init; }

    /// <summary>False keeps the audio device closed (the audio backend then plays nothing).</summary>
    public bool OpenAudio { get; init; } = true;
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The real window: one Raylib window drawing the design surface letterboxed, keyboard and mouse input and sound.
/// Only one can exist at a time (Raylib keeps a single global window).
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static bool s_open;
    private readonly WindowStateTracker _windowState = new();
    private bool _disposed;
    private double _targetFrameSeconds;
    private double _undrawnFrameEnded;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        if (s_open) throw new InvalidOperationException("A window is already open");
        string? problem = DisplayProblem(Environment.GetEnvironmentVariable) ?? X11Problem(Environment.GetEnvironmentVariable);
        if (problem is not null) throw new WindowUnavailableException(problem);

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Left to itself, Raylib waits inside the frame's end for as long as the window is minimised and clears the
        // state before the frame returns, so no poll would ever see it: the host decides how a minimised window waits.
        ConfigFlags flags = (options.Resizable ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.AlwaysRunWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Rl.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened: the display refused an OpenGL window");
        s_open = true;
        // Escape is the device back key: the game decides what it does.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(
            options.MinimumWidth > 0 ? options.MinimumWidth : Math.Max(1, options.DesignWidth / 8),
            options.MinimumHeight > 0 ? options.MinimumHeight : Math.Max(1, options.DesignHeight / 8));

        RaylibGraphics = new RaylibGraphics(options.DesignWidth, options.DesignHeight);
        RaylibInput = new RaylibInput(RaylibGraphics);
        RaylibAudio = new RaylibAudio(options.OpenAudio);
    }

    public RaylibGraphics RaylibGraphics { get; }
    public RaylibInput RaylibInput { get; }
    public RaylibAudio RaylibAudio { get; }

    public IGraphicsBackend Graphics => RaylibGraphics;
    public IInputBackend Input => RaylibInput;
    public IAudioBackend Audio => RaylibAudio;

    public bool CloseRequested => !_disposed && Rl.WindowShouldClose();

    public double RealTimeSeconds => Rl.GetTime();

    public void SetTargetFrameRate(int framesPerSecond)
    {
        Rl.SetTargetFPS(Math.Max(0, framesPerSecond));
        _targetFrameSeconds = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
    }

    /// <summary>
    /// Ends a frame the engine left undrawn as a drawn frame's end would: the window's events are read (a drawn frame
    /// reads them when it is shown), and the frame waits out the target frame time.
    /// </summary>
    public void EndUndrawnFrame()
    {
        if (_disposed) return;
        Rl.PollInputEvents();
        if (_targetFrameSeconds > 0)
        {
            double wait = Math.Max(_undrawnFrameEnded, RaylibGraphics.ShownAt) + _targetFrameSeconds - Rl.GetTime();
            if (wait > 0) Rl.WaitTime(wait);
        }
        _undrawnFrameEnded = Rl.GetTime();
    }

    /// <summary>Raised by <see cref="PollWindowState"/> when the window is minimised (true) or restored (false).</summary>
    public event Action<bool>? MinimizedChanged
    {
        add => _windowState.MinimizedChanged += value;
        remove => _windowState.MinimizedChanged -= value;
    }

    /// <summary>Raised by <see cref="PollWindowState"/> when the window loses (false) or gains (true) focus.</summary>
    public event Action<bool>? FocusChanged
    {
        add => _windowState.FocusChanged += value;
        remove => _windowState.FocusChanged -= value;
    }

    /// <summary>Compares the window's state with the last poll and raises the change events; call between frames.</summary>
    public void PollWindowState()
    {
        if (_disposed) return;
        _windowState.Update(Rl.IsWindowMinimized(), Rl.IsWindowFocused());
    }

    /// <summary>Whether the last poll found the window minimised.</summary>
    public bool Minimized => _windowState.Minimized;

    /// <summary>
    /// One short wait of a minimised window, in place of a frame: a tenth of a second, then the window's events are
    /// read and its state polled again (a restore raises its change event here).
    /// </summary>
    public void WaitWhileMinimized()
    {
        if (_disposed) return;
        Rl.WaitTime(MinimizedWaitSeconds);
        Rl.PollInputEvents();
        PollWindowState();
    }

    /// <summary>How long one wait of a minimised window lasts: a signal or a close is answered within it.</summary>
    public const double MinimizedWaitSeconds = 0.1;

    /// <summary>Why no window can open here, or null when a display is there to try.</summary>
    public static string? DisplayProblem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display: DISPLAY is not set, so no window can open. Run on a desktop session or under xvfb-run.";
    }

    /// <summary>
    /// Why the X display named by DISPLAY cannot be reached, or null when its server accepts a connection (or the
    /// name is not one to check). Raylib crashes when its window system fails to start, so the server is asked
    /// first; only its socket, since loading the X library into the process ahead of the window led to crashes.
    /// </summary>
    public static string? X11Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 59535) return null;
        try
        {
            if (host is "" or "unix")
            {
                // Servers listen on an abstract socket, the socket file, or both.
                string path = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
                if (!Answers(new UnixDomainSocketEndPoint("\0" + path)) && !Answers(new UnixDomainSocketEndPoint(path)))
                    throw new SocketException((int)SocketError.ConnectionRefused);
            }
            else
            {
                using var remote = new TcpClient();
                if (!remote.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(3))) throw new SocketException((int)SocketError.TimedOut);
            }
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return $"No display: the X display \"{display}\" named by DISPLAY does not answer, so no window can open.";
        }
    }

    private static bool Answers(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RaylibInput.Dispose();
        RaylibAudio.Dispose();
        RaylibGraphics.Dispose();
        Rl.CloseWindow();
        s_open = false;
    }
}

/// <summary>Turns polled window states into change events (the first poll only records).</summary>
public sealed class WindowStateTracker
{
    private bool? _minimized;
    private bool? _focused;

    public event Action<bool>? MinimizedChanged;
    public event Action<bool>? FocusChanged;

    /// <summary>The minimised state of the last update (false before the first).</summary>
    public bool Minimized => _minimized == true;

    public void Update(bool minimized, bool focused)
    {
        bool? wasMinimized = _minimized, wasFocused = _focused;
        _minimized = minimized;
        _focused = focused;
        if (wasMinimized is bool m && m != minimized) MinimizedChanged?.Invoke(minimized);
        if (wasFocused is bool f && f != focused) FocusChanged?.Invoke(focused);
    }
}
