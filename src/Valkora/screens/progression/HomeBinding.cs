/*
 * Copies table data and player records into the two screens' property objects and points their
 * callbacks at the game controller's handlers. Both methods read the object's own tables, so those
 * must be set before binding.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>The binding of the home stage map's and the navigation bar's records to the tables and the game controller.</summary>
internal static class HomeBinding
{
    public static void BindLevelSelect(LevelSelectProperties level)
    {
        DataManager data = level.tables;
        GameController? game = GameController.Instance;
        // Without a stage config this is an empty array, not null, while stageConfig below stays
        // null; the array is a snapshot in the dictionary's enumeration order.
        level.stageTemplates = data.stageConfig?.stageDic.Values.ToArray() ?? [];
        level.userData = data.userData;
        level.stageConfig = data.stageConfig;
        // With no controller the callbacks keep whatever they held before.
        if (game is not null)
        {
            level.SelectedStage = game.SelectStage;
            level.EnterBattle = game.EnterBattle;
            // Running short of energy leads to the same handler as the navigation bar's energy
            // plus button.
            level.EnergyNotEnough = game.HandleEnergyPlusBtnClick;
        }

        // Needs only the tables, so it is bound even without a controller.
        level.StageTemplateIDIndexOf = data.StageTemplateIndexOf;
    }

    public static void BindNavigation(NavigationProperties navigation)
    {
        GameController? game = GameController.Instance;
        navigation.usrData = navigation.tables.userData;
        navigation.talentDefDic = navigation.tables.talentDefDic;
        if (game is not null)
        {
            navigation.starPlusBtnAction = game.HandleStarPlusBtnClick;
            navigation.diamondPlusBtnAction = game.HandleDiamondPlusBtnClick;
            navigation.energyPlusBtnAction = game.HandleEnergyPlusBtnClick;
            navigation.tabValueChangedAction = game.HandleNavigateTabValueChanged;
            navigation.settingBtnAction = game.HandleSettingBtnClick;
            navigation.game = game;
        }
    }
}
