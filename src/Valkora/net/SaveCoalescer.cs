using Debug = Valkora.Core.Debug;

namespace Valkora.Net;

/// <summary>
/// The 2-second coalescing of record saves: the first save of a record name waits out <see cref="WaitSeconds"/> of
/// the clock it is given (scaled game time in the game); saves of that name meanwhile are folded into it, and when
/// it goes it carries the record's state at sending time. Touched on the main thread only.
/// </summary>
public sealed class SaveCoalescer
{
    public const double WaitSeconds = 2.0;

    // The clock's float rounding must not hold a save back a frame past its time.
    private const double Tolerance = 1e-6;

    private readonly Func<double> m_clock;
    private readonly Func<string, string?> m_liveText;
    private readonly Dictionary<string, Waiting> m_waiting = new(StringComparer.Ordinal);

    /// <param name="clock">Seconds of the clock the wait runs on.</param>
    /// <param name="liveText">The JSON of a record as it is now, or null for a name without live state (the newest text given is sent).</param>
    public SaveCoalescer(Func<double> clock, Func<string, string?> liveText)
    {
        m_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_liveText = liveText ?? throw new ArgumentNullException(nameof(liveText));
    }

    /// <summary>The names of the saves waiting, in the order their first save came.</summary>
    public List<string> Names { get; } = new();

    /// <summary>
    /// Takes a save of a name with its data text. True when it is the first of its name and now waits with its form;
    /// false when a save of the name already waits: this one is folded into it and sends nothing itself.
    /// </summary>
    public bool Hold(string name, string text, Dictionary<string, object?> form)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(form);
        if (m_waiting.TryGetValue(name, out Waiting? waiting))
        {
            waiting.LatestText = text;
            return false;
        }

        m_waiting[name] = new Waiting(form, m_clock() + WaitSeconds) { LatestText = text };
        Names.Add(name);
        return true;
    }

    /// <summary>True once the form's wait is over, or when it no longer waits because everything was taken at once.</summary>
    public bool IsDue(string name, Dictionary<string, object?> form) =>
        !IsWaiting(name, form) || m_clock() + Tolerance >= m_waiting[name].Due;

    /// <summary>
    /// Ends the wait of the form: its data becomes the record as it is now and its name is free again. False when
    /// the form was already taken by <see cref="TakeAll"/>, and is not to be sent again.
    /// </summary>
    public bool Release(string name, Dictionary<string, object?> form)
    {
        if (!IsWaiting(name, form))
        {
            return false;
        }

        Finish(name, m_waiting[name]);
        m_waiting.Remove(name);
        return true;
    }

    /// <summary>Every waiting form at once, finished as by <see cref="Release"/>, every name freed; for quitting.</summary>
    public List<Dictionary<string, object?>> TakeAll()
    {
        var forms = new List<Dictionary<string, object?>>(m_waiting.Count);
        foreach (string name in Names.ToArray())
        {
            Waiting waiting = m_waiting[name];
            Finish(name, waiting);
            forms.Add(waiting.Form);
        }

        m_waiting.Clear();
        Names.Clear();
        return forms;
    }

    private bool IsWaiting(string name, Dictionary<string, object?> form) =>
        m_waiting.TryGetValue(name, out Waiting? waiting) && ReferenceEquals(waiting.Form, form);

    private void Finish(string name, Waiting waiting)
    {
        Debug.Log("savedata:" + name + "=" + PayloadLog.Record(name, NetworkManager.TextOf(waiting.Form.GetValueOrDefault("data"))));
        waiting.Form["data"] = m_liveText(name) ?? waiting.LatestText;
        Names.Remove(name);
    }

    private sealed class Waiting(Dictionary<string, object?> form, double due)
    {
        public Dictionary<string, object?> Form { get; } = form;

        public double Due { get; } = due;

        public string LatestText { get; set; } = string.Empty;
    }
}
