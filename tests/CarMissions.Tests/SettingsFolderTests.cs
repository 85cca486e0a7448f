/*
 * Checks how the program settles two startup choices, the configuration folder and the display
 * mode and size. ConfigFolder.Default gets a lookup over a dictionary, so the process environment
 * plays no part. Command-line flags pass through the program's own parser, and
 * DisplayChoice.Resolve then merges them with the stored settings.
 */
using CarMissions.App;
using CarMissions.Engine;

namespace CarMissions.Tests;

public sealed class SettingsFolderTests
{
    /// <summary>
    /// An XDG path counts only when it is absolute; a relative or unset one falls back to .config
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/config", "/home/p", "/xdg/config/car-missions")]
    [InlineData("relative/dir", "/home/p", "/home/p/.config/car-missions")]
    [InlineData(null, "/home/p", "/home/p/.config/car-missions")]
    public void The_config_folder_follows_the_XDG_rules(string? xdg, string home, string expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows uses %APPDATA%");
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, ConfigFolder.Default(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData(DisplayMode.Borderless, new string[0], DisplayMode.Borderless, 1600, 900)]
    [InlineData(DisplayMode.Borderless, new[] { "--windowed" }, DisplayMode.Windowed, 1600, 900)]
    [InlineData(DisplayMode.Windowed, new[] { "--fullscreen" }, DisplayMode.Fullscreen, 1600, 900)]
    [InlineData(DisplayMode.Windowed, new[] { "--width", "800", "--height", "600" }, DisplayMode.Windowed, 800, 600)]
    public void Display_flags_override_the_settings_file_for_the_run(DisplayMode stored, string[] args, DisplayMode mode, int w, int h)
    {
        var settings = new DesktopSettings { DisplayMode = stored, Width = 1600, Height = 900 };
        AppOptions? parsed = null;
        // The handler runs inside Invoke and only records the options, so parsed is null until
        // that call returns.
        Program.BuildCommand(o =>
        {
            parsed = o;
            return 0;
        }).Parse(args).Invoke();

        Assert.Equal(new DisplayChoice(mode, w, h), DisplayChoice.Resolve(settings, parsed!));
        // The file's own values are not changed by a flag.
        Assert.Equal((stored, 1600, 900), (settings.DisplayMode, settings.Width, settings.Height));
    }
}
