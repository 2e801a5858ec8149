/*
 * Checks that switching off drawing leaves the rest of the frame running, and how the engine
 * chooses the backend's frame rate. The frame tests run a few frames with DrawFrame off and
 * compare the journal, the presented count or a fade with what those frames should have produced.
 */
namespace Valkora.Engine.Tests.Core;

public sealed class UndrawnFrameTests
{
    [Fact]
    public void A_frame_left_undrawn_runs_its_logic_and_ends_but_draws_and_presents_nothing()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.Journal = journal;
        host.Engine.Drawing.Add(probe);
        int ended = 0;
        host.Engine.FrameEnded += () => ended++;
        host.RunFrames(1);
        // Baseline taken after one drawn frame, so the later comparisons do not depend on how many
        // were presented before.
        int presented = host.Backend.HeadlessGraphics.FramesPresented;

        host.Engine.DrawFrame = false;
        int mark = journal.Count;
        host.RunFrames(3);
        Assert.Equal(["p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], journal.Since(mark));
        Assert.Equal(presented, host.Backend.HeadlessGraphics.FramesPresented);
        // One drawn frame plus three undrawn ones: the event fires for both kinds.
        Assert.Equal(4, ended);

        host.Engine.DrawFrame = true;
        mark = journal.Count;
        host.RunFrames(1);
        Assert.Equal(["p.Update", "p.LateUpdate", "p.Draw"], journal.Since(mark));
        Assert.Equal(presented + 1, host.Backend.HeadlessGraphics.FramesPresented);
    }

    [Fact]
    public void A_canvas_transition_runs_its_time_through_undrawn_frames()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var image = UiBuilder.Image("I", canvas.Transform, new System.Numerics.Vector2(100, 100));
        host.RunFrames(1);

        image.CrossFadeAlpha(0f, 4 * host.Step, ignoreTimeScale: true);
        host.Engine.DrawFrame = false;
        host.RunFrames(2);
        // The fade lasts four steps, so two undrawn steps bring alpha from 1 to one half.
        Assert.Equal(0.5f, image.RendererColor.a, 3);
        host.RunFrames(2);
        Assert.Equal(0f, image.RendererColor.a, 3);
    }

    [Theory]
    [InlineData(0.0166667f, 180, 60, 180)]
    [InlineData(0.0166667f, 0, 60, 0)]
    [InlineData(0f, 180, 30, 30)]
    public void A_fixed_step_is_held_to_its_own_frame_rate_whatever_target_the_game_sets(float fixedStep, int fixedStepRate, int target, int backendRate)
    {
        var backend = new HeadlessBackend();
        // A zero in the data becomes null, meaning no fixed step; only then does the game's target
        // of 30 reach the backend.
        using var engine = new GameEngine(backend, new EngineOptions { FixedStep = fixedStep > 0 ? fixedStep : null, FixedStepFrameRate = fixedStepRate });
        engine.TargetFrameRate = target;
        Assert.Equal(backendRate, backend.TargetFrameRate);
    }
}
