using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>The view of a hittable target that bullets and targeting use.</summary>
public interface IBattleEntity
{
    Transform transform { get; }

    /// <summary>Its stored battle-plane point when it has one, otherwise its node's world position.</summary>
    Vector3 GetPosInBattlePlane();

    /// <summary>Hit points below 1.</summary>
    bool IsDestroy();

    /// <summary>Changes when the object is reused.</summary>
    int uniqueId { get; }
}
