using System.Globalization;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Screens.Pvp;

public enum PVPFightItemType
{
    None = 0,
    Self = 1,
    Enemy = 2,
}

/// <summary>
/// One race panel of the battle display: name, fighter, hit points as bar and percentage, wave against the target,
/// race time. Texts change only when their value does, so a frame without news builds no text.
/// </summary>
public class PVPFightItem : Behaviour
{
    public PVPFightItemType type;
    public Text? timeText;
    public Text? nameText;
    public Text? numText;
    public TextLocalization? raceNumText;
    public Slider? slider;
    public Image? icon;

    private int m_seconds = -1;
    private int m_percent = -1;
    private int m_stage = -1;
    private int m_target = -1;
    private int m_fighter = -1;
    private string? m_name;
    private string? m_raceFormat;

    protected override void Start()
    {
        if (numText != null) numText.Value = "100%";
    }

    // The widget's own key gives the format; it is read once and the key cleared, so showing the widget again
    // does not put the bare format back over the numbers.
    private string RaceFormat()
    {
        if (m_raceFormat is null && raceNumText != null)
        {
            m_raceFormat = PvpTexts.L10n(raceNumText.key);
            raceNumText.SetKey(string.Empty, false);
        }

        return m_raceFormat ?? "{0}/{1}";
    }

    public void Refresh()
    {
        if (StageController.Existing?.battleData is not { currPlayer: not null } battle) return;
        PVPManager pvp = PVPManager.GetInstance();
        int seconds = (int)pvp.FightTime, hp, maxHp, stage, fighter;
        string? name, head;
        if (type == PVPFightItemType.Self)
        {
            name = PVPManager.userInfoData?.nickName;
            hp = battle.HP;
            maxHp = battle.HPMax;
            stage = battle.currWaveIndex + 1;
            fighter = PVPManager.userData?.FighterId ?? 0;
            head = pvp.gameMatchInfo.selfInfo.icon;
        }
        else
        {
            UserMatchInfo opponent = pvp.gameMatchInfo.opponentInfo;
            name = opponent.nickName;
            hp = Math.Max(0, opponent.hp);
            maxHp = opponent.maxHp;
            stage = opponent.stage;
            fighter = opponent.fighterId == 0 ? 1 : opponent.fighterId;
            head = opponent.icon;
        }

        // Without a known maximum the bar shows full rather than a made-up ratio.
        float ratio = maxHp > 0 ? Math.Clamp((float)hp / maxHp, 0f, 1f) : 1f;
        Show(seconds, name, (int)MathF.Round(ratio * 100f), ratio, stage, pvp.m_serverConfig.pvpLimitStage, fighter, head);
    }

    private void Show(int seconds, string? name, int percent, float ratio, int stage, int target, int fighter, string? head)
    {
        if (seconds != m_seconds && timeText != null)
        {
            m_seconds = seconds;
            timeText.Value = PvpTexts.Clock(seconds);
        }

        if (!string.Equals(name, m_name, StringComparison.Ordinal) && nameText != null)
        {
            m_name = name;
            PvpTexts.ShowName(nameText, name);
        }

        if (percent != m_percent)
        {
            m_percent = percent;
            if (numText != null) numText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
            if (slider != null) slider.Value = ratio;
        }

        if ((stage != m_stage || target != m_target) && raceNumText != null)
        {
            m_stage = stage;
            m_target = target;
            raceNumText.Value = string.Format(CultureInfo.InvariantCulture, RaceFormat(), stage, target);
        }

        if (fighter != m_fighter && icon != null)
        {
            m_fighter = fighter;
            string? preview = DataManager.ins?.unitConfig?.GetFighterDef(fighter).previewName;
            // Without the fighter's picture the player's head stands in.
            Sprite? sprite = string.IsNullOrEmpty(preview) ? null : ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERPLANE, preview);
            sprite ??= string.IsNullOrEmpty(head) ? null : ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, head);
            if (sprite is not null) icon.Sprite = sprite;
        }
    }
}
