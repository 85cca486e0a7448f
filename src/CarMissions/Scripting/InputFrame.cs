/*
 * Carries one frame of player input between the live InputState and a line of script text. When
 * recording, RunRecorder calls Capture before the tick with zero seconds, fills in Seconds once
 * the frame is over, and writes the result of ToLine. When replaying, ScriptParser hands the words
 * after "frame" to Parse, and ScriptRunner calls Apply for each repeat before the tick. Apply
 * leaves Click alone, because the runner presses that button itself. Capture and Apply share one
 * bit layout, and Fields and Parse share one order of numbers, so each pair has to change
 * together.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CarMissions.Engine;

namespace CarMissions.App.Scripting;

/// <summary>
/// What the player did in one frame, as a recording keeps it: the frame's seconds, the keys (held,
/// pressed and released this frame), the pointer, the gamepad, and a button a script clicked.
/// Written as one script line, "frame DT [xN] [keys=..] [down=..] [up=..] [mouse=..] [move=..]
/// [wheel=..] [pad=..] [click=..]", where xN stands for N equal frames in a row.
/// </summary>
public sealed record InputFrame
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Zero only between RunRecorder's Capture and Complete. Parse accepts values above 0 and up to
    /// 1, and the runner passes the value on as its FrameTime.
    /// </summary>
    public float Seconds { get; init; }
    /// <summary>
    /// Arrays compare by reference in a record's generated equality, so two frames with the same
    /// keys held in separate arrays are not equal. RunRecorder finds repeats by comparing the text
    /// from ToLine instead.
    /// </summary>
    public Key[] Held { get; init; } = [];
    public Key[] Pressed { get; init; } = [];
    public Key[] Released { get; init; } = [];
    public Vector2 Mouse { get; init; }
    /// <summary>
    /// Bit b stands for mouse button b, for buttons 0 to 2; MousePressed and MouseReleased use the
    /// same layout.
    /// </summary>
    public int MouseHeld { get; init; }
    public int MousePressed { get; init; }
    public int MouseReleased { get; init; }
    public Vector2 MouseMove { get; init; }
    public float Wheel { get; init; }
    /// <summary>
    /// Null means no gamepad is connected, which differs from a connected one at rest: Fields
    /// writes the latter as seven zeros.
    /// </summary>
    public PadFrame? Pad { get; init; }
    public string? Click { get; init; }

    /// <summary>The gamepad's state: sticks, triggers and buttons (bits: A, B, X, Start, then the presses of A, B, Start).</summary>
    public sealed record PadFrame(Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, int Buttons);

    /// <summary>Reads the frame's input as the game is about to see it.</summary>
    public static InputFrame Capture(InputState input, float seconds, string? click)
    {
        // Key.None is left out because Parse refuses it as a key name, so a recorded line holding
        // it could not be read back.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Asks about buttons 0, 1 and 2 and packs the answers into bits: with buttons 0 and 2 on,
        // 1 | 4 gives 5.
        int Mask(Func<int, bool> on) => (on(0) ? 1 : 0) | (on(1) ? 2 : 0) | (on(2) ? 4 : 0);
        var pad = input.Gamepad;
        return new InputFrame
        {
            Seconds = seconds,
            Held = [.. keys.Where(input.GetKey)],
            Pressed = [.. keys.Where(input.GetKeyDown)],
            Released = [.. keys.Where(input.GetKeyUp)],
            Mouse = input.MousePosition,
            MouseHeld = Mask(input.GetMouseButton),
            MousePressed = Mask(input.GetMouseButtonDown),
            MouseReleased = Mask(input.GetMouseButtonUp),
            MouseMove = input.MouseDelta,
            Wheel = input.MouseWheel,
            Pad = pad.Connected
                ? new PadFrame(pad.LeftStick, pad.RightStick, pad.LeftTrigger, pad.RightTrigger,
                    (pad.A ? 1 : 0) | (pad.B ? 2 : 0) | (pad.X ? 4 : 0) | (pad.Start ? 8 : 0) |
                    (pad.PressedA ? 16 : 0) | (pad.PressedB ? 32 : 0) | (pad.PressedStart ? 64 : 0) |
                    (pad.Y ? 128 : 0) | (pad.PressedY ? 256 : 0) | (pad.PressedX ? 512 : 0) |
                    (pad.LeftShoulder ? 1024 : 0) | (pad.RightShoulder ? 2048 : 0) | (pad.PressedLeftShoulder ? 4096 : 0) | (pad.PressedRightShoulder ? 8192 : 0))
                : null,
            Click = click,
        };
    }

    /// <summary>Puts this frame's input into the engine, over whatever the backend read.</summary>
    public void Apply(InputState input)
    {
        // Replaces the three key lists together, so pressed and released keys come from the
        // recording and not from a comparison with the previous live frame.
        input.OverrideKeys(Held, Pressed, Released);
        input.SetMouse(Mouse, MouseMove, Wheel);
        // Takes each button's bit back out of the masks: for MouseHeld 5, b = 0 gives 1, b = 1
        // gives 0 and b = 2 gives 1.
        for (var b = 0; b < 3; b++) input.OverrideMouseButton(b, (MouseHeld >> b & 1) != 0, (MousePressed >> b & 1) != 0, (MouseReleased >> b & 1) != 0);
        var pad = input.Gamepad;
        pad.Connected = Pad is not null;
        // With no recorded pad, a zeroed one is written over the fields below, so sticks or
        // buttons read from a real gamepad do not leak into the replay.
        var p = Pad ?? new PadFrame(Vector2.Zero, Vector2.Zero, 0, 0, 0);
        pad.LeftStick = p.LeftStick;
        pad.RightStick = p.RightStick;
        pad.LeftTrigger = p.LeftTrigger;
        pad.RightTrigger = p.RightTrigger;
        // These bit values have to match the ones Capture packs; a new button needs a bit of its
        // own in both places.
        pad.A = (p.Buttons & 1) != 0;
        pad.B = (p.Buttons & 2) != 0;
        pad.X = (p.Buttons & 4) != 0;
        pad.Start = (p.Buttons & 8) != 0;
        pad.PressedA = (p.Buttons & 16) != 0;
        pad.PressedB = (p.Buttons & 32) != 0;
        pad.PressedStart = (p.Buttons & 64) != 0;
        pad.Y = (p.Buttons & 128) != 0;
        pad.PressedY = (p.Buttons & 256) != 0;
        pad.PressedX = (p.Buttons & 512) != 0;
        pad.LeftShoulder = (p.Buttons & 1024) != 0;
        pad.RightShoulder = (p.Buttons & 2048) != 0;
        pad.PressedLeftShoulder = (p.Buttons & 4096) != 0;
        pad.PressedRightShoulder = (p.Buttons & 8192) != 0;
    }

    /// <summary>The frame's fields after "frame DT", empty ones left out.</summary>
    public string Fields()
    {
        var sb = new StringBuilder();
        // Each field brings its own leading space, so ToLine can append the result straight after
        // the seconds or the repeat.
        void Add(string name, string value) => sb.Append(' ').Append(name).Append('=').Append(value);
        static string Keys(Key[] k) => string.Join(',', k);
        if (Held.Length > 0) Add("keys", Keys(Held));
        if (Pressed.Length > 0) Add("down", Keys(Pressed));
        if (Released.Length > 0) Add("up", Keys(Released));
        // Position and button masks form one field, written whole if any part is non-zero: button
        // 0 going down at the origin gives "mouse=0,0,1,1,0". When it is left out, Parse's default
        // zeros stand for the same state.
        if (Mouse != Vector2.Zero || MouseHeld != 0 || MousePressed != 0 || MouseReleased != 0)
        {
            Add("mouse", $"{F(Mouse.X)},{F(Mouse.Y)},{MouseHeld},{MousePressed},{MouseReleased}");
        }
        if (MouseMove != Vector2.Zero) Add("move", $"{F(MouseMove.X)},{F(MouseMove.Y)}");
        if (Wheel != 0) Add("wheel", F(Wheel));
        // Written even when every number is zero, since the field's presence is what tells Parse
        // that a pad was connected.
        if (Pad is { } p) Add("pad", $"{F(p.LeftStick.X)},{F(p.LeftStick.Y)},{F(p.RightStick.X)},{F(p.RightStick.Y)},{F(p.LeftTrigger)},{F(p.RightTrigger)},{p.Buttons}");
        if (Click is not null) Add("click", Click);
        return sb.ToString();
    }

    /// <summary>The whole line for <paramref name="count"/> equal frames.</summary>
    public string ToLine(int count = 1) => "frame " + F(Seconds) + (count > 1 ? " x" + count : "") + Fields();

    // The shortest text that reads back to the same float, so a replay sees the very same numbers.
    private static string F(float v) => v.ToString("R", Inv);

    /// <summary>Reads the arguments of a "frame" line; null and a reason when one cannot be read.</summary>
    public static InputFrame? Parse(string[] args, out int count, out string? why)
    {
        // Stands when the line has no xN. After a failed repeat count may be 0, so callers must
        // check for a null result before using it.
        count = 1;
        why = null;
        if (args.Length == 0 || !TryFloat(args[0], out var seconds) || seconds <= 0 || seconds > 1)
        {
            why = "frame needs its seconds, above 0 and at most 1";
            return null;
        }
        var frame = new InputFrame { Seconds = seconds };
        for (var i = 1; i < args.Length; i++)
        {
            var a = args[i];
            // The repeat is recognised only directly after the seconds; anywhere else "x12" has no
            // '=' and is refused as a bad field.
            if (i == 1 && a.Length > 1 && a[0] == 'x')
            {
                // NumberStyles.None admits digits only, so "x+3" and "x-3" fail as an overflowing
                // number does, and "x0" is caught by the range test.
                if (!int.TryParse(a[1..], NumberStyles.None, Inv, out count) || count < 1) return Bad($"bad repeat '{a}'", out why);
                continue;
            }
            var eq = a.IndexOf('=');
            // Covers both a missing '=' (-1) and an empty name such as "=5" (0).
            if (eq <= 0) return Bad($"bad field '{a}'", out why);
            var name = a[..eq];
            // An empty value still yields one empty part, so "keys=" fails as an unknown key; a
            // field with nothing to say has to be left out.
            var parts = a[(eq + 1)..].Split(',');
            // Reads the current field's parts as exactly n finite numbers, or returns null so that
            // the caller can name the expected form.
            float[]? Nums(int n)
            {
                if (parts.Length != n) return null;
                var v = new float[n];
                for (var k = 0; k < n; k++)
                {
                    if (!TryFloat(parts[k], out v[k])) return null;
                }
                return v;
            }
            switch (name)
            {
                case "keys" or "down" or "up":
                {
                    var keys = new Key[parts.Length];
                    for (var k = 0; k < parts.Length; k++)
                    {
                        // Names only: a number or a comma list must not slip through as combined flags.
                        if (!Enum.TryParse(parts[k], ignoreCase: false, out keys[k]) || keys[k] == Key.None || !Enum.IsDefined(keys[k]) || int.TryParse(parts[k], out _))
                        {
                            return Bad($"unknown key '{parts[k]}'", out why);
                        }
                    }
                    // Replaces the whole list, so when a field is repeated on one line the last
                    // one wins.
                    frame = name switch
                    {
                        "keys" => frame with { Held = keys },
                        "down" => frame with { Pressed = keys },
                        _ => frame with { Released = keys },
                    };
                    break;
                }
                case "mouse":
                {
                    if (Nums(5) is not { } v) return Bad("mouse takes x,y,held,pressed,released", out why);
                    // The masks are read as floats, cut to whole numbers and limited to the three
                    // known buttons: 9 becomes 9 & 7 = 1.
                    frame = frame with { Mouse = new Vector2(v[0], v[1]), MouseHeld = (int)v[2] & 7, MousePressed = (int)v[3] & 7, MouseReleased = (int)v[4] & 7 };
                    break;
                }
                case "move":
                {
                    if (Nums(2) is not { } v) return Bad("move takes dx,dy", out why);
                    frame = frame with { MouseMove = new Vector2(v[0], v[1]) };
                    break;
                }
                case "wheel":
                {
                    if (Nums(1) is not { } v) return Bad("wheel takes one number", out why);
                    frame = frame with { Wheel = v[0] };
                    break;
                }
                case "pad":
                {
                    if (Nums(7) is not { } v) return Bad("pad takes lx,ly,rx,ry,lt,rt,buttons", out why);
                    frame = frame with { Pad = new PadFrame(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), v[4], v[5], (int)v[6] & 127) };
                    break;
                }
                case "click":
                    // The value was already split at commas, so "click=A,B" has two parts and is
                    // refused, as is the empty "click=".
                    frame = frame with { Click = parts.Length == 1 && parts[0].Length > 0 ? parts[0] : null };
                    if (frame.Click is null) return Bad("click takes one button name", out why);
                    break;
                default:
                    return Bad($"unknown field '{name}'", out why);
            }
        }
        return frame;
    }

    /// <summary>
    /// Sets the reason and returns null, so a failing branch in Parse can leave with a single
    /// return.
    /// </summary>
    private static InputFrame? Bad(string reason, out string? why)
    {
        why = reason;
        return null;
    }

    /// <summary>
    /// Invariant culture keeps '.' as the decimal sign on any machine. The finite test refuses NaN,
    /// infinity and numbers too large for a float, which .NET may parse as infinity.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, Inv, out v) && float.IsFinite(v);
}
