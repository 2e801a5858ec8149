/*
 * Checks the fighter's two drones in the full stage scene, built from the loaded game data and
 * played by the auto play. InStage sets up a host, a fresh DataManager and the scene, then runs
 * the test body with both. The body steps the host until the stage controller reaches Ready and
 * then Normal, and compares each drone with its anchor, its owner and the list of live units.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public sealed class StageCompanionTests
{
    /// <summary>
    /// DataManager.ins and the PVPManager singleton outlive a test, so the finally block puts the
    /// old data back and clears the fight type even when an assertion throws. The host is disposed
    /// after that block, and its fixed step and seed keep runs repeatable.
    /// </summary>
    private static void InStage(Action<HeadlessHost, StageSceneDriver> body)
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 4 });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            body(host, StageScene.Build(StageScene.DefaultStageId, autoPlay: true));
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }

    /// <summary>
    /// Drops the height, so the distance to the anchor is measured on the XZ plane alone.
    /// </summary>
    private static Vector3 Flat(Vector3 p) => p with { Y = 0f };

    [Fact]
    public void The_stage_fighter_flies_a_drone_on_each_side_that_follows_its_anchor_and_fires_once_the_fight_starts()
    {
        InStage((host, driver) =>
        {
            StageController c = driver.controller;
            // Before the fight the drones hold their fire, as the fighter does.
            Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Ready, 60 * 30));
            Assert.False(driver.fighter.uav_Left!.curEntities[0]!.emittingSysList[0].shooting);
            Assert.True(host.RunUntil(() => c.GetCurrState() == StageState.Normal, 60 * 30));
            // Held still, so the drones settle on their anchors.
            driver.autoPlay = false;
            // 180 frames at 1/60 s give the drones three seconds to close in to within 0.05 of
            // their anchors.
            host.RunFrames(180);
            PlayerAircraft fighter = driver.fighter;

            foreach ((UAV? drone, Transform? anchor, bool armed) in new[] { (fighter.uav_Left, fighter.UAV_Left, fighter.haveUAVLeft), (fighter.uav_Right, fighter.UAV_Right, fighter.haveUAVRight) })
            {
                Assert.NotNull(drone);
                Assert.True(armed);
                Assert.Contains(drone, driver.units.manager.curUnitList);
                Assert.Same(fighter, drone.ownerPlayer);
                Assert.Equal(BattleUnit.BattleUnitState.Normal, drone.curState);
                Assert.True(Vector3.Distance(Flat(drone.Transform.Position), Flat(anchor!.Position)) < 0.05f,
                    $"drone at {drone.Transform.Position}, its anchor at {anchor.Position}");
                EmittingSystem gun = drone.curEntities[0]!.emittingSysList[0];
                Assert.Equal("player_wurenji1", gun.m_preset?.name);
                Assert.True(gun.shooting);
            }

            Assert.NotEqual(fighter.uav_Left, fighter.uav_Right);
            Assert.Contains(BulletUpdater.Existing!.activeBulletList, b => b is not null && b.kind.template.Name.StartsWith("player_drone", StringComparison.Ordinal));
        });
    }
}
