using System.Numerics;

namespace Valkora.Engine;

/// <summary>The raw input state of one frame, as the backend saw it.</summary>
public sealed class RawInputState
{
    /// <summary>Pointer position in design pixels, top-left origin, y down.</summary>
    public Vector2 PointerPosition;
    public bool PointerInside = true;
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Presses released again before this poll saw them (clicks shorter than a frame), per button.</summary>
    public readonly int[] MouseTaps = new int[3];
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>Keys pressed and released again before this poll saw them held.</summary>
    public readonly HashSet<KeyCode> KeysTapped = new();
    public float WheelDelta;
    public readonly List<char> TypedCharacters = new();

    public void ClearTransient()
    {
        WheelDelta = 0;
        Array.Clear(MouseTaps);
        KeysTapped.Clear();
        TypedCharacters.Clear();
    }
}

public interface IInputBackend
{
    /// <summary>Fills the state of this frame: held buttons and keys, pointer, wheel and typed text since the last poll.</summary>
    void Poll(RawInputState state);
}
