/*
 * Opens the talent screen through a window fixture and checks what it shows and what it writes to
 * the player records. A test first sets stars, levels or finished steps in ui.Records, then calls
 * Open, then taps by invoking the button's onClick with the button itself. Host time moves only
 * when RunSeconds is called, so a test can look at the highlight run halfway and again after its
 * end. Level and Cell tie a talent to its stored record and to its list cell, both by the enum's
 * number.
 */
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Platform;
using Valkora.Tests.Screens.Battle;
using Quorvane.UI;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The talent screen: price and gate of the next step, the upgrade's costs taken at the tap, the highlight run over
/// the raisable talents ending on the drawn one, the level stored only when the run ends, and the bonus texts.
/// </summary>
public sealed class TalentScreenTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the static generator starts from the same seed
    /// every time and its draws don't depend on the tests run before.
    /// </summary>
    public TalentScreenTests() => GameRandom.Generator = new RandomGenerator(5);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Records the first drawing should reflect must be set before this call. The ScreenId check
    /// makes a screen that failed to open fail here rather than at some later null.
    /// </summary>
    private TalentVC Open()
    {
        var talent = new TalentProperties();
        ViewConst.Bind(null, talent);
        TalentVC screen = ui.Open<TalentVC>(ViewConst.VIEW_TALENT, talent);
        Assert.Equal(ViewConst.VIEW_TALENT, ui.Current?.ScreenId);
        return screen;
    }

    /// <summary>
    /// Appends a record without looking for an existing one, so call it once per talent. It writes
    /// to the list directly instead of going through StoreTalentSkillLevel, which suits setup
    /// before the screen opens.
    /// </summary>
    private void Level(TalentSkillType skill, int level) =>
        ui.Records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = (int)skill, level = level });

    /// <summary>
    /// Uses the enum's number as the list index, so it holds only while the cells stand in enum
    /// order starting from zero.
    /// </summary>
    private static TalentSkillData Cell(TalentVC screen, TalentSkillType skill) =>
        (TalentSkillData)screen.GetListItemData((int)skill)!.CustomObject!;

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true midpoints and show that
    /// rounding goes to the even neighbour: 12 and 38. The negative firing-speed value is shown
    /// without its sign, while other talents print the plain number.
    /// </summary>
    [Theory]
    [InlineData(TalentSkillType.EquipEnhance, 0.125f, "+12%")]
    [InlineData(TalentSkillType.EquipEnhance, 0.375f, "+38%")]
    [InlineData(TalentSkillType.EmitSpeed, -0.125f, "+12%")]
    [InlineData(TalentSkillType.EmitSpeed, 0.02f, "+2%")]
    [InlineData(TalentSkillType.HpMAX, 40f, "+40")]
    [InlineData(TalentSkillType.HpRecovery, 0.5f, "+0.5")]
    public void Bonus_texts_show_the_equipment_and_firing_speed_talents_as_percentages(TalentSkillType skill, float value, string shown) =>
        Assert.Equal(shown, TalentVC.GetAddValueStr(new TalentSkillTemplate { id = (int)skill }, value));

    [Fact]
    public void An_upgrade_takes_its_stars_at_the_tap_runs_the_highlight_and_stores_the_level_when_the_run_ends()
    {
        // Step 1 may raise each talent to level 1: every talent but the hit points is there already.
        TalentSkillType[] talents = Enum.GetValues<TalentSkillType>();
        // With one talent left below the step's ceiling the draw has a single candidate, so the
        // test can name the winner whatever the seed.
        foreach (TalentSkillType other in talents.Where(s => s != TalentSkillType.HpMAX))
            Level(other, 1);
        ui.Records.StarCount = 300;
        TalentVC screen = Open();
        Assert.True(screen.m_UpdButton!.GameObject.ActiveSelf);
        Assert.Equal("x200", screen.m_CostStarText!.Value);

        screen.m_UpdButton.onClick.Invoke(screen.m_UpdButton);

        // Charged at once: stars spent during the run cannot make the upgrade cheaper.
        Assert.Equal(100, ui.Records.StarCount);
        Assert.True(screen.updAnimating);
        // The run visits each talent once, with the drawn one last; that is why the order's final
        // entry is the talent to be raised.
        Assert.Equal(talents.Length, screen.animOrder.Count);
        Assert.Equal((int)TalentSkillType.HpMAX, screen.animOrder[^1]);
        // Emptying the purse in mid-run shows that the end of the run neither checks nor takes
        // stars again. After half a second the level and the step count are both still unwritten.
        ui.Records.StarCount = 0;
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(0, ui.Records.GetTalentSkillLevelValue((int)TalentSkillType.HpMAX));
        Assert.Equal(0, ui.Records.GetUpgradeSkillCount());

        // A tap during the run does nothing.
        ui.Records.StarCount = 500;
        // 500 stars would cover the price of 200, so only the run in progress can be what stops
        // this tap.
        screen.m_UpdButton.onClick.Invoke(screen.m_UpdButton);
        Assert.Equal(500, ui.Records.StarCount);

        // Together with the earlier half second this makes 2.5 seconds, enough for the run to
        // finish and store its result.
        ui.Host.RunSeconds(2f);
        Assert.False(screen.updAnimating);
        Assert.Equal(1, ui.Records.GetTalentSkillLevelValue((int)TalentSkillType.HpMAX));
        Assert.Equal(1, ui.Records.GetUpgradeSkillCount());
        Assert.Equal(500, ui.Records.StarCount);
        Assert.Equal(talents.Length, screen.animCompleted.Count);
        Assert.True(Cell(screen, TalentSkillType.HpMAX).highlight);
        // Take drops the last id, the drawn talent, so every cell passed on the way must have lost
        // its highlight again.
        Assert.DoesNotContain(screen.animOrder.Take(talents.Length - 1), id => ((TalentSkillData)screen.GetListItemData(id)!.CustomObject!).highlight);
        Assert.Equal("+40", screen.m_UpdHintText!.Value);
        Assert.Equal("Upgrades done: 1", screen.m_SkillPointText!.Value);
        Assert.Equal(1, Cell(screen, TalentSkillType.HpMAX).levelValue);
    }

    [Fact]
    public void A_step_whose_talents_are_all_capped_draws_nothing_and_takes_nothing()
    {
        // Level 1 is the ceiling of step 1, so no talent can be raised. The 300 stars exceed the
        // price of 200, which leaves the empty draw as the only reason for nothing happening.
        foreach (TalentSkillType skill in Enum.GetValues<TalentSkillType>()) Level(skill, 1);
        ui.Records.StarCount = 300;
        TalentVC screen = Open();

        screen.m_UpdButton!.onClick.Invoke(screen.m_UpdButton);
        // Waits longer than a full run takes, so a charge or a level stored late would still be
        // caught.
        ui.Host.RunSeconds(3f);

        Assert.False(screen.updAnimating);
        Assert.Equal(300, ui.Records.StarCount);
        Assert.Equal(0, ui.Records.GetUpgradeSkillCount());
    }

    [Fact]
    public void Too_few_stars_grey_the_button_and_a_tap_only_advances_the_guide_while_exactly_the_price_takes_the_step()
    {
        // One star below the price of 200, to test the edge from both sides within one test.
        ui.Records.StarCount = 199;
        ui.Records.corePrstData.guideId = GameConst.GUIDE_2;
        TalentVC screen = Open();
        Assert.Same(screen.m_BtnGrayMaterial, screen.m_UpdButton!.GameObject.GetComponent<Image>()!.Material);

        screen.m_UpdButton.onClick.Invoke(screen.m_UpdButton);

        Assert.Equal(GameConst.GUIDE_3, ui.Records.GuideId);
        Assert.False(screen.updAnimating);
        Assert.Equal(199, ui.Records.StarCount);
        // Changing the star count alone must refresh the open screen: the grey material gives way
        // to null without reopening it.
        ui.Records.StarCount = 200;
        Assert.Null(screen.m_UpdButton.GameObject.GetComponent<Image>()!.Material);

        // Exactly the step's stars are enough: it is taken and leaves none.
        screen.m_UpdButton.onClick.Invoke(screen.m_UpdButton);
        Assert.True(screen.updAnimating);
        Assert.Equal(0, ui.Records.StarCount);
    }

    /// <summary>
    /// The first step has no gate at player level 1. After one upgrade the next step asks for level
    /// 4, so level 3 shows the gate text and level 4 shows the button; the two never appear
    /// together in these rows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 3, false, true)]
    [InlineData(1, 4, true, false)]
    public void The_next_step_shows_its_price_or_its_player_level_gate(int upgradesDone, int playerLevel, bool button, bool gate)
    {
        ui.Records.talentPrstData.upgradeCount = upgradesDone;
        ui.Records.corePrstData.currLevel = playerLevel;
        TalentVC screen = Open();

        Assert.Equal(button, screen.m_UpdButton!.GameObject.ActiveSelf);
        Assert.Equal(gate, screen.m_LvNotEnoughText!.GameObject.ActiveSelf);
        if (gate) Assert.Equal("Reach level 4 to upgrade", screen.m_LvNotEnoughText.Value);
    }

    [Fact]
    public void With_every_step_done_only_the_count_shows()
    {
        // The count comes from the loaded table, one entry per step, so the test still holds when
        // steps are added.
        ui.Records.talentPrstData.upgradeCount = DataManager.Instance.talentDefDic.Count;
        ui.Records.corePrstData.currLevel = 50;
        TalentVC screen = Open();

        Assert.False(screen.m_UpdButton!.GameObject.ActiveSelf);
        Assert.False(screen.m_LvNotEnoughText!.GameObject.ActiveSelf);
        Assert.Equal("Upgrades done: " + DataManager.Instance.talentDefDic.Count, screen.m_SkillPointText!.Value);
    }

    [Fact]
    public void A_talent_at_its_top_level_reads_max_and_a_tap_opens_its_detail_box()
    {
        Level(TalentSkillType.Atk, DataManager.Instance.GetTalentSkillTemplate((int)TalentSkillType.Atk)!.levelMax);
        Level(TalentSkillType.HpMAX, 2);
        TalentVC screen = Open();
        // Gives the list time to create its cell views; the ViewObject reads below depend on them.
        ui.Host.RunSeconds(0.2f);

        UIListView.ListItem atk = screen.GetListItemData((int)TalentSkillType.Atk)!;
        Assert.Equal("MAX", atk.ViewObject!.GetComponent<SkillListItemView>()!.m_LevelText!.Value);
        UIListView.ListItem hp = screen.GetListItemData((int)TalentSkillType.HpMAX)!;
        Assert.Equal("2", hp.ViewObject!.GetComponent<SkillListItemView>()!.m_LevelText!.Value);
        Assert.Equal("talent_hpMAX", hp.ViewObject.GetComponent<SkillListItemView>()!.m_IconImage!.Sprite?.Name);
        UIListView.ListItem fresh = screen.GetListItemData((int)TalentSkillType.HpRecovery)!;
        Assert.Equal("Talent_icon_00", fresh.ViewObject!.GetComponent<SkillListItemView>()!.m_IconImage!.Sprite?.Name);
        Assert.False(fresh.ViewObject.GetComponent<SkillListItemView>()!.m_IconImage!.Sprite!.IsPlaceholder);

        screen.OnSkillListItemClick(hp);
        Assert.True(screen.skillTips!.ActiveSelf);
        // Hit points give 40 per level here, so level 2 reads +80 where the upgrade test reads +40
        // at level 1.
        Assert.Equal("+80", screen.skillTipsAttrvText!.Value);
        Assert.Equal("Max HP +80", screen.skillTipsDescText!.Value);
        screen.m_Blocker!.onClick.Invoke(screen.m_Blocker);
        Assert.False(screen.skillTips.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(10, "MAX")]
    public void A_stored_level_updates_its_cell_and_only_a_level_below_the_top_is_reported(int newLevel, string shown)
    {
        TalentVC screen = Open();
        ui.Host.RunSeconds(0.2f);
        // Moments is static and may hold entries from other tests, so only the difference counts.
        // The Contains check at the end searches the whole list and relies on this count to prove
        // that the entry is new.
        int before = SentNames.Moments.Count(m => m.StartsWith("TalentUp", StringComparison.Ordinal));

        ui.Records.StoreTalentSkillLevel((int)TalentSkillType.Atk, newLevel);

        Assert.Equal(shown, screen.GetListItemData((int)TalentSkillType.Atk)!.ViewObject!.GetComponent<SkillListItemView>()!.m_LevelText!.Value);
        int reported = SentNames.Moments.Count(m => m.StartsWith("TalentUp", StringComparison.Ordinal)) - before;
        Assert.Equal(shown == "MAX" ? 0 : 1, reported);
        if (reported == 1) Assert.Contains("TalentUptalent_atkLV1", SentNames.Moments);
    }
}
