namespace CarMissions.Engine;

/// <summary>The actions a player can bind while driving.</summary>
public enum GameAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Pause,
    Recover,
    LookLeft,
    LookRight,
    LookUp,
    LookDown,
}

/// <summary>
/// The actions the menus answer to. They are read on other screens than the driving actions (Esc is both
/// pause and back), so a key clashes only with another action of its own kind.
/// </summary>
public enum MenuAction
{
    MenuConfirm,
    Back,
    NextTab,
    PreviousTab,
}

/// <summary>A gamepad input an action can be bound to: a trigger, half a stick, or a button.</summary>
public enum PadInput
{
    None,
    RightTrigger,
    LeftTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    A,
    B,
    X,
    Y,
    Start,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// Which keys (two each) and which gamepad input drive each action, with the sticks' dead zone and a
/// steering sensitivity. A key bound to a second action of the same kind is swapped, so no key ever drives two.
/// </summary>
public sealed class ActionMap
{
    public const int KeySlots = 2;
    public static readonly float[] DeadZones = [0.05f, 0.1f, 0.15f, 0.25f, 0.35f];
    public static readonly float[] Sensitivities = [0.5f, 0.75f, 1f, 1.25f, 1.5f];

    // A button-like press of an analog input: past half way this frame and not the last.
    private const float PressThreshold = 0.5f;

    private readonly Bindings<GameAction> _driving = new();
    private readonly Bindings<MenuAction> _menu = new();

    public float DeadZone { get; set; } = 0.15f;
    public float SteeringSensitivity { get; set; } = 1f;

    public static ActionMap Defaults()
    {
        var m = new ActionMap();
        m._driving.Set(GameAction.Accelerate, [Key.W, Key.Up], PadInput.RightTrigger);
        m._driving.Set(GameAction.Brake, [Key.S, Key.Down], PadInput.LeftTrigger);
        m._driving.Set(GameAction.SteerLeft, [Key.A, Key.Left], PadInput.LeftStickLeft);
        m._driving.Set(GameAction.SteerRight, [Key.D, Key.Right], PadInput.LeftStickRight);
        m._driving.Set(GameAction.Handbrake, [Key.Space, Key.None], PadInput.X);
        m._driving.Set(GameAction.Pause, [Key.Escape, Key.None], PadInput.Start);
        m._driving.Set(GameAction.Recover, [Key.R, Key.None], PadInput.Y);
        m._driving.Set(GameAction.LookLeft, [Key.J, Key.None], PadInput.RightStickLeft);
        m._driving.Set(GameAction.LookRight, [Key.L, Key.None], PadInput.RightStickRight);
        m._driving.Set(GameAction.LookUp, [Key.None, Key.None], PadInput.RightStickUp);
        m._driving.Set(GameAction.LookDown, [Key.None, Key.None], PadInput.RightStickDown);
        m._menu.Set(MenuAction.MenuConfirm, [Key.Enter, Key.None], PadInput.A);
        m._menu.Set(MenuAction.Back, [Key.Escape, Key.None], PadInput.B);
        m._menu.Set(MenuAction.NextTab, [Key.Tab, Key.None], PadInput.RightShoulder);
        m._menu.Set(MenuAction.PreviousTab, [Key.None, Key.None], PadInput.LeftShoulder);
        return m;
    }

    public Key KeyFor(GameAction a, int slot) => _driving.Keys[a][slot];
    public Key KeyFor(MenuAction a, int slot) => _menu.Keys[a][slot];

    public PadInput PadFor(GameAction a) => _driving.Pad[a];
    public PadInput PadFor(MenuAction a) => _menu.Pad[a];

    /// <summary>
    /// Binds <paramref name="key"/> to a slot of <paramref name="action"/>. When another action (or the other
    /// slot) had it, that one takes the key this slot held; the action it came from is returned.
    /// </summary>
    public GameAction? Rebind(GameAction action, int slot, Key key) => _driving.Rebind(action, slot, key);
    public MenuAction? Rebind(MenuAction action, int slot, Key key) => _menu.Rebind(action, slot, key);

    /// <summary>Binds a gamepad input; an action that had it gives it up (and gets this one's old input).</summary>
    public GameAction? RebindPad(GameAction action, PadInput pad) => _driving.RebindPad(action, pad);
    public MenuAction? RebindPad(MenuAction action, PadInput pad) => _menu.RebindPad(action, pad);

    public void ResetToDefaults()
    {
        var d = Defaults();
        _driving.CopyFrom(d._driving);
        _menu.CopyFrom(d._menu);
        DeadZone = d.DeadZone;
        SteeringSensitivity = d.SteeringSensitivity;
    }

    /// <summary>How far the action is pressed, 0 to 1: any of its keys, or its gamepad input past the dead zone.</summary>
    public float Value(GameAction a, InputState input) => Value(_driving.Keys[a], _driving.Pad[a], input);

    /// <summary>The action went down this frame: one of its keys, or its gamepad input.</summary>
    public bool Pressed(GameAction a, InputState input) => Pressed(_driving.Keys[a], _driving.Pad[a], input);
    public bool Pressed(MenuAction a, InputState input) => Pressed(_menu.Keys[a], _menu.Pad[a], input);

