using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>Developer switches of the battle: automatic flight and never slowing down when the finger lifts.</summary>
public static class BattleDevSwitches
{
    private static readonly EngineLocal<bool> s_auto = new(resetsWithEngine: false);

    /// <summary>The fighter flies left and right by itself and the camera stays put.</summary>
    public static bool auto { get => s_auto.Value; set => s_auto.Value = value; }

    private static readonly EngineLocal<bool> s_noleave = new(resetsWithEngine: false);

    /// <summary>Lifting the finger never starts slow motion.</summary>
    public static bool Noleave { get => s_noleave.Value; set => s_noleave.Value = value; }
}
