using Newtonsoft.Json;
using Valkora.Engine;
using Valkora.PlayerData;
using Debug = Valkora.Core.Debug;

namespace Valkora.Net;

/// <summary>
/// Base of a feature record kept both in the stored settings (under the user id plus <see cref="key"/>) and on
/// the game server, versioned by <see cref="ver"/> and merged at login like the player's records.
/// </summary>
public abstract class NetworkDiskDataBase
{
    public int ver;
    public string? userID;

    [NonSerialized]
    public string key = string.Empty;

    /// <summary>The record as JSON text.</summary>
    public string Deserialize() => Json.ToJson(this);

    /// <summary>Reads JSON text into the record; members it lacks keep their values.</summary>
    public void Serialize(string json) => Json.FromJsonOverwrite(json, this);

    /// <summary>Saves the record: version + 1, send, store.</summary>
    public void SaveToJson(bool force = false)
    {
        NetworkManager net = NetworkManager.Instance;
        ver += 1;
        userID = net.userId;
        string json = Deserialize();
        net.NetSendMessage(PROTOCOL.User_SaveData, new Dictionary<string, object?> { ["data"] = json, ["dataType"] = key }, null, false);
        StoredSettings.SetString(net.userId + key, AES.aesEncrypt(json));
    }

    /// <summary>Reads a plain JSON copy under the bare key, as older installations kept it.</summary>
    public virtual void UseLocalData()
    {
        if (!StoredSettings.HasKey(key))
        {
            return;
        }

        ApplyChecked(StoredSettings.GetString(key));
    }

    /// <summary>Merges the server copy (JSON text, or none) with the local copy.</summary>
    public virtual void LoadJson(string? serverJson)
    {
        NetworkManager net = NetworkManager.Instance;
        string storedKey = net.userId + key;
        Type type = GetType();
        RecordMerge.Outcome outcome = RecordMerge.Decide(serverJson, storedKey, net.userId, "ver", text => RecordReader.Read(text, type, key));
        if (outcome.Text is { } text)
        {
            Apply(text);
        }

        if (outcome.SendBack)
        {
            net.NetSendMessage(PROTOCOL.User_SaveData, new Dictionary<string, object?> { ["data"] = outcome.LocalText, ["dataType"] = key }, null, false);
        }
    }

    public static bool IsBase64Formatted(string text) => RecordText.IsBase64Formatted(text);

    /// <summary>Reads the text over the record only when it reads in full into a fresh one.</summary>
    public void ApplyChecked(string json)
    {
        if (RecordReader.Read(json, GetType(), key) is not null)
        {
            Apply(json);
        }
    }

    private void Apply(string json)
    {
        try
        {
            Serialize(json);
        }
        catch (JsonException e)
        {
            Debug.LogError(e.Message);
        }
    }
}