    /// <summary>Only the keys of the action went down: the Tab key moves the focus, the shoulders switch tabs.</summary>
    public bool KeyPressed(MenuAction a, InputState input) => Pressed(_menu.Keys[a], PadInput.None, input);

    /// <summary>Only the gamepad input of the action went down.</summary>
    public bool PadPressed(MenuAction a, InputState input) => PadPressed(_menu.Pad[a], input.Gamepad);

    private float Value(Key[] keys, PadInput bound, InputState input)
    {
        foreach (var k in keys)
        {
            if (k != Key.None && input.GetKey(k)) return 1f;
        }
        var pad = input.Gamepad;
        if (!pad.Connected) return 0f;
        var v = PadValue(bound, pad, previous: false);
        return v > DeadZone ? Math.Min(v, 1f) : 0f;
    }

    private static bool Pressed(Key[] keys, PadInput bound, InputState input)
    {
        foreach (var k in keys)
        {
            if (k != Key.None && input.GetKeyDown(k)) return true;
        }
        // A press is taken as sent, like the backend's own edge flags, even before the pad reads as connected.
        return PadPressed(bound, input.Gamepad);
    }

    /// <summary>A gamepad button went down this frame, or a stick or trigger passed half way.</summary>
    public static bool PadPressed(PadInput bound, GamepadState pad) => bound switch
    {
        PadInput.None => false,
        PadInput.A => pad.PressedA,
        PadInput.B => pad.PressedB,
        PadInput.X => pad.PressedX,
        PadInput.Y => pad.PressedY,
        PadInput.Start => pad.PressedStart,
        PadInput.LeftShoulder => pad.PressedLeftShoulder,
        PadInput.RightShoulder => pad.PressedRightShoulder,
        _ => PadValue(bound, pad, previous: false) > PressThreshold && PadValue(bound, pad, previous: true) <= PressThreshold,
    };

    /// <summary>How far a gamepad input is pushed, 0 to 1 (negative on the other half of a stick).</summary>
    public static float PadValue(PadInput input, GamepadState pad, bool previous = false)
    {
        var stick = previous ? pad.PreviousLeftStick : pad.LeftStick;
        var right = previous ? pad.PreviousRightStick : pad.RightStick;
        return input switch
        {
            PadInput.RightTrigger => previous ? pad.PreviousRightTrigger : pad.RightTrigger,
            PadInput.LeftTrigger => previous ? pad.PreviousLeftTrigger : pad.LeftTrigger,
            PadInput.LeftStickLeft => -stick.X,
            PadInput.LeftStickRight => stick.X,
            PadInput.LeftStickUp => stick.Y,
            PadInput.LeftStickDown => -stick.Y,
            PadInput.A => pad.A ? 1f : 0f,
            PadInput.B => pad.B ? 1f : 0f,
            PadInput.X => pad.X ? 1f : 0f,
            PadInput.Y => pad.Y ? 1f : 0f,
            PadInput.Start => pad.Start ? 1f : 0f,
            PadInput.RightStickLeft => -right.X,
            PadInput.RightStickRight => right.X,
            PadInput.RightStickUp => right.Y,
            PadInput.RightStickDown => -right.Y,
            PadInput.LeftShoulder => pad.LeftShoulder ? 1f : 0f,
            PadInput.RightShoulder => pad.RightShoulder ? 1f : 0f,
            _ => 0f,
        };
    }

    public ActionMap Clone()
    {
        var c = new ActionMap { DeadZone = DeadZone, SteeringSensitivity = SteeringSensitivity };
        c._driving.CopyFrom(_driving);
        c._menu.CopyFrom(_menu);
        return c;
    }

    // One kind of action: inside it no key or gamepad input serves two actions.
    private sealed class Bindings<T> where T : struct, Enum
    {
        public readonly Dictionary<T, Key[]> Keys = [];
        public readonly Dictionary<T, PadInput> Pad = [];

        public void Set(T a, Key[] keys, PadInput pad)
        {
            Keys[a] = keys;
            Pad[a] = pad;
        }

        public void CopyFrom(Bindings<T> other)
        {
            foreach (var a in Enum.GetValues<T>()) Set(a, [.. other.Keys[a]], other.Pad[a]);
        }

        public T? Rebind(T action, int slot, Key key)
        {
            var old = Keys[action][slot];
            T? clash = null;
            if (key != Key.None)
            {
                foreach (var (other, keys) in Keys)
                {
                    for (var s = 0; s < KeySlots; s++)
                    {
                        if (keys[s] != key || (EqualityComparer<T>.Default.Equals(other, action) && s == slot)) continue;
                        keys[s] = old;
                        if (!EqualityComparer<T>.Default.Equals(other, action)) clash = other;
                    }
                }
            }
            Keys[action][slot] = key;
            return clash;
        }

        public T? RebindPad(T action, PadInput pad)
        {
            var old = Pad[action];
            T? clash = null;
            foreach (var other in Pad.Keys.ToList())
            {
                if (EqualityComparer<T>.Default.Equals(other, action) || pad == PadInput.None || Pad[other] != pad) continue;
                Pad[other] = old;
                clash = other;
            }
            Pad[action] = pad;
            return clash;
        }
    }
}
