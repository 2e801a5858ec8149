/*
 * Checks that GameEventsManager refers to the very event objects its owners raise, so a listener
 * added through the holder hears the owner. The data manager and the stage controller are created
 * first, then Init binds the holder, and events raised on the owners must reach the listeners.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Tests.Core;

namespace Valkora.Tests.App;

public sealed class GameEventsManagerTests : IDisposable
{
    private readonly CoreTestState m_state = new();
    private readonly HeadlessHost m_host = HeadlessHost.Create();

    public void Dispose()
    {
        m_host.Dispose();
        m_state.Dispose();
    }

    [Fact]
    public void The_holder_refers_to_the_owners_events_and_leaves_the_tutorial_events_unbound()
    {
        // Init takes no arguments, so the owners have to be in place before it is called.
        DataManager.ins = new DataManager { userData = new UserData() };
        StageController stage = new GameObject("stage").AddComponent<StageController>();
        var holder = new GameEventsManager();
        // The fields are null until Init, so listeners cannot be added earlier.
        Assert.Null(holder.battleFinished);

        holder.Init();
        var won = new List<int>();
        holder.battleFinished!.AddListener(won.Add);
        stage.playerVictory.Invoke(10001);
        var changed = new List<UserDataChangedKind>();
        holder.userEvent!.AddListener((kind, _) => changed.Add(kind));
        DataManager.ins!.userData!.RaiseUserDataChanged(UserDataChangedKind.Equip, null);
        var unlocked = new List<int>();
        holder.navigationToggleUnlock!.AddListener(unlocked.Add);
        DataManager.ins!.userData!.RaiseNavgationToggleUnlock(3);

        Assert.Equal([10001], won);
        Assert.Equal([UserDataChangedKind.Equip], changed);
        Assert.Equal([3], unlocked);
        // Checked by identity: an equal but separate event would not receive what the stage
        // raises.
        Assert.Same(stage.waveFinished, holder.battleWaveFinished);
        Assert.Same(stage.playerOver, holder.battleOver);
        Assert.Same(stage.battleEvent, holder.battleStart);
        Assert.Null(holder.tutorialOpen);
        Assert.Null(holder.tutorialFinished);
        // No frame in this rig: the screen events stay none.
        Assert.Null(holder.viewOpenEvent);

        // A repeated Init must leave the holder on the same stage event.
        holder.Init();
        Assert.Same(stage.playerVictory, holder.battleFinished);
    }
}
