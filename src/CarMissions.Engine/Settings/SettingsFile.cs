using System.Text.Json;
using CarMissions.Engine.Hosting;

namespace CarMissions.Engine;

/// <summary>
/// settings.json: read once at start, field by field (a bad field falls back to its default with one
/// log line, a file that cannot be read at all is moved aside), written atomically on every commit.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private readonly DebugLog _log;

    private SettingsFile(string? path, DebugLog log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>Null when there is no config folder to write in: settings then last for the run only.</summary>
    public string? Path { get; }

    public DesktopSettings Settings { get; private set; } = new();

    /// <summary>Reads the file in <paramref name="configDir"/>; each commit of the settings writes it back.</summary>
    public static SettingsFile Load(string? configDir, DebugLog log)
    {
        var file = new SettingsFile(configDir is null ? null : System.IO.Path.Combine(configDir, FileName), log);
        file.Settings = file.Read();
        file.Settings.Changed += file.Save;
        return file;
    }

    private DesktopSettings Read()
    {
        var s = new DesktopSettings();
        if (Path is null || !File.Exists(Path)) return s;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(Path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            MoveAside(ex.Message);
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside("the top level is not an object");
                return s;
            }
            foreach (var field in doc.RootElement.EnumerateObject()) ReadField(s, field);
        }
        return s;
    }

    private void ReadField(DesktopSettings s, JsonProperty field)
    {
        var v = field.Value;
        var ok = field.Name switch
        {
            "version" => v.ValueKind == JsonValueKind.Number,
            "musicVolume" => Fraction(v, x => s.MusicVolume = x),
            "effectsVolume" => Fraction(v, x => s.EffectsVolume = x),
            "muted" => Bool(v, x => s.Muted = x),
            "displayMode" => v.ValueKind == JsonValueKind.String && Enum.TryParse<DisplayMode>(v.GetString(), ignoreCase: true, out var mode)
                && Enum.IsDefined(mode) && !char.IsDigit(v.GetString()![0]) && Set(() => s.DisplayMode = mode),
            "width" => Int(v, 320, 7680, x => s.Width = x),
            "height" => Int(v, 240, 4320, x => s.Height = x),
            "vsync" => Bool(v, x => s.VSync = x),
            "pauseOnFocusLoss" => Bool(v, x => s.PauseOnFocusLoss = x),
            "frameCap" => v.TryGetInt32(out var cap) && DesktopSettings.FrameCaps.Contains(cap) && Set(() => s.FrameCap = cap),
            "uiScale" => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var scale) && scale is >= DesktopSettings.MinUiScale and <= DesktopSettings.MaxUiScale
                && Set(() => s.UiScale = scale),
            _ => (bool?)null,
        };
        if (ok is null) _log.Warning($"Settings: unknown field '{field.Name}' in {FileName} ignored");
        else if (ok == false) _log.Warning($"Settings: field '{field.Name}' in {FileName} has a bad value ({Shorten(v.GetRawText())}); using the default");
    }

    private static bool Set(Action set)
    {
        set();
        return true;
    }

    private static bool Fraction(JsonElement v, Action<float> set) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && x is >= 0 and <= 1 && Set(() => set(x));

    private static bool Int(JsonElement v, int min, int max, Action<int> set) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var x) && x >= min && x <= max && Set(() => set(x));

    private static bool Bool(JsonElement v, Action<bool> set) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False && Set(() => set(v.GetBoolean()));

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private void MoveAside(string why)
    {
        var aside = $"{Path}.broken-{WallClock.System.GetUtcNow():yyyyMMddTHHmmssZ}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{Path}.broken-{WallClock.System.GetUtcNow():yyyyMMddTHHmmssZ}-{n}";
        try
        {
            File.Move(Path!, aside);
            _log.Warning($"Settings: {FileName} cannot be read ({why}); moved aside as {System.IO.Path.GetFileName(aside)}, using defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings: {FileName} cannot be read ({why}) nor moved aside ({ex.Message}); using defaults");
        }
    }

    /// <summary>Writes a temporary file beside the real one, then renames it over, so a crash leaves one or the other whole.</summary>
    public void Save(DesktopSettings s)
    {
        if (Path is null) return;
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", 1);
                    w.WriteNumber("musicVolume", Round(s.MusicVolume));
                    w.WriteNumber("effectsVolume", Round(s.EffectsVolume));
                    w.WriteBoolean("muted", s.Muted);
                    w.WriteString("displayMode", s.DisplayMode.ToString().ToLowerInvariant());
                    w.WriteNumber("width", s.Width);
                    w.WriteNumber("height", s.Height);
                    w.WriteBoolean("vsync", s.VSync);
                    w.WriteNumber("frameCap", s.FrameCap);
                    w.WriteNumber("uiScale", Round(s.UiScale));
                    w.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings: {FileName} could not be written: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the old file is still whole.
            }
        }
    }

    private static double Round(float v) => Math.Round(v, 3);
}
