/*
 * Turns the player's settings into JSON and back. Load starts from a default DesktopSettings, lets
 * Read overwrite what the file supplies, and only then hooks Save to the Changed event, so later
 * commits rewrite the whole file. Reading sends the top-level fields through ReadField, where an
 * assignment comes last in its chain of checks and a refused value leaves the earlier one
 * standing. A new setting needs a matching name in both ReadField and Save, or it is dropped at
 * the next write.
 */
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
        // A null folder becomes a null Path, which Read answers with defaults and Save with an
        // immediate return.
        var file = new SettingsFile(configDir is null ? null : System.IO.Path.Combine(configDir, FileName), log);
        file.Settings = file.Read();
        // Hooked up after Read has finished, so nothing raised while the fields are being filled
        // in can write a half-read file back.
        file.Settings.Changed += file.Save;
        return file;
    }

    private DesktopSettings Read()
    {
        var s = new DesktopSettings();
        // A missing file is the normal first start: defaults, with no log line.
        if (Path is null || !File.Exists(Path)) return s;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are tolerated here, but Save writes neither, so
            // hand-written comments last only until the next commit.
            doc = JsonDocument.Parse(File.ReadAllBytes(Path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Reached for malformed JSON and for a file that could not be opened or read; both end
            // in defaults.
            MoveAside(ex.Message);
            return s;
        }
        using (doc)
        {
            // Text such as [] or 3 is valid JSON and gets past the parser, but EnumerateObject
            // would throw on it. The document was parsed from bytes in memory, so the file is not
            // held open while it is moved.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside("the top level is not an object");
                return s;
            }
            // Fields apply in file order; if a name occurs twice, the last value that passes its
            // checks stands.
            foreach (var field in doc.RootElement.EnumerateObject()) ReadField(s, field);
        }
        return s;
    }

    private void ReadField(DesktopSettings s, JsonProperty field)
    {
        var v = field.Value;
        // The result has three states: true when the value was accepted, false when it was
        // refused, null when the name is unknown. "version" only has to be a number; its value is
        // not used.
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
            "palette" => v.ValueKind == JsonValueKind.String && Parse<ColourPalette>(v.GetString()!, out var palette) && Set(() => s.Palette = palette),
            "deadZone" => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var dz) && dz is >= 0 and <= 0.5f && Set(() => s.Controls.DeadZone = dz),
            "steeringSensitivity" => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var sens) && sens is >= 0.25f and <= 2f
                && Set(() => s.Controls.SteeringSensitivity = sens),
            "keys" => ReadControls(s.Controls, field, isPad: false),
            "gamepad" => ReadControls(s.Controls, field, isPad: true),
            "ghost" => ReadGhost(s, field),
            "frameCap" => v.TryGetInt32(out var cap) && DesktopSettings.FrameCaps.Contains(cap) && Set(() => s.FrameCap = cap),
            "uiScale" => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var scale) && scale is >= DesktopSettings.MinUiScale and <= DesktopSettings.MaxUiScale
                && Set(() => s.UiScale = scale),
            _ => (bool?)null,
        };
        // An unknown field is also lost from the file at the next Save, which writes only the
        // names it knows.
        if (ok is null) _log.Warning($"Settings: unknown field '{field.Name}' in {FileName} ignored");
        else if (ok == false) _log.Warning($"Settings: field '{field.Name}' in {FileName} has a bad value ({Shorten(v.GetRawText())}); using the default");
    }

    // One line for each action whose binding is bad; the others are kept.
    private bool ReadControls(ActionMap map, JsonProperty field, bool isPad)
    {
        // False makes ReadField report the whole section. Bad entries inside it are logged below,
        // and the method still returns true so that the section is not reported as well.
        if (field.Value.ValueKind != JsonValueKind.Object) return false;
        foreach (var entry in field.Value.EnumerateObject())
        {
            var driving = Parse<GameAction>(entry.Name, out var action);
            // The single & runs Parse even when the driving name matched, because menuAction must
            // be assigned before its use below. A name found in both enums counts as the driving
            // action.
            var menu = !driving & Parse<MenuAction>(entry.Name, out var menuAction);
            var ok = driving || menu;
            if (ok && isPad)
            {
                var pad = PadInput.None;
                ok = entry.Value.ValueKind == JsonValueKind.String && Parse(entry.Value.GetString()!, out pad);
                if (ok && driving) map.RebindPad(action, pad);
                else if (ok) map.RebindPad(menuAction, pad);
            }
            else if (ok)
            {
                var keys = new List<Key>();
                // The length is checked before any name is read: an empty array or one with more
                // than KeySlots entries is refused whole.
                ok = entry.Value.ValueKind == JsonValueKind.Array && entry.Value.GetArrayLength() is >= 1 and <= ActionMap.KeySlots;
                if (ok)
                {
                    foreach (var k in entry.Value.EnumerateArray())
                    {
                        // One unreadable name refuses the whole entry; the keys gathered so far
                        // are dropped, so an action is never left half rebound.
                        if (k.ValueKind == JsonValueKind.String && Parse<Key>(k.GetString()!, out var key)) keys.Add(key);
                        else ok = false;
                    }
                }
                if (ok)
                {
                    for (var slot = 0; slot < ActionMap.KeySlots; slot++)
                    {
                        // Slots past the end of the array are set to Key.None instead of keeping
                        // their defaults: a single name fills slot 0 and empties the rest.
                        var key = slot < keys.Count ? keys[slot] : Key.None;
                        if (driving) map.Rebind(action, slot, key);
                        else map.Rebind(menuAction, slot, key);
                    }
                }
            }
            // Also reached when the entry's name is no known action, since ok is then false from
            // the start.
            if (!ok) _log.Warning($"Settings: field '{field.Name}.{entry.Name}' in {FileName} has a bad value ({Shorten(entry.Value.GetRawText())}); using the default");
        }
        return true;
    }

    // The ghost's own section: { "shown": true }.
    private bool ReadGhost(DesktopSettings s, JsonProperty field)
    {
        // Same contract as ReadControls: false only if the section is not an object, while its
        // entries are reported here.
        if (field.Value.ValueKind != JsonValueKind.Object) return false;
        foreach (var entry in field.Value.EnumerateObject())
        {
            var ok = entry.Name switch
            {
                "shown" => Bool(entry.Value, x => s.GhostShown = x),
                _ => (bool?)null,
            };
            if (ok is null) _log.Warning($"Settings: unknown field '{field.Name}.{entry.Name}' in {FileName} ignored");
            else if (ok == false) _log.Warning($"Settings: field '{field.Name}.{entry.Name}' in {FileName} has a bad value ({Shorten(entry.Value.GetRawText())}); using the default");
        }
        return true;
    }

    // A name of the enum, not a number Enum.TryParse would also take.
    private static bool Parse<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value) && text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-';

    /// <summary>
    /// Always true, so an assignment can close an &amp;&amp; chain and run only if every check
    /// before it passed.
    /// </summary>
    private static bool Set(Action set)
    {
        set();
        return true;
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on anything but a number. Both ends are
    /// allowed, and a value outside is refused, not clamped: 1 passes, 1.2 does not.
    /// </summary>
    private static bool Fraction(JsonElement v, Action<float> set) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && x is >= 0 and <= 1 && Set(() => set(x));

    /// <summary>
    /// Both bounds are inclusive, and a fraction such as 1280.5 fails TryGetInt32.
    /// </summary>
    private static bool Int(JsonElement v, int min, int max, Action<int> set) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var x) && x >= min && x <= max && Set(() => set(x));

    /// <summary>
    /// Only the JSON literals count; "true" in quotes or 1 is refused.
    /// </summary>
    private static bool Bool(JsonElement v, Action<bool> set) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False && Set(() => set(v.GetBoolean()));

    /// <summary>
    /// Keeps a huge bad value from flooding the log: 300 characters come out as 40 plus the dots.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private void MoveAside(string why)
    {
        var aside = $"{Path}.broken-{WallClock.System.GetUtcNow():yyyyMMddTHHmmssZ}";
        // The stamp is only exact to the second, so a name already taken gets -2, then -3 and so
        // on, and earlier broken files are kept.
        for (var n = 2; File.Exists(aside); n++) aside = $"{Path}.broken-{WallClock.System.GetUtcNow():yyyyMMddTHHmmssZ}-{n}";
        try
        {
            File.Move(Path!, aside);
            _log.Warning($"Settings: {FileName} cannot be read ({why}); moved aside as {System.IO.Path.GetFileName(aside)}, using defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The unreadable file stays in place here, and the next successful Save replaces it.
            _log.Warning($"Settings: {FileName} cannot be read ({why}) nor moved aside ({ex.Message}); using defaults");
        }
    }

    /// <summary>Writes a temporary file beside the real one, then renames it over, so a crash leaves one or the other whole.</summary>
    public void Save(DesktopSettings s)
    {
        if (Path is null) return;
        // In the same folder, so the final rename does not have to copy across volumes.
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // FileMode.Create empties any temporary file left behind by an interrupted run.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The writer buffers, so it must be disposed before the flush below; otherwise the
                // end of the JSON would not yet be in the stream.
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
                    w.WriteString("palette", Camel(s.Palette));
                    w.WriteNumber("deadZone", Round(s.Controls.DeadZone));
                    w.WriteNumber("steeringSensitivity", Round(s.Controls.SteeringSensitivity));
                    w.WriteStartObject("keys");
                    foreach (var a in Enum.GetValues<GameAction>())
                    {
                        w.WriteStartArray(Camel(a));
                        // Writes every slot, Key.None included, so the array has exactly KeySlots
                        // names and passes the length check in ReadControls.
                        for (var slot = 0; slot < ActionMap.KeySlots; slot++) w.WriteStringValue(s.Controls.KeyFor(a, slot).ToString());
                        w.WriteEndArray();
                    }
                    // Menu actions share the "keys" object with the driving actions; ReadControls
                    // tells them apart by name alone.
                    foreach (var a in Enum.GetValues<MenuAction>())
                    {
                        w.WriteStartArray(Camel(a));
                        for (var slot = 0; slot < ActionMap.KeySlots; slot++) w.WriteStringValue(s.Controls.KeyFor(a, slot).ToString());
                        w.WriteEndArray();
                    }
                    w.WriteEndObject();
                    w.WriteStartObject("gamepad");
                    foreach (var a in Enum.GetValues<GameAction>()) w.WriteString(Camel(a), s.Controls.PadFor(a).ToString());
                    foreach (var a in Enum.GetValues<MenuAction>()) w.WriteString(Camel(a), s.Controls.PadFor(a).ToString());
                    w.WriteEndObject();
                    w.WriteStartObject("ghost");
                    w.WriteBoolean("shown", s.GhostShown);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                // Forces the bytes to disk before the rename, so the real name cannot end up on a
                // file whose contents were never stored.
                stream.Flush(flushToDisk: true);
            }
            // Runs after the stream is closed, as an open handle with FileShare.None would block
            // the move on Windows.
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The failure is logged, not thrown: the settings in memory stay as they are, and the
            // next commit tries again.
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

    /// <summary>
    /// Lowers the first letter only, as in ArrowLeft to arrowLeft; Parse ignores case, so the name
    /// reads back.
    /// </summary>
    private static string Camel<T>(T a) where T : struct, Enum => char.ToLowerInvariant(a.ToString()[0]) + a.ToString()[1..];

    /// <summary>
    /// Widening a float exposes its error: 0.7f would be written as 0.699999988, and rounding to
    /// three places gives 0.7.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 3);
}
