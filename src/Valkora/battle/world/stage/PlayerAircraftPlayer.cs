using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>The player's aircraft as the stage and the battle state drive it.</summary>
public sealed class PlayerAircraftPlayer(PlayerAircraft aircraft) : IBattlePlayer
{
    private readonly SpecialBuffer m_specialBuffer = new();

    public PlayerAircraft aircraft { get; } = aircraft;

    public Transform transform => aircraft.Transform;

    public int hp => aircraft.hp;

    public int hpMAX => aircraft.hpMAX;

    public bool IsDied => aircraft.IsDied || aircraft.IsDestroying || aircraft.hp <= 0;

    public BattleAttribute attribute => aircraft.GetAttribute();

    public SpecialBuffer specialBuffer => m_specialBuffer;

    public bool HasArmorUnit => aircraft.GetArmorUnit(0) is not null;

    // The aircraft's own multiple, which its moves and the finger's drag read.
    public float moveSpeedMultiple { get => aircraft.moveSpeedMultiple; set => aircraft.moveSpeedMultiple = value; }

    public void SetAttributes(BattleAttribute level, BattleAttribute baseAttr, BattleAttribute talent, BattleAttribute reward, BattleAttribute debug) =>
        aircraft.SetAttributes([level, baseAttr, talent, reward, debug]);

    public void CheckHP(bool toFull, bool recoverDiff) => aircraft.CheckHP(toFull, recoverDiff);

    public void SetHP(int value) => aircraft.SetHP(value);

    public void Recover(int amount) => aircraft.Recover(amount);

    public void SetEmittingPreset(int part, EmittingSystemPreset? preset) => aircraft.SetEmittingPreset(part, preset);

    public void AddShooterBuffer(int part, ShooterBuffer buffer) => aircraft.AddShooterBuffer(part, buffer);

    public void AddSpecialBuffer(SpecialBuffer buffer) => m_specialBuffer.suctionRange += buffer.suctionRange;

    public void AddExtension(int type, SatelliteTemplate? config) => aircraft.AddExtension(type, config);

    public void Shield() => aircraft.Shield();

    public void DelayPlayBufferEffect(List<string> names) => aircraft.DelayPlayBufferEffect(names);

    public void SetShooting(bool value) => aircraft.SetShooting(value);

    public void MoveTo(Vector3 point, Action? arrived) => aircraft.MoveTo(point, arrived);

    public void ReturnVoyage() => aircraft.ReturnVoyage();

    // Through the fighter's own state change, so its armour units and drones enter the state with it.
    public void EnterNormalState() => aircraft.SetState(BattleUnit.BattleUnitState.Normal);

    public void Revival() => aircraft.Revival();

    /// <summary>A fighter already falling or fallen is left as it is (its destruction would play twice).</summary>
    public void Destroy()
    {
        if (aircraft.curState is BattleUnit.BattleUnitState.Destroying or BattleUnit.BattleUnitState.Died) return;
        aircraft.SetState(BattleUnit.BattleUnitState.Destroying);
    }
}
