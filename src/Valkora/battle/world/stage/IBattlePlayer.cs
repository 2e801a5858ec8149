using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// What the battle state and the stage controller ask of the player's aircraft: its hit points, its attributes,
/// its weapon parts and buffers, its shield and effects, and the moves the stage scripts (surprise entry, return).
/// </summary>
public interface IBattlePlayer
{
    Transform transform { get; }

    int hp { get; }

    int hpMAX { get; }

    bool IsDied { get; }

    /// <summary>The unit-wide attribute (level, base, talent, reward and developer records summed).</summary>
    BattleAttribute attribute { get; }

    SpecialBuffer specialBuffer { get; }

    /// <summary>Rebuilds the aircraft's attribute from these records, in this order.</summary>
    void SetAttributes(BattleAttribute level, BattleAttribute baseAttr, BattleAttribute talent, BattleAttribute reward, BattleAttribute debug);

    /// <summary>Recomputes the maximum; toFull heals to it, recoverDiff heals by what the maximum gained.</summary>
    void CheckHP(bool toFull, bool recoverDiff);

    void SetHP(int value);

    void Recover(int amount);

    void SetEmittingPreset(int part, EmittingSystemPreset? preset);

    void AddShooterBuffer(int part, ShooterBuffer buffer);

    void AddSpecialBuffer(SpecialBuffer buffer);

    /// <summary>Type 1 a satellite (with its config), type 2 the shield extension.</summary>
    void AddExtension(int type, SatelliteTemplate? config);

    /// <summary>Shows the shield extension again and arms the one-hit shield.</summary>
    void Shield();

    /// <summary>Plays the queued buffer effects one at a time, taking each name off the list.</summary>
    void DelayPlayBufferEffect(List<string> names);

    bool HasArmorUnit { get; }

    void SetShooting(bool value);

    float moveSpeedMultiple { get; set; }

    /// <summary>Flies to the point; the callback runs on arrival.</summary>
    void MoveTo(Vector3 point, Action? arrived);

    /// <summary>The fly-out at the end of the last wave.</summary>
    void ReturnVoyage();

    /// <summary>Enters the unit state Normal (3).</summary>
    void EnterNormalState();

    /// <summary>Every part back to full hit points.</summary>
    void Revival();

    /// <summary>Enters the unit state Destroying (6); its death then reaches the stage.</summary>
    void Destroy();
}
