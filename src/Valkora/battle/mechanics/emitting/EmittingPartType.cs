namespace Valkora.Battle.Mechanics;

/// <summary>The fighter's weapon parts; the numbers are stored in tables.</summary>
public enum EmittingPartType
{
    Main = 0,
    Sub = 1,
    Assist = 2,
    Missile = 3,
    Special = 4,
    UAV_L = 5,
    UAV_R = 6,
    Armor = 7,
}
