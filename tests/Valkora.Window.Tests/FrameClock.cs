using System.Diagnostics;
using System.Globalization;

namespace Valkora.Window.Tests;

/// <summary>
/// The frames a game on a test's display has ended, read from its "Frame N" lines (--frame-lines), which are kept
/// out of the output a test reads. Waits for the game's own time to pass are counted in its frames, so a game held
/// back by a busy machine is waited for, however long its frames take.
/// </summary>
internal sealed class FrameClock
{
    private const string Prefix = "Frame ";
    private long _frames;
    private bool _ended;

    /// <summary>The frames ended so far.</summary>
    public long Frames
    {
        get { lock (this) return _frames; }
    }

    /// <summary>
    /// Takes a line of the game's output (null at its end): true when it was a frame line, which the output leaves
    /// out.
    /// </summary>
    public bool IsFrameLine(string? line)
    {
        lock (this)
        {
            if (line is null)
            {
                _ended = true;
                Monitor.PulseAll(this);
                return false;
            }
            if (!line.StartsWith(Prefix, StringComparison.Ordinal) ||
                !long.TryParse(line.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long frame)) return false;
            _frames = frame;
            Monitor.PulseAll(this);
            return true;
        }
    }

    /// <summary>Whether the game's output has ended.</summary>
    public bool Ended
    {
        get { lock (this) return _ended; }
    }

    /// <summary>
    /// Waits until the game has ended that many more frames (or has ended itself). The limit only ends a broken
    /// run: it counts the wall clock only while no frame ends at all, from a game that hangs.
    /// </summary>
    public void WaitFrames(int count)
    {
        lock (this)
        {
            long until = _frames + count;
            long seen = _frames;
            var stalled = Stopwatch.StartNew();
            while (_frames < until && !_ended)
            {
                if (_frames != seen)
                {
                    seen = _frames;
                    stalled.Restart();
                }
                else if (stalled.Elapsed > StallLimit)
                {
                    throw new TimeoutException($"the game ended no frame in {StallLimit.TotalSeconds:F0} s (at frame {_frames})");
                }
                Monitor.Wait(this, TimeSpan.FromSeconds(1));
            }
        }
    }

    /// <summary>The frames a wait of this much game time at 60 frames a second takes.</summary>
    public static int FramesOf(TimeSpan gameTime) => Math.Max(1, (int)Math.Ceiling(gameTime.TotalSeconds * 60));

    // A game loads its content before its first frame; on a busy machine that takes a while.
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(90);
}
