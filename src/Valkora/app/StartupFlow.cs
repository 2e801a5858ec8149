using System.Collections;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The start-up road as far as it stands: the localisation and design tables, then a guest login that loads (or
/// creates) the player's records through the game server. Its status line is what the start screen shows.
/// </summary>
public sealed class StartupFlow : Behaviour
{
    /// <summary>Stored key of this device's guest open id.</summary>
    public const string GuestOpenIdKey = "guestOpenId";

    /// <summary>Unscaled seconds to wait for the records before telling the player the server is not answering.</summary>
    public float LoginTimeout = 30f;

    public string Status { get; private set; } = "Starting";
    public bool Failed { get; private set; }
    public bool Ready { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    protected override void OnDestroy() => AppMain.NetworkErrorReported -= OnLoginFailed;

    private IEnumerator Run()
    {
        if (!LoadTables()) yield break;
        Status = "Logging in";
        yield return null;

        var openId = StoredSettings.GetString(GuestOpenIdKey);
        if (string.IsNullOrEmpty(openId))
        {
            openId = "guest-" + Device.UniqueIdentifier;
            StoredSettings.SetString(GuestOpenIdKey, openId);
        }
        _ = GameController.instance;
        // A server that answers with an error is reported as such, at once; the load may still finish on a retry.
        AppMain.NetworkErrorReported += OnLoginFailed;
        try
        {
            AppMain.GuestLogin(openId);
            float waited = 0f;
            while (DataManager.Instance.userData is not { IsLoaded: true })
            {
                waited += Time.UnscaledDeltaTime;
                if (waited > LoginTimeout && !Failed)
                {
                    Failed = true;
                    Status = "The game server is not answering";
                    Debug.LogError("Start-up: no player records after " + LoginTimeout + " s");
                }
                yield return null;
            }
        }
        finally
        {
            AppMain.NetworkErrorReported -= OnLoginFailed;
        }
        Failed = false;
        Status = "Guest " + NetworkManager.Instance.userId + " · records ready";
        Ready = true;
        Debug.Log("Start-up: " + Status);
    }

    private void OnLoginFailed(string path)
    {
        Failed = true;
        Status = NetworkManager.Instance.LastFailure?.Describe() ?? "The game server is not answering";
        Debug.LogError("Start-up: " + path + ": " + Status);
    }

    private bool LoadTables()
    {
        try
        {
            DataManager.Instance.InitLocalization();
            DataManager.Instance.Init();
            return true;
        }
        catch (ConfigLoadException e)
        {
            // Shown on screen as well as logged: a broken table must not leave a silent, hanging start.
            Failed = true;
            Status = "Design table \"" + e.TableName + "\" failed to load";
            Debug.LogError("Start-up: " + e.Message);
            return false;
        }
    }
}
