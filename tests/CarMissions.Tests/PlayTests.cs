/*
 * Plays the built game from scripts and checks the exit code, the printed output and what the run
 * left on disk. Each test gets its own temporary folder from PlayFolder, starts the game through
 * AppRunner with a data folder inside it, and then loads that folder into a PlayRecord. Payouts
 * that vary between runs are taken from the game's log and compared with the store and the
 * analytics events, so the three must agree. The display-sensitive tests share a collection that
 * does not run in parallel, while the long session has a class outside it.
 */
namespace CarMissions.Tests;

/// <summary>A fresh folder for one run of the built game, its data folder inside.</summary>
public abstract class PlayFolder : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two tests share this folder.
    /// </summary>
    protected readonly string _dir = Directory.CreateTempSubdirectory("play-").FullName;

    protected string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        // Runs after each test, passed or failed, and takes the data folder and the pictures with
        // it.
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Tests that run after all others, one at a time: a window another test opens on the same display takes
/// the focus, and the game whose window lost it pauses in the middle of a walk.
/// </summary>
[CollectionDefinition(nameof(AloneOnTheDisplay), DisableParallelization = true)]
public sealed class AloneOnTheDisplay;

/// <summary>The built game played by scripts from tests/scripts, checked through what it leaves in its data folder.</summary>
[Collection(nameof(AloneOnTheDisplay))]
public sealed class PlayTests : PlayFolder
{
    /// <summary>
    /// The scenes in the order walk.txt must load them, returns to the menu included. A change to
    /// the script's route has to be made here too.
    /// </summary>
    private static readonly string[] WalkScenes =
    [
        "MainMenu", "MissionSelect", "Garage", "Mission", "MainMenu",
        "MissionSelect", "Garage", "MissionSelect", "MainMenu",
        "Garage", "Mission", "MainMenu",
        "Garage", "MainMenu", "Settings", "MainMenu", "PurchaseCoins", "MainMenu",
    ];

    /// <summary>
    /// File names of the pictures without their extension. The headless test uses the count, the
    /// window test the names.
    /// </summary>
    private static readonly string[] WalkShots =
    [
        "01-main-menu", "02-challenges", "03-garage", "04-challenge", "05-pause",
        "06-races", "07-diamonds", "08-garage-mode", "09-settings", "10-shop",
    ];

