/*
 * Tests how gamepad mapping lines are checked, first by calling GamepadMappings.Check on a text
 * and reading the debug log, then by running the app on a folder with such a file in its config.
 * Both tests build on the same well-formed line, so a rejected line stands out against one known
 * to pass.
 */
using CarMissions.App;
using CarMissions.Engine;

namespace CarMissions.Tests;

public sealed class GamepadMappingsTests
{
    private const string Good = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,lefttrigger:a2,righttrigger:a5,platform:Linux,";

    [Fact]
    public void Good_lines_pass_and_each_bad_one_is_reported_with_its_line_and_skipped()
    {
        var log = new DebugLog();
        var text = string.Join('\n',
            "# a comment",
            Good,
            "not a mapping",
            "0300zz005e0400008e02000010010000,Bad guid,a:b0,",
            "030000005e0400008e02000010010000,,a:b0,",
            "030000005e0400008e02000010010000,No elements",
            "030000005e0400008e02000010010000,Broken element,a=b0,",
            "",
            Good.Replace("Xbox 360", "Other"));

        var kept = GamepadMappings.Check(text, "gamecontrollerdb.txt", log);

        Assert.Equal([Good, Good.Replace("Xbox 360", "Other")], kept.Split('\n'));
        Assert.Equal(Enumerable.Range(3, 5).Select(n => $"gamecontrollerdb.txt:{n}:"), log.Lines.Select(l => l.Split(' ')[2]));
    }

    [SkippableFact]
    public void The_window_adds_mappings_from_the_config_folder()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var dir = Directory.CreateTempSubdirectory("pads-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "config"));
            File.WriteAllText(Path.Combine(dir, "config", GamepadMappings.FileName), Good + "\nbroken line\n");

            var r = AppRunner.Run(dir, "--frames", "5");

            Assert.Equal(0, r.ExitCode);
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.Contains("gamecontrollerdb.txt:2: not a mapping line; skipped", log);
            Assert.Contains("Gamepad mappings: 1 added", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
