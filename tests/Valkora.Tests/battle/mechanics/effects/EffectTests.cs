/*
 * Tests battle effects from being played to going back to the pool, along with the actions,
 * bullets and beams that start them. EffectPool hands out copies of a template, EffectManager
 * keeps the live ones in curEffectList and ages them in UpdateState, and EffectPlayer joins the
 * two for callers. Most timing tests call UpdateState by hand after each world frame. The pool,
 * manager and stage are reached through static instances, so each test class prepares them in its
 * constructor.
 */
using Quorvane.Native;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class EffectTests : IDisposable
{
    private readonly BattleTestWorld world = new();
    private readonly EffectManager manager;
    private readonly EffectPool pool;

    public EffectTests()
    {
        // UpdateState does nothing without a stage, so the getter is read first and its result
        // discarded.
        _ = StageController.instance;
        manager = EffectManager.instance!;
        pool = EffectPool.instance!;
        // InitCo is stepped by hand, and one MoveNext runs it only as far as its first yield.
        manager.InitCo(null).MoveNext();
        manager.SetPause(false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A timed effect without particles; with a close template when given.</summary>
    private static GameObject Template(string name, float duration, GameObject? close = null)
    {
        var go = new GameObject(name);
        // Switched off before the component is added, so the template itself is not a live effect
        // in the scene.
        go.SetActive(false);
        var e = go.AddComponent<BattleEffect>();
        e.m_Duration = duration;
        e.m_CloseEffectPrefab = close;
        return go;
    }

    /// <summary>
    /// Turns seconds into whole fixed steps, each a world frame followed by a manager update.
    /// Rounding keeps a quotient such as 5.9999 from losing a step; at a sixtieth of a second per
    /// step, 0.05 s gives 3.
    /// </summary>
    private void Step(float seconds)
    {
        int n = (int)MathF.Round(seconds / BattleTestWorld.Step);
        for (int i = 0; i < n; i++)
        {
            world.Frames(1);
            manager.UpdateState(BattleTestWorld.Step);
        }
    }

    [Fact]
    public void A_timed_effect_lives_its_duration_then_its_close_effect_plays_in_its_place_and_parent()
    {
        var closeTemplate = Template("smoke", 0.5f);
        var template = Template("blast", 2f, closeTemplate);
        var parent = new GameObject("anchor").Transform;
        var effect = EffectPlayer.Inst.PlayEffect(template, parent, true)!;
        // The anchor moves after the effect has started, so the smoke is at the right place only
        // if it appears where the anchor is at the end.
        parent.Position = new Vector3(1f, 0f, 2f);

        // The blast lasts 2 s: it is still listed at 1.9 and gone at 2.1. Its 0.5 s smoke started
        // at about 2.0, so it is alone in the list at 2.1 and gone by 2.7.
        Step(1.9f);
        Assert.Contains(effect, manager.curEffectList);
        Step(0.2f);
        Assert.DoesNotContain(effect, manager.curEffectList);
        Assert.True(effect.isReleased);
        var smoke = Assert.Single(manager.curEffectList);
        Assert.Same(parent, smoke.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 2f), smoke.Transform.Position);

        Step(0.6f);
        Assert.Empty(manager.curEffectList);
    }

    [Fact]
    public void An_endless_effect_lives_until_stopped_and_no_close_effect_follows_a_stop()
    {
        var template = Template("beam", 2f, Template("after", 1f));
        // Get only hands out the copy; it ages once AddEffect has given it to the manager.
        // Play(-1f) then overrides the template's 2 s with no end.
        var effect = pool.Get(template, Vector3.Zero)!;
        manager.AddEffect(effect);
        effect.Play(-1f);
        Step(5f);
        Assert.Contains(effect, manager.curEffectList);
        effect.Stop();
        // The close effect would last 1 s, so an empty list this soon after the stop shows that it
        // was not started.
        Step(0.05f);
        Assert.Empty(manager.curEffectList);
    }

    [Fact]
    public void The_pool_hands_a_released_effect_out_again_and_caches_missing_names()
    {
        var template = Template("spark", 0.1f);
        var first = pool.Get(template, Vector3.Zero)!;
        manager.AddEffect(first);
        // The 0.1 s life runs out, which returns the effect to the pool; the next Get must give
        // back the same object with its released mark cleared.
        Step(0.2f);
        var second = pool.Get(template, Vector3.Zero);
        Assert.Same(first, second);
        Assert.False(second!.isReleased);

        // Adding an effect that is already listed must not list it twice, or it would be updated
        // twice per step.
        manager.AddEffect(second);
        manager.AddEffect(second);
        Assert.Single(manager.curEffectList, e => ReferenceEquals(e, second));

        // A failed lookup is stored under its name as well, so the key exists although the result
        // was null.
        Assert.Null(pool.GetBattleEffect("no_such_effect"));
        Assert.True(pool.resDic.ContainsKey("no_such_effect"));
        Assert.Null(EffectPlayer.Inst.PlayEffect("no_such_effect", null, false));
    }

    [Fact]
    public void A_land_effect_rides_the_ground_and_others_stay_put()
    {
        var ground = new GameObject("tiles").Transform;
        // The manager asks this delegate for the ground's root, whose movement land effects must
        // follow.
        manager.groundTileRoot = () => ground;
        var template = Template("crater", 5f);
        var anchor = new GameObject("unit").Transform;
        // Neither effect is a child of the anchor, so the ground's move of -3 along Z can reach
        // only the land effect; the other stays at 0.
        var land = EffectPlayer.Inst.PlayLandEffect(template, anchor, false)!;
        var air = EffectPlayer.Inst.PlayEffect(template, anchor, false)!;
        ground.Position = new Vector3(0f, 0f, -3f);
        Step(0.1f);
        Assert.Equal(-3f, land.Transform.Position.Z, 4);
        Assert.Equal(0f, air.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_paused_manager_or_one_without_a_stage_does_nothing()
    {
        var effect = pool.Get(Template("x", 0.1f), Vector3.Zero)!;
        manager.AddEffect(effect);
        manager.SetPause(true);
        // Five times the effect's 0.1 s life passes, so only the pause can have kept it listed.
        Step(0.5f);
        Assert.Contains(effect, manager.curEffectList);
        manager.SetPause(false);
        // The pause is lifted first, so the missing stage alone must stop the update. It is
        // destroyed at once because the very next call relies on its absence.
        EngineObject.DestroyImmediate(StageController.instance!.GameObject);
        manager.UpdateState(1f);
        Assert.Contains(effect, manager.curEffectList);
        Assert.Contains(world.Host.Log.Entries, e => e.Text.Contains("stageController is null", StringComparison.Ordinal));
    }

    [Fact]
    public void Battle_actions_shake_sound_and_buzz_through_the_effect_door()
    {
        var door = new RecordingDoor();
        var unit = world.Entity(Vector3.Zero, false).ownerUnit!;
        var exec = new BattleActionExecuter();
        exec.Init(unit, door, unit.Transform);

        var soundOnly = new BattleAction { soundClip = "expl_medium" };
        Assert.True(soundOnly.IsValid);
        exec.ExecuteAction(soundOnly);
        exec.ExecuteAction(new BattleAction { soundClip = "explosion_small" });
        // The priority flag is not part of the action; the executer derives it, true for the first
        // clip and false for the second.
        Assert.Equal([("expl_medium", true), ("explosion_small", false)], door.Sounds);

        // Asking for an animation without naming one counts as nothing to do, so the whole action
        // is invalid.
        var animOnly = new BattleAction { playAnimation = true };
        Assert.False(animOnly.IsAnimationValid);
        Assert.False(animOnly.IsValid);

        var off = new GameObject("wreck");
        off.SetActive(false);
        exec.ExecuteAction(new BattleAction { useCameraShake = true, cameraShakeDuration = 0.5f, cameraShakeLevel = CameraShakeLevel.Heavy, useTapticEngine = true, tapticImpact = ImpactFeedback.Heavy, activeObject = off });
        Assert.True(off.ActiveSelf);
        Assert.Equal([(0.5f, CameraShakeLevel.Heavy)], door.Shakes);
        Assert.Equal([ImpactFeedback.Heavy], door.Impacts);
        // Two updates of 0.3 s overrun the 0.5 s shake, and the time left must stop at 0 instead
        // of reaching -0.1.
        exec.Update(0.3f);
        exec.Update(0.3f);
        Assert.Equal(0f, exec.camShakeTimeLeft);
    }

    [Fact]
    public void The_effect_door_gives_haptics_to_the_platform_stand_in()
    {
        // The platform record may already hold calls, so only those added after this count are
        // examined.
        int before = PlatformRecord.Of(PlatformService.Haptics).Count;
        EffectPlayer.Inst.TapticEngineImpact(ImpactFeedback.Medium);
        var shot = Assert.Single(PlatformRecord.Of(PlatformService.Haptics).Skip(before));
        Assert.Equal(("one_shot", 40L, 120), (shot.Name, shot["ms"], shot["amplitude"]));
    }

    [Fact]
    public void A_warship_roll_plays_six_shots_and_leaves_the_shared_generator_alone()
    {
        // The roll draws from a generator of its own, seeded here to make the run repeatable.
        // Comparing GameRandom.State before and after shows that the shared sequence is not
        // advanced.
        WarshipEffect.SeedRandom(3);
        var ship = new GameObject("warship").AddComponent<WarshipEffect>();
        ship.minTime = ship.maxTime = 10f;
        var before = GameRandom.State;
        ship.SetEntranceEvnActive(true);
        ship.EntranceEvnExit();
        Assert.Equal(before, GameRandom.State);
        Assert.InRange(ship.randomRot, ship.minRot, ship.maxRot);
        // The wait comes to 4.4 s: 3 s, then 0.15 s for each of the six shots, then half a second
        // to spare. The later 12 s outlast the time of 10 s set above, and no further shot may
        // follow.
        world.Host.RunSeconds(3f + 0.15f * 6 + 0.5f);
        Assert.Equal(6, ship.shotsPlayed);
        world.Host.RunSeconds(12f);
        Assert.Equal(6, ship.shotsPlayed);
    }

    /// <summary>
    /// Takes the place of EffectPlayer and notes shakes, sounds and impacts in call order. The
    /// methods that play effects return null, so the executer gets no effect to work with.
    /// </summary>
    private sealed class RecordingDoor : IEffectPlayer
    {
        public readonly List<(string, bool)> Sounds = new();
        public readonly List<(float, CameraShakeLevel)> Shakes = new();
        public readonly List<ImpactFeedback> Impacts = new();
        public void CameraShake(float duration, CameraShakeLevel level) => Shakes.Add((duration, level));
        public void PlaySound(string clipName, bool priority) => Sounds.Add((clipName, priority));
        public void TapticEngineImpact(ImpactFeedback impact) => Impacts.Add(impact);
        public BattleEffect? PlayEffect(GameObject? template, Transform? anchor, bool asChild) => null;
        public BattleEffect? PlayEffect(string effectName, Transform? anchor, bool asChild) => null;
        public BattleEffect? PlayLandEffect(GameObject? template, Transform? anchor, bool asChild) => null;
        public BattleEffect? PlayLandEffect(string effectName, Transform? anchor, bool asChild) => null;
    }
}

/// <summary>
/// Covers effects that bullets and entities bring about: the hit spark, and the beams whose ends
/// follow what they link.
/// </summary>
public sealed class BulletEffectTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public BulletEffectTests()
    {
        _ = Valkora.Battle.World.StageController.instance;
        EffectManager.instance!.SetPause(false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Changes a copy, so the world's shared bullet template keeps its own traits. The copy is
    /// inactive and must be set up before the pool or an emitter makes bullets from it.
    /// </summary>
    private GameObject BulletTemplate(Action<BulletTraits> set)
    {
        var go = EngineObject.Instantiate(world.BulletTemplate);
        go.SetActive(false);
        set(go.GetComponent<BulletTraits>()!);
        return go;
    }

    [Fact]
    public void A_hit_leaves_the_bullet_s_spark_between_bullet_and_target()
    {
        var spark = ResourceManager.LoadPrefab("Prefabs/Effect/hit_small")!;
        var template = BulletTemplate(b => b.m_HitEffectPrefab = spark);
        var target = world.Entity(new Vector3(0f, 0f, 4f), player: false, hp: 1000);
        var bullet = world.Pool.Get(template, new Vector3(0f, 0f, 3f))!;
        bullet.Transform.Rotation = Quaternion.Identity;
        // The hit is delivered directly, without waiting for a collision. With the bullet at Z 3
        // and the target at 4, the spark must lie in between and face back along -Z, against the
        // bullet's heading.
        target.OnBulletEnter(bullet);
        var effect = Assert.Single(EffectManager.instance!.curEffectList);
        Assert.InRange(effect.Transform.Position.Z, 3.01f, 3.6f);
        Assert.Equal(-1f, effect.Transform.Forward.Z, 3);
        Assert.True(effect.IsAlive());
    }

    [Fact]
    public void A_linked_bullet_draws_its_beam_from_the_emitter_to_itself()
    {
        var beam = ResourceManager.LoadPrefab("Prefabs/Effect/link_beam")!;
        var template = BulletTemplate(b =>
        {
            b.m_LinkTarget = true;
            b.m_LinkEffectPrefab = beam;
        });
        var preset = BattleTestWorld.Preset(false, (world.Param(p => { p.m_bulletPrefab = template; p.m_bulletSpeed = 6f; }), 0f));
        var sys = world.Shooter(preset, new Vector3(1f, 0f, 0f));
        sys.StartShotRoutine();
        world.Frames(2);
        var link = Assert.IsType<LinkEffect>(Assert.Single(EffectManager.instance!.curEffectList));
        Assert.Equal(LinkEffect.LinkType.EmitterToBullet, link.linkType);
        // The frame moves the bullet before the manager updates the beam; the other way round, the
        // beam's end would trail the bullet by one step.
        for (int i = 0; i < 10; i++)
        {
            world.Frames(1);
            EffectManager.instance.UpdateState(BattleTestWorld.Step);
        }
        var bullet = Assert.Single(world.Bullets());
        Assert.Equal(bullet.Transform.Position.X, link.toPos.X, 3);
        Assert.Equal(bullet.Transform.Position.Z, link.toPos.Z, 3);
        Assert.Equal(1f, link.fromPos.X, 3);
        // The beam is stretched along its local Z, so that scale equals the distance between its
        // ends.
        Assert.Equal(Vector3.Distance(link.fromPos, link.toPos), link.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void A_beam_between_entities_keeps_the_last_point_of_one_that_died()
    {
        var from = world.Entity(new Vector3(0f, 0f, 0f), false, name: "a");
        var to = world.Entity(new Vector3(0f, 0f, 3f), false, name: "b");
        // This beam is never added to the manager, so it changes only when the test calls it.
        var link = (LinkEffect)EffectPool.instance!.Get(ResourceManager.LoadPrefab("Prefabs/Effect/link_beam")!, Vector3.Zero)!;
        link.SetTargets(from, to);
        Assert.Equal(3f, link.Transform.LocalScale.Z, 3);
        // The picture is drawn as long as the beam, whatever the sprite's own height.
        var piece = link.Transform.Find("beam")!;
        var picture = piece.GameObject.GetComponent<SpriteRenderer>()!;
        // A zero size on the renderer means that the sprite's own size applies.
        Vector2 size = picture.Size == Vector2.Zero ? picture.Sprite!.WorldSize : picture.Size;
        // With row vectors the second row is the local Y axis in world space; its length times the
        // picture's height is the drawn length, 3 here.
        Matrix4x4 m = piece.LocalToWorldMatrix;
        Assert.Equal(3f, size.Y * new Vector3(m.M21, m.M22, m.M23).Length(), 3);
        to.ownerUnit!.Transform.Position = new Vector3(2f, 0f, 3f);
        link.UpdateState(0.01f);
        Assert.Equal(2f, link.toPos.X, 3);

        // Zero hp marks the target as dead. Its unit moves on to (-5, 0, 9), but the beam must
        // keep the last living point (2, 0, 3), while the end at the live entity still follows to
        // X 1.
        to.hp = 0;
        to.ownerUnit.Transform.Position = new Vector3(-5f, 0f, 9f);
        from.ownerUnit!.Transform.Position = new Vector3(1f, 0f, 0f);
        link.UpdateState(0.01f);
        Assert.Equal(new Vector3(2f, 0f, 3f), link.toPos);
        Assert.Equal(1f, link.fromPos.X, 3);
        // Release clears the link type and target, so a reused beam does not cling to an old
        // entity.
        EffectPool.instance.Release(link);
        Assert.Equal(LinkEffect.LinkType.None, link.linkType);
        Assert.Null(link.toEntity);
    }
}
