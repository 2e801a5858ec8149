/*
 * Answers questions about the machine and the build from the options last passed to Configure, and
 * detects what those options leave unset. The properties read the current State through S; the
 * data path and the device id are resolved on first read and cached there until the next
 * Configure. UniqueIdentifier needs PersistentDataPath, which goes through DataFolder, so a host
 * without a DataPath must configure a DataFolderName first or both throw ArgumentException.
 * Language, platform and developer flag are worked out anew on each read.
 */
using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;

namespace Valkora.Engine;

/// <summary>Facts about the device and the build: name, version, language, platform, data folder, device id.</summary>
public static class Device
{
    public const string DeviceIdFileName = "device-id";

    // A fresh context starts from the options given outside every context (the process's names).
    private static DeviceOptions s_processOptions = new();
    /// <summary>
    /// Volatile.Read pairs with the Volatile.Write in Configure, so a State made later on another
    /// thread sees the published options.
    /// </summary>
    private static readonly EngineLocal<State> s_state =
        new(static () => new State { Options = Volatile.Read(ref s_processOptions) }, resetsWithEngine: false);

    private static State S => s_state.Value;

    /// <summary>
    /// The object doubles as the lock that guards its cached path and id.
    /// </summary>
    private sealed class State
    {
        public DeviceOptions Options = new();
        public string? DataPath;
        public string? UniqueIdentifier;
    }

    public static string ProductName => S.Options.ProductName;

    /// <summary>The options the host gave last.</summary>
    public static DeviceOptions Options => S.Options;

