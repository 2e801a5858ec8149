namespace Valkora.Battle.Mechanics;

/// <summary>Developer switches of the battle: automatic flight and never slowing down when the finger lifts.</summary>
public static class BattleDevSwitches
{
    /// <summary>The fighter flies left and right by itself and the camera stays put.</summary>
    public static bool auto;

    /// <summary>Lifting the finger never starts slow motion.</summary>
    public static bool Noleave;
}
