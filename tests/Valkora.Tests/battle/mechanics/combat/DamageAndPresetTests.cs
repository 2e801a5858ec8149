/*
 * Checks the arithmetic behind a hit, from attack and defence through critical and dodge rolls to
 * the values a shooter stamps on its bullets, and then the JSON readers that supply presets and
 * bullet templates. The damage tests call DamageCalculator directly, while the stamping tests
 * build an entity, a shooter and bullets in a BattleTestWorld. The rebuild test uses
 * RebuildScenario, Filled and Bits to compare two ways of summing attributes bit by bit. Some
 * tests set static state, such as the fighter source, the star switch and the current resource
 * store, so the order of calls inside them matters.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class DamageAndPresetTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so a row starts with its own
    /// world built from the same seed, and Dispose ends that world after the row.
    /// </summary>
    private readonly BattleTestWorld world = new(seed: 11);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The difference is cut towards zero first and then raised to at least 1: 10.9 - 3 = 7.9 gives
    /// 7, while 3.5 - 3 = 0.5 is cut to 0 and comes back as 1. A defence above the attack, 3
    /// against 10, also ends at 1.
    /// </summary>
    [Theory]
    [InlineData(10.9f, 3f, 7)]
    [InlineData(3f, 10f, 1)]
    [InlineData(3.5f, 3f, 1)]
    [InlineData(100f, 0f, 100)]
    public void Damage_truncates_and_never_drops_below_one(float atk, float def, int expected)
        => Assert.Equal(expected, DamageCalculator.Damage(atk, def));

    /// <summary>
    /// The base hit is 7 in all rows, and a critical hit multiplies that whole number and cuts
    /// again: 7 * 1.5 = 10.5 gives 10. The minimum of 1 is not applied a second time, so a factor
    /// of 0.1 turns 7 into 0.7 and then 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, false, 7)]
    [InlineData(1f, 1.5f, true, 10)]
    [InlineData(1f, 0.1f, true, 0)]
    public void Critical_roll_multiplies_after_the_minimum(float crit, float critDamage, bool isCrit, int expected)
    {
        int d = DamageCalculator.Damage(10.9f, 3f, out bool rolled, crit, critDamage);
        Assert.Equal(isCrit, rolled);
        Assert.Equal(expected, d);
    }

    /// <summary>
    /// The first row has a probability but no forced armour and must not dodge once; the second has
    /// the armour but a probability of zero. At 0.3 a thousand rolls average 300 with a standard
    /// deviation of about 14.5, so the band from 240 to 360 is roughly four deviations to either
    /// side. A probability of 1 must dodge all thousand.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 0, 0)]
    [InlineData(true, 0f, 0, 0)]
    [InlineData(true, 0.3f, 240, 360)]
    [InlineData(true, 1f, 1000, 1000)]
    public void Dodge_needs_forced_armour_and_follows_the_probability(bool force, float prob, int min, int max)
    {
        var e = world.Entity(Vector3.Zero, player: false);
        e.levelAttribute.armor.force = force;
        e.levelAttribute.armor.dodgeProb = prob;
        int dodged = 0;
        for (int i = 0; i < 1000; i++) if (DamageCalculator.Dodge(e)) dodged++;
        Assert.InRange(dodged, min, max);
    }

    /// <summary>
    /// With attack 10 on the record and 4 from the buffer, the plain row comes out at 16. An
    /// addition of 0.01 would scale that to 0.16, and the stamp is 1 instead. Power 2 doubles the
    /// 16 to 32, yet power 0 leaves it as it is and does not wipe it out.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 16f)]
    [InlineData(0.01f, 0f, 1f)]
    [InlineData(1f, 2f, 32f)]
    public void Stamped_attack_mixes_fighter_power_attribute_and_buffer(float atkAddition, float power, float expected)
    {
        BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
        var entity = world.Entity(Vector3.Zero, player: true);
        // A player's entity takes its level values from the fighter-scaled record.
        entity.newLevelAttribute.atk = 10;
        entity.newLevelAttribute.atkP = 0.5f;
        entity.newLevelAttribute.crit = 0.2f;
        entity.newLevelAttribute.critDamage = 1.5f;
        // Given a value that no row uses, ahead of SetPower: the rows pass only if the power
        // handed to SetPower decides the result and not this 5.
        entity.newLevelAttribute.power = 5f;
        entity.SetPower(power);
        var preset = BattleTestWorld.Preset(false, (world.Param(), 1f));
        preset.m_atkAddition = atkAddition;
        var sys = world.Shooter(preset, Vector3.Zero);
        sys.SetOwners(entity.ownerUnit, entity, null);
        sys.AddBuffer(new ShooterBuffer { atk = 4, crit = 0.1f, bulletPierceCount = 2 });
        var bullet = world.Pool.Get(world.BulletTemplate, Vector3.Zero)!;

        // Stamps a bullet taken straight from the pool without starting a shot routine, so what is
        // read below comes from this call and not from the emitter.
        sys.SetBulletProperties(bullet);

        Assert.Equal(expected, bullet.atk);
        Assert.True(bullet.isPlayerBullet);
        Assert.Equal(Valkora.Core.GameConst.STAGE_BULLET_LAYER_P, bullet.layer);
        // 0.2 from the attribute plus 0.1 from the buffer. The sum is not exact in floats, hence
        // the five decimals. The critical damage comes from the attribute alone and the pierce
        // count from the buffer alone.
        Assert.Equal(0.3f, bullet.crit, 5);
        Assert.Equal(1.5f, bullet.critDamage, 5);
        Assert.Equal(2, bullet.pierceCount);
    }

    /// <summary>
    /// The rows cover a player's shooter, an enemy's shooter and one with no owner. In the last,
    /// the entity is still built but never handed to the shooter, so its attributes must not reach
    /// the bullets.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Every_bullet_of_each_volley_gets_the_shooters_stamp_and_speed_bonus_of_that_volley(bool owned, bool player)
    {
        BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
        var entity = world.Entity(Vector3.Zero, player);
        // A player's entity takes its level values from the fighter-scaled record.
        var a = player ? entity.newLevelAttribute : entity.levelAttribute;
        a.atk = 10;
        a.atkP = 0.5f;
        a.crit = 0.2f;
        a.critDamage = 1.5f;
        a.bulletSpeed = 1f;
        a.bulletSpeedP = 0.5f;
        var parent = world.Pool.Get(world.BulletTemplate, Vector3.Zero)!;
        // Six bullets fired three ways make two volleys, 0.1 seconds apart.
        var p = world.Param(p =>
        {
            p.m_multiWay = true;
            p.m_wayNum = 3;
            p.m_bulletNum = 6;
            p.m_bulletSpeed = 2f;
            p.m_betweenDelay = 0.1f;
            p.m_distParam.m_betweenAngle = 10f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), new Vector3(0f, 0f, -5f));
        // The parent bullet is handed over in the ownerless row too, and the check on parenBullet
        // below holds for both kinds of shooter.
        sys.SetOwners(owned ? entity.ownerUnit : null, owned ? entity : null, parent);
        sys.AddBuffer(new ShooterBuffer { atk = 4, crit = 0.1f, bulletPierceCount = 2, bulletSpeed = 0.25f });
        sys.StartShotRoutine();
        world.Frames(1);
        // The list must be made here: a query left unevaluated would run again after the later
        // frames and count both volleys. The parent sits among the world's bullets as well and was
        // not fired by the shooter, so it is filtered out.
        var first = world.Bullets().Where(b => b != parent).ToList();
        // The second volley is stamped from the attributes as they are when it leaves.
        a.atk = 20;
        // At sixty frames a second 0.1 seconds is six frames, so eight are enough for the second
        // volley to leave.
        world.Frames(8);
        var second = world.Bullets().Where(b => b != parent && !first.Contains(b)).ToList();

        Assert.Equal(3, first.Count);
        Assert.Equal(3, second.Count);
        // Raising the attribute by 10 raises the stamp by 10, from 16 to 26. The first volley is
        // read after the change too, so it also shows that bullets already in flight keep the
        // attack they left with.
        foreach (var (volley, atk) in new[] { (first, 16f), (second, 26f) })
        {
            foreach (var b in volley)
            {
                Assert.Same(parent, b.parenBullet);
                if (owned)
                {
                    // Speed 2 + buffer 0.25 + attribute 1 + half of 2.
                    int layer = player ? Valkora.Core.GameConst.STAGE_BULLET_LAYER_P : Valkora.Core.GameConst.STAGE_BULLET_LAYER_E;
                    // These values are compared exactly, which works because 2, 0.25, 1 and their
                    // sum 4.25 have exact float forms. The critical chance does not, so it is
                    // checked apart with a tolerance.
                    Assert.Equal((atk, player, layer, 2, 4.25f), (b.atk, b.isPlayerBullet, b.layer, b.pierceCount, b.speed));
                    Assert.Equal(0.3f, b.crit, 5);
                    Assert.Equal(1.5f, b.critDamage, 5);
                }
                else
                {
                    // Without an owner nothing is stamped and the speed is the entry's.
                    Assert.Equal((1f, 0f, 0, 2f), (b.atk, b.crit, b.pierceCount, b.speed));
                }
            }
        }
    }

    /// <summary>
    /// The record is cleared and filled from the same unit five times. If clearing missed the
    /// heal-over-time fields they would pile up, HOT to 0.5 and time to 10, whereas power is meant
    /// to outlive the clearing and stays at 2.
    /// </summary>
    [Fact]
    public void Clear_keeps_power_and_resets_heal_over_time_so_rebuilds_do_not_grow_it()
    {
        var unit = new BattleAttribute { HOT = 0.1f, time = 2f, during = 3f };
        var record = new BattleAttribute { power = 2f };
        for (int i = 0; i < 5; i++)
        {
            record.Clear();
            record.Add(unit);
        }
        Assert.Equal(2f, record.power);
        Assert.Equal(0.1f, record.HOT, 5);
        Assert.Equal(2f, record.time);
        Assert.Equal(3f, record.during);

        var a = new ShooterBuffer();
        a.Add(new ShooterBuffer { dot = true, atk = 3 });
        // The flag is joined by "or" while the attack is summed, so adding a buffer without dot
        // after one with it does not switch it off.
        a.Add(new ShooterBuffer { dot = false, atk = 2 });
        Assert.True(a.dot);
        Assert.Equal(5, a.atk);
        var armor = new ArmorAttribute();
        // A missing armour is accepted and adds nothing, which matters for sources that carry
        // none.
        armor.Add(null);
        armor.Add(new ArmorAttribute { force = true, dodgeProb = 0.2f });
        Assert.True(armor.force);
        Assert.Equal(0.5f, (new SpecialBuffer { suctionRange = 0.2f } + new SpecialBuffer { suctionRange = 0.3f }).suctionRange, 5);
    }

    /// <summary>
    /// Clear followed by two Adds is the reference, and Rebuild must leave the same bits in one
    /// call. No expected numbers are written down, so the test keeps following Clear and Add if
    /// their rules change. The sources are compared too, because in some scenarios they are the
    /// record itself or share its armour and so may be changed along the way.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("negative zeros")]
    [InlineData("not a number and overflow")]
    [InlineData("first without armour")]
    [InlineData("second without armour")]
    [InlineData("first missing")]
    [InlineData("second missing")]
    [InlineData("first is the record")]
    [InlineData("second is the record")]
    [InlineData("first shares the record's armour")]
    [InlineData("second shares the record's armour")]
    [InlineData("one source twice")]
    public void A_rebuild_leaves_every_bit_as_clearing_and_adding_both_sources_does(string scenario)
    {
        var (record, a, b) = RebuildScenario(scenario);
        record.Clear();
        record.Add(a);
        record.Add(b);
        var expected = string.Join("\n", Bits(record), Bits(a), Bits(b));

        (record, a, b) = RebuildScenario(scenario);
        record.Rebuild(a, b);
        Assert.Equal(expected, string.Join("\n", Bits(record), Bits(a), Bits(b)));
    }

    /// <summary>A record full of stale values with power set, and its two sources, made afresh on every call.</summary>
    private static (BattleAttribute Record, BattleAttribute? A, BattleAttribute? B) RebuildScenario(string scenario)
    {
        var record = Filled(7.25f, 99, true, 0.75f);
        // Set after Filled, which writes one and the same number into the public float fields, so
        // that power differs from the stale 7.25 around it.
        record.power = 2.5f;
        var a = Filled(0.1f, 3, true, 0.2f);
        var b = Filled(0.2f, 4, false, 0.3f);
        switch (scenario)
        {
            // In IEEE arithmetic +0 + -0 + -0 is +0, but -0 + -0 alone is -0. A rebuild that sums
            // the two sources directly can therefore differ from clearing to +0 and adding, in a
            // way that == would not show.
            case "negative zeros":
                a = Filled(-0f, 0, false, -0f);
                b = Filled(-0f, 0, false, -0f);
                break;
            // Covers sums where the operands leave the usual range: NaN with the largest float,
            // int.MaxValue plus 1, and in the armour plus infinity with minus infinity, which
            // gives NaN.
            case "not a number and overflow":
                a = Filled(float.NaN, int.MaxValue, false, float.PositiveInfinity);
                b = Filled(float.MaxValue, 1, false, float.NegativeInfinity);
                break;
            case "first without armour": a.armor = null!; break;
            case "second without armour": b.armor = null!; break;
            case "first missing": return (record, null, b);
            case "second missing": return (record, a, null);
            // When a source is the record itself, clearing the record also clears that source
            // before it is added. A rebuild that reads the old values first would bring the stale
            // 7.25 back.
            case "first is the record": return (record, record, b);
            case "second is the record": return (record, a, record);
            case "first shares the record's armour": a.armor = record.armor; break;
            case "second shares the record's armour": b.armor = record.armor; break;
            case "one source twice": return (record, a, a);
        }
        // The plain scenario has no case of its own and arrives here with both sources unchanged,
        // as do the cases that break out of the switch.
        return (record, a, b);
    }

    /// <summary>
    /// Fills the public float, int and bool fields by reflection, so a new field of these types
    /// joins the rebuild test without a change here. Fields of other types keep what the
    /// constructor gave them, and the armour is filled by hand.
    /// </summary>
    private static BattleAttribute Filled(float value, int number, bool flag, float armour)
    {
        var r = new BattleAttribute();
        foreach (var field in typeof(BattleAttribute).GetFields())
        {
            if (field.FieldType == typeof(float)) field.SetValue(r, value);
            else if (field.FieldType == typeof(int)) field.SetValue(r, number);
            else if (field.FieldType == typeof(bool)) field.SetValue(r, flag);
        }
        // The elec flag is the opposite of force, so a record carries one true and one false. A
        // field added to ArmorAttribute has to be set here to get a value other than its default.
        r.armor = new ArmorAttribute { force = flag, dodgeProb = armour, elec = !flag, elecApsRate = armour };
        return r;
    }

    /// <summary>Every field of the record and its armour, floats by their bits.</summary>
    private static string Bits(object? record)
    {
        if (record is null) return "null";
        // Floats are written as the hex of their bits, so -0 differs from 0 and two NaNs compare
        // equal when their bits do. Armour is unfolded by a nested call; a null armour does not
        // match that type pattern and falls to the last arm, which prints an empty value.
        return string.Join(" ", record.GetType().GetFields().Select(f => f.GetValue(record) switch
        {
            float v => $"{f.Name}={BitConverter.SingleToInt32Bits(v):x8}",
            ArmorAttribute armour => $"{f.Name}=({Bits(armour)})",
            var v => $"{f.Name}={v}",
        }));
    }

    /// <summary>
    /// An empty preset gives 0 and not a division by zero. The looping one counts its after delay
    /// of 2 seconds and rates 0.5, which is one shot per 2 seconds although the entry holds ten
    /// bullets 0.005 seconds apart. The fan does not loop, so its after delay of 1 second is left
    /// out: 5 bullets each 0.5 seconds make 10.
    /// </summary>
    [Fact]
    public void Bullets_per_second_follows_the_loop_rule_of_the_last_after_delay()
    {
        Assert.Equal(0f, new EmittingSystemPreset().bulletNumPerSec);
        var loop = BattleTestWorld.Preset(true, (world.Param(p =>
        {
            p.m_betweenDelay = 0.005f;
            p.m_bulletNum = 10;
        }), 2f));
        Assert.Equal(0.5f, loop.bulletNumPerSec, 4);
        var fan = BattleTestWorld.Preset(false, (world.Param(p =>
        {
            p.m_betweenDelay = 0.5f;
            p.m_multiWay = true;
            p.m_wayNum = 5;
        }), 1f));
        Assert.Equal(10f, fan.bulletNumPerSec, 4);
    }

    /// <summary>
    /// Both ends of the range, 5020 and 6052, are inside it, and the ids one step beyond are not.
    /// </summary>
    [Theory]
    [InlineData(5020, true)]
    [InlineData(6052, true)]
    [InlineData(5019, false)]
    [InlineData(6053, false)]
    public void Skill_cards_in_the_rated_range_take_the_main_weapons_rating(int cardId, bool rated)
    {
        string main = "player_main_zhupao2";
        // Must come before the card's call: FixSubEmittingPreset is given no rating, and the
        // _star4 it appends is the 4 passed for the main weapon here.
        Temp_Emitting_StarLevel.FixMainEmittingPreset(0, ref main, 4);
        Assert.Equal("player_main_zhupao2_star4", main);
        string other = "player_fupao1";
        Temp_Emitting_StarLevel.FixMainEmittingPreset(2, ref other, 4);
        Assert.Equal("player_fupao1", other);
        string card = "skill_x";
        Temp_Emitting_StarLevel.FixSubEmittingPreset(cardId, ref card);
        Assert.Equal(rated ? "skill_x_star4" : "skill_x", card);

        // The switch is static and is turned off last, since the checks above need it on. With it
        // off the same main weapon call leaves the name alone.
        Temp_Emitting_StarLevel.StarEmittingOpen = false;
        string off = "player_main_zhupao2";
        Temp_Emitting_StarLevel.FixMainEmittingPreset(0, ref off, 4);
        Assert.Equal("player_main_zhupao2", off);
    }

    /// <summary>
    /// The text sets just the loop flag, the prefab and the shift flag. The rest has to come from
    /// the defaults, including nested blocks such as m_shiftParam that the text does not mention at
    /// all.
    /// </summary>
    [Fact]
    public void Preset_text_keeps_defaults_for_absent_fields_and_blocks()
    {
        var preset = EmittingPresetReader.Read("DanmakuData/test",
            """{"m_loop": false, "m_emitterQueues": [{"m_emitParam": {"m_bulletPrefab": "Prefabs/Bullets/enemy_round_red", "m_useShift": true}}]}""");
        var p = preset.m_emitterQueues[0].m_emitParam;
        Assert.False(preset.m_loop);
        Assert.Equal(1f, preset.m_atkAddition);
        Assert.Equal(EmittingUtil.AXIS.X_AND_Z, preset.m_axisMove);
        Assert.Equal(10, p.m_bulletNum);
        Assert.Equal(180f, p.m_angle);
        Assert.Equal(0.1f, p.m_betweenDelay);
        Assert.Equal(10f, p.m_shiftParam.m_angle);
        Assert.Equal(40f, p.m_shiftParam.m_angleWaveRange);
        Assert.Equal(EmitterParams.ShiftPattern.Sin, p.m_shiftParam.m_anglePattern);
        Assert.Equal(5f, p.m_randomParam.m_speedRange.min);
        Assert.Equal(90f, p.m_turnParam.m_homingAngleSpeed);
        Assert.Equal(EmitterParams.LockTargetPattern.Closest, p.m_aimingParam.m_lockPattern);
        Assert.NotNull(p.m_bulletPrefab);
        Assert.Equal(0f, preset.m_emitterQueues[0].m_afterDelay);
    }

    /// <summary>
    /// A field written as null must end up like an absent one, at any depth: a range inside a
    /// block, a whole block, a curve, a string, or the entire m_emitParam of the second entry. The
    /// speed range given as 1 to 2 next to a null one shows that a sibling's null does not reset
    /// values that were set.
    /// </summary>
    [Fact]
    public void Blocks_ranges_curves_and_texts_given_as_null_come_back_with_their_defaults()
    {
        var preset = EmittingPresetReader.Read("DanmakuData/test", """
            {"m_fireEffect": {"animationParam": null, "soundClip": null},
             "m_emitterQueues": [
               {"m_emitParam": {"m_randomParam": {"m_angleRange": null, "m_speedRange": {"min": 1, "max": 2}}, "m_turnParam": null,
                                "m_shiftParam": {"m_angleCustomCurve": null}, "m_emitRoot": null}},
               {"m_emitParam": null}]}
            """);

        var first = preset.m_emitterQueues[0].m_emitParam;
        Assert.Equal((-2f, 2f), (first.m_randomParam.m_angleRange.min, first.m_randomParam.m_angleRange.max));
        Assert.Equal((1f, 2f), (first.m_randomParam.m_speedRange.min, first.m_randomParam.m_speedRange.max));
        Assert.Equal((-0.1f, 0.1f), (first.m_randomParam.m_posRange.min, first.m_randomParam.m_posRange.max));
        Assert.Equal(90f, first.m_turnParam.m_homingAngleSpeed);
        Assert.Equal(1f, first.m_shiftParam.m_angleCustomCurve.Evaluate(0.5f));
        Assert.Equal(string.Empty, first.m_emitRoot);
        var second = preset.m_emitterQueues[1].m_emitParam;
        Assert.Equal((0.01f, 0.1f), (second.m_randomParam.m_delayRange.min, second.m_randomParam.m_delayRange.max));
        Assert.NotNull(second.m_chainParam);
        // Each entry needs a range object of its own; a shared default would let a change to one
        // emitter reach the other.
        Assert.NotSame(first.m_randomParam.m_posRange, second.m_randomParam.m_posRange);
        Assert.Equal(string.Empty, preset.m_fireEffect.animationParam.animationClipName);
        Assert.Equal(string.Empty, preset.m_fireEffect.soundClip);
    }

    /// <summary>
    /// The rows are a prefab that does not exist, text where a number belongs, and JSON that breaks
    /// off. The last has no field to name, so it looks for the file again. The message carries the
    /// .json ending although the caller passes the path without it.
    /// </summary>
    [Theory]
    [InlineData("""{"m_emitterQueues": [{"m_emitParam": {"m_bulletPrefab": "Prefabs/Bullets/nope"}}]}""", "m_emitterQueues[0].m_emitParam.m_bulletPrefab")]
    [InlineData("""{"m_emitterQueues": [{"m_emitParam": {"m_bulletNum": "many"}}]}""", "m_bulletNum")]
    [InlineData("""{"m_loop": tru""", "DanmakuData/bad.json")]
    public void Broken_preset_names_the_file_and_the_field(string text, string named)
    {
        var e = Assert.Throws<BattleContentException>(() => EmittingPresetReader.Read("DanmakuData/bad", text));
        Assert.StartsWith("DanmakuData/bad.json: ", e.Message);
        Assert.Contains(named, e.Message);
        // A preset that is absent altogether is a different case from a broken one: the loader
        // returns null and does not throw.
        Assert.Null(Valkora.Core.ResourceManager.LoadEmittingPreset("DanmakuData/missing_preset"));
    }

    [Fact]
    public void Every_shipped_preset_and_template_loads_through_the_game_readers()
    {
        var names = Resources.Current.List("DanmakuData").ToList();
        // Without a lower bound, an empty or misplaced content folder would let the loop below
        // pass with nothing checked.
        Assert.True(names.Count >= 15, $"only {names.Count} presets");
        foreach (var file in names)
        {
            // Keeps what follows the last slash. With no slash LastIndexOf gives -1, the cut
            // starts at 0 and the whole name stays.
            var name = file[(file.LastIndexOf('/') + 1)..];
            var preset = EmittingPresetReader.Load("DanmakuData/" + name);
            Assert.NotNull(preset);
            Assert.NotEmpty(preset!.m_emitterQueues);
            Assert.All(preset.m_emitterQueues, q => Assert.NotNull(q.m_emitParam.m_bulletPrefab));
            Assert.True(preset.bulletNumPerSec > 0f, name);
        }
        // Star names are put together at run time by appending _star and the rating, so a missing
        // file would go unnoticed in the listing above. This asks for all fifteen pairs of three
        // levels and five ratings.
        foreach (var lv in new[] { 1, 2, 3 })
            for (int star = 1; star <= 5; star++)
                Assert.NotNull(Valkora.Core.ResourceManager.LoadEmittingPreset($"DanmakuData/player_main_zhupao{lv}_star{star}"));
        foreach (var name in new[] { "skill_main_lv1", "skill_sub_lv3", "skill_missile_lv2", "ultimate_hyperlazer", "player_armor_zhuangjia3", "player_wurenji2", "player_daodan1", "player_sub_zhupao3" })
            Assert.NotNull(Valkora.Core.ResourceManager.LoadEmittingPreset("DanmakuData/" + name));
    }

    /// <summary>
    /// Each text has a fault that must be reported under its own field. The row with both blast and
    /// refract expects refract although its blast path does not exist either, so that clash has to
    /// be found before the blast is looked up. Tentacles without a sprite are reported as the
    /// block, and with a sprite as the faulty field inside it.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "bullet", "sprite": "round_red"}""", "colliderRadius")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "hitEffect": "Prefabs/Effect/none"}""", "hitEffect")]
    [InlineData("""{"kind": "ball", "colliderRadius": 0.1}""", "kind")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "speed": 3}""", "speed")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "sprite": "no_such_frame"}""", "sprite")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "blast": "DanmakuData/none"}""", "blast")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "blast": "DanmakuData/none", "refract": true}""", "refract")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "refractEffect": "Prefabs/Effect/none"}""", "refractEffect")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "tentacles": {"arms": 4}}""", "tentacles")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "sprite": "round_red", "tentacles": {"axis": "XY"}}""", "tentacles.axis")]
    [InlineData("""{"kind": "bullet", "colliderRadius": 0.1, "sprite": "round_red", "tentacles": {"arms": 2.5}}""", "tentacles.arms")]
    public void Broken_template_names_the_file_and_the_field(string text, string field)
    {
        // The current store is static and is swapped for a temporary one below, so the old one is
        // kept to be put back.
        var previous = Resources.Current;
        var root = Path.Combine(Path.GetTempPath(), "valkora-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs", "Bullets"));
        Directory.CreateDirectory(Path.Combine(root, "Atlases"));
        // The bullet atlas has to exist in the temporary folder, otherwise the rows that name
        // round_red would fail on the sprite and not on the field they are about.
        foreach (var ext in new[] { ".json", ".png" })
            File.Copy(Path.Combine(previous.ContentRoot, "Atlases", "bullets" + ext), Path.Combine(root, "Atlases", "bullets" + ext));
        File.WriteAllText(Path.Combine(root, "Prefabs", "Bullets", "broken.json"), text);
        Resources.Current = new ResourceStore(root);
        try
        {
            var e = Assert.Throws<TemplateException>(() => TemplateLibrary.Read("Prefabs/Bullets/broken"));
            // The closing quote is part of the match, so refract is not satisfied by
            // refractEffect, nor tentacles by tentacles.axis.
            Assert.StartsWith("Prefabs/Bullets/broken.json: field '" + field + "'", e.Message);
        }
        finally
        {
            // Runs on a failed assertion too. The store is put back before its folder is deleted,
            // so the current store does not point at a folder that is gone.
            Resources.Current = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
