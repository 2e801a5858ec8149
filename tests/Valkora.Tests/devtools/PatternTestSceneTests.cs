/*
 * Plays bullet presets in the pattern test scene and checks what the emitters, the bullet updater
 * and the pool do with them. The constructor builds a fresh host and scene for each test; the
 * tests then select a preset by key or by index, run a number of frames and read the results
 * through the controller and the static Existing instances. Time is counted in frames of a
 * sixtieth of a second, so the frame counts stand for exact delays. Dispose puts the shared
 * difficulty data back before the host goes.
 */
using System.Globalization;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Tests.DevTools;

public sealed class PatternTestSceneTests : IDisposable
{
    /// <summary>
    /// The fixed step makes 60 frames one second, and the fixed seed keeps the runs repeatable.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 3 });
    private readonly PatternTestController _scene;

    public PatternTestSceneTests()
    {
        // The component types of the tools assembly are registered before the scene that uses them
        // is built.
        ComponentRegistry.RegisterAssembly(typeof(PatternTestScene).Assembly);
        _scene = PatternTestScene.Build();
    }

    public void Dispose()
    {
        // This object is static and would outlive the test, so a fresh one is put in place for
        // whichever test runs next.
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        _host.Dispose();
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the scene sees the key go down and come
    /// up. Two calls in a row therefore count as two presses, and each call moves the scene on by
    /// two frames.
    /// </summary>
    private void Key(KeyCode key)
    {
        _host.Input.PressKey(key);
        _host.RunFrames(1);
        _host.Input.ReleaseKey(key);
        _host.RunFrames(1);
    }

    /// <summary>
    /// Reads the first whole number after the prefix: a label "bullets  12" gives 12, and anything
    /// after the digits is ignored. A label with no digit there leaves an empty slice, and
    /// int.Parse throws.
    /// </summary>
    private static int Number(Text label, string prefix)
    {
        Assert.StartsWith(prefix, label.Value);
        var digits = label.Value[prefix.Length..].TrimStart();
        int end = 0;
        while (end < digits.Length && char.IsDigit(digits[end])) end++;
        return int.Parse(digits[..end], CultureInfo.InvariantCulture);
    }

    /// <summary>The labels against the updater and an independent census of every bullet object in the scene.</summary>
    private void AssertLabelsMatchTheMachinery()
    {
        int live = BulletUpdater.Existing!.activeBulletCount;
        // Every bullet the pool made is a handle of one of its templates; the taken ones are the store's slots.
        var pool = BulletPool.Existing!;
        var all = pool.poolingParams.SelectMany(p => p.m_bulletList).ToList();
        int parked = 0;
        foreach (var b in all) if (b.isReleased) parked++;
        // The store's count and the handles not marked released are kept apart, so a bullet
        // returned in one place and not in the other shows up here.
        Assert.Equal(pool.store.count, all.Count - parked);

        Assert.Equal(live, Number(_scene.BulletsLabel!, "bullets"));
        Assert.Equal($"pooled  {all.Count}  (in use {all.Count - parked}, free {parked})", _scene.PoolLabel!.Value);
        Assert.Equal(live, all.Count - parked);
        // One step of 1/60 second is 16.67 ms, shown with one decimal.
        Assert.Equal("frame  16.7 ms", _scene.FrameLabel!.Value);
    }

    [Fact]
    public void Emitters_start_after_the_one_second_delay_and_the_labels_follow_the_updater_and_the_pool()
    {
        Assert.Equal(PatternTestScene.PresetFolder + "/enemy_aimed", _scene.PresetPaths[0]);
        Assert.Equal("1/" + _scene.PresetPaths.Count.ToString(CultureInfo.InvariantCulture) + "  enemy_aimed", _scene.PresetLabel!.Value);
        Assert.True(_scene.PresetPaths.Count > 40, $"{_scene.PresetPaths.Count} presets listed");

        // 50 frames are 0.83 s, still inside the one-second delay; the 40 further down bring it to
        // 1.5 s, half a second past it.
        _host.RunFrames(50);
        Assert.False(_scene.Driver!.started);
        Assert.Equal(0, BulletUpdater.Existing!.activeBulletCount);
        Assert.Equal(Color.Lerp(Color.Black, Color.Red, 0.3f), _scene.Driver.r!.Material.EmissionColor);
        Assert.True(_scene.Driver.r.Material.IsKeywordEnabled(Material.EmissionKeyword));

        _host.RunFrames(40);
        Assert.True(_scene.Driver.started);
        Assert.True(_scene.Shooter!.shooting);
        Assert.True(BulletUpdater.Existing.activeBulletCount > 0, "no bullets a half second after the start");
        AssertLabelsMatchTheMachinery();

        // A fan that keeps firing for seconds: bullets leave the view or hit the fighter and go back to the pool.
        _scene.Select(_scene.PresetPaths.ToList().IndexOf(PatternTestScene.PresetFolder + "/enemy_fan3"));
        // Seven seconds of fire, long enough for early bullets to finish while later ones are
        // still flying.
        _host.RunFrames(420);
        int live = BulletUpdater.Existing.activeBulletCount;
        Assert.True(live > 5, $"only {live} bullets in flight");
        Assert.True(_scene.FreeObjects > 0, "no bullet went back to the pool");
        AssertLabelsMatchTheMachinery();
    }

    [Fact]
    public void Arrow_keys_step_through_the_presets_and_wrap_at_both_ends()
    {
        int n = _scene.PresetPaths.Count;
        // 70 frames are about 1.17 s, so the start delay is over and the shooter must be firing
        // straight after the switch.
        _host.RunFrames(70);

        Key(PatternTestController.NextPresetKey);
        Assert.Equal(1, _scene.PresetIndex);
        Assert.Equal("enemy_aimed_fan", _scene.CurrentPresetName);
        Assert.Same(_scene.CurrentPreset, _scene.Shooter!.m_preset);
        Assert.True(_scene.Shooter.shooting);

        // From index 1 the first press goes to 0 and the second wraps to the last preset, n - 1.
        Key(PatternTestController.PreviousPresetKey);
        Key(PatternTestController.PreviousPresetKey);
        Assert.Equal(n - 1, _scene.PresetIndex);
        // The extra 1 skips the slash between the folder and the preset name.
        Assert.Equal(_scene.PresetPaths[n - 1][(PatternTestScene.PresetFolder.Length + 1)..], _scene.CurrentPresetName);
        Assert.StartsWith(n.ToString(CultureInfo.InvariantCulture) + "/", _scene.PresetLabel!.Value);

        Key(PatternTestController.NextPresetKey);
        Assert.Equal(0, _scene.PresetIndex);
        Assert.Equal("enemy_aimed", _scene.CurrentPresetName);
    }

    [Fact]
    public void A_switch_clears_the_field_and_hands_player_presets_to_the_fighter()
    {
        _host.RunFrames(120);
        Assert.True(BulletUpdater.Existing!.activeBulletCount > 0);

        int main = _scene.PresetPaths.ToList().IndexOf(PatternTestScene.PresetFolder + "/player_main_zhupao1");
        _scene.Select(main);
        // No frame runs between the switch and this check, so Select itself has to empty the
        // field.
        Assert.Equal(0, BulletUpdater.Existing.activeBulletCount);
        Assert.False(_scene.EnemyFires);
        Assert.Same(_scene.Player, _scene.Shooter!.ownerUnit);
        // The enemy's own emitter must lose its preset, or it would go on firing beside the
        // fighter.
        Assert.Null(_scene.Enemy!.GetComponentInChildren<EmittingSystem>()!.m_preset);
        Assert.Same(_scene.Enemy, _scene.Target);

        _host.RunFrames(30);
        var bullets = BulletUpdater.Existing.activeBulletList;
        Assert.NotEmpty(bullets);
        foreach (var b in bullets)
        {
            Assert.True(b!.isPlayerBullet);
            Assert.True(b.Transform.Position.Z > PatternTestScene.PlayerHome.Z, "a player bullet flew down");
        }
    }

    /// <summary>
    /// IndexOf gives -1 for a name that is not listed, and that is what Select would then receive.
    /// </summary>
    private void Select(string preset) => _scene.Select(_scene.PresetPaths.ToList().IndexOf(PatternTestScene.PresetFolder + "/" + preset));

    [Fact]
    public void Bouncing_bursting_and_tentacle_presets_play_with_their_gear()
    {
        _host.RunFrames(100);
        Select("player_fupao2");
        Assert.True(_scene.EscortsShown);
        Assert.Equal(2, _scene.Shooter!.buffer.chainCount);
        int bounced = 0;
        // Runs up to 300 frames, five seconds, and stops as soon as a bounce and an escort hit
        // have both been seen.
        for (int i = 0; i < 300 && (bounced == 0 || _scene.Escorts.Sum(u => u.curEntities[0]!.hitCount) == 0); i++)
        {
            _host.RunFrames(1);
            // The highest count is kept because a bounced bullet may already be gone from the
            // active list on the next frame.
            bounced = Math.Max(bounced, BulletUpdater.Existing!.activeBulletList.OfType<RefractBullet>().Count(b => b.refractCount >= 1));
        }
        Assert.True(bounced > 0, "no shot bounced off the target");
        Assert.True(_scene.Escorts.Sum(u => u.curEntities[0]!.hitCount) > 0, "no bounce reached an escort");

        Select("player_blast_shell");
        Assert.False(_scene.EscortsShown);
        Assert.All(_scene.Escorts, u => Assert.False(u.GameObject.ActiveSelf));
        BlastBullet? burst = null;
        for (int i = 0; i < 200 && burst is null; i++)
        {
            _host.RunFrames(1);
            burst = BulletUpdater.Existing!.activeBulletList.OfType<BlastBullet>().FirstOrDefault(b => b.blasting);
        }
        Assert.NotNull(burst);
        _host.RunFrames(3);
        // Comparing references ties the new bullets to this very burst and not to another shell of
        // the same kind.
        Assert.Contains(BulletUpdater.Existing!.activeBulletList, b => b is BattleBullet s && ReferenceEquals(s.parenBullet, burst));

        Select("enemy_tentacle");
        _host.RunFrames(30);
        // A bullet without a carrier or without the component leaves a null in the list, which
        // fails the check on the arms.
        var arms = BulletUpdater.Existing.activeBulletList.Select(b => b!.carrier?.GetComponent<TentacleBullet>()).ToList();
        // Assert.All passes on an empty list, so this has to come first.
        Assert.NotEmpty(arms);
        Assert.All(arms, a => Assert.Equal(12, a!.m_rootTransform!.ChildCount));
        AssertLabelsMatchTheMachinery();
    }

    /// <summary>
    /// One preset is of the enemy and one of the player, to reach both ways of aiming. The points
    /// land on opposite sides of the centre: (540, 320) becomes (2.8125, 0, -5) and (180, 1000)
    /// becomes (-2.8125, 0, 5.625).
    /// </summary>
    public static TheoryData<string, float, float> PointerCases => new()
    {
        // Screen pixels of the 720 x 1280 surface (bottom-left origin) and where that is on the battle plane.
        { "enemy_aimed", 540f, 320f },
        { "player_daodan1", 180f, 1000f },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void The_target_follows_the_pointer_on_the_battle_plane_and_is_aimed_and_homed_at(string preset, float x, float y)
    {
        _scene.Select(_scene.PresetPaths.ToList().IndexOf(PatternTestScene.PresetFolder + "/" + preset));
        var target = _scene.Target!;
        var before = target.Transform.Position;
        _host.RunFrames(2);
        Assert.Equal(before, target.Transform.Position); // an untouched pointer leaves the target at home

        _host.Input.MovePointer(new Vector2(x, y));
        _host.RunFrames(1);
        // Half height 10 over 640 pixels, so 1/64 unit a pixel around the centre (360, 640).
        var expected = new Vector3((x - 360f) / 64f, 0f, (y - 640f) / 64f);
        Assert.True(Vector3.Distance(expected, target.Transform.Position) < 1e-3f, $"target at {target.Transform.Position}, expected {expected}");

        var updater = EmittingUpdater.Existing!;
        // When the enemy fires, the target stands in as the updater's player; otherwise it is the
        // enemy that homing shots look for.
        if (_scene.EnemyFires) Assert.Same(target.Transform, updater.player);
        else Assert.Same(target.Transform, updater.GetHomingEnemy());

        // 64 pixels to the right are exactly one unit, which shows that the target keeps following
        // after the first move.
        _host.Input.MovePointer(new Vector2(x + 64f, y));
        _host.RunFrames(1);
        Assert.Equal(expected.X + 1f, target.Transform.Position.X, 3);
    }
}
