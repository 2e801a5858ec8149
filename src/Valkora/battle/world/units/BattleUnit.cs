/*
 * Runs a battle unit as a state machine driven by UpdateState. Callers first use Init for the
 * proxies and animators, then InitProperties for id, layers and the first step, then SetState to
 * start. SetState plays a state's entry action under the state's number, and UpdateState leaves
 * Pose, Steping or Destroying once the animator no longer plays that number. In Normal, dead
 * entities lead to NextStep and finally to Destroying and Died. The current step's entities sit in
 * curEntities, which updating, firing, killing and target search share. Clear resets the unit for
 * another use.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.World;

/// <summary>
/// A live unit of a battle: it owns the entities of its current step, runs its state machine once a frame, moves
/// the step forward when its entities are all destroyed and dies after its last step; it turns its entities' hits
/// into events, plays its actions and animations, flashes hit entities and answers its bullets' target search.
/// </summary>
public partial class BattleUnit : BattleUnitBase
{
    /// <summary>
    /// The numbers matter: each state that plays an entry action passes its own value to
    /// combinedAnimator as the animation code, and StateAnimationOver compares against it. They
    /// must stay distinct from the animation codes starting at 300.
    /// </summary>
    public enum BattleUnitState { None = 0, Ready = 1, Pose = 2, Normal = 3, Steping = 4, BeforeDestroy = 5, Destroying = 6, Died = 7 }

    /// <summary>The running hit flash of one entity.</summary>
    public sealed class BeAttackedEffectItem
    {
        /// <summary>
        /// Runs from 0 to flashDuration. Reaching flashDuration marks the flash as finished; the
        /// item stays in the dictionary and the next hit restarts it.
        /// </summary>
        public float elapsedTime;
        public List<Material> materials = new();
        public BeAttackedEffect effectDef = null!;

        /// <summary>
        /// Fraction of the flash already played: 0.1 of a 0.4 flash gives 0.25.
        /// PlayBeAttackedEffect compares it with one half.
        /// </summary>
        public float t => elapsedTime / effectDef.flashDuration;
    }

    /// <summary>
    /// These codes share one number space with BattleUnitState, since both end up in
    /// combinedAnimator.playingState.
    /// </summary>
    public const int animationStateIdle = 300;
    public const int animationStateMove = 301;
    public const int animationStateEntityDestroy = 302;
    public const int animationStateEntityFire = 303;
    public const float nearDistance = 2f;
    public const float lookSpeed = 300f;

    public readonly BattleEvents.UnitEvent onUnitBeginToDied = new();
    public readonly BattleEvents.UnitEvent onUnitRevival = new();
    public readonly BattleEvents.EntityEvent onEntityDestroy = new();
    public readonly BattleEvents.ItemEvent onBattleItemCollided = new();
    public readonly BattleEvents.HPChangedEvent onHPChanged = new();
    public readonly BattleEvents.DamageDodgedEvent onDamageDodged = new();
    public float landSpeedZ;
    public GameObject?[]? phySync;
    public Vector3 posInBattlePlane;
    public Vector3 localPosOffsetByBattlePlane;
    /// <summary>
    /// Change it through SetState, which also stops the running animation and starts the entry
    /// action; a bare assignment would skip both.
    /// </summary>
    public BattleUnitState curState = BattleUnitState.Ready;
    public BattleAttribute attribute = new();
    public SpecialBuffer specialBuffer = new();
    public Camera? unitCamera;
    public Plane? battlePlane;
    public bool pause;
    public bool shooting = true;
    /// <summary>
    /// Stays set after ForceDestroy so that NextStep kills each later step as it is installed;
    /// Clear resets it.
    /// </summary>
    public bool forceDestroying;

    public bool isLookAt;
    /// <summary>
    /// Raised by OnFire and lowered by UpdateState when the fire animation is over. While it is up,
    /// idle and move animations are not started.
    /// </summary>
    private bool m_isFiring;
    private UnitBaseAI? ai;
    private int m_uniqueId;
    private BattleObjectId m_id;
    public int layer;
    public int bulletLayer;
    public int unitLevel;
    /// <summary>
    /// Slot i matches entry i of the step's entity list and is null where that entry is no
    /// BattleEntity, so loops must test for null.
    /// </summary>
    public BattleEntity?[] curEntities = [];
    public int curStep;
    /// <summary>
    /// SetStep only ever raises this flag and Clear lowers it, so a reused unit must be cleared
    /// before InitProperties installs its first step.
    /// </summary>
    public bool isLastStep;
    private IObjManagerProxy? _objManagerProxy;
    private IModelProxy? _modelProxy;
    private IEffectPlayer? _effectPlayer;
    public bool debug_isdie;
    /// <summary>
    /// Keyed by step and index, so entities at the same index in different steps have separate
    /// flashes.
    /// </summary>
    public readonly Dictionary<BattleEntityId, BeAttackedEffectItem> beAttackedEffDic = new();

    public bool isFiring { get => m_isFiring; set => m_isFiring = value; }

    public UnitBaseAI? AI { get => ai; set => ai = value; }

    public int uniqueId { get => m_uniqueId; set => m_uniqueId = value; }

    public BattleObjectId id { get => m_id; set => m_id = value; }

    public IObjManagerProxy? objManagerProxy => _objManagerProxy;

    public IModelProxy? modelProxy => _modelProxy;

    public IEffectPlayer? effectPlayer => _effectPlayer;

    public virtual bool isLandUnit => false;

    public bool IsDied => curState == BattleUnitState.Died;

    public bool IsDestroying => curState == BattleUnitState.Destroying;

    public bool IsPause => pause;

    public bool LastStep => isLastStep;

    public bool IsPuppetState => isLastStep && isPuppet;

    /// <summary>
    /// Only the first entity decides; the selfDestruct flags of the others are not looked at.
    /// </summary>
    public bool IsSelfDestructState => curEntities.Length > 0 && curEntities[0] is { } e && e.selfDestruct;

    public BattleEntity?[] CurrentEntities => curEntities;

    /// <summary>No current entities: false; otherwise every current entity has 0 hit points or fewer.</summary>
    public bool IsStepDied
    {
        get
        {
            if (curEntities.Length == 0) return false;
            // Null slots are skipped, so a step whose slots are all null counts as dead.
            foreach (var e in curEntities)
                if (e is not null && e.hp > 0) return false;
            return true;
        }
    }

    public bool IsStopMoveCurStep
    {
        get
        {
            foreach (var e in curEntities)
                if (e is not null && e.isStopMoveThisStep) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (rootAnimation is not null)
        {
            rootAnimation.Stop();
            rootAnimation.PlayAutomatically = false;
        }
        InitPhySync();
    }

    // ---- lifecycle -------------------------------------------------------------------------------------------

    public void Init(IModelProxy? modelProxy, IObjManagerProxy? objManagerProxy, IEffectPlayer? effectPlayer)
    {
        _modelProxy = modelProxy;
        _objManagerProxy = objManagerProxy;
        _effectPlayer = effectPlayer;
        combinedAnimator.Init(this, rootAnimation, rootAnimator);
        // The fallback player serves the action executer only; the effectPlayer property still
        // returns null when null was passed.
        actionExecuter.Init(this, effectPlayer ?? EffectPlayer.Inst, Transform);
    }

    public virtual void InitProperties(BattleObjectId id, int unitLevel)
    {
        // Init must have run before, because the unique id comes from its object manager proxy;
        // without one the id is 0.
        m_uniqueId = _objManagerProxy?.GenerateObjectUniqueId() ?? 0;
        this.unitLevel = unitLevel;
        m_id = id;
        layer = isPlayer ? LayerUtil.playLayer : LayerUtil.enemyLayer;
        bulletLayer = isPlayer ? LayerUtil.playerBulletLayer : LayerUtil.enemyBulletLayer;
        curStep = 0;
        // Comes after the id and layers are set and curStep is 0, since SetStep reads curStep and
        // copies the id and layers into every entity.
        SetStep(0);
        debug_isdie = false;
    }

    /// <summary>Clears and readies every entity of every step, then starts the particles.</summary>
    public virtual void Ready()
    {
        if (unitSteps is not null)
        {
            foreach (var step in unitSteps)
            {
                if (step?.entities is null) continue;
                foreach (var e in step.entities)
                {
                    if (e is null) continue;
                    e.Clear();
                    e.Ready();
                }
            }
        }
        PlayParticle(true);
    }

    public override void Clear()
    {
        m_uniqueId = 0;
        m_id = BattleObjectId.Null;
        forceDestroying = false;
        m_isFiring = false;
        pause = false;
        isMoving = false;
        isLastStep = false;
        shooting = true;
        landSpeedZ = 0f;
        distanceTravelled = 0f;
        attribute.Clear();
        specialBuffer = new SpecialBuffer();
        actionExecuter.StopAndReset();
        combinedAnimator.StopAndReset();
        if (rootAnimator is not null && !string.IsNullOrEmpty(animatorDefaultState)) rootAnimator.Play(animatorDefaultState);
        SetState(BattleUnitState.Ready);
        if (rootAnimation is not null)
        {
            // Plays each clip just long enough to sample it at time 0, which puts what it animates
            // back to its first frame. Where clips animate the same thing, the last one in the
            // list wins.
            for (int i = 0; i < rootAnimation.Clips.Count; i++)
            {
                var clip = rootAnimation.Clips[i];
                rootAnimation.Play(clip.name);
                if (rootAnimation[clip.name] is { } st)
                {
                    st.Time = 0f;
                    rootAnimation.Sample(0f);
                }
                rootAnimation.Stop();
            }
        }
        if (unitSteps is not null)
        {
            foreach (var step in unitSteps)
            {
                if (step?.entities is null) continue;
                foreach (var e in step.entities) e?.Clear();
            }
        }
        InitPhySync();
        // The AI does not survive a reset and has to be assigned again before the next use.
        ai = null;
    }

    // ---- state machine ---------------------------------------------------------------------------------------

    public override void UpdateState(float deltaTime)
    {
        base.UpdateState(deltaTime);
        // A paused unit still updates its AI and lets hit flashes run out, but its state, entities
        // and movement stand still.
        if (pause)
        {
            ai?.UpdateState(deltaTime);
            UpdateBeAttackedEffect(deltaTime);
            return;
        }
        UpdatePosInBattlePlane();
        if (curState == BattleUnitState.Normal)
        {
            // Runs before the IsStepDied test so that a puppet killed here can start dying in the
            // same frame.
            CheckPuppetBounds();
            if (IsStepDied)
            {
                if (NextStep())
                {
                    // There is no return here: a step without an entry animation can pass through
                    // the Steping check below and be back in Normal within this same call.
                    SetState(BattleUnitState.Steping);
                }
                else
                {
                    // A unit already revived goes straight to Destroying; otherwise BeforeDestroy
                    // gives ToRevival its chance first. The return skips AI, entities, movement
                    // and flashes for this frame.
                    SetState(_modelProxy is { isRevivaled: true } ? BattleUnitState.Destroying : BattleUnitState.BeforeDestroy);
                    return;
                }
            }
            else if (!m_isFiring)
            {
                var step = CurrentStep;
                if (isMoving)
                {
                    // Started only when another code is playing, because calling it each frame
                    // would restart the move animation again and again. Idle below follows the
                    // same rule.
                    if (combinedAnimator.playingState != animationStateMove && step?.moveAction is { IsAnimationValid: true, animationParam: { } move })
                        PlayCombinedAnimation(move, animationStateMove);
                }
                else if (combinedAnimator.playingState != animationStateIdle && step?.idleAction is { IsAnimationValid: true, animationParam: { } idle })
                {
                    PlayCombinedAnimation(idle, animationStateIdle);
                }
            }
            else if (combinedAnimator.playingState != animationStateEntityFire || combinedAnimator.IsFinished())
            {
                // Also reached when OnFire played no animation, as playingState then holds another
                // code; the flag lasts only until the next update in Normal.
                m_isFiring = false;
            }
        }
        if (curState == BattleUnitState.Pose && StateAnimationOver((int)BattleUnitState.Pose)) SetState(BattleUnitState.Normal);
        if (curState == BattleUnitState.Steping && StateAnimationOver((int)BattleUnitState.Steping)) SetState(BattleUnitState.Normal);
        if (curState == BattleUnitState.Destroying && StateAnimationOver((int)BattleUnitState.Destroying))
        {
            SetState(BattleUnitState.Died);
            return;
        }
        ai?.UpdateState(deltaTime);
        UpdateEntities(deltaTime);
        UpdateMove(deltaTime);
        UpdateBeAttackedEffect(deltaTime);
    }

    /// <summary>
    /// A different code counts as over too, so a state whose action is missing or has no animation
    /// does not hold the unit up.
    /// </summary>
    private bool StateAnimationOver(int code) => combinedAnimator.playingState != code || combinedAnimator.IsFinished();

    /// <summary>
    /// Null when there are no steps or curStep is out of range; callers then play nothing.
    /// </summary>
    private UnitStep? CurrentStep => unitSteps is { } s && curStep >= 0 && curStep < s.Length ? s[curStep] : null;

    /// <summary>A puppet in its last step is killed when it leaves the view.</summary>
    private void CheckPuppetBounds()
    {
        if (isLandUnit || !isLastStep || !isPuppet || _objManagerProxy is null) return;
        var pos = Transform.Position;
        // The margin makes the horizontal limit tighter: with a limit of 5, the puppet is outside
        // beyond 4.8 on either side.
        float x = _objManagerProxy.CalcLimitPosAxisX(pos) - 0.2f;
        bool outside = pos.X > x || pos.X < -x;
        if (!outside)
        {
            var z = _objManagerProxy.CalcLimitPosAxisY(pos);
            outside = pos.Z < z.X || pos.Z > z.Y;
        }
        if (!outside) return;
        // Deals each entity its whole remaining hit points, so the normal step-death path takes
        // over from here.
        foreach (var e in curEntities) e?.DamageDmmediate(e.hp);
    }

    public virtual void SetState(BattleUnitState newState)
    {
        if (newState == BattleUnitState.Died) debug_isdie = true;
        FighterStateDebuger.CheckState(debug_isdie, newState, this);
        // Must precede the assignment to curState, since it needs the old state: the AI starts its
        // entry only on the change from Pose to Normal.
        if (newState == BattleUnitState.Normal && curState == BattleUnitState.Pose && ai is not null) ai.SetState(UnitBaseAI.BaseAIState.Entrying);
        // Has to come before the entry action below, or it would stop the animation that action
        // has just started.
        combinedAnimator.StopAndReset();
        curState = newState;
        switch (newState)
        {
            case BattleUnitState.Pose:
                ExecuteAction(enterAction, (int)BattleUnitState.Pose);
                break;
            case BattleUnitState.Steping:
                ExecuteAction(CurrentStep?.enterAction, (int)BattleUnitState.Steping);
                break;
            case BattleUnitState.BeforeDestroy:
                // The base ToRevival calls SetState again, so curState may already be Destroying
                // when this returns. Code added after the switch must not assume it still equals
                // newState.
                ToRevival();
                break;
            case BattleUnitState.Destroying:
                ToDestory();
                SetPhySync(false);
                break;
        }
    }

    /// <summary>Installs the step at <see cref="curStep"/> (the argument is not read).</summary>
    public virtual void SetStep(int step)
    {
        var steps = unitSteps;
        if (steps is null || curStep < 0 || curStep >= steps.Length) return;
        var rec = steps[curStep];
        // An invalid or empty step leaves curEntities and isLastStep as they were.
        if (rec?.entities is not { Length: > 0 } list) return;
        // A new array rather than an overwrite, so a loop already running over the previous step
        // keeps its own entities.
        curEntities = new BattleEntity?[list.Length];
        for (int i = 0; i < list.Length; i++) curEntities[i] = list[i] as BattleEntity;
        int next = curStep + 1;
        // An empty next step also ends the unit: with three steps of which the third has no
        // entities, the second is the last. The length test stands first to keep steps[next]
        // within bounds.
        if (curStep >= steps.Length - 1 || steps[next] is null || steps[next].entities is not { Length: > 0 }) isLastStep = true;
        for (int i = 0; i < curEntities.Length; i++)
        {
            var e = curEntities[i];
            if (e is null) continue;
            e.InitProperties(this, new BattleObjectId(m_id.b, m_id.u, curStep, i));
            // This id is the key of beAttackedEffDic, so it must be set before the entity can
            // flash.
            e.entityId = new BattleEntityId(curStep, i);
            e.SetLayer(layer, bulletLayer);
            e.CheckHP(true, false);
        }
    }

    public bool NextStep()
    {
        if (isLastStep) return false;
        curStep++;
        SetStep(curStep);
        // After ForceDestroy every newly installed step is killed at once, so the unit still
        // passes through its remaining steps, one change at a time, until the last.
        if (forceDestroying)
            foreach (var e in curEntities) e?.DamageDmmediate(e.hp);
        return true;
    }

    public void ForceDestroy()
    {
        // A unit already dying or dead is left alone, so its destruction is not started twice.
        if (curState is BattleUnitState.Destroying or BattleUnitState.Died) return;
        foreach (var e in curEntities) e?.DamageDmmediate(e.hp);
        forceDestroying = true;
    }

    /// <summary>
    /// Override point for revival. UpdateState has no way out of BeforeDestroy, so an override that
    /// does not go on to Destroying must set another state itself.
    /// </summary>
    public virtual void ToRevival() => SetState(BattleUnitState.Destroying);

    public void ToDestory()
    {
        ExecuteAction(destroyAction, (int)BattleUnitState.Destroying);
        FighterStateDebuger._AddDie(this);
        // Listeners run at the start of the destroy animation, with curState already Destroying;
        // Died follows only when that animation is over.
        onUnitBeginToDied.Invoke(this);
    }

    public void ExecuteAction(BattleAction? battleAction, int state)
    {
        if (battleAction is null || !battleAction.IsValid) return;
        // The animation is optional: a valid action without one still goes to the executer. The
        // state code is stored with the animation for StateAnimationOver to check.
        if (battleAction.IsAnimationValid && battleAction.animationParam is { } anim) PlayCombinedAnimation(anim, state);
        actionExecuter.ExecuteAction(battleAction);
    }

    public void ExecuteAction(BattleAction? battleAction, BattleUnitState state) => ExecuteAction(battleAction, (int)state);

    public void PlayCombinedAnimation(AnimationParam animParam, int state) => combinedAnimator.Play(animParam, state);

    // ---- entities --------------------------------------------------------------------------------------------

    public virtual void UpdateEntities(float deltaTime)
    {
        if (curEntities.Length == 0) return;
        bool normal = curState == BattleUnitState.Normal;
        var cam = unitCamera;
        foreach (var e in curEntities)
        {
            if (e is null) continue;
            // Entities run only in Normal. The manager's target searches skip entities that do not
            // run, so a unit in Pose or Steping cannot be picked.
            if (normal != e.GetRun()) e.SetRun(normal);
            e.SetShooting(shooting);
            var world = e.Transform.Position;
            // Set before the entity's own update so that it works with this frame's position.
            // Without a camera or a plane, the world position is used unchanged.
            e.SetPosInBattlePlane(cam is not null && battlePlane is { } plane ? BattleUtil.CalcPosInPlane(cam, plane, world) : world);
            e.UpdateState(deltaTime);
        }
    }

    public void CurEntitiesFullHP()
    {
        foreach (var e in curEntities) e?.CheckHP(true, false);
    }

    public void NotifyHPChanged(BattleEntity entity, int negativeDelta) => onHPChanged.Invoke(this, entity, negativeDelta, isPlayer);

    public void NotifyDamageDodged(BattleEntity entity) => onDamageDodged.Invoke(this, entity, isPlayer);

    public void NotifyEntityDestroyed(BattleEntity entity)
    {
        // Ends the flash before listeners hear of the destruction, so the entity is no longer lit
        // when they run.
        ResetBeAttackedEffect(entity);
        onEntityDestroy.Invoke(entity);
    }

    // ---- shooting --------------------------------------------------------------------------------------------

    public virtual void SetShooting(bool value) => shooting = value;

    public void SetPause(bool aIsPause)
    {
        pause = aIsPause;
        // Done here because UpdateEntities does not run during a pause. Resuming sets every entity
        // running whatever the state; the next UpdateEntities brings this back in line with
        // Normal.
        foreach (var e in curEntities) e?.SetRun(!aIsPause);
    }

    public void SetEmittingPause(bool isPause)
    {
        foreach (var e in curEntities)
        {
            if (e?.emittingSysList is not { } list) continue;
            foreach (var sys in list)
            {
                if (sys is null) continue;
                if (isPause) sys.StopShotRoutine();
                else sys.StartShotRoutine();
            }
        }
    }

    public void SetRun(int index, bool isRun)
    {
        // The index counts emitters of the first entity only; a missing entity, list or emitter
        // makes the call do nothing.
        if (curEntities.Length == 0 || curEntities[0]?.emittingSysList is not { } list || index < 0 || index >= list.Count) return;
        var sys = list[index];
        if (sys is null) return;
        if (isRun)
        {
            sys.StartShotRoutine();
        }
        else
        {
            sys.StopShotRoutine();
            // Stopping also drops the preset, unlike SetEmittingPause, which leaves it in place
            // for the restart.
            sys.SetPreset(null);
        }
    }

    public void AddBuffer(int index, ShooterBuffer buffer)
    {
        if (curEntities.Length == 0 || curEntities[0]?.emittingSysList is not { } list || index < 0 || index >= list.Count) return;
        list[index]?.AddBuffer(buffer);
    }

    public void SetPower(float powerNum)
    {
        if (curEntities.Length > 0 && curEntities[0] is { } e) e.SetPower(powerNum);
    }

    /// <summary>Marks the unit firing and plays the fire animation.</summary>
    public virtual void OnFire(BattleEntity entity, FireEffect fireEffect)
    {
        m_isFiring = true;
        if (fireEffect.playAnimation && fireEffect.IsAnimationValid) PlayCombinedAnimation(fireEffect.animationParam, animationStateEntityFire);
    }

    // ---- attributes ------------------------------------------------------------------------------------------

    public override BattleAttribute GetAttribute() => attribute;

    public void AddAttribute(BattleAttribute attr) => attribute.Add(attr);

    public void ClearAttribute() => attribute.Clear();

    public virtual SpecialBuffer GetSpecialBuffer() => specialBuffer;

    public virtual void AddSpecialBuffer(SpecialBuffer buffer)
    {
        specialBuffer = specialBuffer + buffer;
    }

    // ---- physics sync ----------------------------------------------------------------------------------------

    public void SetPhySync(bool isRun)
    {
        if (phySync is null) return;
        foreach (var go in phySync) go?.SetActive(isRun);
    }

    public void InitPhySync() => SetPhySync(false);

    // ---- targeting -------------------------------------------------------------------------------------------

    /// <summary>The nearest live entity of the other side (of its own side for a refracted bullet) within range.</summary>
    public IBattleEntity? GetClosestTarget(Vector3 centerInBattlePanle, float findRange, List<IBattleEntity?>? excludes, bool isRefracted)
    {
        // A player's bullet searches the enemy layer, but once refracted it searches the player
        // layer; for enemies it is the reverse. The result is null when there is neither a proxy
        // nor a manager instance.
        int own = isPlayer ? LayerUtil.playLayer : LayerUtil.enemyLayer;
        int other = isPlayer ? LayerUtil.enemyLayer : LayerUtil.playLayer;
        var manager = (IBattleUnitManager?)_objManagerProxy ?? BattleUnitManager.instance;
        return manager?.GetClosestTarget(isRefracted ? own : other, centerInBattlePanle, findRange, excludes);
    }

    // ---- hit flash -------------------------------------------------------------------------------------------

    public void PlayBeAttackedEffect(BattleEntity entity, BeAttackedEffect? effect)
    {
        if (effect is null || !effect.IsValid) return;
        // Materials and definition are taken from the entity's first hit; later hits reuse them
        // even if they pass another effect.
        if (!beAttackedEffDic.TryGetValue(entity.entityId, out var item))
        {
            item = new BeAttackedEffectItem { effectDef = effect };
            foreach (var r in effect.flashRenderers!)
            {
                if (r is not Renderer renderer || renderer.IsDestroyed) continue;
                var m = renderer.Material;
                // Without this keyword the emission colour set during the flash would not show.
                m.EnableKeyword(Material.EmissionKeyword);
                item.materials.Add(m);
            }
            beAttackedEffDic.Add(entity.entityId, item);
        }
        // A hit in the second half mirrors the time back into the first: at 0.3 of a 0.4 flash it
        // becomes 0.1, which avoids a jump in brightness if the curve is symmetric. A finished
        // flash goes back to 0, and one in its first half just runs on.
        if (item.t > 0.5f) item.elapsedTime = item.effectDef.flashDuration - item.elapsedTime;
    }

    public void UpdateBeAttackedEffect(float deltaTime)
    {
        foreach (var item in beAttackedEffDic.Values)
        {
            var def = item.effectDef;
            if (item.elapsedTime >= def.flashDuration) continue;
            item.elapsedTime += deltaTime;
            float v = def.flashAnimationCurve.Evaluate(item.elapsedTime / def.flashDuration);
            var c = def.flashHighlightColor;
            // Scales the colour from black to the highlight while alpha moves from 1 to the
            // highlight's alpha: with alpha 0.5 and v 0.5 it is 0.75.
            var color = new Color(c.r * v, c.g * v, c.b * v, 1f + ((c.a - 1f) * v));
            foreach (var m in item.materials) m.SetColor(Material.EmissionColorProperty, color);
            // Clamped after the curve was read, so the last reading may lie past 1: 0.19 plus 0.02
            // of a 0.2 flash reads at 1.05. That last colour stays on the materials.
            if (item.elapsedTime > def.flashDuration) item.elapsedTime = def.flashDuration;
        }
    }

    public void ResetBeAttackedEffect(BattleEntity entity)
    {
        if (!beAttackedEffDic.TryGetValue(entity.entityId, out var item)) return;
        // Marks the flash finished so that UpdateBeAttackedEffect does not overwrite the black set
        // below; a later hit starts again from 0.
        item.elapsedTime = item.effectDef.flashDuration;
        if (item.effectDef.flashRenderers is not { } renderers) return;
        foreach (var r in renderers)
            if (r is Renderer renderer && !renderer.IsDestroyed) renderer.Material.SetColor(Material.EmissionColorProperty, Color.Black);
    }
}
