/*
 * Gives each platform test its own engine host, core state and recording game, and installs that
 * game as both the host and the player of the platform services. xUnit builds a new instance for
 * every test case, so the constructor and Dispose bracket each one. Tests act on the services and
 * then read RecordingGame.Calls, where the order of entries is the order of the calls.
 */
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Tests.Core;

namespace Valkora.Tests.Platform;

/// <summary>A fresh engine with a recording stand-in of the game for the platform services.</summary>
public abstract class PlatformFixture : IDisposable
{
    /// <summary>
    /// Created before the host and disposed after it, so the host lives wholly within this state.
    /// </summary>
    protected readonly CoreTestState state = new();
    protected readonly HeadlessHost host = HeadlessHost.Create();
    protected readonly RecordingGame game = new();

    protected PlatformFixture()
    {
        PlatformServices.Host = game;
        PlatformServices.Player = game;
        // Pins local time to a fixed afternoon, so results cannot depend on when the tests run;
        // Dispose resets the clock for the next test.
        GameClock.Local = () => new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        GameClock.Reset();
        host.Dispose();
        state.Dispose();
    }

    protected static IReadOnlyList<PlatformEntry> Of(string service) => PlatformRecord.Of(service);

    /// <summary>The game as the services see it: every call recorded, the player's figures settable.</summary>
    public sealed class RecordingGame : IPlatformHost, IAnalyticsPlayer
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Confirm actions are kept, not run: a test plays the player's press by invoking one
        /// itself.
        /// </summary>
        public readonly List<Action?> AdErrorConfirms = new();
        public readonly HashSet<string> Open = new();
        /// <summary>
        /// Keeps each successful opening with its properties even after the close, whereas Open
        /// holds just the ids open now.
        /// </summary>
        public readonly List<(string Id, WindowProperties Properties)> Opened = new();

        public string UserId => "u-42";

        public void ShowAdError(Action? onConfirm)
        {
            Calls.Add("ad error");
            AdErrorConfirms.Add(onConfirm);
        }

        public void StopMusic() => Calls.Add("music off");

        public void ResumeMusic() => Calls.Add("music on");

        public void GrantDiamonds(int amount) => Calls.Add("diamonds " + amount);

        public bool IsWindowOpen(string screenId) => Open.Contains(screenId);

        /// <summary>False plays a game without a window frame.</summary>
        public bool HasFrame { get; set; } = true;

        public bool OpenWindow(string screenId, WindowProperties properties)
        {
            // Recorded before the frame check, so a refused opening still appears in Calls but not
            // in Opened or Open.
            Calls.Add("open " + screenId);
            if (!HasFrame) return false;
            Opened.Add((screenId, properties));
            Open.Add(screenId);
            return true;
        }

        public void CloseWindow(string screenId)
        {
            Calls.Add("close " + screenId);
            Open.Remove(screenId);
        }

        public void GrantPurchase(string purchaseId, string productId) => Calls.Add("grant " + purchaseId + " " + productId);

        public void ShowTip(string key) => Calls.Add("tip " + key);

        public int Level { get; set; } = 7;
        public int Diamonds { get; set; } = 120;
        public int Stars { get; set; } = 900;
        public int Energy { get; set; } = 25;
        public int ItemCount(int itemType) => itemType * 10;
        public string Progress => "10001_-1";
    }
}
