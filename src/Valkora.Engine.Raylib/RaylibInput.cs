using System.Numerics;
using System.Text;
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using MouseButton = Raylib_cs.MouseButton;

/// <summary>Keyboard and mouse through Raylib; the pointer is mapped through the letterbox into design pixels.</summary>
public sealed class RaylibInput : IInputBackend
{
    private readonly RaylibGraphics _graphics;

    internal RaylibInput(RaylibGraphics graphics) => _graphics = graphics;

    public void Poll(RawInputState state)
    {
        var destination = _graphics.Destination;
        Vector2 window = Rl.GetMousePosition();
        state.PointerPosition = Letterbox.ToDesign(window, destination, _graphics.SurfaceWidth, _graphics.SurfaceHeight);
        state.PointerInside = Rl.IsCursorOnScreen() && destination.Contains(window);
        state.MouseButtons[0] = Rl.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Rl.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        state.WheelDelta += Rl.GetMouseWheelMove();

        state.KeysHeld.Clear();
        foreach (var (key, raylibKey) in RaylibKeys.All)
            if (Rl.IsKeyDown(raylibKey)) state.KeysHeld.Add(key);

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
}
