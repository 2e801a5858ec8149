using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;

namespace Valkora.UI.Widgets;

/// <summary>The game's shared display routines: the floating hint, world-to-UI points and the container fillers.</summary>
public static class UIUtil
{
    /// <summary>Fades the hint in while it rises to its rest position, then fades it out and moves it on; a new call restarts it.</summary>
    public static void ShowSimpleHint(CanvasGroup m_HintGroup, Vector3 origPos, Vector3 posOffset, float fadeDuration, float duration)
    {
        Transform t = m_HintGroup.Transform;
        m_HintGroup.GameObject.SetActive(true);
        Tween.KillAll(m_HintGroup);
        Tween.KillAll(t);
        m_HintGroup.Alpha = 0f;
        Tween.To(() => m_HintGroup.Alpha, v => m_HintGroup.Alpha = v, 1f, 0.3f).SetTarget(m_HintGroup);
        t.LocalPosition = origPos - posOffset;
        t.TweenLocalMove(origPos, fadeDuration);
        Tween.To(() => m_HintGroup.Alpha, v => m_HintGroup.Alpha = v, 0f, 0.3f).SetDelay(0.6f).SetTarget(m_HintGroup);
        t.TweenLocalMove(origPos + posOffset, fadeDuration).SetDelay(duration).OnComplete(() =>
        {
            if (!m_HintGroup.IsDestroyed) m_HintGroup.GameObject.SetActive(false);
        });
    }

    /// <summary>A world position as a local point of a screen rectangle; zero when it cannot be converted.</summary>
    public static Vector3 WorldToUILocalPoint(Camera worldCamera, Camera? uiCamera, Vector3 worldPos, RectTransform rect)
    {
        Vector3 screen = worldCamera.WorldToScreenPoint(worldPos);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), uiCamera, out Vector2 local)
            ? new Vector3(local.X, local.Y, 0f)
            : Vector3.Zero;
    }

    /// <summary>Makes the parent show exactly count copies of the template; children are never destroyed.</summary>
    public static void DisplayItems(Transform parent, GameObject tmpl, int count)
    {
        while (parent.ChildCount < count)
        {
            GameObject copy = EngineObject.Instantiate(tmpl, parent);
            copy.Transform.LocalScale = Vector3.One;
        }

        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).GameObject.SetActive(i < count);
    }

    /// <summary>As <see cref="DisplayItems"/> for rating stars: copies keep the template's scale, images switch with their objects.</summary>
    public static void DisplayRatingItems(Transform parent, Image tmpl, int count)
    {
        while (parent.ChildCount < count)
        {
            GameObject copy = EngineObject.Instantiate(tmpl.GameObject, parent);
            copy.Transform.LocalScale = tmpl.Transform.LocalScale;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            GameObject child = parent.GetChild(i).GameObject;
            bool on = i < count;
            if (child.GetComponent<Image>() is { } image) image.Enabled = on;
            child.SetActive(on);
        }
    }

    /// <summary>
    /// One reward cell per known item entry (of the listed types), reusing children. Every child past the last one
    /// filled is removed, so a reused window never shows a cell of the list it showed before.
    /// </summary>
    public static void DisplayRwdItems(Transform parent, GameObject itemPrefab, Dictionary<int, int>? itemDict, List<ItemType>? includeTypes = null)
    {
        if (itemDict == null) return;
        int used = 0;
        foreach (KeyValuePair<int, int> entry in itemDict)
        {
            if (includeTypes != null && !includeTypes.Contains((ItemType)entry.Key)) continue;
            if (!HasItemRow(entry.Key)) continue;
            GameObject cell;
            if (used < parent.ChildCount)
            {
                cell = parent.GetChild(used).GameObject;
            }
            else
            {
                cell = EngineObject.Instantiate(itemPrefab, parent);
                cell.Transform.LocalScale = Vector3.One;
            }

            used++;
            cell.GetComponent<BattleItemInfo>()?.SetData(entry.Key, entry.Value, false);
        }

        for (int i = parent.ChildCount - 1; i >= used; i--)
        {
            GameObject surplus = parent.GetChild(i).GameObject;
            surplus.SetActive(false);
            surplus.Transform.SetParent(null);
            EngineObject.Destroy(surplus);
        }
    }

    /// <summary>
    /// Rebuilds the parent with one cell per known item entry (of the listed types) and one per known equipment entry.
    /// It only shows: the endless-mode tickets of a battle are granted once at its end (<see cref="Valkora.Battle.World.BattleEndGrants"/>).
    /// </summary>
    public static void DisplayModulesEquips(Transform parent, GameObject itemPrefab, Dictionary<int, int>? equipDict, Dictionary<int, int>? itemDict, List<ItemType>? includeTypes = null)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = parent.GetChild(i).GameObject;
            child.Transform.SetParent(null);
            EngineObject.Destroy(child);
        }

        if (itemDict != null)
        {
            foreach (KeyValuePair<int, int> entry in itemDict)
            {
                if (includeTypes != null && !includeTypes.Contains((ItemType)entry.Key)) continue;
                if (!HasItemRow(entry.Key)) continue;
                AddCell(parent, itemPrefab).GetComponent<BattleItemInfo>()?.SetData(entry.Key, entry.Value, false);
            }
        }

        if (equipDict == null) return;
        EquipConfigLookup lookup = DataManager.Instance.equipConfig is { } equips ? equips.GetCompDef : static _ => null;
        foreach (KeyValuePair<int, int> entry in equipDict)
        {
            if (lookup(entry.Key) == null) continue;
            AddCell(parent, itemPrefab).GetComponent<BattleItemInfo>()?.SetData(entry.Key, entry.Value, true);
        }
    }

    private delegate Valkora.Screens.Progression.EquipData.CompDef? EquipConfigLookup(int id);

    private static GameObject AddCell(Transform parent, GameObject itemPrefab)
    {
        GameObject cell = EngineObject.Instantiate(itemPrefab, parent);
        cell.Transform.LocalScale = Vector3.One;
        return cell;
    }

    /// <summary>Whether the item table has a row of the type.</summary>
    internal static bool HasItemRow(int itemType)
    {
        int id = ItemUtil.ToItemId(itemType);
        return id >= 0 && DataManager.ins?.baseConfig?.itemDic.ContainsKey(id) == true;
    }
}
