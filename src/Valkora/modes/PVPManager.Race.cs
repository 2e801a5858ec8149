using System.Globalization;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;

namespace Valkora.Modes;

/// <summary>The race timer and the player's match progress that the race frames carry.</summary>
public sealed partial class PVPManager : IBattleFrameMember
{
    public float FightTime => m_FightTime;

    public BattleData? battleData => StageController.Existing?.battleData;

    public StageData.Template? StageTemplate => StageController.Existing?.currStageTmpl;

    public static UserData? userData => DataManager.ins?.userData;

    public static UserNetInfoMgr.UserNetInfo? userInfoData => UserNetInfoMgr.Instance.m_UserNetInfo;

    /// <summary>Stars gathered in the running battle; 0 without one.</summary>
    public int GetCurBattleStar() => battleData?.ItemCount((int)ItemType.Star) ?? 0;

    /// <summary>Restarts the race timer at 0 (every battle leaving its start prompt does this).</summary>
    public void StartGameTime()
    {
        isStartGame = true;
        m_FightTime = 0f;
    }

    public void EndGameTime() => isStartGame = false;

    /// <summary>The race timer counts unpaused real seconds.</summary>
    public void Simulate(float unscaledDeltaTime) => RefreshFightTime(unscaledDeltaTime);

    private BattleFrame? m_raceFrame;
    private Action<float>? m_raceStep;

    /// <summary>A battle frame steps the race: its socket is read there, and nowhere else while the battle runs.</summary>
    public bool InBattleFrame => m_raceFrame is not null;

    public void JoinFrame(BattleFrame frame)
    {
        if (m_raceFrame is { } held && !ReferenceEquals(held, frame)) LeaveFrame(held);
        m_raceFrame = frame;
        frame.Register(BattlePhase.Race, m_raceStep ??= RaceStep);
    }

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_raceStep is not null) frame.Unregister(BattlePhase.Race, m_raceStep);
        if (ReferenceEquals(m_raceFrame, frame)) m_raceFrame = null;
    }

    /// <summary>The race's phase of the battle frame: what the socket reported, then the race timer.</summary>
    public void RaceStep(float unscaledDeltaTime)
    {
        PVPNetManager.GetInstance().Pump();
        Simulate(unscaledDeltaTime);
    }

    public void RefreshFightTime(float deltaTime)
    {
        if (isStartGame) m_FightTime += deltaTime;
    }

    /// <summary>The player's match info: who, level, score, fighter and the race time; hit points and wave are 0 here.</summary>
    public UserMatchInfo MatchInfo()
    {
        UserNetInfoMgr.UserNetInfo? me = userInfoData;
        UserData? user = userData;
        UserPvpInfo record = GetPvpInfo();
        return new UserMatchInfo
        {
            userId = NetworkManager.Instance.userId,
            nickName = me?.nickName,
            icon = me?.headIconId.ToString(CultureInfo.InvariantCulture),
            expendTime = (int)m_FightTime,
            lv = user?.CurrLevel ?? 0,
            score = record.pvpScore,
            fighterId = user?.FighterId ?? 0,
            endingStatus = null,
            beginTime = new DateTimeOffset(GameClock.UtcNow).ToUnixTimeMilliseconds(),
            userPvpInfo = record,
            pvpResultReason = 0,
        };
    }

    /// <summary>The body of a progress frame: the match info with the battle's hit points and the wave counted from 1.</summary>
    public UserMatchInfo GetUserMatchInfo()
    {
        UserMatchInfo info = MatchInfo();
        BattleData? battle = battleData;
        info.hp = battle?.HP ?? 0;
        info.maxHp = battle?.HPMax ?? 0;
        info.stage = (battle?.currWaveIndex ?? -1) + 1;
        return info;
    }

    /// <summary>The body of the "ADD_USER" frame: who the player is and the stored score.</summary>
    public AddUserInfo GetAddUserInfo()
    {
        UserNetInfoMgr.UserNetInfo? me = userInfoData;
        return new AddUserInfo
        {
            userId = NetworkManager.Instance.userId,
            nickName = me?.nickName,
            icon = me?.headIconId.ToString(CultureInfo.InvariantCulture),
            lv = userData?.CurrLevel ?? 0,
            score = m_UserPvpInfo.pvpScore,
            beginTime = new DateTimeOffset(GameClock.UtcNow).ToUnixTimeMilliseconds(),
        };
    }

    /// <summary>The body of the "MATCH_USER" frame: the match info at the start line.</summary>
    public UserMatchInfo GetUserMatchInfo_BeforeInit()
    {
        UserMatchInfo info = MatchInfo();
        info.hp = 1;
        info.maxHp = 1;
        info.stage = 1;
        info.expendTime = 0;
        return info;
    }
}
