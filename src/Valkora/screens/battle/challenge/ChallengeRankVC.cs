using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Pvp;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>
/// The challenge ranking "ChallengeRankView": the rows around the player ("MyRank") or the global top
/// ("GlobalRank") of the last ranking answer, switched by two toggles, and the player's own row.
/// </summary>
public class ChallengeRankVC : RankWindowVC, ITablesScreen
{
    [SerializeField] public ChallengeRankItemNormal? m_MyRankInfo;

    /// <summary>The tables of a <see cref="ChallengeRankProperties"/> record; a plain record shows the game's.</summary>
    public DataManager Tables => properties is TablesWindowProperties record ? record.tables : ScreenTables.Game;

    protected override void OnPropertiesSet()
    {
        ShowMyRange();
        if (ChallengeInfoMgr.Instance.GetMyRankInfo() is { } mine) m_MyRankInfo?.LoadData(mine, Tables.userData);
    }

    /// <summary>
    /// A tag other than GlobalRankTag counts the player's own range, so a new range would need its
    /// own case here.
    /// </summary>
    protected override int RowCount(string tag) =>
        (tag == GlobalRankTag ? ChallengeInfoMgr.Instance.m_TopList : ChallengeInfoMgr.Instance.m_MyList).Count;

    protected override void OnRangeChosen(int rangeType, int count)
    {
        if (rangeType == GlobalRange) AppMain.SendAllAFandTDandGaEvent("ChallengeGlobalRankClick");
        else if (rangeType == MyRange) AppMain.SendAllAFandTDandGaEvent("ChallengeMyRankClick");
    }
}

/// <summary>A ranking row: it reads its entry from the tagged list at its index when it is shown.</summary>
public class ChallengeRankItem : RankListItem
{
    [SerializeField] public Image? m_HeadIcon;
    [SerializeField] public Text? m_NumberText;
    [SerializeField] public Text? m_NickNameText;
    [SerializeField] public Text? m_ScoreText;
    [SerializeField] public Text? m_SuccessValueText;
    [SerializeField] public Image? m_MilitaryRank;
    [SerializeField] public List<Sprite?> m_BgList = [];

    /// <summary>
    /// Position in the tagged list, parsed from the caption; a failed parse sets it to 0, because
    /// TryParse writes its out value either way.
    /// </summary>
    public int m_RowIndex;

    protected override RankHeadPicture NewPicture() => new(this,
        "A ranking head picture address was refused: only https is fetched", "A ranking head picture could not be fetched",
        "A ranking head picture could not be fetched");

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        // NumberStyles.None accepts bare digits: "4" gives index 4, while "-1" or " 4" is refused
        // and the row keeps its last content.
        if (item is null || !int.TryParse(item.Caption, NumberStyles.None, CultureInfo.InvariantCulture, out m_RowIndex)) return;
        ChallengeInfoMgr ranks = ChallengeInfoMgr.Instance;
        if (RankWindowVC.RowAt(item.Tag, m_RowIndex, ranks.m_MyList, ranks.m_TopList) is { } row) LoadData(row);
    }

    public void LoadData(ChallengeRankInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        ChallengeRankText.Fill(row, "Lv." + row.level.ToString(CultureInfo.InvariantCulture), m_NumberText, m_NickNameText, m_ScoreText, m_SuccessValueText, m_MilitaryRank, m_BgList);
        // The atlas head first: a row reused for another entry must not keep the last one's picture.
        ChallengeRankText.Head(m_HeadIcon, row);
        Picture.Ask(m_HeadIcon, row.fbHeadUrl);
    }
}

/// <summary>The player's own row: the player's own level (from the records given, else the row's) and head.</summary>
public class ChallengeRankItemNormal : Behaviour
{
    [SerializeField] public Image? m_HeadIcon;
    [SerializeField] public Text? m_NumberText;
    [SerializeField] public Text? m_NickNameText;
    [SerializeField] public Text? m_ScoreText;
    [SerializeField] public Text? m_LevelValueText;
    [SerializeField] public Image? m_MilitaryRank;
    [SerializeField] public List<Sprite?> m_BgList = [];

    public void LoadData(ChallengeRankInfo row, UserData? records)
    {
        ArgumentNullException.ThrowIfNull(row);
        int level = records?.CurrLevel ?? row.level;
        ChallengeRankText.Fill(row, "Lv." + level.ToString(CultureInfo.InvariantCulture), m_NumberText, m_NickNameText, m_ScoreText, m_LevelValueText, m_MilitaryRank, m_BgList);
        if (m_HeadIcon != null) GameController.Instance?.GetPlayerHeadIcon(m_HeadIcon);
    }
}

internal static class ChallengeRankText
{
    public static void Fill(ChallengeRankInfo row, string level, Text? number, Text? name, Text? score, Text? levelText, Image? rank, List<Sprite?> sprites)
    {
        number?.Value = row.number.ToString(CultureInfo.InvariantCulture);
        PvpTexts.ShowName(name, row.userNetInfo?.nickName);
        score?.Value = row.score.ToString(CultureInfo.InvariantCulture);
        levelText?.Value = level;
        // The list must hold exactly three sprites, or the image stays unchanged. The index is the
        // position modulo 3: positions 1 and 2 take sprites 1 and 2, position 3 takes sprite 0,
        // and position 4 wraps round to sprite 1. The order of m_BgList therefore matters.
        if (rank != null && sprites.Count == 3 && sprites[ChallengeRules.RankSpriteIndex(row.number)] is { } sprite) rank.Sprite = sprite;
    }

    /// <summary>The profile's head icon from the user-icon atlas.</summary>
    public static void Head(Image? image, ChallengeRankInfo row)
    {
        if (image == null) return;
        // An entry without a profile falls back to icon 1.
        string icon = (row.userNetInfo?.headIconId ?? 1).ToString(CultureInfo.InvariantCulture);
        if (ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, icon) is { } sprite) image.Sprite = sprite;
    }
}
