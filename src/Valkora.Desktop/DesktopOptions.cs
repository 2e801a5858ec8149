/*
 * Turns the command line into one options object that the rest of the program can only read. Parse
 * walks the arguments once from left to right; a switch that needs a value gets it through Value,
 * which moves the same index on, and each case checks its value before storing it. Whatever is
 * malformed or unknown throws an ArgumentException, which DesktopApp.Run prints with Usage before
 * returning ExitUsage. Values that depend on other parts of the program, such as scene names and
 * folders, are not checked here but where they are used.
 */
using System.Globalization;

namespace Valkora.Desktop;

/// <summary>The command line of the executable.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Printed for --help and after a bad argument. The defaults and limits in the text (540x960,
    /// 360x640, 30 frames) are typed by hand, so a change to WindowWidth, the minimum sizes or the
    /// end of Parse has to be repeated here, as does a new switch.
    /// </summary>
    public const string Usage =
        "Usage: Valkora.Desktop [--data DIR] [--server URL] [--match-server URL] [--scene NAME] [--stage ID] [--auto] [--god] [--battle-test win|lose] [--fixed-step] [--draw-every N] [--draws-per-second N] [--frame-lines] [--screenshot PATH.png] [--frames N] [--window WxH] [--clock-ahead SECONDS] [--local-clock DATE] [--event-open] [--video watch|unavailable|fail|early] [--seed N] [--frame-times] [--check-content [DIR]]\n" +
        "  --data DIR         data folder (settings, log); default $XDG_DATA_HOME/valkora or ~/.local/share/valkora\n" +
        "  --server URL       use this game server instead of starting one inside the game\n" +
        "  --match-server URL the races' match server (wss, or ws on this machine); default: the game server's host\n" +
        "  --scene NAME       open this registered scene instead of the start scene\n" +
        "  --stage ID         the stage the stage scene plays (default 10001)\n" +
        "  --auto             the stage scene plays by itself: no tap, the fighter sways and cannot fall\n" +
        "  --god              the stage scene's fighter cannot fall (steered by hand); in a developer build, the battles' too\n" +
        "  --battle-test MODE developer build: the game's battles play by themselves; win: a skill card drops in\n" +
        "                     the first wave and the stage is won with it; lose: the fighter is shot down 2 s in\n" +
        "  --fixed-step       every frame advances the game clock by exactly 1/60 s\n" +
        "  --draw-every N     draw one frame in N (and the --frames frame); the others only step the game, which\n" +
        "                     with --fixed-step then runs ahead of the wall clock, at most N times as fast\n" +
        "  --draws-per-second N draw at most N frames a second of the wall clock (and the --frames frame); the\n" +
        "                     frames between step the game as ever, so the game's pace stays what --draw-every sets\n" +
        "  --frame-lines      print \"Frame N at T ms\" on the standard output as frame N ends, T the game's unscaled\n" +
        "                     clock (a test waits on the game's frames and time)\n" +
        "  --screenshot PATH  after --frames frames, save the window as a PNG and exit\n" +
        "  --frames N         run N frames, then exit (default 30 with --screenshot)\n" +
        "  --window WxH       open the window at this size in pixels (default 540x960, at least 360x640)\n" +
        "  --clock-ahead S    the game server started inside the game runs S seconds ahead of this machine's clock,\n" +
        "                     as if the game had been closed that much longer (to try a player's return)\n" +
        "  --local-clock DATE developer build: the device's clock, which the dated daily-task event follows, reads\n" +
        "                     DATE (yyyy-MM-ddTHH:mm, local time) at start and runs on from there\n" +
        "  --event-open       developer build: the dated daily-task event is offered (a period of its table must hold\n" +
        "                     the device's clock at login)\n" +
        "  --video MODE       how the stand-in rewarded video behaves: watch (default), unavailable, fail (fails to\n" +
        "                     show) or early (closes itself before its reward)\n" +
        "  --seed N           every battle of this run takes seed N (a whole number of at least 1), so a stage plays\n" +
        "                     out the same from run to run; by default each battle draws its own\n" +
        "  --frame-times      on quitting, print the mean and the slowest 1 % of each moment of the frame on the game\n" +
        "                     thread (the battle's phases among them), and the draw requests a frame\n" +
        "  --check-content    read all the content (or that of DIR) strictly without a window, print every\n" +
        "                     problem with its file and place, exit 0 when clean and 2 when not";

    public string? DataFolder { get; private set; }
    /// <summary>
    /// Null opens the boot scene. A wrong name passes Parse and is refused by DesktopApp.OpenScene,
    /// after the window has been created.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Null, or an absolute http or https address that ends in a slash.
    /// </summary>
    public string? Server { get; private set; }

    /// <summary>The match server's base address (--match-server), or null for the game server's host.</summary>
    public string? MatchServer { get; private set; }
    /// <summary>
    /// Null leaves the stage scene's own default in place, because RegisterScenes assigns only a
    /// given id.
    /// </summary>
    public int? StageId { get; private set; }
    public bool AutoPlay { get; private set; }
    /// <summary>
    /// Goes two ways in DesktopApp: to the stage scene through RegisterScenes, and to the game's
    /// battles through DevSwitches.SetBattleGodMode.
    /// </summary>
    public bool GodMode { get; private set; }

    /// <summary>The developer play of the game's battles (--battle-test win or lose).</summary>
    public Valkora.App.BattleTestMode BattleTest { get; private set; }
    public bool FixedStep { get; private set; }

    /// <summary>Measure the frames and print their times on quitting (--frame-times).</summary>
    public bool FrameTimes { get; private set; }

    /// <summary>One frame in this many is drawn (--draw-every); 1 draws them all.</summary>
    public int DrawEvery { get; private set; } = 1;

    /// <summary>At most this many frames are drawn a second of the wall clock (--draws-per-second); null draws as <see cref="DrawEvery"/> says.</summary>
    public int? DrawsPerSecond { get; private set; }

    /// <summary>Print a line as each frame ends (--frame-lines).</summary>
    public bool FrameLines { get; private set; }
    /// <summary>
    /// When this is set, Frames is never null once Parse has returned, since the picture is taken
    /// as that frame ends.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// The number of the last frame, counted from 1; null runs until the player or a signal quits.
    /// DrawsFrame draws this frame whatever DrawEvery and DrawsPerSecond say.
    /// </summary>
    public int? Frames { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>Check the content instead of playing (--check-content), that of <see cref="ContentToCheck"/> when given.</summary>
    public bool CheckContent { get; private set; }
    /// <summary>
    /// Null checks ResourceStore.DefaultContentRoot.
    /// </summary>
    public string? ContentToCheck { get; private set; }

    /// <summary>
    /// The smallest window: half the 720 x 1280 design, so the smallest text of the screens (24 design pixels, the
    /// theme's "smallest") is still 12 pixels tall however the window is shaped or resized.
    /// </summary>
    public const int MinimumWindowWidth = 360, MinimumWindowHeight = 640;

    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    /// <summary>The stand-in video's behaviour (--video), or null to keep the stored one.</summary>
    public Valkora.Platform.RewardedVideoStandIn.Behaviour? Video { get; private set; }

    /// <summary>The seed every battle takes (--seed), or null for a seed drawn per battle.</summary>
    public int? Seed { get; private set; }

    /// <summary>Seconds the in-game server's clock runs ahead (--clock-ahead).</summary>
    public int ClockAheadSeconds { get; private set; }

    /// <summary>What the device's clock reads at start (--local-clock), or null for the machine's.</summary>
    public DateTime? LocalClock { get; private set; }

    /// <summary>The dated daily-task event is offered (--event-open).</summary>
    public bool EventOpen { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the property defaults. Each case overwrites its property, so when a switch
        // is repeated the last value wins.
        var options = new DesktopOptions();
        // The index also moves inside the loop body, past a value that was consumed. With "--stage
        // 10002 --auto", Value leaves i at 1 and the loop goes on at 2, so 10002 is not read as a
        // switch.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Names match exactly, case included, and a value must be an argument of its own:
            // "--frames=30" ends in the default case.
            switch (arg)
            {
                case "--data":
                    options.DataFolder = Value(args, ref i, arg);
                    break;
                case "--server":
                    string url = Value(args, ref i, arg);
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--server needs an http or https address, not '{url}'");
                    options.Server = url.EndsWith('/') ? url : url + "/";
                    break;
                case "--match-server":
                    string match = Value(args, ref i, arg);
                    if (!Uri.TryCreate(match, UriKind.Absolute, out var matchUri) || (matchUri.Scheme != Uri.UriSchemeWs && matchUri.Scheme != Uri.UriSchemeWss)
                        || matchUri.Query.Length > 0 || matchUri.Fragment.Length > 0)
                        throw new ArgumentException($"--match-server needs a ws or wss address, not '{match}'");
                    // Plain ws is unencrypted, so it is accepted only for loopback hosts such as
                    // localhost or 127.0.0.1.
                    if (matchUri.Scheme == Uri.UriSchemeWs && !matchUri.IsLoopback)
                        throw new ArgumentException($"--match-server takes plain ws only on this machine; use wss for '{match}'");
                    options.MatchServer = match.EndsWith('/') ? match : match + "/";
                    break;
                case "--scene":
                    options.Scene = Value(args, ref i, arg);
                    break;
                case "--stage":
                    string stage = Value(args, ref i, arg);
                    // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" fail, as does a
                    // number too large for an int; "0" parses and is stopped by the range test.
                    // The other whole-number switches read their values the same way.
                    if (!int.TryParse(stage, NumberStyles.None, CultureInfo.InvariantCulture, out int stageId) || stageId < 1)
                        throw new ArgumentException($"--stage needs a stage id, not '{stage}'");
                    options.StageId = stageId;
                    break;
                case "--auto":
                    options.AutoPlay = true;
                    break;
                case "--god":
                    options.GodMode = true;
                    break;
                case "--battle-test":
                    string mode = Value(args, ref i, arg);
                    // The match is case-sensitive. Without the switch the property keeps the
                    // enum's zero value, which RunFrames still passes to TrySetBattleTest.
                    options.BattleTest = mode switch
                    {
                        "win" => Valkora.App.BattleTestMode.Win,
                        "lose" => Valkora.App.BattleTestMode.Lose,
                        _ => throw new ArgumentException($"--battle-test needs win or lose, not '{mode}'"),
                    };
                    break;
                case "--fixed-step":
                    options.FixedStep = true;
                    break;
                case "--draw-every":
                    string every = Value(args, ref i, arg);
                    // Zero must not get through: DrawsFrame computes the frame number modulo this
                    // value and would divide by zero.
                    if (!int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new ArgumentException($"--draw-every needs a whole number of at least 1, not '{every}'");
                    // With 4, frames 4, 8, 12 and so on are drawn, and a fixed-step run is held to
                    // 60 * 4 = 240 frames a second.
                    options.DrawEvery = n;
                    break;
                case "--frame-lines":
                    options.FrameLines = true;
                    break;
                case "--draws-per-second":
                    string rate = Value(args, ref i, arg);
                    // DrawsFrame waits until the seconds since the last drawn frame times this
                    // rate reach 1, so 10 means at least 0.1 s between drawn frames.
                    if (!int.TryParse(rate, NumberStyles.None, CultureInfo.InvariantCulture, out int perSecond) || perSecond < 1)
                        throw new ArgumentException($"--draws-per-second needs a whole number of at least 1, not '{rate}'");
                    options.DrawsPerSecond = perSecond;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Value(args, ref i, arg);
                    break;
                case "--frames":
                    string text = Value(args, ref i, arg);
                    // Frames are counted from 1 and compared for equality, so a limit of 0 would
                    // never be met and the run would not stop by itself.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{text}'");
                    options.Frames = frames;
                    break;
                case "--window":
                    string size = Value(args, ref i, arg);
                    string[] parts = size.Split('x');
                    // The length test comes first so that both parts exist when they are read.
                    // "800X900" is one part and "800x900x2" three, so both fail; "640x360" fails
                    // on its height, while 16384 itself is allowed.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < MinimumWindowWidth || h < MinimumWindowHeight || w > 16384 || h > 16384)
                        throw new ArgumentException($"--window needs WIDTHxHEIGHT in pixels (at least {MinimumWindowWidth}x{MinimumWindowHeight}, where the smallest texts are 12 px), not '{size}'");
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    break;
                case "--clock-ahead":
                    string ahead = Value(args, ref i, arg);
                    // Zero is accepted here and equals the default. A minus sign does not parse,
                    // so the server's clock can be moved ahead but not back.
                    if (!int.TryParse(ahead, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds))
                        throw new ArgumentException($"--clock-ahead needs a whole number of seconds, not '{ahead}'");
                    options.ClockAheadSeconds = seconds;
                    break;
                case "--local-clock":
                    string clock = Value(args, ref i, arg);
                    // Only these two shapes pass, with T as a literal letter; a trailing "Z" or an
                    // offset is refused. No zone conversion takes place, so the digits are kept as
                    // typed.
                    if (!DateTime.TryParseExact(clock, ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime local))
                        throw new ArgumentException($"--local-clock needs a date and time as 2027-01-15T12:00, not '{clock}'");
                    options.LocalClock = local;
                    break;
                case "--event-open":
                    options.EventOpen = true;
                    break;
                case "--video":
                    string video = Value(args, ref i, arg);
                    // RunFrames stores the enum member's name as text under ModeKey, so renaming a
                    // member changes what is written to the settings.
                    options.Video = video switch
                    {
                        "watch" => Valkora.Platform.RewardedVideoStandIn.Behaviour.Watch,
                        "unavailable" => Valkora.Platform.RewardedVideoStandIn.Behaviour.Unavailable,
                        "fail" => Valkora.Platform.RewardedVideoStandIn.Behaviour.FailToShow,
                        "early" => Valkora.Platform.RewardedVideoStandIn.Behaviour.CloseEarly,
                        _ => throw new ArgumentException($"--video needs watch, unavailable, fail or early, not '{video}'"),
                    };
                    break;
                case "--seed":
                    string seed = Value(args, ref i, arg);
                    // The accepted seed becomes BattleSeed.Fixed; without the switch that is set
                    // to null.
                    if (!int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out int battleSeed) || battleSeed < 1)
                        throw new ArgumentException($"--seed needs a whole number of at least 1, not '{seed}'");
                    options.Seed = battleSeed;
                    break;
                case "--frame-times":
                    options.FrameTimes = true;
                    break;
                case "--check-content":
                    options.CheckContent = true;
                    // The folder is optional, so this looks ahead itself instead of calling Value,
                    // which throws when nothing follows. In "--check-content --seed 3" the next
                    // argument is a switch and stays for the loop.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.ContentToCheck = args[++i];
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad argument beside --help still ends in a
                    // usage error.
                    options.ShowHelp = true;
                    break;
                default:
                    // Stray words land here too, such as a second value after a switch that takes
                    // one.
                    throw new ArgumentException($"Unknown argument '{arg}'");
            }
        }
        // Done after the loop so that --screenshot and --frames may come in either order. Without
        // a frame count the frame handler returns early, and the picture would never be saved.
        if (options.ScreenshotPath is not null && options.Frames is null) options.Frames = 30;
        return options;
    }

    /// <summary>
    /// Returns the argument after the switch and leaves i on it, so the caller's loop steps past
    /// both.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        // The bounds test must come first. Refusing a leading "--" makes "--data --auto" report a
        // missing value instead of using "--auto" as the folder; a single dash passes, so "--stage
        // -5" gets that switch's own message.
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }
}
