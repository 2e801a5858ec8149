/*
 * Tests chains that jump from a struck enemy to its neighbours. Gun fires one bullet,
 * HandleRefract reports a hit to the emitting system, and the refract emitter kept for that gun
 * emitter then draws a line to one target after another, dealing damage on arrival. Three enemies
 * with 100 hp at fixed places make the route predictable, and world frames of a sixtieth of a
 * second drive the timing.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>The chain slots of an emitting system: hops from a struck enemy to its neighbours with a growing line.</summary>
public sealed class ChainEmitterTests : IDisposable
{
    private readonly BattleTestWorld world = new();
    private readonly BattleEntity e0, e1, e2;

    public ChainEmitterTests()
    {
        BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
        // The enemies form a 3-4-5 triangle: e0 to e1 is 4, e1 to e2 is 3 and e0 to e2 is 5. From
        // e0 the nearest is e1, and from there e2 is within the default range of 5.
        e0 = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "e0");
        e1 = world.Entity(new Vector3(4f, 0f, 0f), player: false, name: "e1");
        e2 = world.Entity(new Vector3(4f, 0f, 3f), player: false, name: "e2");
    }

    public void Dispose() => world.Dispose();

    /// <summary>A player gun whose one bullet (attack 10) is in flight; its routine keeps running for ten seconds.</summary>
    private (EmittingSystem Sys, BattleBullet Bullet) Gun(int chainCount, float chainDis = 5f, bool effect = true)
    {
        var owner = world.Entity(new Vector3(0f, 0f, -8f), player: true, name: "fighter");
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 1f;
            p.m_angle = 0f;
            p.m_chainParam.m_refractEffectPrefab = effect ? ResourceManager.LoadPrefab("Prefabs/Effect/refract_line") : null;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, -8f), "gun");
        sys.SetOwners(owner.ownerUnit, owner, null);
        // The chain limits are put in the system's buffer before the shot routine starts.
        sys.buffer.chainCount = chainCount;
        sys.buffer.chainDis = chainDis;
        sys.StartShotRoutine();
        world.Frames(1);
        var bullet = Assert.Single(world.Bullets());
        // Pins the attack on the bullet in flight, so each hop costs exactly 10 hp.
        bullet.atk = 10f;
        return (sys, bullet);
    }

    private int[] Hp() => [e0.hp, e1.hp, e2.hp];

    [Fact]
    public void Two_hops_each_deal_the_bullets_attack_once_when_the_line_arrives_and_the_first_enemy_takes_none()
    {
        var (sys, bullet) = Gun(chainCount: 2);
        // The slot for the gun's single emitter exists but stays null until a hit starts a chain.
        Assert.Equal(new RefractEmitter?[] { null }, sys.refractEmitters);
        sys.HandleRefract(e0, bullet, e0.Transform.Position);
        var chain = sys.GetRefractEmitter(sys.emitters[0])!;
        Assert.True(chain.IsEmitting());
        Assert.Equal(new IBattleEntity?[] { e0, e1 }, chain.refractEntities);
        Assert.Equal(0.2f, chain.duration, 5);
        // Held in a local because the chain drops its refractEffect when it ends, and the line is
        // checked after that.
        var line = chain.refractEffect!.lineR!;

        // A hop of 4 units at 20 a second: the tip is half way after 0.1 s and the damage lands after 0.2 s.
        world.Frames(6);
        Assert.Equal(2, line.PositionCount);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), line.GetPosition(1)) < 1e-3f, $"tip at {line.GetPosition(1)}");
        // Eleven frames are about 0.183 s, short of the 0.2 s hop, so nobody is hurt yet; two more
        // make about 0.217 s and e1 loses 10. The count of 3 includes the struck e0.
        world.Frames(5);
        Assert.Equal(new[] { 100, 100, 100 }, Hp());
        world.Frames(2);
        Assert.Equal(new[] { 100, 90, 100 }, Hp());
        Assert.Equal(3, chain.refractCount);
        Assert.Equal(1, chain.curr);

        // The second hop covers 3 units in 0.15 s, or 9 frames, so 12 are enough for it to land
        // and for the chain to reset.
        world.Frames(12);
        Assert.Equal(new[] { 100, 90, 90 }, Hp());
        Assert.False(chain.IsEmitting());
        Assert.Equal(0, chain.refractCount);
        Assert.Null(chain.refractEffect);
        Assert.Equal(0, line.PositionCount);
        Assert.Equal(-1, chain.curr);
    }

    [Fact]
    public void One_allowed_hop_ends_the_chain_after_the_first_target_and_a_second_hit_meanwhile_starts_nothing()
    {
        var (sys, bullet) = Gun(chainCount: 1);
        sys.HandleRefract(e0, bullet, Vector3.Zero);
        var chain = sys.GetRefractEmitter(sys.emitters[0])!;
        // The chain from e0 is still running, so this hit must neither restart it nor add e2.
        sys.HandleRefract(e2, bullet, Vector3.Zero);
        Assert.Equal(new IBattleEntity?[] { e0, e1 }, chain.refractEntities);

        world.Frames(14);
        Assert.Equal(new[] { 100, 90, 100 }, Hp());
        Assert.False(chain.IsEmitting());
        world.Frames(30);
        Assert.Equal(new[] { 100, 90, 100 }, Hp());
    }

    [Fact]
    public void A_target_dying_mid_hop_ends_the_chain_without_damage_and_ending_the_routine_ends_live_chains()
    {
        var (sys, bullet) = Gun(chainCount: 2);
        sys.HandleRefract(e0, bullet, Vector3.Zero);
        var chain = sys.GetRefractEmitter(sys.emitters[0])!;
        // Four of the hop's twelve frames have passed, so e1 dies while the line is still on its
        // way.
        world.Frames(4);
        e1.hp = 0;
        world.Frames(1);
        Assert.False(chain.IsEmitting());
        Assert.Equal(0, chain.refractCount);
        world.Frames(20);
        Assert.Equal(new[] { 100, 0, 100 }, Hp());

        e1.hp = 100;
        sys.HandleRefract(e0, bullet, Vector3.Zero);
        Assert.True(chain.IsEmitting());
        // Ending the shot routine must also stop a chain in mid-hop and let go of its line.
        sys.FinishedAllShot();
        Assert.False(chain.IsEmitting());
        Assert.Null(chain.refractEffect);
    }

    /// <summary>
    /// Each case takes away one need, the hops, the range or the line effect, and any one missing
    /// leaves the slot null.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, true)]
    [InlineData(2, 0f, true)]
    [InlineData(2, 5f, false)]
    public void Without_hops_range_or_line_nothing_starts(int chainCount, float chainDis, bool effect)
    {
        var (sys, bullet) = Gun(chainCount, chainDis, effect);
        sys.HandleRefract(e0, bullet, Vector3.Zero);
        Assert.Null(sys.GetRefractEmitter(sys.emitters[0]));
        world.Frames(30);
        Assert.Equal(new[] { 100, 100, 100 }, Hp());
    }

    [Fact]
    public void A_struck_enemy_with_no_neighbour_in_range_holds_a_chain_of_one_that_stays_idle()
    {
        // Both neighbours are moved 9 units away, beyond the range of 3. Unlike the cases above,
        // the emitter is created, but it holds only e0 and never emits.
        var (sys, bullet) = Gun(chainCount: 2, chainDis: 3f);
        e1.Transform.Position = new Vector3(9f, 0f, 0f);
        e2.Transform.Position = new Vector3(-9f, 0f, 0f);
        sys.HandleRefract(e0, bullet, Vector3.Zero);
        var chain = sys.GetRefractEmitter(sys.emitters[0])!;
        Assert.Equal(1, chain.refractCount);
        Assert.False(chain.IsEmitting());
        // An emitter that is not in the system's list gives -1, even though it was built with 0
        // and this same system.
        Assert.Equal(-1, sys.EmitterIndexOf(new StandardEmitter(0, new EmitterParams.Param(), sys)));
    }
}
