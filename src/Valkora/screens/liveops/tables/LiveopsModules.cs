using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>The dated daily-task event module: its model, its window's clicks, and the jumps its tasks make to other screens.</summary>
public sealed partial class ActivityDailyTask_UIManager : UIManagerBase
{
    private static readonly EngineLocal<Action<int>?> s_onSelDifficulty = new(resetsWithEngine: false);

    /// <summary>Selects a difficulty toggle by index; the difficulty selector sets it.</summary>
    public static Action<int>? OnSelDifficulty { get => s_onSelDifficulty.Value; set => s_onSelDifficulty.Value = value; }

    public override void Destroy()
    {
    }
}
