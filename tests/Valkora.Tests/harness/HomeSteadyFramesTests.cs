using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>The home, once it stands, costs the garbage collector nothing a frame.</summary>
public sealed class HomeSteadyFramesTests
{
    [Fact]
    public async Task The_home_allocates_nothing_on_the_game_thread_in_600_steady_frames()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        // Warm-up: the home's first seconds fill its pools, lists and texts.
        game.Run(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) game.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(ViewConst.VIEW_LEVEL, game.Top);
        Assert.Equal(0, allocated);
    }
}
