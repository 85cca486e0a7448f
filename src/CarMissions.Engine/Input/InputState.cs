using System.Numerics;

namespace CarMissions.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; position in pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The first gamepad: left stick steers, triggers accelerate and brake, A and B for menus, Y recovers the car.</summary>
public sealed class GamepadState
{
    public bool Connected { get; set; }
    /// <summary>Left stick, -1..1 each way; y is up (pushed forward is +1).</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool A { get; set; }
    public bool B { get; set; }
    public bool X { get; set; }
    public bool Y { get; set; }
    public bool Start { get; set; }
    public bool LeftShoulder { get; set; }
    public bool RightShoulder { get; set; }
    public bool PressedA { get; set; }
    public bool PressedB { get; set; }
    public bool PressedStart { get; set; }
    public bool PressedY { get; set; }
    public bool PressedX { get; set; }
    public bool PressedLeftShoulder { get; set; }
    public bool PressedRightShoulder { get; set; }

    // Last frame's analog values, so that a push past half way reads as a press.
    public Vector2 PreviousLeftStick { get; internal set; }
    public Vector2 PreviousRightStick { get; internal set; }
    public float PreviousLeftTrigger { get; internal set; }
    public float PreviousRightTrigger { get; internal set; }
}

/// <summary>
/// Input for the frame: keys, mouse, touches, gamepad and named axes. A backend (the window,
/// a script) feeds it before each frame; components read it. Positions are in screen pixels
/// from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<string, float> _virtual = new(StringComparer.Ordinal);

    /// <summary>Pixels of pointer movement that make one unit of "Mouse X" / "Mouse Y".</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Whether the window has the keyboard focus (always headless); the window backend sets it.</summary>
    public bool WindowFocused { get; set; } = true;
    public GamepadState Gamepad { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = "";

    // ---- feeding (backends and scripts) -------------------------------------------------

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            // Up then down again before the frame is read (the window's keyboard, then a script
            // holding the key) is no change: the key stays held, with no new press.
            if (_released.Remove(key)) _held.Add(key);
            else if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void SetMouse(Vector2 position, Vector2 delta, float wheel)
    {
        MousePosition = position;
        MouseDelta = delta;
        MouseWheel = wheel;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        if (down && !_mouse[button] && _mouseReleased[button]) _mouseReleased[button] = false;
        else if (down && !_mouse[button]) _mousePressed[button] = true;
        if (!down && _mouse[button]) _mouseReleased[button] = true;
        _mouse[button] = down;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>A named virtual control (on-screen pedal, script) that adds to an axis or button.</summary>
    public void SetVirtual(string name, float value)
    {
        if (value == 0f) _virtual.Remove(name);
        else _virtual[name] = value;
    }

    public float GetVirtual(string name) => _virtual.GetValueOrDefault(name);

    /// <summary>
    /// Puts the keys into exactly this state for the frame, edges included, whatever a backend fed
    /// before (a replay in the window overrides the real keyboard without extra presses).
    /// </summary>
    public void OverrideKeys(IEnumerable<Key> held, IEnumerable<Key> pressed, IEnumerable<Key> released)
    {
        _held.Clear();
        _held.UnionWith(held);
        _pressed.Clear();
        _pressed.UnionWith(pressed);
        _released.Clear();
        _released.UnionWith(released);
    }

    /// <summary>Puts one mouse button into exactly this state for the frame, edges included.</summary>
    public void OverrideMouseButton(int button, bool held, bool pressed, bool released)
    {
        if (button is < 0 or > 2) return;
        _mouse[button] = held;
        _mousePressed[button] = pressed;
        _mouseReleased[button] = released;
    }

    /// <summary>Clears what lasts one frame; called by the engine after each frame.</summary>
    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        TypedText = "";
        Gamepad.PressedA = Gamepad.PressedB = Gamepad.PressedStart = false;
        Gamepad.PressedY = Gamepad.PressedX = false;
        Gamepad.PressedLeftShoulder = Gamepad.PressedRightShoulder = false;
        Gamepad.PreviousLeftStick = Gamepad.LeftStick;
        Gamepad.PreviousRightStick = Gamepad.RightStick;
        Gamepad.PreviousLeftTrigger = Gamepad.LeftTrigger;
        Gamepad.PreviousRightTrigger = Gamepad.RightTrigger;
    }

    // ---- reading -----------------------------------------------------------------------

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyDown => _pressed.Count > 0;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && _mouse[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && _mousePressed[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && _mouseReleased[button];

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" (the bound keys, by default arrows and WASD, the left
    /// stick and triggers, and virtual controls, clamped to -1..1), "Mouse X" and "Mouse Y" (pointer movement this frame).
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                var steer = Actions.Value(GameAction.SteerRight, this) - Actions.Value(GameAction.SteerLeft, this);
                var v = steer * Actions.SteeringSensitivity + GetVirtual("Horizontal");
                return Math.Clamp(v, -1f, 1f);
            }
            case "Vertical":
            {
                var v = Actions.Value(GameAction.Accelerate, this) - Actions.Value(GameAction.Brake, this) + GetVirtual("Vertical");
                return Math.Clamp(v, -1f, 1f);
            }
            case "Mouse X":
                return MouseDelta.X * PointerAxisScale;
            case "Mouse Y":
                return MouseDelta.Y * PointerAxisScale;
            default:
                return GetVirtual(name);
        }
    }

    /// <summary>The handbrake: its keys (space), its gamepad button (X), or the on-screen control.</summary>
    public bool Handbrake => Actions.Value(GameAction.Handbrake, this) > 0f || GetVirtual("Handbrake") > 0f;

    /// <summary>The player's bindings of the driving and menu actions (the settings file's).</summary>
    public ActionMap Actions { get; set; } = ActionMap.Defaults();
}
