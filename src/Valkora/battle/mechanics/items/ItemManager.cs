/*
 * Keeps the list of live dropped items and moves them through their life. Drop turns each bundle
 * into single items through AddItemUnit, which takes them from ItemPool and lists them in
 * curItemList, then sends each to a random landing point. Once joined to the battle frame,
 * UpdateState first lets CheckItem remove items that left the field, then refreshes the collect
 * target and steps the rest. RemoveItem takes an item off the list and hands it back to the pool.
 * Nothing moves until SetPause(false), as the manager starts paused.
 */
using System.Collections;
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The battle's dropped items: spawns them where a unit died, flies them out, pulls them to the player within
/// the suction range and removes those that leave the play area.
/// </summary>
public sealed class ItemManager : SingletonMono<ItemManager>, IBattleFrameMember
{
    /// <summary>
    /// Parent of land items, which get a forwardSpeed of 0 and are carried by this root instead.
    /// </summary>
    public Transform? landRoot;

    /// <summary>Brings the land root up to the ground's tiles (its owner, the unit manager, may have been held still).</summary>
    public Action? catchUpLandRoot;

    /// <summary>Play area of air items in the manager's local x and z.</summary>
    public Rect rang = new(-6f, -8f, 12f, 20f);

    /// <summary>
    /// Local position of the air item last tested against rang; its Y holds the item's z.
    /// </summary>
    public Vector2 rangCheck;
    public float itemForwardSpeed = 0.4f;
    public float dropRadiusMin = 1f;
    public float dropRadiusMax = 2f;
    public float dropDurationMin = 0.2f;
    public float dropDurationMax = 0.5f;
    public AnimationCurve dropAnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float collectSpeed = 6f;
    public float collectAccellDuration = 0.3f;
    public AnimationCurve collectSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public Camera? itemCamera;
    public readonly List<BattleItem> curItemList = new(64);
    public bool isPause = true;
    public Func<Transform?>? GetPlayer;
    public Transform? target;
    public float targetRange;
    public float limitMin = -3f;
    public float limitMax = 3f;

    /// <summary>Collect range of auto-suction items: they reach the player from anywhere on the field.</summary>
    public float autoSuctionRange = 100f;

    public static ItemManager? Existing => Alive;

    public IEnumerator InitCo(object? aYC)
    {
        yield return null;
    }

    public void SetPause(bool aIsPause) => isPause = aIsPause;

    /// <summary>
    /// Bounds for the x of landing points. min must not exceed max, or Math.Clamp throws in Drop.
    /// </summary>
    public void SetLimits(float min, float max)
    {
        limitMin = min;
        limitMax = max;
    }

    /// <summary>
    /// Takes effect at the next unpaused UpdateState, which passes anchor and range on to the items
    /// that are not auto-suction.
    /// </summary>
    public void SetTarget(Transform? aTarget, float aRange)
    {
        target = aTarget;
        targetRange = aRange;
    }

    private static bool Droppable(int type) => type is 1 or 5 or 7 or 13 or 15 || ItemUtil.IsEquipModule(type);

    public void Drop(ItemDropBundle[]? aDrop, Vector3 aPos)
    {
        if (aDrop is null || aDrop.Length == 0) return;
        var random = GameRandom.Generator;
        foreach (var bundle in aDrop)
        {
            if (!Droppable(ItemUtil.ToItemType(bundle.itemId))) continue;
            // Each unit of the count becomes an item of its own, so a bundle of 3 gives 3 items
            // with a count of 1.
            for (int i = 0; i < bundle.itemCount; i++)
            {
                var item = AddItemUnit(bundle);
                if (item is null) continue;
                item.count = 1;
                item.Transform.Position = aPos;
                // Anchored here because UpdateState leaves auto-suction items out when it hands on
                // the common target.
                if (item.itemDef is { isAutoSuction: true }) item.SetCollectAnchor(GetPlayer?.Invoke(), autoSuctionRange);
                float a = random.Range(0, 359) * EulerMath.Deg2Rad;
                float r = random.Range(dropRadiusMin, dropRadiusMax);
                // Angle 0 points along z and 90 degrees along x. From x = 2, a radius of 1.5 at 90
                // degrees gives 3.5, which the default limits bring back to 3.
                var point = aPos + new Vector3(r * MathF.Sin(a), 0f, r * MathF.Cos(a));
                point.X = Math.Clamp(point.X, limitMin, limitMax);
                float duration = random.Range(dropDurationMin, dropDurationMax);
                item.SetDrop(point, duration, dropAnimCurve, collectSpeed, collectAccellDuration, collectSpeedCurve);
                // Setting the world position above may have undone the zero height given by
                // AddItemUnit, so it is restored.
                var lp = item.Transform.LocalPosition;
                if (lp.Y != 0f) item.Transform.LocalPosition = lp with { Y = 0f };
            }
        }
    }

