using System.Runtime.CompilerServices;
using Valkora.App;
using Valkora.Core;

namespace Valkora.Tests;

internal static class GameStartUp
{
    /// <summary>The names and the template library the game hands the engine at start-up, as the desktop does before the first scene.</summary>
    [ModuleInitializer]
    internal static void Apply()
    {
        GameIdentity.Apply(null);
        GameTemplates.Install();
    }
}
