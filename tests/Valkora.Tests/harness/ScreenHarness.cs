using System.Numerics;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.DevTools;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Tests.Net;

namespace Valkora.Tests.Harness;

/// <summary>
/// The game started as the desktop starts it (the boot scene's start-up flow, the game's scenes, screens and
/// templates, against the stand-in game server in-process) on the headless engine, driven by the player's own
/// input events: a tap on a control found by its path or at a point (scrolled to by the wheel), the back key. Every frame is a
/// fixed 1/60 s of game time, and a frame is only stepped once every request the game has on the wire is
/// answered, so a run takes the same frames on a busy machine as on a quiet one. What is shown is read from the
/// UI tree as it is drawn (<see cref="Picture"/>) and from which window is on top.
/// </summary>
public sealed class ScreenHarness : IAsyncDisposable
{
    /// <summary>Design pixels of the screen: the window shows them at 0.75.</summary>
    public const int Width = 720, Height = 1280;

    private readonly ServerFixture _server;
    private readonly bool _ownsServer;
    private readonly WireWatch _wire;
    private readonly DataManager? _previousData = DataManager.ins;

    private ScreenHarness(ServerFixture server, bool ownsServer, string settingsFile, BattleTestMode battles)
    {
        _server = server;
        _ownsServer = ownsServer;
        Host = HeadlessHost.Create();
        // The game a tester runs is a developer build (its developer keys answer), as the desktop's Debug build is.
        var device = Device.Options;
        Device.Configure(new DeviceOptions
        {
            DataPath = Host.DataPath, ProductName = device.ProductName, DataFolderName = device.DataFolderName,
            DeveloperSwitch = device.DeveloperSwitch, DeveloperBuild = true,
        });
        StoredSettings.Current = new SqliteSettingsStore(settingsFile);
        _wire = new WireWatch();
        // Frames wait for the answers, so the wall clock sets no limit: a loaded machine must not time a request out.
        NetworkManager.Configure(new GameServerSettings { TimeoutSeconds = 600, BaseUrl = server.Server.BaseAddress.ToString() }, _wire);
        Assert.True(DevSwitches.TrySetBattleTest(battles), "battle plays need a developer build");
        DataManager.ins = new DataManager();
        GameScenes.RegisterAll();
        _ = new GameObject("Boot").AddComponent<StartupFlow>();
    }

    /// <summary>
    /// Starts the game; with a server given, against that server's records (a later start of the same player
    /// keeps the settings file, as the desktop keeps its data folder).
    /// </summary>
    public static async Task<ScreenHarness> StartAsync(BattleTestMode battles = BattleTestMode.Off, ServerFixture? server = null, string? settingsFile = null)
    {
        bool owns = server is null;
        server ??= await ServerFixture.StartAsync();
        return new ScreenHarness(server, owns, settingsFile ?? Path.Combine(server.Folder, "settings.db"), battles);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log => Host.Log;

    /// <summary>
    /// Told the path of each request as it goes on the wire, on the game's thread: what the game holds at that
    /// moment, before a near server's answer may already be handled in the same call.
    /// </summary>
    public Action<string>? Sending { set => _wire.Sending = value; }

    /// <summary>Frames stepped since the start.</summary>
    public int Frames { get; private set; }

    /// <summary>The screen id of the window on top, or null.</summary>
    public string? Top => AppMain.UI?.CurrentWindows()?.ScreenId;

    /// <summary>What the screen shows now: every graphic drawn, top-most last.</summary>
    public UiPicture Picture => UiPicture.Take();

    /// <summary>Steps one frame, once the requests on the wire have their answers.</summary>
    public void Step()
    {
        _wire.WaitForAnswers();
        Host.RunFrames(1);
        Frames++;
    }

    /// <summary>Steps this much game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)Math.Round(seconds / Host.Step);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; fails, naming what was awaited and what is shown, after that much game time.</summary>
    public void WaitUntil(Func<bool> condition, string what, float seconds = 30)
    {
        int frames = (int)Math.Round(seconds / Host.Step);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }

        if (!condition()) Assert.Fail($"{what}: not within {seconds} s of game time\n{Describe()}");
    }

    /// <summary>
    /// Steps until the condition holds and what is drawn under the screen at the path (boxes, alpha, texts,
    /// sprites) is the same in two frames in a row: a window that slides or fades in, or a list whose rows come
    /// in one by one, is read once its opening has run.
    /// </summary>
    public void WaitForStill(string path, Func<bool> condition, string what, float seconds = 30)
    {
        List<DrawnGraphic>? before = null;
        WaitUntil(() =>
        {
            var now = Picture.Drawn.Where(d => d.Path.Contains(path, StringComparison.Ordinal)).ToList();
            bool still = before is not null && now.Count > 0 && now.SequenceEqual(before) && condition();
            before = now;
            return still;
        }, what + " (still)", seconds);
    }

