namespace Valkora.Net;

/// <summary>"game-center/fb/userGetFbInfo".</summary>
public sealed class UserGetFbInfo : NetworkDataBase
{
    public UserGetFbInfo()
        : base("game-center/fb/userGetFbInfo")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack) => SendNetMessage(new Dictionary<string, object?>(), callBack);
}

/// <summary>"game-center/fb/updateFbInfo" {"nickname", "headStr"}.</summary>
public sealed class UserUpdateFbInfo : NetworkDataBase
{
    public UserUpdateFbInfo()
        : base("game-center/fb/updateFbInfo")
    {
    }
}

/// <summary>"game-center/fb/validateSignedRequest".</summary>
public sealed class FbvalidateSignedRequest : NetworkDataBase
{
    public FbvalidateSignedRequest()
        : base("game-center/fb/validateSignedRequest")
    {
    }
}
