#if DEVELOPER_BUILD
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Common;

/// <summary>The cheat key of a developer build: Q on the home repeats the daily reset of the game controller.</summary>
public static class 作弊
{
    public const string Started = "作弊启动，开始重置今日奖励";

    public static void Run(GameController? userData)
    {
        if (userData is null) return;
        Debug.Log(Started);
        userData.ResetEveryDayData();
    }
}
#endif
