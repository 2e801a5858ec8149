/*
 * Opens battle and event windows on a fixture's tables and checks the texts and sprites that are
 * drawn. The constructor gives language keys fixture texts, fills the event, stage and rank tables
 * and sets two player records before Install is called. One theory covers the framed windows: Case
 * turns a window name into its screen id, properties and expected output, and the test opens it,
 * lets frames run and searches the picture taken. The remaining tests call the revival overlay, a
 * special move button and the rank name lookup directly.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Screens.Pvp;
using Valkora.Tests.Core;
using Valkora.Tests.Harness;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>
/// The battle and event-mode windows made in the real frame from small tables and records handed in with their
/// records, while the game's own tables hold nothing: what they show comes from the tables given.
/// </summary>
public sealed class BattleScreensFromFixtureTests : FixtureScreens
{
    /// <summary>
    /// The ticket numbers 5 and 4 are the caps the event hub shows as "0/5" and "0/4"; the name is
    /// a language key that the constructor gives a text.
    /// </summary>
    private const string Events = """
        {"array": [
          {"id": 1, "name": "fixture_endless", "ticket": 5, "cooldown": 3600},
          {"id": 2, "name": "fixture_boss", "ticket": 4, "cooldown": 3600}
        ]}
        """;

    /// <summary>
    /// Both rows belong to event 1. The recorded best wave, 8, lies between 6 and 11, so the window
    /// lists one row already reached and one still ahead.
    /// </summary>
    private const string Milestones = """
        {"array": [
          {"id": 1, "event_id": 1, "waves": 6, "item_normal": []},
          {"id": 2, "event_id": 1, "waves": 11, "item_normal": []}
        ]}
        """;

    private const string Ranks = """{"array": [{"id": 1, "name": "fixture_rank", "score": 100, "iconRes": "rank_icon_07"}]}""";

    /// <summary>
    /// A text with {0} is a format: "Fixture wave {0}" becomes "Fixture wave 4" for wave 4. The
    /// word "Fixture" marks the texts, so one found on a window must have come from here.
    /// </summary>
    public BattleScreensFromFixtureTests()
    {
        Say("settlement_lv_steag", "Fixture wave {0}");
        Say("battle_boss_info", "Fixture boss ahead");
        Say("fixture_skill", "Fixture skill");
        Say("hint", "Fixture hint");
        Say("quitBattle", "Fixture quit?");
        Say("fixture_endless", "Fixture endless");
        Say("boss_level_unlock", "Fixture win {0} first");
        Say("battle_revival_title", "Fixture revival");
        Say("battle_revival_diamonds_owned", "Fixture diamonds {0}");
        Say("fixture_rank", "Fixture rank");
        Say("fixture_move", "Fixture move");
        var events = new OtherBattleConfig();
        events.FromJson(Events, Milestones);
        fixture.otherBattleConfig = events;
        var stages = new StageConfig();
        // Adds stages 901, 902 and 903, which the boss ladder shows as Lv.1 to Lv.3; the level
        // shown is the place in the list, not the id.
        for (int i = 0; i < 3; i++) stages.stageBossDic.Add(901 + i, new StageData.Template { id = 901 + i });
        fixture.stageConfig = stages;
        var ranks = new UserInfo_Config();
        ranks.FromJson(Ranks);
        fixture.userInfo_Config = ranks;
        records.EndlessWaveAchieveIndex = 8;
        // 17 differs from the level 3 in the ranking answer, so the two sources can be told apart.
        records.corePrstData.currLevel = 17;
        Install();
    }

    /// <summary>
    /// Each name selects an arm of the switch in Case, and a name without an arm throws there. Add
    /// both together when a window is added.
    /// </summary>
    public static TheoryData<string> Windows => new()
    {
        "battle display", "pause menu", "tip dialog", "settlement", "challenge ranking", "event hub", "boss ladder", "endless milestones",
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_shows_the_texts_and_records_of_the_tables_it_is_opened_with(string window)
    {
        // The battle display's properties carry this event, so the test can announce a wave once
        // the window is open; the other windows leave it unused.
        var waves = new GameEvent<StageData.WaveTemplate>();
        (string screenId, WindowProperties record, string[] shown, string[] sprites) = Case(window, waves);

        frame.OpenWindow(screenId, record);
        host.RunSeconds(1f);
        // The boss banner answers to a wave being announced, so the event is raised after the
        // window has opened and had a second to settle.
        if (window == "battle display") waves.Invoke(new StageData.WaveTemplate { waveType = (int)StageData.WaveType.Boss });
        // Gives the last change time to be drawn before the picture is taken.
        host.RunFrames(2);

        UiPicture picture = UiPicture.Take();
        // The game's own records must still be missing, so a level or count on the window can't
        // have been read from them.
        Assert.Null(DataManager.Instance.userData);
        foreach (string text in shown) Assert.True(picture.Texts.Contains(text), "\"" + text + "\" is not shown; " + picture.Describe());
        foreach (string sprite in sprites) Assert.Contains(picture.Drawn, d => d.Sprite == sprite);
    }

    // The window, its record with the fixture, and the texts and sprites it shows only from the fixture.
    private (string ScreenId, WindowProperties Record, string[] Shown, string[] Sprites) Case(string window, GameEvent<StageData.WaveTemplate> waves) => window switch
        {
            // A survival wave counter and a boss wave's banner.
            "battle display" => (ViewConst.BATTLE_MAIN, new BattleVCProperties { tables = fixture, isSurvival = true, WAVE = static () => 4, waveInfo = waves },
                new[] { "Fixture wave 4", "Fixture boss ahead" }, NoSprites),
            "pause menu" => (ViewConst.BATTLE_MENU_POP, new BattleMenuProperties { tables = fixture, getReward = static () => [new BattleSkillDef { name = "fixture_skill" }] },
                new[] { "Fixture skill" }, NoSprites),
            "tip dialog" => (ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tables = fixture, tipType = TipType.QuitBattle },
                new[] { "Fixture hint", "Fixture quit?" }, NoSprites),
            // The binder takes the player's records from the tables given: the level shown is theirs.
            "settlement" => (ViewConst.BATTLE_FAILED, Bound(new BattleSettleProperties { tables = fixture }), new[] { "17" }, NoSprites),
            // The player's own row shows the level of the records given, not the one in the ranking answer.
            "challenge ranking" => (ViewConst.VIEW_CHALLENGERANKVIEW, Ranked(new ChallengeRankProperties { tables = fixture }), new[] { "Lv.17" }, NoSprites),
            // The tickets held are capped by the game's event table (empty here); the caps shown are the fixture's,
            // and the race card shows the emblem of the fixture's rank.
            "event hub" => (ViewConst.VIEW_OTHERBATTLELISTVIEW, new OtherBattleListViewProperties { tables = fixture }, new[] { "Fixture endless", "0/5", "0/4" }, ["rank_icon_07"]),
            // Three boss stages; the player has only the first open, so the others name the level to win first.
            "boss ladder" => (ViewConst.VIEW_BATTLEBOSSVIEW, new BattleBossViewProperties { tables = fixture }, new[] { "0/4", "Lv.1", "Lv.2", "Lv.3", "Fixture win Lv.1 first", "Fixture win Lv.2 first" }, NoSprites),
            "endless milestones" => (ViewConst.VIEW_ENDLESSBATTLEREWARDVIEW, new EndlessBattleRewardViewProperties { tables = fixture }, new[] { "8", "Fixture wave 6", "Fixture wave 11" }, NoSprites),
            _ => throw new ArgumentOutOfRangeException(nameof(window), window, null),
        };

    private static readonly string[] NoSprites = [];

    /// <summary>
    /// Bind fills in the record it is given; returning the same object lets the call stand inside a
    /// switch arm.
    /// </summary>
    private static BattleSettleProperties Bound(BattleSettleProperties record)
    {
        ViewConst.Bind(null, record);
        return record;
    }

    /// <summary>
    /// The answer is loaded into the shared ChallengeInfoMgr before the window opens. It puts the
    /// player second with level "3" and has an empty top list, so the "Lv.17" expected must come
    /// from the records.
    /// </summary>
    private static ChallengeRankProperties Ranked(ChallengeRankProperties record)
    {
        ChallengeInfoMgr.Instance.RefrehRankNetInfo(
            "{\"myNumber\": 2, \"myList\": [{\"userId\": \"5\", \"number\": 2, \"score\": 40, \"level\": \"3\"}], \"topList\": []}");
        return record;
    }

    [Fact]
    public void The_battle_end_overlay_draws_the_revival_offer_from_the_tables_it_is_made_with()
    {
        // No first argument is given; opening and drawing the revival offer must work with the
        // tables alone.
        BattleEndPlainWindow window = BattleEndPlainWindow.Create(null!, fixture);
        window.OpenRevival();
        host.RunFrames(1);

        // Reads the texts the graphics backend drew in the last frame, which is why a frame has to
        // run after OpenRevival.
        List<string> drawn = host.Backend.HeadlessGraphics.TextsLastFrame.Select(t => t.Text).ToList();
        Assert.Contains("Fixture revival", drawn);
        Assert.Contains("Fixture diamonds " + records.DiamondCount.ToString(System.Globalization.CultureInfo.InvariantCulture), drawn);
    }

    [Fact]
    public void A_special_move_button_names_its_move_and_marks_the_ultimate_guide_in_the_tables_it_is_handed()
    {
        var button = new GameObject("move").AddComponent<BattleSpecialMovePart>();
        // The name text is the one part connected; SetData and the release handler must cope with
        // the other parts being unset.
        button.nameText = new GameObject("name").AddComponent<Text>();
        var move = new SpecialMovesData(new SpecialMovesTemplate { id = 1, name = "fixture_move", pointMax = 3 }) { ApplyPoint = 1 };

        button.SetData(fixture, move, _ => { }, () => 0f);
        // Calls the release handler directly with 1 point of 3 on the move. The guide mark must
        // then be set in the fixture's records.
        button.onReleaseBtnClick();

        Assert.Equal("Fixture move", button.nameText.Value);
        Assert.True(records.IsGuidBattleUltimate);
    }

    [Fact]
    public void The_race_rank_name_is_the_rank_row_of_the_tables_given_in_their_language()
    {
        // The fixture's single rank has score 100, and 60 still finds it, so that score is not a
        // minimum to be reached first.
        Assert.Equal("Fixture rank", PvpTexts.RankName(fixture, 60));
        // The game's own tables have no ranks here, and the lookup must then give an empty string
        // instead of failing.
        Assert.Equal(string.Empty, PvpTexts.RankName(DataManager.Instance, 60));
    }
}
