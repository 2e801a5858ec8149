using System.Globalization;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using StageState = Valkora.Battle.World.StageController.StageState;

namespace Valkora.Bench;

/// <summary>
/// A stage played headless at a fixed step from its load to its victory, the fighter playing itself, with the
/// engine's frame times on: the game's own time a frame by moment and by battle phase, and the draw requests, as the
/// desktop's --frame-times prints them; then each section's mean in each third of the battle, since no phase should
/// grow with the battle's length. Run with "--stage-frame-times [STAGE]" (10001 by default).
/// </summary>
public static class StageFrameTimes
{
    public static void Run(int stageId)
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { MeasureFrameTimes = true, Seed = 5 });
        DataManager.ins = new DataManager();
        DataManager.ins.Init();
        StageSceneDriver driver = StageScene.Build(stageId, autoPlay: true);
        StageController c = driver.controller;
        int frames = 0;
        const int limit = 60 * 60 * 15;
        while (frames < limit && c.GetCurrState() != StageState.Victory)
        {
            host.RunFrames(1);
            frames++;
        }

        Valkora.Engine.FrameTimes times = host.Engine.FrameTimes!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Stage {stageId}: {(c.GetCurrState() == StageState.Victory ? "won" : "not won, " + c.GetCurrState())} after {frames} frames ({frames / 60.0:F0} s of game time)"));
        Console.Write(times.Report());
        int third = frames / 3;
        var parts = new[] { times.Summarise(0, third), times.Summarise(third, third), times.Summarise(2 * third, third) };
        Console.WriteLine($"{"mean a frame in each third",-34} {"first",10} {"second",10} {"third",10}");
        for (int i = 0; i < parts[0].Count; i++)
        {
            string format = parts[0][i].Kind == FrameSectionKind.Time ? "F3" : "F1";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{parts[0][i].Name,-34} {parts[0][i].Mean.ToString(format, CultureInfo.InvariantCulture),10} {parts[1][i].Mean.ToString(format, CultureInfo.InvariantCulture),10} {parts[2][i].Mean.ToString(format, CultureInfo.InvariantCulture),10}"));
        }
    }
}
