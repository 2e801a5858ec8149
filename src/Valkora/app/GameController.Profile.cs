using Valkora.Screens.Liveops;

namespace Valkora.App;

/// <summary>The profile window, from the navigation bar's head button.</summary>
public sealed partial class GameController
{
    public static void ShowEditUserInfoView() => EditUserInfo_UIManager.Show();
}
