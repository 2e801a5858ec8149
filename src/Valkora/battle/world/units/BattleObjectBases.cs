/*
 * Defines the data and default hooks that units, their hittable parts, and the places and paths on
 * the ground are built on. A unit owns an array of steps, and each step names the entities and
 * actions that belong to it. Public fields are paired with properties over the same storage, so a
 * write through either route is seen by both. Subclasses of the entity base supply firing,
 * clearing and readying, while the unit base creates its animator and action executer in Awake and
 * uses them in UpdateState, so Awake has to run first.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace BattleCore;

/// <summary>The authored settings of a hittable, shooting part of a unit.</summary>
public abstract class BattleEntityBase : Behaviour, ITriggerReceiver
{
    public int m_PropertyId;
    public bool m_AutoFire;
    public bool m_Crashable;
    public Transform? m_HpBarAnchor;
    public bool m_SelfDestruct;
    public float m_SelfDestructDuration = 2f;
    public bool m_IsStopMoveThisStep;
    public bool m_LookAtPlayer;
    public float m_LookAtSpeed = 60f;
    public Transform? m_LookAtRotateTarget;
    public BattleAction? m_EnterAction;
    public BattleAction? m_DestroyAction;
    public BeAttackedEffect? m_BeAttackedEffect;
    public List<EmittingSystem> m_EmittingSysList = new();

    public int propertyId { get => m_PropertyId; set => m_PropertyId = value; }
    public bool autoFire { get => m_AutoFire; set => m_AutoFire = value; }
    public bool crashable { get => m_Crashable; set => m_Crashable = value; }
    public Transform? hpBarAnchor { get => m_HpBarAnchor; set => m_HpBarAnchor = value; }
    public bool selfDestruct { get => m_SelfDestruct; set => m_SelfDestruct = value; }
    public float selfDestructDuration { get => m_SelfDestructDuration; set => m_SelfDestructDuration = value; }
    public bool isStopMoveThisStep { get => m_IsStopMoveThisStep; set => m_IsStopMoveThisStep = value; }
    public bool lookAtPlayer { get => m_LookAtPlayer; set => m_LookAtPlayer = value; }
    public float lookAtSpeed { get => m_LookAtSpeed; set => m_LookAtSpeed = value; }
    public Transform? lookAtRotateTarget { get => m_LookAtRotateTarget; set => m_LookAtRotateTarget = value; }
    public BattleAction? enterAction { get => m_EnterAction; set => m_EnterAction = value; }
    public BattleAction? destroyAction { get => m_DestroyAction; set => m_DestroyAction = value; }
    public BeAttackedEffect? beAttackedEffect { get => m_BeAttackedEffect; set => m_BeAttackedEffect = value; }
    /// <summary>
    /// Assigning null stores a new empty list, so code that loops over the emitters keeps working
    /// after such a write. Writing m_EmittingSysList directly skips this guard.
    /// </summary>
    public List<EmittingSystem> emittingSysList { get => m_EmittingSysList; set => m_EmittingSysList = value ?? new(); }

    /// <summary>Physics-trigger hook run when a trigger collider is entered; nothing in the base.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// Empty like the other two trigger hooks, so a subclass overrides just those it needs and has
    /// no base work to preserve.
    /// </summary>
    public virtual void OnTriggerStay(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// From here on the members are abstract: there is no fallback behaviour, and a concrete entity
    /// has to implement all four to compile.
    /// </summary>
    public abstract void SetBulletProperties(BattleBullet bullet, EmittingSystem emittingSys);

    public abstract void OnFire(EmittingSystem emittingSys, Emitter emitter);

    public abstract void Clear();

    public abstract void Ready();
}

/// <summary>The authored settings of a unit: speed, flags, actions, animation players and the step list.</summary>
public class BattleUnitBase : ReusableMono
{
    /// <summary>One phase of a unit: the entities alive in it and the actions of entering, standing and moving.</summary>
    [Serializable]
    public class UnitStep
    {
        public string m_Name = "";
        /// <summary>
        /// Both the array and any slot in it may be null, so a loop over the entities has to test
        /// each level.
        /// </summary>
        public BattleEntityBase?[]? m_Entities;
        public BattleAction? m_EnterAction;
        public IdleBattleAction? m_IdleAction;
        public IdleBattleAction? m_MoveAction;

        public string name { get => m_Name; set => m_Name = value; }
        public BattleEntityBase?[]? entities { get => m_Entities; set => m_Entities = value; }
        public BattleAction? enterAction { get => m_EnterAction; set => m_EnterAction = value; }
        public IdleBattleAction? idleAction { get => m_IdleAction; set => m_IdleAction = value; }
        public IdleBattleAction? moveAction { get => m_MoveAction; set => m_MoveAction = value; }
    }

    public float m_MoveSpeed = 1f;
    public bool m_AutoOrientation;
    public bool m_IsPuppet;
    public bool m_NotDestroyOnDeath;
    public bool m_IsPlayer;
    public BattleAction? m_EnterAction;
    public BattleAction? m_DestroyAction;
    public Animation? rootAnimation;
    public Animator? rootAnimator;
    public string? animatorDefaultState;
    /// <summary>
    /// May be null as well as empty, so test it before reading its length or indexing a step.
    /// </summary>
    public UnitStep[]? m_UnitSteps;
    /// <summary>
    /// Null until Awake has run, despite the non-nullable type; the null! initialiser only quiets
    /// the compiler. The same holds for combinedAnimator.
    /// </summary>
    public BattleActionExecuter actionExecuter = null!;
    public CombinedAnimator combinedAnimator = null!;

    public float moveSpeed { get => m_MoveSpeed; set => m_MoveSpeed = value; }
    public bool autoOrientation { get => m_AutoOrientation; set => m_AutoOrientation = value; }
    public bool isPuppet { get => m_IsPuppet; set => m_IsPuppet = value; }
    public bool notDestroyOnDeath { get => m_NotDestroyOnDeath; set => m_NotDestroyOnDeath = value; }
    public bool isPlayer { get => m_IsPlayer; set => m_IsPlayer = value; }
    public BattleAction? enterAction { get => m_EnterAction; set => m_EnterAction = value; }
    public BattleAction? destroyAction { get => m_DestroyAction; set => m_DestroyAction = value; }
    public UnitStep[]? unitSteps { get => m_UnitSteps; set => m_UnitSteps = value; }

    /// <summary>0 for units; ground objects drift their bullets with the scrolling ground.</summary>
    public virtual float bulletFixedSpeedOffset => 0f;

    /// <summary>
    /// An override has to call this base method, otherwise both objects created here stay null and
    /// the first UpdateState throws.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        combinedAnimator = new CombinedAnimator();
        actionExecuter = new BattleActionExecuter();
    }

    /// <summary>Advances the animator and the remaining camera-shake time.</summary>
    public virtual void UpdateState(float deltaTime)
    {
        combinedAnimator.Update(deltaTime);
        // Math.Max ends the countdown at exactly zero: with 0.01 left and a deltaTime of 0.016 the
        // subtraction gives -0.006, which becomes 0. Once the value is zero the outer test skips
        // the write.
        if (actionExecuter.camShakeTimeLeft > 0f) actionExecuter.camShakeTimeLeft = Math.Max(0f, actionExecuter.camShakeTimeLeft - deltaTime);
    }

    public virtual void Clear()
    {
    }

    /// <summary>
    /// The base has no attributes to give and returns null, so code holding a plain BattleUnitBase
    /// has to handle that result.
    /// </summary>
    public virtual BattleAttribute? GetAttribute() => null;
}

/// <summary>What a ground unit's place lets it do; carried with the place.</summary>
[Serializable]
public class LandUnitAIParam
{
    /// <summary>
    /// Has no initialiser, so a new instance starts at value 0, which is None.
    /// </summary>
    public LandUnitAIType AIType;
    /// <summary>
    /// The list exists from construction, but its entries may be null; check each one before
    /// reading its path.
    /// </summary>
    public List<PathCreator?> movePaths = new();
    public bool isLoop;
    public LoopType loopType = LoopType.Yoyo;
}

public enum LandUnitAIType { None = 0, PathMove = 1 }

/// <summary>
/// Numbering starts at 1, so default(LoopType) matches neither name. A new LandUnitAIParam avoids
/// that value through its Yoyo initialiser.
/// </summary>
public enum LoopType { Restart = 1, Yoyo = 2 }

/// <summary>Marks where a ground unit stands on a background tile.</summary>
public sealed class BattleUnitPlace : Behaviour
{
    public float m_GizmoSize = 1f;
    public Color m_GizmoColor = new(0f, 1f, 0f, 0.3f);
    public int m_PlaceId;
    public LandUnitAIParam m_AIParam = new();

    public int placeId => m_PlaceId;

    /// <summary>
    /// Hands out the place's own object rather than a copy, so a change made through it alters the
    /// place for every later reader.
    /// </summary>
    public LandUnitAIParam AIParam => m_AIParam;

    /// <summary>
    /// Read from the transform on each call, so it follows the place when the tile beneath it
    /// moves.
    /// </summary>
    public Vector3 position => Transform.Position;
}

/// <summary>A Bezier path placed in the scene (on a tile), sampled in its own object's frame.</summary>
public sealed class PathCreator : Behaviour
{
    public BezierPath bezierPath = new();

    private VertexPath? m_path;

    /// <summary>
    /// Built on the first read and then reused, which spares resampling the curve. Replacing
    /// bezierPath after that read has no effect here, because m_path is never cleared.
    /// </summary>
    public VertexPath path => m_path ??= new VertexPath(bezierPath, 0.05f, Transform);
}
