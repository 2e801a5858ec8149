/*
 * Runs a screen where the player puts three matching equipment pieces into slots and merges them
 * into one. Showing the screen clears the slots, then loads, sorts and groups the owned pieces.
 * List and slot clicks change the slot array and refresh the locks and slot views. The merge
 * button computes the refund, stores the new piece together with that refund, and sets the
 * composed flag, which blocks further picks while the popup animates. A coroutine then clears the
 * flag and the slots and rebuilds the list, and from then on the popup can be closed. The list
 * cell class draws the selected, locked and composed marks that the controller writes onto the
 * pieces.
 */
using System.Collections;
using System.Globalization;
using Quorvane.Common;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using UIUtil = Valkora.UI.Widgets.UIUtil;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the merge screen, filled by its binder.</summary>
public sealed class EquipComposeProperties : TablesWindowProperties
{
    /// <summary>
    /// As a static constructor this runs once, before the first instance is created or a static
    /// member is used, so the binder is registered by the time a properties object exists.
    /// </summary>
    static EquipComposeProperties() => ViewConst.RegisterBinder<EquipComposeProperties>(EquipBinding.Bind);

    public UserData? userData;
    public EquipConfig? equipConfig;
    public Action? backBtnAction;
    /// <summary>
    /// Receives the user's last chosen sort type and the list to reorder in place. When it is null,
    /// the pieces keep the order in which the user data delivered them.
    /// </summary>
    public Action<EquipSortType, List<EquipData.CompEntity>>? Sort;
}

/// <summary>
/// The merge screen "EquipComposeView": three pieces of one kind and rating become one of the next rating. Groups of
/// three or more are listed first; the second and third pieces' upgrade costs inside their rating come back.
/// </summary>
public class EquipComposeVC : AWindowController<EquipComposeProperties>, ITablesScreen
{
    /// <summary>How long the merged state lasts before the list is rebuilt (the merge animation's length).</summary>
    public const float MergeAnimationTime = 1.2f;

    public List<EquipPlaceView> m_UncomposePlaceViews = new();
    public UIListView? m_EquipListView;
    public UIButton? m_BackButton;
    public UIButton? m_ComposeBtn;
    public UIButton? m_CloseMergeAnimationPopBtn;
    public GameObject? m_MergeAnimationPop;
    public Transform? m_MergeAnimation;
    public EquipPlaceView? m_ComposedPlaceView;
    public Text? m_EquipNameText;
    public Text? m_OldLvText;
    public Text? m_NewLvText;
    public Text? m_ParamNameText;
    public Text? m_OldParamText;
    public Text? m_NewParamText;
    public Text? m_BackStarText;
    public GameObject? m_BackModuleBox;
    public Image? m_BackModuleImg;
    public Text? m_BackModuleText;
    public Text? m_CompoundViewCollect;
    public Text? m_CompoundViewSynthesis;

    /// <summary>
    /// Counts how often properties were set; the list view is initialised only when this reaches 1.
    /// </summary>
    public int showCount;
    public readonly List<EquipData.CompEntity> ownedCompEntities = new();
    /// <summary>
    /// The three merge slots, where null means empty. Filled slots share one kind and rating
    /// because a first pick locks the other pieces. Slot 0 is the piece shown as "old" in the popup
    /// and is left out of the refund; gaps are allowed until the merge.
    /// </summary>
    public readonly EquipData.CompEntity?[] uncompseEntities = new EquipData.CompEntity?[3];
    /// <summary>
    /// True from a finished merge until MergeAnimationDone. While it is set, list clicks, slot
    /// clicks, a second merge and closing the popup are ignored, and UpdateTopDisplay shows the
    /// result instead of the slots.
    /// </summary>
    public bool composed;
    public EquipData.CompEntity? oldEntity;
    public EquipData.CompEntity? composedEntity;
    /// <summary>
    /// Item type to refunded count. OnComposeBtnClick fills it before the grant and the popup read
    /// it, so both work from the same numbers.
    /// </summary>
    public Dictionary<int, int> returnItemCount = new();

    private UserData? User => properties.userData;

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    private string Localize(string key) => Tables.Localization(key);

