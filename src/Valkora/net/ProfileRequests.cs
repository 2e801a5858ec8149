using Valkora.Core;

namespace Valkora.Net;

public sealed class ChangeUserNickNameData : SendData
{
    public string nickName = string.Empty;
}

public sealed class ChangeUserHeadIconData : SendData
{
    public int headIconId;
}

/// <summary>
/// "game-center/updateNickname" {"nickname"}; an accepted name becomes the profile's. The default name of a new
/// profile goes through here during the login, so the player's own change is marked by the profile that sends it.
/// </summary>
public sealed class ChangeUserNickName : NetworkDataBase
{
    public ChangeUserNickNameData? changeUserNickNameData;

    public ChangeUserNickName()
        : base("game-center/updateNickname")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack) => SendMessage(data, callBack, null);

    /// <summary>Sends the name; <paramref name="refused"/> runs when no acceptance comes back.</summary>
    public void SendMessage(SendData? data, Action<string>? callBack, Action? refused)
    {
        changeUserNickNameData = data as ChangeUserNickNameData;
        string name = changeUserNickNameData?.nickName ?? string.Empty;
        SendNetMessage(new Dictionary<string, object?> { ["nickname"] = name }, callBack, refused);
    }

    public override void LoadNetData(string text)
    {
        Debug.Log("backValue======================================" + text);
        if (changeUserNickNameData is { } sent) UserNetInfoMgr.Instance.SetNickName(sent.nickName);
    }
}

/// <summary>"game-center/updateHeadIcon" {"headIconId"}; an accepted icon becomes the profile's.</summary>
public sealed class ChangeUserHeadIcon : NetworkDataBase
{
    public ChangeUserHeadIconData? changeUserHeadIconData;

    public ChangeUserHeadIcon()
        : base("game-center/updateHeadIcon")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack) => SendMessage(data, callBack, null);

    /// <summary>Sends the icon; <paramref name="refused"/> runs when no acceptance comes back.</summary>
    public void SendMessage(SendData? data, Action<string>? callBack, Action? refused)
    {
        changeUserHeadIconData = data as ChangeUserHeadIconData;
        int icon = changeUserHeadIconData?.headIconId ?? 1;
        SendNetMessage(new Dictionary<string, object?> { ["headIconId"] = icon }, callBack, refused);
    }

    public override void LoadNetData(string text)
    {
        Debug.Log("backValue======================================" + text);
        if (changeUserHeadIconData is { } sent) UserNetInfoMgr.Instance.SetHeadIconId(sent.headIconId);
    }
}
