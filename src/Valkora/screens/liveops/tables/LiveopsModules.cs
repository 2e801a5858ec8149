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

/// <summary>The profile editing module: it reads the server profile once the records are loaded.</summary>
public sealed class EditUserInfo_UIManager : UIManagerBase
{
    public override void Init()
    {
    }

    public override void Destroy()
    {
    }

    public void LoadNetworkData()
    {
    }

    /// <summary>Opens the profile window, or closes it when it is the one open.</summary>
    public static void Show()
    {
        UIFrame? frame = AppMain.UI;
        if (frame is not null && frame.IsScreenRegistered(ViewConst.VIEW_EDITUSERiNFO) && frame.IsPanelOpen(ViewConst.VIEW_EDITUSERiNFO))
        {
            frame.CloseWindow(ViewConst.VIEW_EDITUSERiNFO);
            return;
        }

        AppMain.OpenWindow(ViewConst.VIEW_EDITUSERiNFO, new EditUserInfoViewData());
    }
}

/// <summary>Parameters of the profile window; it has none of its own.</summary>
public sealed class EditUserInfoViewData : WindowProperties
{
}
