using Valkora.Core;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.Screens.Progression;

namespace Valkora.PlayerData;

/// <summary>
/// Owned equipment entities, which entity sits in which place, the merge of three entities into one of the next
/// star rating, and the merge index the navigation bar's red dot reads.
/// </summary>
public partial class UserData
{
    public const string UseEquipLogLine = "去掉装备！！目前没有用到！！！！：";

    private static bool IsChallengeMode => PVPManager.GetInstance().CurFightType == FightType.Challenge;

    public void AcquireEquipEntity(EquipData.CompEntity entity)
    {
        equipPrstData.ownedComps.Add(entity);
        EquipChanged();
    }

    /// <summary>Removes the last owned entity with the id; its used record stays (no caller relies on either).</summary>
    public void DestroyOwnedEquipEntity(int entityId)
    {
        int index = equipPrstData.ownedComps.FindLastIndex(c => c.id == entityId);
        if (index < 0) return;
        equipPrstData.ownedComps.RemoveAt(index);
        EquipChanged();
    }

    public EquipData.CompEntity? GetOwnedEquipEntity(int entityId) => equipPrstData.ownedComps.Find(c => c.id == entityId);

    public EquipData.CompEntity? GetOwnedEquipEntity(int entityId, EquipData.CompType compType) =>
        equipPrstData.ownedComps.Find(c => c.id == entityId && c.GetCompType == (int)compType);

    public void GetOwnedEquipEntities(List<EquipData.CompEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        entities.AddRange(equipPrstData.ownedComps);
    }

    public void GetOwnedEquipEntitiesWithOutUsed(List<EquipData.CompEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        foreach (EquipData.CompEntity entity in equipPrstData.ownedComps)
        {
            if (!IsUsedEquipEntity(entity)) entities.Add(entity);
        }
    }

    /// <summary>
    /// The first unequipped entity of each (component, level) group, its <c>num</c> set to the group's size on the
    /// owned entity itself; type 0 takes every type.
    /// </summary>
    public void GetOwnedEquipEntitiesWithOutUsedType(List<EquipData.CompEntity> entities, int type)
    {
        ArgumentNullException.ThrowIfNull(entities);
        foreach (EquipData.CompEntity entity in equipPrstData.ownedComps)
        {
            if (IsUsedEquipEntity(entity)) continue;
            EquipData.CompEntity? group = entities.Find(e => e.compId == entity.compId && e.level == entity.level);
            if (group is not null)
            {
                group.num += 1;
            }
            else if (type == 0 || type == entity.GetCompType)
            {
                entity.num = 1;
                entities.Add(entity);
            }
        }
    }

    /// <summary>The merge candidates: entities below their top rating.</summary>
    public void GetOwnedEquipEntitiesWithOutTopRate(List<EquipData.CompEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        foreach (EquipData.CompEntity entity in equipPrstData.ownedComps)
        {
            if (entity.GetRating() < entity.GetTopRating()) entities.Add(entity);
        }
    }

