using System.Runtime.CompilerServices;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

internal static class GameStartUp
{
    /// <summary>
    /// The layer names the game hands the engine at start-up, as the desktop does before the first scene. Without
    /// them the fighter and the enemies stand on no layer: nothing crashes into them and no item is taken.
    /// </summary>
    [ModuleInitializer]
    internal static void Apply() => LayerMask.SetLayerNames(GameIdentity.LayerNames);
}
