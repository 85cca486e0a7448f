using System.Text.RegularExpressions;
using CarMissions.Engine;

namespace CarMissions.App;

/// <summary>
/// Extra gamepad mappings in the community's controller-mapping format (one pad a line:
/// GUID,name,element:binding,...), from gamecontrollerdb.txt in the config folder or a flag.
/// Lines that do not parse are reported and skipped; the window library's own table stays.
/// </summary>
public static partial class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    [GeneratedRegex(@"^[0-9a-fA-F]{32}$")]
    private static partial Regex Guid();

    [GeneratedRegex(@"^[A-Za-z+\-]+:[A-Za-z0-9+\-~.]+$")]
    private static partial Regex Element();

    /// <summary>The good lines of <paramref name="text"/>, joined by newlines; each bad one logged with its line number.</summary>
    public static string Check(string text, string source, DebugLog log)
    {
        var good = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var fields = line.TrimEnd(',').Split(',');
            if (fields.Length >= 3 && Guid().IsMatch(fields[0]) && fields[1].Trim().Length > 0 && fields.Skip(2).All(f => Element().IsMatch(f.Trim()))) good.Add(line);
            else log.Warning($"Gamepad mappings: {source}:{i + 1}: not a mapping line; skipped");
        }
        return string.Join('\n', good);
    }

    /// <summary>Reads the file when it exists; null when there is nothing to add.</summary>
    public static string? Load(string path, DebugLog log)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var good = Check(File.ReadAllText(path), Path.GetFileName(path), log);
            return good.Length == 0 ? null : good;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Gamepad mappings: {path} cannot be read: {ex.Message}");
            return null;
        }
    }
}
