using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Tests.PlayerData;

namespace Valkora.Tests.App;

/// <summary>Fresh new-player records, the game controller, and every window the game asks to open.</summary>
public abstract class HomeFixture : RecordsFixture
{
    protected HomeFixture()
    {
        records.NewUser();
        game = GameController.instance!;
        AppMain.WindowOpened += (id, p) => windows.Add((id, p));
    }

    protected GameController game { get; }

    protected List<(string Id, WindowProperties? Properties)> windows { get; } = new();
}