    protected override void OnPropertiesSet()
    {
        showCount++;
        Array.Clear(uncompseEntities);
        composed = false;
        returnItemCount = new Dictionary<int, int>();
        m_MergeAnimationPop?.SetActive(false);
        if (showCount == 1) m_EquipListView?.Init();
        UpdateListDisplay();
        UpdateTopDisplay();
        if (m_EquipListView != null)
        {
            // This method runs each time properties are set, so old listeners go first. With two
            // registered, one click would put a piece into a slot and the second call would take
            // it straight out again.
            m_EquipListView.onItemPointerClick.RemoveAllListeners();
            m_EquipListView.onItemPointerClick.AddListener(OnEquipEntityClick);
        }

        UIButtonClick.SetClick(m_BackButton, OnBackBtnClick);
        UIButtonClick.SetClick(m_ComposeBtn, OnComposeBtnClick);
        UIButtonClick.SetClick(m_CloseMergeAnimationPopBtn, OnCloseMergeAnimationPopBtnClick);
        for (int j = 0; j < m_UncomposePlaceViews.Count; j++)
        {
            // The lambda needs its own copy of the index. Capturing j would share one variable
            // across the buttons, and after the loop with three views each click would pass 3,
            // outside the slot array.
            int idx = j;
            UIButtonClick.SetClick(m_UncomposePlaceViews[j].button, () => OnPlaceButtonClick(idx));
        }

        m_CompoundViewCollect?.Value = Localize("my_collection");
        m_CompoundViewSynthesis?.Value = Localize("synthesis");
    }

    /// <summary>
    /// Orders the pieces for the list: groups of one kind and rating with three or more pieces first, group after
    /// group in the order of their first piece, then the rest in sorted order; sets the merge mark on each.
    /// </summary>
    public static void GroupMergeable(List<EquipData.CompEntity> sorted)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        var groups = new Dictionary<string, List<EquipData.CompEntity>>(StringComparer.Ordinal);
        // Remembers keys by first appearance, since a Dictionary does not promise an enumeration
        // order.
        var order = new List<string>();
        foreach (EquipData.CompEntity piece in sorted)
        {
            // The underscore keeps pairs apart: kind 1 with rating 23 gives "1_23", kind 12 with
            // rating 3 gives "12_3".
            string key = piece.compId.ToString(CultureInfo.InvariantCulture) + "_" + piece.GetRating().ToString(CultureInfo.InvariantCulture);
            if (!groups.TryGetValue(key, out List<EquipData.CompEntity>? group))
            {
                group = new List<EquipData.CompEntity>();
                groups.Add(key, group);
                order.Add(key);
            }

            group.Add(piece);
        }

        var front = new List<EquipData.CompEntity>();
        foreach (string key in order)
        {
            List<EquipData.CompEntity> group = groups[key];
            // The mark is written to each piece, true or false, so a value left from an earlier
            // list cannot survive into the removal below. Example: A1 B1 A2 C1 A3 B2 has three A,
            // so the list becomes A1 A2 A3 B1 C1 B2.
            bool mergeable = group.Count >= 3;
            foreach (EquipData.CompEntity piece in group) piece.composed = mergeable;
            if (mergeable) front.AddRange(group);
        }

