using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Tamsel.UIFramework;
using Valkora.UI.Frame;

namespace Valkora.Battle.World;

/// <summary>The developer switches of the battle, in the order they are stored and listed.</summary>
public enum Debug_DataType
{
    OneWave = 0,
    BossOnly = 1,
    Noleave = 2,
    NoDamage_mine = 3,
    NoDamage_enemy = 4,
    MaxAtk = 5,
    auto = 6,
    typeCount = 7,
}

/// <summary>The captions of the switch window's rows: a member's name is the caption of the switch of its value.</summary>
public enum Debug_DataType_Display
{
    只出一波 = 0,
    只出boss = 1,
    无离开模式 = 2,
    我方无敌 = 3,
    敌方无敌 = 4,
    无限攻击 = 5,
    自动 = 6,
}

/// <summary>
/// The stored switches: one cell per switch under the stored setting "Debug_DiskData", written at every toggle.
/// </summary>
public sealed class Debug_DiskData : Singleton<Debug_DiskData>
{
    public const string playerPrefsKey = "Debug_DiskData";

    public List<Cell> cellList = [];

    [NonSerialized]
    public Dictionary<Debug_DataType, Cell> cellDic = [];

    public sealed class Cell
    {
        public bool enable;
        public int type;

        public Cell()
        {
        }

        public Cell(bool enable, int type)
        {
            this.enable = enable;
            this.type = type;
        }
    }

    public void Init()
    {
        LoadFromStoredSettings();
        MargeData();
    }

    /// <summary>Overwrites the record from the stored JSON (absent members keep their values); without it, empties it.</summary>
    public void LoadFromStoredSettings()
    {
        if (!StoredSettings.HasKey(playerPrefsKey))
        {
            Clear();
            return;
        }

        Json.FromJsonOverwrite(StoredSettings.GetString(playerPrefsKey), this);
        GetDic();
    }

    /// <summary>Exactly one cell per switch, in type order: a stored one keeps its state, a missing one is off.</summary>
    public void MargeData()
    {
        var merged = new List<Cell>((int)Debug_DataType.typeCount);
        for (int type = 0; type < (int)Debug_DataType.typeCount; type++)
        {
            Cell? stored = cellList.Find(c => c.type == type);
            merged.Add(new Cell(stored?.enable ?? false, type));
        }

        cellList = merged;
        GetDic();
    }

    public void GetDic()
    {
        cellDic.Clear();
        foreach (Cell cell in cellList) cellDic[(Debug_DataType)cell.type] = cell;
    }

    public void Save(Debug_DataType type, bool enable)
    {
        if (!cellDic.TryGetValue(type, out Cell? cell)) throw new ArgumentOutOfRangeException(nameof(type), type, "No developer switch of this type");
        cell.enable = enable;
        SaveToStoredSettings();
    }

    public void SaveToStoredSettings() => StoredSettings.SetString(playerPrefsKey, Json.ToJson(this));

    public void Clear()
    {
        cellList.Clear();
        cellDic.Clear();
    }
}

/// <summary>One row of the switch window: a switch, its caption and whether it is on.</summary>
public sealed class Debug_ViewData_Cell : WindowProperties
{
    public Action? OnDataChange;
    public Debug_DataType type;
    public string text;
    private bool open;

    public Debug_ViewData_Cell(Debug_DataType type, string text, bool open)
    {
        this.type = type;
        this.text = text;
        this.open = open;
    }

    public bool Open
    {
        get => open;
        set
        {
            open = value;
            OnDataChange?.Invoke();
        }
    }
}

/// <summary>
/// The switches as the running game sees them. They count only in a developer build: a player's build answers
/// off to every query, whatever the stored settings hold.
/// </summary>
public sealed class Debug_UIData : UIDataBase
{
    public readonly Dictionary<Debug_DataType, Debug_ViewData_Cell> cellDic = [];

    // Asked once, when the login registers the module: the damage of every hit asks the switches.
    private readonly bool m_developerBuild = Application.IsDeveloperBuild;

    public readonly struct CellStruct
    {
        public readonly int type;
        public readonly string text;
        public readonly bool open;

        public CellStruct(int type, string text, bool open)
        {
            this.type = type;
            this.text = text;
            this.open = open;
        }
    }

    /// <summary>Reports every stage as finished; nothing in the game sets it, and a player's build keeps it off.</summary>
    public static bool UnLockAll_Level { get => UserData.AllStagesFinished; set => UserData.AllStagesFinished = value; }

    private static readonly EngineLocal<bool> s_unLockAll_DiffLevel = new(resetsWithEngine: false);

    /// <summary>Reports every difficulty level as completed; nothing in the game sets it, and a player's build keeps it off.</summary>
    public static bool UnLockAll_DiffLevel
    {
        get => s_unLockAll_DiffLevel.Value;
        set => s_unLockAll_DiffLevel.Value = value && Application.IsDeveloperBuild;
    }

    public void Init(List<CellStruct> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        cellDic.Clear();
        foreach (CellStruct cell in cells) cellDic[(Debug_DataType)cell.type] = new Debug_ViewData_Cell((Debug_DataType)cell.type, cell.text, cell.open);
    }

    public override void Destroy() => throw new NotImplementedException();

    /// <summary>
    /// Whether a switch is on. Off outside developer builds and before the login registered the switches;
    /// <see cref="Debug_DataType.auto"/> also turns on every switch but one wave, boss only and enemy invincibility.
    /// </summary>
    public static bool TypeIsEnable(Debug_DataType type)
    {
        if (type is < Debug_DataType.OneWave or >= Debug_DataType.typeCount) throw new ArgumentOutOfRangeException(nameof(type), type, "No developer switch of this type");
        if (UIDataMaster.Inst.Find<Debug_UIData>() is not { m_developerBuild: true } data) return false;
        if (!data.cellDic.TryGetValue(type, out Debug_ViewData_Cell? cell)) throw new ArgumentOutOfRangeException(nameof(type), type, "The developer switch has no cell");
        if (data.cellDic.TryGetValue(Debug_DataType.auto, out Debug_ViewData_Cell? auto) && auto.Open
            && type is not (Debug_DataType.OneWave or Debug_DataType.BossOnly or Debug_DataType.NoDamage_enemy))
        {
            return true;
        }

        return cell.Open;
    }
}
