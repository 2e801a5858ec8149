using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.UI.Frame;

namespace Valkora.Screens.Pvp;

/// <summary>The race result "PVPEndFightView": won or lost, the score counted to the new one, runs, wave, rank and reason.</summary>
public class PVPEndFightVC : AWindowController
{
    public GameObject? m_bg_win;
    public GameObject? m_bg_fail;
    public GameObject? m_fg_win;
    public GameObject? m_fg_fail;
    public Image? m_rank_image;
    public Text? m_rank_text;
    public Text? m_score_text;
    public Text? m_diff_win_text;
    public Text? m_diff_lost_text;
    public Text? m_win_text;
    public Text? m_waveDesc_text;
    public Text? m_wave_text;
    public Text? m_reason_text;
    public GameObject? m_reasonSuc;
    public GameObject? m_reasonFail;
    public UIButton? m_closeBtn;
    public float anitime = 1f;
    public float waitime = 0.5f;

    private IEnumerator<string>? m_scoreSteps;

    protected override void OnPropertiesSet()
    {
        m_closeBtn.SetClick(OnCloseBtnClick);

        PVPManager pvp = PVPManager.GetInstance();
        UserMatchInfo self = pvp.gameMatchInfo.selfInfo;
        SetWinBg(pvp.win);
        PvpTexts.ShowRank(m_rank_image, PvpTexts.RankConfig(self.userPvpInfo.pvpScore));
        if (m_rank_text != null) m_rank_text.Value = PvpTexts.RankName(ScreenTables.Game, self.userPvpInfo.pvpScore);
        Set(m_win_text, self.userPvpInfo.inARow.ToString(CultureInfo.InvariantCulture) + "|" + self.userPvpInfo.inARowOfSeason.ToString(CultureInfo.InvariantCulture));
        Set(m_wave_text, (StageController.Existing?.battleData is { } battle ? battle.currWaveIndex + 1 : self.stage).ToString(CultureInfo.InvariantCulture)
            + "|" + pvp.m_serverConfig.pvpLimitStage.ToString(CultureInfo.InvariantCulture));
        Set(m_waveDesc_text, PvpTexts.L10n("pvp_waves").ToUpperInvariant());
        Set(m_reason_text, pvp.Reason_str());
        m_reasonSuc?.SetActive(pvp.win);
        m_reasonFail?.SetActive(!pvp.win);
        ScoreAni2();
    }

    protected override void Update()
    {
        base.Update();
        if (m_scoreSteps is null) return;
        if (m_scoreSteps.MoveNext())
        {
            Set(m_score_text, m_scoreSteps.Current);
            return;
        }

        m_scoreSteps.Dispose();
        m_scoreSteps = null;
    }

    public void SetWinBg(bool win)
    {
        m_bg_win?.SetActive(win);
        m_fg_win?.SetActive(win);
        m_bg_fail?.SetActive(!win);
        m_fg_fail?.SetActive(!win);
    }

    /// <summary>The score counted one step a frame from the old score towards the new one (restarted at every showing).</summary>
    public void ScoreAni2()
    {
        PVPManager pvp = PVPManager.GetInstance();
        ShowDifference(pvp);
        m_scoreSteps?.Dispose();
        m_scoreSteps = ScoreSteps(pvp.last, pvp.cur, pvp.diff, pvp.win).GetEnumerator();
        // The first step shows at once, the next one a frame later.
        Update();
    }

    /// <summary>The texts the score shows frame after frame: old score plus the counter, then the new score.</summary>
    public static IEnumerable<string> ScoreSteps(int last, int cur, int diff, bool win)
    {
        int counter = 0;
        // A verdict that disagrees with the sign of the change would never meet it: it counts no steps then.
        bool reachable = win ? diff >= 0 : diff <= 0;
        while (reachable && counter != diff)
        {
            yield return (last + counter).ToString(CultureInfo.InvariantCulture);
            counter += win ? 1 : -1;
        }

        yield return cur.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The timed score count (the window itself starts the per-frame one): for <see cref="anitime"/> seconds of game
    /// time the score moves from the old one towards the new one, then the new score shows, and after one more frame
    /// the difference.
    /// </summary>
    public System.Collections.IEnumerator ScoreAni()
    {
        PVPManager pvp = PVPManager.GetInstance();
        Set(m_score_text, string.Empty);
        Set(m_diff_win_text, string.Empty);
        Set(m_diff_lost_text, string.Empty);
        for (float elapsed = 0f; elapsed < anitime; elapsed += Time.DeltaTime)
        {
            Set(m_score_text, TimedScore(pvp.last, pvp.diff, elapsed, anitime).ToString(CultureInfo.InvariantCulture));
            yield return null;
        }

        Set(m_score_text, pvp.cur.ToString(CultureInfo.InvariantCulture));
        yield return null;
        m_diff_win_text?.GameObject.SetActive(true);
        m_diff_lost_text?.GameObject.SetActive(true);
        if (pvp.win) Set(m_diff_win_text, "+" + pvp.diff.ToString(CultureInfo.InvariantCulture));
        else Set(m_diff_lost_text, pvp.diff.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The timed count's score after <paramref name="elapsed"/> of <paramref name="duration"/> seconds, truncated.</summary>
    public static int TimedScore(int last, int diff, float elapsed, float duration) =>
        duration <= 0f ? last + diff : last + (int)(Math.Clamp(elapsed / duration, 0f, 1f) * diff);

    private void ShowDifference(PVPManager pvp)
    {
        Set(m_score_text, string.Empty);
        Set(m_diff_win_text, string.Empty);
        Set(m_diff_lost_text, string.Empty);
        m_diff_win_text?.GameObject.SetActive(true);
        m_diff_lost_text?.GameObject.SetActive(true);
        if (pvp.win) Set(m_diff_win_text, "+" + pvp.diff.ToString(CultureInfo.InvariantCulture));
        else Set(m_diff_lost_text, pvp.diff.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    public void OnCloseBtnClick() => UI_Close();

    public override void UI_Close()
    {
        base.UI_Close();
        ViewConst.ShowMainView(0);
        StageController.Existing?.PvpCloseEndUI();
    }
}
