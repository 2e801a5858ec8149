using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Screens.Progression;
using Valkora.Tests.PlayerData;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The player's skins: the lists built from the table at their first use, and the stage-pass unlocks.</summary>
public sealed class FighterSkinTests : RecordsFixture
{
    private readonly UserFighterSkinData skins = new();
    private int saves;

    // Fighter 1: 10 owned from the start, 11 for diamonds. Fighter 2 has no skin owned from the start (its first is
    // 20, a Hard skin of stage 3), then 21, a Normal skin of stage 5. Fighter 3: 30 owned from the start (a Nightmare
    // row of stage 7), 31 a Normal skin of stage 2.
    public FighterSkinTests()
    {
        BattleUnitConfig table = DataManager.Instance.unitConfig!;
        table.fighterSkinDic.Clear();
        foreach (var (id, fighter, owned, currency, price) in new[]
        {
            (10, 1, 1, 4, 0), (11, 1, 0, 2, 500), (20, 2, 0, 5, 3), (21, 2, 0, 4, 5), (30, 3, 1, 6, 7), (31, 3, 0, 4, 2),
        })
        {
            table.fighterSkinDic[id] = new UnitData.FighterSkinDef { id = id, skinType = fighter, defaultOwned = owned, currencyType = currency, price = price };
        }

        UserFighterSkinData.SaveCore = () => saves++;
        FighterSkin_UIManager.SkinData = () => skins;
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    public void A_new_player_has_each_fighter_chosen_and_equipped_in_its_default_or_else_its_first_skin(int fighter, int skin)
    {
        Assert.Equal(skin, skins.GetUserFighterSkinChoose(fighter).chooseId);
        Assert.Equal(skin, skins.GetUserFighterSkinEquiped(fighter).chooseId);
        Assert.Equal(0, saves);
    }

    [Fact]
    public void The_first_lookup_builds_each_list_from_the_table_in_table_order_and_later_lookups_add_to_it()
    {
        _ = skins.GetUserFighterSkinEquiped(1);
        Assert.Equal([(1, 10), (3, 30)], skins.userFighterSkinEquipList.Select(r => (r.fighterType, r.chooseId)));
        Assert.Empty(skins.userFighterSkinChooseList);

        _ = skins.GetUserFighterSkinEquiped(2);
        Assert.Equal([(1, 10), (3, 30), (2, 20)], skins.userFighterSkinEquipList.Select(r => (r.fighterType, r.chooseId)));

        Assert.True(skins.GetUserFighterSkinStage(30).isOwened);
        Assert.Equal([(10, true), (11, false), (20, false), (21, false), (30, true), (31, false)],
            skins.userFighterSkinStageList.Select(r => (r.id, r.isOwened)));
        Assert.Equal(0, saves);
    }

    [Fact]
    public void Choosing_saves_nothing_equipping_and_owning_save_and_an_unknown_skin_fails_by_the_tables_error()
    {
        skins.ChangeFighterSkinChoose(1, 11);
        Assert.Equal((11, 10), (skins.GetUserFighterSkinChoose(1).chooseId, skins.GetUserFighterSkinEquiped(1).chooseId));
        Assert.Equal(0, saves);

        skins.ChangeFighterSkinEquip(1, 11);
        skins.ChangeFighterSkinStage(11, true);
        Assert.Equal((11, true, 2), (skins.GetUserFighterSkinEquiped(1).chooseId, skins.GetUserFighterSkinStage(11).isOwened, saves));

        // A skin row added after the ownership list was built is owned by its own default.
        DataManager.Instance.unitConfig!.fighterSkinDic[40] = new UnitData.FighterSkinDef { id = 40, skinType = 4, defaultOwned = 1 };
        Assert.True(skins.GetUserFighterSkinStage(40).isOwened);
        var missing = Assert.Throws<UndefinedException>(() => skins.GetUserFighterSkinStage(99));
        Assert.Contains("Not found Fighter definition", missing.Message, StringComparison.Ordinal);
    }

    // Difficulty 1 Normal (kind 4), 2 Hard (kind 5), 3 Nightmare (kind 6): every skin of the kind priced at most the stage.
    [Theory]
    [InlineData(1, 1, new int[0])]
    [InlineData(1, 2, new[] { 31 })]
    [InlineData(1, 4, new[] { 31 })]
    [InlineData(1, 5, new[] { 21, 31 })]
    [InlineData(1, 9, new[] { 21, 31 })]
    [InlineData(2, 2, new int[0])]
    [InlineData(2, 3, new[] { 20 })]
    [InlineData(2, 9, new[] { 20 })]
    [InlineData(3, 6, new int[0])]
    [InlineData(3, 7, new int[0])]
    public void A_stage_pass_owns_the_skins_of_its_difficulty_up_to_the_stage(int difficulty, int stage, int[] unlocked)
    {
        var manager = new FighterSkin_UIManager();
        Action<int> pass = difficulty switch
        {
            1 => manager.OnSetStagePass_Normal,
            2 => manager.OnSetStagePass_Hard,
            _ => manager.OnSetStagePass_Nightmare,
        };

        pass(stage);

        int[] notDefault = [11, 20, 21, 31];
        Assert.Equal(unlocked, notDefault.Where(id => skins.GetUserFighterSkinStage(id).isOwened));
        // The Nightmare row was owned from the start: passing sets it owned again, with a save of its own.
        int matching = DataManager.Instance.unitConfig!.fighterSkinDic.Values.Count(s => s.currencyType == difficulty + 3 && s.price <= stage);
        Assert.Equal(matching, saves);

        pass(stage);
        Assert.Equal(unlocked, notDefault.Where(id => skins.GetUserFighterSkinStage(id).isOwened));
        Assert.Equal(2 * matching, saves);
    }
}
