using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Raised with the index of a special move whose points changed.</summary>
public class RefreshSpecialEvent : IntEvent;

/// <summary>Raised with a control's world position and an offset: the guide pointer goes there.</summary>
public class ShowGuideEvent : GameEvent<(Vector3 position, Vector3 offset)>;

/// <summary>Which timer a cooldown widget drives.</summary>
public enum BattleSkillAssistType
{
    none = 0,
    Shield = 1,
    Ultimate = 2,
}

/// <summary>
/// One special-move button next to the fighter: the move's name, icon and points, and the release button that
/// fires it while no move runs.
/// </summary>
public class BattleSpecialMovePart : Behaviour
{
    public GameObject? emptyRoot;
    public GameObject? normalRoot;
    public Text? nameText;
    public Image? iconImg;
    public Text? quantityText;
    public UIButton? releaseBtn;
    public Func<float>? skillCDFunc;
    public Action<SpecialMovesData>? skillReleaseAction;
    public SpecialMovesData? specialData;

    // The display's tables, handed in with the move: the points are shown again on every change of them.
    private DataManager? m_tables;

    private DataManager Tables => m_tables ?? ScreenTables.Game;

    public void SetData(DataManager tables, SpecialMovesData? aData, Action<SpecialMovesData>? aSkillReleaseAct, Func<float>? aSkillCDFunc)
    {
        ArgumentNullException.ThrowIfNull(tables);
        m_tables = tables;
        specialData = aData;
        skillReleaseAction = aSkillReleaseAct;
        skillCDFunc = aSkillCDFunc;
        if (aData is null)
        {
            normalRoot?.SetActive(false);
            emptyRoot?.SetActive(true);
            return;
        }

        normalRoot?.SetActive(true);
        emptyRoot?.SetActive(false);
        nameText?.Value = Tables.Localization(aData.template.name ?? string.Empty);
        SetQuantityDisplay();
        if (iconImg is not null && aData.template.iconRes is { Length: > 0 } icon)
        {
            iconImg.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_BATTLING, icon) ?? iconImg.Sprite;
        }

        releaseBtn.SetClick(onReleaseBtnClick);
    }

    public void SetQuantityDisplay()
    {
        if (GameController.Instance is { IsGuiding: true } game && Tables.userData is { IsGuidBattleUltimate: false } && releaseBtn is not null)
        {
            game.Guid(releaseBtn.Transform, onReleaseBtnClick, false);
        }

        int points = specialData?.ApplyPoint ?? 0;
        releaseBtn?.GameObject.SetActive(points > 0);
        quantityText?.Value = points.ToString(CultureInfo.InvariantCulture);
    }

    public void onReleaseBtnClick()
    {
        if (Tables.userData is { } user) user.IsGuidBattleUltimate = true;
        if (specialData is null || skillCDFunc is null || skillCDFunc() != 0f) return;
        skillReleaseAction?.Invoke(specialData);
        SetQuantityDisplay();
    }
}

/// <summary>
/// The cooldown widget of the shield or the ultimate: it counts its time down while the battle display is current
/// and writes the whole seconds left into the battle's timer, whose reaching 0 raises the shield or gives a point.
/// </summary>
public class BattleSkillAssistInfo : Behaviour
{
    public const int ShieldKind = 1006;
    public const int UltimateKind = 10001;

    public float m_LeftTime;
    public float m_MaxTime;
    public Text? m_LeftTimeText;
    public Image? m_LeftTimeSlider;
    public Image? m_SkillIcon;
    public BattleSkillAssistType m_type;

    // The seconds the text shows now (-1: empty), so the text is made only when they change.
    private int m_shownSeconds = -1;

    /// <summary>The battle whose timers the widget drives; the running stage's unless a test sets one.</summary>
    public BattleData? battle;

    private BattleData? Battle => battle ?? StageController.Existing?.battleData;

