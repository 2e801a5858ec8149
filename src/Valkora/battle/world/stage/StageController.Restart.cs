namespace Valkora.Battle.World;

public sealed partial class StageController
{
    /// <summary>
    /// Play again: the stage is cleared, restarted, and its start set-up runs again, so the battle begins anew from
    /// its first wave with a fighter taken from the unit pool. A continued battle's record is not replayed.
    /// </summary>
    public void ReplayStage()
    {
        ClearStage();
        RestartStage();
        prevBattlingData = null;
        MarkStateUnfinished(StageState.Start);
        StartCoroutine(InitStageAsync());
    }
}
