using Quorvane.Native;
using System.Collections;
using System.Globalization;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>The switches, equipment orders, sharing a screenshot, the guide pointer, time helpers and the head icon.</summary>
public sealed partial class GameController
{
    public const string ScreenshotFileName = "Screenshot.png";
    public const string ShareTitle = "Space Valkora";

    /// <summary>True while a share waits for its result.</summary>
    public bool isShareing;

    // ---- switches ----

    public void SetMusicState(bool isOn)
    {
        if (userData is { } records) records.MusicState = isOn;
        if (AudioManager.Instance is not { } audio) return;
        if (isOn) audio.PlayMusic(string.Empty, BmgType.turnOnBmg);
        else audio.StopMusic();
    }

    public bool GetMusicState() => userData?.MusicState ?? true;

    /// <summary>Sounds read the switch when they play.</summary>
    public void SetSoundState(bool isOn)
    {
        if (userData is { } records) records.SoundState = isOn;
    }

    public bool GetSoundState() => userData?.SoundState ?? true;

    public void SetShakeState(bool isOn)
    {
        if (userData is { } records) records.ShakeState = isOn;
        TapticEngine.enable = isOn;
    }

    public bool GetShakeState() => userData?.ShakeState ?? true;

    /// <summary>Hands the music and sound switches to the audio manager and the vibration one to the haptics.</summary>
    public void WireSwitches()
    {
        AudioSwitches.GetMusicState = GetMusicState;
        AudioSwitches.GetSoundState = GetSoundState;
        TapticEngine.enable = GetShakeState();
    }

    /// <summary>The developer console; the shipped game has none, so there it does nothing.</summary>
    public void ShowBackdoorView()
    {
        if (DevSwitches.HasBackdoor) AppMain.OpenWindow(ViewConst.VIEW_BACKDOOR, new BackdoorProperties { executeCmdFunc = ExecuteBackdoorCmd });
    }

    /// <summary>The console's <c>showinfo</c>: the message window with the device lines.</summary>
    private static void ShowDeviceInfo() =>
        AppMain.OpenWindow(ViewConst.VIEW_INFO, new Valkora.Screens.Common.InfoProperties { tile = "User Info", message = DeviceInfo() });

    /// <summary>A platform account is bound from the settings window's own flow; nothing happens here.</summary>
    public void BindPlatformAccount()
    {
    }

    /// <summary>A desktop has no Android packages, so no app is ever installed.</summary>
    public static bool IsInstallApp(string url) => false;

    // ---- equipment orders ----

    /// <summary>Sorts in place by the order (stable); an unknown order leaves the list as it is.</summary>
    public static void SortEquipComp(EquipSortType sortType, List<EquipData.CompEntity> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Func<EquipData.CompEntity, EquipData.CompEntity, int>? compare = sortType switch
        {
            EquipSortType.Place => static (a, b) => Chain(Kind(a).CompareTo(Kind(b)), Def(a).CompareTo(Def(b)), b.level.CompareTo(a.level)),
            EquipSortType.Quality or EquipSortType.Inverted => static (a, b) => Chain(b.level.CompareTo(a.level), Kind(a).CompareTo(Kind(b)), Def(a).CompareTo(Def(b))),
            EquipSortType.Postive => static (a, b) => Chain(a.level.CompareTo(b.level), Kind(a).CompareTo(Kind(b)), Def(a).CompareTo(Def(b))),
            _ => null,
        };
        if (compare is null) return;
        EquipCompSort.Sort(list, (a, b) => compare(a, b) > 0);
    }

    private static int Kind(EquipData.CompEntity e) => e.ownerDef?.compType ?? 0;

    private static int Def(EquipData.CompEntity e) => e.ownerDef?.id ?? 0;

    private static int Chain(int first, int second, int third) => first != 0 ? first : second != 0 ? second : third;

    // ---- sharing ----

    /// <summary>Asks the social platform to share the picture; a share already waiting swallows the request.</summary>
    public void doSdkShare(int shareType, string path)
    {
        if (isShareing) return;
        isShareing = true;
        SocialShare.ShareLink(WebBrowserMgr.StorePageUrl, ShareTitle, string.Empty, path, HandleResult);
    }

    public void HandleResult(SocialShare.ShareResult? result)
    {
        if (result is null) return;
        isShareing = false;
    }

    public void OnShareCallBack(int shareType) => isShareing = false;

    public void CaptureScreenshot(int shareType, Action? callBack) => StartCoroutine(WaitCaptureScreenshot(shareType, callBack));

