/*
 * Plays short haptic vibrations and chooses how the device produces them. Callers go through the
 * static TapticEngine, which drops the call while enable is false and otherwise forwards it to the
 * back-end in impl. The default back-end, AndroidTapticEngine, turns each strength or pattern into
 * durations and amplitudes, then picks an amplitude or a plain call by the API level its
 * IVibratorBridge reports. Its default bridge, DesktopVibrator, writes each request to
 * PlatformRecord instead of moving a motor.
 */
using System.Globalization;
using Valkora.Engine;
using Valkora.Platform;

namespace Quorvane.Native;

public enum ImpactFeedback
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

public enum NotificationFeedback
{
    Success = 0,
    Warning = 1,
    Failure = 2,
}

/// <summary>A haptic back-end.</summary>
public interface ITapticEngine
{
    void Notification(NotificationFeedback feedback);

    void Impact(ImpactFeedback feedback);

    void Selection();
}

/// <summary>Short vibrations of three strengths and three patterns, all off while <see cref="enable"/> is false.</summary>
public static class TapticEngine
{
    public const string logTag = "taptic";

    private static readonly EngineLocal<bool> s_enable = new(static () => true);
    private static readonly EngineLocal<ITapticEngine> s_impl = new(static () => new AndroidTapticEngine());

    public static bool enable { get => s_enable.Value; set => s_enable.Value = value; }

    /// <summary>
    /// Must not be null: the calls below use it directly, outside the back-end's own Guard, so a
    /// null would throw into the caller while enable is true.
    /// </summary>
    public static ITapticEngine impl { get => s_impl.Value; set => s_impl.Value = value; }

    public static void Impact(ImpactFeedback feedback)
    {
        if (enable) impl.Impact(feedback);
    }

    public static void Notification(NotificationFeedback feedback)
    {
        if (enable) impl.Notification(feedback);
    }

    public static void Selection()
    {
        if (enable) impl.Selection();
    }
}

/// <summary>What the vibration back-end asks of the device's vibrator and its effect class.</summary>
public interface IVibratorBridge
{
    /// <summary>False on a device without a vibrator service.</summary>
    bool HasVibrator { get; }

    /// <summary>False where the effect class cannot be loaded.</summary>
    bool HasEffectClass { get; }

    /// <summary>The operating-system text the engine reports ("Android OS 10 / API-29 (...)").</summary>
    string OperatingSystem { get; }

    void Vibrate(long milliseconds);

    void Vibrate(long[] timings, int repeat);

    void VibrateOneShot(long milliseconds, int amplitude);

    /// <summary>
    /// Each amplitude belongs to the timing at the same index, so the two arrays need equal
    /// lengths; a repeat of -1 plays the pattern once.
    /// </summary>
    void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat);

    void Cancel();

    void DefaultVibration();
}

/// <summary>
/// The phone's vibrator back-end: one shots with an amplitude on API level 26 and later, plain vibrations before;
/// three waveforms for the notification patterns.
/// </summary>
public sealed class AndroidTapticEngine : ITapticEngine
{
    public const long LightDuration = 20, MediumDuration = 40, HeavyDuration = 80;
    /// <summary>
    /// Amplitudes use Android's scale, whose top is 255. They matter only on the effect path; a
    /// plain vibration carries the duration alone.
    /// </summary>
    public const int LightAmplitude = 40, MediumAmplitude = 120, HeavyAmplitude = 255;

    /// <summary>
    /// Timings are milliseconds that alternate pause and pulse, starting with a pause. Success
    /// reads: wait 0, pulse 20 at amplitude 40, pause 20, pulse 80 at 255, which is a light tap and
    /// then a heavy one. The pauses have amplitude 0, so the same timings also work without
    /// amplitudes on older levels.
    /// </summary>
    public static readonly long[] SuccessTimings = [0, 20, 20, 80];
    public static readonly int[] SuccessAmplitudes = [0, 40, 0, 255];
    public static readonly long[] WarningTimings = [0, 80, 20, 40];
    public static readonly int[] WarningAmplitudes = [0, 255, 0, 120];
    public static readonly long[] FailureTimings = [0, 40, 20, 40, 20, 80, 20, 20];
    public static readonly int[] FailureAmplitudes = [0, 120, 0, 120, 0, 255, 0, 40];

    private readonly IVibratorBridge m_device;
    /// <summary>
    /// Negative means no level has been read yet.
    /// </summary>
    private int m_apiLevel = -1;

    public AndroidTapticEngine()
        : this(new DesktopVibrator())
    {
    }

    public AndroidTapticEngine(IVibratorBridge device) => m_device = device;

    /// <summary>The API level read from the operating-system text: the three characters after its first "-".</summary>
    public static int ParseApiLevel(string? osText)
    {
        if (string.IsNullOrEmpty(osText)) return -1;
        int dash = osText.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) return -1;
        // Min keeps Substring inside the text when fewer than three characters follow the dash.
        // "Android OS 10 / API-29 (...)" gives "29 ", trimmed to 29; "Desktop / API-34" has only
        // two left and gives 34. Text that is no number gives -1.
        string digits = osText.Substring(dash + 1, Math.Min(3, osText.Length - dash - 1));
        return int.TryParse(digits.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : -1;
    }

