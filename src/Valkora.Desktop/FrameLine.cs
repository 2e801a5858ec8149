namespace Valkora.Desktop;

/// <summary>
/// Writes "Frame N at T ms" as a frame ends, T the game's unscaled clock, with no allocation: a test waits on these
/// lines for the game's own time to pass (a press held across frames, a pause that must hold for a while) rather
/// than on the wall clock.
/// </summary>
internal sealed class FrameLine(TextWriter output)
{
    private const string Prefix = "Frame ", At = " at ", Unit = " ms\n";
    private readonly char[] _line = new char[Prefix.Length + 10 + At.Length + 20 + Unit.Length];

    public void Write(int frame, double gameSeconds)
    {
        var line = _line.AsSpan();
        Prefix.CopyTo(line);
        int at = Prefix.Length;
        frame.TryFormat(line[at..], out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        at += written;
        At.CopyTo(line[at..]);
        at += At.Length;
        ((long)Math.Floor(gameSeconds * 1000)).TryFormat(line[at..], out written, provider: System.Globalization.CultureInfo.InvariantCulture);
        at += written;
        Unit.CopyTo(line[at..]);
        output.Write(line[..(at + Unit.Length)]);
    }
}
