/*
 * Isolates a test from the static state of the core code. Field initializers save the current
 * values, the constructor then installs replacements, and Dispose puts the saved ones back, so a
 * test must dispose the object even when it fails. Content files are written first and then made
 * visible by UseContent, after which further writes are refused. The state is process-wide, so two
 * instances must not overlap in time.
 */
using System.Reflection;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using MathUtil = Valkora.Core.MathUtil;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Core;

/// <summary>
/// Gives a test a temporary content folder, fresh stored settings, a seeded generator and an empty log sink, and
/// puts every process-wide value it touches back afterwards.
/// </summary>
public sealed class CoreTestState : IDisposable
{
    /// <summary>
    /// Properties without a setter are left out, since Dispose could not write them back.
    /// </summary>
    private static readonly PropertyInfo[] GameConstFields =
        typeof(GameConst).GetProperties(BindingFlags.Public | BindingFlags.Static).Where(static p => p.CanWrite).ToArray();

    /// <summary>
    /// These initializers run before the constructor body, which is what lets them catch the values
    /// it is about to replace.
    /// </summary>
    private readonly ResourceStore previousResources = Resources.Current;
    private readonly ISettingsStore previousSettings = StoredSettings.Current;
    private readonly RandomGenerator previousGenerator = GameRandom.Generator;
    private readonly Dictionary<PropertyInfo, object?> gameConst = new();
    private readonly Func<string, string>? previousLocalization = TextLocalization.GetLocalization;
    private readonly Func<string, GameFontStyle?> previousFontStyleLookup = TextLocalization.FontStyleLookup;
    private readonly Func<int, int> previousRewardScale = MathUtil.RewardScale;
    private readonly BaseConfig? previousItemTable = ItemUtil.baseConfig;
    private readonly DataManager? previousDataManager = DataManager.ins;
    private bool contentInstalled;

    public CoreTestState()
    {
        foreach (PropertyInfo field in GameConstFields)
        {
            object? value = field.GetValue(null);
            // An array is copied because a test may change its elements in place, and a saved
            // reference would show the same changes. The copy is shallow.
            gameConst[field] = value is Array array ? array.Clone() : value;
        }

        ContentRoot = Path.Combine(Path.GetTempPath(), "valkora-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        StoredSettings.Current = new MemorySettingsStore();
        // A fixed seed makes random results repeat from run to run.
        GameRandom.Generator = new RandomGenerator(1234);
        // Rewards unscaled, whatever difficulty module an earlier test registered.
        MathUtil.RewardScale = static total => total;
        ResetPseudoId();
        DataManager.ins = null;
        PlatformLog.AddSink(Log);
    }

    public string ContentRoot { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Writes a content file (path relative to the content root, with its extension).</summary>
    public CoreTestState Write(string relativePath, string text)
    {
        // Refusing late writes keeps a test from adding files that an already installed store
        // might not notice.
        if (contentInstalled)
        {
            throw new InvalidOperationException("Write every file before the store is installed.");
        }

        string full = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Installs a resource store over the temporary content folder.</summary>
    public CoreTestState UseContent()
    {
        Resources.Current = new ResourceStore(ContentRoot);
        contentInstalled = true;
        return this;
    }

    /// <summary>Puts the player in an A/B group through its stored record.</summary>
    public void SetGroup(int group)
    {
        // Clears the group held in memory, so that the record stored next is not hidden by an
        // earlier read. SetGroup(2) stores group 2 with forceGroup -1.
        ResetPseudoId();
        StoredSettings.SetString("pseudo_user_group", "{\"group\":" + group + ",\"forceGroup\":-1}");
    }

    public static void ResetPseudoId()
    {
        PseudoUniqueId.idValue = string.Empty;
        PseudoUniqueId.groupInfo = new PseudoUniqueId.GroupInfo();
        PseudoUniqueId.infoReaded = false;
    }

    public void Dispose()
    {
        PlatformLog.RemoveSink(Log);
        Resources.Current = previousResources;
        StoredSettings.Current = previousSettings;
        GameRandom.Generator = previousGenerator;
        foreach (KeyValuePair<PropertyInfo, object?> pair in gameConst)
        {
            pair.Key.SetValue(null, pair.Value);
        }

        TextLocalization.GetLocalization = previousLocalization;
        TextLocalization.FontStyleLookup = previousFontStyleLookup;
        MathUtil.RewardScale = previousRewardScale;
        ItemUtil.baseConfig = previousItemTable;
        DataManager.ins = previousDataManager;
        // Device settings were not saved at the start; they are configured anew from the game's
        // own options.
        Device.Configure(GameIdentity.DeviceOptions(null));
        ResetPseudoId();
        try
        {
            // Comes last, so a folder that cannot be deleted does not stop the restoring above.
            // Only an IOException is swallowed.
            Directory.Delete(ContentRoot, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
