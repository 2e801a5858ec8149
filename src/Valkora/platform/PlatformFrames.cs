namespace Valkora.Platform;

/// <summary>Answers that the stand-in services give later, as the real services answer after the call that asked.</summary>
internal static class PlatformFrames
{
    /// <summary>Runs the action once, in the next frame's update.</summary>
    public static void NextFrame(Action action)
    {
        void Once()
        {
            Quorvane.Common.GlobalEventDetector.RemoveOnUpdate(Once);
            action();
        }
        Quorvane.Common.GlobalEventDetector.AddOnUpdate(Once, 0);
    }
}
