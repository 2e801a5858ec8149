/*
 * Runs the normal card choice of a battle. Opening it resets the state, has selectBattleSkills
 * draw into selectedSkills, and shows the cards through RefreshReward; a pick then prepares the
 * confirm button, which closes the window and reports through selectedReward. With the many-cards
 * switch, picks gather in cardIdAndSkillDef and one confirm reports them together. A redraw goes
 * through ChangeReward and can be used once per opening.
 */
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Screens.Battle;

/// <summary>
/// The normal skill-card window "BattleRewardView": three cards (ten with the many-cards switch) and, from the
/// third window of a battle on, one free redraw.
/// </summary>
public class BattleRewardPop : BattleRewardPopBase
{
    /// <summary>Cards offered in the normal mode and after a redraw.</summary>
    public const int CardCount = 3;

    /// <summary>Cards offered with the many-cards switch.</summary>
    public const int ManyCardCount = 10;

    public UIButton? refreshBtn;
    public UIButton? sureBtn;
    public GameObject? adsPlayIcon;
    public bool isRefreshed;
    public bool canShowRefreshBtn;
    /// <summary>
    /// Picks made with the many-cards switch, keyed by card id and emptied when the window is set
    /// up in that mode.
    /// </summary>
    public readonly Dictionary<int, BattleSkillDef> cardIdAndSkillDef = new();

    /// <summary>Whether the redraw button shows now.</summary>
    public bool RefreshShown => refreshBtn != null && refreshBtn.GameObject.ActiveSelf;

    protected override void AddListeners() => refreshBtn?.onClick.AddListener(_ => OnRefreshBtnClick());

    protected override void OnPropertiesSet()
    {
        // The redraw is off in PVP, in stage 10001 and while the count is below 3: a count of 2
        // hides it, 3 allows it. With no current stage the id is null, which passes the stage
        // test.
        canShowRefreshBtn = PVPManager.GetInstance().CurFightType != FightType.PVP && properties.showRefreshCount >= 3
            && StageController.Existing?.currStageTmpl?.id != 10001;
        sureRoot?.SetActive(false);
        refreshBtn?.GameObject.SetActive(false);
        unseletHintRoot?.SetActive(true);
        isRefreshed = false;
        highlightRewardPart = null;
        selectedSkills.Clear();
        bool more = ChooseMore;
        properties.selectBattleSkills?.Invoke(more ? ManyCardCount : CardCount, selectedSkills);
        RefreshReward(false, false);
        if (more)
        {
            cardIdAndSkillDef.Clear();
            // Set once at opening; the action reads the dictionary when pressed, so picks made
            // later are included.
            SetSure(() =>
            {
                AppMain.UI?.CloseCurrentWindow();
                // ToList takes a copy, because a callback may set this window up again, which
                // clears the dictionary and would break the loop.
                foreach (KeyValuePair<int, BattleSkillDef> pair in cardIdAndSkillDef.ToList()) properties.selectedReward?.Invoke(pair.Key, pair.Value);
            });
        }

        adsPlayIcon?.SetActive(false);
        PlayOpening();
    }

    public override void OnWindowAnimationComplete()
    {
        // The button was hidden at setup and appears only now, so a redraw can't start during the
        // opening animation.
        refreshBtn?.GameObject.SetActive(canShowRefreshBtn && !isRefreshed);
        base.OnWindowAnimationComplete();
    }

    public override void SelectedReward(BattleRewardPart? part, int cardId, BattleSkillDef def)
    {
        base.SelectedReward(part, cardId, def);
        if (part == null) return;
        if (!ChooseMore)
        {
            // The action captures this one card, so it has to be set again at each pick for the
            // latest choice to count.
            SetSure(() =>
            {
                AppMain.UI?.CloseCurrentWindow();
                properties.selectedReward?.Invoke(cardId, def);
            });
        }
        else
        {
            // A second click on the same card adds nothing, and no pick is taken back here.
            cardIdAndSkillDef.TryAdd(cardId, def);
        }
    }

    public void OnRefreshBtnClick()
    {
        if (refreshBtn != null) refreshBtn.Interactable = false;
        ChangeReward(true);
    }

    /// <summary>
    /// With false the offer stays and the button becomes usable again; with true the choice is
    /// dropped before new cards are drawn.
    /// </summary>
    public void ChangeReward(bool success)
    {
        if (refreshBtn != null) refreshBtn.Interactable = true;
        if (success)
        {
            // The confirm area goes with the chosen card, so confirm never grants a card no longer on offer.
            ClearChoice();
            isRefreshed = true;
            selectedSkills.Clear();
            properties.selectBattleSkills?.Invoke(CardCount, selectedSkills);
            RefreshReward(false, true);
            if (GameController.Instance is { } game) game.showRefreshBtnCount = 0;
        }

        // After a redraw isRefreshed is set, so this hides the button until the next opening.
        refreshBtn?.GameObject.SetActive(canShowRefreshBtn && !isRefreshed);
    }

    private void SetSure(Action action)
    {
        sureBtn.SetClick(action);
    }
}
