using Valkora.Engine;
using Valkora.Net;
using Debug = Valkora.Core.Debug;

namespace Valkora.PlayerData;

/// <summary>
/// The one save and load path of the versioned records: the seven player records and the feature records. Reading
/// is tolerant (members a text lacks keep their defaults, members a record does not declare are ignored) and never
/// half overwrites a live record: a text is read into a fresh record first.
/// </summary>
public static class RecordStore
{
    /// <summary>
    /// Saves a record: version + 1 and the saver's id, then the send (the client coalesces it) and the local copy,
    /// written whole in one stored-settings write, so that a save cut short leaves the previous copy readable.
    /// </summary>
    public static void Save(IVersionedRecord record, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        NetworkManager net = NetworkManager.Instance;
        record.Stamp(net.userId);
        string json = Json.ToJson(record);
        Send(net, record.RecordName, json, force);
        StoredSettings.SetString(net.userId + record.RecordName, AES.aesEncrypt(json));
    }

    /// <summary>
    /// The login merge of one record with its server copy (JSON text, or none): a bare-name copy is moved first where
    /// the record asks for it, then <see cref="RecordMerge.Decide"/> picks the copy, and a local copy the server
    /// should take is sent back unchanged. The outcome's record is the winning text read into a fresh record.
    /// </summary>
    public static RecordMerge.Outcome Merge(IVersionedRecord record, string? serverCopy)
    {
        ArgumentNullException.ThrowIfNull(record);
        NetworkManager net = NetworkManager.Instance;
        string name = record.RecordName;
        string storedKey = net.userId + name;
        if (record.MovesBareNameCopy && storedKey != name && StoredSettings.HasKey(name))
        {
            StoredSettings.SetString(storedKey, StoredSettings.GetString(name));
            StoredSettings.DeleteKey(name);
        }

        Type type = record.GetType();
        RecordMerge.Outcome outcome = RecordMerge.Decide(serverCopy, storedKey, net.userId, record.VersionMember, text => RecordReader.Read(text, type, name));
        if (outcome.SendBack)
        {
            Send(net, name, outcome.LocalText, false);
        }

        return outcome;
    }

    /// <summary>
    /// The copy this device keeps under the key, in the saved form or as the plain JSON older builds left, read into
    /// a fresh record of the record's type; null when there is none, or (logged) when it cannot be decoded or read.
    /// </summary>
    public static (string Json, object Record)? ReadStored(string key, IVersionedRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!StoredSettings.HasKey(key))
        {
            return null;
        }

        string stored = StoredSettings.GetString(key);
        string? json = stored.Contains('{', StringComparison.Ordinal) ? stored : RecordText.DecodeLocal(stored);
        if (json is null)
        {
            Debug.LogError("The local copy under " + key + " cannot be decoded.");
            return null;
        }

        return RecordReader.Read(json, record.GetType(), record.RecordName) is { } fresh ? (json, fresh) : null;
    }

    private static void Send(NetworkManager net, string name, string? json, bool force) =>
        net.NetSendMessage(PROTOCOL.User_SaveData, new Dictionary<string, object?> { ["data"] = json, ["dataType"] = name }, null, force);
}
