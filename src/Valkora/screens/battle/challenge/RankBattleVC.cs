using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>
/// The challenge season "RankBattleView": the season's dates, its fixed loadout, the season fighter's picture with
/// its attack and hit points, the fight button and the buttons to the milestones and the ranking.
/// </summary>
public class RankBattleVC : AWindowController<RankBattleViewProperties>
{
    /// <summary>The energy a challenge run costs (the fight button checks it before the entry takes it).</summary>
    public const int EnergyCost = GameController.ChallengeEnergyCost;

    [SerializeField] public QuadGraphic? m_FighterGraphic;
    [SerializeField] public UIButton? backBtn;
    [SerializeField] public UIButton? fighteBtn;
    [SerializeField] public UIButton? rankListBtn;
    [SerializeField] public UIButton? rewardBtn;
    [SerializeField] public UIButton? inviteBtn;
    [SerializeField] public Text? titleTxt;
    [SerializeField] public Text? planNameTxt;
    [SerializeField] public List<EquipPlaceItem> m_EquipPlaceItemList = [];
    [SerializeField] public Text? m_AtkText;
    [SerializeField] public Text? m_HpText;
    [SerializeField] public Text? m_TimeText;
    [SerializeField] public Text? m_TargetText;
    [SerializeField] public Text? m_TitleText;

    /// <summary>Attack and hit points last shown.</summary>
    public int AttackShown { get; private set; }

    public int HpShown { get; private set; }

    /// <summary>Whether the season's waves are loaded, so a run can start.</summary>
    public bool WavesReady { get; private set; }

    private UserData? User => properties.userData ?? properties.tables.userData;

    protected override void AddListeners()
    {
        base.AddListeners();
        backBtn.SetClick(OnBackClick);
        fighteBtn.SetClick(OnFightClick);
        rankListBtn.SetClick(OnRankListBtnClick);
        rewardBtn.SetClick(OnRewardBtnClick);
        inviteBtn?.GameObject.SetActive(false);
    }

    protected override void OnPropertiesSet()
    {
        if (m_FighterGraphic != null) m_FighterGraphic.Transform.LocalScale = Vector3.Zero;
        if (PVPManager.GetInstance().CurFightType == FightType.Challenge) return;
        WavesReady = properties.tables.stageConfig?.stageChallengeDic.Count > 0;
        NetworkManager.Instance.getChallengeInfo.SendMessage(new GetChallengeInfoData(), _ =>
        {
            if (IsDestroyed) return;
            LoadSeasonInfo();
            LoadEquipList();
            RefreshPlanValue();
            GetWaveInfo();
        });
        if (GameController.Instance is { IsGuiding: true } game)
        {
            if (fighteBtn != null) game.Guid(fighteBtn.Transform, OnFightClick, true);
            if (User is { } records) records.IsGuidChallenge = true;
            if (properties.tables.stageConfig is { } stages) stages.IsCanChallengeGuid = false;
            game.IsGuiding = false;
        }
    }

    /// <summary>The season's stored waves, or the one request for them (the cache rule of the season data).</summary>
    public void GetWaveInfo() => ChallengeInfoMgr.Instance.GetWaveInfo(loaded =>
    {
        if (!IsDestroyed) WavesReady = loaded;
    });

    public void LoadSeasonInfo() => m_TimeText?.Value = ChallengeInfoMgr.Instance.GetChallengeSeasonTime();

    /// <summary>One cell per loadout slot in the season's order; cells beyond the loadout are hidden.</summary>
    public void LoadEquipList()
    {
        List<ChallengeInfoMgr.ChallengeEquip> slots = ChallengeInfoMgr.Instance.GetChallengeEquipList();
        for (int i = 0; i < m_EquipPlaceItemList.Count; i++)
        {
            EquipPlaceItem cell = m_EquipPlaceItemList[i];
            bool shown = i < slots.Count;
            cell.GameObject.SetActive(shown);
            if (shown) cell.LoadData(slots[i].placeID, slots[i].level, slots[i].compId);
        }
    }

