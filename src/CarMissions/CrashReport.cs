using System.Reflection;
using System.Text;
using CarMissions.Engine;
using CarMissions.Engine.Hosting;

namespace CarMissions.App;

/// <summary>
/// Turns any unhandled exception, on any thread, into a crash-&lt;UTC time&gt;.log in the data folder, a
/// message in the window when one is open, and exit code 1. The store is never touched here: what was
/// stored before the crash stays as it was.
/// </summary>
public static class CrashReport
{
    public const int ExitCode = 1;
    public const int KeptLines = 200;

    /// <summary>Set to "main" or "thread" to throw on purpose a moment into the run (tests only).</summary>
    public const string TestCrashVariable = "CARMISSIONS_TEST_CRASH";

    private static readonly object Gate = new();
    private static readonly Queue<string> Recent = new();
    private static readonly ManualResetEventSlim MessageShown = new();
    private static string? _dataDir;
    private static RaylibWindow? _window;
    private static double _holdSeconds = 60;
    private static bool _reported;
    private static string? _crashFile;
    private static int _mainThreadId;
    private static volatile Exception? _fromOtherThread;

    /// <summary>Runs the app's main body; an exception that escapes it is reported before anything is disposed.</summary>
    public static int Guard(Func<int> body)
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try
        {
            return body();
        }
        // The filter runs before the stack unwinds, so the window is still open to show the message.
        catch (Exception ex) when (ReportOnMainThread(ex))
        {
            return ExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
    }

    /// <summary>Keeps the last lines of the log for the crash file.</summary>
    public static void Watch(DebugLog log)
    {
        log.Written += entry =>
        {
            var line = entry.Level switch
            {
                LogLevel.Error => "ERROR " + entry.Text,
                LogLevel.Warning => "WARN " + entry.Text,
                _ => entry.Text,
            };
            lock (Gate)
            {
                Recent.Enqueue(line);
                while (Recent.Count > KeptLines) Recent.Dequeue();
            }
        };
    }

    /// <summary>Where crash files go; null when the data folder cannot be written (standard error only).</summary>
    public static void SetDataFolder(string? dir)
    {
        lock (Gate) _dataDir = dir;
    }

    /// <summary>The window that shows the message, and how long it waits to be dismissed.</summary>
    public static IFrameBackend Watch(IFrameBackend backend, double holdSeconds)
    {
        lock (Gate)
        {
            _window = backend as RaylibWindow;
            _holdSeconds = holdSeconds;
        }
        return new WatchedBackend(backend);
    }

    /// <summary>Writes the crash file; returns its path, or null when there is no folder to write it in.</summary>
    public static string? Write(Exception ex, string thread, DateTimeOffset now)
    {
        string? dir;
        string[] lines;
        lock (Gate)
        {
            dir = _dataDir;
            lines = [.. Recent];
        }
        var text = new StringBuilder()
            .AppendLine($"Car Missions {Version} crashed at {now:yyyy-MM-dd HH:mm:ss}Z on the {thread} thread")
            .AppendLine($"Command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}")
            .AppendLine($"Runtime: {Environment.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}")
            .AppendLine()
            .AppendLine(ex.ToString())
            .AppendLine()
            .AppendLine($"Last {lines.Length} log lines:");
        foreach (var l in lines) text.AppendLine(l);
        Console.Error.WriteLine($"Car Missions crashed: {ex.GetType().Name}: {ex.Message}");
        if (dir is null) return null;
        var stamp = $"{now:yyyyMMddTHHmmssZ}";
        var path = Path.Combine(dir, $"crash-{stamp}.log");
        // Two crashes in one second (a crash loop) keep both files.
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"crash-{stamp}-{n}.log");
        try
        {
            File.WriteAllText(path, text.ToString());
            Console.Error.WriteLine($"Crash log written: {path}");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The crash log could not be written to {dir}: {io.Message}");
            Console.Error.WriteLine(text.ToString());
            return null;
        }
    }

    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    private static bool ReportOnMainThread(Exception ex)
    {
        if (ex is CrashedElsewhereException)
        {
            // Already written by the thread that crashed; it ends the process once the message was seen.
            string? file;
            lock (Gate) file = _crashFile;
            ShowMessage(file);
            MessageShown.Set();
            Thread.Sleep(Timeout.Infinite);
        }
        var path = ReportOnce(ex, "main");
        ShowMessage(path);
        return true;
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        var ex = e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString());
        if (Environment.CurrentManagedThreadId == _mainThreadId) return;
        ReportOnce(ex, Thread.CurrentThread.Name ?? $"#{Environment.CurrentManagedThreadId}");
        bool window;
        lock (Gate) window = _window is not null;
        if (window)
        {
            // Only the main thread may draw: hand it the news and wait while it shows the message.
            _fromOtherThread = ex;
            MessageShown.Wait(TimeSpan.FromSeconds(_holdSeconds + 5));
        }
        Environment.Exit(ExitCode);
    }

    private static string? ReportOnce(Exception ex, string thread)
    {
        lock (Gate)
        {
            if (_reported) return null;
            _reported = true;
        }
        var path = Write(ex, thread, WallClock.System.GetUtcNow());
        lock (Gate) _crashFile = path;
        return path;
    }

    private static void ShowMessage(string? path)
    {
        RaylibWindow? window;
        double hold;
        lock (Gate)
        {
            window = _window;
            hold = _holdSeconds;
        }
        if (window is null) return;
        try
        {
            window.ShowFatalMessage("Car Missions has crashed",
                [
                    "Sorry: something went wrong and the game must close.",
                    "Your stored progress is safe.",
                    path is null ? "Details are in the data folder (crash-....log)." : "Details: " + path,
                    "",
                    "Press any key to close.",
                ], hold);
        }
        catch (Exception)
        {
            // The window itself may be what broke; the crash file is already written.
        }
    }

    private sealed class CrashedElsewhereException(Exception inner) : Exception("crashed on another thread", inner);

    /// <summary>Passes everything through; brings another thread's crash to the main thread once a frame.</summary>
    private sealed class WatchedBackend(IFrameBackend inner) : IFrameBackend
    {
        private readonly string? _testCrash = Environment.GetEnvironmentVariable(TestCrashVariable);
        private long _frames;

        public bool IsHeadless => inner.IsHeadless;
        public float? FixedFrameTime => inner.FixedFrameTime;
        public bool ShouldClose => inner.ShouldClose;

        public float BeginFrame(GameEngine engine)
        {
            if (_fromOtherThread is { } ex) throw new CrashedElsewhereException(ex);
            if (++_frames == 30) ThrowForTest();
            return inner.BeginFrame(engine);
        }

        private void ThrowForTest()
        {
            switch (_testCrash)
            {
                case "main": throw new InvalidOperationException("test crash on the main thread");
                case "thread":
                    new Thread(() => throw new InvalidOperationException("test crash on a worker thread")) { Name = "test-worker", IsBackground = true }.Start();
                    break;
            }
        }

        public void Render(GameEngine engine) => inner.Render(engine);
        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public bool PollFocusChange(out bool focused) => inner.PollFocusChange(out focused);
        public void Dispose() => inner.Dispose();
    }
}
