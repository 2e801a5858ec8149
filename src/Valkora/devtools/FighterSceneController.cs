/*
 * Drives a playable fighter scene frame by frame on shared effect, item and unit managers that
 * must already exist when Init runs. Init ties camera, player and item manager together; until
 * then Update returns at once. Each frame moves the fighter, then items, then targets. Spawn hooks
 * each target's hit event to OnHit, which tints it, while UpdateTargets later reads its hp and
 * either explodes or removes it. Explosions drop items, and the player's collision event brings
 * those back to PickUp, which raises the counter.
 */
using Quorvane.Native;
using System.Globalization;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.DevTools;

/// <summary>
/// Runs the fighter scene as a stage would: input, camera, time scale, fighter, effects and items each frame;
/// sends rows of targets down the field; targets flash when hit, explode (the big ones shake the camera) and drop
/// items, which the fighter picks up.
/// </summary>
public sealed class FighterSceneController : Behaviour, IBattleCameraHost
{
    public const float SuctionRange = 3f;

    private readonly List<BattleEntity> m_targets = new();
    /// <summary>
    /// Seconds of red tint left for each target hit lately; Remove also drops the entry, so a
    /// destroyed target does not linger here.
    /// </summary>
    private readonly Dictionary<BattleEntity, float> m_flash = new();
    private readonly List<BattleEntity> m_flashDone = new();
    private TimeScaleTrace? m_trace;
    private Text? m_itemsText;
    private float m_spawnTimer = 0.5f;
    private int m_wave;
    private int m_picked;
    /// <summary>
    /// Starts at -1, which differs from the initial count of 0, so the first HUD pass writes the
    /// text; later passes write it again when the count has changed.
    /// </summary>
    private int m_itemsShown = -1;

    /// <summary>The time-scale trace and counters are redrawn each frame while set.</summary>
    public bool showHud = true;

    public BattleCamera? battleCamera { get; private set; }
    public PlayerAircraft? Player { get; private set; }
    public bool IsBattlingState => true;
    public bool IsNormalState => true;
    public bool SlowMotionAllowed => true;
    public bool CameraFollows => true;

    public int itemsPicked => m_picked;

    public void Init(Camera camera, PlayerAircraft player, Transform canvas)
    {
        Player = player;
        battleCamera = new BattleCamera(this, camera, null, new Plane(Vector3.UnitY, 0f));
        // The limits are computed before the next line reads itemLimitMin and itemLimitMax from
        // the same camera.
        battleCamera.CalcLimits(-3f);
        ItemManager.instance!.SetLimits(battleCamera.itemLimitMin, battleCamera.itemLimitMax);
        // The lambda reads the Player property at each call and yields null while there is no
        // player.
        ItemManager.instance.GetPlayer = () => Player?.Transform;
        player.onBattleItemCollided.AddListener(PickUp);
        BuildHud(canvas);
    }

    private void BuildHud(Transform canvas)
    {
        m_trace = new TimeScaleTrace(canvas, 562, -190);
        m_itemsText = UiBuilder.Text("items", canvas, "items 0", 26, new Vector2(300, 36), new Vector2(190, 530), TextAnchor.MiddleRight);
        m_itemsText.RaycastTarget = false;
    }

    protected override void Update()
    {
        if (battleCamera is null || Player is null) return;
        // One delta is read here and handed to each step, so they all advance by the same time
        // even though UpdateTimeScale runs at the end of the frame.
        float dt = Time.DeltaTime;
        battleCamera.UpdateInput(dt);
        battleCamera.UpdateCamera(dt);
        Player.UpdateState(dt);
        Player.UpdateMove(dt);
        EffectManager.instance!.UpdateState(dt);
        var items = ItemManager.instance!;
        // The pull target is set before the items move, so they head for where the fighter stands
        // after this frame's move.
        items.SetTarget(Player.Transform, SuctionRange);
        items.UpdateState(dt);
        UpdateTargets(dt);
        battleCamera.UpdateTimeScale(dt);
        if (showHud) UpdateHud();
    }

    /// <summary>The fighter touched an item: its effects and sound play and it is counted.</summary>
    private void PickUp(BattleItem item)
    {
        // An item already marked as collided is ignored, which keeps a repeated touch from
        // counting it twice.
        if (item.isCollide || Player is null) return;
        var def = item.itemDef;
        if (def?.collectEffect is { Length: > 0 } collect) EffectPlayer.Inst.PlayEffect(collect, item.Transform, false);
        if (def?.usedEffect is { Length: > 0 } used) EffectPlayer.Inst.PlayEffect(used, Player.Transform, true);
        EffectPlayer.Inst.PlaySound(def?.type == 1 ? "pick_star" : "pick_module", false);
        // Adds the item's count, not one per item: a pickup with a count of 3 raises the total by
        // 3.
        m_picked += item.count;
        ItemManager.instance!.RemoveItem(item);
    }