    /// <summary>The season fighter's picture and the figures it flies with: the season's loadout, the player's talents.</summary>
    public void RefreshPlanValue()
    {
        ChallengeInfoMgr season = ChallengeInfoMgr.Instance;
        BattleUnitConfig? units = properties.tables.unitConfig;
        int fighterId = season.GetChallengeFighterId();
        if (units is null || fighterId == 0) return;
        UnitData.FighterDef fighter = units.GetFighterDef(fighterId);
        ShowFighter(units, fighterId);
        if (User is { } records) (AttackShown, HpShown) = SeasonFigures(records, units, fighter);
        m_AtkText?.Value = AttackShown.ToString(CultureInfo.InvariantCulture);
        m_HpText?.Value = HpShown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The season fighter in its equipped skin: the shared preview grows into the graphic, the skin's name below it.</summary>
    private void ShowFighter(BattleUnitConfig units, int fighterId)
    {
        GameController? game = GameController.Instance;
        if (properties.previewGenerator is { } generator && m_FighterGraphic != null && game is not null)
        {
            generator.Active();
            m_FighterGraphic.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutQuint);
            Rect area = m_FighterGraphic.RectTransform.Rect;
            RenderTexture preview = generator.SetRenderTexture((int)area.Width, (int)area.Height, game.GetEquipedSkinName(fighterId));
            m_FighterGraphic.OverrideTexture = preview.Texture;
        }

        if (planNameTxt != null && User is { } records)
        {
            int skin = records.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(fighterId).chooseId;
            planNameTxt.Value = properties.tables.Localization(units.GetFighterSkinDef(skin).name);
        }
    }

    protected override void WhileHiding() => properties?.previewGenerator?.Deactive();

    /// <summary>
    /// Attack and hit points of the season fighter with the season's loadout: the player records read the season's
    /// slots only in the challenge mode, so the figures are taken in it.
    /// </summary>
    public static (int Attack, int Hp) SeasonFigures(UserData records, BattleUnitConfig units, UnitData.FighterDef fighter)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(fighter);
        PVPManager pvp = PVPManager.GetInstance();
        FightType before = pvp.CurFightType;
        pvp.CurFightType = FightType.Challenge;
        try
        {
            return EquipCompVC.LoadoutTotals(records, units, fighter, fighter.unitName, new BattleAttribute());
        }
        finally
        {
            pvp.CurFightType = before;
        }
    }

    /// <summary>
    /// Starts a run for 5 energy once the season's waves are loaded; without them or without the energy nothing is
    /// spent (a tip says why).
    /// </summary>
    public void OnFightClick()
    {
        UserData? records = User;
        if (records is null || !records.CheckItem([new ItemBundle((int)ItemType.Energy, EnergyCost)]))
        {
            GameController.ShowTipsText("Energy_insufficient");
            return;
        }

        if (!WavesReady || properties.tables.stageConfig?.stageChallengeDic.Count is not > 0)
        {
            GameController.ShowTipsText("challenge_waves_loading");
            return;
        }

        GameController.Instance?.ChallengeBattleEnter();
    }

    public void OnRankListBtnClick()
    {
        AppMain.SendAllAFandTDandGaEvent("ChallengeRankEnter");
        LoadRankInfo();
    }

    /// <summary>Asks for the ranking of the season and opens the ranking window once it is read.</summary>
    public void LoadRankInfo()
    {
        int seasonId = ChallengeInfoMgr.Instance.m_ChallengeNetInfo?.m_ChallengeSeason.seasonId ?? 0;
        NetworkManager.Instance.getChallengeRanking.SendMessage(new GetChallengeRankingData { seasonId = seasonId.ToString(CultureInfo.InvariantCulture) }, _ =>
        {
            if (AppMain.UI is { } frame && frame.IsPanelOpen(ViewConst.VIEW_CHALLENGERANKVIEW)) return;
            AppMain.OpenWindow(ViewConst.VIEW_CHALLENGERANKVIEW, new ChallengeRankProperties { tables = properties.tables });
        });
    }

    public void OnRewardBtnClick()
    {
        AppMain.SendAllAFandTDandGaEvent("ChallengeRewardViewEnter");
        if (AppMain.UI is { } frame && frame.IsPanelOpen(ViewConst.VIEW_RANKBATTLEREWARDVIEW)) return;
        AppMain.OpenWindow(ViewConst.VIEW_RANKBATTLEREWARDVIEW, new RankBattleRewardViewProperties { userData = User });
    }

    public void OnBackClick()
    {
        UI_Close();
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
    }
}
