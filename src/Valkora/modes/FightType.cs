namespace Valkora.Modes;

/// <summary>The game mode of the current or last battle.</summary>
public enum FightType
{
    None = 0,
    Level = 1,
    Endless = 2,
    PVP = 3,
    Challenge = 4,
    Boss = 5,
}
