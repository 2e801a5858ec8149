using System.Runtime.CompilerServices;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

internal static class GameStartUp
{
    /// <summary>
    /// The layer names and the template library the game hands the engine at start-up, as the desktop does before
    /// the first scene. Without the layers the fighter and the enemies stand on no layer: nothing crashes into them
    /// and no item is taken.
    /// </summary>
    [ModuleInitializer]
    internal static void Apply()
    {
        LayerMask.SetLayerNames(GameIdentity.LayerNames);
        GameTemplates.Install();
    }
}
