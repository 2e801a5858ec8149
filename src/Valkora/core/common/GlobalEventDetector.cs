/*
 * Keeps six callback lists in static state and runs them from the engine calls that one component
 * receives. Adding or removing a callback first goes through EnsureReady, which creates the
 * component on demand; with no engine yet, an added entry is still stored and the next add or
 * remove tries again. Update runs the per-frame list, LateUpdate adds up time and compares UTC and
 * local dates, and pause, resume and quit notifications run their own lists. An exception from a
 * callback is logged and the rest of the list goes on. ResetStatics empties the lists, so
 * callbacks have to be registered again afterwards.
 */
using System.Globalization;
using Valkora.Core;
using Valkora.Engine;

namespace Quorvane.Common;

/// <summary>
/// Process-wide dispatcher of per-frame, day-change, pause, resume and quit callbacks, each list ordered by priority
/// (lower runs earlier). One persistent object "[GlobalEventDetector]" receives the engine's calls.
/// </summary>
/// <remarks>
/// The desktop build stands in for the phone build: pause notifications (sent on minimise and restore) are handled;
/// focus notifications do nothing. Static state starts fresh with every new engine.
/// </remarks>
public sealed class GlobalEventDetector : Behaviour
{
    /// <summary>One entry of a list without argument.</summary>
    public sealed class GlobalAction
    {
        public GlobalAction(Action action, int priority)
        {
            this.action = action;
            this.priority = priority;
        }

        public Action action;
        /// <summary>
        /// Read only when AddSorted sorts the list, so changing it later does not move the entry
        /// until the next add to the same list.
        /// </summary>
        public int priority;
    }

    /// <summary>One entry of a day-change list.</summary>
    public sealed class GlobalAction<T>
    {
        public GlobalAction(Action<T> action, int priority)
        {
            this.action = action;
            this.priority = priority;
        }

        /// <summary>
        /// Receives the day difference that CheckOneClock worked out, not a date.
        /// </summary>
        public Action<T> action;
        public int priority;
    }

    /// <summary>
    /// Seconds of unscaled time between two date comparisons; a new day is therefore noticed up to
    /// about ten seconds after midnight.
    /// </summary>
    private const float DayCheckInterval = 10f;

    public static readonly string logTag = "globalevt";

    private static readonly EngineLocal<List<GlobalAction>> appPauseActionList = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<GlobalAction>> appResumeActionList = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<GlobalAction>> appQuitActionList = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<GlobalAction<int>>> utcDayChangedActionList = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<GlobalAction<int>>> dayChangedActionList = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<GlobalAction>> updateActionList = new(static () => new(), resetsWithEngine: false);

    /// <summary>
    /// Baselines of the day checks: Init sets both, and each check moves them to the current time
    /// once its callbacks have run.
    /// </summary>
    private static readonly EngineLocal<DateTime> lastUtcTickTime = new(resetsWithEngine: false);
    private static readonly EngineLocal<DateTime> lastTickTime = new(resetsWithEngine: false);
    /// <summary>
    /// Time added up since the last day check, not the length of one frame.
    /// </summary>
    private static readonly EngineLocal<float> deltaTime = new(resetsWithEngine: false);
    /// <summary>
    /// True once Init has run with an engine present; while false, every add or remove calls Init
    /// again.
    /// </summary>
    private static readonly EngineLocal<bool> ready = new(resetsWithEngine: false);

    /// <summary>
    /// Static field initialisers run before this body, so the lists exist by the time ResetStatics
    /// can be called.
    /// </summary>
    static GlobalEventDetector() => EngineStatics.RegisterReset(ResetStatics);

    private static readonly EngineLocal<GlobalEventDetector?> s_instance = new(resetsWithEngine: false);

    /// <summary>The component on the persistent object, or null before <see cref="Init"/>.</summary>
    public static GlobalEventDetector? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static readonly EngineLocal<int> s_onAppPauseOrResumeCallCount = new(resetsWithEngine: false);

    /// <summary>Pause or resume notifications received since start.</summary>
    public static int OnAppPauseOrResumeCallCount { get => s_onAppPauseOrResumeCallCount.Value; private set => s_onAppPauseOrResumeCallCount.Value = value; }

    /// <summary>The per-frame actions in calling order (tests look at them).</summary>
    internal static IReadOnlyList<GlobalAction> UpdateActions => updateActionList.Value;