    /// <summary>The entry assembly's informational version without the "+commit" suffix; "1.0.0" when it has none.</summary>
    public static string AppVersion
    {
        get
        {
            string? version = Assembly.GetEntryAssembly()?
                .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrWhiteSpace(version))
            {
                return "1.0.0";
            }

            // "2.1.0+9fc3" gives "2.1.0"; without a plus the index is -1 and the whole string is
            // returned.
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? version[..plus] : version;
        }
    }

    public static SystemLanguage SystemLanguage =>
        S.Options.LanguageOverride ?? LanguageFromEnvironment(Environment.GetEnvironmentVariable);

    public static RuntimePlatform Platform => S.Options.Platform ?? DetectPlatform();

    /// <summary>The data folder (created when missing).</summary>
    public static string PersistentDataPath
    {
        get
        {
            // Held while the folder is resolved and created, so concurrent first readers share one
            // result; a throw leaves the cache null and the next read tries again.
            lock (S)
            {
                return S.DataPath ??= DataFolder.Resolve(S.Options.DataPath, S.Options.DataFolderName);
            }
        }
    }

    /// <summary>True for a Debug build of the entry assembly, or when the host's developer switch variable is "1".</summary>
    public static bool IsDeveloperBuild
    {
        get
        {
            // A configured false also ends the search, so the switch variable cannot turn it back
            // on.
            if (S.Options.DeveloperBuild is bool configured)
            {
                return configured;
            }

            if (S.Options.DeveloperSwitch is { Length: > 0 } variable && Environment.GetEnvironmentVariable(variable) == "1")
            {
                return true;
            }

            // Debug builds carry this attribute with the JIT optimizer disabled; a missing
            // attribute or entry assembly counts as false.
            DebuggableAttribute? debuggable = Assembly.GetEntryAssembly()?.GetCustomAttribute<DebuggableAttribute>();
            return debuggable?.IsJITOptimizerDisabled ?? false;
        }
    }

    /// <summary>A random 32-hex-digit id made once per data folder and kept in its "device-id" file.</summary>
    public static string UniqueIdentifier
    {
        get
        {
            lock (S)
            {
                // PersistentDataPath takes the same lock again, which works because a thread may
                // re-enter a lock it holds.
                return S.UniqueIdentifier ??= LoadOrCreateIdentifier(PersistentDataPath);
            }
        }
    }

    /// <summary>Sets what the host knows; values derived from the previous options are forgotten.</summary>
    public static void Configure(DeviceOptions deviceOptions)
    {
        ArgumentNullException.ThrowIfNull(deviceOptions);
        lock (S)
        {
            S.Options = deviceOptions;
            // Both caches go together, because the id belongs to the folder it was read from.
            S.DataPath = null;
            S.UniqueIdentifier = null;
            // Only a call made in the process context changes the starting options of later
            // contexts; elsewhere the change stays in the current State.
            if (ReferenceEquals(EngineContext.Current, EngineContext.Process)) Volatile.Write(ref s_processOptions, deviceOptions);
        }
    }

    /// <summary>The language of the first set of LC_ALL, LC_MESSAGES and LANG.</summary>
    public static SystemLanguage LanguageFromEnvironment(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // The order is the POSIX precedence. The first non-blank variable decides even if its
        // language is unknown: LC_ALL=C with LANG=de_DE gives Unknown.
        foreach (string name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return LanguageFromLocale(value);
            }
        }

        return SystemLanguage.Unknown;
    }

    /// <summary>Maps a POSIX or BCP 47 locale ("zh_TW.UTF-8", "pt-BR", "zh-Hant") to a language.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.Unknown;
        }

        string name = locale.Trim();
        // Drops the encoding and modifier, so "zh_TW.UTF-8" becomes "zh_TW" and "de_DE@euro"
        // becomes "de_DE".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        // "pt-BR" splits into "pt" and "BR"; the parts after the first matter only for Chinese.
        string[] parts = name.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        return language switch
        {
            "en" => SystemLanguage.English,
            "zh" => ChineseVariant(parts),
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "ar" => SystemLanguage.Arabic,
            "it" => SystemLanguage.Italian,
            "tr" => SystemLanguage.Turkish,
            "th" => SystemLanguage.Thai,
            "id" or "in" => SystemLanguage.Indonesian,
            "vi" => SystemLanguage.Vietnamese,
            "pl" => SystemLanguage.Polish,
            "nl" => SystemLanguage.Dutch,
            "ms" => SystemLanguage.Malay,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// Returns the stored id if it is well formed, else makes one and tries to save it. A missing,
    /// damaged or unreadable (IOException) file leads to a new id, which overwrites the old file.
    /// </summary>
    internal static string LoadOrCreateIdentifier(string folder)
    {
        string file = Path.Combine(folder, DeviceIdFileName);
        try
        {
            if (File.Exists(file))
            {
                string stored = File.ReadAllText(file).Trim();
                if (IsIdentifier(stored))
                {
                    return stored;
                }

                PlatformLog.Warning($"Damaged device id in {file}; a new one is made.");
            }
        }
        catch (IOException e)
        {
            PlatformLog.Warning($"Could not read the device id in {file}: {e.Message}");
        }

        // 16 random bytes become 32 hex digits, the length IsIdentifier demands on the next load.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            // Written beside and moved over, so a crash never leaves a half-written id.
            Directory.CreateDirectory(folder);
            string temporary = file + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save is only logged: the caller still gets the id and UniqueIdentifier
            // caches it, but a later load finds no such id on disk and makes another.
            PlatformLog.Error($"Could not keep the device id in {file}: {e.Message}");
        }

        return id;
    }

    /// <summary>
    /// Accepts upper-case digits too, though new ids are lower-case; the caller trims surrounding
    /// whitespace first.
    /// </summary>
    private static bool IsIdentifier(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static SystemLanguage ChineseVariant(string[] parts)
    {
        // Starts after the language code and stops at the first known script or region, so
        // "zh-Hans-HK" is Simplified because HANS comes before HK.
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "TW" or "HK" or "MO" or "HANT":
                    return SystemLanguage.ChineseTraditional;
                case "CN" or "SG" or "HANS":
                    return SystemLanguage.ChineseSimplified;
            }
        }

        // Plain "zh" or an unlisted region falls back to Simplified.
        return SystemLanguage.ChineseSimplified;
    }

    /// <summary>
    /// Anything but Windows and macOS counts as Linux; Headless is never detected and has to come
    /// from the options.
    /// </summary>
    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
        : RuntimePlatform.LinuxDesktop;
}
