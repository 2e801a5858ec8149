using System.Collections;
using System.Numerics;
using BattleCore;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The player's fighter: follows the finger with a smoothed movement and a spring-driven banking of its model,
/// carries one emitting system per weapon part on its main entity, and owns its drones, armour units and
/// extensions (satellite ring, shield).
/// </summary>
public class PlayerAircraft : BattleUnit
{
    /// <summary>Steering smoothing time and the banking clamp in degrees.</summary>
    [Serializable]
    public class MoveParam
    {
        public float smoothTime = 0.051f;
        public float poseRotMin = -8f;
        public float poseRotMax = 8f;
    }

    public Transform? extensionRoot;
    public Transform? armorRoot;
    public Transform? UAV_Left;
    public Transform? UAV_Right;
    public readonly List<ExtensionObject> extensionObjects = new();
    public readonly List<BattleUnit> armors = new();
    public UAV? uav_Left;
    public UAV? uav_Right;
    public ShooterBuffer? player_Buffer;
    public bool haveUAVLeft;
    public bool haveUAVRight;
    public RK4 rk4 = new();
    public float ratio;
    public MoveParam moveParam = new();

    /// <summary>Raised by a special move that calls assist fighters: assist id, count, path, AI id.</summary>
    public Action<int, int, Vector3[]?, int>? CallAssist;

    public Vector3 finalMoveTgtPos;
    public Vector3 currVelocity;
    public Action? moveFinishCallback;
    public float AutoMoveSpeed = 5f;
    public float moveWidth = 2.5f;
    public Vector3 centerPos = new(0f, 0f, 2.7f);
    public bool rightMove;
    public float delayPlayEffectTime = 1f;

    /// <summary>The model that banks; the unit's own node when not set.</summary>
    public Transform? modelRoot;

    /// <summary>The effect door of this battle.</summary>
    public new IEffectPlayer effectPlayer = EffectPlayer.Inst;

    /// <summary>The current ultimate skill definition (its attribute power drives a special move).</summary>
    public Func<BattleSkillDef?>? getCurrBattleSkill;

    /// <summary>Told when a special move ended, with its shooter id.</summary>
    public Action<int>? onUltimateSkillEnd;

    /// <summary>Raised with the shield unit when it is added (the battle screen shows it).</summary>
    public Action<ExtensionObject>? showInfo;

    /// <summary>Raised for a shield card when a hit breaks the shield: definition, shown.</summary>
    public Action<BattleSkillDef, bool>? showSkillInfo;

    /// <summary>The unit template of the assist fighters a special move calls in.</summary>
    public const string WingmanResName = "wingman";

    /// <summary>Where each assist fighter flies beside the fighter, in call order.</summary>
    public Vector3[] wingmanOffsets = [new(-1.7f, 0f, -0.7f), new(1.7f, 0f, -0.7f), new(-3f, 0f, -1.4f), new(3f, 0f, -1.4f)];

    public float wingmanSmoothTime = 0.18f;

    /// <summary>The assist fighters of the running special move.</summary>
    public readonly List<BattleUnit> wingmen = new();

    private readonly List<Vector3> m_wingmanVelocity = new();

    /// <summary>The shield of a shielding special move; it absorbs every hit while the move runs.</summary>
    public Shield? moveShield;

    // The shield card's shield is armed (shown and waiting for the hit it absorbs).
    private bool m_cardShieldArmed;

    private Coroutine? m_effectQueue;

    public BattleEntity? mainEntity => curEntities.Length > 0 ? curEntities[0] : null;

    public override void OnRetrieve()
    {
        base.OnRetrieve();
        m_IsPlayer = true;
        InitRatio();
    }

    /// <summary>The gain from sideways velocity to banking: 2 for fast fighters, 28 for slow ones.</summary>
    public void InitRatio()
    {
        float t = Math.Clamp(((MoveSpeed / 11f) - 0.1f) / 1.1f, 0f, 1f);
        ratio = 2f + (26f * (1f - t));
    }

