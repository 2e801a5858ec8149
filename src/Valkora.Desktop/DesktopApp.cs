using Valkora.Core;
using Valkora.DevTools;
using Console = System.Console;
using Valkora.Engine;
using Valkora.Engine.Raylib;
using Valkora.Server;

namespace Valkora.Desktop;

/// <summary>Wires the window, the platform services and the engine, then runs frames until the player quits.</summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;

    /// <summary>Font files loaded at start: the default face first, then fallbacks in order.</summary>
    private static readonly string[] s_fonts = ["Fonts/DejaVuSans.ttf", "Fonts/DroidSansFallbackFull.ttf"];

    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        if (options.CheckContent)
        {
            return CheckContent(options.ContentToCheck ?? ResourceStore.DefaultContentRoot, Console.Out);
        }

        // SIGTERM, SIGINT and SIGQUIT end the game the ordinary way, with exit code 0.
        using var signal = new ShutdownSignal();
        // Standard output is a log too: it never shows a secret either.
        ILogSink console = LogMask.Over(new ConsoleLogSink());
        PlatformLog.AddSink(console);
        using var storage = DataStorage.Open(options.DataFolder);
        // The executable of a game compiled with the developer tools is a developer build, Debug or not; a player's
        // build is never one, whatever the environment says, so its stored switches and console stay shut.
        GameIdentity.Apply(storage.DevicePath, GameIdentity.CompiledForDevelopers);
        Valkora.App.GameTemplates.Install();
        if (storage.Log is not null)
        {
            PlatformLog.AddSink(storage.Log);
            LogWriter.instance.OutputSystemInfo();
        }

        try
        {
            return RunGame(options, storage, signal);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The game stopped on an error: {e}");
            return ExitFailed;
        }
        finally
        {
            if (storage.Log is not null)
            {
                PlatformLog.RemoveSink(storage.Log);
            }

            PlatformLog.RemoveSink(console);
        }
    }

    private static int RunGame(DesktopOptions options, DataStorage storage, ShutdownSignal signal)
    {
        PlatformLog.Info($"{Device.ProductName} {Device.AppVersion}, data folder {storage.Folder}");
        var warnings = new SessionWarnings();
        if (storage.Log is { } log && Device.IsDeveloperBuild)
        {
            // Standard error is told by the sink itself; a developer sees it on screen too.
            log.FileLost += warnings.Add;
        }

        if (storage.Problem is not null)
        {
            PlatformLog.Error(storage.Problem);
            warnings.Add(storage.Problem);
        }

        if (storage.Settings is SqliteSettingsStore { MovedAsideTo: not null })
        {
            warnings.Add(SetAsideLine("settings.db"));
        }

        StoredSettings.Current = storage.Settings;
        Resources.Current = new ResourceStore(ResourceStore.DefaultContentRoot);
        var server = EmbeddedServer.Start(options.Server, storage.Usable ? storage.Folder : null, warnings, options.ClockAheadSeconds, options.MatchServer);
        if (server?.DatabaseSetAsideTo is not null)
        {
            warnings.Add(SetAsideLine("server.db"));
        }

        try
        {
            return RunFrames(options, signal, warnings, storage);
        }
        finally
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Reads the content under the folder strictly on a headless engine (no window, no data folder) and writes
    /// every problem, one a line; <see cref="ExitOk"/> when there is none, else <see cref="ExitUsage"/>.
    /// </summary>
    internal static int CheckContent(string contentRoot, TextWriter output)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"There is no content folder '{contentRoot}'");
            return ExitUsage;
        }

        List<string> problems;
        using (var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = contentRoot }))
        {
            Valkora.App.GameTemplates.Install();
            problems = Valkora.App.ContentCheck.FindProblems(Resources.Current);
        }

        foreach (string problem in problems)
        {
            output.WriteLine(problem);
        }

        output.WriteLine(problems.Count == 0
            ? $"Content of {contentRoot}: no problems"
            : $"Content of {contentRoot}: {problems.Count} problem(s)");
        return problems.Count == 0 ? ExitOk : ExitUsage;
    }

    /// <summary>One short line for the banner; the log names both files in full.</summary>
    internal static string SetAsideLine(string file) => $"Damaged {file} set aside; started afresh";

    private static int RunFrames(DesktopOptions options, ShutdownSignal signal, SessionWarnings warnings, DataStorage storage)
    {
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions
            {
                Title = Device.ProductName,
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                MinimumWidth = DesktopOptions.MinimumWindowWidth,
                MinimumHeight = DesktopOptions.MinimumWindowHeight,
            });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoWindow;
        }

        using (backend)
        using (var engine = new GameEngine(backend, new EngineOptions
               {
                   FixedStep = options.FixedStep ? 1f / 60f : null,
                   TargetFrameRate = 60,
                   // A fixed step runs as fast as it can; drawing one frame in N it is held to N times the wall
                   // clock, so a quiet machine does not race through what a test watches for.
                   FixedStepFrameRate = options.DrawEvery > 1 ? 60 * options.DrawEvery : 0,
                   MeasureFrameTimes = options.FrameTimes,
               }))
        {
            LoadFonts(backend.Graphics);
            backend.MinimizedChanged += minimized =>
            {
                engine.SendApplicationPause(minimized);
                // Logged once the pause or resume work has run.
                PlatformLog.Info(minimized ? "Window minimised: the game paused" : "Window restored: the game resumed");
            };
            backend.FocusChanged += engine.SendApplicationFocus;

            RegisterScenes(options);
            if (storage.Usable) Valkora.Platform.PlatformRecord.Attach(storage.Folder);
            if (options.Video is { } video) StoredSettings.SetString(Valkora.Platform.RewardedVideoStandIn.ModeKey, video.ToString());
            Valkora.App.DevSwitches.SetBattleGodMode(options.GodMode);
            Valkora.Battle.World.BattleSeed.Fixed = options.Seed;
            if (!Valkora.App.DevSwitches.TrySetBattleTest(options.BattleTest)) Console.Error.WriteLine("--battle-test is a switch of developer builds; ignored");
            ApplyEventOptions(options, Console.Error);
            if (!OpenScene(options.Scene, Console.Error)) return ExitUsage;
            DeveloperTools.Install();
            WarningBanner.Show(warnings);
            if (storage.Usable)
            {
                DiskWatch.Start(storage.Folder, warnings, storage.Settings as SqliteSettingsStore);
            }

            int exitCode = ExitOk;
            int frames = 0;
            var frameLine = options.FrameLines ? new FrameLine(Console.Out) : null;
            engine.FrameEnded += () =>
            {
                frames++;
                frameLine?.Write(frames, Time.UnscaledElapsedAsDouble);
                if (options.Frames is not int last || frames != last) return;
                if (options.ScreenshotPath is string path)
                {
                    if (backend.Graphics.SaveScreenshot(path))
                    {
                        PlatformLog.Info($"Screenshot saved to {Path.GetFullPath(path)}");
                    }
                    else
                    {
                        Console.Error.WriteLine($"Saving the screenshot to '{path}' failed");
                        exitCode = ExitFailed;
                    }
                }
                // Quit the ordinary way so quit callbacks run and settings are flushed.
                Application.Quit();
            };

            bool signalled = false;
            var sinceDrawn = System.Diagnostics.Stopwatch.StartNew();
            engine.Run(() =>
            {
                if (!engine.DrawFrame) backend.EndUndrawnFrame();
                else sinceDrawn.Restart();
                engine.DrawFrame = DrawsFrame(frames + 1, options, sinceDrawn.Elapsed.TotalSeconds);
                backend.PollWindowState();
                // A minimised window is a game in the background, as a phone's: nothing steps until it is restored,
                // while a signal or a close still ends it.
                while (backend.Minimized && signal.Reason is null && !backend.CloseRequested) backend.WaitWhileMinimized();
                if (!signalled && signal.Reason is { } reason)
                {
                    signalled = true;
                    PlatformLog.Info($"Quitting on {reason}");
                    Application.Quit();
                }

                return false;
            });
            // Saves still waiting out their coalescing time go to the server before it stops.
            if (!Valkora.Net.NetworkManager.Instance.SendWaitingSavesNow().Wait(TimeSpan.FromSeconds(2)))
            {
                PlatformLog.Warning("Waiting saves were not acknowledged before quitting; the next login sends them again.");
            }

            PlatformLog.Info($"Quit after {frames} frames");
            // The first second is start-up: loading, first layouts.
            if (engine.FrameTimes is { } times) Console.Out.Write(times.Report(skip: 60));
            return exitCode;
        }
    }

    /// <summary>The device clock and the daily-task event's switch, which only a developer build takes from the command line.</summary>
    internal static void ApplyEventOptions(DesktopOptions options, TextWriter error)
    {
        if (options.LocalClock is null && !options.EventOpen) return;
        if (!Device.IsDeveloperBuild)
        {
            error.WriteLine("--local-clock and --event-open are switches of developer builds; ignored");
            return;
        }

        if (options.LocalClock is { } now)
        {
            GameClock.SetLocalNow(now);
            PlatformLog.Info($"The device clock reads {now:yyyy-MM-dd HH:mm}");
        }

        if (options.EventOpen) BattleCore.Temp_Emitting_StarLevel.ActivityOpen = true;
    }

    /// <summary>
    /// Whether frame number <paramref name="frame"/> (from 1) is drawn: one in <see cref="DesktopOptions.DrawEvery"/>,
    /// once <paramref name="secondsSinceDrawn"/> of the wall clock have passed since the last drawn frame where
    /// <see cref="DesktopOptions.DrawsPerSecond"/> limits the drawing, and always the last one, whose picture the
    /// screenshot saves.
    /// </summary>
    internal static bool DrawsFrame(int frame, DesktopOptions options, double secondsSinceDrawn = double.PositiveInfinity) =>
        frame == options.Frames ||
        (frame % options.DrawEvery == 0 && (options.DrawsPerSecond is not int rate || secondsSinceDrawn * rate >= 1));

    /// <summary>Registers the desktop's boot scene and every scene of the game, with the stage scene's options.</summary>
    internal static void RegisterScenes(DesktopOptions options)
    {
        BootScene.Register();
        GameScenes.RegisterAll();
        if (options.StageId is int stageId) StageDevScene.StageId = stageId;
        StageDevScene.AutoPlay = options.AutoPlay;
        StageDevScene.GodMode = options.GodMode;
    }

    /// <summary>Loads the named scene, the boot scene when none is named; false, with a line on <paramref name="error"/>, for an unknown name.</summary>
    internal static bool OpenScene(string? name, TextWriter error)
    {
        string scene = name ?? BootScene.SceneName;
        if (scene != BootScene.SceneName && !GameScenes.Contains(scene))
        {
            error.WriteLine($"There is no scene named '{scene}'");
            return false;
        }

        SceneManager.LoadScene(scene);
        return true;
    }

    private static void LoadFonts(IGraphicsBackend graphics)
    {
        foreach (string path in s_fonts)
        {
            byte[]? ttf = Resources.LoadBytes(path);
            if (ttf is null)
            {
                PlatformLog.Error($"Font '{path}' is missing from the content folder");
                continue;
            }
            graphics.LoadFont(ttf, path);
        }
    }
}
