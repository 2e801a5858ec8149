using Valkora.Battle.World;

namespace Valkora.App;

/// <summary>The game controller as the host of a battle's skill choices.</summary>
public sealed partial class GameController : IStageSkillHost
{
    int IStageSkillHost.showDoubleBtnCount
    {
        get => showDoubleBtnCount;
        set => showDoubleBtnCount = value;
    }

    bool IStageSkillHost.IsGuiding => IsGuiding;

    void IStageSkillHost.SendAnalyticsEvent(string eventText) => AppMain.SendAllAFandTDandGaEvent(eventText);
}
