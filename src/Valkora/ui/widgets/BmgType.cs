namespace Valkora.UI.Widgets;

/// <summary>What kind of music a request is: battle, home, or "the music switch was just turned on".</summary>
public enum BmgType
{
    battleBmg = 0,
    homeBmg = 1,
    turnOnBmg = 2,
}
