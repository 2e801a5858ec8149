using System.Globalization;
using Quorvane.UI;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;

namespace Valkora.Screens.Battle;

/// <summary>
/// The failure window "BattleFailedView": the settlement, the wave reached, the run's waves and kills added to
/// the endless and challenge milestone counters, and the challenge score uploaded.
/// </summary>
public class BattleFailedPop : BattleSettlePop
{
    public TextLocalization? waveInfo;
    public UIButton? tournamentBtn;

    protected override void AddListeners() => tournamentBtn?.onClick.AddListener(static _ => { });

    protected override void OnPropertiesSet()
    {
        if (!ShownNormally) return;
        SettleSetUp();
        waveInfo?.SetDynamic(properties.waveCount.ToString(CultureInfo.InvariantCulture));
        var records = properties.userData;
        if (StageController.Existing?.isSurival == true && records is not null)
        {
            records.corePrstData.endlessWaveAchieveIndex += properties.waveCount;
            records.SaveCoreData();
        }

        tournamentBtn?.GameObject.SetActive(false);
        if (PVPManager.GetInstance().CurFightType != FightType.Challenge) return;
        UpScoreInfo();
        if (records is null) return;
        records.corePrstData.challengeKillAchieveIndex += properties.killEnemyCount;
        records.SaveCoreData();
        Debug.Log("Challenge run ended: " + properties.killEnemyCount.ToString(CultureInfo.InvariantCulture) + " kills, "
            + records.corePrstData.challengeKillAchieveIndex.ToString(CultureInfo.InvariantCulture) + " in all");
    }

    /// <summary>Posts the challenge result without waiting for it; the answer is only logged.</summary>
    public void UpScoreInfo()
    {
        int season = ChallengeInfoMgr.Instance.m_ChallengeNetInfo?.m_ChallengeSeason.seasonId ?? 0;
        NetworkManager.Instance.challengeResultInfo.SendNetMessage(new Dictionary<string, object?>
        {
            ["seasonId"] = season,
            ["score"] = properties.killEnemyCount.ToString(CultureInfo.InvariantCulture),
        }, answer => Debug.Log("UpScoreInfo=======================================" + answer));
    }
}
