using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Xunit.Abstractions;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// Every shipped stage is won by a newcomer who dodges, with a new player's gear and with each armour and drone
/// piece put on it: no stage and no piece of gear ends a battle the pilot would have won. A stage lost names its
/// wave, the gear and why.
/// </summary>
public sealed class EveryStageWinnableTests(ITestOutputHelper output)
{
    private const int Seed = 3;
    private const float MaxSeconds = 600f;

    /// <summary>A gear set: its name in a failure, and the piece it adds to a new player's gear, in these places.</summary>
    public sealed record Loadout(string Name, int CompId, params EquipData.PlaceId[] Places);

    /// <summary>A new player's gear (the main and sub gun of the base configuration), then each armour and drone piece on it.</summary>
    public static readonly Loadout[] Loadouts =
    [
        new("new player's gear", 0),
        new("armour 130", 130, EquipData.PlaceId.Armor),
        new("armour 131", 131, EquipData.PlaceId.Armor),
        new("armour 132 (electric)", 132, EquipData.PlaceId.Armor),
        new("drones 140", 140, EquipData.PlaceId.UAV_L, EquipData.PlaceId.UAV_R),
        new("drones 141", 141, EquipData.PlaceId.UAV_L, EquipData.PlaceId.UAV_R),
        new("drones 142", 142, EquipData.PlaceId.UAV_L, EquipData.PlaceId.UAV_R),
    ];

    /// <summary>
    /// Puts the loadout on the records, every piece at the highest level the player level that opens the stage lets
    /// a piece reach: the gear a newcomer can have when the stage opens, levelled with the stars the earlier stages gave.
    /// </summary>
    private static void Equip(UserData records, Loadout loadout, int playerLevel)
    {
        records.equipPrstData.usedComps.Clear();
        EquipConfig equips = DataManager.ins!.equipConfig!;
        var pieces = GameConst.DEFAULT_EQUIP!.Select(id => ((EquipData.PlaceId)equips.GetCanEquippedPlace(records.GenerateEquipEntity(id, 1))!.id, id)).ToList();
        Assert.NotEmpty(pieces);
        pieces.AddRange(loadout.Places.Select(p => (p, loadout.CompId)));
        foreach ((EquipData.PlaceId place, int compId) in pieces)
        {
            EquipData.CompDef def = equips.GetCompDef(compId)!;
            int level = def.attrLevels!.Where(l => l.requiredPlayerLevel <= playerLevel).Max(l => l.levelValue);
            EquipData.CompEntity piece = records.GenerateEquipEntity(compId, level);
            Assert.NotNull(piece.ownerDef);
            records.equipPrstData.ownedComps.Add(piece);
            records.UseEquipEntity((int)place, piece);
        }
    }

    private sealed record Outcome(int StageId, string Loadout, bool Won, int Wave, string Reason, float Seconds);

    /// <summary>Plays one stage to its end on the calling thread's own engine.</summary>
    private static Outcome Play(int stageId, Loadout loadout)
    {
        using EngineContext.Scope own = EngineContext.EnterNew();
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = Seed, DrawFrames = false });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageScene.UseSceneRecords();
            Equip(DataManager.ins.userData!, loadout, DataManager.ins.stageConfig!.stageDic[stageId].unlockPlayerLevel);
            StageSceneDriver driver = StageScene.Build(stageId, autoPlay: false);
            if (driver.error is { } error) return new Outcome(stageId, loadout.Name, false, 0, error, 0f);
            StageController c = driver.controller;
            if (!host.RunUntil(() => c.GetCurrState() == StageState.Ready, 600)) return new Outcome(stageId, loadout.Name, false, 0, "the stage never got ready", 0f);
            c.HandleEnterBattleAction();
            var pilot = new DodgingPilot(host, driver);
            float seconds = 0f;
            host.RunUntil(() =>
            {
                pilot.Steer();
                seconds += host.Step;
                return c.GetCurrState() is StageState.Victory or StageState.Failed or StageState.WaitRevival;
            }, (int)(MaxSeconds * 60));
            StageState end = c.GetCurrState();
            string reason = end switch
            {
                StageState.Victory => "won",
                StageState.WaitRevival => string.Format(CultureInfo.InvariantCulture, "the fighter was shot down (revival offered, {0}/{1} hit points)", driver.fighter.hp, driver.fighter.hpMAX),
                StageState.Failed => "failure recorded: " + (c.endReport?.failureReason.Text() ?? "no report"),
                _ => string.Format(CultureInfo.InvariantCulture, "still in {0} after {1:F0} s", end, seconds),
            };
            return new Outcome(stageId, loadout.Name, end == StageState.Victory, c.currWaveIndex + 1, reason, seconds);
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
        }
    }

    [Fact]
    public void A_dodging_newcomer_wins_every_shipped_stage_with_every_armour_and_drone_piece()
    {
        var data = new DataManager();
        data.Init();
        int[] stages = data.stageConfig!.stageDic.Keys.Order().ToArray();
        Assert.NotEmpty(stages);
        var cases = (from s in stages from l in Loadouts select (s, l)).ToArray();
        var outcomes = new ConcurrentBag<Outcome>();
        var errors = new ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        // Each case on its own thread and engine; the later (longer) stages first, so the last to finish are short.
        Parallel.ForEach(cases.OrderByDescending(c => c.s), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c =>
        {
            try
            {
                outcomes.Add(Play(c.s, c.l));
            }
            catch (Exception e)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "stage {0}, {1}: {2}", c.s, c.l.Name, e));
            }
        });
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} battles in {1:F1} s", cases.Length, clock.Elapsed.TotalSeconds));
        foreach (Outcome o in outcomes.OrderBy(o => o.StageId).ThenBy(o => o.Loadout, StringComparer.Ordinal))
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "stage {0}, {1}: {2} at wave {3} after {4:F0} s", o.StageId, o.Loadout, o.Reason, o.Wave, o.Seconds));

        Assert.Empty(errors);
        string[] lost = outcomes.Where(o => !o.Won).OrderBy(o => o.StageId)
            .Select(o => string.Format(CultureInfo.InvariantCulture, "stage {0}, wave {1}, {2}: {3}", o.StageId, o.Wave, o.Loadout, o.Reason)).ToArray();
        Assert.True(lost.Length == 0, "not won:\n" + string.Join("\n", lost));
        Assert.Equal(cases.Length, outcomes.Count);
    }
}
