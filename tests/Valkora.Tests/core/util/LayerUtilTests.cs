/*
 * Checks that the four layer numbers in LayerUtil lead back to the expected engine layer names and
 * that no two are equal.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public sealed class LayerUtilTests
{
    [Fact]
    public void Layers_are_the_engine_layers_of_their_names()
    {
        var layers = new[] { LayerUtil.playLayer, LayerUtil.enemyLayer, LayerUtil.playerBulletLayer, LayerUtil.enemyBulletLayer };
        Assert.Equal(new[] { "Player", "Enemy", "Player_Bullet", "Enemy_Bullet" }, layers.Select(LayerMask.LayerToName));
        Assert.Equal(4, layers.Distinct().Count());
    }
}
