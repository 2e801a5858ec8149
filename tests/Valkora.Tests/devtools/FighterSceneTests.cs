/*
 * Plays the fighter scene frame by frame in a headless host and checks the outcome of a fight and
 * of a drag gesture. The constructor registers the components and builds the scene, so each test
 * starts from a fresh battle. Time advances only through RunFrames, which makes frame counts stand
 * for seconds.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Tests.DevTools;

public sealed class FighterSceneTests : IDisposable
{
    /// <summary>
    /// The step is fixed at 1/60 second and the seed is set, so 600 frames are always ten seconds
    /// of the same battle.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 3 });
    private readonly FighterSceneController _scene;

    public FighterSceneTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(FighterScene).Assembly);
        _scene = FighterScene.Build();
    }

    public void Dispose()
    {
        // The current difficulty is static and outlives the host, so it is replaced here to keep
        // it from reaching later tests.
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        _host.Dispose();
    }

    [Fact]
    public void Targets_die_under_the_fighter_s_guns_explode_and_their_drops_are_picked_up()
    {
        var explosions = 0;
        for (int i = 0; i < 600; i++)
        {
            _host.RunFrames(1);
            // Looks at the effect list after every frame, as an effect may be gone by the end. One
            // explosion is counted in each frame it lasts, so only a total above 0 means anything.
            foreach (var e in EffectManager.instance!.curEffectList)
                if (e.GameObject.Name.StartsWith("explosion", StringComparison.Ordinal)) explosions++;
        }
        Assert.True(explosions > 0, "no explosion played");
        Assert.True(_scene.itemsPicked > 0, "no item reached the fighter");
        var player = _scene.Player!;
        Assert.True(player.haveUAVLeft && player.haveUAVRight);
        Assert.Equal(0f, player.uav_Left!.Transform.Position.Y);
        Assert.Contains(player.extensionObjects, x => x is Satellite { isRunning: true, bullets.Count: 3 });
        Assert.True(player.mainEntity!.IgnoreDamage);
    }

    [Fact]
    public void Letting_go_of_a_drag_slows_the_battle_and_a_new_touch_speeds_it_up()
    {
        var home = _scene.Player!.Transform.Position;
        var cam = _scene.battleCamera!.stageCamera;
        var press = cam.WorldToScreenPoint(home);
        _host.Input.Press(new Vector2(press.X, press.Y));
        _host.RunFrames(2);
        // Drags in small steps to 160 pixels right and 300 up, with two frames each for the scene
        // to follow.
        for (int i = 1; i <= 20; i++)
        {
            _host.Input.MovePointer(new Vector2(press.X + (i * 8), press.Y + (i * 15)));
            _host.RunFrames(2);
        }
        _host.RunFrames(30);
        Assert.True(_scene.Player.Transform.Position.X > home.X + 1f, $"{home} -> {_scene.Player.Transform.Position} input {_scene.battleCamera.inputDown} target {_scene.battleCamera.inputTarget}");
        Assert.True(_scene.Player.Transform.Position.Z > home.Z + 2f);
        Assert.Equal(1f, Time.TimeScale);
        _host.Input.Release();
        // Two seconds let the time scale settle at 0.1, and two more after the new touch bring it
        // back to 1.
        _host.RunFrames(120);
        Assert.Equal(0.1f, Time.TimeScale, 4);
        _host.Input.Press(new Vector2(press.X, press.Y));
        _host.RunFrames(120);
        Assert.Equal(1f, Time.TimeScale, 4);
    }
}
