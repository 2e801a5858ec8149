/*
 * Keeps three lists of skin rows: the previewed skin per fighter type, the equipped skin per
 * fighter type, and ownership per skin id. A lookup or change refills a null or empty list from
 * the skin table, takes the first matching row and adds one if none matches. Lookups return the
 * stored row itself, so writing to it changes the list. Equipping and ownership changes invoke
 * SaveCore, while preview changes and rows added by lookups do not. The skin table must be loaded
 * before a list is rebuilt.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The skin chosen for preview per fighter.</summary>
public sealed class UserFighterChoose
{
    /// <summary>
    /// Compared with the skin table's skinType, which the default rows copy into this field.
    /// </summary>
    public int fighterType;
    /// <summary>
    /// A skin id, or 0 when a lookup added the row for a type without skins.
    /// </summary>
    public int chooseId;
}

/// <summary>Whether a skin is owned.</summary>
public sealed class UserFighterStage
{
    public int id;
    public bool isOwened;
}

/// <summary>
/// The player's skins, kept inside the core record. Empty lists are rebuilt from the skin table at their first
/// lookup or change; rebuilt and added rows are written with the next save of the core record.
/// </summary>
public sealed class UserFighterSkinData
{
    public List<UserFighterChoose> userFighterSkinChooseList = new();
    public List<UserFighterChoose> userFighterSkinEquipList = new();
    public List<UserFighterStage> userFighterSkinStageList = new();

    /// <summary>
    /// Static, so it is not tied to one instance; while it holds null, changes stay in memory and
    /// no save is requested.
    /// </summary>
    private static readonly EngineLocal<Action?> s_saveCore = new(resetsWithEngine: false);

    /// <summary>Saves the core record; set by the player records that hold this data.</summary>
    public static Action? SaveCore { get => s_saveCore.Value; set => s_saveCore.Value = value; }

    /// <summary>
    /// Read from the data manager at each use instead of being cached, so a reloaded table is
    /// picked up.
    /// </summary>
    private static BattleUnitConfig Table => DataManager.Instance.unitConfig
        ?? throw new InvalidOperationException("The fighter skin table is not loaded.");

    public static UserFighterChoose CreateUserFighterChoose(int skinType, int id) => new() { fighterType = skinType, chooseId = id };

    public static UserFighterStage CreateUserFighterStage(int id, bool isOwned) => new() { id = id, isOwened = isOwned };

    public void ResetChooseData() => ResetDefaults(userFighterSkinChooseList ??= new());

    public void ResetEquipedData() => ResetDefaults(userFighterSkinEquipList ??= new());

    public UserFighterChoose GetUserFighterSkinChoose(int fighterType) => GetOrAdd(ref userFighterSkinChooseList, fighterType);

    public UserFighterChoose GetUserFighterSkinEquiped(int fighterType) => GetOrAdd(ref userFighterSkinEquipList, fighterType);

    /// <summary>Changes the preview choice; not saved.</summary>
    public void ChangeFighterSkinChoose(int skinType, int chooseId) => Set(ref userFighterSkinChooseList, skinType, chooseId);

    /// <summary>Equips a skin and saves the core record.</summary>
    public void ChangeFighterSkinEquip(int skinType, int chooseId)
    {
        Set(ref userFighterSkinEquipList, skinType, chooseId);
        SaveCore?.Invoke();
    }

    /// <summary>
    /// Discards the current ownership rows, then writes one for each skin in the table, owned or
    /// not; the two choice lists take default-owned skins only.
    /// </summary>
    public void ReseStageData()
    {
        userFighterSkinStageList ??= new();
        userFighterSkinStageList.Clear();
        foreach (UnitData.FighterSkinDef skin in Table.fighterSkinDic.Values)
        {
            userFighterSkinStageList.Add(CreateUserFighterStage(skin.id, skin.defaultOwned == 1));
        }
    }

    public UserFighterStage GetUserFighterSkinStage(int id)
    {
        if (userFighterSkinStageList is null || userFighterSkinStageList.Count == 0)
        {
            ReseStageData();
        }

        foreach (UserFighterStage row in userFighterSkinStageList!)
        {
            if (row.id == id)
            {
                return row;
            }
        }

        // Reached when a filled list lacks the id, for instance because the table gained a skin
        // after the list was stored. Ownership then starts from the table's default.
        UserFighterStage added = CreateUserFighterStage(id, Table.GetFighterSkinDef(id).defaultOwned == 1);
        userFighterSkinStageList.Add(added);
        return added;
    }

    /// <summary>Sets a skin's ownership and saves the core record.</summary>
    public void ChangeFighterSkinStage(int id, bool isOwned)
    {
        // The refill must come before the change: adding a single row to an empty list would make
        // it count as filled, and the default ownership rows would not be built.
        if (userFighterSkinStageList is null || userFighterSkinStageList.Count == 0)
        {
            ReseStageData();
        }

        UserFighterStage? found = null;
        foreach (UserFighterStage row in userFighterSkinStageList!)
        {
            if (row.id == id)
            {
                found = row;
                break;
            }
        }

        if (found is null)
        {
            userFighterSkinStageList.Add(CreateUserFighterStage(id, isOwned));
        }
        else
        {
            found.isOwened = isOwned;
        }

        SaveCore?.Invoke();
    }

    private static void ResetDefaults(List<UserFighterChoose> list)
    {
        list.Clear();
        foreach (UnitData.FighterSkinDef skin in Table.fighterSkinDic.Values)
        {
            // Two default-owned skins of one type give two rows; lookups and changes stop at the
            // first.
            if (skin.defaultOwned == 1)
            {
                list.Add(CreateUserFighterChoose(skin.skinType, skin.id));
            }
        }
    }

    private static UserFighterChoose GetOrAdd(ref List<UserFighterChoose> list, int fighterType)
    {
        list ??= new();
        if (list.Count == 0)
        {
            ResetDefaults(list);
        }

        foreach (UserFighterChoose row in list)
        {
            if (row.fighterType == fighterType)
            {
                return row;
            }
        }

        // Falls back to the type's first skin even if it is not owned by default: skins 301 and
        // 302 give 301, no skins give 0.
        List<UnitData.FighterSkinDef> skins = Table.GetFighterSkinDefOfType(fighterType);
        UserFighterChoose added = CreateUserFighterChoose(fighterType, skins.Count > 0 ? skins[0].id : 0);
        list.Add(added);
        return added;
    }

    private static void Set(ref List<UserFighterChoose> list, int skinType, int chooseId)
    {
        list ??= new();
        // Defaults go in first for the same reason as with ownership: one added row would block
        // the later refill for the other types.
        if (list.Count == 0)
        {
            ResetDefaults(list);
        }

        foreach (UserFighterChoose row in list)
        {
            if (row.fighterType == skinType)
            {
                row.chooseId = chooseId;
                return;
            }
        }

        list.Add(CreateUserFighterChoose(skinType, chooseId));
    }
}
