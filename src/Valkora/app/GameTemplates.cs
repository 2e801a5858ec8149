using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.App;

/// <summary>What the game hands the engine's template library at start-up: its component types and the battle's format.</summary>
public static class GameTemplates
{
    /// <summary>Installs the library; the desktop, the test hosts and the benchmarks call it before any template loads.</summary>
    public static void Install() => TemplateLibrary.Install(new TemplateInstallation
    {
        ComponentAssemblies = [typeof(GameTemplates).Assembly],
        Formats = [new BattleTemplateFormat()],
    });
}
