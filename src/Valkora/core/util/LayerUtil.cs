using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Physics layers of the player, enemies and their bullets, looked up by name at every read (-1 when unknown).</summary>
public static class LayerUtil
{
    public static int playLayer => LayerMask.NameToLayer("Player");

    public static int enemyLayer => LayerMask.NameToLayer("Enemy");

    public static int playerBulletLayer => LayerMask.NameToLayer("Player_Bullet");

    public static int enemyBulletLayer => LayerMask.NameToLayer("Enemy_Bullet");
}
