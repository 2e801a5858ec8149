using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Pvp;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>The player's server profile as the profile pages show it, with the win rate and the rank.</summary>
public sealed class EditUserInfo_UIData : UIDataBase
{
    /// <summary>Raised after the values were refreshed from the server profile.</summary>
    public Action? OnDataChange;

    /// <summary>The head icon id; the built-in icons are 1 to <see cref="EditUserInfo_UIManager.HeadIconCount"/>.</summary>
    public int HeadIcon;

    public string Name = string.Empty;

    /// <summary>The military rank id the server reports.</summary>
    public int Rank;

    /// <summary>The profile shown is the player's own.</summary>
    public bool IsPlayer;

    /// <summary>The player's race record.</summary>
    public static UserPvpInfo info => PVPManager.GetInstance().GetPvpInfo();

    /// <summary>"NONE" without races, else the rate with two decimals below 10, one below 100, none from 100.</summary>
    public static string Winrate => PvpTexts.OwnWinRate(info);

    /// <summary>The player's rank row, by the same rule as the race lists.</summary>
    public static MilitaryRankItem? GetRankConfig => PvpTexts.RankConfig(info.pvpScore);

    public void InvockDataChange() => OnDataChange?.Invoke();

    public override void Destroy() => throw new NotSupportedException("The profile data lives for the whole run.");
}

/// <summary>
/// The profile module: copies the server profile into <see cref="EditUserInfo_UIData"/>, opens the profile window,
/// checks a confirmed name and head icon and sends the changes to the game server.
/// </summary>
public sealed class EditUserInfo_UIManager : UIManagerBase
{
    public const int HeadIconCount = 20;
    public const int NameLimit = 15;

    // The module is made again at each login; the one subscribed last is the one that answers.
    private static readonly EngineLocal<EditUserInfo_UIManager?> s_subscribed = new(resetsWithEngine: true);

    public static EditUserInfo_UIData? uIData => UIDataMaster.Inst.Find<EditUserInfo_UIData>();

    public override void Init()
    {
        if (s_subscribed.Value is { } earlier) earlier.Unsubscribe();
        s_subscribed.Value = this;
        EditUserInfo_View_edit.OnOk += OnConfirm;
        UserNetInfoMgr.Instance.onUserNetDataChanged += OnUserNetDataChanged;
    }

    private void Unsubscribe()
    {
        EditUserInfo_View_edit.OnOk -= OnConfirm;
        UserNetInfoMgr.Instance.onUserNetDataChanged -= OnUserNetDataChanged;
    }

    public override void Destroy() => throw new NotSupportedException("The profile module lives for the whole run.");

    private void OnUserNetDataChanged(UserNetDataChangedKind kind, object? value) => LoadNetworkData();

    /// <summary>Copies the server profile into the data module and tells the pages.</summary>
    public void LoadNetworkData()
    {
        UserNetInfoMgr.UserNetInfo? net = UserNetInfoMgr.Instance.m_UserNetInfo;
        if (net is null)
        {
            Debug.LogError("NetWorkData is NULL!");
            return;
        }

        if (uIData is not { } data) return;
        data.HeadIcon = net.headIconId;
        data.Name = net.nickName;
        data.Rank = net.militaryRank;
        data.IsPlayer = net.isPlayerSelf;
        data.InvockDataChange();
    }

    /// <summary>Why a typed name cannot be sent (a tip's key), or null when it may.</summary>
    public static string? NameProblem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains(' ', StringComparison.Ordinal)) return "system_nospace";
        if (name.Length > NameLimit) return "system_namelimit";
        return null;
    }

    /// <summary>Whether a head icon id is one of the built-in icons, the only ones sent.</summary>
    public static bool IsHeadIcon(int id) => id is >= 1 and <= HeadIconCount;

    /// <summary>The edit page's confirm: a valid, changed name and a built-in, changed head icon go to the server.</summary>
    public void OnConfirm(int headIconId, string name)
    {
        if (uIData is not { } data) return;
        name ??= string.Empty;
        NetworkManager net = NetworkManager.Instance;
        if (NameProblem(name) is { } problem)
        {
            GameController.ShowTipsText(problem);
        }
        else if (!string.Equals(name, data.Name, StringComparison.Ordinal))
        {
            // The name is the player's own once the server took it; a social name no longer replaces it.
            net.changeUserNickName.SendMessage(new ChangeUserNickNameData { nickName = name }, _ => DataManager.ins?.userData?.SaveIsChangNickName());
        }

        // No cell picked gives -1; only a built-in icon is a change.
        if (!IsHeadIcon(headIconId) || headIconId == data.HeadIcon) return;
        UserData? records = DataManager.ins?.userData;
        records?.SaveIsChangHeadIcon();
        net.changeUserHeadIcon.SendMessage(new ChangeUserHeadIconData { headIconId = headIconId }, null, () => records?.ClearIsChangHeadIcon());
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
