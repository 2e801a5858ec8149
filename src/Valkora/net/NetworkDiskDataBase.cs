using Newtonsoft.Json;
using Valkora.Engine;
using Valkora.PlayerData;
using Debug = Valkora.Core.Debug;

namespace Valkora.Net;

/// <summary>
/// Base of a feature record kept both in the stored settings (under the user id plus <see cref="key"/>) and on
/// the game server, versioned by <see cref="ver"/> and saved and merged by <see cref="RecordStore"/> like the
/// player's records.
/// </summary>
public abstract class NetworkDiskDataBase : IVersionedRecord
{
    public int ver;
    public string? userID;

    [NonSerialized]
    public string key = string.Empty;

    string IVersionedRecord.RecordName => key;

    string IVersionedRecord.VersionMember => "ver";

    // Only the player records ever had a bare-name copy moved at login.
    bool IVersionedRecord.MovesBareNameCopy => false;

    void IVersionedRecord.Stamp(string userId) => (ver, userID) = (ver + 1, userId);

    /// <summary>The record as JSON text.</summary>
    public string Deserialize() => Json.ToJson(this);

    /// <summary>Reads JSON text into the record; members it lacks keep their values.</summary>
    public void Serialize(string json) => Json.FromJsonOverwrite(json, this);

    /// <summary>Saves the record: version + 1, send, store.</summary>
    public void SaveToJson(bool force = false) => RecordStore.Save(this, false);

    /// <summary>Reads a plain JSON copy under the bare key, as older installations kept it.</summary>
    public virtual void UseLocalData()
    {
        if (RecordStore.ReadStored(key, this) is { } copy)
        {
            Apply(copy.Json);
        }
    }

    /// <summary>Merges the server copy (JSON text, or none) with the local copy.</summary>
    public virtual void LoadJson(string? serverJson)
    {
        if (RecordStore.Merge(this, serverJson).Text is { } text)
        {
            Apply(text);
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
