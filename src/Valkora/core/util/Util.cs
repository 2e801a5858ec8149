using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Device identity, clock and duration texts, number-list parsing, text ciphers and parenting helpers.</summary>
public static class Util
{
    public static string DeviceID() => Device.UniqueIdentifier;

    public static bool Flag_ExternScreen() => false;

    /// <summary>The local clock as "yyyy-MM-dd HH:mm:ss".</summary>
    public static string GetCurTimeStr()
    {
        DateTime now = GameClock.LocalNow;
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1:D2}-{2:D2} {3:D2}:{4:D2}:{5:D2}",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
    }

    /// <summary>"mm:ss"; minutes are not capped, so 3600 gives "60:00".</summary>
    public static string ChageSecondsToMinutes(int Scened)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", Scened / 60, Scened % 60);

    /// <summary>"hh:mm:ss".</summary>
    public static string ChageSecondsbyMinutes(int Scened)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", Scened / 3600, Scened % 3600 / 60, Scened % 60);

    public static int Str2Int(string? str)
        => string.IsNullOrEmpty(str) ? 0 : int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static long Str2Long(string? str)
        => string.IsNullOrEmpty(str) ? 0 : long.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static float Str2Float(string? str)
        => string.IsNullOrEmpty(str) ? 0f : float.Parse(str, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static decimal Str2Decimal(string? str)
        => string.IsNullOrEmpty(str) ? 0m : decimal.Parse(str, NumberStyles.Number, CultureInfo.InvariantCulture);

    /// <summary>Empty for an empty text; else every part (an empty part gives 0).</summary>
    public static int[] Str2IntArray(string? str, char delimiter)
    {
        if (string.IsNullOrEmpty(str)) return [];
        string[] parts = str.Split(delimiter);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = Str2Int(parts[i]);
        return result;
    }

    public static float[] Str2FloatArray(string? str, char delimiter)
    {
        if (string.IsNullOrEmpty(str)) return [];
        string[] parts = str.Split(delimiter);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = Str2Float(parts[i]);
        return result;
    }

    /// <summary>Every part through <see cref="Str2Int"/>; an empty text gives one element 0.</summary>
    public static List<int> Str2IntList(string? str, char delimiter)
    {
        string[] parts = (str ?? string.Empty).Split(delimiter);
        var result = new List<int>(parts.Length);
        foreach (string part in parts) result.Add(Str2Int(part));
        return result;
    }

    /// <summary>The parts at every delimiter, empty parts kept.</summary>
    public static string[] Str2StringArray(string? str, char delimiter) => (str ?? string.Empty).Split(delimiter);

    /// <summary>Base64 of AES-ECB (PKCS#7) of the UTF-8 text; the key is the UTF-8 bytes of sKey (16, 24 or 32).</summary>
    public static string Encrypt(string Text, string sKey)
    {
        using Aes aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(sKey);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(Text), PaddingMode.PKCS7));
    }

    public static string Decrypt(string Text, string sKey)
    {
        using Aes aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(sKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(Text), PaddingMode.PKCS7));
    }

    // DES is what the stored and sent texts were written with; changing it would make them unreadable.
#pragma warning disable CA5351
    /// <summary>Base64 of DES-CBC (PKCS#7) of the UTF-8 text; key and iv are 8 UTF-8 bytes each.</summary>
    public static string DESEncrypt(string originalValue, string key, string iv)
    {
        using DES des = DES.Create();
        des.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(originalValue), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    public static string DESDecrypt(string encryptedValue, string key, string iv)
    {
        using DES des = DES.Create();
        des.Key = Encoding.UTF8.GetBytes(key);
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(encryptedValue), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }
#pragma warning restore CA5351

    /// <summary>
    /// Makes child a child of parent (null = scene root) keeping world placement, then zeroes its local rotation and
    /// sets local position and scale to zero and one, or back to what they were before, as the flags say.
    /// </summary>
    public static void SetParent(Transform? child, Transform? parent, bool resetPosition, bool resetScale)
    {
        if (!EngineObject.IsAlive(child)) return;
        Vector3 scale = child.LocalScale;
        Vector3 position = child.LocalPosition;
        child.SetParent(EngineObject.IsAlive(parent) ? parent : null, true);
        child.LocalEulerAngles = Vector3.Zero;
        child.LocalPosition = resetPosition ? Vector3.Zero : position;
        child.LocalScale = resetScale ? Vector3.One : scale;
    }

    public static void SetParent(Transform? child, Transform? parent) => SetParent(child, parent, true, true);

    public static void SetParent(Transform? child, Transform? parent, bool resetPosition) => SetParent(child, parent, resetPosition, true);

    public static void SetParent(GameObject? child, GameObject? parent)
    {
        if (!EngineObject.IsAlive(child)) return;
        SetParent(child.Transform, NodeOf(parent), true, true);
    }

    public static void AddChild(Transform? parent, Transform? child, bool resetPosition = true, bool resetScale = true)
        => SetParent(child, parent, resetPosition, resetScale);

    public static void AddChild(GameObject? parent, GameObject? child, bool resetPosition = true, bool resetScale = true)
        => SetParent(NodeOf(child), NodeOf(parent), resetPosition, resetScale);

    public static void AddChild(Component? parent, GameObject? child, bool resetPosition = true, bool resetScale = true)
    {
        if (!EngineObject.IsAlive(parent)) return;
        AddChild(parent.GameObject, child, resetPosition, resetScale);
    }

    /// <summary>Makes child a child of parent keeping world placement, then anchored position (0,0) and local scale one.</summary>
    public static void SetCanvasParent(Transform child, Transform? parent)
    {
        child.SetParent(parent, true);
        if (child is RectTransform rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        child.LocalScale = System.Numerics.Vector3.One;
    }

    private static Transform? NodeOf(GameObject? go) => EngineObject.IsAlive(go) ? go.Transform : null;
}
