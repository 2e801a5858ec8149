/*
 * Equips a skin in the player records, builds the stage scene and checks the sprite name on the
 * fighter's model, which shows that the equipped skin decides the unit flown.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>The battle flies the unit of the skin equipped on the current fighter.</summary>
public sealed class StageSceneSkinTests
{
    [Theory]
    [InlineData(1, 1, "player_01_a")]
    [InlineData(1, 2, "player_01_b")]
    [InlineData(2, 3, "player_02_a")]
    [InlineData(2, 4, "player_02_b")]
    [InlineData(3, 6, "player_03_b")]
    public void The_fighter_of_the_battle_is_the_equipped_skins_unit(int fighter, int skin, string hull)
    {
        using var run = new StageSceneRun();
        // The records must be complete before ToReady builds the scene, since the fighter is
        // created from them. Skin ids run on across fighters: fighter 2 uses 3 and 4.
        StageScene.UseSceneRecords();
        var records = DataManager.Instance.userData!;
        records.AddPlayerPlane(fighter);
        records.FighterId = fighter;
        records.corePrstData.userFighterSkinData.ChangeFighterSkinEquip(fighter, skin);

        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false));

        SpriteRenderer body = driver.fighter.modelRoot!.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal(hull, body.Sprite!.Name);
    }
}
