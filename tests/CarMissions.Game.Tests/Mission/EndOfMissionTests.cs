/*
 * Each ending is driven to its trigger, then read twice: the banner at once, and the finish or
 * lose panel about five seconds later. Both the steps before a trigger and the waits after it are
 * timed closely, so a change to the countdown, the inactivity limit or that delay shows up here.
 * The start of a mission is covered as well, with the GO banner and the controls hint, whose
 * wording is tied to the default bindings.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

/// <summary>How the end of a mission shows: a banner at once, and on a loss the reason on the lose panel.</summary>
public sealed class EndOfMissionTests : GameTestKit
{
    /// <summary>
    /// Null stands for a hidden banner, so one comparison checks both that it shows and what it
    /// says.
    /// </summary>
    private string? Banner => Obj("EndBanner").ActiveSelf ? Text("EndBanner") : null;

    [Fact]
    public void A_challenge_left_alone_shows_time_up_then_loses_for_no_progress()
    {
        StartChallenge(1);
        // The countdown and 19.8 idle seconds stop just short of the 20-second limit; the next 0.4
        // seconds cross it.
        Engine.RunSeconds(3f + 19.8f);
        Assert.Null(Banner);
        Engine.RunSeconds(0.4f);
        Assert.Equal("TIME UP", Banner);
        Engine.RunSeconds(5.1f);
        Assert.True(Obj("LoseMenu").ActiveSelf);
        Assert.Null(Banner);
        Assert.Equal("No progress for 20 seconds", Text("LoseText"));
    }

    [Fact]
    public void A_crash_shows_at_once_and_a_payout_under_the_minimum_says_how_far_short_it_is()
    {
        // Level 1 of 5 checkpoints, 2 cars, 10 bricks: at most 360, so more than 144 wins at difficulty 0.
        StartChallenge(1);
        Engine.RunSeconds(4f);
        Hit(Obj("SceneCar0"));
        Engine.RunFrames(1);
        Assert.Equal("CRASH!", Banner);
        // The crash does not take the controls away at once; the lose panel follows five seconds
        // later.
        Assert.True(Controller.CanControl);
        Engine.RunSeconds(5.1f);
        Assert.True(Obj("LoseMenu").ActiveSelf);
        // More than 144 is needed, so the smallest whole payout that wins, and the one named here,
        // is 145.
        Assert.Equal("Too few points: 55 of the 145 needed", Text("LoseText"));
    }

    /// <summary>
    /// The third par time is 22.3 seconds, so 21 wins and 23 loses.
    /// </summary>
    [Theory]
    [InlineData(21f, null)]
    [InlineData(23f, "Slower than the third par time: 00 : 23 : 00 against 00 : 22 : 300")]
    public void A_race_shows_finish_at_the_last_checkpoint_and_a_slow_one_loses_with_both_times(float time, string? reason)
    {
        StartRace(1);
        Engine.RunSeconds(4f);
        Manager.EnterCheckPoints(true, 2);
        Manager.RaceFinished();
        Engine.RunFrames(1);
        Assert.Equal("FINISH", Banner);
        // Written after the finish, yet it decides the outcome, so the run is judged later, when
        // the panel opens. The lose text repeats exactly 23 seconds, so the clock must stand still
        // after the finish.
        Timer.currentLevelTime = time;
        Engine.RunSeconds(5.1f);
        Assert.Equal(reason is not null, Obj("LoseMenu").ActiveSelf);
        if (reason is not null) Assert.Equal(reason, Text("LoseText"));
        else Assert.True(Obj("FinishMenu").ActiveSelf);
    }

    [Fact]
    public void The_countdown_ends_with_go()
    {
        StartChallenge(1);
        while (Engine.Clock.Time < 3f) Engine.RunFrames(1);
        Engine.RunFrames(1);
        Assert.True(Obj("GoBanner").ActiveSelf);
        Assert.Equal("GO!", Text("GoBanner"));
        // The small margin carries the clock just past the moment the banner is due to go.
        Engine.RunSeconds(TimeCounter.GoSeconds + 0.05f);
        Assert.False(Obj("GoBanner").ActiveSelf);
    }

    /// <summary>
    /// Missions 1 to 3 show the hint during the countdown and mission 4 is the first without it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_controls_hint_shows_in_the_countdown_of_the_first_missions_and_always_in_the_pause_menu(int level, bool inCountdown)
    {
        StartChallenge(level);
        Engine.RunSeconds(0.5f);
        Assert.Equal(inCountdown, Obj("CountdownControlsHint").ActiveInHierarchy);
        Engine.RunSeconds(3f);
        Assert.False(Obj("CountdownControlsHint").ActiveInHierarchy);
        Click("PauseButton");
        Assert.True(Obj("PauseControlsHint").ActiveInHierarchy);
        Assert.Equal(ControlsHint.KeysLine, Text("PauseControlsHintKeys"));
    }

    [Theory]
    [InlineData(GameAction.Pause, Key.Escape, PadInput.Start, "Esc pause", "Start pause")]
    [InlineData(GameAction.Recover, Key.R, PadInput.Y, "R recover", "Y recover")]
    [InlineData(GameAction.Handbrake, Key.Space, PadInput.X, "Space handbrake", "X handbrake")]
    public void The_controls_hint_names_the_default_bindings(GameAction action, Key key, PadInput pad, string keyWords, string padWords)
    {
        var d = ActionMap.Defaults();
        // The binding and the wording are checked side by side, so changing a default key or
        // button without the hint text, or the reverse, fails here.
        Assert.Equal((key, pad), (d.KeyFor(action, 0), d.PadFor(action)));
        Assert.Contains(keyWords, ControlsHint.KeysLine, StringComparison.Ordinal);
        Assert.Contains(padWords, ControlsHint.PadLine, StringComparison.Ordinal);
    }
}
