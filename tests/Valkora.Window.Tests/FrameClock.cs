using System.Diagnostics;
using System.Globalization;

namespace Valkora.Window.Tests;

/// <summary>
/// The frames a game on a test's display has ended and its unscaled clock, read from its "Frame N at T ms" lines
/// (--frame-lines), which are kept out of the output a test reads. Waits for the game's own time to pass are counted
/// in its frames or its clock, so a game held back by a busy machine is waited for, however long its frames take.
/// </summary>
internal sealed class FrameClock
{
    private const string Prefix = "Frame ", At = " at ", Unit = " ms";
    private long _frames;
    private long _gameMs;
    private bool _ended;

    /// <summary>The frames ended so far.</summary>
    public long Frames
    {
        get { lock (this) return _frames; }
    }

    /// <summary>The game's unscaled clock at the end of the last frame, in milliseconds.</summary>
    public long GameMilliseconds
    {
        get { lock (this) return _gameMs; }
    }

    /// <summary>Whether the game's output has ended.</summary>
    public bool Ended
    {
        get { lock (this) return _ended; }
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
            if (!TryParse(line, out long frame, out long gameMs)) return false;
            (_frames, _gameMs) = (frame, gameMs);
            Monitor.PulseAll(this);
            return true;
        }
    }

    private static bool TryParse(string line, out long frame, out long gameMs)
    {
        frame = gameMs = 0;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal) || !line.EndsWith(Unit, StringComparison.Ordinal)) return false;
        var rest = line.AsSpan(Prefix.Length, line.Length - Prefix.Length - Unit.Length);
        int at = rest.IndexOf(At, StringComparison.Ordinal);
        return at > 0 &&
               long.TryParse(rest[..at], NumberStyles.None, CultureInfo.InvariantCulture, out frame) &&
               long.TryParse(rest[(at + At.Length)..], NumberStyles.None, CultureInfo.InvariantCulture, out gameMs);
    }

    /// <summary>Waits until the game has ended that many more frames (or has ended itself).</summary>
    public void WaitFrames(int count)
    {
        lock (this) WaitForFrame(_frames + count);
    }

    /// <summary>Waits until the game's clock has run this much further (or the game has ended).</summary>
    public void WaitGameTime(TimeSpan gameTime)
    {
        lock (this) WaitForGameTime(_gameMs + (long)Math.Ceiling(gameTime.TotalMilliseconds));
    }

    /// <summary>Waits until the game has ended that many more frames and its clock has run that much further.</summary>
    public void WaitFramesAndTime(int count, TimeSpan gameTime)
    {
        lock (this)
        {
            long frame = _frames + count, gameMs = _gameMs + (long)Math.Ceiling(gameTime.TotalMilliseconds);
            WaitUntil(() => _frames >= frame && _gameMs >= gameMs);
        }
    }

    /// <summary>Waits until the game has ended the frame of that number (or has ended itself).</summary>
    public void WaitForFrame(long frame)
    {
        lock (this) WaitUntil(() => _frames >= frame);
    }

    /// <summary>Waits until the game's clock reads that many milliseconds (or the game has ended).</summary>
    public void WaitForGameTime(long gameMs)
    {
        lock (this) WaitUntil(() => _gameMs >= gameMs);
    }

    // Woken by each frame line. The limit only ends a broken run: it counts the wall clock only while no frame ends
    // at all, from a game that hangs.
    private void WaitUntil(Func<bool> done)
    {
        long seen = _frames;
        var stalled = Stopwatch.StartNew();
        while (!done() && !_ended)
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

    // A game loads its content before its first frame; on a busy machine that takes a while.
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(90);
}
