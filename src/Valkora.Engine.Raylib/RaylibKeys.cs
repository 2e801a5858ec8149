
/*
 * Translates between the engine's key codes and Raylib's keyboard keys through one static table
 * that is read in both directions. RaylibInput.Poll uses it twice per poll: it walks All to ask
 * Raylib which mapped keys are down, then passes each queued key press through FromRaylib to catch
 * taps shorter than a frame. Both lookups scan the same rows, so held keys and taps cover the same
 * set of keys. Nothing here changes after static initialization, so no order of calls is needed.
 */
namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using KeyboardKey = Raylib_cs.KeyboardKey;

/// <summary>The engine's keys on Raylib's keyboard keys.</summary>
public static class RaylibKeys
{
    /// <summary>
    /// Each engine key and each Raylib key occurs in one row only, which keeps the two lookups
    /// inverse to each other; with a repeated key the scans would return just the first row. A new
    /// row is enough to have a key both polled and translated, while a key without a row is
    /// reported neither as held nor as tapped.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_table =
    [
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
        (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.Alpha0, KeyboardKey.Zero), (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Alpha6, KeyboardKey.Six), (KeyCode.Alpha7, KeyboardKey.Seven), (KeyCode.Alpha8, KeyboardKey.Eight),
        (KeyCode.Alpha9, KeyboardKey.Nine),
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.E, KeyboardKey.E), (KeyCode.F, KeyboardKey.F), (KeyCode.G, KeyboardKey.G), (KeyCode.H, KeyboardKey.H),
        (KeyCode.I, KeyboardKey.I), (KeyCode.J, KeyboardKey.J), (KeyCode.K, KeyboardKey.K), (KeyCode.L, KeyboardKey.L),
        (KeyCode.M, KeyboardKey.M), (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.P, KeyboardKey.P),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.T, KeyboardKey.T),
        (KeyCode.U, KeyboardKey.U), (KeyCode.V, KeyboardKey.V), (KeyCode.W, KeyboardKey.W), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3),
        (KeyCode.F4, KeyboardKey.F4), (KeyCode.F5, KeyboardKey.F5), (KeyCode.F6, KeyboardKey.F6),
        (KeyCode.F7, KeyboardKey.F7), (KeyCode.F8, KeyboardKey.F8), (KeyCode.F9, KeyboardKey.F9),
        (KeyCode.F10, KeyboardKey.F10), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Minus, KeyboardKey.Minus),
        (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
        (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
    ];

    /// <summary>Every mapped pair, in the order keys are polled.</summary>
    public static ReadOnlySpan<(KeyCode Key, KeyboardKey Raylib)> All => s_table;

    /// <summary>The engine's key for a Raylib key; <see cref="KeyCode.None"/> for keys the engine does not know.</summary>
    public static KeyCode FromRaylib(KeyboardKey raylib)
    {
        // A linear scan that stops at the first match: KeyboardKey.Grave, for example, gives
        // KeyCode.BackQuote.
        foreach (var (k, r) in s_table)
            if (r == raylib) return k;
        // Poll tests for None and drops such a press, so an unmapped key never enters KeysTapped.
        return KeyCode.None;
    }

    /// <summary>Raylib's key for an engine key; <see cref="KeyboardKey.Null"/> for <see cref="KeyCode.None"/>.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        // The same scan in the other direction: KeyCode.Alpha0 gives KeyboardKey.Zero.
        foreach (var (k, r) in s_table)
            if (k == key) return r;
        // Reached for any key code without a row, not just None, so a caller cannot tell the two
        // cases apart by the result.
        return KeyboardKey.Null;
    }
}
