/*
 * Plays the default stage through StageSceneRun to check how items and effects move. IntoTheWave
 * builds the scene, waits for the ready state, enters the battle and returns once the first wave
 * runs; each test then places its own star or effect and steps frames. The tile transform's Z
 * serves as the measure of ground scroll, read before and after the frames, so expected positions
 * follow from the scroll that really happened. Each test owns its run, and disposing it restores
 * the shared data.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// The first stage as it plays: the real fighter's suction range, the Magnet cards widening it and a star pulled in;
/// land effects scrolling with the ground.
/// </summary>
public sealed class StageSceneItemAndGroundTests
{
    private const int GroundStar = 102;
    private const int MagnetCard = 18;

    /// <summary>Stage 1 with its fighter holding fire, played into its first wave.</summary>
    private static (StageSceneDriver Driver, StageController Controller) IntoTheWave(StageSceneRun run)
    {
        // The controller must be in Ready before HandleEnterBattleAction is called, which ToReady
        // asserts. The limit of 600 further down is in frames, ten seconds at the run's step of
        // 1/60.
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false));
        driver.holdFire = true;
        StageController c = driver.controller;
        c.HandleEnterBattleAction();
        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.Normal, 600));
        return (driver, c);
    }

    [Fact]
    public void A_magnet_card_widens_the_fighter_s_suction_range_and_a_star_out_of_its_old_reach_is_pulled_in_and_taken()
    {
        using var run = new StageSceneRun();
        (StageSceneDriver driver, StageController c) = IntoTheWave(run);
        // The target and its range are checked only after a frame has run in the wave, and the
        // widened range below is given a frame in the same way.
        run.Host.RunFrames(1);

        ItemManager items = ItemManager.Existing!;
        // The expected range is read from the unit table, so a retuned fighter does not break the
        // test; it must be positive for the offsets below to mean anything.
        float own = DataManager.ins!.unitConfig!.GetUnitProperty(StageScene.FighterUnitName)!.specialBuffer!.suctionRange;
        Assert.True(own > 0f);
        Assert.Same(driver.fighter.Transform, items.target);
        Assert.Equal(own, items.targetRange);

        // A ground star beside the fighter, just out of its own reach, only rides the ground away.
        Transform fighter = driver.fighter.Transform;
        BattleItem star = items.AddItemUnit(new ItemDropBundle(GroundStar, 1))!;
        star.count = 1;
        // The star is offset along X while the ground scrolls along Z, so riding the ground can
        // only lengthen the distance. A distance that shrinks would therefore mean a pull.
        star.Transform.Position = fighter.Position + new Vector3(own + 0.3f, 0f, 0f);
        float gap = Vector3.Distance(star.Transform.Position, fighter.Position);
        Assert.True(gap > own);
        run.Host.RunFrames(10);
        Assert.False(star.isReleased);
        Assert.True(Vector3.Distance(star.Transform.Position, fighter.Position) >= gap - 0.05f, "the star moved without a magnet");

        BattleSkillDef magnet = DataManager.ins!.skillConfig!.skillDefDic[MagnetCard];
        // The card's range is added to the fighter's own, not put in its place.
        float widened = own + magnet.specialBuffer!.suctionRange;
        int stars = c.battleData.ItemCount((int)ItemType.Star);
        c.battleData.UseBattleSkill(1, magnet, false, false);
        run.Host.RunFrames(1);
        Assert.Equal(widened, items.targetRange);

        // Release alone could also mean the star was merely removed, so the tally must rise as
        // well, by the count of 1 set on it above.
        Assert.True(run.Host.RunUntil(() => star.isReleased, 120), "the star was never taken");
        Assert.Equal(stars + 1, c.battleData.ItemCount((int)ItemType.Star));
    }

    [Fact]
    public void A_ground_star_dropped_in_the_wave_s_first_frame_stays_where_it_fell_and_then_rides_the_ground()
    {
        using var run = new StageSceneRun();
        // The ground scrolls all through the entry while the unit manager, and so its ground root, is held still.
        (StageSceneDriver driver, StageController c) = IntoTheWave(run);

        ItemManager items = ItemManager.Existing!;
        BattleItem star = items.AddItemUnit(new ItemDropBundle(GroundStar, 1))!;
        star.count = 1;
        var at = driver.fighter.Transform.Position + new Vector3(3f, 0f, 3f);
        star.Transform.Position = at;
        Transform tiles = BackgroundManager.Existing!.tileTransform;
        // Read at the moment of the drop, so the scroll worked out below covers all 31 frames the
        // star has lived.
        float tilesAt = tiles.Position.Z;

        run.Host.RunFrames(1);
        // One frame of scroll fits within 0.2, whereas catching up with the whole entry's scroll
        // at once would not.
        Assert.True(Vector3.Distance(at, star.Transform.Position) < 0.2f, $"the star jumped from {at} to {star.Transform.Position}");

        run.Host.RunFrames(30);
        float scrolled = tiles.Position.Z - tilesAt;
        // Without real movement the position check after it would pass for a star that never
        // follows the ground.
        Assert.True(scrolled < -0.2f, "the ground did not scroll");
        Assert.Equal(at.Z + scrolled, star.Transform.Position.Z, 3);
        Assert.Equal(at.X, star.Transform.Position.X, 3);
    }

    [Fact]
    public void A_land_effect_scrolls_with_the_ground_while_an_air_effect_stays_where_it_was_played()
    {
        using var run = new StageSceneRun();
        (StageSceneDriver driver, StageController c) = IntoTheWave(run);

        // Both effects come from this one inactive template and the same anchor, so only the play
        // method differs. Its duration of 10 seconds outlasts the 60 frames run below, which take
        // one second.
        var template = new GameObject("crater");
        template.SetActive(false);
        template.AddComponent<BattleEffect>().m_Duration = 10f;
        var anchor = new GameObject("anchor").Transform;
        anchor.Position = new Vector3(1f, -1f, 4f);
        BattleEffect land = EffectPlayer.Inst.PlayLandEffect(template, anchor, false)!;
        BattleEffect air = EffectPlayer.Inst.PlayEffect(template, anchor, false)!;
        Transform tiles = BackgroundManager.Existing!.tileTransform;
        float tilesAt = tiles.Position.Z;

        run.Host.RunFrames(60);

        float scrolled = tiles.Position.Z - tilesAt;
        Assert.True(scrolled < -0.5f, "the ground did not scroll");
        // The land effect starts at the anchor's Z of 4 and shifts by the tiles' scroll: a scroll
        // of -1 would put it at 3, with X still 1.
        Assert.Equal(4f + scrolled, land.Transform.Position.Z, 3);
        Assert.Equal(1f, land.Transform.Position.X, 3);
        Assert.Equal(4f, air.Transform.Position.Z, 3);
    }
}