    private void UpdateTargets(float dt)
    {
        m_spawnTimer -= dt;
        if (m_spawnTimer <= 0f)
        {
            // Restarts from the full interval, dropping any overshoot: the first row comes after
            // 0.5 s, later ones about 2.2 s apart, and one frame spawns at most one row.
            m_spawnTimer = 2.2f;
            SpawnRow();
        }
        // Walks backwards because Explode and Remove take the entry at i out of the list, which
        // shifts just the entries already visited.
        for (int i = m_targets.Count - 1; i >= 0; i--)
        {
            var e = m_targets[i];
            var t = e.ownerUnit!.Transform;
            t.Position += new Vector3(0f, 0f, -1.6f * dt);
            // Zero hp is tested before the lower edge, so a target killed as it crosses z -10
            // still explodes and drops its items. An untouched one from z 8 travels 18 units at
            // 1.6 a second, about 11 s.
            if (e.hp <= 0) Explode(e, i);
            else if (t.Position.Z < -10f) Remove(i);
        }
        foreach (var (e, left) in m_flash)
        {
            float now = left - dt;
            // Expired keys are gathered and removed after the loop, so the enumeration itself
            // overwrites values of existing keys only.
            if (now <= 0f) m_flashDone.Add(e);
            else m_flash[e] = now;
        }
        foreach (var e in m_flashDone)
        {
            m_flash.Remove(e);
            if (IsAlive(e)) SetTint(e, Color.White);
        }
        m_flashDone.Clear();
    }

    private void SpawnRow()
    {
        m_wave++;
        // Waves 3, 6, 9 and so on bring one big target; the others bring three small ones.
        bool big = m_wave % 3 == 0;
        if (big)
        {
            Spawn(new Vector3(0f, 0f, 8f), "Atlases/units:enemy_05", 1.1f, 150);
            return;
        }
        // k gives x -1.6, 0 and 1.6 with z 8.6, 8 and 8.6, a shallow V whose middle target leads.
        for (int k = -1; k <= 1; k++) Spawn(new Vector3(k * 1.6f, 0f, 8f + (MathF.Abs(k) * 0.6f)), "Atlases/units:enemy_01", 0.65f, 20);
    }

    private void Spawn(Vector3 at, string sprite, float size, int hp)
    {
        var go = new GameObject(size > 1.2f ? "big target" : "target") { Layer = GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = at;
        var unit = go.AddComponent<BattleUnit>();
        unit.unitCamera = battleCamera!.stageCamera;
        unit.OnRetrieve();
        // The radius scales with size, 0.2925 for 0.65, because only the child body gets the scale
        // and the collider sits on the unscaled parent.
        go.AddComponent<SphereCollider>().Radius = 0.45f * size;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var entity = go.AddComponent<BattleEntity>();
        entity.layerBullet = GameConst.STAGE_BULLET_LAYER_E;
        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        // Turned a quarter about X so the sprite lies flat in the XZ plane in which the targets
        // move.
        body.Transform.LocalRotation = EulerMath.FromEuler(90f, 0f, 0f);
        body.Transform.LocalScale = new Vector3(size);
        var r = body.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Load(sprite);
        r.SortingOrder = 6;
        unit.curEntities = [entity];
        entity.InitProperties(unit, BattleObjectId.Null);
        // Set after InitProperties so that these values stand; hpMAX also decides in Explode
        // whether the target counts as big.
        entity.hp = entity.hpMAX = hp;
        entity.SetRun(true);
        unit.onHPChanged.AddListener(OnHit);
        BattleUnitManager.instance!.AddUnit(unit);
        m_targets.Add(entity);
    }

    private void OnHit(BattleUnit unit, BattleEntity entity, int amount, bool isPlayer)
    {
        // Only a negative amount is a loss of hp; zero and gains cause no flash. A new hit during
        // a flash restarts its 0.08 s.
        if (amount >= 0) return;
        m_flash[entity] = 0.08f;
        SetTint(entity, new Color(1f, 0.35f, 0.35f, 1f));
        EffectPlayer.Inst.PlayEffect("hit_flash", entity.Transform, false);
    }

    private static void SetTint(BattleEntity e, Color c)
    {
        var r = e.GetComponentInChildren<SpriteRenderer>();
        if (r is not null) r.Color = c;
    }

    private void Explode(BattleEntity e, int index)
    {
        var unit = e.ownerUnit!;
        // Splits the two spawned strengths, 150 and 20; a new kind of target with 100 hp or more
        // would get the big effects and drops.
        bool big = e.hpMAX >= 100;
        EffectPlayer.Inst.PlayEffect(big ? "explosion_big" : "explosion_medium", unit.Transform, false);
        EffectPlayer.Inst.PlaySound(big ? "explosion_big" : "explosion_small", big);
        if (big)
        {
            EffectPlayer.Inst.CameraShake(0.6f, CameraShakeLevel.Heavy);
            EffectPlayer.Inst.TapticEngineImpact(ImpactFeedback.Heavy);
        }
        ItemManager.instance!.Drop(big ? [new ItemDropBundle(2, 6), new ItemDropBundle(9, 1)] : [new ItemDropBundle(2, 2)], unit.Transform.Position);
        // Comes last, since Remove destroys the object whose transform places the effect and the
        // drop.
        Remove(index);
    }

    private void Remove(int index)
    {
        var e = m_targets[index];
        m_targets.RemoveAt(index);
        m_flash.Remove(e);
        var unit = e.ownerUnit!;
        BattleUnitManager.instance!.RemoveUnit(unit);
        Destroy(unit.GameObject);
    }

    private void UpdateHud()
    {
        m_trace?.Update();
        if (m_itemsText is not null && m_itemsShown != m_picked)
        {
            m_itemsShown = m_picked;
            m_itemsText.Value = "items " + m_picked.ToString(CultureInfo.InvariantCulture);
        }
    }
}
