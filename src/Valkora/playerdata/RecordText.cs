using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.PlayerData;

/// <summary>The three text forms of a record: server copy, local stored value and legacy plain JSON.</summary>
public static class RecordText
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>True when the text decodes as standard Base64.</summary>
    public static bool IsBase64Formatted(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        return Convert.TryFromBase64String(text, new byte[text.Length], out _);
    }

    /// <summary>
    /// The JSON of a stored value in the form saves write (Base64 of UTF-8), or of the older scrambled form; null
    /// when it cannot be decoded (plain JSON, not Base64, invalid UTF-8, or neither form).
    /// </summary>
    public static string? DecodeLocal(string stored)
    {
        if (stored.Contains('{', StringComparison.Ordinal) || !IsBase64Formatted(stored))
        {
            return null;
        }

        byte[] bytes = Convert.FromBase64String(stored);
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return AES.aesDecrypt(bytes);
        }

        return text.Contains('{', StringComparison.Ordinal) ? text : AES.aesDecrypt(bytes);
    }

    /// <summary>
    /// The server copy of one record from the data tree of "game-center/userGetData": a JSON text inside a JSON
    /// string (read as the string's value), or Base64 three times over; null when absent or undecodable.
    /// </summary>
    public static string? GetServerCopy(JObject? data, string name)
    {
        if (data is null || data[name] is not JToken member || member.Type == JTokenType.Null)
        {
            return null;
        }

        if (member is JObject obj)
        {
            return obj.ToString(Formatting.None);
        }

        string text = member.Type == JTokenType.String ? member.Value<string>() ?? string.Empty : member.ToString(Formatting.None);
        if (text.Contains('{', StringComparison.Ordinal))
        {
            return text;
        }

        try
        {
            for (int i = 0; i < 3; i++)
            {
                text = StrictUtf8.GetString(Convert.FromBase64String(text));
            }

            return text;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            Debug.LogError("The server copy of " + name + " cannot be decoded: " + e.Message);
            return null;
        }
    }

    /// <summary>The version member of a record text as a 64-bit integer; the fallback when missing or unreadable.</summary>
    public static long VersionOf(string? json, string member, long fallback)
    {
        if (Json.TryParse(json ?? string.Empty) is not JObject obj || obj[member] is not JValue v)
        {
            return fallback;
        }

        return v.Type switch
        {
            JTokenType.Integer => v.Value<long>(),
            JTokenType.Float => (long)v.Value<double>(),
            _ => fallback,
        };
    }
}

/// <summary>The login merge rule shared by the player's records and the cloud-saved feature records.</summary>
public static class RecordMerge
{
    public enum Source
    {
        None,
        Server,
        Local,
    }

    /// <summary>
    /// Which copy to apply (its text, and the record already read from it), and whether the local text goes back to
    /// the server.
    /// </summary>
    public readonly record struct Outcome(Source Apply, string? ServerText, string? LocalText, bool SendBack, object? Record = null)
    {
        /// <summary>The text of the copy to apply.</summary>
        public string? Text => Apply switch
        {
            Source.Server => ServerText,
            Source.Local => LocalText,
            _ => null,
        };
    }