    public void LoadData(BattleSkillDef skillDef, BattleSkillAssistType assistType, bool isFirst)
    {
        m_type = assistType;
        BattleData? data = Battle;
        StageController? stage = StageController.Existing;
        if (assistType is BattleSkillAssistType.Ultimate or BattleSkillAssistType.Shield)
        {
            bool ultimate = assistType == BattleSkillAssistType.Ultimate;
            int overrideCd = ultimate ? stage?.UltimateCD ?? 0 : stage?.ShieldCD ?? 0;
            m_MaxTime = overrideCd >= 1 ? overrideCd : skillDef.attribute?.cooldown ?? 0f;
            int stored = data is null ? 0 : ultimate ? data.UltimateTime : data.ShieldTime;
            m_LeftTime = isFirst ? Math.Min(stored, m_MaxTime) : m_MaxTime;
            if (m_LeftTime == 0f && data is not null)
            {
                if (ultimate) data.UltimateTime = 0;
                else data.ShieldTime = 0;
            }
        }

        if (m_SkillIcon is not null && skillDef.iconRes.Length > 0)
        {
            m_SkillIcon.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_BATTLE_REWARD, skillDef.iconRes) ?? m_SkillIcon.Sprite;
        }

        m_shownSeconds = -1;
        m_LeftTimeText?.Value = string.Empty;
    }

    public void UpdateSkillDefInfo(float delta)
    {
        if (m_type == BattleSkillAssistType.none) return;
        m_LeftTime = MathF.Max(m_LeftTime - delta, 0f);
        int s = (int)MathF.Ceiling(m_LeftTime);
        if (Battle is { } data)
        {
            if (m_type == BattleSkillAssistType.Shield && data.ShieldTime != s) data.ShieldTime = s;
            else if (m_type == BattleSkillAssistType.Ultimate && data.UltimateTime != s) data.UltimateTime = s;
        }

        if (m_LeftTimeSlider is not null) m_LeftTimeSlider.FillAmount = m_MaxTime > 0f ? m_LeftTime / m_MaxTime : 0f;
        int shown = m_LeftTime == 0f ? -1 : s;
        if (shown == m_shownSeconds) return;
        m_shownSeconds = shown;
        m_LeftTimeText?.Value = CooldownText(m_LeftTime);
    }

    /// <summary>The text of a remaining time: whole seconds rounded up with "s", empty at 0 (never "0s").</summary>
    public static string CooldownText(float leftTime) =>
        leftTime <= 0f ? string.Empty : ((int)MathF.Ceiling(leftTime)).ToString(CultureInfo.InvariantCulture) + "s";

    public void ClearInfo()
    {
        GameObject.SetActive(false);
        m_LeftTime = 0f;
    }
}

/// <summary>The name on a skill card, as the card's view shows it.</summary>
public interface ISkillCardName
{
    string RewardName { get; }
}

/// <summary>On a skill card: a moment after the card is filled, its first image takes the big or the little frame by the card's name.</summary>
public class BattlefieldSkillPatch : Behaviour
{
    public const string BigMark = "大";

    public ISkillCardName? battleRewardPart;
    public string s1 = string.Empty;
    public Image? image;

    protected override void Start()
    {
        battleRewardPart = GameObject.GetComponent<ISkillCardName>();
        image = GameObject.GetComponentInChildren<Image>(true);
        StartCoroutine(IsLittle());
    }

    private IEnumerator IsLittle()
    {
        if (battleRewardPart is null || image is null) yield return null;
        yield return new WaitForSecondsRealtime(0.2f);
        s1 = battleRewardPart?.RewardName ?? string.Empty;
        if (image is not null) image.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_BATTLING, FrameName(s1)) ?? image.Sprite;
    }

    /// <summary>"Big2" for a name that holds the big mark anywhere, else "Little".</summary>
    public static string FrameName(string name) => name.Contains(BigMark, StringComparison.Ordinal) ? "Big2" : "Little";
}

/// <summary>Values an animation clip drives; whenever the clip applies them (or its event asks), the listeners run.</summary>
public class AnimatableComponent : Behaviour
{
    /// <summary>Four floats a clip can drive as one value.</summary>
    public struct ValueObject
    {
        public float x;
        public float y;
        public float z;
        public float w;
    }

    public readonly GameEvent onApplyAnimationProperties = new();
    public float valueA;
    public float valueB;
    public float valueC;
    public float valueD;
    public ValueObject valobjX;
    public ValueObject valobjY;
    public ValueObject valobjZ;
    public ValueObject valobjW;

    /// <summary>Called by a clip's event.</summary>
    public void ShowRewardItem() => onApplyAnimationProperties.Invoke();

    /// <summary>Called when a clip or timeline has applied its values this frame.</summary>
    public void OnDidApplyAnimationProperties() => onApplyAnimationProperties.Invoke();
}

/// <summary>A score text slot; it has no behaviour of its own.</summary>
public class BattleScoreInfo : Behaviour
{
    public Text? scoreTex;
}
