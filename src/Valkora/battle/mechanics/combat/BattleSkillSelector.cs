using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The skill card deck of one battle: built from the stage's skill pool and the equipped components; offers
/// unused cards (respecting each kind's per-offer cap), gives one card of a kind, and marks cards chosen.
/// The level gates of the ultimate and shield kinds come with the skill-choice screens.
/// </summary>
public class BattleSkillSelector
{
    private readonly List<BattleSkillData.Card> m_deck = new();
    private readonly List<BattleSkillData.Card> m_selectable = new();
    private readonly List<BattleSkillDef> m_skillDefs = new();
    private int m_currCardId;

    public BattleSkillSelector(BattleData owner, List<int> equippedCompIds)
    {
        this.owner = owner;
        BattleSkillConfig? config = DataManager.ins?.skillConfig;
        StageData.Template? stage = owner.currStageTmpl;
        if (config is null || stage is null) return;
        var items = new List<BattleSkillData.StageCardConfItem>();
        config.GetCardConfItems(stage.skillPool, equippedCompIds, items);
        foreach (BattleSkillData.StageCardConfItem item in items)
        {
            for (int i = 0; i < item.quantity; i++)
            {
                m_deck.Add(new BattleSkillData.Card { id = ++m_currCardId, kindId = item.kindId, state = 1, waveMaxQuantity = item.waveMaxQuantity });
            }
        }
    }

    public BattleData owner { get; }

    public IReadOnlyList<BattleSkillData.Card> cards => m_deck;

    /// <summary>Up to count unused cards, drawn at random; false when none can be offered.</summary>
    public bool SelectSkills(int count, Dictionary<int, BattleSkillDef> coll)
    {
        m_selectable.Clear();
        foreach (BattleSkillData.Card card in m_deck)
        {
            if (card.state != 1 || CountOfKind(m_selectable, card.kindId) >= card.waveMaxQuantity) continue;
            m_selectable.Add(card);
        }

        if (m_selectable.Count == 0) return false;
        int m = Math.Min(count, m_selectable.Count);
        for (int i = 0; i < m; i++)
        {
            int index = GameRandom.Range(0, m_selectable.Count);
            BattleSkillData.Card card = m_selectable[index];
            m_selectable.RemoveAt(index);
            if (GetUnusedSkill(card.kindId) is { } def) coll[card.id] = def;
            else Debug.LogError(KindError(card.kindId));
        }

        return true;
    }

    /// <summary>The first unused card of the kind and the kind's next definition; -1 and none without one.</summary>
    public void SelectSkill(int kindId, out int cardId, out BattleSkillDef? skillDef)
    {
        cardId = -1;
        skillDef = null;
        foreach (BattleSkillData.Card card in m_deck)
        {
            if (card.kindId != kindId || card.state != 1) continue;
            cardId = card.id;
            skillDef = GetUnusedSkill(kindId);
            if (skillDef is null) Debug.LogError(KindError(kindId));
            return;
        }
    }

    /// <summary>The kind's n-th definition for its n-th chosen card (the only one when there is one).</summary>
    public BattleSkillDef? GetUnusedSkill(int kindId)
    {
        m_skillDefs.Clear();
        DataManager.ins?.skillConfig?.GetSkillDefByKind(kindId, m_skillDefs);
        if (m_skillDefs.Count == 1) return m_skillDefs[0];
        int used = 0;
        foreach (BattleSkillData.Card card in m_deck)
        {
            if (card.kindId == kindId && card.state == 2) used++;
        }

        return used < m_skillDefs.Count ? m_skillDefs[used] : null;
    }

    public void UseSkill(int cardId)
    {
        for (int i = 0; i < m_deck.Count; i++)
        {
            if (m_deck[i].id != cardId) continue;
            BattleSkillData.Card card = m_deck[i];
            card.state = 2;
            m_deck[i] = card;
            return;
        }
    }

    private static string KindError(int kindId) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=red>Battle skill config exception, kindId={0}.</color>", kindId);

    private static int CountOfKind(List<BattleSkillData.Card> list, int kindId)
    {
        int n = 0;
        foreach (BattleSkillData.Card card in list)
        {
            if (card.kindId == kindId && card.state == 1) n++;
        }

        return n;
    }
}
