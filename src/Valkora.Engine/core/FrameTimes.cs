using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Valkora.Engine;

/// <summary>What a section of the frame measures: time on the game thread, or a count (such as draw requests).</summary>
public enum FrameSectionKind
{
    Time,
    Count,
}

/// <summary>One section over a run: its mean a frame and the value the slowest 1 % of frames reach or pass.</summary>
public readonly record struct FrameSectionSummary(string Name, FrameSectionKind Kind, double Mean, double SlowestPercent, double Max);

/// <summary>
/// How long each section of a frame takes on the game thread, frame by frame, summed up at the end of a run as the
/// mean and the slowest 1 % of each. Sections are named once (the engine's own moments, and any a game adds); a
/// section may lie inside another (the UI frame inside drawing), and is reported on its own line. Recording a frame
/// allocates nothing: the last <see cref="Capacity"/> frames are kept in one array.
/// </summary>
public sealed class FrameTimes
{
    public const int MaxSections = 48;

    private readonly string[] _names = new string[MaxSections];
    private readonly FrameSectionKind[] _kinds = new FrameSectionKind[MaxSections];
    private readonly long[] _opened = new long[MaxSections];
    private readonly long[] _current = new long[MaxSections];
    private readonly float[] _frames;
    private int _count;
    private long _recorded;

    public FrameTimes(int capacity = 1 << 15)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _frames = new float[capacity * MaxSections];
    }

    /// <summary>Frames kept for the summary; older ones are overwritten.</summary>
    public int Capacity { get; }

    /// <summary>Frames recorded since the start.</summary>
    public long Recorded => _recorded;

    /// <summary>The section of this name, added the first time it is asked for.</summary>
    public int Section(string name, FrameSectionKind kind = FrameSectionKind.Time)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (int i = 0; i < _count; i++)
        {
            if (_names[i] == name) return i;
        }

        if (_count == MaxSections) throw new InvalidOperationException($"No more than {MaxSections} frame sections");
        _names[_count] = name;
        _kinds[_count] = kind;
        return _count++;
    }

    public void Begin(int section) => _opened[section] = Stopwatch.GetTimestamp();

    public void End(int section) => _current[section] += Stopwatch.GetTimestamp() - _opened[section];

    /// <summary>Adds to a count section for this frame.</summary>
    public void Add(int section, long amount) => _current[section] += amount;

    /// <summary>Keeps this frame's values and starts the next frame at zero.</summary>
    public void EndFrame()
    {
        int row = (int)(_recorded % Capacity) * MaxSections;
        for (int i = 0; i < _count; i++)
        {
            _frames[row + i] = _kinds[i] == FrameSectionKind.Time
                ? (float)(_current[i] * 1000.0 / Stopwatch.Frequency)
                : _current[i];
            _current[i] = 0;
        }

        _recorded++;
    }

    /// <summary>
    /// Each section over the kept frames after the first <paramref name="skip"/> (start-up, loading), at most
    /// <paramref name="take"/> of them.
    /// </summary>
    public IReadOnlyList<FrameSectionSummary> Summarise(int skip = 0, int take = int.MaxValue)
    {
        long first = Math.Max(Math.Max(0, skip), _recorded - Capacity);
        int frames = (int)Math.Clamp(_recorded - first, 0, Math.Max(0, take));
        var summaries = new List<FrameSectionSummary>(_count);
        if (frames == 0) return summaries;
        var values = new float[frames];
        for (int s = 0; s < _count; s++)
        {
            double sum = 0;
            for (int f = 0; f < frames; f++)
            {
                float v = _frames[(int)((first + f) % Capacity) * MaxSections + s];
                values[f] = v;
                sum += v;
            }

            Array.Sort(values);
            // The slowest 1 %: the value that 1 % of the frames reach or pass.
            int slowest = Math.Min(frames - 1, (int)Math.Floor(frames * 0.99));
            summaries.Add(new FrameSectionSummary(_names[s], _kinds[s], sum / frames, values[slowest], values[frames - 1]));
        }

        return summaries;
    }

    /// <summary>The summary as a table: times in milliseconds a frame, counts as they are.</summary>
    public string Report(int skip = 0)
    {
        IReadOnlyList<FrameSectionSummary> rows = Summarise(skip);
        long frames = Math.Min(Capacity, Math.Max(0, _recorded - Math.Max(0, skip)));
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Frame times over {frames} frames (game thread; ms a frame, counts a frame)\n");
        text.Append(CultureInfo.InvariantCulture, $"{"section",-34} {"mean",10} {"slowest 1%",12} {"max",10}\n");
        foreach (FrameSectionSummary row in rows)
        {
            string format = row.Kind == FrameSectionKind.Time ? "F3" : "F1";
            text.Append(CultureInfo.InvariantCulture,
                $"{row.Name,-34} {row.Mean.ToString(format, CultureInfo.InvariantCulture),10} {row.SlowestPercent.ToString(format, CultureInfo.InvariantCulture),12} {row.Max.ToString(format, CultureInfo.InvariantCulture),10}\n");
        }

        return text.ToString();
    }
}
