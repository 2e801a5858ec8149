using Valkora.Net;

namespace Valkora.App;

/// <summary>The social profile's name pushed as the nickname, once.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Sends the social name as the nickname when the player has not changed it and the server's differs (the
    /// answer reloads the records, which starts the session once more); always asks for the stored social profile.
    /// </summary>
    public void UpUserFbInfo()
    {
        NetworkManager net = NetworkManager.Instance;
        string name = AppMain.facebookNickName;
        bool changed = userData?.GetCorePrstData().isChangNickName ?? false;
        if (!string.IsNullOrEmpty(name) && !changed && name != UserNetInfoMgr.Instance.m_UserNetInfo?.nickName)
        {
            net.changeUserNickName.SendMessage(new ChangeUserNickNameData { nickName = name }, _ =>
            {
                Valkora.PlayerData.UserData? records = userData;
                NetworkManager.Instance.userNetData.SendMessage(null, records is null ? null : records.OnLoadUserNetData);
            });
        }

        net.userGetFbInfo.SendMessage(null, null);
    }
}
