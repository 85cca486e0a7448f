/*
 * Runs the built app as a separate process through AppRunner and judges it from outside, by exit
 * code, output and the files left in the data folder. Exit code 0 means a normal end, 1 a refused
 * flag and 2 a script that could not be read or carried out. Each test has its own temporary
 * folder, deleted afterwards, so saved progress does not pass from one test to another.
 */
namespace CarMissions.Tests;

public sealed class AppTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_run_leaves_the_store_and_the_log_in_the_data_folder()
    {
        var r = AppRunner.Run(_dir, "--headless", "--frames", "600");

        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
        var log = File.ReadAllText(Path.Combine(_dir, "log.txt"));
        Assert.Contains("Scene loaded: MainMenu", log);
        Assert.Contains("after 600 frames", log);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--width", "ten")]
    [InlineData("--mission", "race:19")]
    [InlineData("--frames", "-3")]
    [InlineData("--view-distance", "0")]
    [InlineData("--windowed", "--fullscreen")]
    public void A_bad_flag_exits_1_and_writes_nothing(params string[] args)
    {
        // The folder is deliberately not created. AppRunner also places the config folder inside
        // it, so its absence afterwards shows that neither data nor settings were written.
        var data = Path.Combine(_dir, "untouched");
        var r = AppRunner.Run(data, args);

        Assert.Equal(1, r.ExitCode);
        Assert.NotEqual("", r.Stderr.Trim());
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_script_line_that_cannot_be_carried_out_stops_with_exit_2_naming_the_line()
    {
        var script = AppRunner.WriteScript(_dir, "# opening\nwait 0.1\nclick NoSuchButton\nquit\n");

        var r = AppRunner.Run(_dir, "--headless", "--script", script);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("play.txt:3:", r.Stderr);
        Assert.Contains("NoSuchButton", r.Stderr);
    }

    [Fact]
    public void A_click_on_the_first_line_waits_for_the_scene_to_start()
    {
        var script = AppRunner.WriteScript(_dir, "click BuyCashButton\nwait 0.5\nexpect-scene PurchaseCoins\nquit\n");

        var r = AppRunner.Run(_dir, "--headless", "--script", script);

        // Passes stderr as the failure message, so a broken run shows which script line stopped
        // it.
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal("cash", new PlayRecord(_dir).Prefs["purchaseType"].String);
    }

    [Fact]
    public void A_script_with_an_unknown_command_is_refused_before_the_game_starts()
    {
        var script = AppRunner.WriteScript(_dir, "wait 1\nfly away\n");

        var r = AppRunner.Run(_dir, "--headless", "--script", script);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("play.txt:2: unknown command 'fly'", r.Stderr);
    }

    [Fact]
    public void A_script_checks_the_scene_and_lists_buttons()
    {
        var script = AppRunner.WriteScript(_dir, "expect-scene 0\nbuttons\nexpect-scene MainMenu\nexpect-scene 3\n");

        var r = AppRunner.Run(_dir, "--headless", "--script", script);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("buttons on MainMenu:", r.Stdout);
        Assert.Contains("play.txt:4: expected scene 3", r.Stderr);
    }

    [Fact]
    public void An_unwritable_data_folder_still_runs_on_memory_and_says_so()
    {
        // A plain file stands where the parent folder should be, so the data folder cannot be
        // created, whatever rights the test runs with.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");

        var r = AppRunner.Run(Path.Combine(blocker, "data"), "--headless", "--frames", "30");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("progress will not be saved", r.Stderr);
    }

    [Fact]
    public void A_broken_store_is_moved_aside_and_the_game_starts()
    {
        // The text lacks the header a SQLite file begins with, so it cannot be opened as a
        // database. Exactly one renamed copy must remain beside the new store.
        File.WriteAllText(Path.Combine(_dir, "prefs.db"), "garbage garbage garbage garbage garbage garbage garbage");

        var r = AppRunner.Run(_dir, "--headless", "--frames", "10");

        Assert.Equal(0, r.ExitCode);
        Assert.Single(Directory.GetFiles(_dir, "prefs.db.broken-*"));
        Assert.Contains("moved aside", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void The_same_autopilot_run_scores_the_same_every_time()
    {
        string Counters(string name)
        {
            // Separate data folders keep the second run from starting with what the first one
            // saved, which could change the result by itself.
            var data = Path.Combine(_dir, name);
            var r = AppRunner.Run(data, "--headless", "--mission", "challenge:1", "--autopilot", "--frames", "1500");
            Assert.Equal(0, r.ExitCode);
            // Single throws unless the log holds exactly one such line, so two runs that both
            // failed to log it cannot pass as equal.
            return File.ReadLines(Path.Combine(data, "log.txt")).Single(l => l.StartsWith("_collectedCheckpoints ", StringComparison.Ordinal));
        }

        Assert.Equal(Counters("first"), Counters("second"));
    }
}
