/*
 * Fills the property objects of three equipment windows from the tables object each already
 * carries, so tables must be set before Bind runs.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>The bindings of the equipment screens' records to the tables, the player's records and the game's actions.</summary>
internal static class EquipBinding
{
    public static void Bind(EquipCompProperties equip)
    {
        DataManager data = equip.tables;
        equip.userData = data.userData;
        equip.equipConfig = data.equipConfig;
        // The controller is looked up at each click, and without one the click does nothing;
        // previewGenerator is read only once, during binding.
        equip.composeBtnAction = () => GameController.Instance?.HandleEquipComposeBtnClick();
        equip.previewGenerator = GameController.Instance?.previewGenerator;
        equip.Sort = GameController.SortEquipComp;
    }

    /// <summary>
    /// Leaves compEntity and the callbacks to the opener: EquipCompVC sets both callbacks after
    /// binding, EquipPlaceItem neither.
    /// </summary>
    public static void Bind(EquipDetailProperties detail)
    {
        DataManager data = detail.tables;
        detail.userData = data.userData;
        detail.equipConfig = data.equipConfig;
    }

    public static void Bind(EquipComposeProperties compose)
    {
        DataManager data = compose.tables;
        compose.userData = data.userData;
        compose.equipConfig = data.equipConfig;
        compose.backBtnAction = () => GameController.Instance?.HandleBackEquipBtnClick();
        compose.Sort = GameController.SortEquipComp;
    }
}