    /// <summary>The local day-change actions in calling order (tests raise them).</summary>
    internal static IReadOnlyList<GlobalAction<int>> DayChangedActions => dayChangedActionList.Value;

    /// <summary>
    /// A null callback is ignored here and in the other add methods, though the call still triggers
    /// EnsureReady.
    /// </summary>
    public static void AddOnUpdate(Action? callback, int priority) => AddSorted(updateActionList.Value, callback, priority);
    public static void RemoveOnUpdate(Action? callback) => RemoveLast(updateActionList.Value, callback);
    public static void AddOnUtcDayChanged(Action<int>? callback, int priority) => AddSorted(utcDayChangedActionList.Value, callback, priority);
    public static void RemoveOnUtcDayChanged(Action<int>? callback) => RemoveLast(utcDayChangedActionList.Value, callback);
    public static void AddOnDayChanged(Action<int>? callback, int priority) => AddSorted(dayChangedActionList.Value, callback, priority);
    public static void RemoveOnDayChanged(Action<int>? callback) => RemoveLast(dayChangedActionList.Value, callback);
    public static void AddOnAppPause(Action? callback, int priority) => AddSorted(appPauseActionList.Value, callback, priority);
    public static void RemoveOnAppPause(Action? callback) => RemoveLast(appPauseActionList.Value, callback);
    public static void AddOnAppResume(Action? callback, int priority) => AddSorted(appResumeActionList.Value, callback, priority);
    public static void RemoveOnAppResume(Action? callback) => RemoveLast(appResumeActionList.Value, callback);
    public static void AddOnAppQuit(Action? callback, int priority) => AddSorted(appQuitActionList.Value, callback, priority);
    public static void RemoveOnAppQuit(Action? callback) => RemoveLast(appQuitActionList.Value, callback);

    /// <summary>Creates the persistent object unless it exists.</summary>
    public static void Init()
    {
        // Set before the object is built, so a callback registered during its creation does not
        // enter Init a second time.
        ready.Value = true;
        if (IsAlive(instance)) return;
        if (GameEngine.Current is null)
        {
            // Nothing to attach to yet; the next operation tries again.
            ready.Value = false;
            return;
        }

        var go = new GameObject("[GlobalEventDetector]");
        instance = go.AddComponent<GlobalEventDetector>();
        DontDestroyOnLoad(go);
        // Without these starting points the first check would measure from an unset DateTime and
        // report a huge day change.
        lastUtcTickTime.Value = GameClock.UtcNow;
        lastTickTime.Value = GameClock.LocalNow;
    }

    protected override void Update() => RunUpdateList();

    // LateUpdate comes after every per-frame step of the frame.
    protected override void LateUpdate() => CheckDay(Time.UnscaledDeltaTime);

    protected override void OnApplicationPause(bool paused) => OnPauseOrResume(paused);

    protected override void OnApplicationQuit()
    {
        // Count is read again at each step, so a callback may change the list while it runs; a
        // foreach would throw in that case.
        for (int i = 0; i < appQuitActionList.Value.Count; i++)
            Guarded(appQuitActionList.Value[i].action, "OnAppQuit Error:{0}");
    }

    private static void RunUpdateList()
    {
        for (int i = 0; i < updateActionList.Value.Count; i++)
            Guarded(updateActionList.Value[i].action, "OnUpdateError Error:\n{0}");
    }

    private static void CheckDay(float unscaledDelta)
    {
        deltaTime.Value += unscaledDelta;
        if (deltaTime.Value < DayCheckInterval) return;
        // Starts again from zero and drops the excess: 9.99 s plus a 0.02 s frame gives 10.01 s,
        // which triggers a check and leaves 0, not 0.01.
        deltaTime.Value = 0f;
        lastUtcTickTime.Value = CheckOneClock(GameClock.Utc, lastUtcTickTime.Value, utcDayChangedActionList.Value,
            "Utc time to new day {0} -> {1}", "OnUtcDayChanged Error:\n{0}");
        lastTickTime.Value = CheckOneClock(GameClock.Local, lastTickTime.Value, dayChangedActionList.Value,
            "Time to new day {0} -> {1}", "OnDayChanged Error:\n{0}");
    }

