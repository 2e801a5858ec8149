/*
 * Checks how GameConst.SetBaseConfig carries one parsed row into the static constants, and that
 * the language column comes from the device and not from the row. The tests that apply a row open
 * a CoreTestState first, then set the row and read the static fields back. The last test applies
 * no row: it scans the source tree for a hard-coded preset folder.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public class GameConstTests
{
    [Fact]
    public void SetBaseConfig_copies_every_table_backed_constant()
    {
        using var state = new CoreTestState();
        var row = Json.FromJson<GameConst.GameBaseConfig>("""
            {"defaultAuidoMax":8,"playerStarInit":100,"playerDiamondInit":50,"playerEnergyInit":30,"playerEnergyLimit":40,
             "playerEnergyRecoverInterval":600,"stageSpeicalMovesCount":3,"stageBulletWeaken":[0.2,0.5],"freeEnergyCount":2,
             "default_fighter":4,"default_equipment":[101,201],"Scoringrewards":7,"Resurrecteddiamond":30,
             "dailyGiftIntervalTime":120,"EnergyDiamondCount":10,"EnergyDiamondCost":60,"PlayerUpgradeDoubleSkip":6,
             "endless_diffcuilty_cap":10,"endless_diffcuilty_id":4,"stageDamageCoe":9.5}
            """);

        GameConst.SetBaseConfig(row);

        // The two lists are matched by position, so a constant added to one needs its value at the
        // same index in the other. Array constants cannot go into this int array and are compared
        // on their own below.
        Assert.Equal(
            [8, 100, 50, 30, 40, 600, 3, 2, 4, 7, 30, 120, 10, 60, 6, 10, 4],
            new[]
            {
                GameConst.AUDIO_SOURCE_MAX, GameConst.START_INIT_COUNT, GameConst.DIAMOND_INIT_COUNT, GameConst.ENERGY_INIT_COUNT,
                GameConst.ENERGY_LIMIT, GameConst.ENERGY_RECOVER_INTERVAL, GameConst.SPECIAL_MOVES_INIT_COUNT,
                GameConst.FREE_ENERGY_COUNT, GameConst.DEFAULT_FIGHTER, GameConst.SCORE_REWARD_ITEM_ID,
                GameConst.REVIVAL_COST_DIAMOND, GameConst.DAILY_GIFT_INTERVAL_TIME, GameConst.ENERGY_DIAMOND_COUNT,
                GameConst.ENERGY_DIAMOND_COST, GameConst.PLAYER_UPGRADE_DOUBLE_SKIP, GameConst.ENDLESS_DIFFCUILTY_CAP,
                GameConst.ENDLESS_DIFFCUILTY_ID,
            });
        Assert.Equal([0.2f, 0.5f], GameConst.BATTLE_BULLET_WEAKEN!);
        Assert.Equal([101, 201], GameConst.DEFAULT_EQUIP!);
        // Constants outside the table keep their defaults.
        Assert.Equal(5, GameConst.ENERGY_FREE_COUNT);
        Assert.Equal(15, GameConst.ENDLESS_DIFFCUILTY_PVPSURPRISE);
    }

    [Fact]
    public void Members_absent_from_the_row_set_their_constants_to_zero_or_no_array()
    {
        using var state = new CoreTestState();

        // Only default_fighter is given. SetBaseConfig still assigns the rest, so a missing number
        // arrives as 0 and a missing array as null, instead of leaving an earlier value in place.
        GameConst.SetBaseConfig(Json.FromJson<GameConst.GameBaseConfig>("{\"default_fighter\":2}"));

        Assert.Null(GameConst.DEFAULT_EQUIP);
        Assert.Null(GameConst.BATTLE_BULLET_WEAKEN);
        Assert.Equal(0, GameConst.DIAMOND_INIT_COUNT);
        Assert.Equal(2, GameConst.DEFAULT_FIGHTER);
    }

    /// <summary>
    /// Korean gives column 3 with a table value of 0 and of 5, which shows the row's
    /// defaultLanguage has no say. Polish and Indonesian share column 2, although their row says 1.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 0, 3)]
    [InlineData(SystemLanguage.Korean, 5, 3)]
    [InlineData(SystemLanguage.ChineseSimplified, 2, 1)]
    [InlineData(SystemLanguage.ChineseTraditional, 1, 15)]
    [InlineData(SystemLanguage.Arabic, 1, 14)]
    [InlineData(SystemLanguage.Vietnamese, 1, 5)]
    [InlineData(SystemLanguage.German, 1, 11)]
    [InlineData(SystemLanguage.Polish, 1, 2)]
    [InlineData(SystemLanguage.Indonesian, 1, 2)]
    public void Language_column_follows_the_system_language_not_the_table(SystemLanguage language, int defaultLanguage, int column)
    {
        using var state = new CoreTestState();
        // The language is fixed before the row is applied, so the result does not depend on the
        // machine that runs the test.
        Device.Configure(new DeviceOptions { LanguageOverride = language });

        GameConst.SetBaseConfig(new GameConst.GameBaseConfig { defaultLanguage = defaultLanguage });

        Assert.Equal(column, GameConst.DEF_LOCALIZATION);
    }

    // The preset folder is named once, in GameConst; a copy of it at a call site would not follow a change of it.
    [Fact]
    public void Only_GameConst_names_the_preset_folder_in_code()
    {
        string root = FolderDirections.SourceRoot();
        // Works line by line: a line that starts with // is passed over, but a literal in a
        // comment after code still counts. Each hit keeps its relative path and text, so a failure
        // shows where to look.
        string[] found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("GameConst.cs", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f)
                .Where(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && line.Contains("\"DanmakuData/", StringComparison.Ordinal))
                .Select(line => Path.GetRelativePath(root, f) + ": " + line.Trim()))
            .ToArray();

        Assert.Empty(found);
    }
}
