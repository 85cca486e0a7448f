/*
 * Checks the log's file output against real files: rotation by size, several writers sharing one
 * path, and a path that cannot be opened. Each test gets its own temporary directory, deleted on
 * disposal, so no log carries over between tests.
 */
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class DebugLogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("log-").FullName;

    private string LogPath => Path.Combine(_dir, "log.txt");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_rotates_past_a_megabyte_keeping_the_previous_one()
    {
        using var log = new DebugLog { KeepInMemory = false };
        Assert.Null(log.OpenFile(LogPath));
        var line = new string('x', 99);
        for (var i = 0; i < 12_000; i++) log.Info(line);

        var old = new FileInfo(LogPath + ".1");
        Assert.True(old.Exists);
        Assert.InRange(old.Length, 1024 * 1024, 1024 * 1024 + 100);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 1024 * 1024);
        Assert.Equal(12_000, File.ReadLines(old.FullName).Count() + File.ReadLines(LogPath).Count());
    }

    [Fact]
    public void Several_writers_on_one_file_never_lose_each_others_lines()
    {
        const int writers = 4, lines = 1500;
        var logs = Enumerable.Range(0, writers).Select(_ => new DebugLog { KeepInMemory = false }).ToArray();
        foreach (var l in logs) Assert.Null(l.OpenFile(LogPath));

        // The 6,000 lines of about 60 bytes come to some 360 KB, below the rotation size, so
        // reading LogPath alone finds them all.
        Parallel.For(0, writers, w =>
        {
            for (var i = 0; i < lines; i++) logs[w].Info($"writer {w} line {i} " + new string('.', 40));
        });
        foreach (var l in logs) l.Dispose();

        var written = File.ReadAllLines(LogPath);
        Assert.Equal(writers * lines, written.Length);
        Assert.Equal(writers * lines, written.Distinct().Count());
        Assert.All(written, l => Assert.Matches(@"^writer \d line \d+ \.{40}$", l));
    }

    [Fact]
    public void A_directory_named_like_the_log_is_kept_and_the_log_stays_in_memory()
    {
        Directory.CreateDirectory(LogPath);
        using var log = new DebugLog();

        // OpenFile reports failure through its returned text, and null means success.
        var problem = log.OpenFile(LogPath);
        log.Info("still logging");

        Assert.Contains(LogPath, problem);
        Assert.True(Directory.Exists(LogPath));
        Assert.True(log.Contains("still logging"));
    }
}
