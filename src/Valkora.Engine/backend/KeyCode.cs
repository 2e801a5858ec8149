/*
 * Identifies the keys an input backend puts into the held and tapped sets of RawInputState.
 */
namespace Valkora.Engine;

/// <summary>Keyboard keys the game and tools use.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    /// <summary>
    /// Values count up from None, making Alpha0 11 and A 21; inserting a key renumbers those after
    /// it.
    /// </summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PageUp, PageDown, Home, End, BackQuote, Minus, Equals, Comma, Period, Slash,
}
