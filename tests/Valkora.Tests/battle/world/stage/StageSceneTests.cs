/*
 * Plays the first stage on auto play with a fixed seed and checks that a second run repeats the
 * first. StageSceneTests plays to the end and compares summaries: states, kills, deaths, items and
 * ground units. StageDeterminismTests plays a set number of frames and compares a digest of each,
 * which shows the frame where two runs part. Both build a new host and DataManager for every run
 * and put the shared DataManager and fight type back in a finally block, so that the second run
 * starts as the first did.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public class StageSceneTests
{
    private const int Seed = 5;

    /// <summary>
    /// What one run leaves behind, for comparison with another. The collections would compare by
    /// reference under the record's own equality, so the test compares the members one by one.
    /// </summary>
    private sealed record Run(List<StageState> States, int Kills, int Enemies, List<string> Deaths, Dictionary<int, int> Items, int Waves, HashSet<string> Ground);

    /// <summary>
    /// Plays the stage to Victory or Failed, gathering results through a wave listener and a look
    /// at the units every frame, and fails with a description of the scene if neither state comes
    /// within ten minutes of play.
    /// </summary>
    private static Run PlayStage(int seed)
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = seed });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            StageController c = driver.controller;
            var waves = new List<int>();
            c.waveFinished.AddListener(w => waves.Add(w.waveId));
            // Ground units seen standing on the tiles, by template.
            var ground = new HashSet<string>(StringComparer.Ordinal);
            // The condition doubles as a per-frame probe: ground units come and go during the run,
            // so they are gathered while they are in the list.
            bool ended = host.RunUntil(() =>
            {
                foreach (BattleUnit? u in driver.units.manager.curUnitList)
                {
                    // Copies of one template share a name once the clone suffix is removed, so the
                    // set holds templates, not single units.
                    if (u is { isLandUnit: true }) ground.Add(u.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
                }

                return c.GetCurrState() is StageState.Victory or StageState.Failed;
            }, 60 * 600);
            Assert.True(ended, $"stuck in {c.GetCurrState()} at wave {c.currWaveIndex}, {driver.UnitCount} units flying: {driver.DescribeUnits()}; fighter at {driver.fighter.Transform.Position}, bullets {Valkora.Battle.Mechanics.BulletUpdater.Existing?.activeBulletList.Count}, kills {c.battleData.KillCount}, main gun {driver.fighter.mainEntity!.emittingSysList[0].m_preset is not null} {driver.fighter.mainEntity!.emittingSysList[0].shooting}, player bullets {Valkora.Battle.Mechanics.BulletUpdater.Existing?.activeBulletList.Count(b => b!.layer == GameConst.STAGE_BULLET_LAYER_P)}; log: {string.Join(" | ", host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).Distinct().Take(8))}");
            Assert.Equal([101, 102, 103, 104], waves);
            // The trace, the deaths and the items are copied, because the deaths are kept in a
            // static list and the next run must not alter this result.
            return new Run([.. c.stateTrace], c.battleData.KillCount, c.battleData.EnemyCount, [.. StageSceneTemplates.deaths],
                new Dictionary<int, int>(c.battleData.ItemData()), waves.Count, ground);
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }

    [Fact]
    public void The_first_stage_plays_from_load_to_victory_and_replays_alike_with_the_same_seed()
    {
        Run first = PlayStage(Seed);

        Assert.Equal(StageState.Victory, first.States[^1]);
        Assert.Equal([StageState.Load, StageState.Start, StageState.Ready, StageState.WaveEntering, StageState.Normal], first.States.Take(5));
        // One clearing for each of the four waves that PlayStage has already checked by id.
        Assert.Equal(4, first.States.Count(s => s == StageState.WaveClearing));
        // Enemies may leave without being shot down, so the kills are only bounded by the enemy
        // count, not equal to it.
        Assert.True(first.Kills > 0 && first.Kills <= first.Enemies, $"{first.Kills} of {first.Enemies}");
        Assert.Contains(first.Deaths, d => d.Contains("%boss_dreadnought", StringComparison.Ordinal));
        Assert.NotEmpty(first.Ground);

        Run second = PlayStage(Seed);
        Assert.Equal(first.Kills, second.Kills);
        Assert.Equal(first.Deaths, second.Deaths);
        Assert.Equal(first.Items, second.Items);
        Assert.Equal(first.States, second.States);
        Assert.Equal(first.Ground, second.Ground);
    }
}

/// <summary>A seeded stage played twice headless at a fixed step: the same bullets in the same places, the same hits, frame by frame.</summary>
public sealed class StageDeterminismTests
{
    private const int Seed = 5;
    /// <summary>
    /// 2,700 frames, 45 s of play at 1/60 s.
    /// </summary>
    private const int Frames = 60 * 45;

    /// <summary>
    /// One frame's state as plain values, so that == on two digests compares every field. The
    /// separate counts make a failure readable where the hash would only say that something
    /// differs.
    /// </summary>
    private readonly record struct FrameDigest(int Frame, int Bullets, ulong Poses, int Hits, int Kills, StageState State);

    // Every live bullet's position and rotation bits in slot order, and the hit points of every unit, folded into one number a frame.
    private static List<FrameDigest> Play()
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = Seed });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            StageController c = driver.controller;
            var frames = new List<FrameDigest>(Frames);
            for (int f = 0; f < Frames; f++)
            {
                host.RunFrames(1);
                var store = Valkora.Battle.Mechanics.BulletPool.Existing?.store;
                // The hash starts from the same value each frame, so a digest describes that
                // frame's state alone and not the frames before it.
                ulong h = 14695981039346656037UL;
                int bullets = store?.count ?? 0;
                for (int i = 0; i < bullets; i++)
                {
                    var p = store!.position[i];
                    var q = store.rotation[i];
                    // Raw float bits are hashed instead of rounded values, so a difference in the
                    // last bit already counts as a different replay.
                    h = Mix(h, BitConverter.SingleToUInt32Bits(p.X), BitConverter.SingleToUInt32Bits(p.Y), BitConverter.SingleToUInt32Bits(p.Z));
                    // Mix takes three values, so the fourth rotation component is folded into the
                    // third by XOR.
                    h = Mix(h, BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z) ^ BitConverter.SingleToUInt32Bits(q.W));
                }
                int hits = 0;
                // The fighter is appended so that its entities are counted and hashed along with
                // the listed units.
                foreach (BattleUnit? u in driver.units.manager.curUnitList.Append(driver.fighter))
                {
                    if (u?.curEntities is null) continue;
                    foreach (var e in u.curEntities)
                    {
                        if (e is null) continue;
                        hits += e.hitCount;
                        // The cast keeps the bits of a negative hp, so overkill enters the hash
                        // too.
                        h = Mix(h, (uint)e.hp, (uint)e.hitCount, 0);
                    }
                }
                frames.Add(new FrameDigest(f, bullets, h, hits, c.battleData.KillCount, c.GetCurrState()));
            }

            return frames;
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }

    /// <summary>
    /// Folds three values into the hash one after another. The multiplication between them makes
    /// order matter, so two bullets trading slots give another result; overflow simply wraps.
    /// </summary>
    private static ulong Mix(ulong h, uint a, uint b, uint c)
    {
        h = (h ^ a) * 1099511628211UL;
        h = (h ^ b) * 1099511628211UL;
        return (h ^ c) * 1099511628211UL;
    }

    [Fact]
    public void A_seeded_stage_replays_bit_for_bit_frame_by_frame()
    {
        var first = Play();
        // The run is a battle: bullets fly, enemies are hit and fall.
        Assert.Contains(first, d => d.State == StageState.Normal);
        // Guards against an empty comparison: two runs in which nothing happened would also be
        // equal.
        Assert.True(first.Max(d => d.Bullets) > 50, $"at most {first.Max(d => d.Bullets)} bullets");
        Assert.True(first[^1].Kills > 0, "no kill in the run");

        var second = Play();
        for (int f = 0; f < Frames; f++)
            Assert.True(first[f] == second[f], $"frame {f}: {first[f]} then {second[f]}");
    }
}
