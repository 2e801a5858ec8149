using System.Globalization;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The skill card deck of one battle, built from the stage's skill pool and the equipped components, and the rules
/// of an offer: a wave's whitelist, each kind's per-offer cap, and the gates of the ultimate (10001) and shield
/// (1006) kinds, which are forced into the offer at their limited level and then keep only the branch taken.
/// </summary>
public class BattleSkillSelector
{
    public const int UltimateKind = 10001;
    public const int ShieldKind = 1006;

    /// <summary>A kind offered above the ultimate's level only on the shield's branch.</summary>
    public const int ShieldBranchKind = 10006;

    /// <summary>State of a card still in the deck.</summary>
    public const int Unused = 1;

    /// <summary>State of a chosen card (it stays in the deck).</summary>
    public const int Used = 2;

    private int currCardId;
    private readonly List<BattleSkillData.Card> selSkillCard = new();
    private readonly List<BattleSkillDef> skillDefs = new();
    private readonly List<BattleSkillData.Card> stageSkillCards = new();
    private readonly List<BattleSkillData.Card> selectableSkillCards = new();
    private readonly List<BattleSkillData.CardConfItem> waveCardConfItems = new();
    private readonly List<int> usedEquipPartIds = new();

    /// <summary>Builds the deck: every available item of the stage's pool, its quantity of cards each, numbered from 1.</summary>
    public BattleSkillSelector(BattleData owner, List<int> equippedCompIds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(equippedCompIds);
        this.owner = owner;
        usedEquipPartIds.AddRange(equippedCompIds);
        Debug.Log("没带武器的话，就不会选择技能");
        if (skillConfig is not { } config || owner.currStageTmpl is not { } stage) return;
        var items = new List<BattleSkillData.StageCardConfItem>();
        config.GetCardConfItems(stage.skillPool, usedEquipPartIds, items);
        foreach (BattleSkillData.StageCardConfItem item in items)
        {
            for (int i = 0; i < item.quantity; i++)
            {
                stageSkillCards.Add(new BattleSkillData.Card { id = NextCardId(), kindId = item.kindId, state = Unused, waveMaxQuantity = item.waveMaxQuantity });
            }
        }
    }

    public BattleData owner { get; }

    public static BattleSkillConfig? skillConfig => DataManager.ins?.skillConfig;

    /// <summary>The deck, in deck order.</summary>
    public IReadOnlyList<BattleSkillData.Card> cards => stageSkillCards;

    /// <summary>The cards of the latest offer, in the order they were drawn.</summary>
    public IReadOnlyList<BattleSkillData.Card> offeredCards => selSkillCard;

    public int NextCardId() => ++currCardId;

    public static int CalcCountOfKind(List<BattleSkillData.Card> cardList, int kindId)
    {
        ArgumentNullException.ThrowIfNull(cardList);
        int n = 0;
        foreach (BattleSkillData.Card card in cardList)
        {
            if (card.kindId == kindId && card.state == Unused) n++;
        }

        return n;
    }

    public int CalcUsedCountOfKind(int kindId)
    {
        int n = 0;
        foreach (BattleSkillData.Card card in stageSkillCards)
        {
            if (card.kindId == kindId && card.state == Used) n++;
        }

        return n;
    }

    /// <summary>The first deck card of the kind, whatever its state.</summary>
    public BattleSkillData.Card? GetCard(int kindId)
    {
        foreach (BattleSkillData.Card card in stageSkillCards)
        {
            if (card.kindId == kindId) return card;
        }

        return null;
    }

    public void GetUnusedCards(int kindId, List<BattleSkillData.Card> coll)
    {
        ArgumentNullException.ThrowIfNull(coll);
        foreach (BattleSkillData.Card card in stageSkillCards)
        {
            if (card.kindId == kindId && card.state == Unused) coll.Add(card);
        }
    }

    public int GetCardIdNoSelect(int kindId)
    {
        foreach (BattleSkillData.Card card in stageSkillCards)
        {
            if (card.kindId == kindId && card.state == Unused) return card.id;
        }

        return 0;
    }

    /// <summary>The kind's n-th definition for its n-th chosen card (the only one when it has one); none when run out.</summary>
    public BattleSkillDef? GetUnusedSkill(int kindId)
    {
        skillDefs.Clear();
        skillConfig?.GetSkillDefByKind(kindId, skillDefs);
        if (skillDefs.Count == 1) return skillDefs[0];
        int used = CalcUsedCountOfKind(kindId);
        return used < skillDefs.Count ? skillDefs[used] : null;
    }

    /// <summary>The first unused card of the kind and the kind's next definition; -1 and none without one. Marks nothing.</summary>
    public void SelectSkill(int kindId, out int cardId, out BattleSkillDef? skillDef)
    {
        cardId = -1;
        skillDef = null;
        foreach (BattleSkillData.Card card in stageSkillCards)
        {
            if (card.kindId != kindId || card.state != Unused) continue;
            cardId = card.id;
            skillDef = GetUnusedSkill(kindId);
            if (skillDef is null) Debug.LogError(KindError(kindId));
            return;
        }
    }

