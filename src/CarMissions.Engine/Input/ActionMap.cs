namespace CarMissions.Engine;

/// <summary>The driving actions a player can bind.</summary>
public enum GameAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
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
}

/// <summary>
/// Which keys (two each) and which gamepad input drive each action, with the sticks' dead zone and a
/// steering sensitivity. A key bound to a second action is swapped, so no key ever drives two.
/// </summary>
public sealed class ActionMap
{
    public const int KeySlots = 2;
    public static readonly float[] DeadZones = [0.05f, 0.1f, 0.15f, 0.25f, 0.35f];
    public static readonly float[] Sensitivities = [0.5f, 0.75f, 1f, 1.25f, 1.5f];

    private readonly Dictionary<GameAction, Key[]> _keys = [];
    private readonly Dictionary<GameAction, PadInput> _pad = [];

    public float DeadZone { get; set; } = 0.15f;
    public float SteeringSensitivity { get; set; } = 1f;

    public static ActionMap Defaults()
    {
        var m = new ActionMap();
        m.Set(GameAction.Accelerate, [Key.W, Key.Up], PadInput.RightTrigger);
        m.Set(GameAction.Brake, [Key.S, Key.Down], PadInput.LeftTrigger);
        m.Set(GameAction.SteerLeft, [Key.A, Key.Left], PadInput.LeftStickLeft);
        m.Set(GameAction.SteerRight, [Key.D, Key.Right], PadInput.LeftStickRight);
        m.Set(GameAction.Handbrake, [Key.Space, Key.None], PadInput.X);
        return m;
    }

    private void Set(GameAction a, Key[] keys, PadInput pad)
    {
        _keys[a] = keys;
        _pad[a] = pad;
    }

    public Key KeyFor(GameAction a, int slot) => _keys[a][slot];

    public PadInput PadFor(GameAction a) => _pad[a];

    /// <summary>
    /// Binds <paramref name="key"/> to a slot of <paramref name="action"/>. When another action (or the other
    /// slot) had it, that one takes the key this slot held; the action it came from is returned.
    /// </summary>
    public GameAction? Rebind(GameAction action, int slot, Key key)
    {
        var old = _keys[action][slot];
        GameAction? clash = null;
        if (key != Key.None)
        {
            foreach (var (other, keys) in _keys)
            {
                for (var s = 0; s < KeySlots; s++)
                {
                    if (keys[s] != key || (other == action && s == slot)) continue;
                    keys[s] = old;
                    if (other != action) clash = other;
                }
            }
        }
        _keys[action][slot] = key;
        return clash;
    }

    /// <summary>Binds a gamepad input; an action that had it gives it up (and gets this one's old input).</summary>
    public GameAction? RebindPad(GameAction action, PadInput pad)
    {
        var old = _pad[action];
        GameAction? clash = null;
        foreach (var other in _pad.Keys.ToList())
        {
            if (other == action || pad == PadInput.None || _pad[other] != pad) continue;
            _pad[other] = old;
            clash = other;
        }
        _pad[action] = pad;
        return clash;
    }

    public void ResetToDefaults()
    {
        var d = Defaults();
        foreach (var a in Enum.GetValues<GameAction>()) Set(a, [.. d._keys[a]], d._pad[a]);
        DeadZone = d.DeadZone;
        SteeringSensitivity = d.SteeringSensitivity;
    }

    /// <summary>How far the action is pressed, 0 to 1: any of its keys, or its gamepad input past the dead zone.</summary>
    public float Value(GameAction a, InputState input)
    {
        foreach (var k in _keys[a])
        {
            if (k != Key.None && input.GetKey(k)) return 1f;
        }
        var pad = input.Gamepad;
        if (!pad.Connected) return 0f;
        var v = _pad[a] switch
        {
            PadInput.RightTrigger => pad.RightTrigger,
            PadInput.LeftTrigger => pad.LeftTrigger,
            PadInput.LeftStickLeft => -pad.LeftStick.X,
            PadInput.LeftStickRight => pad.LeftStick.X,
            PadInput.LeftStickUp => pad.LeftStick.Y,
            PadInput.LeftStickDown => -pad.LeftStick.Y,
            PadInput.A => pad.A ? 1f : 0f,
            PadInput.B => pad.B ? 1f : 0f,
            PadInput.X => pad.X ? 1f : 0f,
            PadInput.Y => pad.Y ? 1f : 0f,
            _ => 0f,
        };
        return v > DeadZone ? Math.Min(v, 1f) : 0f;
    }

    public ActionMap Clone()
    {
        var c = new ActionMap { DeadZone = DeadZone, SteeringSensitivity = SteeringSensitivity };
        foreach (var a in Enum.GetValues<GameAction>()) c.Set(a, [.. _keys[a]], _pad[a]);
        return c;
    }
}
