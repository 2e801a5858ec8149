/*
 * Opens progression windows with a small set of tables and checks that what they display comes
 * from those tables and the matching player records. The constructor writes the shared language,
 * level, stage, talent and item rows and then installs them; tests that need fighters or skins add
 * a unit table before opening their window. Most tests build a property object with the fixture
 * tables, open the window in the frame, and compare its texts or list cells. Where ViewConst.Bind
 * is called, it comes before Open, and several tests then check which objects the properties ended
 * up holding.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The progression windows made in the real frame from small tables handed in with their records, while the game's
/// own tables hold nothing: the rows, figures and texts they show, down to their list cells, are the fixture's.
/// </summary>
public sealed class ProgressionScreensFromFixtureTests : FixtureScreens
{
    private const int StageId = 501;
    private const int ItemId = 77;
    private const int SkinId = 88;

    public ProgressionScreensFromFixtureTests()
    {

        // Every text the windows below show has a row in the fixture's language table only.
        Say("player_lv_upgrade", "Fixture level {0}");
        Say("fx_serial", "Fixture serial");
        Say("fx_sector", "Fixture sector");
        Say("fx_stage", "Fixture stage");
        Say("module_count", "Fixture held {0}");
        Say("fx_module", "Fixture module");
        Say("fx_talent_a", "Fixture armour");
        Say("fx_talent_b", "Fixture guns");
        Say("Talent_upgrades_number", "Fixture upgrades {0}");
        Say("achieve_desc", "Fixture stage {0} wave {1}");
        Say("stage_reward_tips", "Fixture reach {0}/{1}");
        Say("fx_item", "Fixture item");
        Say("equip", "Fixture equipment");
        Say("material", "Fixture materials");
        Say("fx_piece", "Fixture piece");
        Say("fx_skin_a", "Fixture paint");
        Say("fx_skin_b", "Fixture stripes");
        Say("EquipView_owned", "Fixture owned");

        // A climb from level 1 to 3 passes levels 2 and 3, so the expected diamonds are 7 + 41 =
        // 48.
        fixture.userLevelDic[3] = new UserLevelTemplate { level = 3, Rewarddiamond = 41 };
        fixture.userLevelDic[2] = new UserLevelTemplate { level = 2, Rewarddiamond = 7 };
        fixture.maxUserLevel = 3;

        // A wave's displayed number is its place in waveId and not its id: 902 stands second and
        // shows as wave 2, 903 stands third and shows as wave 3.
        var stage = new StageData.Template { id = StageId, name = "fx_stage", serialName = "fx_serial", nameS1 = "fx_sector", waveId = [901, 902, 903] };
        var stages = new StageConfig();
        stages.stageDic[StageId] = stage;
        // Both milestones belong to the one stage, so their cells must share a stage label and
        // differ in the wave number only.
        stages.stageRewardDic[1] = new StageData.StageRewardsTemplate { id = 1, stageId = StageId, waveId = 902, stageRewardDatas = [] };
        stages.stageRewardDic[2] = new StageData.StageRewardsTemplate { id = 2, stageId = StageId, waveId = 903, stageRewardDatas = [] };
        fixture.stageConfig = stages;

        // The star ratings fall while the ids rise, so the expected order, armour before guns,
        // would turn round if the list were sorted by rising rating.
        fixture.talentSkillDic[1] = new TalentSkillTemplate { id = 1, name = "fx_talent_a", starRating = 2, levels = [] };
        fixture.talentSkillDic[2] = new TalentSkillTemplate { id = 2, name = "fx_talent_b", starRating = 1, levels = [] };
        // Only talent 2 has a stored level. Talent 1 has no record and must read as level 0, which
        // gives the pair 0 and 4 in the talent test.
        records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = 2, level = 4 });

        var items = new BaseConfig();
        // The raw string opens with two dollar signs, so single braces are plain JSON and only
        // doubled braces insert a value, here ItemId. The other two arguments are empty arrays,
        // which leaves this item as the only row given.
        items.FromJson(
            $$"""{"array": [{"id": {{ItemId}}, "type": 21, "nameKey": "fx_item", "desc": "fx_item", "value": 1, "res": "", "iconRes": "", "during": 0, "isLand": false, "isSuction": false, "isAutoSuction": false, "collectEffect": "", "usedEffect": "", "soundID": [], "poolCount": 0}]}""",
            """{"array": []}""", """{"array": []}""");
        fixture.baseConfig = items;

        // Comes after the shared rows are written. A test may still assign a further table such as
        // unitConfig on the fixture, as long as it does so before opening the window that reads
        // it.
        Install();
    }

    /// <summary>
    /// Searches inactive children too, so a label is found even while hidden. The first match by
    /// object name wins, and a missing name throws instead of returning null.
    /// </summary>
    private static string Label(Behaviour root, string name) =>
        root.GameObject.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == name).Value;

    /// <summary>
    /// Reads active cells only, in hierarchy order, so pooled or hidden cells do not count. A cell
    /// with no text yields an empty string, which keeps its place in the list and makes a
    /// comparison fail rather than pass over it.
    /// </summary>
    private static List<string> Shown<T>(Behaviour window, Func<T, Text?> text)
        where T : Behaviour =>
        window.GameObject.GetComponentsInChildren<T>(false).Select(c => text(c)?.Value ?? string.Empty).ToList();

    /// <summary>
    /// Each name here needs a case of the same spelling in the test's switch; any other name
    /// reaches the default branch and throws.
    /// </summary>
    public static TheoryData<string> Popups => ["level-up", "stage unlock", "module detail", "paged stages", "new skin", "chest"];

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_window_shows_the_fixture_rows_and_texts_it_is_opened_with(string window)
    {
        switch (window)
        {
            case "level-up":
                // The reward text adds up the rows above the old level up to and including the new
                // one, while the title uses the new level alone.
                var upgrade = new PlayerUpgradeProperties { tables = fixture, oldPlayerLv = 1, newPlayerLv = 3 };
                ViewConst.Bind(null, upgrade);
                PlayerUpgradeVC levelUp = Open<PlayerUpgradeVC>(ViewConst.VIEW_PLAYERUPGRADE, upgrade);
                Assert.Equal(("Fixture level 3", "+48"), (levelUp.m_TitleText!.Value, levelUp.m_RewardDiamondText!.Value));
                break;
            case "stage unlock":
                StageUnlockPop pop = Open<StageUnlockPop>(ViewConst.VIEW_STAGE_UNLOCK,
                    new StageUnlockProperties { tables = fixture, st = fixture.stageConfig!.stageDic[StageId] });
                // The two labels are looked up by object name, and they show the stage's
                // serialName and nameS1 rather than its name.
                Assert.Equal(("Fixture serial", "Fixture sector"), (Label(pop, "Serial"), Label(pop, "Name")));
                break;
            case "module detail":
                // The records and the bundle both hold 5, so change the two numbers together with
                // the expected text.
                records.AddItemCount(ItemId, 5, AddOrCostType.ShopBuy);
                ModuleDetailVc module = Open<ModuleDetailVc>(ViewConst.VIEW_MODULE_DETAIL, new ModuleDetailProperties
                {
                    tables = fixture, itemBundle = new ItemBundle { itemType = ItemId, itemCount = 5 }, userData = records,
                    itemDef = new ItemDef { id = ItemId, type = ItemId, nameKey = "fx_module", desc = "fx_module" },
                });
                Assert.Equal(("Fixture held 5", "Fixture module"), (module.m_CountText!.Value, module.m_NameText!.Value));
                break;
            case "paged stages":
                LevelVC paged = Open<LevelVC>(LevelVC.ScreenName, new LevelProperties
                {
                    tables = fixture, stageTemplates = [.. fixture.stageConfig!.stageDic.Values], userData = records,
                });
                // The heading uses the stage's name and the map cell its serialName, so the two
                // different texts show that neither field is used for both.
                Assert.Equal("Fixture stage", paged.stageNameText!.Value);
                Assert.Equal(["Fixture serial"], Shown<MapListItemView>(paged, c => c.m_NameText));
                break;
            case "new skin":
                var units = new BattleUnitConfig();
                // The preview name has no language row and is compared as it stands, because it is
                // a picture name and not a text to translate.
                units.fighterSkinDic[SkinId] = new UnitData.FighterSkinDef { id = SkinId, skinType = 1, previewName = "fx_skin_picture" };
                fixture.unitConfig = units;
                RewardPlaneVC plane = Open<RewardPlaneVC>(ViewConst.VIEW_REWARDPLANEVIEW, new RewardPlaneProperties { tables = fixture, planeSkinId = SkinId });
                Assert.Equal("fx_skin_picture", plane.shownPicture);
                break;
            case "chest":
                // The piece carries its own definition, and the window's name text is the
                // translation of that definition's name.
                var piece = new EquipData.CompEntity
                {
                    id = 1, compId = 1, level = 1,
                    ownerDef = new EquipData.CompDef { id = 1, name = "fx_piece", iconRes = string.Empty, attrLevels = [new AttributeLevel { levelValue = 1, stage = 1 }] },
                };
                GetEquipVC chest = Open<GetEquipVC>(ViewConst.VIEW_GETEQUIP, new GetEquipProperties
                {
                    tables = fixture, openChestType = OpenChestType.FreeHighEquip, userData = records,
                    drawnChests = [new DrawnChest(10000, new OpenChestChanceDef { id = 1, chestID = 1, equipID = 1, equipLv = 1 }, piece)],
                });
                Assert.Equal("Fixture piece", chest.m_NameText!.Value);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(window), window, null);
        }
    }

    [Fact]
    public void The_talent_screen_lists_the_fixture_talents_with_the_fixture_records_levels()
    {
        var talent = new TalentProperties { tables = fixture };
        ViewConst.Bind(null, talent);
        TalentVC screen = Open<TalentVC>(ViewConst.VIEW_TALENT, talent);

        // After binding and opening, the properties must hold the very same records object, not
        // merely one with equal values.
        Assert.Same(records, talent.userData);
        // The count stays 0 although a talent level of 4 is stored, so this figure is not the sum
        // of the levels.
        Assert.Equal("Fixture upgrades 0", screen.m_SkillPointText!.Value);
        Assert.Equal(["Fixture armour", "Fixture guns"], Shown<SkillListItemView>(screen, c => c.m_NameText));
        // Levels are read from the data behind each cell. The cast throws if a visible cell was
        // never given its talent data.
        Assert.Equal([0, 4], screen.GameObject.GetComponentsInChildren<SkillListItemView>(false)
            .Select(c => ((TalentSkillData)c.Data!.CustomObject!).levelValue));
    }

    [Fact]
    public void The_stage_milestones_list_the_fixture_chain_and_name_its_stage_in_each_cell()
    {
        var reward = new StageRewardProperties { tables = fixture };
        ViewConst.Bind(null, reward);
        StageRewardVC window = Open<StageRewardVC>(ViewConst.VIEW_STAGEREWARD, reward);

        Assert.Same(fixture.stageConfig, reward.stageConfig);
        // Stage 501 is the only stage, so it is shown as number 1, and the first milestone's wave
        // id 902 is shown as wave 2.
        Assert.Equal("Fixture stage 1 wave 2", window.m_AchieveText!.Value);
        Assert.Equal("Fixture reach 1/2", window.m_TipsText!.Value);
        // Keeps only cells that carry a milestone row, so other cells in the list cannot upset the
        // comparison.
        List<StageRewardItemView> rows = window.GameObject.GetComponentsInChildren<StageRewardItemView>(false)
            .Where(c => c.Data?.CustomObject is StageData.StageRewardsTemplate).ToList();
        Assert.Equal([("2", "Fixture serial"), ("3", "Fixture serial")], rows.Select(c => (c.m_WaveText!.Value, c.m_StageText!.Value)));
    }

    [Fact]
    public void The_reward_window_names_a_granted_item_from_the_fixture_item_table()
    {
        // Nothing is added to the records here: the name comes from the item row of the
        // constructor and the amount from the bundle, where a count of 3 is shown as "+3".
        GetRewardVC window = Open<GetRewardVC>(ViewConst.VIEW_GETREWARD, new GetRewardProperties
        {
            tables = fixture, bundles = [new ItemDropBundle(ItemId, 3)],
        });

        Assert.Equal([("Fixture item", "+3")], window.cells.Select(c => (c.m_NameText!.Value, c.m_CountText!.Value)));
    }

    [Fact]
    public void The_equipment_screen_titles_come_from_the_fixture_language_table()
    {
        var equip = new EquipCompProperties { tables = fixture };
        ViewConst.Bind(null, equip);
        EquipCompVC screen = Open<EquipCompVC>(ViewConst.VIEW_EQUIP_COMP, equip);

        Assert.Same(records, equip.userData);
        // The two titles use the language keys "equip" and "material", so they depend on no
        // equipment row.
        Assert.Equal(("Fixture equipment", "Fixture materials"), (screen.m_EquipTitle_text!.Value, screen.m_Material_text!.Value));
    }

    [Fact]
    public void The_hangar_shows_the_fixture_fighter_and_its_skins_from_the_fixture_records()
    {
        var units = new BattleUnitConfig();
        units.fighterDic[1] = new UnitData.FighterDef { id = 1, atkView = 3, lifeView = 2, asView = 1 };
        // Skin 11 is owned and in use, while skin 12 is not owned and costs 300. This pair gives
        // one cell of each kind.
        units.fighterSkinDic[11] = new UnitData.FighterSkinDef { id = 11, skinType = 1, name = "fx_skin_a", defaultOwned = 1 };
        units.fighterSkinDic[12] = new UnitData.FighterSkinDef { id = 12, skinType = 1, name = "fx_skin_b", currencyType = 2, price = 300 };
        fixture.unitConfig = units;
        // The records already hold a row for each skin, so nothing fills them in from a table.
        UserFighterSkinData skins = records.corePrstData.userFighterSkinData;
        // The chosen and the equipped skin are separate lists; both point at skin 11, so the
        // hangar opens on a skin that is owned.
        skins.userFighterSkinChooseList = [new UserFighterChoose { fighterType = 1, chooseId = 11 }];
        skins.userFighterSkinEquipList = [new UserFighterChoose { fighterType = 1, chooseId = 11 }];
        skins.userFighterSkinStageList = [new UserFighterStage { id = 11, isOwened = true }, new UserFighterStage { id = 12, isOwened = false }];
        // UIDataMaster is shared by the whole process. The finally block clears it even when an
        // assertion fails, so its entries do not reach the next test.
        UIDataMaster.Inst.Init();
        try
        {
            FighterWareHouseVC hangar = Open<FighterWareHouseVC>(ViewConst.VIEW_FIFGTERWAREHOUSE, new FighterWHViewProperties { tables = fixture, userData = records });
            Assert.Equal(("Fixture paint", "Fixture owned"), (hangar.titleTxt!.Value, hangar.upBtnTxt!.Value));

            hangar.OnSkinBtnClick();
            // The skin cells are read only after the frame has run for half a second following the
            // press.
            host.RunSeconds(0.5f);

            List<FighterSkinItem> cells = hangar.GameObject.GetComponentsInChildren<FighterSkinItem>(false).ToList();
            // The ids prove the order, so cells[0] is the owned skin and shows the owned text,
            // while cells[1] shows its price in place of that.
            Assert.Equal([11, 12], cells.Select(c => c.m_SkinId));
            Assert.Equal("Fixture owned", cells[0].m_StageText!.Value);
            Assert.Equal("300", cells[1].m_GoogsNumText!.Value);
        }
        finally
        {
            UIDataMaster.Inst.Clear();
        }
    }

    [Fact]
    public void The_home_map_names_the_fixture_stage_and_its_next_milestone()
    {
        var level = new LevelSelectProperties { tables = fixture };
        ViewConst.Bind(null, level);
        LevelSelectVC home = Open<LevelSelectVC>(ViewConst.VIEW_LEVEL, level);

        // A single id shows that the stage list was taken from the fixture, which holds one stage.
        Assert.Equal([StageId], level.stageTemplates.Select(t => t.id));
        Assert.Equal(("Fixture stage", "Fixture stage 1 wave 2"), (home.StageNameText!.Value, home.AchieveText!.Value));
    }

    // The bar itself is not shown here: its hangar dot asks the player records, which count the game's fighters.
    [Fact]
    public void The_navigation_bar_record_is_filled_from_the_fixture_records_and_talent_steps()
    {
        // Only the binding step runs, without opening a screen, so both references must be filled
        // by BindForPanel itself.
        var navigation = new NavigationProperties { tables = fixture };
        ViewConst.BindForPanel(navigation);

        Assert.Same(records, navigation.usrData);
        Assert.Same(fixture.talentDefDic, navigation.talentDefDic);
    }
}
