using System.Globalization;
using Newtonsoft.Json;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>A random, stable id per installation and the A/B configuration group (1 to 4) derived from it.</summary>
public static class PseudoUniqueId
{
    /// <summary>The stored group record.</summary>
    public class GroupInfo
    {
        public int group = -1;
        public int forceGroup = -1;
    }

    private static readonly EngineLocal<string> s_prstDataPath = new(static () => "pseudo_unique_id", resetsWithEngine: false);
    public static string prstDataPath { get => s_prstDataPath.Value; set => s_prstDataPath.Value = value; }
    private static readonly EngineLocal<string> s_idValue = new(static () => string.Empty, resetsWithEngine: false);
    public static string idValue { get => s_idValue.Value; set => s_idValue.Value = value; }
    private static readonly EngineLocal<string> s_infoPrstDataPath = new(static () => "pseudo_user_group", resetsWithEngine: false);
    public static string infoPrstDataPath { get => s_infoPrstDataPath.Value; set => s_infoPrstDataPath.Value = value; }
    private static readonly EngineLocal<GroupInfo> s_groupInfo = new(static () => new(), resetsWithEngine: false);
    public static GroupInfo groupInfo { get => s_groupInfo.Value; set => s_groupInfo.Value = value; }
    private static readonly EngineLocal<bool> s_infoReaded = new(resetsWithEngine: false);
    public static bool infoReaded { get => s_infoReaded.Value; set => s_infoReaded.Value = value; }

    /// <summary>The pseudo id, created and stored on first need.</summary>
    public static string Get()
    {
        if (string.IsNullOrEmpty(idValue) && StoredSettings.HasKey(prstDataPath))
        {
            idValue = (StoredSettings.GetString(prstDataPath) ?? string.Empty).Trim();
        }

        if (string.IsNullOrEmpty(idValue))
        {
            idValue = CreatePesudoId();
            StoredSettings.SetString(prstDataPath, idValue);
        }

        return idValue;
    }

    /// <summary>The configuration group: the forced one, else the derived one (derived and stored on first need).</summary>
    public static int GetGroup()
    {
        if (!infoReaded)
        {
            if (StoredSettings.HasKey(infoPrstDataPath))
            {
                ReadStoredGroupInfo(StoredSettings.GetString(infoPrstDataPath) ?? string.Empty);
            }

            infoReaded = true;
        }

        if (groupInfo.forceGroup >= 1)
        {
            return groupInfo.forceGroup;
        }

        if (groupInfo.group >= 1)
        {
            return groupInfo.group;
        }

        string id = Get();
        char last = id.Length > 0 ? id[^1] : '0';
        // A hand-edited id may not end in a hex digit; such an id counts as ending in 0.
        if (!int.TryParse(last.ToString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int digit))
        {
            digit = 0;
        }

        groupInfo.group = (digit % 4) + 1;
        StoreGroupInfo();
        return groupInfo.group;
    }

    /// <summary>Stores a forced group (below 1: no force); it takes effect at the next start.</summary>
    public static void ForceSetGroup(int group)
    {
        groupInfo.forceGroup = group;
        StoreGroupInfo();
    }

    /// <summary>A new random UUID as 32 lowercase hexadecimal digits.</summary>
    public static string CreatePesudoId() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

    private static void ReadStoredGroupInfo(string text)
    {
        // Read into a copy so that a damaged record leaves no half-written fields behind.
        var read = new GroupInfo { group = groupInfo.group, forceGroup = groupInfo.forceGroup };
        try
        {
            Json.FromJsonOverwrite(text, read);
        }
        catch (JsonException e)
        {
            // A damaged record must not stop start-up: it counts as absent and a new group is drawn.
            Debug.LogWarning("PseudoUniqueId: the stored group record cannot be read, a new group is drawn. " + e.Message);
            return;
        }

        groupInfo.group = read.group;
        groupInfo.forceGroup = read.forceGroup;
    }

    private static void StoreGroupInfo() => StoredSettings.SetString(infoPrstDataPath, Json.ToJson(groupInfo));
}