    /// <summary>One item object for the bundle, listed as live; null when its template is missing.</summary>
    public BattleItem? AddItemUnit(ItemDropBundle dropBundle)
    {
        if (ItemUtil.baseConfig is not { } items || !items.itemDic.TryGetValue(dropBundle.itemId, out var def)) return null;
        var pool = ItemPool.instance;
        if (pool is null) return null;
        Screens.Progression.EquipData.CompDef? comp = null;
        BattleItem? item;
        // An equip drop takes its template from the component definition, but its itemId must
        // still be in itemDic.
        if (dropBundle.isEquipDrop)
        {
            comp = DataManager.Instance.equipConfig?.GetCompDef(dropBundle.equipId);
            item = comp is null ? null : pool.GetBattleItem(comp.dropRes);
        }
        else
        {
            item = pool.GetBattleItem(def.resName ?? string.Empty);
        }
        if (item is null) return null;
        item.itemDef = def;
        item.compDef = comp;
        curItemList.Add(item);
        if (def.isLand)
        {
            // The root must be up to date before parenting: the item keeps its world position, so
            // its local one is worked out from where the root stands now.
            catchUpLandRoot?.Invoke();
            item.Transform.SetParent(landRoot, true);
            item.forwardSpeed = 0f;
        }
        else
        {
            item.forwardSpeed = itemForwardSpeed;
        }
        var lp = item.Transform.LocalPosition;
        item.Transform.LocalPosition = lp with { Y = 0f };
        return item;
    }

    public void RemoveItem(BattleItem aB)
    {
        // A second removal of the same item ends here, so it is not released to the pool twice.
        if (!curItemList.Contains(aB)) return;
        aB.Clear();
        curItemList.Remove(aB);
        ItemPool.Existing?.Release(aB);
    }

    private Action<float>? m_frameStep;

    /// <summary>
    /// The delegate is kept in a field so that LeaveFrame unregisters the same instance that was
    /// registered.
    /// </summary>
    public void JoinFrame(BattleFrame frame) => frame.Register(BattlePhase.Items, m_frameStep ??= UpdateState);

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_frameStep is not null) frame.Unregister(BattlePhase.Items, m_frameStep);
    }

    public void UpdateState(float aDelta)
    {
        if (isPause) return;
        CheckItem();
        for (int i = curItemList.Count - 1; i >= 0; i--)
        {
            // Stepping an item may shorten the list by more than one. If 5 items become 3 while i
            // is 4, index 3 is skipped and the loop goes on at 2.
            if (i >= curItemList.Count) continue;
            var item = curItemList[i];
            // The anchor is set again only when target or range differs from what the item holds,
            // not on every frame.
            if (item.itemDef is not { isAutoSuction: true } && (!ReferenceEquals(item.collectAnchor, target) || item.collectRange != targetRange))
                item.SetCollectAnchor(target, targetRange);
            item.UpdateState(aDelta);
        }
    }

    private void CheckItem()
    {
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = curItemList.Count - 1; i >= 0; i--)
        {
            if (i >= curItemList.Count) continue;
            var item = curItemList[i];
            if (!IsAlive(item)) continue;
            var local = Vector3.Transform(item.Transform.Position, toLocal);
            // Air items must stay inside rang on both axes; land items are tested on z alone,
            // further down.
            if (!item.isLand)
            {
                rangCheck = new Vector2(local.X, local.Z);
                if (!rang.Contains(rangCheck)) RemoveItem(item);
                continue;
            }
            if (itemCamera is not null)
            {
                var screen = itemCamera.WorldToScreenPoint(item.Transform.Position);
                // The depth is the camera's height above the manager. The item's screen point is
                // taken back to the world at that depth, and the offset is the way from the item
                // to there.
                screen.Z = itemCamera.Transform.Position.Y - Transform.Position.Y;
                item.SetCameraProjectionOffset(itemCamera.ScreenToWorldPoint(screen) - item.Transform.Position);
            }
            if (local.Z < GameConst.STAGE_ITEM_RANG_Z) RemoveItem(item);
        }
    }

    /// <summary>
    /// Goes through RemoveItem so that items are cleared and released; emptying the list alone
    /// would skip both.
    /// </summary>
    public void Resetting()
    {
        for (int i = curItemList.Count - 1; i >= 0; i--)
            if (i < curItemList.Count) RemoveItem(curItemList[i]);
        curItemList.Clear();
    }

    public void Clear() => Resetting();
}