    /// <summary>Steps until the screen is the window on top.</summary>
    public void WaitForTop(string screenId, float seconds = 30) => WaitUntil(() => Top == screenId, screenId + " on top", seconds);

    /// <summary>Steps until the game has logged a line holding the text.</summary>
    public void WaitForLog(string text, float seconds = 30) => WaitUntil(() => Logged(text), "the log line '" + text + "'", seconds);

    public bool Logged(string text) => Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Steps until every request the game has sent (waiting saves included) is done.</summary>
    public void Settle() => WaitUntil(() => NetworkManager.Instance.PendingCount == 0, "the requests answered", 10);

    /// <summary>
    /// The active object at a path ("FirstRechargeView/Choices/[2]/Selected"), or null: each name is looked for
    /// below the one before it, at any depth and nearest first; "[n]" is the n-th active child (from 0) of the one
    /// before it. The first name is looked for under every canvas, top-most first.
    /// </summary>
    public static GameObject? Find(string path)
    {
        string[] parts = path.Split('/');
        var roots = UiPicture.Canvases();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            Transform? at = roots[i].Transform.GameObject.Name == parts[0] ? roots[i].Transform : Below(roots[i].Transform, parts[0]);
            for (int p = 1; p < parts.Length && at is not null; p++) at = Below(at, parts[p]);
            if (at is not null) return at.GameObject;
        }

