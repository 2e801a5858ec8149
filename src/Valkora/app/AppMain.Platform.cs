using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>The platform services' view of the game: the tip, the music, the grants, the player's figures.</summary>
public sealed partial class AppMain
{
    /// <summary>Points the services at the game: its tip, music, grants and the player's figures.</summary>
    public static void InstallPlatformGlue()
    {
        PlatformServices.Host = new PlatformGlue();
        PlatformServices.Player = new AnalyticsPlayer();
        SocialProfile.Current = static () => (facebookNickName, facebookUrl);
        WebBrowserMgr.IsCloudGame = static () => StageController.isFaceBookCloudGame;
    }

    /// <summary>Starts the services the application root starts.</summary>
    private void InstallPlatform()
    {
        InstallPlatformGlue();
        // The ad SDK starts before any screen can ask for a video; the scene's attribution and app-analytics objects start with the root.
        _ = IronsourceMgr.GetInstences;
        GameObject.AddComponent<AppsFlyerObjectScript>();
        GameObject.AddComponent<FireBaseInit>();
    }

    /// <summary>The services that need the player's records: run by the session start once they are loaded.</summary>
    public static void InitSDK()
    {
        AppsFlyerManager.GetInstences.Init();
        TalkingDataManager.Instance.Init();
        _ = TapjoyManager.GetInstences;
    }

    private sealed class PlatformGlue : IPlatformHost
    {
        public string UserId => NetworkManager.Instance.userId ?? string.Empty;

        public void ShowAdError(Action? onConfirm) => AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
        {
            tipType = TipType.AdvertisError,
            ContinueBattle = onConfirm,
        });

        public void StopMusic() => Valkora.UI.Widgets.AudioManager.Instance?.StopMusic();

        public void ResumeMusic() => Valkora.UI.Widgets.AudioManager.Instance?.ResumeMusic();

        public void GrantDiamonds(int amount) => GameController.Instance?.GetShopGift([new Goods(1, amount)], false, 0, 0);

        public bool IsWindowOpen(string screenId) => UI?.IsPanelOpen(screenId) ?? false;

        public bool OpenWindow(string screenId, WindowProperties properties)
        {
            if (UI is not { } frame || !frame.IsScreenRegistered(screenId)) return false;
            AppMain.OpenWindow(screenId, properties);
            return true;
        }

        public void CloseWindow(string screenId) => UI?.CloseWindow(screenId);

        public void GrantPurchase(string purchaseId, string productId) => GameController.Instance?.GrantPurchase(purchaseId, productId);

        public void ShowTip(string key) => GameController.ShowTipsText(key);
    }

    private sealed class AnalyticsPlayer : IAnalyticsPlayer
    {
        private static Valkora.PlayerData.UserData? Records => DataManager.Instance.userData;

        public int Level => Records?.CurrLevel ?? 0;
        public int Diamonds => Records?.DiamondCount ?? 0;
        public int Stars => Records?.StarCount ?? 0;
        public int Energy => Records?.EnergyCount ?? 0;
        public int ItemCount(int itemType) => Records?.GetItemCount(itemType) ?? 0;

        public string Progress => NewScene + "_" + (StageController.Existing?.currWaveIndex ?? -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
