/*
 * Polls raylib once per frame for keys, mouse, touch and the first gamepad, and writes the result
 * into the engine's InputState. raylib measures Y downwards from the top while the engine wants it
 * upwards, so positions are subtracted from screenHeight and mouse deltas and stick Y values are
 * negated. Keys go through a table built once from matching enum names.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly TouchTracker _touches = new();
    /// <summary>
    /// Reused from frame to frame to save allocations; ReadInput refills it each time.
    /// </summary>
    private readonly List<(int, Vector2)> _fingers = [];

    private void ReadInput(InputState input, int screenHeight)
    {
        foreach (var (key, rk) in KeyMap)
        {
            var down = IsKeyDown(rk);
            // A tap that began and ended between two frames still counts as a press.
            if (!down && IsKeyPressed(rk)) input.SetKey(key, true);
            // After such a tap this releases the key again at once, so the press does not stick.
            input.SetKey(key, down);
        }

        var mouse = GetMousePosition();
        var delta = GetMouseDelta();
        input.MousePresent = true;
        // With a screen height of 720, a pointer 20 pixels below the top arrives as Y 700.
        input.SetMouse(new Vector2(mouse.X, screenHeight - mouse.Y), new Vector2(delta.X, -delta.Y), GetMouseWheelMove());
        for (var b = 0; b < 3; b++)
        {
            var rb = (MouseButton)b;
            var down = IsMouseButtonDown(rb);
            if (!down && IsMouseButtonPressed(rb)) input.SetMouseButton(b, true);
            input.SetMouseButton(b, down);
        }

        // The desktop reports the mouse as touch point 0 while a button is held; only real fingers count.
        _fingers.Clear();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            // A single point within half a pixel of the pointer is taken for the mouse. With two
            // or more points, each one is kept.
            if (count == 1 && Vector2.Distance(p, mouse) < 0.5f) continue;
            _fingers.Add((GetTouchPointId(i), new Vector2(p.X, screenHeight - p.Y)));
        }
        input.SetTouches(_touches.Update(_fingers));

        var pad = input.Gamepad;
        pad.Connected = IsGamepadAvailable(0);
        if (pad.Connected)
        {
            pad.LeftStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            pad.RightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and run to 1.
            pad.LeftTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2, 0, 1);
            pad.RightTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2, 0, 1);
            pad.A = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            pad.B = IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            pad.X = IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            pad.Y = IsGamepadButtonDown(0, GamepadButton.RightFaceUp);
            pad.Start = IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            // Presses are or-ed in and not cleared here, so one stays set until other code resets
            // it; the held states above are overwritten on each call.
            pad.PressedA |= IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            pad.PressedB |= IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
            pad.PressedStart |= IsGamepadButtonPressed(0, GamepadButton.MiddleRight);
            pad.PressedY |= IsGamepadButtonPressed(0, GamepadButton.RightFaceUp);
            pad.PressedX |= IsGamepadButtonPressed(0, GamepadButton.RightFaceLeft);
            pad.LeftShoulder = IsGamepadButtonDown(0, GamepadButton.LeftTrigger1);
            pad.RightShoulder = IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
            pad.PressedLeftShoulder |= IsGamepadButtonPressed(0, GamepadButton.LeftTrigger1);
            pad.PressedRightShoulder |= IsGamepadButtonPressed(0, GamepadButton.RightTrigger1);
        }
        else
        {
            // Without this, a pad unplugged while a button or stick was held would go on steering.
            pad.LeftStick = pad.RightStick = Vector2.Zero;
            pad.LeftTrigger = pad.RightTrigger = 0;
            pad.A = pad.B = pad.X = pad.Y = pad.Start = pad.LeftShoulder = pad.RightShoulder = false;
        }

        var typed = "";
        // Drains raylib's queue of typed code points, which returns 0 once empty. A code point
        // above U+FFFF, such as an emoji, becomes two chars.
        for (var c = GetCharPressed(); c > 0; c = GetCharPressed()) typed += char.ConvertFromUtf32(c);
        input.TypedText = typed;
    }

    /// <summary>
    /// Pairs the two enums by name. A key with no raylib namesake is left out without a warning, so
    /// renaming a Key member can cost it its binding.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            // raylib spells its digit keys out, so D7 is looked up as Seven. The length and digit
            // tests leave names such as D and Down alone.
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = digits[name[1] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) map.Add((key, rk));
        }
        return [.. map];
    }
}
