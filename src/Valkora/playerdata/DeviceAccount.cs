using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.PlayerData;

/// <summary>
/// Which account this device last played under, for which login, so that a login the server answers with another
/// id for the same login (its database was lost and numbered the accounts again) keeps the device's progress: the
/// records stored under the last id are taken over by the new account when the server holds none for it.
/// </summary>
public static class DeviceAccount
{
    /// <summary>Stored key of the login ("type|open id") the stored "uid" was given to.</summary>
    public const string UidLoginKey = "uidLogin";

    private static readonly EngineLocal<string?> s_adoptableId = new(resetsWithEngine: false);

    static DeviceAccount() => EngineStatics.RegisterReset(static () => s_adoptableId.Value = null);

    /// <summary>
    /// Called with the server's login answer before "uid" is overwritten: notes the device's last id when it was
    /// given to this same login and differs from the new one, and records which login the new id belongs to.
    /// </summary>
    public static void OnLoginAnswer(string loginType, string openId, string newUid)
    {
        string login = loginType + "|" + openId;
        string lastUid = StoredSettings.GetString("uid");
        bool sameLogin = StoredSettings.HasKey(UidLoginKey)
            ? StoredSettings.GetString(UidLoginKey) == login
            // Installations from before the key: a device that never used a typed test account made every guest
            // registration with its own guest id, so its stored guest id is this login's.
            : loginType == "guest" && !StoredSettings.HasKey("testGuest") && StoredSettings.GetString("guestuid") == lastUid;
        s_adoptableId.Value = sameLogin && lastUid.Length > 0 && lastUid != newUid ? lastUid : null;
        StoredSettings.SetString(UidLoginKey, login);
    }

    /// <summary>The last id noted by the login answer, once; null when there is none to take over.</summary>
    public static string? TakeAdoptableId()
    {
        string? id = s_adoptableId.Value;
        s_adoptableId.Value = null;
        return id;
    }

    /// <summary>
    /// Copies the device's records stored under <paramref name="lastUid"/> to <paramref name="newUid"/>, owned by
    /// the new id; the old copies stay as they are. Gives the names copied.
    /// </summary>
    public static List<string> Adopt(string lastUid, string newUid, IEnumerable<string> names)
    {
        var copied = new List<string>();
        foreach (string name in names)
        {
            string from = lastUid + name;
            string to = newUid + name;
            // A copy already under the new id is an earlier account's that the server numbered the same.
            if (!StoredSettings.HasKey(from))
            {
                continue;
            }

            string? json = RecordText.DecodeLocal(StoredSettings.GetString(from));
            if (Json.TryParse(json ?? string.Empty) is not JObject tree
                || (tree["userID"] is JValue { Type: JTokenType.String } owner && owner.Value<string>() != lastUid))
            {
                continue;
            }

            tree["userID"] = newUid;
            StoredSettings.SetString(to, AES.aesEncrypt(tree.ToString(Formatting.None)));
            copied.Add(name);
        }

        if (copied.Count > 0)
        {
            Debug.LogWarning("The server knows this device's account " + lastUid + " no more; its records were taken over by the account " + newUid + ": " + string.Join(", ", copied));
        }

        return copied;
    }
}
