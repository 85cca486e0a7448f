namespace CarMissions.App;

/// <summary>Where the player's data lives: the store, the log and captures.</summary>
public static class DataFolder
{
    /// <summary>The platform's user data folder: %LOCALAPPDATA% on Windows, else $XDG_DATA_HOME or ~/.local/share.</summary>
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var local = env("LOCALAPPDATA");
            if (!string.IsNullOrEmpty(local)) return Path.Combine(local, "car-missions");
        }
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "car-missions");
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "car-missions");
    }

    /// <summary>Creates the folder and proves it can be written; returns the reason when it cannot.</summary>
    public static string? Prepare(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }

    public const string LockFileName = "instance.lock";

    /// <summary>
    /// Holds the folder for this process: the lock file stays open with no sharing, and the
    /// system lets go of it when the process ends, however it ends. Null with
    /// <paramref name="inUse"/> set when another process holds it; null alone when the folder
    /// cannot be written at all.
    /// </summary>
    public static FileStream? TryLock(string dir, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(dir, LockFileName);
        try
        {
            Directory.CreateDirectory(dir);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            inUse = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
