/*
 * Turns script text into a list of typed commands, which ScriptRunner then carries out in order
 * between frames. The whole text is parsed before a list is returned, so the first malformed line
 * throws a ScriptException and nothing from that script runs. Line and Text travel with each
 * command because the runner quotes them when a command fails during play. A new command needs a
 * record, a case in Parse and a case in ScriptRunner.Execute, which passes over types it does not
 * know without an error.
 */
namespace CarMissions.App.Scripting;

/// <summary>One line of a play script, already checked for its form.</summary>
public abstract record ScriptCommand(int Line, string Text);

public sealed record ClickCommand(int Line, string Text, string Button) : ScriptCommand(Line, Text);
/// <summary>Waits up to Seconds for a button that may or may not come (a dialog, an ad's close) and clicks it if it does.</summary>
public sealed record ClickWhenCommand(int Line, string Text, string Button, float Seconds) : ScriptCommand(Line, Text);
public sealed record WaitCommand(int Line, string Text, float Seconds) : ScriptCommand(Line, Text);
/// <summary>
/// Keys has no duplicates and Seconds is not negative. When the time is up the runner lets go of
/// the keys, except those a press command still holds.
/// </summary>
public sealed record HoldCommand(int Line, string Text, IReadOnlyList<Engine.Key> Keys, float Seconds) : ScriptCommand(Line, Text);
/// <summary>press (Down) or release keys that stay so across the commands that follow.</summary>
public sealed record PressCommand(int Line, string Text, IReadOnlyList<Engine.Key> Keys, bool Down) : ScriptCommand(Line, Text);
/// <summary>
/// The points are fractions of the screen from its top-left corner, clamped to 0..1; the runner
/// turns them into pixels with y up.
/// </summary>
public sealed record DragCommand(int Line, string Text, float X1, float Y1, float X2, float Y2, float Seconds) : ScriptCommand(Line, Text);
public sealed record AutopilotCommand(int Line, string Text, bool On) : ScriptCommand(Line, Text);
/// <summary>
/// The runner only notes Path when it reaches this command and saves the picture after that frame
/// has rendered.
/// </summary>
public sealed record ScreenshotCommand(int Line, string Text, string Path) : ScriptCommand(Line, Text);
/// <summary>
/// A Scene that reads as a whole number is compared with the build index, anything else with the
/// scene's name, ignoring case.
/// </summary>
public sealed record ExpectSceneCommand(int Line, string Text, string Scene) : ScriptCommand(Line, Text);
public sealed record ButtonsCommand(int Line, string Text) : ScriptCommand(Line, Text);
public sealed record QuitCommand(int Line, string Text) : ScriptCommand(Line, Text);
/// <summary>
/// Count is at least 1. The runner applies Frame once per tick that many times, but presses its
/// Click only on the first.
/// </summary>
public sealed record FrameCommand(int Line, string Text, InputFrame Frame, int Count) : ScriptCommand(Line, Text);

/// <summary>A script line that cannot be read or carried out.</summary>
public sealed class ScriptException(string message) : Exception(message);

