/*
 * Polls keys, mouse, touches and gamepad in turn and returns at the first sign of activity,
 * keeping no state between calls.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Whether the player touched anything this frame: a key, the mouse, a finger or the gamepad.</summary>
public static class InputActivity
{
    /// <summary>
    /// Built once, because the list is walked on each call.
    /// </summary>
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    public static bool Any(InputState input)
    {
        foreach (var k in Keys)
        {
            if (input.GetKey(k) || input.GetKeyDown(k)) return true;
        }
        for (var b = 0; b < 3; b++)
        {
            if (input.GetMouseButton(b) || input.GetMouseButtonDown(b)) return true;
        }
        if (input.MouseDelta != System.Numerics.Vector2.Zero || input.MouseWheel != 0 || input.TouchCount > 0) return true;
        var pad = input.Gamepad;
        // The 0.3 threshold ignores slight stick or trigger offsets: a stick at (0.2, 0.2) has
        // length 0.28 and does not count.
        return pad.Connected && (pad.A || pad.B || pad.X || pad.Start || pad.PressedA || pad.PressedB || pad.PressedStart ||
            pad.LeftStick.Length() > 0.3f || pad.RightStick.Length() > 0.3f || pad.LeftTrigger > 0.3f || pad.RightTrigger > 0.3f);
    }
}
