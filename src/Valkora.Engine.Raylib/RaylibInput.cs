using System.Numerics;
using System.Text;
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using MouseButton = Raylib_cs.MouseButton;

/// <summary>Keyboard and mouse through Raylib; the pointer is mapped through the letterbox into design pixels.</summary>
public sealed class RaylibInput : IInputBackend, IDisposable
{
    private readonly RaylibGraphics _graphics;
    private readonly X11RawButtons? _rawButtons;
    private readonly bool[] _held = new bool[3];
    private readonly int[] _rawTransitions = new int[3];
    // Raw transitions the button state has not shown yet; two of them are a click released before Raylib saw it.
    private readonly int[] _unseen = new int[3];

    internal RaylibInput(RaylibGraphics graphics)
    {
        _graphics = graphics;
        _rawButtons = X11RawButtons.TryOpen();
    }

    public void Poll(RawInputState state)
    {
        var destination = _graphics.Destination;
        Vector2 window = Rl.GetMousePosition();
        state.PointerPosition = Letterbox.ToDesign(window, destination, _graphics.SurfaceWidth, _graphics.SurfaceHeight);
        state.PointerInside = Rl.IsCursorOnScreen() && destination.Contains(window);
        state.MouseButtons[0] = Rl.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Rl.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        FindQuickClicks(state);
        state.WheelDelta += Rl.GetMouseWheelMove();

        state.KeysHeld.Clear();
        foreach (var (key, raylibKey) in RaylibKeys.All)
            if (Rl.IsKeyDown(raylibKey)) state.KeysHeld.Add(key);
        // Raylib queues every key press of the frame: one already released again was shorter than the frame.
        for (int k = Rl.GetKeyPressed(); k > 0; k = Rl.GetKeyPressed())
        {
            var key = RaylibKeys.FromRaylib((Raylib_cs.KeyboardKey)k);
            if (key != KeyCode.None && !state.KeysHeld.Contains(key)) state.KeysTapped.Add(key);
        }

        Span<char> pair = stackalloc char[2];
        for (int cp = Rl.GetCharPressed(); cp > 0; cp = Rl.GetCharPressed())
        {
            if (!Rune.IsValid(cp)) continue;
            var rune = new Rune(cp);
            if (rune.IsBmp)
            {
                state.TypedCharacters.Add((char)cp);
            }
            else
            {
                rune.EncodeToUtf16(pair);
                state.TypedCharacters.Add(pair[0]);
                state.TypedCharacters.Add(pair[1]);
            }
        }
    }

    private void FindQuickClicks(RawInputState state)
    {
        if (_rawButtons is null) return;
        _rawButtons.Drain(_rawTransitions);
        for (int i = 0; i < 3; i++)
        {
            bool changed = state.MouseButtons[i] != _held[i];
            _held[i] = state.MouseButtons[i];
            state.MouseTaps[i] += QuickClicks(ref _unseen[i], _rawTransitions[i], changed, state.PointerInside);
        }
    }

    /// <summary>
    /// The clicks hidden in one poll, given the raw transitions since the last one and whether the polled state changed.
    /// Raw events come from the whole screen: only those while the pointer is over the game count, and a quiet poll
    /// settles the account, so a difference in when the two connections see an event never adds up to a click.
    /// </summary>
    internal static int QuickClicks(ref int unseen, int rawTransitions, bool stateChanged, bool pointerInside)
    {
        int shown = stateChanged ? 1 : 0;
        if (!pointerInside || (rawTransitions == 0 && shown == 0))
        {
            unseen = 0;
            return 0;
        }
        unseen += rawTransitions - shown;
        if (unseen < 2) return 0;
        int clicks = unseen / 2;
        unseen %= 2;
        return clicks;
    }

    public void Dispose() => _rawButtons?.Dispose();
}