public static class ScriptParser
{
    /// <summary>Reads a script: one command a line, '#' starts a comment. Throws naming the line on a bad one.</summary>
    public static List<ScriptCommand> Parse(string text, string fileName = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Counts from 1 and includes blank and comment lines, so the number in a message
            // matches the line in an editor.
            var n = i + 1;
            var raw = lines[i];
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            // There is no quoting: a button name or path containing a space becomes two arguments
            // and fails the count check.
            var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            // Throws on every call; the string return type only lets it be passed to Keys as a
            // Func<string, string>.
            string Fail(string why) => throw new ScriptException($"{fileName}:{n}: {why}: {line}");
            // Index 0 is the verb, so k = 1 is the first argument, which is also how the message
            // counts.
            float Num(int k)
            {
                if (parts.Length <= k || !float.TryParse(parts[k], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                {
                    Fail($"argument {k} must be a number");
                }
                // The compiler cannot tell that Fail throws, so it does not treat v as assigned
                // here and the checked text is parsed again.
                return float.Parse(parts[k], System.Globalization.CultureInfo.InvariantCulture);
            }
            // Runs first in the cases that use it, which makes the parts[k] reads after it stay
            // within the array.
            void Args(int count)
            {
                if (parts.Length - 1 != count) Fail($"'{verb}' takes {count} argument{(count == 1 ? "" : "s")}");
            }
            switch (verb)
            {
                case "click":
                    Args(1);
                    list.Add(new ClickCommand(n, line, parts[1]));
                    break;
                case "click-when":
                    Args(2);
                    // A negative time becomes 0 instead of an error, here and in wait, hold and
                    // drag.
                    list.Add(new ClickWhenCommand(n, line, parts[1], Math.Max(0, Num(2))));
                    break;
                case "wait":
                    Args(1);
                    list.Add(new WaitCommand(n, line, Math.Max(0, Num(1))));
                    break;
                case "hold":
                    Args(2);
                    list.Add(new HoldCommand(n, line, Keys(parts[1], Fail), Math.Max(0, Num(2))));
                    break;
                case "press":
                case "release":
                    Args(1);
                    list.Add(new PressCommand(n, line, Keys(parts[1], Fail), verb == "press"));
                    break;
                case "drag":
                    Args(5);
                    // Out-of-range points are pulled to the screen's edge, so 1.2 becomes 1; the
                    // duration has no upper limit.
                    list.Add(new DragCommand(n, line, Math.Clamp(Num(1), 0, 1), Math.Clamp(Num(2), 0, 1), Math.Clamp(Num(3), 0, 1), Math.Clamp(Num(4), 0, 1), Math.Max(0, Num(5))));
                    break;
                case "autopilot":
                    Args(1);
                    var onOff = parts[1].ToLowerInvariant();
                    if (onOff is not ("on" or "off")) Fail("autopilot takes on or off");
                    list.Add(new AutopilotCommand(n, line, onOff == "on"));
                    break;
                case "screenshot":
                    Args(1);
                    list.Add(new ScreenshotCommand(n, line, parts[1]));
                    break;
                case "expect-scene":
                    Args(1);
                    list.Add(new ExpectSceneCommand(n, line, parts[1]));
                    break;
                case "buttons":
                    Args(0);
                    list.Add(new ButtonsCommand(n, line));
                    break;
                case "quit":
                    Args(0);
                    list.Add(new QuitCommand(n, line));
                    break;
                case "frame":
                {
                    // Only the words after the verb are passed on. A bare "frame" gives an empty
                    // array, which InputFrame.Parse refuses with a reason.
                    var frame = InputFrame.Parse(parts[1..], out var count, out var why);
                    if (frame is null) Fail(why!);
                    list.Add(new FrameCommand(n, line, frame!, count));
                    break;
                }
                default:
                    Fail($"unknown command '{parts[0]}'");
                    break;
            }
        }
        return list;
    }

    /// <summary>
    /// Lookup ignores case, unlike the key names on a frame line. Two enum names that share a value
    /// or differ only in case would make ToDictionary throw when the class is initialised.
    /// </summary>
    private static readonly Dictionary<string, Engine.Key> KeyNames =
        Enum.GetValues<Engine.Key>().Where(k => k != Engine.Key.None).ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A comma list of key names, each checked against the names themselves: an enum parse would
    /// take "W,Right" as combined flags and numbers as keys.
    /// </summary>
    private static List<Engine.Key> Keys(string list, Func<string, string> fail)
    {
        var keys = new List<Engine.Key>();
        foreach (var name in list.Split(','))
        {
            // Repeats are dropped and the first order kept, so "W,w,D" gives W and D. An empty
            // name, as in "W,,D", is an unknown key.
            if (!KeyNames.TryGetValue(name, out var key)) fail($"unknown key '{name}'");
            else if (!keys.Contains(key)) keys.Add(key);
        }
        return keys;
    }
}
