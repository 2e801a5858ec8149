using System.Globalization;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The desktop's store: no payment at all. A purchase opens a sheet of ours with the product and its price and
/// Buy / Cancel. A confirmed purchase gets an id and is written down, under the account buying it, before the game
/// grants it, and struck out in the same write as the grant, so a purchase confirmed when the game dies is granted
/// at the next start of that account. A purchase that cannot be written down is refused. The stand-in can be set to
/// fail every purchase (stored setting "store_stand_in" = "Fail").
/// </summary>
public sealed class StoreStandIn
{
    /// <summary>The screen id of the store sheet.</summary>
    public const string ViewId = "StoreView";

    /// <summary>The stored setting holding the behaviour's name.</summary>
    public const string ModeKey = "store_stand_in";

    /// <summary>
    /// The stored setting, after the account's user id, holding the purchases confirmed and not yet granted, one
    /// "id product" a line.
    /// </summary>
    public const string PendingKey = "store_pending";

    /// <summary>The tip of a purchase refused because it could not be written down (a full disk).</summary>
    public const string NotWrittenTip = "store_disk_full";

    /// <summary>The stored setting counting purchases ever started, which numbers their ids.</summary>
    public const string CountKey = "store_purchases";

    public enum Behaviour
    {
        Confirm = 0,
        Fail = 1,
    }

    private static readonly EngineLocal<StoreStandIn?> s_instance = new();

    /// <summary>The store, created on first use.</summary>
    public static StoreStandIn Instance => s_instance.Value ??= new StoreStandIn();

    private StoreStandIn() =>
        Mode = Enum.TryParse(StoredSettings.GetString(ModeKey), ignoreCase: true, out Behaviour stored) ? stored : Behaviour.Confirm;

    public Behaviour Mode { get; set; }

    /// <summary>The purchase on the sheet, or null.</summary>
    public StorePurchase? Showing { get; private set; }

    /// <summary>
    /// Opens the sheet for a product; false when a purchase is already on the sheet or no window can show it
    /// (then nothing is bought).
    /// </summary>
    public bool Buy(string productId, string title, string price)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        if (Showing is not null) return false;
        int number = StoredSettings.GetInt(CountKey) + 1;
        StoredSettings.SetInt(CountKey, number);
        var purchase = new StorePurchase("purchase-" + number.ToString(CultureInfo.InvariantCulture), productId, title, price);
        Showing = purchase;
        Record("sheet", purchase);
        if (PlatformServices.Host.OpenWindow(ViewId, new StoreProperties { store = this, purchase = purchase })) return true;
        Showing = null;
        Record("no_sheet", purchase);
        return false;
    }

    /// <summary>Buy on the sheet: the purchase is granted once, or fails when the stand-in is set to fail.</summary>
    public void Confirm()
    {
        if (Showing is not { } purchase) return;
        Showing = null;
        PlatformServices.Host.CloseWindow(ViewId);
        if (Mode == Behaviour.Fail)
        {
            Record("failed", purchase);
            PlatformServices.Host.ShowTip("store_failed");
            return;
        }

        if (!AddPending(purchase.Id, purchase.ProductId))
        {
            // Without its note a crash during the grant would lose the pack: nothing is bought.
            Record("refused", purchase);
            PlatformServices.Host.ShowTip(NotWrittenTip);
            return;
        }

        Record("confirmed", purchase);
        Grant(purchase.Id, purchase.ProductId);
    }

    /// <summary>Cancel on the sheet: nothing is bought.</summary>
    public void Cancel()
    {
        if (Showing is not { } purchase) return;
        Showing = null;
        PlatformServices.Host.CloseWindow(ViewId);
        Record("cancelled", purchase);
        PlatformServices.Host.ShowTip("store_cancelled");
    }

    /// <summary>
    /// Grants the account's purchases confirmed in an earlier run and never struck out; the session start calls it
    /// once the session is whole. A list an older build kept for the whole device goes to this account.
    /// </summary>
    public void GrantPending()
    {
        string key = AccountPendingKey;
        if (key != PendingKey && StoredSettings.HasKey(PendingKey))
        {
            string device = StoredSettings.GetString(PendingKey);
            StoredSettings.InOneWrite(() =>
            {
                StoredSettings.SetString(key, StoredSettings.GetString(key) + device);
                StoredSettings.DeleteKey(PendingKey);
            });
        }

        foreach ((string id, string productId) in Pending())
        {
            PlatformRecord.Add(PlatformService.Store, "pending", productId, [new("purchase", id)]);
            Grant(id, productId);
        }
    }

    /// <summary>The stored setting of the pending purchases of the account logged in.</summary>
    public static string AccountPendingKey => PlatformServices.Host.UserId + PendingKey;

    /// <summary>The account's purchases confirmed and not yet granted, oldest first.</summary>
    public static IReadOnlyList<(string Id, string ProductId)> Pending()
    {
        var list = new List<(string, string)>();
        foreach (string line in StoredSettings.GetString(AccountPendingKey).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0) list.Add((line[..space], line[(space + 1)..]));
        }

        return list;
    }

    // The grant and the strike-out are one write: a crash leaves the purchase granted and struck out, or neither.
    private static void Grant(string id, string productId) =>
        StoredSettings.InOneWrite(() =>
        {
            PlatformServices.Host.GrantPurchase(id, productId);
            RemovePending(id);
        });

    // Written through before the grant, so a crash in between leaves it to the next start; false when it could
    // not be written, and then nothing of it is kept.
    private static bool AddPending(string id, string productId)
    {
        string key = AccountPendingKey;
        string old = StoredSettings.GetString(key);
        return StoredSettings.InOneWrite(() => StoredSettings.SetString(key, old + id + " " + productId + "\n"), keepIfFailed: false);
    }

    private static void RemovePending(string id)
    {
        var kept = new System.Text.StringBuilder();
        foreach ((string pendingId, string productId) in Pending())
        {
            if (pendingId != id) kept.Append(pendingId).Append(' ').Append(productId).Append('\n');
        }

        if (kept.Length == 0) StoredSettings.DeleteKey(AccountPendingKey);
        else StoredSettings.SetString(AccountPendingKey, kept.ToString());
    }

    private static void Record(string kind, StorePurchase purchase) =>
        PlatformRecord.Add(PlatformService.Store, kind, purchase.ProductId, [new("purchase", purchase.Id), new("price", purchase.Price)]);
}

/// <summary>One purchase on the store sheet.</summary>
public sealed record StorePurchase(string Id, string ProductId, string Title, string Price);
