/*
 * Checks how Device finds the language, the device id and the data folder, and how configured
 * options take their place. The tests of DeviceTests hand in their inputs, such as a locale, a
 * lookup function or a folder, so they do not depend on the machine's own settings.
 * DeviceConfigurationTests goes through Device.Configure, which sets static state, and so holds an
 * OwnEngineContext for the length of each test. Files are written under a TempFolder that Dispose
 * removes.
 */
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Platform;

public sealed class DeviceTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The rows vary the separator (_ or -), an encoding after a dot and a modifier after @, none
    /// of which may change the result. Chinese alone depends on more than the language code: TW, HK
    /// and Hant give the traditional form; CN, SG and a bare zh the simplified one. A code without
    /// an entry, such as sw, gives Unknown rather than an error.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ko_KR", SystemLanguage.Korean)]
    [InlineData("fr_FR@euro", SystemLanguage.French)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("es_MX", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ru_RU", SystemLanguage.Russian)]
    [InlineData("ar_EG", SystemLanguage.Arabic)]
    [InlineData("it_IT", SystemLanguage.Italian)]
    [InlineData("tr_TR", SystemLanguage.Turkish)]
    [InlineData("th_TH", SystemLanguage.Thai)]
    [InlineData("id_ID", SystemLanguage.Indonesian)]
    [InlineData("vi_VN", SystemLanguage.Vietnamese)]
    [InlineData("pl_PL", SystemLanguage.Polish)]
    [InlineData("nl_NL", SystemLanguage.Dutch)]
    [InlineData("ms_MY", SystemLanguage.Malay)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("sw_KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected)
    {
        Assert.Equal(expected, Device.LanguageFromLocale(locale));
    }

    /// <summary>
    /// A null variable hands the choice to the next: in the second row LC_ALL is null, so fr_FR
    /// from LC_MESSAGES wins over de_DE from LANG.
    /// </summary>
    [Theory]
    [InlineData("ja_JP", "fr_FR", "de_DE", SystemLanguage.Japanese)]
    [InlineData(null, "fr_FR", "de_DE", SystemLanguage.French)]
    [InlineData("", null, "zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    public void Language_comes_from_lc_all_then_lc_messages_then_lang(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        // The lookup reads this dictionary instead of the process environment, which tests running
        // side by side would share.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, Device.LanguageFromEnvironment(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Device_id_is_made_once_and_read_back_on_later_runs()
    {
        string id = Device.LoadOrCreateIdentifier(temp.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(temp.Combine(Device.DeviceIdFileName)).Trim());
        Assert.Equal(id, Device.LoadOrCreateIdentifier(temp.Path));
        // A second folder gets an id of its own, so the id is tied to the stored file and not
        // worked out from the machine alone.
        Assert.NotEqual(id, Device.LoadOrCreateIdentifier(temp.Combine("other-install")));
    }

    /// <summary>
    /// The last two rows are near misses: 32 characters with a Z at the end, and 34 hex digits.
    /// Both the alphabet and the exact length are therefore checked.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    [InlineData("0123456789abcdef0123456789abcdeZ")]
    [InlineData("0123456789abcdef0123456789abcdef00")]
    public void Damaged_device_id_file_is_replaced(string damaged)
    {
        File.WriteAllText(temp.Combine(Device.DeviceIdFileName), damaged);

        string id = Device.LoadOrCreateIdentifier(temp.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Compared without trimming: the damaged text is overwritten, not added to, and the file
        // holds the bare id.
        Assert.Equal(id, File.ReadAllText(temp.Combine(Device.DeviceIdFileName)));
    }

    [Fact]
    public void Data_folder_prefers_the_argument_then_xdg_data_home_then_the_home_folder()
    {
        string home = temp.Combine("home");
        string xdg = temp.Combine("xdg");
        string argument = temp.Combine("arg", "data");

        // An explicit folder is used as it stands and needs no name. The other cases add the name
        // to a base: the XDG folder if it is an absolute path, else .local/share under home. That
        // is why "relative/dir" ends in the home folder.
        Assert.Equal(argument, DataFolder.Resolve(argument, null, _ => xdg, home));
        Assert.Equal(Path.Combine(xdg, "some-game"), DataFolder.Resolve(null, "some-game", _ => xdg, home));
        Assert.Equal(Path.Combine(home, ".local", "share", "some-game"), DataFolder.Resolve("", "some-game", _ => null, home));
        Assert.Equal(Path.Combine(home, ".local", "share", "some-game"), DataFolder.Resolve(null, "some-game", _ => "relative/dir", home));

        // The test created none of these folders, so Resolve must have made them, missing parents
        // included.
        Assert.True(Directory.Exists(argument));
        Assert.True(Directory.Exists(Path.Combine(xdg, "some-game")));
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "some-game")));
    }

    /// <summary>
    /// A name that is a parent reference or holds a separator would lead to some other place than
    /// one folder directly below the base, so it is refused. The name matters only when no explicit
    /// folder is given.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void The_default_folder_needs_a_plain_name_from_the_host(string? name)
    {
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(null, name, _ => null, temp.Combine("home")));
    }
}

public sealed class DeviceConfigurationTests : IDisposable
{
    private readonly OwnEngineContext context = new();
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        // The engine state goes first, then the folder its configured data path points into.
        context.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Configured_options_win_and_the_id_lives_in_the_configured_folder()
    {
        string data = temp.Combine("data");
        Device.Configure(new DeviceOptions
        {
            DataPath = data,
            LanguageOverride = SystemLanguage.Korean,
            Platform = RuntimePlatform.Headless,
            DeveloperBuild = false,
        });

        Assert.Equal(data, Device.PersistentDataPath);
        Assert.Equal(SystemLanguage.Korean, Device.SystemLanguage);
        Assert.Equal(RuntimePlatform.Headless, Device.Platform);
        Assert.False(Device.IsDeveloperBuild);
        string id = Device.UniqueIdentifier;
        Assert.Equal(id, File.ReadAllText(Path.Combine(data, "device-id")));

        // Configuring again with the same folder must give the same id, since the id belongs to
        // the folder and not to one set of options.
        Device.Configure(new DeviceOptions { DataPath = data });
        Assert.Equal(id, Device.UniqueIdentifier);
    }

    [Fact]
    public void The_product_name_is_the_hosts_and_the_version_has_its_shipped_form()
    {
        Assert.Equal(string.Empty, Device.ProductName);
        Device.Configure(new DeviceOptions { ProductName = "Some Game" });
        Assert.Equal("Some Game", Device.ProductName);
        // A plus sign starts the build metadata of a .NET informational version, which must not
        // show up in the version a player sees.
        Assert.DoesNotContain('+', Device.AppVersion);
        Assert.NotEmpty(Device.AppVersion);
    }
}
