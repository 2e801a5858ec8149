using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;

namespace Valkora.App;

/// <summary>
/// One place that refers to the events the screen frame, the player's records and the stage controller publish.
/// It owns none of them: a listener added through a field is a listener of the owner's event. The game controller
/// makes one and binds it when the records are ready.
/// </summary>
public sealed class GameEventsManager
{
    public StringEvent? viewOpenEvent;
    public StringEvent? viewCloseEvent;
    public RecordsEvent<Action<int>>? navigationToggleUnlock;
    public RecordsEvent<UserDataEvent>? userEvent;
    public IntEvent? tutorialOpen;
    public IntEvent? tutorialFinished;
    public IntEvent? battleInit;
    public BoolEvent? battleStart;
    public BoolEvent? battleRunaway;
    public GameEvent<(int stageId, int waveId)>? battleWaveFinished;
    public GameEvent<(int stageId, int skillId)>? battleReward;
    public GameEvent<(int current, int id)>? battleSpecialMoves;
    public GameEvent<(int stageId, int waveId)>? battleOver;
    public IntEvent? battleFinished;

    /// <summary>
    /// Binds the fields to the frame's, the records' and the stage controller's events; an owner that does not
    /// exist yet leaves its fields none (the stage controller comes with each battle scene). The tutorial events
    /// are not bound.
    /// </summary>
    public void Init()
    {
        if (AppMain.UI is { } frame)
        {
            viewOpenEvent = frame.viewShow;
            viewCloseEvent = frame.viewClose;
        }

        if (DataManager.ins?.userData is { } records)
        {
            navigationToggleUnlock = new RecordsEvent<Action<int>>(l => records.onNavgationToggleUnlock += l, l => records.onNavgationToggleUnlock -= l);
            userEvent = new RecordsEvent<UserDataEvent>(l => records.onUserDataChanged += l, l => records.onUserDataChanged -= l);
        }

        if (StageController.Existing is { } stage)
        {
            battleInit = stage.battleInit;
            battleStart = stage.battleEvent;
            battleRunaway = stage.playerRunaway;
            battleWaveFinished = stage.waveFinished;
            battleReward = stage.playerReward;
            battleSpecialMoves = stage.playerSpecialMoves;
            battleOver = stage.playerOver;
            battleFinished = stage.playerVictory;
        }
    }
}

/// <summary>An event of the player's records seen through the holder: adding and removing reach the records' own event.</summary>
public sealed class RecordsEvent<TListener>(Action<TListener> add, Action<TListener> remove) where TListener : Delegate
{
    public void AddListener(TListener listener) => add(listener);

    public void RemoveListener(TListener listener) => remove(listener);
}
