namespace Valkora.Core;

/// <summary>Kinds of items and currencies; the numbers are stored and sent, so they never change.</summary>
public enum ItemType
{
    Exp = 0,
    Star = 1,
    Energy = 2,
    TSPoint = 3,
    SMPoint = 4,
    Reward = 5,
    PlayerExp = 6,
    Equipment = 7,
    MainModule = 8,
    AssistModule = 9,
    MissileModule = 10,
    ArmorModule = 11,
    UVAModule = 12,
    RecoverHp = 13,
    Diamond = 14,
    EndlessModeTicket = 15,
    BossModeTicket = 16,
}
