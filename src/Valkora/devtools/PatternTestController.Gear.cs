using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;

namespace Valkora.DevTools;

/// <summary>
/// The gear side of the pattern test: a player preset fires with the buff of the equipment that carries it (so bounce
/// counts and ranges are the game's), and a gun that bounces gets two escorts beside the target to bounce between.
/// </summary>
public sealed partial class PatternTestController
{
    /// <summary>Escorts' places relative to the target, within a bounce's range of it and of each other.</summary>
    public static readonly Vector3[] EscortOffsets = [new(-1.4f, 0f, 1.1f), new(1.4f, 0f, 1.1f)];

    private readonly List<BattleUnit> _escorts = new();
    private EquipConfig? _equipment;
    private bool _equipmentRead;

    /// <summary>The units beside the target while the selected preset's gun bounces.</summary>
    public IReadOnlyList<BattleUnit> Escorts => _escorts;

    public bool EscortsShown { get; private set; }

    public void SetEscorts(IEnumerable<BattleUnit> escorts)
    {
        _escorts.Clear();
        _escorts.AddRange(escorts);
        ShowEscorts(false);
    }

    /// <summary>The buff of the first equipment row (table order) that lists the preset as one of its defaults; null if none.</summary>
    public ShooterBuffer? EquipmentBuff(string presetName)
    {
        var table = Equipment();
        if (table is null) return null;
        foreach (var def in table.compDefDic.Values)
            if (def.defaultEmittingPresets is { } presets && Array.IndexOf(presets, presetName) >= 0) return def.defaultBuff;
        return null;
    }

    private EquipConfig? Equipment()
    {
        if (_equipmentRead) return _equipment;
        _equipmentRead = true;
        string? comps = Resources.LoadText("Config/equip_comp_def");
        string? places = Resources.LoadText("Config/equip_place_def");
        if (comps is null || places is null)
        {
            Debug.LogWarning("Pattern test: no equipment tables, player presets fire without their gear's buff.");
            return null;
        }
        try
        {
            var table = new EquipConfig();
            table.FromJson(comps, places);
            _equipment = table;
        }
        catch (Exception e) when (e is FormatException or Newtonsoft.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning("Pattern test: the equipment tables did not load (" + e.Message + "), player presets fire without their gear's buff.");
        }
        return _equipment;
    }

    /// <summary>Gives the firing gun its gear's buff and shows the escorts when it bounces.</summary>
    private void FitGear(EmittingSystem? gun, string presetName, bool enemyFires)
    {
        if (gun is null) return;
        gun.ClearBuffer();
        var buff = enemyFires ? null : EquipmentBuff(presetName);
        if (buff is not null) gun.AddBuffer(buff);
        ShowEscorts(gun.buffer.chainCount > 0);
    }

    private void ShowEscorts(bool show)
    {
        EscortsShown = show && _escorts.Count > 0;
        foreach (var unit in _escorts)
        {
            unit.GameObject.SetActive(EscortsShown);
            foreach (var entity in unit.curEntities)
                if (entity is not null) entity.isRun = EscortsShown;
        }
        PlaceEscorts();
    }

    private void PlaceEscorts()
    {
        if (!EscortsShown || _enemy is null) return;
        var centre = _enemy.Transform.Position;
        for (int i = 0; i < _escorts.Count && i < EscortOffsets.Length; i++) _escorts[i].Transform.Position = centre + EscortOffsets[i];
    }
}