        return null;
    }

    internal static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    private static Transform? Below(Transform from, string part)
    {
        if (part.StartsWith('[') && part.EndsWith(']'))
        {
            int index = int.Parse(part[1..^1], System.Globalization.CultureInfo.InvariantCulture);
            var active = Children(from).Where(c => c.GameObject.ActiveSelf).ToList();
            return index < active.Count ? active[index] : null;
        }

        var pending = new Queue<Transform>(Children(from));
        while (pending.Count > 0)
        {
            Transform t = pending.Dequeue();
            if (!t.GameObject.ActiveSelf) continue;
            if (t.GameObject.Name == part) return t;
            foreach (Transform child in Children(t)) pending.Enqueue(child);
        }

        return null;
    }

    /// <summary>The object at a path, which must be up.</summary>
    public static GameObject Require(string path) =>
        Find(path) is { ActiveInHierarchy: true } found ? found : throw new InvalidOperationException($"nothing at '{path}' is shown\n{UiPicture.Take().Describe()}");

    /// <summary>The centre of an object's box in screen pixels from the top left.</summary>
    public static Vector2 CentreOf(GameObject target)
    {
        var box = ((RectTransform)target.Transform).WorldRect;
        return new Vector2(box.Center.X, Height - box.Center.Y);
    }

    /// <summary>
    /// A finger's tap on the control at the path: down for a frame, up the next. The tap lands where the player's
    /// would, at the control's centre, once the control is there to take it (a window that fades or slides in
    /// takes no taps until its opening has run; a control scrolled out of its list is brought in by the wheel, a
    /// notch a frame, as a player scrolls to it): it fails when, within a few seconds, the top-most thing there is
    /// not the control or part of it, so a control covered by another window or off the screen is not reached.
    /// </summary>
    public void Click(string path, float seconds = 5)
    {
        Vector2 at = default;
        GameObject? hit = null;
        WaitUntil(() =>
        {
            if (Find(path) is not { ActiveInHierarchy: true } target) return false;
            at = CentreOf(target);
            var engineAt = new Vector2(at.X, Height - at.Y);
            Rect shown = ShownArea(target);
            if (!shown.Contains(engineAt))
            {
                // Below the area: the wheel down (negative) brings it up, and the other way round.
                Host.Input.MovePointer(shown.Center);
                Host.Input.Scroll(engineAt.Y < shown.Y ? -1 : 1);
                return false;
            }

            hit = EventSystem.RaycastTop(engineAt);
            return hit is not null && (hit == target || hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform));
        }, $"'{path}' shown and not covered (at {at.X:F0}, {at.Y:F0}: '{PathOf(hit)}')", seconds);
        ClickAt(at.X, at.Y);
    }

    // The part of the screen an object can be seen in: inside the masks above it (engine points, from the bottom left).
    private static Rect ShownArea(GameObject target)
    {
        var area = new Rect(0, 0, Width, Height);
        for (Transform? t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is not RectTransform rt || (t.GameObject.GetComponent<Mask>() is not { Enabled: true } && t.GameObject.GetComponent<RectMask2D>() is not { Enabled: true })) continue;
            Rect m = rt.WorldRect;
            float x = Math.Max(area.X, m.X), y = Math.Max(area.Y, m.Y);
            area = new Rect(x, y, Math.Max(0, Math.Min(area.XMax, m.XMax) - x), Math.Max(0, Math.Min(area.YMax, m.YMax) - y));
        }

        return area;
    }

    /// <summary>
    /// A finger's tap at screen pixels from the top left, at a player's pace: held for 0.12 s, then 0.2 s before
    /// the next thing is done (a button takes one click in 0.3 s, so taps in a quicker row would be lost).
    /// </summary>
    public void ClickAt(float x, float y)
    {
        // The headless input takes points as the engine does, from the bottom left.
        Host.Input.Press(new Vector2(x, Height - y));
        Run(0.12f);
        Host.Input.Release();
        Run(0.2f);
    }

    /// <summary>The back key (Escape on the desktop), pressed and released across a frame.</summary>
    public void Escape() => Key(KeyCode.Escape);

    public void Key(KeyCode key)
    {
        Host.Input.PressKey(key);
        Step();
        Host.Input.ReleaseKey(key);
        Step();
    }

    /// <summary>The object's path from its screen's root.</summary>
    public static string PathOf(GameObject? go)
    {
        if (go is null) return "(nothing)";
        var names = new List<string>();
        for (Transform? t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>What is on top and what is drawn, for a failure's message.</summary>
    public string Describe()
    {
        UiPicture picture = Picture;
        string top = Top is { } id ? string.Join("\n  ", picture.Drawn.Where(d => d.Path.Contains("/" + id + "/", StringComparison.Ordinal)).Select(d => $"{d.Path} {d.Box.X:F0},{d.Box.Y:F0} {d.Box.Width:F0}x{d.Box.Height:F0} {d.Text}")) : "";
        // The log's end tells what the game did last when a wait gives up.
        string log = string.Join("\n  ", Log.Entries.TakeLast(40).Select(e => e.Text.Length > 300 ? e.Text[..300] + "..." : e.Text));
        return $"frame {Frames}, on top: {Top ?? "(none)"}\n{picture.Describe()}\ndrawn in the window on top:\n  {top}\nthe log's last lines:\n  {log}";
    }

    public async ValueTask DisposeAsync()
    {
        // Saves still waiting go to the server before the game stops, as the desktop's quit sends them.
        _wire.WaitForAnswers();
        try { NetworkManager.Instance.SendWaitingSavesNow().Wait(TimeSpan.FromSeconds(30)); } catch (AggregateException) { }
        Host.Dispose();
        DataManager.ins = _previousData;
        NetworkManager.Configure(new GameServerSettings());
        _wire.Dispose();
        if (_ownsServer) await _server.DisposeAsync();
    }

    /// <summary>
    /// Counts the exchanges on the wire, so frames wait for their answers instead of racing them. An exchange is
    /// done when the game has read its answer and let it go (the answer's content disposed), not when it arrives.
    /// </summary>
    private sealed class WireWatch() : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly object _lock = new();
        private int _inFlight;

        public Action<string>? Sending { get; set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (_lock) _inFlight++;
            Sending?.Invoke(request.RequestUri!.AbsolutePath);
            try
            {
                HttpResponseMessage answer = await base.SendAsync(request, cancellationToken);
                byte[] body = await answer.Content.ReadAsByteArrayAsync(cancellationToken);
                var read = new ReadContent(body, Done);
                foreach (var header in answer.Content.Headers) read.Headers.TryAddWithoutValidation(header.Key, header.Value);
                answer.Content = read;
                return answer;
            }
            catch
            {
                Done();
                throw;
            }
        }

        private void Done()
        {
            lock (_lock)
            {
                _inFlight--;
                Monitor.PulseAll(_lock);
            }
        }

        /// <summary>
        /// Blocks until no exchange is on the wire. The stand-in server answers within milliseconds; the generous
        /// bound only turns a hung server into a failure instead of a hung test run.
        /// </summary>
        public void WaitForAnswers()
        {
            lock (_lock)
            {
                while (_inFlight > 0)
                {
                    if (!Monitor.Wait(_lock, TimeSpan.FromMinutes(2))) throw new TimeoutException("the stand-in server did not answer");
                }
            }
        }

        private sealed class ReadContent(byte[] body, Action done) : ByteArrayContent(body)
        {
            private int _disposed;

            protected override void Dispose(bool disposing)
            {
                if (Interlocked.Exchange(ref _disposed, 1) == 0) done();
                base.Dispose(disposing);
            }
        }
    }
}