    /// <summary>One steering step: critically damped toward the target, at most MoveSpeed x 60 x dt.</summary>
    public void MoveToStep(Vector3 target, float dt)
    {
        var t = Transform;
        t.Position = Motion.SmoothDamp(t.Position, target, ref currVelocity, moveParam.smoothTime, MoveSpeed * 60f * dt, dt);
    }

    public void MoveTo(Vector3 target, Action? callback)
    {
        finalMoveTgtPos = target;
        moveFinishCallback = callback;
        isMoving = true;
    }

    public void ReturnVoyage() => MoveTo(Transform.Position + new Vector3(0f, 0f, 15f), null);

    /// <summary>The banking angle in degrees the spring gives now.</summary>
    public float BankAngle => Math.Clamp(-rk4.getValue(), moveParam.poseRotMin, moveParam.poseRotMax);

    /// <summary>Banking, then the extensions, then the developer auto-flight.</summary>
    public override void UpdateState(float delta)
    {
        base.UpdateState(delta);
        rk4.b = 5f;
        rk4.Target = currVelocity.X * ratio;
        rk4.Update(Time.DeltaTime);
        (modelRoot ?? Transform).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BankAngle * EulerMath.Deg2Rad);
        LetFallenCompanionsGo();

        for (int i = extensionObjects.Count - 1; i >= 0; i--)
        {
            var ext = extensionObjects[i];
            if (ext.curState == BattleUnitState.Died)
            {
                if (ext is Shield)
                {
                    m_cardShieldArmed = false;
                    if (mainEntity is { } main) main.IgnoreDamage = moveShield is not null;
                }
                ext.StopRun();
                BattleUnitManager.instance?.RemoveUnit(ext);
                extensionObjects.RemoveAt(i);
            }
            else
            {
                ext.UpdateState(delta);
            }
        }