    private IEnumerator WaitCaptureScreenshot(int shareType, Action? callBack)
    {
        // The end-of-frame phase comes before the frame is drawn: the picture is read one frame on, once the frame
        // with the caller's changes (its share button hidden) is on the surface.
        yield return new WaitForEndOfFrame();
        yield return null;
        string folder = GameUtil.DataPath;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, ScreenshotFileName);
        if (GameEngine.Current?.Backend.Graphics is { } graphics && graphics.SaveScreenshot(path))
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "截屏了一张图片: {0}", path)
                + " 屏幕大小:(" + Screen.Width.ToString(CultureInfo.InvariantCulture) + "," + Screen.Height.ToString(CultureInfo.InvariantCulture) + ")");
        }
        else
        {
            Debug.LogWarning("The screenshot could not be taken");
        }

        yield return new WaitForSeconds(0.1f);
        doSdkShare(shareType, path);
        callBack?.Invoke();
    }

    // ---- guide pointer ----

    /// <summary>How long a disappearing pointer stays, in game seconds; it then goes without running its action.</summary>
    public const float GuideDisappearSeconds = 1f;

    // The pointer shown last; a pointer that ends while a later one shows leaves the guide running.
    private int m_guidePointer;

    /// <summary>The record of the pointer shown last, or none.</summary>
    public GuideUIProperties? ShownGuide { get; private set; }

    /// <summary>
    /// Points at a control. The guide runs (<see cref="IsGuiding"/>) until this pointer ends: tapped (after its action,
    /// which may show the guide's next pointer) or gone by itself when it disappears.
    /// </summary>
    public void Guid(Transform trans, Action? callback, bool disappear)
    {
        IsGuiding = true;
        int pointer = ++m_guidePointer;
        ShownGuide = new GuideUIProperties
        {
            guideTrans = trans,
            guideCallBack = () =>
            {
                callback?.Invoke();
                EndGuide(pointer);
            },
            isDisappear = disappear,
        };
        AppMain.ShowPanel(ViewConst.VIEW_GUIDEUIVIEW, ShownGuide);
        if (disappear) StartCoroutine(EndGuideAfter(pointer));
    }

    private IEnumerator EndGuideAfter(int pointer)
    {
        yield return new WaitForSeconds(GuideDisappearSeconds);
        EndGuide(pointer);
    }

    /// <summary>A pointer has ended; the guide ends with it unless a later pointer is showing.</summary>
    public void EndGuide(int pointer)
    {
        if (pointer != m_guidePointer) return;
        IsGuiding = false;
        ShownGuide = null;
    }

    /// <summary>Takes a pointer away untapped (its screen is no longer in front); the guide ends with it. A later pointer is left alone.</summary>
    public void DropGuide(GuideUIProperties shown)
    {
        if (!ReferenceEquals(ShownGuide, shown)) return;
        if (AppMain.UI is { } frame && frame.IsScreenRegistered(ViewConst.VIEW_GUIDEUIVIEW)) frame.HidePanel(ViewConst.VIEW_GUIDEUIVIEW);
        EndGuide(m_guidePointer);
    }

    // ---- time helpers ----

    /// <summary>Time left to the next midnight of the server clock (UTC), "hh:mm:ss"; a whole day shows as 00:00:00.</summary>
    public static string GetNextDayTime()
    {
        DateTime now = NetworkManager.Instance.GetServerDateTime();
        int left = 86_400 - ((now.Hour * 3_600) + (now.Minute * 60) + now.Second);
        if (left < 1) return string.Empty;
        left %= 86_400;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left / 3_600, left % 3_600 / 60, left % 60);
    }

    public static DateTime GetMescTime(ulong seconds) => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(seconds);

    public static DateTime GetMilliTime(long milliseconds) => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddMilliseconds(milliseconds);

    // ---- the player's looks ----

    public string GetEquipedSkinName(int fighterId)
    {
        if (userData is not { } records || DataManager.Instance.unitConfig is not { } units) return string.Empty;
        int skin = records.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(fighterId).chooseId;
        return units.GetFighterSkinDef(skin).previewName;
    }

    /// <summary>The chosen head icon, or the social profile picture while the player has not chosen one.</summary>
    public void GetPlayerHeadIcon(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if ((userData?.corePrstData.isChangHeadIcon ?? false) || string.IsNullOrEmpty(AppMain.facebookUrl))
        {
            int icon = UserNetInfoMgr.Instance.m_UserNetInfo?.headIconId ?? 0;
            image.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, icon.ToString(CultureInfo.InvariantCulture));
            return;
        }

        StartCoroutine(IGetPicture(AppMain.facebookUrl, image));
    }

    /// <summary>Downloads a picture into the image; a failed download leaves the image as it was.</summary>
    public IEnumerator IGetPicture(string url, Image image)
    {
        bool got = false;
        yield return RemoteImage.Download(url, texture =>
        {
            got = true;
            if (!image.IsDestroyed) image.Sprite = new Sprite(url, texture, new RectF(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero);
        });
        if (!got)
        {
            Debug.LogWarning("The profile picture could not be fetched");
            yield return null;
        }
    }
}
