using System.Numerics;

namespace Valkora.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are screen pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}

/// <summary>
/// Input of the current frame. The mouse is presented as touch 0 (press = Began, drag = Moved, still = Stationary,
/// release = Ended). Screen positions have their origin at the bottom left, y up, in design pixels.
/// </summary>
public static class Input
{
    private static InputSystem Sys => GameEngine.Require.InputSystem;

    public static bool GetKey(KeyCode key) => Sys.Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Sys.Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Sys.Up.Contains(key);
    public static bool AnyKey => Sys.Held.Count > 0 || Sys.MouseHeld[0] || Sys.MouseHeld[1] || Sys.MouseHeld[2];
    public static bool AnyKeyDown => Sys.Down.Count > 0 || Sys.MouseDown[0] || Sys.MouseDown[1] || Sys.MouseDown[2];

    public static bool GetMouseButton(int button) => (uint)button < 3 && Sys.MouseHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && Sys.MouseDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && Sys.MouseUp[button];

    /// <summary>Pointer position in screen pixels (bottom-left origin); z is 0.</summary>
    public static Vector3 MousePosition => new(Sys.Pointer, 0f);

    /// <summary>Wheel movement of this frame in notches (y).</summary>
    public static Vector2 MouseScrollDelta => new(0f, Sys.Wheel);

    public static int TouchCount => Sys.TouchCount;
    public static Touch GetTouch(int index) => index == 0 && Sys.TouchCount > 0 ? Sys.Touch0 : throw new ArgumentOutOfRangeException(nameof(index));
    public static bool TouchSupported => true;
    public static bool MultiTouchEnabled { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => Sys.Typed;
}

internal sealed class InputSystem
{
    private readonly RawInputState _raw = new();
    private readonly HashSet<KeyCode> _previous = new();
    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> Down = new();
    public readonly HashSet<KeyCode> Up = new();
    private readonly HashSet<KeyCode> _keysTapped = new();
    public readonly bool[] MouseHeld = new bool[3];
    public readonly bool[] MouseDown = new bool[3];
    public readonly bool[] MouseUp = new bool[3];
    private readonly bool[] _mousePrevious = new bool[3];
    // Button changes not shown yet: a click shorter than a frame becomes a press frame and a release frame.
    private readonly int[] _mouseFlipsDue = new int[3];
    public Vector2 Pointer;
    private Vector2 _pointerPrevious;
    public float Wheel;
    public string Typed = string.Empty;
    public Touch Touch0;
    public int TouchCount;

    public void Poll(IInputBackend backend, int surfaceHeight)
    {
        _raw.ClearTransient();
        backend.Poll(_raw);

        _previous.Clear();
        _previous.UnionWith(Held);
        Held.Clear();
        Held.UnionWith(_raw.KeysHeld);
        // A key pressed and released between two frames is held for one frame, then released; a second such
        // press while the first is still shown waits for the frame after its release.
        _keysTapped.UnionWith(_raw.KeysTapped);
        _keysTapped.ExceptWith(_raw.KeysHeld);
        foreach (var k in _keysTapped)
            if (!_previous.Contains(k)) Held.Add(k);
        _keysTapped.ExceptWith(Held);
        Down.Clear();
        Up.Clear();
        foreach (var k in Held) if (!_previous.Contains(k)) Down.Add(k);
        foreach (var k in _previous) if (!Held.Contains(k)) Up.Add(k);

        _pointerPrevious = Pointer;
        Pointer = new Vector2(_raw.PointerPosition.X, surfaceHeight - _raw.PointerPosition.Y);
        for (int i = 0; i < 3; i++)
        {
            _mousePrevious[i] = MouseHeld[i];
            bool settled = MouseHeld[i] ^ (_mouseFlipsDue[i] % 2 == 1);
            _mouseFlipsDue[i] += 2 * _raw.MouseTaps[i] + (settled != _raw.MouseButtons[i] ? 1 : 0);
            if (_mouseFlipsDue[i] > 0)
            {
                MouseHeld[i] = !MouseHeld[i];
                _mouseFlipsDue[i]--;
            }
            MouseDown[i] = MouseHeld[i] && !_mousePrevious[i];
            MouseUp[i] = !MouseHeld[i] && _mousePrevious[i];
        }
        Wheel = _raw.WheelDelta;
        Typed = _raw.TypedCharacters.Count == 0 ? string.Empty : new string(_raw.TypedCharacters.ToArray());

        // The left button is the finger.
        if (MouseDown[0])
        {
            Touch0 = new Touch { FingerId = 0, Position = Pointer, DeltaPosition = Vector2.Zero, Phase = TouchPhase.Began, TapCount = 1 };
            TouchCount = 1;
        }
        else if (MouseHeld[0])
        {
            var delta = Pointer - _pointerPrevious;
            Touch0 = new Touch { FingerId = 0, Position = Pointer, DeltaPosition = delta, Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, TapCount = 1 };
            TouchCount = 1;
        }
        else if (MouseUp[0])
        {
            Touch0 = new Touch { FingerId = 0, Position = Pointer, DeltaPosition = Pointer - _pointerPrevious, Phase = TouchPhase.Ended, TapCount = 1 };
            TouchCount = 1;
        }
        else
        {
            TouchCount = 0;
        }
    }
}