    public int AndroidSDKVersion
    {
        get
        {
            // A parsed level is kept for the life of this object. A failed parse leaves -1, so the
            // text is read again on the next call, and meanwhile -1 takes the paths for levels
            // below 26.
            if (m_apiLevel < 0) m_apiLevel = ParseApiLevel(m_device.OperatingSystem);
            return m_apiLevel;
        }
    }

    public void Impact(ImpactFeedback feedback) => Guard(() =>
    {
        // A value outside the three named ones matches no case and produces no vibration.
        switch (feedback)
        {
            case ImpactFeedback.Heavy: OneShot(HeavyDuration, HeavyAmplitude); break;
            case ImpactFeedback.Medium: OneShot(MediumDuration, MediumAmplitude); break;
            case ImpactFeedback.Light: OneShot(LightDuration, LightAmplitude); break;
        }
    });

    public void Notification(NotificationFeedback feedback) => Guard(() =>
    {
        switch (feedback)
        {
            case NotificationFeedback.Failure: Waveform(FailureTimings, FailureAmplitudes, -1); break;
            case NotificationFeedback.Warning: Waveform(WarningTimings, WarningAmplitudes, -1); break;
            case NotificationFeedback.Success: Waveform(SuccessTimings, SuccessAmplitudes, -1); break;
        }
    });

    public void Selection() => Guard(() => OneShot(LightDuration, LightAmplitude));

    /// <summary>
    /// Goes straight to the plain call, whatever the API level, so no amplitude is sent.
    /// </summary>
    public void Vibrate() => Guard(() => Plain(40));

    public void Default() => m_device.DefaultVibration();

    public void AndroidCancelVibrations() => m_device.Cancel();

    private void OneShot(long duration, int amplitude)
    {
        // When any of the three conditions fails, control falls to Plain, which checks for the
        // vibrator again itself.
        if (AndroidSDKVersion > 25 && m_device.HasEffectClass && m_device.HasVibrator)
        {
            m_device.VibrateOneShot(duration, amplitude);
            return;
        }
        Plain(duration);
    }

    private void Plain(long duration)
    {
        if (m_device.HasVibrator) m_device.Vibrate(duration);
    }

    private void Waveform(long[] timings, int[]? amplitudes, int repeat)
    {
        if (AndroidSDKVersion > 25)
        {
            if (m_device.HasEffectClass && m_device.HasVibrator) m_device.VibrateWaveform(timings, amplitudes, repeat);
            // From level 26 on, the method ends here even when nothing was played: unlike OneShot,
            // a missing effect class does not lead to the plain pattern.
            return;
        }
        if (m_device.HasVibrator) m_device.Vibrate(timings, repeat);
    }

    /// <summary>
    /// Only a null reference is caught and logged, so that it costs the vibration and not the
    /// caller; other exceptions pass through. Default and AndroidCancelVibrations do not run
    /// through here.
    /// </summary>
    private static void Guard(Action act)
    {
        try
        {
            act();
        }
        catch (NullReferenceException e)
        {
            PlatformLog.Info("[" + TapticEngine.logTag + "] " + e.StackTrace);
        }
    }
}

/// <summary>A back-end that does nothing.</summary>
public sealed class EditorTapticEngine : ITapticEngine
{
    public bool IsSupported => false;

    public void Notification(NotificationFeedback feedback)
    {
    }

    public void Impact(ImpactFeedback feedback)
    {
    }

    public void Selection()
    {
    }
}

/// <summary>
/// The desktop's vibrator: a desktop has no motor, so each vibration is written to the platform record and
/// nothing moves. It reports the newest API level, so the amplitude paths are the ones taken.
/// </summary>
public sealed class DesktopVibrator : IVibratorBridge
{
    public bool HasVibrator => true;
    public bool HasEffectClass => true;
    public string OperatingSystem => "Desktop / API-34";

    public void Vibrate(long milliseconds) => Record("vibrate", ("ms", milliseconds));

    /// <summary>
    /// The timings are joined into text because PlatformRecord has no array case and would write
    /// the array's type name instead of its numbers.
    /// </summary>
    public void Vibrate(long[] timings, int repeat) => Record("pattern", ("timings", string.Join(",", timings)), ("repeat", repeat));

    public void VibrateOneShot(long milliseconds, int amplitude) => Record("one_shot", ("ms", milliseconds), ("amplitude", amplitude));

    public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat) =>
        Record("waveform", ("timings", string.Join(",", timings)), ("amplitudes", amplitudes is null ? string.Empty : string.Join(",", amplitudes)), ("repeat", repeat));

    public void Cancel() => Record("cancel");

    public void DefaultVibration() => Record("default");

    /// <summary>
    /// Each entry has the kind "vibrate"; the name, such as "one_shot" or "waveform", tells the
    /// calls apart.
    /// </summary>
    private static void Record(string name, params (string Key, object? Value)[] props)
    {
        var list = new List<KeyValuePair<string, object?>>(props.Length);
        foreach (var (k, v) in props) list.Add(new KeyValuePair<string, object?>(k, v));
        PlatformRecord.Add(PlatformService.Haptics, "vibrate", name, list);
    }
}