    /// <summary>Reports the upgrade (<paramref name="Downlever"/> is the level inside the rating before it), then stores the level.</summary>
    public void SetOwnedEquipEntityLevel(EquipData.CompEntity entity, int newLevel, int Downlever)
    {
        ArgumentNullException.ThrowIfNull(entity);
        AnalyticsContext.SendToAll("EquipUp" + EquipUpName(entity.Def.iconRes) + "LV" + (Downlever + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        entity.level = newLevel;
        EquipChanged();
    }

    /// <summary>
    /// An upgrade as one write: the piece's new level (equipment) and its cost (core) reach the disk together or
    /// not at all, so a crash or a full disk never keeps the one without the other.
    /// </summary>
    public void UpgradeOwnedEquipEntity(EquipData.CompEntity entity, int newLevel, int Downlever, ItemBundle[] cost, AddOrCostType reason)
    {
        ArgumentNullException.ThrowIfNull(cost);
        Engine.StoredSettings.InOneWrite(() =>
        {
            SetOwnedEquipEntityLevel(entity, newLevel, Downlever);
            ConsumeItem(cost, reason);
        });
    }

    public int GetEquipPartAttrLevelRecordIndex(int attrID) => equipPrstData.partAttrLevels.FindIndex(r => r.attrID == attrID);

    public bool IsUsedEquipEntity(EquipData.CompEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return equipPrstData.usedComps.Exists(u => u.compEntityID == entity.id);
    }

    public int GetPlaceIdByEntityId(EquipData.CompEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return equipPrstData.usedComps.Find(u => u.compEntityID == entity.id)?.placeID ?? -1;
    }

    /// <summary>Equips into the first place of the place table that accepts the entity's type.</summary>
    public void UseEquipEntity(EquipData.CompEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        EquipData.PlaceDef? place = equipConfig?.GetCanEquippedPlace(entity);
        if (place is not null)
        {
            List<EquipUsedRecord> used = equipPrstData.usedComps;
            int first = used.FindIndex(u => u.placeID == place.id);
            int last = used.FindLastIndex(u => u.placeID == place.id);
            if (last > first) used.RemoveAt(last);
            var record = new EquipUsedRecord { placeID = place.id, compEntityID = entity.id };
            if (first < 0) used.Add(record);
            else used[first] = record;
            EquipChanged();
        }

        AnalyticsContext.SendToAll("UseEquip" + EquipAnalyticsName.Of(entity.Def));
    }

    /// <summary>Equips into the given place; it does not clear the entity from another place.</summary>
    public void UseEquipEntity(int placeId, EquipData.CompEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        List<EquipUsedRecord> used = equipPrstData.usedComps;
        int first = used.FindIndex(u => u.placeID == placeId);
        var record = new EquipUsedRecord { placeID = placeId, compEntityID = entity.id };
        if (first < 0) used.Add(record);
        else used[first] = record;
        Debug.Log(UseEquipLogLine + entity.Def.iconRes);
        EquipChanged();
    }

    /// <summary>Unequips; saves and fires only when the entity was equipped, but always reports.</summary>
    public void UnuseEquipEntity(EquipData.CompEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        int index = equipPrstData.usedComps.FindIndex(u => u.compEntityID == entity.id);
        if (index >= 0)
        {
            equipPrstData.usedComps.RemoveAt(index);
            RaiseUserDataChanged(UserDataChangedKind.Equip, null);
            SaveEquipData();
        }

        AnalyticsContext.SendToAll("DownEqiup" + EquipAnalyticsName.Of(entity.Def));
    }

    /// <summary>True for a drone: the player picks the left or right side, then the place-taking equip runs.</summary>
    public bool ChangeEquipNeedChosePlace(EquipData.CompEntity entity)
    {
        int placeId = equipConfig?.GetCanEquippedPlace(entity)?.id ?? -1;
        return placeId is (int)EquipData.PlaceId.UAV_L or (int)EquipData.PlaceId.UAV_R;
    }

    public void GetUsedEquipCompIds(List<int> compIds)
    {
        ArgumentNullException.ThrowIfNull(compIds);
        if (IsChallengeMode)
        {
            foreach (ChallengeInfoMgr.ChallengeEquip entry in SeasonEquipList()) compIds.Add(entry.compId);
            return;
        }

        foreach (EquipUsedRecord used in equipPrstData.usedComps)
        {
            if (GetOwnedEquipEntity(used.compEntityID) is { } entity) compIds.Add(entity.compId);
        }
    }

    public void GetUsedEquipEntities(List<EquipData.CompEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        foreach (EquipUsedRecord used in equipPrstData.usedComps)
        {
            if (GetOwnedEquipEntity(used.compEntityID) is { } entity) entities.Add(entity);
        }
    }

    /// <summary>The entity in the place; in challenge mode a fresh one from the season's first entry of the place (it uses up an id).</summary>
    public EquipData.CompEntity? GetUsedTargetEquipEntity(int placeId)
    {
        if (IsChallengeMode)
        {
            ChallengeInfoMgr.ChallengeEquip? entry = SeasonEquipList().Find(e => e.placeID == placeId);
            return entry is null ? null : GenerateEquipEntity(entry.compId, entry.level);
        }

        EquipUsedRecord? used = equipPrstData.usedComps.Find(u => u.placeID == placeId);
        return used is null ? null : GetOwnedEquipEntity(used.compEntityID);
    }

    public static bool EquipNavToggleLocked() => false;

    public void RefreshCanMergeComp()
    {
        mergeListDic.Clear();
        foreach (EquipData.CompEntity entity in equipPrstData.ownedComps)
        {
            if (!mergeListDic.TryGetValue(entity.compId, out Dictionary<int, List<EquipData.CompEntity>>? byRating))
            {
                byRating = new Dictionary<int, List<EquipData.CompEntity>>();
                mergeListDic.Add(entity.compId, byRating);
            }

            int rating = entity.GetRating();
            if (!byRating.TryGetValue(rating, out List<EquipData.CompEntity>? list))
            {
                list = new List<EquipData.CompEntity>();
                byRating.Add(rating, list);
            }

            list.Add(entity);
        }
    }

    /// <summary>Reads the index as last rebuilt.</summary>
    public bool HaveCanMergeComp()
    {
        foreach (Dictionary<int, List<EquipData.CompEntity>> byRating in mergeListDic.Values)
        {
            foreach (List<EquipData.CompEntity> list in byRating.Values)
            {
                if (list.Count >= 3) return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Merges the sources into one new entity of the first source's component, one rating up at the same level
    /// inside the rating; it takes the place of the first equipped source when that place accepts it.
    /// </summary>
    public EquipData.ComposedResult ComposeEquipComp(EquipData.CompEntity[] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        EquipData.CompEntity head = sources[0];
        head.GetLevelInRating(out int levelInRating, out _);
        int[] next = EquipExtension.GetLevelRange(head.Def, head.GetRating() + 1);
        EquipData.CompEntity merged = GenerateEquipEntity(head.compId, next[0] + levelInRating - 1);
        equipPrstData.ownedComps.Add(merged);

        int place = -1;
        foreach (EquipData.CompEntity source in sources)
        {
            if (IsUsedEquipEntity(source))
            {
                if (place < 0) place = GetPlaceIdByEntityId(source);
                UnuseEquipEntity(source);
            }

            equipPrstData.ownedComps.Remove(source);
        }

        if (place >= 0 && equipConfig is { } equips && equips.GetPlaceCanEquipped(place, merged))
        {
            UseEquipEntity(place, merged);
        }

        EquipChanged();
        return new EquipData.ComposedResult { newCompEntity = merged, returnItems = [] };
    }

    private static List<ChallengeInfoMgr.ChallengeEquip> SeasonEquipList() =>
        ChallengeInfoMgr.Instance.m_ChallengeNetInfo?.m_ChallengeSeason.m_ChallengeEquipList ?? new List<ChallengeInfoMgr.ChallengeEquip>();

    // The upgrade names are the equip names without their leading place digit; other icon names stay as they are.
    private static string EquipUpName(string iconRes)
    {
        string name = EquipAnalyticsName.Of(iconRes);
        return name == iconRes ? name : name.TrimStart('1', '2', '3', '4');
    }

    private void EquipChanged()
    {
        SaveEquipData();
        RaiseUserDataChanged(UserDataChangedKind.Equip, null);
    }

    // A stored piece's level is read within 1 and its definition's last level.
    private void ClampEquipmentLevels()
    {
        for (int i = 0; i < equipPrstData.ownedComps.Count; i++)
        {
            EquipData.CompEntity piece = equipPrstData.ownedComps[i];
            if (equipConfig?.GetCompDef(piece.compId) is { attrLevels: { Length: > 0 } levels })
            {
                int top = Math.Max(1, levels.Max(static l => l.levelValue));
                piece.level = RecordRepair.Within(
                    PREFS_KEY_EQUIP, RecordRepair.Field("ownedComps[{0}].level (piece {1})", i, piece.id), piece.level, 1, top);
            }
        }
    }
}
