/*
 * Checks which manager method runs in each phase of the battle frame, in a stage scene brought to
 * Ready. The frame belongs to the GameTimer, and its steps are delegates, so a test can read both
 * the method and the object behind each one. The first test compares them with the expected name
 * and owner phase by phase. The second swaps a manager and then the timer itself, and checks that
 * the steps follow.
 */
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>The stage scene's managers in the battle frame: each one's step under its own phase, once.</summary>
public sealed class StageFrameMembersTests : IDisposable
{
    private readonly StageSceneRun run = new();
    private readonly StageSceneDriver driver;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every phase row gets its own scene, and
    /// Dispose ends it.
    /// </summary>
    public StageFrameMembersTests() => driver = run.ToReady(() => StageDevScene.Build(10001, autoPlay: false, godMode: true));

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Read anew on each use, because the timer and its frame can be replaced during a test.
    /// </summary>
    private static BattleFrame Frame => GameTimer.instance!.frame;

    private static IEnumerable<string> Steps(BattlePhase phase) =>
        Frame.StepsOf(phase).Select(s => s.Method.DeclaringType!.Name + "." + s.Method.Name);

    [Theory]
    [InlineData(BattlePhase.Clock, "GameTimer.Measure")]
    [InlineData(BattlePhase.Bullets, "BulletUpdater.UpdateBullets")]
    [InlineData(BattlePhase.Emitters, "EmittingUpdater.UpdateShots")]
    [InlineData(BattlePhase.Background, "StageBackground.UpdateState")]
    [InlineData(BattlePhase.Sky, "SkyBoxinstall_drav.UpdateState")]
    [InlineData(BattlePhase.Effects, "EffectManager.UpdateState")]
    [InlineData(BattlePhase.Items, "ItemManager.UpdateState")]
    [InlineData(BattlePhase.Units, "StageUnitWorld.UpdateState")]
    [InlineData(BattlePhase.Camera, "BattleCamera.Step")]
    [InlineData(BattlePhase.StageState, "StageController.UpdateState")]
    [InlineData(BattlePhase.Waves, "StageController.UpdateWaves")]
    [InlineData(BattlePhase.Race, "PVPManager.RaceStep")]
    [InlineData(BattlePhase.Hits, "BulletUpdater.HitStep")]
    public void Each_manager_steps_once_under_its_own_phase(BattlePhase phase, string step)
    {
        Assert.Equal(new[] { step }, Steps(phase));
        // The name alone would also match a second instance of the same class; comparing the
        // delegate's target proves that the scene's own manager is the one stepped.
        Assert.Same(ExpectedOwner(phase), Assert.Single(Frame.StepsOf(phase)).Target);
    }

    [Fact]
    public void A_manager_handed_in_takes_the_place_of_the_one_before_and_a_replaced_clock_gets_them_all()
    {
        var sky = new GameObject("other sky").AddComponent<SkyBoxinstall_drav>();
        driver.controller.skybox = sky;
        // The new sky is picked up while a frame runs, not on assignment.
        run.Host.RunFrames(1);
        Assert.Same(sky, Assert.Single(Frame.StepsOf(BattlePhase.Sky)).Target);

        // Has to be kept before the timer is destroyed, as Frame would afterwards return the new
        // timer's frame.
        BattleFrame before = Frame;
        EngineObject.DestroyImmediate(GameTimer.instance!.GameObject);
        BattleFrame after = GameTimer.instance!.frame;
        Assert.NotSame(before, after);
        run.Host.RunFrames(1);
        foreach (BattlePhaseRow row in BattleFrame.Phases)
        {
            if (row.Slot != BattleFrameSlot.Stage) continue;
            // An old frame that kept its steps could run a manager a second time, so it must be
            // empty while the new one holds exactly one step for each stage phase.
            Assert.Empty(before.StepsOf(row.Phase));
            Assert.Single(after.StepsOf(row.Phase));
        }
    }

    /// <summary>
    /// A phase without an arm gives null, which matches no manager instance, so a new test row also
    /// needs an arm here.
    /// </summary>
    private object? ExpectedOwner(BattlePhase phase) => phase switch
    {
        BattlePhase.Clock => GameTimer.instance,
        BattlePhase.Bullets or BattlePhase.Hits => BulletUpdater.Existing,
        BattlePhase.Emitters => EmittingUpdater.Existing,
        BattlePhase.Background => driver.background,
        BattlePhase.Sky => driver.controller.skybox,
        BattlePhase.Effects => EffectManager.Existing,
        BattlePhase.Items => ItemManager.Existing,
        BattlePhase.Units => driver.units,
        BattlePhase.Camera => driver.battleCamera,
        BattlePhase.StageState or BattlePhase.Waves => driver.controller,
        BattlePhase.Race => Valkora.Modes.PVPManager.GetInstance(),
        _ => null,
    };
}
