namespace Valkora.Net;

public sealed class ChangeUserNickNameData : SendData
{
    public string nickName = string.Empty;
}

public sealed class ChangeUserHeadIconData : SendData
{
    public int headIconId;
}

/// <summary>"game-center/updateNickname" {"nickname"}.</summary>
public sealed class ChangeUserNickName : NetworkDataBase
{
    public ChangeUserNickName()
        : base("game-center/updateNickname")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        string name = (data as ChangeUserNickNameData)?.nickName ?? string.Empty;
        SendNetMessage(new Dictionary<string, object?> { ["nickname"] = name }, callBack);
    }
}

/// <summary>"game-center/updateHeadIcon" {"headIconId"}.</summary>
public sealed class ChangeUserHeadIcon : NetworkDataBase
{
    public ChangeUserHeadIcon()
        : base("game-center/updateHeadIcon")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        int icon = (data as ChangeUserHeadIconData)?.headIconId ?? 1;
        SendNetMessage(new Dictionary<string, object?> { ["headIconId"] = icon }, callBack);
    }
}
