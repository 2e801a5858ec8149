using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>Parameters of the first-purchase equipment offer; its openers leave the records empty.</summary>
public sealed class FirstRechargeProperties : TablesWindowProperties
{
    public UserData? userData;
}

/// <summary>Parameters of the time-limited offers: the gift whose page comes first.</summary>
public sealed class TimeGiftProperties : TablesWindowProperties
{
    public UserData? userData;
    public TimeGiftType timeGiftType;
}

/// <summary>Parameters of the growth offer; its opener leaves them empty.</summary>
public sealed class GrowupRewardProperties : TablesWindowProperties
{
}
