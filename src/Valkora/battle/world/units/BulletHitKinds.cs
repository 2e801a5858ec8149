using Valkora.Battle.Mechanics;
using Valkora.Battle.World;

namespace BattleCore;

/// <summary>A bullet that bounces on to the next target when it hits (the chain kind).</summary>
public interface IRefractBullet : IRefractCount
{
    /// <summary>The entities it has already bounced off.</summary>
    List<IBattleEntity?> refractedEntities { get; }

    /// <summary>Sends the bullet from one entity on to the next.</summary>
    void AddRefract(IBattleEntity from, IBattleEntity to);
}

/// <summary>A bullet that bursts where it hits.</summary>
public interface IBlastBullet
{
    void Blast();
}
