using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>A dropped item, as far as the player's entities touch it so far.</summary>
public class BattleItem : ReusableMono
{
    /// <summary>Set once the item has been collected.</summary>
    public bool isCollide;
}
