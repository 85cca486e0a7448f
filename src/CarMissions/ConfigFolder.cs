namespace CarMissions.App;

/// <summary>Where settings.json lives: %APPDATA% on Windows, else $XDG_CONFIG_HOME or ~/.config.</summary>
public static class ConfigFolder
{
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var appData = env("APPDATA");
            if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, "car-missions");
        }
        // The XDG rules ignore a relative path.
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "car-missions");
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "car-missions");
    }
}
