using Valkora.Battle.World;
using StageState = Valkora.Battle.World.StageController.StageState;
using WaveType = Valkora.Battle.World.StageData.WaveType;

namespace Valkora.Battle.Mechanics;

/// <summary>The stage controller's states as the battle camera reads them.</summary>
public sealed class StageCameraHost(StageController stage, Func<PlayerAircraft?> player) : IBattleCameraHost
{
    public PlayerAircraft? Player => player();

    /// <summary>Ready and fighting; entering a normal wave; clearing or finishing any wave but a surprise one.</summary>
    public bool IsBattlingState => stage.GetCurrState() switch
    {
        StageState.Ready or StageState.Normal => true,
        StageState.WaveEntering => stage.battleData.nextWaveTmpl is { waveType: (int)WaveType.Normal },
        StageState.WaveClearing or StageState.WaveFinishing => stage.currWaveTmpl is { } wave && wave.waveType != (int)WaveType.Surprise,
        _ => false,
    };

    public bool IsNormalState => stage.GetCurrState() == StageState.Normal;

    public bool SlowMotionAllowed => stage.GetCurrState() != StageState.Ready && !stage.IsLastWaveFinishingState();

    public bool CameraFollows => stage.GetCurrState() is not (StageState.Load or StageState.Ready or StageState.Failed or StageState.Victory or StageState.Clear);
}
