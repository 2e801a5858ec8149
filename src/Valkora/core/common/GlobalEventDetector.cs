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

        public Action<T> action;
        public int priority;
    }

    private const float DayCheckInterval = 10f;

    public static readonly string logTag = "globalevt";

    private static readonly List<GlobalAction> appPauseActionList = new();
    private static readonly List<GlobalAction> appResumeActionList = new();
    private static readonly List<GlobalAction> appQuitActionList = new();
    private static readonly List<GlobalAction<int>> utcDayChangedActionList = new();
    private static readonly List<GlobalAction<int>> dayChangedActionList = new();
    private static readonly List<GlobalAction> updateActionList = new();

    private static DateTime lastUtcTickTime;
    private static DateTime lastTickTime;
    private static float deltaTime;
    private static bool ready;

    static GlobalEventDetector() => EngineStatics.RegisterReset(ResetStatics);

    /// <summary>The component on the persistent object, or null before <see cref="Init"/>.</summary>
    public static GlobalEventDetector? instance { get; private set; }

    /// <summary>Pause or resume notifications received since start.</summary>
    public static int OnAppPauseOrResumeCallCount { get; private set; }

    public static void AddOnUpdate(Action? callback, int priority) => AddSorted(updateActionList, callback, priority);
    public static void RemoveOnUpdate(Action? callback) => RemoveLast(updateActionList, callback);
    public static void AddOnUtcDayChanged(Action<int>? callback, int priority) => AddSorted(utcDayChangedActionList, callback, priority);
    public static void RemoveOnUtcDayChanged(Action<int>? callback) => RemoveLast(utcDayChangedActionList, callback);
    public static void AddOnDayChanged(Action<int>? callback, int priority) => AddSorted(dayChangedActionList, callback, priority);
    public static void RemoveOnDayChanged(Action<int>? callback) => RemoveLast(dayChangedActionList, callback);
    public static void AddOnAppPause(Action? callback, int priority) => AddSorted(appPauseActionList, callback, priority);
    public static void RemoveOnAppPause(Action? callback) => RemoveLast(appPauseActionList, callback);
    public static void AddOnAppResume(Action? callback, int priority) => AddSorted(appResumeActionList, callback, priority);
    public static void RemoveOnAppResume(Action? callback) => RemoveLast(appResumeActionList, callback);
    public static void AddOnAppQuit(Action? callback, int priority) => AddSorted(appQuitActionList, callback, priority);
    public static void RemoveOnAppQuit(Action? callback) => RemoveLast(appQuitActionList, callback);

    /// <summary>Creates the persistent object unless it exists.</summary>
    public static void Init()
    {
        ready = true;
        if (IsAlive(instance)) return;
        if (GameEngine.Current is null)
        {
            // Nothing to attach to yet; the next operation tries again.
            ready = false;
            return;
        }

        var go = new GameObject("[GlobalEventDetector]");
        instance = go.AddComponent<GlobalEventDetector>();
        DontDestroyOnLoad(go);
        lastUtcTickTime = GameClock.UtcNow;
        lastTickTime = GameClock.LocalNow;
    }

    protected override void Update() => RunUpdateList();

    // LateUpdate comes after every per-frame step of the frame.
    protected override void LateUpdate() => CheckDay(Time.UnscaledDeltaTime);

    protected override void OnApplicationPause(bool paused) => OnPauseOrResume(paused);

    protected override void OnApplicationQuit()
    {
        for (int i = 0; i < appQuitActionList.Count; i++)
            Guarded(appQuitActionList[i].action, "OnAppQuit Error:{0}");
    }

    private static void RunUpdateList()
    {
        for (int i = 0; i < updateActionList.Count; i++)
            Guarded(updateActionList[i].action, "OnUpdateError Error:\n{0}");
    }

    private static void CheckDay(float unscaledDelta)
    {
        deltaTime += unscaledDelta;
        if (deltaTime < DayCheckInterval) return;
        deltaTime = 0f;
        lastUtcTickTime = CheckOneClock(GameClock.Utc, lastUtcTickTime, utcDayChangedActionList,
            "Utc time to new day {0} -> {1}", "OnUtcDayChanged Error:\n{0}");
        lastTickTime = CheckOneClock(GameClock.Local, lastTickTime, dayChangedActionList,
            "Time to new day {0} -> {1}", "OnDayChanged Error:\n{0}");
    }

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

    private static void OnPauseOrResume(bool paused)
    {
        OnAppPauseOrResumeCallCount++;
        // The first notification after start is ignored when it is a resume.
        if (OnAppPauseOrResumeCallCount == 1 && !paused) return;
        if (paused)
        {
            for (int i = appPauseActionList.Count - 1; i >= 0; i--)
            {
                if (i >= appPauseActionList.Count) continue; // removed by an earlier callback
                Guarded(appPauseActionList[i].action, "OnAppPause Error:\n{0}");
            }
        }
        else
        {
            for (int i = 0; i < appResumeActionList.Count; i++)
                Guarded(appResumeActionList[i].action, "OnAppResume Error:\n{0}");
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
            TagConsole.LogErrorFormat(logTag, errorFormat, e.StackTrace);
        }
    }

    private static void AddSorted(List<GlobalAction> list, Action? callback, int priority)
    {
        EnsureReady();
        if (callback is null) return;
        list.Add(new GlobalAction(callback, priority));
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
        if (!ready) Init();
    }

    private static void ResetStatics()
    {
        appPauseActionList.Clear();
        appResumeActionList.Clear();
        appQuitActionList.Clear();
        utcDayChangedActionList.Clear();
        dayChangedActionList.Clear();
        updateActionList.Clear();
        instance = null;
        OnAppPauseOrResumeCallCount = 0;
        deltaTime = 0f;
        ready = false;
    }
}