    /// <summary>
    /// Decides the merge of one record: the local copy wins when it belongs to this user (or names none) and its
    /// version is equal or higher; a strictly newer local copy, or one the server lacks, is sent back. A copy that
    /// <paramref name="read"/> cannot turn into a record counts as absent, so an unreadable server copy never
    /// replaces good local progress: the local copy is kept and sent back with a version above the server's, so that
    /// the server takes it.
    /// </summary>
    public static Outcome Decide(string? serverJson, string storedKey, string currentUserId, string versionMember, Func<string, object?>? read = null)
    {
        read ??= static _ => true;
        bool hasLocal = StoredSettings.HasKey(storedKey);
        object? serverRecord = serverJson is null ? null : read(serverJson);
        if (serverJson is not null && serverRecord is null)
        {
            return ServerUnreadable(serverJson, storedKey, currentUserId, versionMember, hasLocal, read);
        }

        if (serverJson is not null && hasLocal)
        {
            string local = RecordText.DecodeLocal(StoredSettings.GetString(storedKey)) ?? string.Empty;
            JObject? localTree = Json.TryParse(local) as JObject;
            if (IsOtherUsers(localTree, currentUserId))
            {
                return new Outcome(Source.Server, Reserialise(serverJson), null, false, serverRecord);
            }

            long localVersion = localTree is null ? -1 : RecordText.VersionOf(local, versionMember, -1);
            long serverVersion = RecordText.VersionOf(serverJson, versionMember, 0);
            if (localVersion >= serverVersion && read(local) is { } localRecord)
            {
                return new Outcome(Source.Local, null, local, localVersion > serverVersion, localRecord);
            }

            return new Outcome(Source.Server, Reserialise(serverJson), null, false, serverRecord);
        }

        if (serverJson is not null)
        {
            return new Outcome(Source.Server, Reserialise(serverJson), null, false, serverRecord);
        }

        if (hasLocal)
        {
            string? local = RecordText.DecodeLocal(StoredSettings.GetString(storedKey));
            object? localRecord = local is null ? null : read(local);
            if (localRecord is null)
            {
                // Never upload what cannot be read over what the server may still get from another device.
                Debug.LogError("The local copy under " + storedKey + " cannot be read; it is neither applied nor sent.");
                return new Outcome(Source.None, null, null, false);
            }

            return new Outcome(Source.Local, null, local, true, localRecord);
        }

        return new Outcome(Source.None, null, null, false);
    }

    private static Outcome ServerUnreadable(string serverJson, string storedKey, string currentUserId, string versionMember, bool hasLocal, Func<string, object?> read)
    {
        string? local = hasLocal ? RecordText.DecodeLocal(StoredSettings.GetString(storedKey)) : null;
        JObject? localTree = local is null ? null : Json.TryParse(local) as JObject;
        if (local is null || localTree is null || IsOtherUsers(localTree, currentUserId))
        {
            Debug.LogError("The server copy under " + storedKey + " cannot be read and there is no local copy to keep; the record keeps its values.");
            return new Outcome(Source.None, null, null, false);
        }

        // The server keeps the highest version, so the copy sent back must outrank the unreadable one.
        long serverVersion = RecordText.VersionOf(serverJson, versionMember, -1);
        long localVersion = RecordText.VersionOf(local, versionMember, -1);
        if (serverVersion >= localVersion && serverVersion < int.MaxValue)
        {
            localTree[versionMember] = (int)serverVersion + 1;
            local = localTree.ToString(Formatting.None);
        }

        if (read(local) is not { } localRecord)
        {
            Debug.LogError("Neither the server copy nor the local copy under " + storedKey + " can be read; the record keeps its values.");
            return new Outcome(Source.None, null, null, false);
        }

        Debug.LogError("The server copy under " + storedKey + " cannot be read; the local copy is kept and sent back.");
        return new Outcome(Source.Local, null, local, true, localRecord);
    }

    private static bool IsOtherUsers(JObject? localTree, string currentUserId) =>
        localTree?["userID"] is JValue { Type: JTokenType.String } owner && owner.Value<string>() != currentUserId;

    private static string Reserialise(string json) =>
        Json.TryParse(json) is JToken tree ? tree.ToString(Formatting.None) : json;
}

/// <summary>Reading a record text into a fresh record, so that a text that fails leaves the live record alone.</summary>
public static class RecordReader
{
    /// <summary>A new record of the type read from the text, or null (the reason logged) when the text does not fit it.</summary>
    public static object? Read(string json, Type type, string name)
    {
        try
        {
            return Json.TryParse(json) is JObject ? Json.FromJson(json, type) : Fail(name, "not a JSON object");
        }
        catch (JsonException e)
        {
            return Fail(name, e.Message);
        }
        catch (ArgumentException e)
        {
            return Fail(name, e.Message);
        }
        catch (InvalidCastException e)
        {
            return Fail(name, e.Message);
        }
        catch (FormatException e)
        {
            return Fail(name, e.Message);
        }
        catch (OverflowException e)
        {
            return Fail(name, e.Message);
        }
    }

    private static object? Fail(string name, string why)
    {
        Debug.LogError("The " + name + " record text cannot be read: " + why);
        return null;
    }
}
