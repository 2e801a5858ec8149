/*
 * Checks that the equipment screen and a running battle derive the same numbers from one set of
 * player records. For each loadout the theory equips pieces in the records, shows the screen, then
 * builds an autoplayed stage and runs it to its normal state. It then walks the Guns table,
 * finding the worn piece through the records and the matching emitter through Gun, and compares
 * the two. The order matters: pieces must be worn before the screen and the fighter read the
 * records.
 */
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The equipment screen against the fighter of a real battle started headless from the same records: the hit points
/// are the screen's total, and every gun the screen counts fires in the battle with the piece's level attack (plus
/// the piece's flat bonus, which the screen's total leaves out) at the rate and addition the screen rates it by.
/// </summary>
public sealed class EquipmentInBattleTests
{
    private const int Missile = 120;
    private const int Armour = 130;

    /// <summary>
    /// Pairs a battle emitter with the equipment place that feeds it. The main gun is left out
    /// because it is compared separately at the end of the test.
    /// </summary>
    private static readonly (EmittingPartType part, int place)[] Guns =
    [
        (EmittingPartType.Assist, (int)EquipData.PlaceId.Assistant), (EmittingPartType.Missile, (int)EquipData.PlaceId.Missile),
        (EmittingPartType.UAV_L, (int)EquipData.PlaceId.UAV_L), (EmittingPartType.UAV_R, (int)EquipData.PlaceId.UAV_R),
    ];

    /// <summary>
    /// The two UAVs are battle units of their own, so their gun is looked up there; other parts
    /// index the main entity's emitter list by the enum's number.
    /// </summary>
    private static EmittingSystem? Gun(PlayerAircraft fighter, EmittingPartType part) => part switch
    {
        EmittingPartType.UAV_L => First(fighter.uav_Left),
        EmittingPartType.UAV_R => First(fighter.uav_Right),
        _ => fighter.mainEntity!.emittingSysList[(int)part],
    };

    /// <summary>
    /// Yields null for a missing unit, a unit without entities, a null first entity or an empty
    /// emitter list, so an absent UAV fails an assertion and not an index.
    /// </summary>
    private static EmittingSystem? First(BattleUnit? unit) =>
        unit is { curEntities.Length: > 0 } && unit.curEntities[0] is { emittingSysList.Count: > 0 } e ? e.emittingSysList[0] : null;

    public static TheoryData<string, int, int> Loadouts => new()
    {
        { "starter", 0, 0 },
        { "missile", 5, 0 },
        { "missile and armour", 5, 3 },
        { "two-star missile and armour", 12, 7 },
    };

    [Theory]
    [MemberData(nameof(Loadouts))]
    public void The_battle_fighter_has_the_screens_hit_points_and_fires_each_counted_gun_as_the_screen_rates_it(string loadout, int missileLevel, int armourLevel)
    {
        // Kept from before the records are set up, so that the finally block can put the shared
        // manager back.
        DataManager? previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 4 });
        try
        {
            StageScene.UseSceneRecords();
            UserData records = DataManager.ins!.userData!;
            foreach ((int compId, int level) in new[] { (Missile, missileLevel), (Armour, armourLevel) })
            {
                // Level 0 means the piece is not added, which leaves the starter's equipment in
                // that place.
                if (level == 0) continue;
                EquipData.CompEntity piece = records.GenerateEquipEntity(compId, level);
                records.AcquireEquipEntity(piece);
                records.UseEquipEntity(piece);
            }

            EquipCompVC screen = new GameObject("equip").AddComponent<EquipCompVC>();
            var p = new EquipCompProperties();
            ViewConst.Bind(null, p);
            screen.Show(p);

            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            Assert.True(host.RunUntil(() => driver.controller.GetCurrState() == StageState.Normal, 60 * 30), driver.error);
            PlayerAircraft fighter = driver.fighter;

            Assert.Equal(screen.hpTotal, fighter.hpMAX);
            int counted = 0;
            foreach ((EmittingPartType part, int place) in Guns)
            {
                float shown = records.GetEntityLevelAPS(part, null);
                EquipData.CompEntity? piece = records.GetUsedTargetEquipEntity(place);
                EmittingSystem? gun = Gun(fighter, part);
                // An empty place must be rated 0 by the screen, and there is no gun to compare.
                if (piece is null)
                {
                    Assert.Equal(0f, shown);
                    continue;
                }

                Assert.Equal(piece.Def.defaultEmittingPresets![0], gun?.m_preset?.name);
                // The gun's attack contains the piece's flat bonus, so the bonus is taken off
                // first; a piece without a default buff counts as bonus 0.
                int levelAttack = gun!.buffer.atk - (piece.Def.defaultBuff?.atk ?? 0);
                Assert.Equal(piece.GetAttrLevel()!.pointAtk, levelAttack);
                Assert.Equal(shown, levelAttack * gun.atkAddition * gun.m_preset!.bulletNumPerSec, 3);
                counted++;
            }

            // Stops the loop from passing on empty places alone: two guns must be compared for the
            // starter, three once a missile is worn.
            Assert.True(counted >= (missileLevel > 0 ? 3 : 2), $"{loadout}: {counted} guns counted");
            // The main gun: the piece's level attack over its flat bonus on the fighter's first gun.
            EquipData.CompEntity main = records.GetUsedTargetEquipEntity((int)EquipData.PlaceId.Main)!;
            EmittingSystem mainGun = fighter.mainEntity!.emittingSysList[(int)EmittingPartType.Main];
            Assert.Equal(main.GetAttrLevel()!.pointAtk, mainGun.buffer.atk - (main.Def.defaultBuff?.atk ?? 0));
        }
        finally
        {
            // The fight type and the manager are shared state, so they are reset even when an
            // assertion throws.
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }
}
