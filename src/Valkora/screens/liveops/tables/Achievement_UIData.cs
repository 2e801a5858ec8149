namespace Valkora.Screens.Liveops;

/// <summary>Stage progress that several entries read.</summary>
public static class Achievement_UIData
{
    /// <summary>The stages, counted from the first in table order, finished before the first unfinished one.</summary>
    public static int fininshStageIndex;

    static Achievement_UIData() => Valkora.Engine.EngineStatics.RegisterReset(static () => fininshStageIndex = 0);
}
