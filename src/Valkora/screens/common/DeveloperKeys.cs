using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
#if DEVELOPER_BUILD
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
#endif

namespace Valkora.Screens.Common;

/// <summary>
/// The developer keys: every key a tester has, with the screen it works on, what it does and the action it runs.
/// The screens run their rows from here, F1 shows the rows of the screen it is pressed on, and the README lists them.
/// A player's build compiles no rows in, and a build that does not say it is a developer build runs none.
/// </summary>
public static class DeveloperKeys
{
    /// <summary>One developer key: on a screen of type <see cref="On"/>, <see cref="Key"/> runs <see cref="Run"/>.</summary>
    public sealed record Row(KeyCode Key, string Screen, string Does, Type On, Action<object> Run);

    /// <summary>Shows the developer keys of the screen it is pressed on as a tip.</summary>
    public const KeyCode ShowKey = KeyCode.F1;

    private static readonly Row[] s_rows =
#if DEVELOPER_BUILD
    [
        On<LevelSelectVC>(KeyCode.F7, "home", "opens the challenge season window", s => s.DevOpenChallengeSeason()),
        On<LevelSelectVC>(KeyCode.Q, "home", "repeats the daily reset (daily allowances, quests and gifts start again)", static _ => 作弊.Run(GameController.Instance)),
        On<EquipCompVC>(KeyCode.F8, "equipment", "grants a trial kit and 5000 stars", s => s.DevGrantKit()),
        On<EquipCompVC>(KeyCode.F7, "equipment", "grants 45 pieces", s => s.DevGrantManyPieces()),
        On<EquipCompVC>(KeyCode.F9, "equipment", "grants a low and a high chest (as rewards, opened on close)", static _ => EquipCompVC.DevGrantTwoChests()),
        On<EquipCompVC>(KeyCode.F10, "equipment", "grants three high chests (as rewards, opened on close)", static _ => EquipCompVC.DevGrantHighChests()),
        On<FighterWareHouseVC>(KeyCode.F8, "hangar", "grants 6000 diamonds", s => s.DevGrantDiamonds()),
        On<AchievementVC>(KeyCode.F8, "season pass", "completes the current level", s => s.DevCompleteLevel()),
        On<TimeGiftVC>(KeyCode.F8, "time-limited gifts", "opens all four gifts", s => s.DevOpenAllGifts()),
    ];
#else
    [];
#endif

    /// <summary>Every developer key of a screen; none in a player's build.</summary>
    public static IReadOnlyList<Row> Rows => s_rows;

    /// <summary>The key of the on-screen log console.</summary>
    public const KeyCode LogConsoleKey = KeyCode.BackQuote;

    private static readonly Row[] s_anywhere =
#if DEVELOPER_BUILD
    [
        Anywhere(KeyCode.F2, "shows or hides the frame-rate and memory overlay", static t => t.ToggleFps()),
        Anywhere(KeyCode.F5, "shows or hides the large frame-rate label of every scene", static t => t.ToggleSceneFps()),
        Anywhere(KeyCode.F3, "opens or closes the battle switches window", static t => t.ToggleSwitches()),
        Anywhere(KeyCode.F4, "opens the developer console (diamonds, battle switches)", static t => t.OpenBackdoor()),
        Anywhere(LogConsoleKey, "shows or hides the log console", static t => t.ToggleLogConsole()),
    ];
#else
    [];
#endif

    /// <summary>The keys that work on every screen; none in a player's build.</summary>
    public static IReadOnlyList<Row> AnywhereRows => s_anywhere;

    /// <summary>
    /// Runs the every-screen key pressed this frame (the first of the rows whose key is down) on the developer tools.
    /// Nothing outside a developer build.
    /// </summary>
    public static void PressAnywhere(IDeveloperTools tools)
    {
        ArgumentNullException.ThrowIfNull(tools);
        if (s_anywhere.Length == 0 || !Application.IsDeveloperBuild) return;
        for (int i = 0; i < s_anywhere.Length; i++)
        {
            Row row = s_anywhere[i];
            if (!Input.GetKeyDown(row.Key)) continue;
            Debug.Log("Developer key: " + row.Key + " on any screen " + row.Does);
            row.Run(tools);
            return;
        }
    }

    /// <summary>The rows of that screen's type, in table order.</summary>
    public static IEnumerable<Row> For(Type screen) => s_rows.Where(r => r.On.IsAssignableFrom(screen));

    /// <summary>
    /// Runs a shown screen's developer key pressed this frame (the first of its rows whose key is down), or shows its
    /// keys on F1. Nothing outside a developer build.
    /// </summary>
    public static void Press(object screen)
    {
        if (s_rows.Length == 0 || !Application.IsDeveloperBuild) return;
        Type type = screen.GetType();
        if (Input.GetKeyDown(ShowKey))
        {
            GameController.ShowTipsText(Describe(type));
            return;
        }

        for (int i = 0; i < s_rows.Length; i++)
        {
            Row row = s_rows[i];
            if (!row.On.IsAssignableFrom(type) || !Input.GetKeyDown(row.Key)) continue;
            Debug.Log("Developer key: " + row.Key + " on the " + row.Screen + " " + row.Does);
            row.Run(screen);
            return;
        }
    }

    /// <summary>The tip F1 shows: one line per key of the screen.</summary>
    public static string Describe(Type screen) =>
        string.Join("\n", For(screen).Select(r => r.Key + ": " + r.Does));

#if DEVELOPER_BUILD
    private static Row On<T>(KeyCode key, string screen, string does, Action<T> run) =>
        new(key, screen, does, typeof(T), s => run((T)s));

    private static Row Anywhere(KeyCode key, string does, Action<IDeveloperTools> run) =>
        new(key, "any screen", does, typeof(IDeveloperTools), s => run((IDeveloperTools)s));
#endif
}

/// <summary>What the every-screen developer keys act on: the overlays, the switch window and the console.</summary>
public interface IDeveloperTools
{
    void ToggleFps();

    void ToggleSceneFps();

    void ToggleSwitches();

    void OpenBackdoor();

    void ToggleLogConsole();
}
