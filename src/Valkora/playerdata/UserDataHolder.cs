using Valkora.Core;

namespace Valkora.PlayerData;

/// <summary>The player's record store on the data manager, from the login on.</summary>
public static class UserDataHolder
{
    private static readonly TableSlot<UserData> s_userData = new();

    extension(DataManager data)
    {
        /// <summary>The player's records, from <see cref="InitUserData"/> on.</summary>
        public UserData? userData { get => data.Get(s_userData); set => data.Set(s_userData, value); }

        /// <summary>Creates a fresh player record store and starts its record load.</summary>
        public void InitUserData()
        {
            var records = new UserData();
            data.userData = records;
            records.Init();
        }
    }
}
