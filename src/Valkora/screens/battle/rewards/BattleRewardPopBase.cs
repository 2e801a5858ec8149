using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>
/// The common base of the two skill-card choice windows: the card row (or the scrolling area of the many-cards
/// switch), the chosen card with its description, the confirm area and the title by the offer's source.
/// </summary>
public abstract class BattleRewardPopBase : AWindowController<BattleRewardProperties>, ITablesScreen
{
    /// <summary>How long the cards take to pop in when the window opens.</summary>
    public const float CardPopInTime = 0.25f;

    public GameObject? rewardPartPrefab;
    public Transform? rewardPartsCont;
    public Transform? rewardPartsScrollCont;
    public TextLocalization? tileText;

    /// <summary>Title keys indexed by the offer's source.</summary>
    public List<string> tileKey = new();

    public GameObject? unseletHintRoot;
    public GameObject? sureRoot;
    public Text? rewardDescText;
    public readonly List<BattleRewardPart> rewardSL = new();
    public BattleRewardPart? highlightRewardPart;
    public readonly Dictionary<int, BattleSkillDef> selectedSkills = new();

    /// <summary>The many-cards developer switch.</summary>
    protected static bool ChooseMore => StageController.Existing?.IsChooseMoreSkill ?? false;

    DataManager ITablesScreen.Tables => properties.tables;

    /// <summary>The card views now shown, in offer order.</summary>
    public IEnumerable<BattleRewardPart> ShownParts => rewardSL.Where(p => p.GameObject.ActiveSelf);

    public virtual void RefreshReward(bool onlyRefreshSelect, bool isReset)
    {
        bool more = ChooseMore;
        rewardPartsScrollCont?.GameObject.SetActive(more);
        rewardPartsCont?.GameObject.SetActive(!more);
        int i = 0;
        foreach (KeyValuePair<int, BattleSkillDef> card in selectedSkills)
        {
            if (i >= rewardSL.Count)
            {
                if (NewPart(more) is not { } created) break;
                rewardSL.Add(created);
            }

            BattleRewardPart part = rewardSL[i];
            part.GameObject.SetActive(true);
            part.Set(card.Key, card.Value, SelectedReward);
            if (part == highlightRewardPart && !isReset)
            {
                part.SetHighlight(true);
                if (rewardDescText != null) rewardDescText.Value = GetRewardDescription(card.Value, properties.tables);
            }
            else
            {
                part.SetHighlight(false);
            }

            i++;
        }

        if (onlyRefreshSelect) return;
        for (int k = i; k < rewardSL.Count; k++) rewardSL[k].GameObject.SetActive(false);
        if (tileText == null || (int)properties.source >= tileKey.Count) return;
        tileText.SetKey(tileKey[(int)properties.source], false);
        if (properties.source == StageController.SkillRewardSource.Normal)
        {
            int level = (properties.LEVEL?.Invoke() ?? 1) - (StageController.Existing?.battleData.WaveLevelUpNum ?? 0) + 1;
            tileText.isDynamic = true;
            tileText.SetDynamic(level.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            tileText.isDynamic = false;
            tileText.ShowLocalization();
        }
    }

    private BattleRewardPart? NewPart(bool more)
    {
        if (rewardPartPrefab == null) return null;
        Transform? parent = more && rewardPartsScrollCont != null ? rewardPartsScrollCont : rewardPartsCont;
        GameObject go = EngineObject.Instantiate(rewardPartPrefab, parent);
        go.Transform.LocalScale = Vector3.One;
        BattleRewardPart? part = go.GetComponent<BattleRewardPart>();
        if (part?.rewardName != null) part.DefaultNameColor = part.rewardName.Color;
        return part;
    }

    /// <summary>The card views' selection callback.</summary>
    public virtual void SelectedReward(BattleRewardPart? part, int cardId, BattleSkillDef def)
    {
        if (part == null || part == highlightRewardPart) return;
        highlightRewardPart = part;
        sureRoot?.SetActive(true);
        unseletHintRoot?.SetActive(false);
        RefreshReward(true, false);
        // While the ultimate-skill guide runs, its pointer moves on to the confirm button.
        if (GameController.Instance is { IsGuiding: true } game && properties.tables.userData is { IsGuidBattleUltimate: false }
            && sureRoot?.GetComponentInChildren<UIButton>() is { } sure)
        {
            game.Guid(sure.Transform, () => sure.onClick.Invoke(sure), false);
        }
    }

    /// <summary>Clears the choice: no card chosen, the hint shown and the confirm area hidden.</summary>
    protected void ClearChoice()
    {
        highlightRewardPart = null;
        sureRoot?.SetActive(false);
        unseletHintRoot?.SetActive(true);
    }

    /// <summary>Pops the shown cards in, then runs the end of the opening.</summary>
    protected void PlayOpening()
    {
        var parts = ShownParts.ToList();
        foreach (BattleRewardPart part in parts)
        {
            Tween.KillAll(part.Transform);
            part.Transform.LocalScale = new Vector3(0.6f);
            part.Transform.TweenScale(1f, CardPopInTime).SetEase(Ease.OutBack).SetUpdate(true);
        }

        Tween.KillAll(this);
        Tween.DelayedCall(CardPopInTime, OnWindowAnimationComplete, unscaled: true).SetTarget(this);
    }

    /// <summary>Called when the window's opening has ended.</summary>
    public virtual void OnWindowAnimationComplete()
    {
        foreach (BattleRewardPart part in ShownParts) part.OnWindowAnimationComplete();
    }

    protected override void WhileHiding() => Tween.KillAll(this);

    /// <summary>
    /// The description of a card: its text, or for the keys with values the text used as a format with the card's
    /// values (the previous level is the definition before this one among the definitions of its kind).
    /// </summary>
    public static string GetRewardDescription(BattleSkillDef def, DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(tables);
        BattleAttribute a = def.attribute ?? new BattleAttribute();
        object[]? args = def.describe switch
        {
            "skill_desc_21" => [a.cooldown],
            "skill_desc_29" => [a.HOT * 100f],
            "skill_desc_30" => [(int)(a.power * 100f), a.during, a.cooldown],
            "skill_desc_31" => [a.during - (Previous(def, tables)?.attribute?.during ?? 0f)],
            "skill_desc_32" => [Previous(def, tables) is { } prev ? (prev.attribute?.cooldown ?? 0f) - a.cooldown : a.cooldown],
            _ => null,
        };
        string text = tables.Localization(def.describe);
        if (args is null) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>The definition before this one among those of its kind, in table order; none for the first.</summary>
    private static BattleSkillDef? Previous(BattleSkillDef def, DataManager tables)
    {
        var defs = new List<BattleSkillDef>();
        tables.skillConfig?.GetSkillDefByKind(def.kindId, defs);
        int at = defs.IndexOf(def);
        if (at < 0) at = defs.FindIndex(d => d.id == def.id);
        return at > 0 ? defs[at - 1] : null;
    }
}