        if (BattleDevSwitches.auto)
        {
            var p = Transform.Position;
            if (p.X > moveWidth) rightMove = false;
            else if (p.X < -moveWidth) rightMove = true;
            float dir = rightMove ? 1f : -1f;
            Transform.Position = new Vector3(p.X + (dir * delta * AutoMoveSpeed), centerPos.Y, centerPos.Z);
        }
    }

    /// <summary>
    /// A drone, armour unit or wingman shot down is let go: it no longer follows the fighter, fires for it or takes
    /// its states, and it dies on its own (a drone asks for no revival, so it is sent on to its death); the unit
    /// manager then removes it. Its fall is not the fighter's: the battle goes on.
    /// </summary>
    private void LetFallenCompanionsGo()
    {
        for (int i = armors.Count - 1; i >= 0; i--)
        {
            BattleUnit armor = armors[i];
            if (!HasFallen(armor)) continue;
            armors.RemoveAt(i);
            ToOwnDeath(armor);
        }

        if (uav_Left is { } left && HasFallen(left))
        {
            uav_Left = null;
            haveUAVLeft = false;
            ToOwnDeath(left);
        }

        if (uav_Right is { } right && HasFallen(right))
        {
            uav_Right = null;
            haveUAVRight = false;
            ToOwnDeath(right);
        }

        for (int i = wingmen.Count - 1; i >= 0; i--)
        {
            BattleUnit wingman = wingmen[i];
            if (!HasFallen(wingman)) continue;
            wingmen.RemoveAt(i);
            m_wingmanVelocity.RemoveAt(i);
            ToOwnDeath(wingman);
        }
    }

    private static bool HasFallen(BattleUnit unit) => unit.curState is BattleUnitState.BeforeDestroy or BattleUnitState.Destroying or BattleUnitState.Died;

    private static void ToOwnDeath(BattleUnit unit)
    {
        if (unit.curState == BattleUnitState.BeforeDestroy) unit.SetState(BattleUnitState.Destroying);
    }

    /// <summary>Drones follow their anchors, then a scripted move advances.</summary>
    public override void UpdateMove(float delta)
    {
        if (haveUAVLeft && uav_Left is not null) uav_Left.MoveToPosition();
        if (haveUAVRight && uav_Right is not null) uav_Right.MoveToPosition();
        FlyWingmen();
        if (!isMoving) return;
        float step = MoveSpeed * delta;
        var pos = Transform.Position;
        var to = finalMoveTgtPos - pos;
        if (step >= to.Length())
        {
            Transform.Position = finalMoveTgtPos;
            isMoving = false;
            var cb = moveFinishCallback;
            moveFinishCallback = null;
            cb?.Invoke();
        }
        else
        {
            Transform.Position = pos + (Vector3.Normalize(to) * step);
        }
    }

    public void SetEmittingPreset(int part, EmittingSystemPreset? preset)
    {
        if (part is (int)EmittingPartType.UAV_L or (int)EmittingPartType.UAV_R or (int)EmittingPartType.Armor)
        {
            SetUAVEmittingPreset(part, preset);
            return;
        }
        var main = mainEntity;
        if (main is null || part < 0 || part >= main.emittingSysList.Count) return;
        var sys = main.emittingSysList[part];
        sys.SetPreset(preset);
        if (part != (int)EmittingPartType.Special && preset is not null && main.isRun && !pause) sys.StartShotRoutine();
    }

    public void SetUAVEmittingPreset(int part, EmittingSystemPreset? preset)
    {
        switch (part)
        {
            case (int)EmittingPartType.UAV_R:
                haveUAVRight = uav_Right is not null;
                uav_Right?.Init(this, part, preset);
                break;
            case (int)EmittingPartType.UAV_L:
                haveUAVLeft = uav_Left is not null;
                uav_Left?.Init(this, part, preset);
                break;
        }
    }

    /// <summary>Adds the buffer's values to the part's emitting system; the main part's values are also kept for special moves.</summary>
    public void AddShooterBuffer(int part, ShooterBuffer buffer)
    {
        switch (part)
        {
            case (int)EmittingPartType.UAV_L:
                FirstSystem(uav_Left)?.AddBuffer(buffer);
                break;
            case (int)EmittingPartType.UAV_R:
                FirstSystem(uav_Right)?.AddBuffer(buffer);
                break;
            case (int)EmittingPartType.Armor:
                foreach (var a in armors) FirstSystem(a)?.AddBuffer(buffer);
                break;
            default:
                if (mainEntity is { } main && part >= 0 && part < main.emittingSysList.Count) main.emittingSysList[part].AddBuffer(buffer);
                if (part == (int)EmittingPartType.Main)
                {
                    player_Buffer = new ShooterBuffer();
                    player_Buffer.Add(buffer);
                }
                break;
        }
    }

    private static EmittingSystem? FirstSystem(BattleUnit? unit)
        => unit is not null && unit.curEntities.Length > 0 && unit.curEntities[0] is { emittingSysList.Count: > 0 } e ? e.emittingSysList[0] : null;

    /// <summary>
    /// Starts a special move. With a special weapon (the ultimate's pattern) the other guns pause while it fires;
    /// without one they keep firing, so a move never leaves the fighter unarmed. A shielding move raises its
    /// shield, a move with assist fighters calls them in beside the fighter.
    /// </summary>
    public void SpecialMoves(SpecialMovesTemplate template)
    {
        var main = mainEntity;
        EmittingSystem? special = main is not null && main.emittingSysList.Count > (int)EmittingPartType.Special
            ? main.emittingSysList[(int)EmittingPartType.Special]
            : null;
        if (special?.m_preset is not null)
        {
            foreach (var e in curEntities)
                if (e is not null) foreach (var sys in e.emittingSysList) sys.StopShotRoutine();
            special.ResetShotRoutine();
            special.StartShotRoutine();
        }
        if (special is not null && player_Buffer is not null) special.AddBuffer(player_Buffer);
        main?.SetPower(getCurrBattleSkill?.Invoke()?.attribute?.power ?? 0f);
        if (template.shieldEffectID > 0) RaiseMoveShield();
        if (!string.IsNullOrEmpty(template.name)) AudioManager.Instance?.PlaySound("Sound/" + template.name);
        if (template.assistID >= 1)
        {
            CallWingmen(template.assistCount);
            CallAssist?.Invoke(template.assistID, template.assistCount, template.assistPath, template.assistAI);
        }
    }

    public void SpeicalMovesFinished(int shooterId)
    {
        var main = mainEntity;
        foreach (var e in curEntities)
            if (e is not null) foreach (var sys in e.emittingSysList)
                if (sys.m_preset is not null && !sys.shooting) sys.StartShotRoutine();
        if (main is not null && main.emittingSysList.Count > (int)EmittingPartType.Special)
        {
            var special = main.emittingSysList[(int)EmittingPartType.Special];
            special.StopShotRoutine();
            special.SetPreset(null);
            // Each move adds the main gun's buffer again; kept, every later ultimate would grow stronger.
            special.ClearBuffer();
        }
        DismissWingmen();
        DropMoveShield();
        if (main is not null)
        {
            main.SetPower(0f);
            // A shield card's shield still waiting for its hit stays armed.
            main.IgnoreDamage = m_cardShieldArmed;
        }
        onUltimateSkillEnd?.Invoke(shooterId);
    }

    /// <summary>Assist fighters from the unit pool, placed beside the fighter, firing the fighter's main gun.</summary>
    public void CallWingmen(int count)
    {
        DismissWingmen();
        var manager = BattleUnitManager.instance;
        var main = mainEntity;
        EmittingSystemPreset? gun = main is { emittingSysList.Count: > 0 } ? main.emittingSysList[(int)EmittingPartType.Main].m_preset : null;
        for (int i = 0; i < count && i < wingmanOffsets.Length; i++)
        {
            var unit = manager is null ? PlayerUnitPool.Get(WingmanResName) : BattleUnitPool.instance?.GetBattleUnit(WingmanResName);
            if (unit is null) return;
            if (manager is not null)
            {
                manager.InitUnitProperties(unit, BattleObjectId.Null, 1);
                manager.AddUnit(unit);
            }
            unit.Transform.Position = Transform.Position + wingmanOffsets[i];
            if (unit.curEntities.Length > 0 && unit.curEntities[0] is { emittingSysList.Count: > 0 } entity)
            {
                entity.SetEmittingPreset(0, gun);
                if (player_Buffer is not null) entity.emittingSysList[0].AddBuffer(player_Buffer);
            }
            unit.SetState(BattleUnitState.Normal);
            unit.SetShooting(true);
            wingmen.Add(unit);
            m_wingmanVelocity.Add(Vector3.Zero);
        }
    }

    private void FlyWingmen()
    {
        for (int i = 0; i < wingmen.Count; i++)
        {
            var t = wingmen[i].Transform;
            var v = m_wingmanVelocity[i];
            var p = Motion.SmoothDamp(t.Position, Transform.Position + wingmanOffsets[i], ref v, wingmanSmoothTime, MoveSpeed * 2f, Time.DeltaTime);
            p.Y = 0f;
            t.Position = p;
            m_wingmanVelocity[i] = v;
        }
    }

    private void DismissWingmen()
    {
        var manager = BattleUnitManager.instance;
        for (int i = wingmen.Count - 1; i >= 0; i--)
        {
            var w = wingmen[i];
            w.SetShooting(false);
            if (manager is not null && manager.curUnitList.Contains(w)) manager.RemoveUnit(w);
            else PlayerUnitPool.Release(w);
        }
        wingmen.Clear();
        m_wingmanVelocity.Clear();
    }

    private void RaiseMoveShield()
    {
        if (moveShield is null)
        {
            if (PlayerUnitPool.Get(GameConst.SHIELD_RES_NAME) is not Shield shield) return;
            // On the fighter itself, not among the extensions: the shield card's arming and breaking leave it alone.
            shield.Transform.SetParent(Transform, false);
            shield.Transform.LocalPosition = Vector3.Zero;
            shield.Transform.LocalScale = new Vector3(1.25f, 1f, 1.25f);
            shield.Init(this);
            moveShield = shield;
        }
        moveShield.ToRun();
        moveShield.GameObject.SetActive(true);
        if (mainEntity is { } main) main.IgnoreDamage = true;
    }

    private void DropMoveShield()
    {
        if (moveShield is null) return;
        moveShield.Clear();
        PlayerUnitPool.Release(moveShield);
        moveShield = null;
    }

    public void AddArmorUnit(BattleUnit unit)
    {
        armors.Add(unit);
        unit.Transform.SetParent(armorRoot ?? Transform, false);
        unit.Transform.LocalPosition = Vector3.Zero;
        unit.Transform.LocalScale = Vector3.One;
    }

    public BattleUnit? GetArmorUnit(int index) => index < 0 || index >= armors.Count ? null : armors[index];

    public Satellite? FetchSatellite()
    {
        foreach (var e in extensionObjects)
            if (e is Satellite s) return s;
        if (PlayerUnitPool.Get(GameConst.SATELLITE_RES_NAME) is not Satellite sat) return null;
        AttachExtension(sat);
        return sat;
    }

    private void AttachExtension(ExtensionObject ext)
    {
        var t = ext.Transform;
        t.SetParent(extensionRoot ?? Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        ext.Init(this);
        extensionObjects.Add(ext);
    }

    public void AddExtension(int extensionId, object? config)
    {
        switch (extensionId)
        {
            case (int)ExtensionObject.Type.Satellite:
            {
                var sat = FetchSatellite();
                if (sat is null) return;
                if (config is SatelliteTemplate tmpl) sat.SetSatelliteTemplate(tmpl);
                sat.ToRun();
                break;
            }
            case (int)ExtensionObject.Type.Shield:
            {
                if (PlayerUnitPool.Get(GameConst.SHIELD_RES_NAME) is not Shield shield) return;
                AttachExtension(shield);
                shield.ToRun();
                shield.GameObject.SetActive(false);
                showInfo?.Invoke(shield);
                break;
            }
        }
    }

    /// <summary>Arms the shield: shows it and makes the main entity absorb the next damaging hit.</summary>
    public void Shield()
    {
        foreach (var e in extensionObjects)
            if (e.GameObject.Name.Contains(GameConst.SHIELD_RES_NAME, StringComparison.Ordinal)) e.GameObject.SetActive(true);
        m_cardShieldArmed = true;
        if (mainEntity is { } main) main.IgnoreDamage = true;
    }

    /// <summary>The armed shield met a hit: it is hidden and the shield card's widget is told.</summary>
    public void RemoveExtension(int extensionId, object? config)
    {
        if (extensionId != (int)ExtensionObject.Type.Shield) return;
        if (moveShield is not null)
        {
            // The special move's shield took the hit and holds for the rest of the move.
            if (mainEntity is { } main) main.IgnoreDamage = true;
            return;
        }
        m_cardShieldArmed = false;
        var root = extensionRoot ?? Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            if (child.Name.Contains(GameConst.SHIELD_RES_NAME, StringComparison.Ordinal)) child.SetActive(false);
        }
        if (StageController.Existing is not { } sc) return;
        foreach (var def in sc.battleData.GetUsedSkills())
            if (def.kindId == 1006) showSkillInfo?.Invoke(def, false);
    }

    public void ResetUAV()
    {
        uav_Left?.ResetPos();
        uav_Right?.ResetPos();
    }

    public int hp => mainEntity?.hp ?? 0;

    public int hpMAX => mainEntity?.hpMAX ?? 0;

    public void SetHP(int value) => mainEntity?.SetHP(value);

    public void CheckHP(bool toFull, bool recoverDifference) => mainEntity?.CheckHP(toFull, recoverDifference);

    public void Recover(int amount) => mainEntity?.Recover(amount);

    public void SetAttributes(BattleAttribute[] attributes)
    {
        ClearAttribute();
        foreach (var a in attributes) AddAttribute(a);
    }

    public void Revival()
    {
        foreach (var e in curEntities) if (e is not null) e.hp = e.hpMAX;
        foreach (var e in curEntities) if (e is not null) NotifyHPChanged(e, e.hp);
    }

    /// <summary>Plays a named effect on the fighter, facing its forward direction and riding with it.</summary>
    public void PlayBufferEffect(string resName)
    {
        var effect = EffectPool.instance?.GetBattleEffect(resName);
        if (effect is null) return;
        EffectManager.instance?.AddEffect(effect);
        effect.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        effect.Transform.SetParent(Transform, true);
        effect.Play(0f);
    }

    /// <summary>Plays the names one by one, a second apart, emptying the list as it goes.</summary>
    public void DelayPlayBufferEffect(List<string> names)
    {
        if (m_effectQueue is not null) StopCoroutine(m_effectQueue);
        m_effectQueue = StartCoroutine(PlayQueued(names));
    }

    private IEnumerator PlayQueued(List<string> names)
    {
        while (names.Count > 0)
        {
            effectPlayer.PlayEffect(names[0], Transform, true);
            names.RemoveAt(0);
            yield return new WaitForSeconds(delayPlayEffectTime);
        }
        m_effectQueue = null;
    }

    /// <summary>The fighter asks for a revival instead of dying.</summary>
    public override void ToRevival() => onUnitRevival.Invoke(this);

    /// <summary>
    /// The fighter's state changes, then its armour units' and drones'. Its last breath (the revival offer) is its
    /// own: passed on, it would shoot the armour and the drones down while the player is asked to revive.
    /// </summary>
    public override void SetState(BattleUnitState newState)
    {
        base.SetState(newState);
        if (newState == BattleUnitState.BeforeDestroy) return;
        foreach (var a in armors) a.SetState(newState);
        uav_Left?.SetState(newState);
        uav_Right?.SetState(newState);
    }

    /// <summary>The fighter's emitting systems shoot or stop, then its armour units' and drones'.</summary>
    public override void SetShooting(bool shooting)
    {
        // The unit's flag is what its entities follow every frame; the guns switch at once as well.
        base.SetShooting(shooting);
        SetUnitShooting(this, shooting);
        foreach (var a in armors) a.SetShooting(shooting);
        uav_Left?.SetShooting(shooting);
        uav_Right?.SetShooting(shooting);
    }

    private static void SetUnitShooting(BattleUnit unit, bool shooting)
    {
        foreach (var e in unit.curEntities)
        {
            if (e is null) continue;
            for (int i = 0; i < e.emittingSysList.Count; i++)
            {
                var sys = e.emittingSysList[i];
                if (unit is PlayerAircraft && i == (int)EmittingPartType.Special) continue;
                if (shooting && sys.m_preset is not null && !sys.shooting) sys.StartShotRoutine();
                else if (!shooting && sys.shooting) sys.StopShotRoutine();
            }
        }
    }

    /// <summary>End of battle: the model straightens, armour, drones and extensions are let go.</summary>
    public override void Clear()
    {
        base.Clear();
        (modelRoot ?? Transform).LocalRotation = Quaternion.Identity;
        rk4 = new RK4();
        currVelocity = Vector3.Zero;
        isMoving = false;
        moveFinishCallback = null;
        DismissWingmen();
        DropMoveShield();
        m_cardShieldArmed = false;
        var manager = BattleUnitManager.instance;
        for (int i = armors.Count - 1; i >= 0; i--) manager?.RemoveUnit(armors[i]);
        armors.Clear();
        if (uav_Left is not null) manager?.RemoveUnit(uav_Left);
        if (uav_Right is not null) manager?.RemoveUnit(uav_Right);
        for (int i = extensionObjects.Count - 1; i >= 0; i--)
        {
            extensionObjects[i].Clear();
            PlayerUnitPool.Release(extensionObjects[i]);
        }
        extensionObjects.Clear();
    }
}
