namespace Valkora.Desktop;

/// <summary>
/// Writes "Frame N" as a frame ends, with no allocation: a test waits on these lines for the game's own time to
/// pass (a press held across frames, a pause that must hold for a while) rather than on the wall clock.
/// </summary>
internal sealed class FrameLine(TextWriter output)
{
    private const string Prefix = "Frame ";
    private readonly char[] _line = (Prefix + new string(' ', 12)).ToCharArray();

    public void Write(int frame)
    {
        frame.TryFormat(_line.AsSpan(Prefix.Length), out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        _line[Prefix.Length + digits] = '\n';
        output.Write(_line.AsSpan(0, Prefix.Length + digits + 1));
    }
}
