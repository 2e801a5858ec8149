using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The desktop's offerwall: connects on the next frame, loads content a frame after each request, and shows a
/// window of ours listing partner offers; completing one reports its diamonds as earned currency.
/// </summary>
public sealed class OfferwallStandIn : IOfferwallSdk
{
    public const string ViewId = "OfferwallView";

    /// <summary>The offers the window lists: a text and its diamonds.</summary>
    public static readonly IReadOnlyList<(string Text, int Diamonds)> Offers =
    [
        ("Reach level 5 in a partner game", 25),
        ("Answer a short survey", 10),
        ("Watch a partner's trailer", 5),
    ];

    private Placement? m_placement;
    private int m_balance;

    /// <summary>Whether the stand-in connects (false plays the failed connection).</summary>
    public bool ConnectSucceeds { get; set; } = true;

    public bool IsConnected { get; private set; }

    public event Action? ConnectSucceeded;
    public event Action? ConnectFailed;
    public event Action<string, int>? BalanceAnswered;
    public event Action<string, int>? CurrencyEarned;

    public void Connect(string sdkKey) => PlatformFrames.NextFrame(() =>
    {
        Record("connect", ConnectSucceeds ? "ok" : "failed");
        IsConnected = ConnectSucceeds;
        if (ConnectSucceeds) ConnectSucceeded?.Invoke();
        else ConnectFailed?.Invoke();
    });

    public void SetUserId(string userId) => Record("user_id", userId);

    public void SetUserLevel(int level) => Record("user_level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public IOfferwallPlacement CreatePlacement(string name) => m_placement = new Placement(this, name);

    public void GetCurrencyBalance() => BalanceAnswered?.Invoke("diamonds", m_balance);

    /// <summary>The player completed an offer of the window.</summary>
    public void Complete(int offer)
    {
        int diamonds = Offers[offer].Diamonds;
        m_balance += diamonds;
        Record("earned", diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CurrencyEarned?.Invoke("diamonds", diamonds);
    }

    /// <summary>An earned-currency event of any amount, as the SDK would raise it.</summary>
    public void Earn(int amount) => CurrencyEarned?.Invoke("diamonds", amount);

    /// <summary>The window was closed.</summary>
    public void Dismiss()
    {
        PlatformServices.Host.CloseWindow(ViewId);
        m_placement?.Dismissed();
    }

    private static void Record(string kind, string name) => PlatformRecord.Add(PlatformService.Offerwall, kind, name);

    private sealed class Placement(OfferwallStandIn owner, string name) : IOfferwallPlacement
    {
        private bool m_loading;

        public string Name => name;

        public bool IsContentReady { get; private set; }

        public event Action? RequestSucceeded;
        public event Action? RequestFailed;
        public event Action? ContentReady;
        public event Action? ContentShown;
        public event Action? ContentDismissed;
        public event Action? PurchaseRequested;
        public event Action? RewardRequested;

        public void RequestContent()
        {
            if (m_loading || IsContentReady) return;
            m_loading = true;
            Record("request", name);
            PlatformFrames.NextFrame(() =>
            {
                m_loading = false;
                if (!owner.IsConnected)
                {
                    RequestFailed?.Invoke();
                    return;
                }
                IsContentReady = true;
                RequestSucceeded?.Invoke();
                ContentReady?.Invoke();
            });
        }

        public void ShowContent()
        {
            if (!IsContentReady) return;
            IsContentReady = false;
            Record("show", name);
            if (!PlatformServices.Host.OpenWindow(ViewId, new OfferwallProperties { offerwall = owner }))
            {
                // Nowhere to show the wall: it is dismissed at once.
                Dismissed();
                return;
            }
            ContentShown?.Invoke();
        }

        public void Dismissed()
        {
            Record("dismissed", name);
            ContentDismissed?.Invoke();
        }

        // Raised by a store offer inside the wall; the stand-in lists none, so these stay quiet.
        public void Purchase() => PurchaseRequested?.Invoke();

        public void RewardRequest() => RewardRequested?.Invoke();
    }
}

/// <summary>Parameters of the offerwall window.</summary>
public sealed class OfferwallProperties : WindowProperties
{
    public OfferwallStandIn? offerwall;
}
