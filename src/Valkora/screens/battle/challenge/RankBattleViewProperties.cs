using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the challenge season's screen: the player's records and the shared preview renderer.</summary>
public sealed class RankBattleViewProperties : TablesWindowProperties
{
    public UserData? userData;
    public PreviewGenerator? previewGenerator;
}

/// <summary>Parameters of the kill-milestone window: the player's records.</summary>
public sealed class RankBattleRewardViewProperties : TablesWindowProperties
{
    public UserData? userData;
}

/// <summary>Parameters of the challenge ranking: the tables whose records give the player's own level.</summary>
public sealed class ChallengeRankProperties : TablesWindowProperties;
