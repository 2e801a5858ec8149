using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.UI.Frame;

namespace Valkora.Screens.Pvp;

/// <summary>
/// The ranking "PVPRankView": the rows around the player ("MyRank") or the top rows ("GlobalRank") of the last
/// ranking answer, switched by two toggles, and the player's own row below.
/// </summary>
public class PVPRankVC : RankWindowVC
{
    public const int MyRank = MyRange;
    public const int GlobalRank = GlobalRange;

    public PvpRankItemNormal? m_MyRankInfo;
    public Text? m_Empty;

    protected override void OnPropertiesSet()
    {
        ShowMyRange();
        PvpRankInfoMgr ranks = PvpRankInfoMgr.Instance;
        if (ranks.GetMyRankInfo() is { } mine) m_MyRankInfo?.LoadData(mine);
        else Debug.LogError("玩家id未找到" + ranks.m_MyNumber.ToString(CultureInfo.InvariantCulture));
    }

    protected override int RowCount(string tag) =>
        (tag == GlobalRankTag ? PvpRankInfoMgr.Instance.m_TopList : PvpRankInfoMgr.Instance.m_MyList).Count;

    protected override void OnRangeChosen(int rangeType, int count)
    {
        if (m_Empty != null) m_Empty.Value = count == 0 ? PvpTexts.L10n("pvp_rank_empty") : string.Empty;
    }

    /// <summary>The row of a tagged list at an index; null outside the list.</summary>
    public static PvpRankInfo? RowOf(string? tag, int index) =>
        RowAt(tag, index, PvpRankInfoMgr.Instance.m_MyList, PvpRankInfoMgr.Instance.m_TopList);
}

/// <summary>A ranking row of the list view: it reads its row from the tagged list at its index when it is shown.</summary>
public class PvpRankItem : RankListItem
{
    public Image? m_HeadIcon;
    public Text? m_NumberText;
    public Text? m_NickNameText;
    public Text? m_ScoreText;
    public Text? m_SuccessValueText;
    public Image? m_MilitaryRank;
    public int m_DailyQuestId;

    protected override RankHeadPicture NewPicture() => new(this, null, null, "A ranking head picture could not be read");

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item is null || !int.TryParse(item.Caption, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return;
        m_DailyQuestId = index;
        // An index outside its list keeps the row's previous content.
        if (PVPRankVC.RowOf(item.Tag, index) is { } row) LoadData(row);
    }

    public virtual void LoadData(PvpRankInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Set(m_NumberText, row.number.ToString(CultureInfo.InvariantCulture));
        PvpTexts.ShowName(m_NickNameText, row.userNetInfo?.nickName);
        Set(m_ScoreText, row.score.ToString(CultureInfo.InvariantCulture));
        Set(m_SuccessValueText, PvpTexts.WinRate(row.userPvpInfo, "0.00%"));
        PvpTexts.ShowRank(m_MilitaryRank, PvpTexts.RankConfig(row.score));
        // The atlas head first: a row reused for another player must not keep the last one's picture.
        SetHead(m_HeadIcon, (row.userNetInfo?.headIconId ?? 1).ToString(CultureInfo.InvariantCulture));
        Picture.Ask(m_HeadIcon, row.fbHeadUrl);
    }

    protected static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    protected static void SetHead(Image? image, string name)
    {
        if (image == null) return;
        if (ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, name) is { } sprite) image.Sprite = sprite;
    }
}

/// <summary>The player's own row below the list; its widgets carry other values than a list row's.</summary>
public class PvpRankItemNormal : Behaviour
{
    public Image? m_HeadIcon;
    public Text? m_NumberText;
    public Text? m_NickNameText;
    public Text? m_ScoreText;
    public Text? m_SuccessValueText;
    public Image? m_MilitaryRank;

    public void LoadData(PvpRankInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (m_NumberText != null) m_NumberText.Value = row.number.ToString(CultureInfo.InvariantCulture);
        PvpTexts.ShowName(m_NickNameText, row.userNetInfo?.nickName);
        if (m_ScoreText != null) m_ScoreText.Value = (row.userPvpInfo?.pvpScore ?? row.score).ToString(CultureInfo.InvariantCulture);
        if (m_SuccessValueText != null) m_SuccessValueText.Value = PvpTexts.WinRate(row.userPvpInfo, "0.00%");
        PvpTexts.ShowRank(m_MilitaryRank, PvpTexts.RankConfig(row.score));
        if (m_HeadIcon != null) GameController.Instance?.GetPlayerHeadIcon(m_HeadIcon);
    }
}