    [Fact]
    public void The_walk_script_reaches_every_screen_headless()
    {
        var r = AppRunner.Run(Data, "--headless", "--script", AppRunner.Script("walk.txt"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(WalkScenes, new PlayRecord(Data).ScenesLoaded);
        // Without a window each picture request prints a skip line instead, so ten such lines show
        // that the script got to all ten pictures.
        Assert.Equal(WalkShots.Length, r.Stdout.Split('\n').Count(l => l.EndsWith("skipped: nothing is drawn headless", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void The_walk_script_draws_each_screen_in_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the window test runs under Xvfb in CI");
        // The window's own push prompt and ads: the walk answers the one and closes the others before each picture.
        var r = AppRunner.RunIn(_dir, Data, null, "--script", AppRunner.Script("walk.txt"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        // The same list as in the headless test, so the window's prompt and ads must not alter the
        // route.
        Assert.Equal(WalkScenes, new PlayRecord(Data).ScenesLoaded);
        foreach (var shot in WalkShots)
        {
            // Pictures are looked for in the test's own folder, beside the data folder and not in
            // it.
            var path = Path.Combine(_dir, shot + ".png");
            Assert.True(File.Exists(path), "no " + shot);
            var (distinct, width, height) = WindowTests.Colours(path);
            Assert.Equal((1280, 720), (width, height));
            // A blank or single-colour frame has the right size too; more than 50 distinct colours
            // shows that something was drawn.
            Assert.True(distinct > 50, $"{shot}: only {distinct} distinct colours");
        }
    }

    [Fact]
    public void A_coin_pack_bought_in_the_shop_buys_the_coin_car()
    {
        var r = AppRunner.Run(Data, "--headless", "--script", AppRunner.Script("coin-car.txt"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        // The script lists the Garage buttons twice, before and after the purchase. The buy button
        // must be in the first list and gone from the second.
        var garage = r.Stdout.Split('\n').Where(l => l.StartsWith("buttons on Garage", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, garage.Length);
        Assert.Contains("PurchaseButton", garage[0]);
        Assert.DoesNotContain("PurchaseButton", garage[1]);
        var play = new PlayRecord(Data);
        Assert.Equal(UserStatisticsFlag, play.Int("openCar6"));
        // The pack brings 30 and the car costs 25, so 5 must be left.
        Assert.Equal(30 - 25, play.Int("PlayerDimons13"));
        Assert.Equal(["coins_30"], play.BusinessItems);
        Assert.Single(play.LogLines, l => l.StartsWith("Store purchase coins_30 paid (SIM-", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value expected under openCar6 once the car has been bought.
    /// </summary>
    private const int UserStatisticsFlag = 13;

    [Fact]
    public void A_challenge_driven_to_the_finish_pays_scores_unlocks_and_pays_again_for_the_video()
    {
        var r = AppRunner.Run(Data, "--headless", "--mission", "challenge:1", "--autopilot", "--script", AppRunner.Script("finish-double.txt"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        var (before, after) = FinishButtons(r.Stdout);
        Assert.Contains("DoubleButton", before);
        Assert.Contains("NextButton", before);
        Assert.DoesNotContain("DoubleButton", after);

        var play = new PlayRecord(Data);
        // Brick contacts vary from run to run: the scorer's own log line gives this run's payout.
        var payout = play.LoggedInt("totalCoins(\\d+)");
        // The payout has to be strictly above the logged minimum; a run that earned just that
        // minimum fails here.
        Assert.True(play.LoggedFloat("minCoins([0-9.]+)") < payout);
        // The colour tags are part of the logged text, so the pattern has to include them.
        var stars = play.LoggedInt("<color=green>This level stars saved</color> (\\d)");
        Assert.InRange(stars, 1, 3);

        // The finish pays once and the video pays the same again: a logged payout of 150 must
        // leave 300 in the store.
        Assert.Equal(2 * payout, play.Int("PlayerCoins"));
        Assert.Equal(stars, play.Int("setLevelStars1"));
        // Finishing level 1 moves this from the first level to the second.
        Assert.Equal(2, play.Int("openLevels"));
        // A wide range, as the driving time is not fixed; it catches a time left at zero or one
        // that ran far too long.
        Assert.InRange(play.Float("levelTime11"), 1f, 40f);
        // The event carries the single payout, without the share added by the video.
        Assert.Equal(["start CAREER LEVEL1", $"complete CAREER LEVEL1 {payout}"], play.Events.Select(e => e.ToString()));
    }

    [Fact]
    public void A_race_driven_to_the_finish_pays_by_par_time_unlocks_and_pays_again_for_the_video()
    {
        var r = AppRunner.Run(Data, "--headless", "--mission", "race:1", "--autopilot", "--script", AppRunner.Script("finish-double.txt"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        var (before, after) = FinishButtons(r.Stdout);
        Assert.Contains("DoubleButton", before);
        Assert.DoesNotContain("DoubleButton", after);

        var play = new PlayRecord(Data);
        var time = play.LoggedFloat("<color=green>After finish race _timerCounter.currentLevelTime </color>([0-9.]+)");
        // The three par times come from the game's own log, so retuning the race does not break
        // the test.
        var par = new[] { 1, 2, 3 }.Select(k => play.LoggedFloat($"race id 1 {k} : ([0-9.]+)")).ToArray();
        // The first par time that is met decides. With pars of 40, 50 and 60, a time of 45 misses
        // the first and meets the second, giving 200 coins and 2 stars; a time equal to a par
        // still meets it.
        var (payout, stars) = time <= par[0] ? (500, 3) : time <= par[1] ? (200, 2) : time <= par[2] ? (100, 1) : (0, 0);
        // Stops here with the times in the message when the autopilot was too slow, since the
        // unlock and payout checks below would then fail with less to go on.
        Assert.True(payout > 0, $"the autopilot took {time} s against par times {string.Join(", ", par)}");

        Assert.Equal(2 * payout, play.Int("PlayerCoins"));
        // The log holds the time as text and the store as a float, so a small rounding difference
        // is allowed.
        Assert.Equal(time, play.Float("raceTimeKey11"), 0.001f);
        Assert.Equal(stars, play.Int("setRaceStars1"));
        Assert.Equal(2, play.Int("openRaces"));
        Assert.Equal(["start RACING LEVEL1", $"complete RACING LEVEL1 {payout}"], play.Events.Select(e => e.ToString()));
    }

    /// <summary>The finish menu's buttons before and after the double-reward video.</summary>
    private static (string Before, string After) FinishButtons(string stdout)
    {
        var lines = stdout.Split('\n').Where(l => l.StartsWith("buttons on Mission:", StringComparison.Ordinal)).ToArray();
        // Exactly two lists are needed, or before and after could not be told apart. A script that
        // prints the buttons once more breaks both finish tests.
        Assert.Equal(2, lines.Length);
        return (lines[0], lines[1]);
    }
}

/// <summary>The longest play, in a class of its own so that it runs beside the others.</summary>
public sealed class SessionPlayTests : PlayFolder
{
    [Fact]
    public void A_session_over_the_whole_game_sends_every_progression_event()
    {
        var r = AppRunner.Run(Data, "--headless", "--script", AppRunner.Script("session.txt"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        var play = new PlayRecord(Data);
        // This takes the first match in the log, which belongs to level 1 because the session
        // plays it before any other level.
        var level1 = play.LoggedInt("totalCoins(\\d+)");
        // Single also fails the test if the session completes no race or more than one.
        var race1 = play.Events.Single(e => e is { Status: "complete", P1: "RACING" }).Score;
        // Counts whole-line matches, one for each diamond entered, so the expected score follows
        // the run instead of a fixed number.
        var diamonds = play.LogLines.Count(l => l == "<color=green>Entered enteredDiamond </color>");
        // The complete sequence, in order: an extra, missing or swapped event fails the
        // comparison. Levels and races that fail end with a fail event that has no score.
        string[] expected =
        [
            "start GAME_FLOW START_GAME", "start GAME_FLOW CHOOSE_LEVEL", "start GAME_FLOW CHOOSE_CAR",
            "start CAREER LEVEL1", $"complete CAREER LEVEL1 {level1}",
            "start CAREER LEVEL2", "fail CAREER LEVEL2",
            "start GAME_FLOW START_GAME", "start GAME_FLOW CHOOSE_LEVEL", "start GAME_FLOW CHOOSE_CAR",
            "start RACING LEVEL1", $"complete RACING LEVEL1 {race1}",
            "start GAME_FLOW START_GAME", "start GAME_FLOW CHOOSE_LEVEL", "start GAME_FLOW CHOOSE_CAR",
            "start RACING LEVEL2", "fail RACING LEVEL2",
            "start GAME_FLOW START_GAME", "start GAME_FLOW CHOOSE_CAR",
            "start FREE_RIDE COLLECT_DIAMONDS", $"complete FREE_RIDE COLLECT_DIAMONDS {diamonds}",
            "start GAME_FLOW START_GAME", "start GAME_FLOW GAME_STORE", "start GAME_FLOW START_GAME",
        ];
        Assert.Equal(expected, play.Events.Select(e => e.ToString()));
        // A race pays one of three fixed amounts, so the score taken from the event is checked
        // against them and not only against itself.
        Assert.Contains(race1, new int?[] { 500, 200, 100 });

        // Only completions carry a score; every line has its time last.
        foreach (var e in play.Events)
        {
            string[] keys = e.Status == "complete"
                ? ["status", "progression01", "progression02", "score", "time"]
                : ["status", "progression01", "progression02", "time"];
            Assert.Equal(keys, e.Keys);
        }
        // No reward is doubled in this session and the failed runs add nothing. With 300 for the
        // level, 500 for the race and 4 diamonds at 100 each, the store must hold 1200.
        Assert.Equal(level1 + race1 + 100 * diamonds, play.Int("PlayerCoins"));
    }
}
