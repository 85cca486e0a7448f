/*
 * Checks what is left behind when the app dies of an unhandled exception. One test makes a real
 * app process crash through an environment variable, then reads the crash log and the saved
 * preferences. The other calls CrashReport inside the test process, where its watched log and data
 * folder are static state: Watch and SetDataFolder come before Write, and the folder is cleared at
 * the end.
 */
using CarMissions.App;
using CarMissions.Engine;

namespace CarMissions.Tests;

public sealed class CrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("main", "on the main thread")]
    [InlineData("thread", "on the test-worker thread")]
    public void An_unhandled_exception_writes_a_crash_log_exits_1_and_leaves_the_store_alone(string where, string header)
    {
        // Both are closed before the app starts, so the values are in the file and this process no
        // longer holds it open.
        using (var log = new DebugLog())
        using (var store = SqlitePreferencesStore.Open(Path.Combine(_dir, "prefs.db"), log))
        {
            store.SetInt("openLevels", 7);
            store.SetString("kept", "yes");
        }

        var r = AppRunner.Run(_dir, new Dictionary<string, string> { [CrashReport.TestCrashVariable] = where }, "--headless", "--frames", "100000");

        Assert.Equal(1, r.ExitCode);
        var file = Assert.Single(Directory.GetFiles(_dir, "crash-*.log"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.log$", file);
        var text = File.ReadAllText(file);
        Assert.Contains(header, text);
        Assert.Contains($"Car Missions {CrashReport.Version} crashed", text);
        // The flags AppRunner puts in front, --data-dir and --config-dir, belong to the reported
        // command line, so this text depends on the order in which it adds them.
        Assert.Contains($"Command line: --data-dir {_dir} --config-dir {Path.Combine(_dir, "config")} --headless --frames 100000", text);
        Assert.Contains("InvalidOperationException: test crash", text);
        Assert.Contains("at CarMissions.App.CrashReport", text);
        // The log's own lines up to the crash come with it.
        Assert.Contains("Scene loaded: MainMenu", text);
        Assert.Contains(file, r.Stderr);

        using var after = SqlitePreferencesStore.Open(Path.Combine(_dir, "prefs.db"), new DebugLog());
        Assert.Equal(7, after.GetInt("openLevels"));
        Assert.Equal("yes", after.GetString("kept"));
        // Looked at after the store was reopened, so it also shows that this opening did not find
        // the file damaged and move it aside.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.broken-*"));
    }

    [Fact]
    public void The_crash_log_keeps_only_the_last_200_log_lines()
    {
        using var log = new DebugLog();
        CrashReport.Watch(log);
        for (var i = 0; i < 450; i++) log.Info($"line {i}");
        // Set after the logging, so lines logged before the folder is known must be kept as well.
        CrashReport.SetDataFolder(_dir);

        var path = CrashReport.Write(new InvalidOperationException("boom"), "main", new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));

        Assert.EndsWith("crash-20260102T030405Z.log", path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Last 200 log lines:", text);
        Assert.Contains("line 449", text);
        Assert.Contains("line 250", text);
        Assert.DoesNotContain("line 249\n", text);
        // A second crash in the same second keeps the first file.
        var second = CrashReport.Write(new InvalidOperationException("again"), "main", new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
        Assert.EndsWith("crash-20260102T030405Z-2.log", second);
        // The folder is static and Dispose is about to delete it; without this, later crash
        // reports in the test process would still point there.
        CrashReport.SetDataFolder(null);
    }
}
