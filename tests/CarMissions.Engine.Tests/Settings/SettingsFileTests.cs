/*
 * Checks that SettingsFile keeps the player's settings in a JSON file and copes with damage to it.
 * Load takes a folder and a log and gives a settings object; Commit writes that object to disk,
 * and another Load of the same folder stands for the next start. A bad field costs only itself and
 * one log line, an unreadable file is moved aside, and a failed write leaves the former file in
 * place. The log is shared by the loads of a test, so an expected line count covers the earlier
 * ones too.
 */
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, theory rows included, so each starts with an empty
    /// folder and an empty log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, SettingsFile.FileName);

    [Fact]
    public void A_commit_writes_the_file_and_the_next_start_reads_it_back()
    {
        // There is no file yet: Load gives the defaults, and the empty log at the end shows that a
        // missing file is not reported.
        var s = SettingsFile.Load(_dir, _log).Settings;
        s.MusicVolume = 0.25f;
        s.EffectsVolume = 0.5f;
        s.Muted = true;
        s.DisplayMode = DisplayMode.Borderless;
        s.Width = 1920;
        s.Height = 1080;
        s.VSync = false;
        s.FrameCap = 0;
        s.UiScale = 0.9f;
        s.PauseOnFocusLoss = false;
        s.Commit();

        var back = SettingsFile.Load(_dir, _log).Settings;

        Assert.Equal((0.25f, 0.5f, true, DisplayMode.Borderless, 1920, 1080, false, 0, 0.9f),
            (back.MusicVolume, back.EffectsVolume, back.Muted, back.DisplayMode, back.Width, back.Height, back.VSync, back.FrameCap, back.UiScale));
        Assert.False(back.PauseOnFocusLoss);
        // The settings file is alone in the folder, so a good write leaves no temporary file
        // behind.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The rows cover wrong types, numbers out of range, one too large for an int, unknown names
    /// and a number inside a string: "2" must not pass as the numeric value of a DisplayMode.
    /// </summary>
    [Theory]
    [InlineData("\"musicVolume\": 1.5", "musicVolume")]
    [InlineData("\"musicVolume\": \"loud\"", "musicVolume")]
    [InlineData("\"effectsVolume\": -0.1", "effectsVolume")]
    [InlineData("\"muted\": 1", "muted")]
    [InlineData("\"displayMode\": \"huge\"", "displayMode")]
    [InlineData("\"displayMode\": \"2\"", "displayMode")]
    [InlineData("\"width\": 100", "width")]
    [InlineData("\"height\": 99999999999", "height")]
    [InlineData("\"vsync\": null", "vsync")]
    [InlineData("\"frameCap\": 45", "frameCap")]
    [InlineData("\"uiScale\": 1.25", "uiScale")]
    [InlineData("\"pauseOnFocusLoss\": \"no\"", "pauseOnFocusLoss")]
    [InlineData("\"colour\": \"red\"", "colour")]
    public void A_bad_or_unknown_field_falls_back_to_its_default_with_one_line_and_keeps_the_rest(string field, string name)
    {
        // One good field beside the bad one, which must survive.
        var keeper = name == "vsync" ? "\"muted\": true" : "\"vsync\": false";
        // Doubled braces stand for single ones in an interpolated string, so the first row writes
        // { "vsync": false, "musicVolume": 1.5 }.
        File.WriteAllText(FilePath, $"{{ {keeper}, {field} }}");

        var s = SettingsFile.Load(_dir, _log).Settings;

        var expected = new DesktopSettings();
        // The vsync row has muted as its good field, because a second vsync key would clash with
        // the bad one; the expected values follow that choice.
        if (name == "vsync") expected.Muted = true;
        else expected.VSync = false;
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"'{name}'", line);
        Assert.Equal((expected.MusicVolume, expected.EffectsVolume, expected.Muted, expected.DisplayMode, expected.Width, expected.Height, expected.VSync, expected.FrameCap, expected.UiScale, expected.PauseOnFocusLoss),
            (s.MusicVolume, s.EffectsVolume, s.Muted, s.DisplayMode, s.Width, s.Height, s.VSync, s.FrameCap, s.UiScale, s.PauseOnFocusLoss));
        // One bad field is no reason to move the file aside.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void The_ghost_section_round_trips_and_a_bad_value_keeps_the_ghost_on()
    {
        var s = SettingsFile.Load(_dir, _log).Settings;
        Assert.True(s.GhostShown);
        // True is the default, so only false can show that the value came from the file.
        s.GhostShown = false;
        s.Commit();
        Assert.Contains("\"ghost\"", File.ReadAllText(FilePath));
        Assert.False(SettingsFile.Load(_dir, _log).Settings.GhostShown);
        Assert.Empty(_log.Lines);

        // The bad value sits in a nested section: it is logged by its path, ghost.shown, and the
        // field after the section is still read.
        File.WriteAllText(FilePath, "{ \"ghost\": { \"shown\": \"no\" }, \"vsync\": false }");
        var back = SettingsFile.Load(_dir, _log).Settings;
        Assert.True(back.GhostShown);
        Assert.False(back.VSync);
        Assert.Contains("'ghost.shown'", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Controls_round_trip_and_a_bad_binding_falls_back_alone()
    {
        var s = SettingsFile.Load(_dir, _log).Settings;
        s.Controls.Rebind(GameAction.Accelerate, 0, Key.I);
        s.Controls.RebindPad(GameAction.Handbrake, PadInput.Y);
        s.Controls.SteeringSensitivity = 1.5f;
        s.Commit();
        var back = SettingsFile.Load(_dir, _log).Settings.Controls;
        Assert.Equal((Key.I, PadInput.Y, 1.5f), (back.KeyFor(GameAction.Accelerate, 0), back.PadFor(GameAction.Handbrake), back.SteeringSensitivity));
        Assert.Empty(_log.Lines);

        // One good binding stands beside three bad ones: a key name that does not exist, an action
        // that does not exist and an unknown pad input.
        File.WriteAllText(FilePath, "{ \"keys\": { \"brake\": [\"K\"], \"accelerate\": [\"Warp\"], \"fly\": [\"F\"] }, \"gamepad\": { \"steerLeft\": \"Trigger9\" } }");
        var mixed = SettingsFile.Load(_dir, _log).Settings.Controls;

        Assert.Equal(Key.K, mixed.KeyFor(GameAction.Brake, 0));
        // The file lists one key for brake, so the second slot reads as None.
        Assert.Equal(Key.None, mixed.KeyFor(GameAction.Brake, 1));
        // W here and LeftStickLeft below are the defaults that replace the refused names.
        Assert.Equal(Key.W, mixed.KeyFor(GameAction.Accelerate, 0));
        Assert.Equal(PadInput.LeftStickLeft, mixed.PadFor(GameAction.SteerLeft));
        // A log line puts the field in single quotes, so the piece after the first quote is its
        // name. The lines come in the order of the file, and the good brake binding has none.
        Assert.Equal(["keys.accelerate", "keys.fly", "gamepad.steerLeft"], _log.Lines.Select(l => l.Split('\'')[1]));
    }

    /// <summary>
    /// Only a palette's name in a string will do. Both "1" and a bare 1 are refused, although a
    /// plain enum parse would accept the digit.
    /// </summary>
    [Theory]
    [InlineData("\"colourBlind\"", ColourPalette.ColourBlind, false)]
    [InlineData("\"standard\"", ColourPalette.Standard, false)]
    [InlineData("\"sepia\"", ColourPalette.Standard, true)]
    [InlineData("\"1\"", ColourPalette.Standard, true)]
    [InlineData("1", ColourPalette.Standard, true)]
    public void The_palette_reads_by_name_and_anything_else_falls_back_to_the_standard_one(string value, ColourPalette expected, bool logged)
    {
        File.WriteAllText(FilePath, $"{{ \"palette\": {value}, \"width\": 1600 }}");
        var s = SettingsFile.Load(_dir, _log).Settings;

        // The width beside the palette shows that a refused value does not spoil the rest.
        Assert.Equal((expected, 1600), (s.Palette, s.Width));
        Assert.Equal(logged ? 1 : 0, _log.Lines.Count(l => l.Contains("'palette'")));

        // A file with a refused palette can still be written over by the next Commit.
        s.Palette = ColourPalette.ColourBlind;
        s.Commit();
        Assert.Equal(ColourPalette.ColourBlind, SettingsFile.Load(_dir, _log).Settings.Palette);
    }

    [Fact]
    public void Pause_recover_and_menu_bindings_round_trip_and_an_older_file_keeps_their_defaults()
    {
        var s = SettingsFile.Load(_dir, _log).Settings;
        // Game and menu actions go through overloads of Rebind and RebindPad, yet share the "keys"
        // and "gamepad" sections of the file.
        s.Controls.Rebind(GameAction.Recover, 0, Key.T);
        s.Controls.Rebind(GameAction.Pause, 1, Key.P);
        s.Controls.RebindPad(MenuAction.NextTab, PadInput.LeftStickDown);
        s.Controls.Rebind(MenuAction.Back, 1, Key.Backspace);
        s.Commit();

        var back = SettingsFile.Load(_dir, _log).Settings.Controls;
        Assert.Equal((Key.T, Key.P, PadInput.LeftStickDown, Key.Backspace),
            (back.KeyFor(GameAction.Recover, 0), back.KeyFor(GameAction.Pause, 1), back.PadFor(MenuAction.NextTab), back.KeyFor(MenuAction.Back, 1)));
        Assert.Empty(_log.Lines);

        // A file from before these actions, and a bad menu binding beside it.
        File.WriteAllText(FilePath, "{ \"keys\": { \"accelerate\": [\"I\"], \"back\": [\"7\"] }, \"gamepad\": { \"menuConfirm\": \"Start\" } }");
        var old = SettingsFile.Load(_dir, _log).Settings.Controls;
        // An absent action takes its default without a log line: Recover has R and Y, Pause has
        // Escape. "7" is not accepted as a key name, so Back returns to Escape, while the good
        // menuConfirm keeps Start.
        Assert.Equal((Key.R, Key.Escape, Key.Escape, PadInput.Start, PadInput.Y),
            (old.KeyFor(GameAction.Recover, 0), old.KeyFor(GameAction.Pause, 0), old.KeyFor(MenuAction.Back, 0), old.PadFor(MenuAction.MenuConfirm), old.PadFor(GameAction.Recover)));
        Assert.Equal(["keys.back"], _log.Lines.Select(l => l.Split('\'')[1]));
    }

    /// <summary>
    /// The rows are a cut-off object, a root that is not an object, bytes that are not JSON and an
    /// empty file. No field is taken from them, not even the width that stands complete in the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 1600, ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_is_moved_aside_and_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);

        var s = SettingsFile.Load(_dir, _log).Settings;

        Assert.Equal(new DesktopSettings().Width, s.Width);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.broken-*"));
        Assert.Matches(@"settings\.json\.broken-\d{8}T\d{6}Z$", aside);
        // The content goes along unchanged, so a player can still rescue a hand-edited file.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains("moved aside", Assert.Single(_log.Lines));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_whole_and_leaves_no_temporary_file()
    {
        var s = SettingsFile.Load(_dir, _log).Settings;
        s.Width = 1600;
        // This Commit succeeds and makes the old file, with width 1600, that has to outlive the
        // failure.
        s.Commit();
        // A directory where the temporary file would go makes the write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        s.Width = 1920;
        // Commit reports the failure in the log and does not throw, or the test would stop here.
        s.Commit();

        Assert.Contains("could not be written", Assert.Single(_log.Lines));
        // This Delete is not recursive and would throw if the failed write had left anything
        // inside.
        Directory.Delete(FilePath + ".tmp");
        // 1920 was only ever in memory, so a new Load finds the 1600 of the first Commit.
        Assert.Equal(1600, SettingsFile.Load(_dir, new DebugLog()).Settings.Width);
    }

    [Fact]
    public void Without_a_config_folder_settings_last_for_the_run_and_nothing_is_written()
    {
        // With a null folder there is nowhere to keep a file, so Commit must pass quietly, without
        // a log line.
        var s = SettingsFile.Load(null, _log).Settings;
        s.Width = 1600;
        s.Commit();

        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        Assert.Empty(_log.Lines);
    }
}
