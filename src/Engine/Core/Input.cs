namespace Engine;

public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}

/// <summary>
/// Raw input as the host reports it before each frame; edges (down and up this frame) are derived
/// at the frame's input step.
/// </summary>
public sealed class InputState
{
    const int MaxKeys = 512;
    readonly bool[] _held = new bool[MaxKeys], _was = new bool[MaxKeys], _down = new bool[MaxKeys], _up = new bool[MaxKeys];
    readonly bool[] _next = new bool[MaxKeys];
    readonly bool[] _tapped = new bool[MaxKeys];

    public Vector2 pointerPosition { get; set; }
    public Vector2 scrollDelta { get; set; }

    /// <summary>Sets what the host reads as held for the next frame.</summary>
    public void SetKey(KeyCode key, bool held) => _next[(int)key] = held;

    public void SetPointerButton(int button, bool held) => SetKey(KeyCode.Mouse0 + button, held);

    /// <summary>Held for exactly the next frame: down then, up the frame after.</summary>
    public void TapKey(KeyCode key)
    {
        _next[(int)key] = true;
        _tapped[(int)key] = true;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < MaxKeys; i++)
        {
            _was[i] = _held[i];
            _held[i] = _next[i];
            _down[i] = _held[i] && !_was[i];
            _up[i] = !_held[i] && _was[i];
            if (_tapped[i] && _held[i])
            {
                _next[i] = false;
                _tapped[i] = false;
            }
        }
    }

    internal bool Held(KeyCode key) => _held[(int)key];
    internal bool Down(KeyCode key) => _down[(int)key];
    internal bool Up(KeyCode key) => _up[(int)key];
}

/// <summary>Keys and pointer as seen during this frame.</summary>
public static class Input
{
    static InputState state => World.Require().input;

    /// <summary>Pointer position in screen pixels, origin bottom-left, z = 0.</summary>
    public static Vector3 mousePosition => new(state.pointerPosition.X, state.pointerPosition.Y, 0f);
    public static Vector2 mouseScrollDelta => state.scrollDelta;
    public static bool GetKey(KeyCode key) => state.Held(key);
    public static bool GetKeyDown(KeyCode key) => state.Down(key);
    public static bool GetKeyUp(KeyCode key) => state.Up(key);
    public static bool GetMouseButton(int button) => state.Held(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => state.Down(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => state.Up(KeyCode.Mouse0 + button);

    /// <summary>The phone's back key; Escape on the desktop.</summary>
    public static bool backKeyPressed => state.Down(KeyCode.Escape);

    public static bool anyKeyDown
    {
        get
        {
            for (int k = 1; k < (int)KeyCode.Mouse2 + 1; k++)
                if (state.Down((KeyCode)k)) return true;
            return false;
        }
    }
}