    /// <summary>
    /// Compares the clock with the last baseline and passes any nonzero day difference to the
    /// callbacks. The result is the new baseline even when the day is unchanged; the caller must
    /// store it, or the same change would be reported at the next check.
    /// </summary>
    private static DateTime CheckOneClock(Func<DateTime> clock, DateTime last, List<GlobalAction<int>> list, string line, string errorFormat)
    {
        int days = TimeUtil.DiffDays(clock(), last);
        if (days != 0)
        {
            TagConsole.LogFormat(logTag, line,
                last.ToString("d", CultureInfo.CurrentCulture), clock().ToString("d", CultureInfo.CurrentCulture));
            for (int i = 0; i < list.Count; i++)
            {
                try
                {
                    list[i].action(days);
                }
                catch (Exception e)
                {
                    TagConsole.LogErrorFormat(logTag, errorFormat, e.StackTrace);
                }
            }
        }

        return clock();
    }

    /// <summary>
    /// With the notifications resume, pause, resume, the first only raises the count, and the
    /// second and third run their lists. A pause that comes first is handled normally.
    /// </summary>
    private static void OnPauseOrResume(bool paused)
    {
        OnAppPauseOrResumeCallCount++;
        // The first notification after start is ignored when it is a resume.
        if (OnAppPauseOrResumeCallCount == 1 && !paused) return;
        if (paused)
        {
            // Pausing runs backwards, so higher priorities go first, the reverse of the other
            // lists: priorities 0, 10, 20 pause as 20, 10, 0 and resume as 0, 10, 20.
            for (int i = appPauseActionList.Value.Count - 1; i >= 0; i--)
            {
                // With three entries, if the callback at index 2 removes two of them, index 1 is
                // past the end and is skipped, and index 0 still runs.
                if (i >= appPauseActionList.Value.Count) continue; // removed by an earlier callback
                Guarded(appPauseActionList.Value[i].action, "OnAppPause Error:\n{0}");
            }
        }
        else
        {
            for (int i = 0; i < appResumeActionList.Value.Count; i++)
                Guarded(appResumeActionList.Value[i].action, "OnAppResume Error:\n{0}");
        }
    }

    private static void Guarded(Action action, string errorFormat)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // Only the stack trace is logged; the exception's type and message are not part of the
            // line.
            TagConsole.LogErrorFormat(logTag, errorFormat, e.StackTrace);
        }
    }

    private static void AddSorted(List<GlobalAction> list, Action? callback, int priority)
    {
        EnsureReady();
        if (callback is null) return;
        list.Add(new GlobalAction(callback, priority));
        // Priorities 5, -1, 3 end up as -1, 3, 5. List.Sort is not stable, so callbacks of equal
        // priority have no guaranteed order among themselves.
        list.Sort(static (a, b) => a.priority.CompareTo(b.priority));
    }

    private static void AddSorted(List<GlobalAction<int>> list, Action<int>? callback, int priority)
    {
        EnsureReady();
        if (callback is null) return;
        list.Add(new GlobalAction<int>(callback, priority));
        list.Sort(static (a, b) => a.priority.CompareTo(b.priority));
    }

    // Delegates compare by receiver and method, so a newly built callback removes an older one.
    private static void RemoveLast(List<GlobalAction> list, Action? callback)
    {
        EnsureReady();
        // Searching from the end removes a single entry, the one with the highest priority when a
        // callback was added several times; each add needs its own remove. A null or unknown
        // callback matches nothing.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (Equals(list[i].action, callback))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private static void RemoveLast(List<GlobalAction<int>> list, Action<int>? callback)
    {
        EnsureReady();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (Equals(list[i].action, callback))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private static void EnsureReady()
    {
        if (!ready.Value) Init();
    }

    /// <summary>
    /// Lists are cleared in place and the instance is forgotten, not destroyed. The two day
    /// baselines are left alone because Init sets them again when it builds the next object.
    /// </summary>
    private static void ResetStatics()
    {
        appPauseActionList.Value.Clear();
        appResumeActionList.Value.Clear();
        appQuitActionList.Value.Clear();
        utcDayChangedActionList.Value.Clear();
        dayChangedActionList.Value.Clear();
        updateActionList.Value.Clear();
        instance = null;
        OnAppPauseOrResumeCallCount = 0;
        deltaTime.Value = 0f;
        // Makes the next add or remove call Init, which builds a new object if an engine is
        // running.
        ready.Value = false;
    }
}
