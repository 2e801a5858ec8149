using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>What the game needs of an offerwall SDK.</summary>
public interface IOfferwallSdk
{
    void Connect(string sdkKey);

    bool IsConnected { get; }

    void SetUserId(string userId);

    void SetUserLevel(int level);

    IOfferwallPlacement CreatePlacement(string name);

    void GetCurrencyBalance();

    event Action? ConnectSucceeded;
    event Action? ConnectFailed;

    /// <summary>Balance answer: currency name, balance.</summary>
    event Action<string, int>? BalanceAnswered;

    /// <summary>Earned currency: currency name, amount.</summary>
    event Action<string, int>? CurrencyEarned;
}

/// <summary>One offerwall placement.</summary>
public interface IOfferwallPlacement
{
    string Name { get; }

    void RequestContent();

    bool IsContentReady { get; }

    void ShowContent();

    event Action? RequestSucceeded;
    event Action? RequestFailed;
    event Action? ContentReady;
    event Action? ContentShown;
    event Action? ContentDismissed;
    event Action? PurchaseRequested;
    event Action? RewardRequested;
}

/// <summary>
/// The offerwall: connects the SDK once the records are loaded, keeps the placement "Offerwall" loaded, shows it on
/// the shop's free-diamond cell and turns every earned amount into that many diamonds.
/// </summary>
public sealed class TapjoyManager
{
    public const string PlacementName = "Offerwall";

    private static readonly EngineLocal<TapjoyManager?> s_instance = new();
    private static readonly EngineLocal<IOfferwallSdk?> s_sdk = new();

    /// <summary>The SDK the manager starts with; the stand-in unless something else was set before the first use.</summary>
    public static IOfferwallSdk? Sdk { get => s_sdk.Value; set => s_sdk.Value = value; }

    /// <summary>The placement, made once the SDK connected.</summary>
    public IOfferwallPlacement? p;

    private readonly IOfferwallSdk m_sdk;

    private TapjoyManager(IOfferwallSdk sdk) => m_sdk = sdk;

    public static TapjoyManager GetInstences
    {
        get
        {
            if (s_instance.Value is { } made) return made;
            var manager = new TapjoyManager(Sdk ??= new OfferwallStandIn());
            s_instance.Value = manager;
            manager.Init();
            return manager;
        }
    }

    public void Init()
    {
        m_sdk.ConnectSucceeded += HandleOnConnectSuccess;
        m_sdk.ConnectFailed += HandleOnConnectFailed;
        string key = PlatformKeys.Current.tapjoySdkKey;
        PlatformKeys.Check("Offerwall", key);
        m_sdk.Connect(key);
    }

    public void HandleOnConnectSuccess()
    {
        Debug.Log("HandleOnConnectSuccess");
        p = m_sdk.CreatePlacement(PlacementName);
        OnRequest();
        m_sdk.SetUserId(PlatformServices.Host.UserId);
        m_sdk.SetUserLevel(1);
        TapjoySetHandle();
    }

    public void HandleOnConnectFailed() => Debug.Log("HandleOnConnectFailed");

    /// <summary>Loads the placement's content when the SDK is connected.</summary>
    public void OnRequest()
    {
        if (m_sdk.IsConnected && p is not null) p.RequestContent();
        else Debug.LogWarning("The offerwall must be connected before content can be requested");
    }

    /// <summary>Shows the offerwall, or the ad-error tip when it has nothing ready; then loads for the next time.</summary>
    public void OnPlay()
    {
        if (p is not null && p.IsContentReady) p.ShowContent();
        else PlatformServices.Host.ShowAdError(null);
        OnRequest();
    }

    public void TapjoySetHandle()
    {
        if (p is not null)
        {
            p.ContentDismissed += TapjoyGetCurrencyBalance;
        }
        m_sdk.BalanceAnswered += (_, balance) => Debug.Log("CurrencyBalance:" + balance);
        m_sdk.CurrencyEarned += OnEarnedCurrency;
    }

    public void TapjoyGetCurrencyBalance() => m_sdk.GetCurrencyBalance();

    private static void OnEarnedCurrency(string currency, int amount)
    {
        _ = currency;
        Debug.Log("EarnedCurrency:" + amount);
        if (amount >= 1) PlatformServices.Host.GrantDiamonds(amount);
    }
}
