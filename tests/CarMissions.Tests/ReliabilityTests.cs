/*
 * Runs the built game under awkward conditions and checks that it gives a short message, the right
 * exit code and leaves existing files alone. The cases cover a data folder in use, empty flag
 * values, no display, a locked store and a directory in the log's place. Several tests first make
 * a short run to fill the folder, then compare its state before and after a second run. Every test
 * has its own temporary folder, which is removed once the processes and connections using it are
 * gone.
 */
using CarMissions.App;
using Microsoft.Data.Sqlite;

namespace CarMissions.Tests;

public sealed class ReliabilityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-rel-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which can stop
        // the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every entry of the folder with its size and time of last write.</summary>
    private string Listing() => string.Join("\n", Directory.GetFileSystemEntries(_dir).Order()
        .Select(p => $"{Path.GetFileName(p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p):O}"));

    /// <summary>Reads a log a running game is appending to; each append holds the file for a moment.</summary>
    private static string[] LinesOf(string path)
    {
        // Allows 100 retries 5 ms apart, about half a second; after that the IOException goes to
        // the caller.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return File.ReadAllLines(path);
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(5);
            }
        }
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_names_it_exits_1_and_writes_nothing()
    {
        // Creates the log first, so that its line count can serve as the starting point below.
        Assert.Equal(0, AppRunner.Run(_dir, "--headless", "--frames", "10").ExitCode);
        var log = Path.Combine(_dir, "log.txt");
        var linesBefore = File.ReadAllLines(log).Length;

        // The huge frame count keeps this instance alive until the test kills it.
        using var first = AppRunner.Start(null, null, ["--data-dir", _dir, "--config-dir", Path.Combine(_dir, "config"), "--headless", "--frames", "100000000"]);
        try
        {
            // Waits up to 15 seconds (300 times 50 ms) for at least two new log lines, the sign
            // that the first instance is up and holds the folder. Starting the second too early
            // could let it win the folder.
            for (var i = 0; i < 300 && LinesOf(log).Length <= linesBefore + 1; i++) Thread.Sleep(50);
            var second = AppRunner.Run(_dir, "--headless", "--frames", "30");

            Assert.Equal(1, second.ExitCode);
            Assert.Equal($"Data folder {_dir} is in use by another Car Missions instance", second.Stderr.Trim());
            Assert.False(first.HasExited);
            // Just the second run was given 30 frames, so this text in the log would mean that it
            // had played and written.
            Assert.DoesNotContain("after 30 frames", string.Join("\n", LinesOf(log)));
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill returns before the process is gone; waiting lets it release its files before
            // the folder is deleted.
            first.WaitForExit();
        }
    }

    [Fact]
    public void A_folder_held_by_another_process_is_left_exactly_as_it_was()
    {
        Assert.Equal(0, AppRunner.Run(_dir, "--headless", "--frames", "10").ExitCode);
        var before = Listing();

        // The test process holds the lock itself, so no other game writes to the folder and any
        // change must come from the refused run.
        using (DataFolder.TryLock(_dir, out var inUse))
        {
            // Confirms that the lock was free and is now held here; otherwise the refusal below
            // would prove nothing.
            Assert.False(inUse);
            var r = AppRunner.Run(_dir, "--headless", "--frames", "30");
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("is in use", r.Stderr);
        }

        // Compares names, sizes and write times, so even rewriting a file with the same content
        // would show.
        Assert.Equal(before, Listing());
        // With the lock released the folder must work again.
        Assert.Equal(0, AppRunner.Run(_dir, "--headless", "--frames", "10").ExitCode);
    }

    public static TheoryData<string[], string> EmptyFlags => new()
    {
        { ["--headless", "--script", ""], "--script: no file named" },
        { ["--headless", "--data-dir", ""], "--data-dir: no folder named" },
    };

    [Theory]
    [MemberData(nameof(EmptyFlags))]
    public void An_empty_flag_value_gets_one_line_and_exit_1(string[] args, string line)
    {
        var r = AppRunner.RunBare(null, args);

        Assert.Equal(1, r.ExitCode);
        Assert.Equal(line, r.Stderr.Trim());
    }

    [Fact]
    public void A_window_run_without_a_display_gets_one_line_and_exit_1()
    {
        // This folder is never created by the test, so its absence at the end shows that the game
        // gave up before touching the disk.
        var data = Path.Combine(_dir, "untouched");
        // Both variables are blanked, as either X11 or Wayland could otherwise supply a display.
        var r = AppRunner.Run(data, new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, "--frames", "5");

        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("No display", r.Stderr);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_store_locked_by_another_program_is_neither_moved_aside_nor_written()
    {
        var db = Path.Combine(_dir, "prefs.db");
        Assert.Equal(0, AppRunner.Run(_dir, "--headless", "--frames", "10").ExitCode);
        var bytes = File.ReadAllBytes(db);

        // Without pooling, disposing the connection really closes it, which ends the open
        // transaction and frees the file for the byte comparison.
        using (var holder = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // The exclusive transaction locks out other connections, and the update matches no
            // row, so the holder itself changes no data.
            cmd.CommandText = "BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE 0;";
            cmd.ExecuteNonQuery();

            var r = AppRunner.Run(_dir, "--headless", "--frames", "60");

            // A locked store does not stop the game: it runs to the end and notes the lock in its
            // log.
            Assert.Equal(0, r.ExitCode);
            Assert.Contains("is locked by another program", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        }

        Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.db.broken-*"));
        Assert.Equal(bytes, File.ReadAllBytes(db));
    }

    [Fact]
    public void A_directory_named_like_the_log_is_kept_and_the_game_still_saves()
    {
        // A directory under this name makes it impossible to open the log as a file.
        Directory.CreateDirectory(Path.Combine(_dir, "log.txt"));

        var r = AppRunner.Run(_dir, "--headless", "--frames", "30");

        Assert.Equal(0, r.ExitCode);
        // The notice is expected on stderr, as there is no log file to hold it.
        Assert.Contains("log.txt is a directory", r.Stderr);
        Assert.True(Directory.Exists(Path.Combine(_dir, "log.txt")));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }
}
