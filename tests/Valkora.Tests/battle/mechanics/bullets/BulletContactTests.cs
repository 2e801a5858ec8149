/*
 * Checks which enter, stay and exit calls bullet targets receive as bullets move, are removed,
 * change slots or lose their target. A test places spheres with Target and motionless bullets with
 * Still, moves them by writing positions, and reads what one step reported through Frame. The
 * targets of a test write to one shared journal, so the order of calls across targets can be
 * checked as well as their content. Lines carry the shot's uniqueId, which tells two shots apart
 * even when they use the same slot. The updater's hitContactCount is compared alongside, to show
 * that the stored contacts agree with the calls.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>Writes the bullet contacts it hears into a shared journal, by target name and shot.</summary>
public class ContactLog : Behaviour, IBulletTarget
{
    /// <summary>
    /// Set by Target right after the component is added; no contact may be reported before then.
    /// </summary>
    public List<string> Journal = null!;

    public void OnBulletTriggerEnter(BattleBullet bullet) => Journal.Add($"{Name}.Enter({bullet.uniqueId})");

    /// <summary>
    /// Uses the shot number passed in and not the bullet's own uniqueId, since the bullet may have
    /// been given back and shot again by the time the exit is reported.
    /// </summary>
    public void OnBulletTriggerExit(BattleBullet bullet, int shot) => Journal.Add($"{Name}.Exit({shot})");
}

/// <summary>A target with a rule for staying: it also hears every step a bullet stays inside.</summary>
public sealed class StayLog : ContactLog, IBulletStayTarget
{
    public void OnBulletTriggerStay(BattleBullet bullet) => Journal.Add($"{Name}.Stay({bullet.uniqueId})");
}

/// <summary>
/// Left unsealed, with the world protected, so a derived class can run the same cases under other
/// updater settings. The test framework builds a new instance per case, which gives each one an
/// empty world and journal.
/// </summary>
public class BulletContactTests : IDisposable
{
    protected readonly BattleTestWorld world = new();
    private readonly List<string> journal = new();

    public void Dispose()
    {
        world.Dispose();
        GC.SuppressFinalize(this);
    }

    // A target on the player's side, where the test bullets (enemy bullets, radius 0.08) hit.
    private T Target<T>(string name, Vector3 at, float radius = 0.3f, int layer = -1) where T : ContactLog, new()
    {
        // A negative layer stands for the default, the player's unit layer; pass a layer only to
        // test which bullets meet which targets.
        var go = new GameObject(name) { Layer = layer < 0 ? GameConst.STAGE_UNIT_LAYER_P : layer };
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var log = go.AddComponent<T>();
        log.Journal = journal;
        return log;
    }

    /// <summary>
    /// Speed 0 and no auto release mean the bullet stays where it is put until a test writes its
    /// position or removes it. Contacts are found in the next step, not by this call.
    /// </summary>
    private BattleBullet Still(Vector3 at)
    {
        var b = world.Pool.Get(world.BulletTemplate, at)!;
        b.m_IsPersistent = true;
        world.Updater.AddBullet(b);
        b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        return b;
    }

    /// <summary>
    /// Clearing first means the result holds only what this step reported; anything logged between
    /// two frames is dropped, so an exit caused by a removal must arrive during the step to be
    /// seen. The copy keeps earlier results intact when the next call clears the journal.
    /// </summary>
    private List<string> Frame()
    {
        journal.Clear();
        world.Frames(1);
        return new List<string>(journal);
    }

    [Fact]
    public void A_bullet_leaving_one_target_straight_into_another_exits_the_first_then_enters_the_second()
    {
        Target<ContactLog>("a", new Vector3(0f, 0f, 2f));
        Target<StayLog>("b", new Vector3(0f, 0f, 4f));
        var bullet = Still(new Vector3(0f, 0f, 2f));
        int id = bullet.uniqueId;

        Assert.Equal([$"a.Enter({id})"], Frame());
        Assert.Empty(Frame()); // a has no stay rule: staying costs it nothing
        bullet.Transform.Position = new Vector3(0f, 0f, 4f);
        // The jump from z = 2 to z = 4 happens within one step, and the exit must come before the
        // enter. The entering step reports no stay; that starts with the following step.
        Assert.Equal([$"a.Exit({id})", $"b.Enter({id})"], Frame());
        Assert.Equal([$"b.Stay({id})"], Frame());
        Assert.Equal(1, world.Updater.hitContactCount);
        bullet.Transform.Position = new Vector3(3f, 0f, 4f);
        Assert.Equal([$"b.Exit({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(0, world.Updater.hitContactCount);
    }

    [Fact]
    public void Inside_three_overlapping_targets_each_is_left_on_its_own()
    {
        // On the x axis: a covers [-0.5, 0.5], b [-0.1, 0.9], c [0.3, 1.3].
        Target<ContactLog>("a", new Vector3(0f, 0f, 0f), 0.5f);
        Target<ContactLog>("b", new Vector3(0.4f, 0f, 0f), 0.5f);
        Target<ContactLog>("c", new Vector3(0.8f, 0f, 0f), 0.5f);
        var bullet = Still(new Vector3(0.4f, 0f, 0f));
        int id = bullet.uniqueId;

        var entered = Frame();
        // The order of enters within one step is not part of this check, so the lines are sorted
        // by target name before comparing.
        entered.Sort(StringComparer.Ordinal);
        Assert.Equal([$"a.Enter({id})", $"b.Enter({id})", $"c.Enter({id})"], entered);
        Assert.Equal(3, world.Updater.hitContactCount);
        Assert.Empty(Frame());
        // The bullet now spans 0.67 to 0.83 on x: past a, which ends at 0.5, but still inside b
        // and c. At 1.2 it spans 1.12 to 1.28 and has left b, which ends at 0.9.
        bullet.Transform.Position = new Vector3(0.75f, 0f, 0f);
        Assert.Equal([$"a.Exit({id})"], Frame());
        Assert.Equal(2, world.Updater.hitContactCount);
        bullet.Transform.Position = new Vector3(1.2f, 0f, 0f);
        Assert.Equal([$"b.Exit({id})"], Frame());
        // Back at 0 it spans -0.08 to 0.08, which touches a and b but not c, so a single step
        // brings two enters and one exit.
        bullet.Transform.Position = new Vector3(0f, 0f, 0f);
        var back = Frame();
        back.Sort(StringComparer.Ordinal);
        Assert.Equal([$"a.Enter({id})", $"b.Enter({id})", $"c.Exit({id})"], back);
        Assert.Equal(2, world.Updater.hitContactCount);
    }

    /// <summary>
    /// Contact needs a centre distance within 0.5 + 0.08 = 0.58. At (0.35, 0.2) the distance to a
    /// is about 0.68, to b 0.21 and to c 0.36, so only a is left; the second row mirrors this. At
    /// (0, -0.35) c is 0.65 away while a and b are about 0.46 away.
    /// </summary>
    [Theory]
    [InlineData("a", 0.35f, 0.2f)]
    [InlineData("b", -0.35f, 0.2f)]
    [InlineData("c", 0f, -0.35f)]
    public void Inside_three_targets_around_it_a_bullet_that_leaves_any_one_hears_that_exit_and_stays_in_the_other_two(string left, float x, float z)
    {
        // Around the bullet: a to its left, b to its right, c ahead, entered in that order.
        Target<ContactLog>("a", new Vector3(-0.3f, 0f, 0f), 0.5f);
        Target<ContactLog>("b", new Vector3(0.3f, 0f, 0f), 0.5f);
        Target<ContactLog>("c", new Vector3(0f, 0f, 0.3f), 0.5f);
        var bullet = Still(new Vector3(0f, 0f, 0.05f));
        int id = bullet.uniqueId;
        Assert.Equal(3, Frame().Count);
        Assert.Empty(Frame());

        bullet.Transform.Position = new Vector3(x, 0f, z);
        Assert.Equal([$"{left}.Exit({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(2, world.Updater.hitContactCount);
    }

    [Fact]
    public void Inside_three_or_more_targets_a_bullet_hears_only_the_one_it_adds_or_leaves()
    {
        Target<ContactLog>("a", new Vector3(0f, 0f, 0f), 0.5f);
        Target<ContactLog>("b", new Vector3(0.4f, 0f, 0f), 0.5f);
        Target<ContactLog>("c", new Vector3(0.8f, 0f, 0f), 0.5f);
        // d reaches 0.35 + 0.08 = 0.43 and the bullet starts 0.5 away, so it begins inside the
        // other three only.
        Target<ContactLog>("d", new Vector3(0.4f, 0f, 0.5f), 0.35f);
        var bullet = Still(new Vector3(0.4f, 0f, 0f));
        int id = bullet.uniqueId;
        Assert.Equal(3, Frame().Count);
        Assert.Empty(Frame());

        // Now 0.3 from d, so d is entered, while a and c at about 0.45 are still within 0.58: four
        // contacts at once.
        bullet.Transform.Position = new Vector3(0.4f, 0f, 0.2f);
        Assert.Equal([$"d.Enter({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(4, world.Updater.hitContactCount);
        // The distance to a grows to about 0.76 and that contact ends; d, at about 0.36, is still
        // within its 0.43.
        bullet.Transform.Position = new Vector3(0.7f, 0f, 0.3f);
        Assert.Equal([$"a.Exit({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(3, world.Updater.hitContactCount);
    }

    [Fact]
    public void Inside_three_targets_a_bullet_that_trades_one_for_another_hears_only_those_two()
    {
        // On the x axis (bullet radius 0.08): a covers [-0.5, 0.5], b [-0.1, 0.9], c [0.3, 1.3], d [0.7, 1.7].
        Target<ContactLog>("a", new Vector3(0f, 0f, 0f), 0.5f);
        Target<ContactLog>("b", new Vector3(0.4f, 0f, 0f), 0.5f);
        Target<ContactLog>("c", new Vector3(0.8f, 0f, 0f), 0.5f);
        Target<ContactLog>("d", new Vector3(1.2f, 0f, 0f), 0.5f);
        var bullet = Still(new Vector3(0.4f, 0f, 0f));
        int id = bullet.uniqueId;
        Assert.Equal(3, Frame().Count);
        Assert.Empty(Frame());

        // Inside b, c, d now: the last of the three it finds is the new one.
        bullet.Transform.Position = new Vector3(0.75f, 0f, 0f);
        Assert.Equal([$"a.Exit({id})", $"d.Enter({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(3, world.Updater.hitContactCount);
        // The same trade backwards: d is left and a, which was heard earlier, is entered again as
        // a new contact.
        bullet.Transform.Position = new Vector3(0.4f, 0f, 0f);
        Assert.Equal([$"d.Exit({id})", $"a.Enter({id})"], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Inside_two_targets_a_bullet_that_trades_one_for_another_keeps_the_one_it_stays_in()
    {
        // a covers [-1, 1] on the x axis, b [-0.9, -0.3], c [0.3, 0.9].
        Target<ContactLog>("a", new Vector3(0f, 0f, 0f), 1f);
        Target<ContactLog>("b", new Vector3(-0.6f, 0f, 0f));
        Target<ContactLog>("c", new Vector3(0.6f, 0f, 0f));
        var bullet = Still(new Vector3(-0.6f, 0f, 0f));
        int id = bullet.uniqueId;
        var entered = Frame();
        entered.Sort(StringComparer.Ordinal);
        Assert.Equal([$"a.Enter({id})", $"b.Enter({id})"], entered);
        Assert.Empty(Frame());

        // The bullet jumps from b to c without ever leaving a, so a must hear neither an exit nor
        // a second enter.
        bullet.Transform.Position = new Vector3(0.6f, 0f, 0f);
        Assert.Equal([$"b.Exit({id})", $"c.Enter({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(2, world.Updater.hitContactCount);
        // At 0 the bullet reaches only 0.08 to each side, short of b and c, which both begin 0.3
        // away.
        bullet.Transform.Position = new Vector3(0f, 0f, 0f);
        Assert.Equal([$"c.Exit({id})"], Frame());
    }

    // Bullets of three layers side by side in the slots, in the order the layers are named: each target hears only
    // the bullets of the layer that meets it, whichever layer comes first.
    [Theory]
    [InlineData("pex")]
    [InlineData("xpe")]
    [InlineData("exp")]
    [InlineData("pxxe")]
    public void Bullets_of_three_layers_each_hit_only_the_targets_their_layer_meets(string order)
    {
        const int otherBullets = 20, otherUnits = 21;
        // Makes the extra bullet layer meet the extra unit layer and ignore the other 31, so the x
        // bullets have exactly one target they can hit.
        for (int l = 0; l < 32; l++) Physics.IgnoreLayerCollision(otherBullets, l, l != otherUnits);
        // Each key names the bullet layer that hits the target standing there: e bullets hit the
        // fighter, p bullets the enemy, x bullets the other.
        var targets = new Dictionary<char, Vector3> { ['e'] = new(0f, 0f, -3f), ['p'] = new(0f, 0f, 3f), ['x'] = new(3f, 0f, 0f) };
        Target<ContactLog>("fighter", targets['e'], layer: GameConst.STAGE_UNIT_LAYER_P);
        Target<ContactLog>("enemy", targets['p'], layer: GameConst.STAGE_UNIT_LAYER_E);
        Target<ContactLog>("other", targets['x'], layer: otherUnits);
        var expected = new List<string>();
        foreach (char bulletLayer in order)
        {
            // Each letter puts one bullet on each of the three targets, and only the one on its
            // own target counts. Three letters give 9 bullets and 3 contacts; pxxe gives 12
            // bullets and 4 contacts, with two neighbouring runs of the same layer.
            foreach (var (at, place) in targets)
            {
                var b = Still(place);
                b.SetLayer(bulletLayer switch { 'p' => GameConst.STAGE_BULLET_LAYER_P, 'e' => GameConst.STAGE_BULLET_LAYER_E, _ => otherBullets });
                if (at == bulletLayer) expected.Add($"{(at == 'e' ? "fighter" : at == 'p' ? "enemy" : "other")}.Enter({b.uniqueId})");
            }
        }
        var heard = Frame();
        heard.Sort(StringComparer.Ordinal);
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, heard);
        Assert.Empty(Frame());
        Assert.Equal(expected.Count, world.Updater.hitContactCount);
    }

    [Fact]
    public void A_bullet_whose_centre_is_just_outside_a_targets_box_still_touches_it()
    {
        // a covers [-0.3, 0.3] on the x axis; the bullet (radius 0.08) reaches 0.27.
        Target<ContactLog>("a", new Vector3(0f, 0f, 2f));
        Still(new Vector3(5f, 0f, 2f));
        Frame();
        var bullet = Still(new Vector3(0.35f, 0f, 2f));
        Assert.Equal([$"a.Enter({bullet.uniqueId})"], Frame());
        // The near side of the bullet is now at 0.39 - 0.08 = 0.31, just beyond the target's 0.3,
        // so the contact ends.
        bullet.Transform.Position = new Vector3(0.39f, 0f, 2f);
        Assert.Equal([$"a.Exit({bullet.uniqueId})"], Frame());
    }

    [Fact]
    public void A_bullet_wider_than_the_others_of_its_layer_hits_from_outside_the_box_they_are_sorted_by()
    {
        Target<ContactLog>("a", new Vector3(0f, 0f, 2f));
        Still(new Vector3(5f, 0f, 2f));
        Frame(); // the small bullets size the next step's box

        var template = EngineObject.Instantiate(world.BulletTemplate);
        template.SetActive(false);
        // Scaling the template widens the hit radius of the bullet made from it. Still cannot be
        // used here, because it takes its bullets from the world's own template.
        template.Transform.LocalScale = new Vector3(10f);
        var wide = world.Pool.Get(template, new Vector3(0.9f, 0f, 2f))!;
        // The gap from the bullet's centre to the target's surface is 0.9 - 0.3 = 0.6; a smaller
        // radius would never touch, and the case would prove nothing.
        Assert.True(wide.hitRadius > 0.6f);
        world.Updater.AddBullet(wide);
        wide.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        Assert.Equal([$"a.Enter({wide.uniqueId})"], Frame());
    }

    [Fact]
    public void A_target_switched_off_with_a_bullet_inside_hears_its_exit_and_switched_on_again_its_new_enter()
    {
        var a = Target<ContactLog>("a", new Vector3(0f, 0f, 2f));
        var bullet = Still(new Vector3(0f, 0f, 2f));
        int id = bullet.uniqueId;
        Assert.Equal([$"a.Enter({id})"], Frame());

        // Nothing moves here: the contact ends only because the collider no longer takes part. The
        // exit is due in the next step, and only once.
        a.GameObject.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.Equal([$"a.Exit({id})"], Frame());
        Assert.Empty(Frame());
        a.GameObject.GetComponent<SphereCollider>()!.Enabled = true;
        // The bullet is still on the same shot, so the new enter carries the same id as the first
        // one.
        Assert.Equal([$"a.Enter({id})"], Frame());
    }

    [Fact]
    public void A_slot_taken_by_a_new_bullet_the_frame_the_old_one_left_exits_the_old_shot_and_enters_the_new()
    {
        Target<ContactLog>("a", new Vector3(0f, 0f, 2f));
        var old = Still(new Vector3(0f, 0f, 2f));
        int oldId = old.uniqueId;
        Assert.Equal([$"a.Enter({oldId})"], Frame());

        BulletManager.RemoveBulletStatic(old);
        var fresh = Still(new Vector3(0f, 0f, 2f));
        // The case depends on the new bullet holding the slot the old one had. Slot and target are
        // then the same as in the last step, and only the shot number shows that this is a
        // different contact.
        Assert.Equal(0, fresh.m_slot);
        Assert.Equal([$"a.Exit({oldId})", $"a.Enter({fresh.uniqueId})"], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_bullet_moved_into_a_freed_slot_keeps_its_contact()
    {
        Target<ContactLog>("a", new Vector3(0f, 0f, 2f));
        Target<ContactLog>("b", new Vector3(0f, 0f, 4f));
        var first = Still(new Vector3(0f, 0f, 2f));
        var last = Still(new Vector3(0f, 0f, 4f));
        int firstId = first.uniqueId;
        Frame();
        Assert.Equal(2, world.Updater.hitContactCount);

        // The last slot fills the freed one: its bullet is still inside b and hears nothing new.
        BulletManager.RemoveBulletStatic(first);
        Assert.Equal(0, last.m_slot);
        Assert.Equal([$"a.Exit({firstId})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(1, world.Updater.hitContactCount);
        // Leaving after the move shows that the contact came along to slot 0: had it been lost, b
        // would hear no exit here.
        last.Transform.Position = new Vector3(3f, 0f, 4f);
        Assert.Equal([$"b.Exit({last.uniqueId})"], Frame());
    }

    // Bullets over several words of the slots' bits; every third is freed (every sixth is outside the target, the
    // others inside), so bullets from the top move down into freed slots with and without a contact of their own
    // (some across words), taking their contacts along. Then all leave: each hears its own exit once, whichever slot
    // it now holds.
    [Theory]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(200)]
    public void Bullets_moved_down_into_freed_slots_keep_their_contacts_until_they_leave(int count)
    {
        Target<ContactLog>("a", new Vector3(0f, 0f, 2f), 1f);
        var bullets = new List<BattleBullet>();
        for (int i = 0; i < count; i++) bullets.Add(Still(new Vector3(i % 6 == 0 ? 4f : 0.001f * i, 0f, 2f)));
        // Every sixth bullet, starting with the first, stands outside, which is the count divided
        // by six and rounded up. For 200 that is 205 / 6 = 34 outside and 166 enters; for 3 it is
        // 1 outside and 2 enters.
        Assert.Equal(count - (count + 5) / 6, Frame().Count);

        var slotBefore = bullets.ToDictionary(b => b, b => b.m_slot);
        var freed = new List<string>();
        // Removal runs from the lowest index up, so bullets from the top slots fill the gaps while
        // the loop is still going. Of those freed, indices 0, 6, 12 had no contact and owe no
        // exit; 3, 9, 15 owe one each.
        for (int i = 0; i < count; i += 3)
        {
            if (i % 6 != 0) freed.Add($"a.Exit({bullets[i].uniqueId})");
            BulletManager.RemoveBulletStatic(bullets[i]);
        }
        var kept = bullets.Where((_, i) => i % 3 != 0).ToList();
        // Guards the setup: if no surviving bullet had changed slots, the checks below would pass
        // without testing a move. With 3 bullets, freeing the first already moves the last one
        // down.
        Assert.Contains(kept, b => b.m_slot != slotBefore[b]);
        // Compared unsorted, so the exits of removed bullets must come in the order in which they
        // were removed.
        Assert.Equal(freed, Frame());
        Assert.Empty(Frame());
        Assert.Equal(kept.Count, world.Updater.hitContactCount);

        // Every kept bullet was inside a, whose reach is 1.08, and now stands 4 away. Each
        // therefore owes exactly one exit, checked by id and without regard to order.
        foreach (var b in kept) b.Transform.Position = new Vector3(4f, 0f, 2f);
        var left = Frame();
        left.Sort(StringComparer.Ordinal);
        var want = kept.Select(b => $"a.Exit({b.uniqueId})").ToList();
        want.Sort(StringComparer.Ordinal);
        Assert.Equal(want, left);
        Assert.Equal(0, world.Updater.hitContactCount);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_bullet_inside_one_target_that_also_enters_a_second_hears_only_that_enter_and_later_that_exit()
    {
        // a covers [-1, 1] on the x axis, b [0.3, 0.9].
        Target<ContactLog>("a", new Vector3(0f, 0f, 0f), 1f);
        Target<ContactLog>("b", new Vector3(0.6f, 0f, 0f));
        var bullet = Still(new Vector3(-0.6f, 0f, 0f));
        int id = bullet.uniqueId;
        Assert.Equal([$"a.Enter({id})"], Frame());

        // Both positions lie within a, so the jump adds b without disturbing the contact already
        // held; the way back removes only b.
        bullet.Transform.Position = new Vector3(0.6f, 0f, 0f);
        Assert.Equal([$"b.Enter({id})"], Frame());
        Assert.Empty(Frame());
        bullet.Transform.Position = new Vector3(-0.6f, 0f, 0f);
        Assert.Equal([$"b.Exit({id})"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(1, world.Updater.hitContactCount);
    }

    [Fact]
    public void A_damage_over_time_bullet_given_back_to_the_pool_inside_its_target_ends_its_record()
    {
        var gun = world.Entity(new Vector3(0f, 0f, 5f), player: false, name: "gun");
        var player = world.Entity(new Vector3(0f, 0f, 4f), player: true, hp: 100_000, name: "fighter");
        var sys = world.Shooter(BattleTestWorld.Preset(false, (world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 0.5f;
        }), 10f)), new Vector3(0f, 0f, 5f));
        sys.SetOwners(gun.ownerUnit, gun, null);
        sys.buffer.dot = true;
        sys.buffer.dotCooldown = 0.1f;
        sys.StartShotRoutine();
        // Waits for the bullet to fly from the gun to the player and open its record, giving up
        // after 240 frames.
        Assert.True(world.Host.RunUntil(() => player.dotCount == 1, 240));
        var bullet = Assert.Single(world.Bullets());

        // Cleared while inside (a skill choice or a special move clears every bullet): the shot is over.
        BulletManager.RemoveBulletStatic(bullet);
        world.Frames(1);
        Assert.Equal(0, player.dotCount);
        // Read after the step that ends the record, so a hit made in that step is not mistaken for
        // a later one.
        int hits = player.hitCount;
        // 30 frames are half a second, or five cooldowns of 0.1, long enough for a record still
        // running to hit again.
        world.Frames(30);
        Assert.Equal(hits, player.hitCount);
    }
}

/// <summary>
/// Every contact case again with each step cut into chunks of one word of slots on the job pool (the step with 200
/// bullets spans four chunks): what the targets hear must not change.
/// </summary>
public sealed class BulletContactInChunksTests : BulletContactTests
{
    /// <summary>
    /// Runs after the base class has built its world and before the test body, so the settings hold
    /// from the first step. With 64 slots to a chunk, the cases of 64 and 65 bullets fall on either
    /// side of a chunk border, and moves between slots can cross from one chunk to another.
    /// </summary>
    public BulletContactInChunksTests()
    {
        world.Updater.parallelHitSlots = 0;
        world.Updater.hitChunkSlots = 64;
    }
}
