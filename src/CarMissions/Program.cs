/*
 * Starts the game from the command line and returns its exit code. Main builds the parser, whose
 * action copies the parsed values into AppOptions and calls Run inside the crash guard. Run works
 * in a fixed order: script, display, data folder lock, log and store, settings, window, engine,
 * first scene, then the frame loop. The store opens on a worker thread while the window opens, and
 * Run joins it before building the engine. Early failures print a reason and return before the
 * loop starts.
 */
using System.CommandLine;
using CarMissions.App.Scripting;
using CarMissions.Engine;
using CarMissions.Engine.Hosting;
using CarMissions.Game;

namespace CarMissions.App;

public static class Program
{
    /// <summary>
    /// Set by Main before parsing so that the startup times include it; Run makes its own when it
    /// is called without Main.
    /// </summary>
    private static StartupTimeline? s_timeline;

    public static int Main(string[] args)
    {
        s_timeline = new StartupTimeline();
        // The guard wraps Run and not the parsing: System.CommandLine reports bad flags itself and
        // then does not call the action.
        var root = BuildCommand(options => CrashReport.Guard(() => Run(options, Console.Out, Console.Error)));
        return root.Parse(args).Invoke();
    }

    /// <summary>The command line: every flag of the app, parsed and checked by System.CommandLine.</summary>
    public static RootCommand BuildCommand(Func<AppOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the store, log and captures (default: the user data folder)" };
        var configDir = new Option<string?>("--config-dir") { Description = "Folder for settings.json (default: the user config folder)" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels, for this run (default: the settings, 1280)" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels, for this run (default: the settings, 720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Full screen for this run" };
        var padMappings = new Option<string?>("--gamepad-mappings") { Description = "Extra gamepad mappings (gamecontrollerdb.txt format)" };
        var windowed = new Option<bool>("--windowed") { Description = "A window for this run, whatever the settings say" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed frame time" };
        var script = new Option<FileInfo?>("--script") { Description = "Play a script of commands (click, wait, hold, drag, ...)", CustomParser = NamedFile };
        var frames = new Option<long>("--frames") { Description = "Quit after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file (window only)" };
        var mission = new Option<string?>("--mission") { Description = "Start straight into challenge:N, race:N or diamonds" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot drive the player's car" };
        var verbose = new Option<bool>("--verbose") { Description = "Echo the debug log to the console" };
        var devTools = new Option<bool>("--dev-tools") { Description = "Developer capture keys: X writes IAP.png, S writes screenN.png" };
        // The factory is needed because a float option without one defaults to 0, which the check
        // below rejects.
        var frameTime = new Option<float>("--frame-time") { Description = "Headless frame time in seconds", DefaultValueFactory = _ => 1f / 60f };
        var viewDistance = new Option<float>("--view-distance") { Description = "How far the 3D view reaches, as a multiple of the normal distance (drawing only)", DefaultValueFactory = _ => 1f };
        var checkContent = ContentLint.CreateOption();
        var record = new Option<string?>("--record") { Description = "Write what the player did, frame by frame, as a script to this file" };
        var printRunHash = new Option<bool>("--print-run-hash") { Description = "Print a hash of the car's poses and the mission's counters at the end" };
        var frameLog = new Option<string?>("--frame-log") { Description = "Write each frame's cost to this CSV file at exit; the window then runs uncapped at a fixed 1/60 s step (benchmarks)" };
        var drawLists = new Option<string?>("--draw-lists") { Description = "Record the 3D view's draw lists to this file for a bare replay (window; benchmarks)" };

        // Null means the flag was not given, and DisplayChoice then takes the size from the
        // settings. With the flag, 320 passes and 319 is refused.
        Check(width, v => v is null or (>= 320 and <= 7680), "--width must be 320 to 7680");
        Check(height, v => v is null or (>= 240 and <= 4320), "--height must be 240 to 4320");
        // The conflict needs both flags, so checking it on one of them is enough. The values are
        // read, not just the presence, so "--windowed --fullscreen false" is accepted.
        windowed.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<bool>() && r.Parent?.GetResult(fullscreen) is { } f && f.GetValueOrDefault<bool>()) r.AddError("--windowed and --fullscreen exclude each other");
        });
        Check(frames, v => v >= 0, "--frames must not be negative");
        Check(frameTime, v => v is > 0 and <= 1, "--frame-time must be above 0 and at most 1");
        Check(viewDistance, v => v is >= 0.25f and <= 8, "--view-distance must be 0.25 to 8");
        // Runs the parser only for its message; Run parses the same text again to get the choice.
        mission.Validators.Add(r =>
        {
            if (!MissionChoice.TryParse(r.GetValueOrDefault<string?>(), out _, out var why)) r.AddError("--mission: " + why);
        });
        padMappings.Validators.Add(r =>
        {
            var file = r.GetValueOrDefault<string?>();
            if (file is not null && (string.IsNullOrWhiteSpace(file) || !File.Exists(file))) r.AddError($"--gamepad-mappings: file not found: '{file}'");
        });
        // An empty name would otherwise reach Path.GetFullPath in Run, which throws on it.
        dataDir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir: no folder named");
        });

        var root = new RootCommand("Car Missions: a 3D car-driving mission game")
        {
            dataDir, configDir, width, height, fullscreen, windowed, padMappings, headless, script, frames, screenshot, mission, autopilot, verbose, devTools, frameTime,
            checkContent, record, printRunHash, viewDistance, frameLog, drawLists,
        };
        // The mappings and script paths are made absolute here. CheckContent stays null unless its
        // flag was given, and Run takes any other value as a request to check content and play
        // nothing.
        root.SetAction(parse => run(new AppOptions
        {
            DataDir = parse.GetValue(dataDir),
            ConfigDir = parse.GetValue(configDir),
            Windowed = parse.GetValue(windowed),
            GamepadMappings = parse.GetValue(padMappings) is { } pads ? Path.GetFullPath(pads) : null,
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            Fullscreen = parse.GetValue(fullscreen),
            Headless = parse.GetValue(headless),
            Script = parse.GetValue(script)?.FullName,
            Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot),
            Mission = parse.GetValue(mission),
            Autopilot = parse.GetValue(autopilot),
            Verbose = parse.GetValue(verbose),
            DevTools = parse.GetValue(devTools),
            FrameTime = parse.GetValue(frameTime),
            ViewDistance = parse.GetValue(viewDistance),
            CheckContent = ContentLint.Folder(parse, checkContent),
            Record = parse.GetValue(record),
            PrintRunHash = parse.GetValue(printRunHash),
            FrameLog = parse.GetValue(frameLog),
            DrawLists = parse.GetValue(drawLists),
        }));
        return root;
    }

    /// <summary>
    /// Rejects an empty name before the FileInfo constructor can throw on it. For a file that does
    /// not exist the FileInfo is still returned, but the added error keeps the action from running.
    /// </summary>
    private static FileInfo? NamedFile(System.CommandLine.Parsing.ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError("--script: no file named");
            return null;
        }
        var f = new FileInfo(text);
        if (!f.Exists) r.AddError($"--script: file not found: {f.FullName}");
        return f;
    }

    /// <summary>Adds a range check that stays quiet when the value did not even parse (the parser says so).</summary>
    private static void Check<T>(Option<T> option, Func<T, bool> ok, string message) =>
        option.Validators.Add(r =>
        {
            // GetValueOrDefault throws InvalidOperationException when the text could not be
            // converted, so "--width abc" leaves here without a second message about the range.
            T value;
            try
            {
                value = r.GetValueOrDefault<T>();
            }
            catch (InvalidOperationException)
            {
                return;
            }
            if (!ok(value)) r.AddError(message);
        });

    /// <summary>
    /// Returns the host's code after a played run, 1 when startup fails, and
    /// ScriptRunner.FailureExitCode for a script that does not parse. Exceptions not caught here go
    /// on to CrashReport.Guard.
    /// </summary>
    public static int Run(AppOptions o, TextWriter stdout, TextWriter stderr)
    {
        // Comes before the log, lock and store, so checking content leaves the player's data
        // folder alone.
        if (o.CheckContent is { } contentFolder) return ContentLint.Run(contentFolder, stdout);
        var timeline = s_timeline ?? new StartupTimeline();
        timeline.Mark("parsed");
        var log = new DebugLog { Verbose = o.Verbose, KeepInMemory = false };
        CrashReport.Watch(log);
        // Parsed before any folder or window is opened, so a mistake in the script ends the run at
        // once. Null from here on means no script was given.
        List<ScriptCommand>? commands = null;
        if (o.Script is { } scriptPath)
        {
            try
            {
                commands = ScriptParser.Parse(File.ReadAllText(scriptPath), Path.GetFileName(scriptPath));
            }
            catch (ScriptException ex)
            {
                stderr.WriteLine(ex.Message);
                return ScriptRunner.FailureExitCode;
            }
        }

        // MissingDisplay gives the reason as text, or null when a window can be tried. Headless
        // runs skip the question.
        if (!o.Headless && RaylibWindow.MissingDisplay() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay + "; run with --headless to play without a window");
            return 1;
        }

        var dataDir = Path.GetFullPath(o.DataDir ?? DataFolder.Default());
        // One instance per folder: a second one would write back its own stale copy of the progress.
        using var folderLock = DataFolder.TryLock(dataDir, out var inUse);
        // A null lock alone does not stop the run. Only a folder held by another process does; a
        // folder that cannot be written falls through to the in-memory store below.
        if (inUse)
        {
            stderr.WriteLine($"Data folder {dataDir} is in use by another Car Missions instance");
            return 1;
        }
        // Prepare's own message is preferred because it names the actual cause; the lock text is
        // used only when the write test passed but the lock was not obtained. Any problem leaves
        // writableDir null, which also turns off the log file.
        var problem = DataFolder.Prepare(dataDir) ?? (folderLock is null ? "its lock file cannot be created" : null);
        Task<IPreferencesStore> opening;
        string? writableDir = null;
        if (problem is null)
        {
            writableDir = dataDir;
            if (log.OpenFile(Path.Combine(dataDir, "log.txt")) is { } logProblem) stderr.WriteLine(logProblem);
            timeline.Mark("log");
            // Opened on a worker thread while the window opens: neither waits for the other.
            var storePath = Path.Combine(dataDir, SqlitePreferencesStore.FileName);
            // An exception from opening the store stays in the task until Run asks for the result.
            opening = Task.Run<IPreferencesStore>(() => SqlitePreferencesStore.Open(storePath, log));
        }
        else
        {
            var line = $"Data folder {dataDir} cannot be written ({problem}); progress will not be saved";
            stderr.WriteLine(line);
            log.Error(line);
            // An already finished task lets the code below treat both kinds of store alike.
            opening = Task.FromResult<IPreferencesStore>(new MemoryPreferencesStore { NotSavedReason = "the data folder cannot be written" });
        }
        // With null, a crash writes no file and prints one line to standard error.
        CrashReport.SetDataFolder(writableDir);
        var configDir = Path.GetFullPath(o.ConfigDir ?? ConfigFolder.Default());
        // Loaded after the log file is opened, so what the loader logs can reach the file too.
        var settings = SettingsFile.Load(configDir, log).Settings;
        var display = DisplayChoice.Resolve(settings, o);
        timeline.Mark("settings");
        log.Info($"Car Missions starting: {(o.Headless ? "headless" : "window")} {display.Width}x{display.Height}");

        IFrameBackend backend;
        try
        {
            backend = CreateBackend(o, display, settings, log);
            timeline.Mark("window");
            // A file named by the flag replaces the one in the config folder; the two are not
            // merged. Load returns null when the file is missing or has no good line, and headless
            // runs never read it.
            if (backend is RaylibWindow padWindow && GamepadMappings.Load(o.GamepadMappings ?? Path.Combine(configDir, GamepadMappings.FileName), log) is { } pads)
            {
                padWindow.AddGamepadMappings(pads);
            }
        }
        catch (InvalidOperationException ex)
        {
            // The store may still be opening on its worker thread. This path waits for it and
            // disposes it, since no engine exists yet to take it over.
            stderr.WriteLine(ex.Message + "; run with --headless to play without a window");
            log.Error(ex.Message);
            (opening.GetAwaiter().GetResult() as IDisposable)?.Dispose();
            return 1;
        }
        // Using variables are disposed in reverse order: the hash and recording first, then the
        // engine, then the window, and the folder lock last. Keep the lock declared first, so that
        // the folder stays held while the rest shuts down.
        using var backendScope = backend;
        // Null in a headless run, which has no window to create audio from.
        var audio = (backend as RaylibWindow)?.CreateAudio(log);
        timeline.Mark("audio");
        // Waits for the worker if it is still busy. A failed open is rethrown here as its own
        // exception type, not wrapped in an AggregateException.
        var prefs = opening.GetAwaiter().GetResult();
        timeline.Mark("store");
        using var engine = new GameEngine(new EngineOptions
        {
            Log = log,
            // Writes can be held aside while the menu's attract show plays.
            Prefs = new SandboxPreferencesStore(prefs),
            ScreenWidth = display.Width,
            ScreenHeight = display.Height,
            Settings = settings,
            DataDirectory = writableDir,
            Headless = backend.IsHeadless,
            Audio = audio,
        });
        // Screenshots and links need the real window, so a headless run does not get these two
        // hooks.
        if (engine.Platform is DesktopPlatform desktop && backend is RaylibWindow window)
        {
            desktop.ScreenshotWriter = window.SaveScreenshot;
            desktop.UrlOpener = window.OpenUrl;
        }

        timeline.Mark("engine");
        GameSetup.Install(engine, new GameSetupOptions(writableDir, Path.Combine(AppContext.BaseDirectory, "content"), o.DevTools) { ContentInBackground = true });
        timeline.Mark("install");
        if (o.Autopilot) GameSetup.SetAutopilot(engine, true);
        // The validator has already refused bad text, so the else branch serves runs without the
        // flag.
        if (o.Mission is not null && MissionChoice.TryParse(o.Mission, out var choice, out _)) GameSetup.Start(engine, choice.Type, choice.Number);
        else GameSetup.Start(engine);
        GameSetup.ShowUnsavedNotice(engine);
        timeline.Mark("scene");

        var script = commands is null ? null : new ScriptRunner(commands, Path.GetFileName(o.Script!), stdout, stderr, on => GameSetup.SetAutopilot(engine, on));
        RunRecorder? recorder;
        try
        {
            // Opening the writer now makes a bad path fail before play starts; an existing file is
            // overwritten. The recorder gets the resolved size, not the raw flags, so a replay
            // does not depend on the settings file of the moment.
            recorder = o.Record is null ? null : new RunRecorder(new StreamWriter(o.Record), ReplayFlags(o, display), display.Width, display.Height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--record: cannot write {o.Record}: {ex.Message}");
            return 1;
        }
        using var recording = recorder;
        using var hash = o.PrintRunHash ? new RunHash() : null;
        // One driver carries the script, recorder and hash together, and any of them may be null.
        // With none of them the host gets no driver.
        var driver = script is null && recorder is null && hash is null ? null : new AppDriver(script, recorder, hash);
        // Only the host sees the wrapped backend. The wrapper is not a RaylibWindow, so the type
        // tests above must use the plain one. Runs with a frame limit or a script hold a crash
        // message for 3 seconds instead of 60; a crashing worker thread waits 5 seconds longer
        // than that, so 8 or 65.
        var host = new GameHost(engine, CrashReport.Watch(backend, holdSeconds: o.Frames > 0 || o.Script is not null ? 3 : 60)) { MaxFrames = o.Frames, FinalScreenshot = o.Screenshot, Driver = driver };
        // The first tick's own cost splits the last step: physics (the first sync of every body) and the rest.
        engine.CostClock = TimeProvider.System;
        // Removes the clock once the first frame is drawn, so the cost measuring set up here
        // covers startup only.
        host.FirstFrameDrawn += () =>
        {
            timeline.Mark("first frame");
            engine.CostClock = null;
            log.Info(timeline.Line() + $"; first tick: physics {engine.LastFrameCost.Physics.TotalMilliseconds:F0} ms, the rest {engine.LastFrameCost.Logic.TotalMilliseconds:F0} ms");
        };
        var code = host.Run();
        // Taken after the loop ends but before the engine is disposed, because both calls read the
        // engine.
        if (hash is not null) stdout.WriteLine($"run hash {hash.Finish(engine)} ({RunHash.Counters(engine)})");
        log.Info($"Car Missions stopping after {host.FramesRun} frames; first frame after {host.FirstFrameSeconds * 1000:F0} ms");
        return code;
    }

    /// <summary>The flags a recording must be played back with to start where it started.</summary>
    private static string ReplayFlags(AppOptions o, DisplayChoice display) =>
        (o.Mission is null ? "" : "--mission " + o.Mission + " ") + $"--width {display.Width} --height {display.Height}";

    /// <summary>
    /// Makes the headless backend or the window. Run catches an InvalidOperationException from here
    /// and suggests --headless.
    /// </summary>
    private static IFrameBackend CreateBackend(AppOptions o, DisplayChoice display, DesktopSettings settings, DebugLog log)
    {
        // The ?? yields a value when either flag is set, so one warning covers both, and the run
        // goes on without them.
        if (o.Headless && (o.FrameLog ?? o.DrawLists) is not null) log.Warning("--frame-log and --draw-lists time the window; a headless run writes neither");
        if (o.Headless) return new HeadlessBackend(o.FrameTime);
        // Opened as a window first: full screen then takes the monitor's own size.
        var window = new RaylibWindow(display.Width, display.Height, false, log);
        // Applies the resolved mode, not settings.DisplayMode, so that --fullscreen and --windowed
        // win for this run.
        window.UseSettings(settings, display.Mode);
        window.ViewDistance = o.ViewDistance;
        // Either flag alone starts the frame log, and the path that was not given is passed as
        // null.
        if (o.FrameLog is not null || o.DrawLists is not null) window.StartFrameLog(o.FrameLog, o.DrawLists);
        return window;
    }
}
