/*
 * Turns a passed stage level into skin unlocks: each difficulty's handler sends its level and
 * currency type to CheckConfig, which flags the matching skins in the current player's data.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Unlocks the stage-pass skins: Normal 4, Hard 5, Nightmare 6 by the skin's currency type.</summary>
public sealed class FighterSkin_UIManager : UIManagerBase
{
    /// <summary>
    /// The default provider returns null, so CheckConfig does nothing until a real one is assigned.
    /// </summary>
    private static readonly EngineLocal<Func<UserFighterSkinData?>> s_skinData = new(static () => static () => null, resetsWithEngine: false);

    /// <summary>The skin data of the current player; set by the player records.</summary>
    public static Func<UserFighterSkinData?> SkinData { get => s_skinData.Value; set => s_skinData.Value = value; }

    public override void Init()
    {
    }

    public override void Destroy() => throw new NotImplementedException();

    public void OnSetStagePass_Normal(int lv) => CheckConfig(lv, 4);

    public void OnSetStagePass_Hard(int lv) => CheckConfig(lv, 5);

    public void OnSetStagePass_Nightmare(int lv) => CheckConfig(lv, 6);

    public void CheckConfig(int lv, int type)
    {
        UserFighterSkinData? data = SkinData();
        BattleUnitConfig? table = DataManager.Instance.unitConfig;
        // A pass reported before both exist is dropped here, not kept for later.
        if (data is null || table is null)
        {
            return;
        }

        foreach (UnitData.FighterSkinDef skin in table.GetFighterSkinDef_CurrencyType(type))
        {
            // The price serves as the required level, inclusive: lv 10 unlocks prices 10 and
            // below, calling again for skins reached earlier.
            if (lv >= skin.price)
            {
                data.ChangeFighterSkinStage(skin.id, true);
            }
        }
    }
}
