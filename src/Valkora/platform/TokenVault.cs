using System.Security.Cryptography;
using System.Text;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// Keeps platform access tokens out of the clear in the stored settings: AES-GCM with a key that lives in its own
/// file in the data folder, readable by the owner only. A plain value stored by an older build is still read.
/// </summary>
public static class TokenVault
{
    public const string KeyFileName = "token.key";

    private const string Prefix = "v1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>Stores the token under the key, encrypted.</summary>
    public static void Store(string key, string token)
    {
        byte[] plain = Encoding.UTF8.GetBytes(token);
        byte[] nonce = RandomNumberGenerator.GetBytes(NonceSize);
        byte[] sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        using (var aes = new AesGcm(LoadOrCreateKey(), TagSize))
        {
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize));
        }

        nonce.CopyTo(sealedBytes, 0);
        StoredSettings.SetString(key, Prefix + Convert.ToBase64String(sealedBytes));
    }

    /// <summary>The token stored under the key; empty when none is stored or it cannot be opened.</summary>
    public static string Read(string key)
    {
        string stored = StoredSettings.GetString(key);
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return stored;
        }

        try
        {
            byte[] sealedBytes = Convert.FromBase64String(stored[Prefix.Length..]);
            if (sealedBytes.Length < NonceSize + TagSize) return string.Empty;
            byte[] plain = new byte[sealedBytes.Length - NonceSize - TagSize];
            using var aes = new AesGcm(LoadOrCreateKey(), TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            // A token that cannot be opened (another key, a damaged value) means a fresh platform login.
            Valkora.Core.Debug.LogWarning("The stored token under " + key + " cannot be opened");
            return string.Empty;
        }
    }

    private static byte[] LoadOrCreateKey()
    {
        string path = Path.Combine(Device.PersistentDataPath, KeyFileName);
        if (File.Exists(path))
        {
            byte[] existing = File.ReadAllBytes(path);
            if (existing.Length == 32) return existing;
        }

        byte[] key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(path, options))
        {
            stream.Write(key);
        }

        return key;
    }
}
