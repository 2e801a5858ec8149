using System.Diagnostics;
using System.Globalization;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Tests.Net;
using Valkora.Tests.Shared;
using Valkora.UI.Frame;
using static Valkora.Tests.App.AppRoad;

namespace Valkora.Kill.Tests;

/// <summary>A paid battle whose game is killed (SIGKILL) is offered at the next start and continued for nothing.</summary>
public sealed class BattleKillTests
{
    private static BattleEntryScene? Battle => EngineObject.FindObjectOfType<BattleEntryScene>();

    private static StageController Stage => Battle!.Stage!.controller;

    private static bool WaitingForStart() =>
        Battle?.StageId > 0 && IsCurrent(ViewConst.BATTLE_MAIN) && Stage.GetCurrState() == StageController.StageState.Ready;

    public static TheoryData<string> KillPoints => new()
    {
        // the entry just paid (the battle scene not loaded); the battle up, waiting for its start tap; inside the
        // first wave, hurt and with stars gathered
        "charged",
        "ready",
        "wave",
    };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public async Task A_paid_battle_killed_at_any_point_is_offered_again_and_continues_at_its_first_wave_for_nothing(string point)
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        int energy;
        using (Process child = ProbeProcess.Start(ProbeProcess.Find("RecordKillProbe"), "battle", server.Server.BaseAddress.ToString(), settings, point))
        {
            // The probe holds at the point once it has told it.
            string? line = child.StandardOutput.ReadLine();
            if (line is null || !line.StartsWith(point + " ", StringComparison.Ordinal))
            {
                Assert.Fail($"the probe did not reach {point}: {line} {child.StandardError.ReadToEnd()}");
            }

            energy = int.Parse(line.AsSpan(point.Length + 1), CultureInfo.InvariantCulture);
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        using NetHarness net = Boot(server.Server.BaseAddress, settings);
        // The stored login starts at the home: the server's notice first, the offer when it closes.
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_NOTICEVIEW) || IsCurrent(ViewConst.VIEW_CONTINUEBATTLE)), "no notice and no offer");
        if (IsCurrent(ViewConst.VIEW_NOTICEVIEW)) ((NoticeVC)Current!).OnCloseBtnClick();
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_CONTINUEBATTLE)), $"killed at {point}, the battle is not offered");
        int cost = DataManager.Instance.stageConfig!.GetStageTemplate(10001).runConsume!.itemCount;
        Assert.Equal(GameConst.ENERGY_INIT_COUNT - cost, energy);
        Assert.Equal(energy, Records.EnergyCount);

        ((ContinueBattleVC)Current!).Confirm();
        Assert.True(net.Pump(WaitingForStart), "the saved battle did not come up");
        Assert.Equal((10001, energy), (Battle!.StageId, Records.EnergyCount));
        ((BattleVC)Current!).EnterBattle();
        Assert.True(net.Pump(() => Stage.GetCurrState() == StageController.StageState.Normal), "the continued battle did not start");
        BattleData data = Stage.battleData;
        // The first wave from its start: what it gave and took before the kill is undone.
        Assert.Equal((0, 0, data.HPMax), (data.currWaveIndex, data.ItemCount((int)ItemType.Star), data.HP));
    }
}
