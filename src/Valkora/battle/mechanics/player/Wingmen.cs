using Valkora.Battle.World;

namespace Valkora.Battle.Mechanics;

/// <summary>An assist fighter's entity; it behaves as any entity.</summary>
public class Wingmen : BattleEntity
{
    public void SetShooter(int id)
    {
    }
}