    /// <summary>
    /// Draws up to count cards of those that may be offered now into coll (card id → the kind's next definition);
    /// false, with coll untouched, when none may be offered.
    /// </summary>
    public bool SelectSkills(int count, Dictionary<int, BattleSkillDef> coll)
    {
        ArgumentNullException.ThrowIfNull(coll);
        int lv = owner.currLevel;
        waveCardConfItems.Clear();
        if (skillConfig is { } config && owner.currStageTmpl is { } stage)
        {
            config.GetWaveCardConfItems(stage.skillPool, owner.currWaveIndex, usedEquipPartIds, waveCardConfItems);
        }

        CollectSelectable(lv, out int ultimateLevel, out int shieldLevel);
        if (selectableSkillCards.Count == 0) return false;

        int m = Math.Min(count, selectableSkillCards.Count);
        selSkillCard.Clear();
        for (int i = 0; i < m; i++)
        {
            // The draw is made every time, also when a forced card then takes its place.
            int index = GameRandom.Range(0, selectableSkillCards.Count);
            if (lv == ultimateLevel)
            {
                if (i == 0 || (i == 1 && lv == shieldLevel)) index = 0;
            }
            else if (lv == shieldLevel && i == 0)
            {
                index = 0;
            }

            selSkillCard.Add(selectableSkillCards[index]);
            selectableSkillCards.RemoveAt(index);
        }

        foreach (BattleSkillData.Card card in selSkillCard)
        {
            if (GetUnusedSkill(card.kindId) is { } def) coll[card.id] = def;
            else Debug.LogError(KindError(card.kindId));
        }

        return true;
    }

    /// <summary>The first deck card with the id becomes chosen; an id not in the deck changes nothing.</summary>
    public void UseSkill(int cardId)
    {
        for (int i = 0; i < stageSkillCards.Count; i++)
        {
            if (stageSkillCards[i].id != cardId) continue;
            BattleSkillData.Card card = stageSkillCards[i];
            card.state = Used;
            stageSkillCards[i] = card;
            return;
        }
    }

    // Fills selectableSkillCards for level lv; the limited levels are learnt from the first card of their kind on.
    private void CollectSelectable(int lv, out int ultimateLevel, out int shieldLevel)
    {
        selectableSkillCards.Clear();
        bool ultimateTaken = AnyNotUnused(UltimateKind);
        bool shieldTaken = AnyNotUnused(ShieldKind);
        // A: the shield branch is closed (the ultimate was taken, or the shield was not); B: the same for the ultimate.
        bool a = ultimateTaken || !shieldTaken;
        bool b = shieldTaken || !ultimateTaken;
        ultimateLevel = 0;
        shieldLevel = 0;
        foreach (BattleSkillData.Card c in stageSkillCards)
        {
            if (ultimateLevel == 0 && c.kindId == UltimateKind) ultimateLevel = LimitedLevel(UltimateKind);
            if (shieldLevel == 0 && c.kindId == ShieldKind) shieldLevel = LimitedLevel(ShieldKind);
            if (c.state != Unused) continue;
            if (CalcCountOfKind(selectableSkillCards, c.kindId) >= c.waveMaxQuantity) continue;
            if (waveCardConfItems.Count > 0)
            {
                if (WhitelistHolds(c.kindId)) selectableSkillCards.Add(c);
                continue;
            }

            if (!shieldTaken && lv == ultimateLevel)
            {
                if (c.kindId == UltimateKind)
                {
                    selectableSkillCards.Insert(0, c);
                    continue;
                }
            }
            else if (ultimateLevel < lv)
            {
                if (c.kindId == UltimateKind && b) continue;
                if (c.kindId == ShieldBranchKind && a) continue;
            }

            if (!ultimateTaken && lv == shieldLevel)
            {
                if (c.kindId == ShieldKind)
                {
                    if (selectableSkillCards.Count == 0) selectableSkillCards.Add(c);
                    else if (selectableSkillCards[0].kindId == UltimateKind) selectableSkillCards.Insert(1, c);
                    else selectableSkillCards.Insert(0, c);
                    continue;
                }
            }
            else if (shieldLevel < lv && c.kindId == ShieldKind && a)
            {
                continue;
            }

            if (c.kindId == UltimateKind && lv < ultimateLevel) continue;
            if (c.kindId == ShieldKind && lv < shieldLevel) continue;
            selectableSkillCards.Add(c);
        }
    }

    private bool AnyNotUnused(int kindId)
    {
        foreach (BattleSkillData.Card card in stageSkillCards)
        {
            if (card.kindId == kindId && card.state != Unused) return true;
        }

        return false;
    }

    private bool WhitelistHolds(int kindId)
    {
        foreach (BattleSkillData.CardConfItem item in waveCardConfItems)
        {
            if (item.kindId == kindId) return true;
        }

        return false;
    }

    private static int LimitedLevel(int kindId) => skillConfig?.GetFirstSkillDefByKind(kindId)?.limitedLV ?? 0;

    private static string KindError(int kindId) =>
        string.Format(CultureInfo.InvariantCulture, "<color=red>Battle skill config exception, kindId={0}.</color>", kindId);
}