        // Removal must come before the insert, or the grouped pieces would be taken out again.
        // RemoveAll keeps the relative order of the rest.
        sorted.RemoveAll(p => p.composed);
        sorted.InsertRange(0, front);
    }

    /// <summary>The refund of a merge: the upgrade costs inside the rating of the second and third pieces only.</summary>
    public static Dictionary<int, int> Refund(IReadOnlyList<EquipData.CompEntity?> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        var refund = new Dictionary<int, int>();
        // Starts at 1 so that the first slot's upgrade costs are not returned.
        for (int i = 1; i < slots.Count; i++)
        {
            // Empty slots and pieces without a level row add nothing.
            if (slots[i] is not { } piece || piece.GetAttrLevel() is not { } row) continue;
            foreach (ItemBundle cost in row.updConsumeItems ?? [])
            {
                // The level row only tells which item types to ask for; the amount comes from the
                // piece itself. If the second piece gives 30 of a type and the third gives 20, the
                // entry ends at 50.
                ItemBundle paid = piece.GetLevelCostItemCount(cost.itemType);
                refund[cost.itemType] = refund.GetValueOrDefault(cost.itemType) + paid.itemCount;
            }
        }

        return refund;
    }

    /// <summary>
    /// Clears the selected mark on the listed pieces, so the slots have to be empty when it is
    /// called; both callers clear them first. Grouping runs after sorting because it keeps the
    /// sorted order within and between groups.
    /// </summary>
    public void UpdateListDisplay()
    {
        ownedCompEntities.Clear();
        User?.GetOwnedEquipEntitiesWithOutTopRate(ownedCompEntities);
        properties.Sort?.Invoke((EquipSortType)(User?.LastChooseSortType ?? 0), ownedCompEntities);
        GroupMergeable(ownedCompEntities);
        m_EquipListView?.RemoveAllItems();
        foreach (EquipData.CompEntity piece in ownedCompEntities)
        {
            piece.selected = false;
            piece.locked = piece.GetRating() >= piece.GetTopRating();
            m_EquipListView?.AddItem(string.Empty, customObject: piece);
        }

        m_EquipListView?.ScrollTo(0f, 1f);
    }

    /// <summary>
    /// Draws one of two states: the slots while picking, or the result popup while composed is set.
    /// It opens the popup but does not close it.
    /// </summary>
    public void UpdateTopDisplay()
    {
        if (!composed)
        {
            for (int i = 0; i < m_UncomposePlaceViews.Count && i < uncompseEntities.Length; i++)
            {
                m_UncomposePlaceViews[i].Show(uncompseEntities[i], false);
            }

            return;
        }

        m_MergeAnimationPop?.SetActive(true);
        if (composedEntity is { } merged) m_ComposedPlaceView?.Show(merged, false);
        if (composedEntity is { } result && oldEntity is { } old) SetNewEquipInfo(result, old);
    }

    /// <summary>Texts of the result: the name, the old and new level caps, the main stat before and after, the refund.</summary>
    public void SetNewEquipInfo(EquipData.CompEntity newEntity, EquipData.CompEntity old)
    {
        ArgumentNullException.ThrowIfNull(newEntity);
        ArgumentNullException.ThrowIfNull(old);
        m_EquipNameText?.Value = Localize(newEntity.GetName());
        m_OldLvText?.Value = old.GetLevelMaxInRatin().ToString(CultureInfo.InvariantCulture);
        m_NewLvText?.Value = newEntity.GetLevelMaxInRatin().ToString(CultureInfo.InvariantCulture);
        // The new piece's first point key is looked up in both level rows, so the before and after
        // numbers describe the same stat.
        string key = newEntity.Def.pointKeys is { Length: > 0 } keys ? keys[0] : string.Empty;
        m_ParamNameText?.Value = newEntity.Def.pointNames is { Length: > 0 } names ? Localize(names[0]) : string.Empty;
        float factor = User?.EquipEnhanceFactor ?? 1f;
        UserData.GetAttackValueWithEntity(newEntity, out _, out float atkAddition);
        float oldValue = old.GetAttrLevel()?.GetPointValue(key) ?? 0f;
        float newValue = newEntity.GetAttrLevel()?.GetPointValue(key) ?? 0f;
        // Only weapons get the attack multiplier, and the new piece's multiplier is applied to
        // both values, so the difference shown comes from the level rows alone.
        if (newEntity.isWeaponComp)
        {
            oldValue *= atkAddition;
            newValue *= atkAddition;
        }

        // Rounded down after the factor is applied: a factor of 1.5 on 33 gives 49.5 and shows 49.
        m_OldParamText?.Value = ((int)MathF.Floor(factor * oldValue)).ToString(CultureInfo.InvariantCulture);
        m_NewParamText?.Value = ((int)MathF.Floor(factor * newValue)).ToString(CultureInfo.InvariantCulture);
        int stars = returnItemCount.GetValueOrDefault((int)ItemType.Star);
        m_BackStarText?.Value = "x" + stars.ToString(CultureInfo.InvariantCulture);
        (int moduleType, int moduleCount) = LastModule(returnItemCount);
        bool module = moduleType != 0 && moduleCount != 0;
        m_BackModuleBox?.SetActive(module);
        // Without a module the box is hidden, so its text and image can keep their previous
        // content.
        if (!module) return;
        m_BackModuleText?.Value = "x" + moduleCount.ToString(CultureInfo.InvariantCulture);
        ItemDef def = Tables.GetItemDef((ItemType)moduleType);
        m_BackModuleImg?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + (def.iconRes ?? string.Empty));
    }

    /// <summary>The last module item type of the refund and its count; (0, 0) without one.</summary>
    public static (int type, int count) LastModule(Dictionary<int, int> refund)
    {
        ArgumentNullException.ThrowIfNull(refund);
        (int type, int count) last = (0, 0);
        // There is no early exit, so a later module entry replaces an earlier one. The popup and
        // GrantRefund both use this method and therefore agree on the module.
        foreach ((int type, int count) in refund)
        {
            if (ItemUtil.IsEquipModule(type)) last = (type, count);
        }

        return last;
    }

    /// <summary>
    /// Finds the row by object identity, not by equal content. Returns -1 without a list view or
    /// when the piece has no row; the index holds only until the list is rebuilt.
    /// </summary>
    public int CompEntityViewIndexOf(EquipData.CompEntity piece)
    {
        if (m_EquipListView == null) return -1;
        for (int i = 0; i < m_EquipListView.ItemCount; i++)
        {
            if (ReferenceEquals(m_EquipListView.GetItem(i)?.CustomObject, piece)) return i;
        }

        return -1;
    }

    /// <summary>Once a slot is filled, only pieces of its kind and rating can be picked; all slots empty unlocks the list.</summary>
    public void UpdateItemViewsSelectionAndLocked()
    {
        // This may be slot 1 or 2 if slot 0 was emptied again. Any filled slot serves, since they
        // match in kind and rating.
        EquipData.CompEntity? first = Array.Find(uncompseEntities, e => e is not null);
        foreach (EquipData.CompEntity piece in ownedCompEntities)
        {
            bool old = piece.locked;
            if (first is not null)
            {
                // Locks are only added here, not removed. That is enough because the required kind
                // and rating cannot change until the last slot is emptied, which takes the other
                // branch.
                if (piece.compId != first.compId || piece.GetRating() != first.GetRating()) piece.locked = true;
            }
            else
            {
                piece.locked = piece.GetRating() >= piece.GetTopRating();
            }

            Notify(piece, "locked", old);
        }
    }

    /// <summary>
    /// Empties one slot without shifting the others. If slot 1 of three is cleared, the next pick
    /// lands in slot 1.
    /// </summary>
    public void OnPlaceButtonClick(int idx)
    {
        if (composed || uncompseEntities[idx] is not { } piece) return;
        piece.selected = false;
        Notify(piece, "selected", true);
        uncompseEntities[idx] = null;
        UpdateItemViewsSelectionAndLocked();
        UpdateTopDisplay();
    }

    /// <summary>
    /// Acts as a toggle: a piece already in a slot is taken out, another goes into the first free
    /// slot. Picked pieces match the first one and so stay unlocked, which keeps the locked check
    /// from blocking their removal.
    /// </summary>
    public void OnEquipEntityClick(UIListView.ListItem item)
    {
        if (composed || item?.CustomObject is not EquipData.CompEntity piece || piece.locked) return;
        int inSlot = Array.IndexOf(uncompseEntities, piece);
        if (inSlot >= 0)
        {
            OnPlaceButtonClick(inSlot);
            return;
        }

        int free = Array.IndexOf(uncompseEntities, null);
        // With three slots filled, a further pick is ignored.
        if (free < 0) return;
        uncompseEntities[free] = piece;
        piece.selected = true;
        Notify(piece, "selected", false);
        UpdateItemViewsSelectionAndLocked();
        UpdateTopDisplay();
    }

    public void OnBackBtnClick() => properties.backBtnAction?.Invoke();

    /// <summary>
    /// The merge with the three slots in order. The refund, the got-equipment hook and the analytics happen here,
    /// once, not in the popup's display.
    /// </summary>
    public void OnComposeBtnClick()
    {
        if (composed || Array.Exists(uncompseEntities, e => e is null) || User is not { } user) return;
        // A separate array, so clearing the slots later does not touch it.
        EquipData.CompEntity[] sources = [uncompseEntities[0]!, uncompseEntities[1]!, uncompseEntities[2]!];
        oldEntity = sources[0];
        // Must be set before the write below, because GrantRefund reads this field.
        returnItemCount = Refund(sources);
        // Assigned inside the callback, so the code after it relies on InOneWrite having run the
        // callback before returning.
        EquipData.CompEntity merged = null!;
        // The merged piece (equipment) and the refund (core) are one write.
        StoredSettings.InOneWrite(() =>
        {
            merged = user.ComposeEquipComp(sources).newCompEntity;
            GrantRefund(user);
        });
        // Set only after the write. If the write throws, the screen stays in the picking state
        // with its slots filled.
        composed = true;
        composedEntity = merged;
        int rating = merged.GetRating();
        UIManagerMaster.Inst.Find<Achievement_UIManager>()?.OnEquipGot(rating);
        AnalyticsContext.SendToAll("Compound" + EquipAnalyticsName.Of(merged.Def) + "CompoundStage"
            + (merged.GetAttrLevel()?.stage ?? 0).ToString(CultureInfo.InvariantCulture));
        if (rating >= 4) GameController.Instance?.TimeGiftTrigger(TimeGiftType.EquipmentChooseGift, 0);
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } activity)
        {
            activity.OnActivityOK(8, 1, 0);
            activity.Save();
        }

        // Opens the popup and fills it before the animation starts; it needs composed,
        // composedEntity, oldEntity and returnItemCount already set.
        UpdateTopDisplay();
        ReplayAnimation();
        StartCoroutine(WaitMergeAnimation());
    }

    // Only stars and the last module type are granted, as the popup shows them.
    private void GrantRefund(UserData user)
    {
        int stars = returnItemCount.GetValueOrDefault((int)ItemType.Star);
        // A refund without stars changes no balance and sends no resource event.
        if (stars > 0)
        {
            user.StarCount += stars;
            GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.star, stars, AddOrCostType.EquipCompose, string.Empty);
        }

        (int moduleType, int moduleCount) = LastModule(returnItemCount);
        if (moduleType != 0 && moduleCount != 0) user.AddItemCount(moduleType, moduleCount, AddOrCostType.EquipCompose);
    }

    /// <summary>The merge animation: the result grows in while the merged state lasts.</summary>
    public void ReplayAnimation()
    {
        if (m_MergeAnimation is not { } t) return;
        // Stops a tween still running on this transform, which would otherwise compete with the
        // new one over the scale.
        Tween.KillAll(t);
        t.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
        // Takes half of the merged state, 0.6 of 1.2 seconds, so the result rests at full size
        // before the list is rebuilt.
        t.TweenScale(System.Numerics.Vector3.One, MergeAnimationTime * 0.5f).SetEase(Ease.OutBack);
    }

    private IEnumerator WaitMergeAnimation()
    {
        yield return new WaitForSeconds(MergeAnimationTime);
        MergeAnimationDone();
    }

    /// <summary>The end of the merge animation: back to picking with empty slots and a rebuilt list.</summary>
    public void MergeAnimationDone()
    {
        // Has to be cleared before UpdateTopDisplay, which would otherwise draw the result again
        // instead of the empty slots. The popup stays open until its close button is clicked.
        composed = false;
        Array.Clear(uncompseEntities);
        UpdateListDisplay();
        UpdateTopDisplay();
    }

    /// <summary>The popup closes only after the merge animation.</summary>
    public void OnCloseMergeAnimationPopBtnClick()
    {
        if (!composed) m_MergeAnimationPop?.SetActive(false);
    }

    /// <summary>
    /// The caller changes the piece first and passes the previous value; the new value is read from
    /// the piece here. Any key other than "locked" reports the selected flag. A piece without a row
    /// is skipped.
    /// </summary>
    private void Notify(EquipData.CompEntity piece, string key, object old)
    {
        int index = CompEntityViewIndexOf(piece);
        if (index >= 0) m_EquipListView?.GetItem(index)?.NotifyPropertyChanged(key, key == "locked" ? piece.locked : piece.selected, old);
    }
}

/// <summary>The merge list's cell: the selection or lock mark dims the piece; the merge mark shows a mergeable group.</summary>
public class EquipComposeItem : EquipCompItemView
{
    public GameObject? m_SelectionSprite;
    public GameObject? m_LockSprite;

    public override void UpdateStateDisplay(EquipData.CompEntity piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        base.UpdateStateDisplay(piece);
        // The lock mark wins: a piece that is both selected and locked shows only the lock.
        m_SelectionSprite?.SetActive(piece.selected && !piece.locked);
        m_LockSprite?.SetActive(piece.locked);
        // Comes after the base call so that the base display cannot overwrite the dimming.
        if (piece.selected || piece.locked) m_IconImage?.SetAlpha(0.3f);
    }

    public override void UpdateUpdDisplay(EquipData.CompEntity piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        // Reads the piece's mark written by GroupMergeable, not the controller's field of the same
        // name. The base version is not called, so the symbol depends on this mark alone.
        m_UpdSymbol?.SetActive(piece.composed);
    }
}
