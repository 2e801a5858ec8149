using Tamsel.UIFramework;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the revival offer "BattleRevivalView".</summary>
public sealed class BattleRevivalProperties : WindowProperties
{
    static BattleRevivalProperties() => ViewConst.RegisterBinder<BattleRevivalProperties>(BattleBinding.BindBattle);

    /// <summary>Revives the fighter and lets the battle go on.</summary>
    public Func<bool>? FreeRevivalPlayer;

    /// <summary>The diamond-paid revival; this window does not offer it.</summary>
    public Func<bool>? DiamondRevivalPlayer;

    /// <summary>Ends the battle in failure.</summary>
    public Func<bool>? ShowGameOverView;
}
