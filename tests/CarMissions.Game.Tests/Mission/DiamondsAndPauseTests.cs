/*
 * Covers the diamond free ride and the pause menu, which meet where a player leaves a run.
 * Collected diamonds are kept in Stats as a flag for each id, a running total and a count not yet
 * paid for, so they outlive a scene reload. Home pays the unpaid count at 100 each, while replay
 * and garage leave it for a later payment. The pause tests follow State.Pause, the clock's time
 * scale and the panels together, because a flag or a zero time scale carried into the next scene
 * would upset its first pause.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class DiamondsAndPauseTests : GameTestKit
{
    /// <summary>
    /// Looked up on each read because loading the scene again builds new diamonds, and an array
    /// kept from before would point at the old ones.
    /// </summary>
    private Diamond[] Diamonds => Engine.FindObjectOfType<DiamondMission>()!.diamonds;

    [Fact]
    public void Diamonds_collected_on_earlier_visits_stay_collected()
    {
        Stats.SetCollectedDiamond(2);
        Stats.SetCollectedDiamond(7);
        Stats.SetCollectedDiamond(9);
        // The total is stored apart from the flags, so the setup has to write both; the label's 3
        // comes from this number.
        Stats.SetCollectedDiamonds(3);
        StartDiamonds(25);

        Assert.False(Diamonds[2].SceneObject.ActiveSelf);
        Assert.False(Diamonds[7].SceneObject.ActiveSelf);
        Assert.Contains("Collected diamond id : 2", Engine.Log.Lines);
        Assert.Contains("Collected diamond id : 7", Engine.Log.Lines);
        // Ids follow the array order from 0, which is what lets the tests use an array index as a
        // diamond id.
        Assert.Equal(Enumerable.Range(0, 25), Diamonds.Select(d => d.diamondId));
        Assert.True(Obj("DiamondsText").ActiveSelf);
        Assert.Equal("Collected diamonds 3/25", Text("DiamondsText"));
        Assert.False(Obj("FirstTimePanel").ActiveSelf);
        Assert.Contains("Start FREE_RIDE COLLECT_DIAMONDS", Analytics.Events);
        Assert.Contains("LoadBanner Adaptive Top FREE_RIDE_MISSION", Ads.Calls);

        Engine.RunSeconds(3.1f);
        var d = Diamonds[4].SceneObject;
        Pass(d);
        // The second pass over the same diamond must not count: the total goes from 3 to 4, not to
        // 5.
        Pass(d);
        Assert.Equal("Collected diamonds 4/25", Text("DiamondsText"));
        Assert.Equal(4, Stats.GetCollectedDiamonds());
        Assert.True(Stats.GetCollectedDiamond(4));
        // Counts this visit only, so it is 1 although the stored total is 4.
        Assert.Equal(1, Manager._collectedDiamondsPerSession);
        Assert.Contains("<color=yellow>Diamonds _collectedDiamondsPerSession </color>1", Engine.Log.Lines);

        // No inactivity rule on the free ride.
        Engine.RunSeconds(30f);
        Assert.False(State.StartCalculate);

        // Leaving a diamond run keeps its banner (the pause menu hides it).
        Load();
        Assert.DoesNotContain("DestroyBanner", Ads.Calls);
        // The scene has been built again, so the diamond is hidden because of its stored flag, not
        // because of the earlier pass.
        Assert.False(Diamonds[4].SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 400)]
    [InlineData(0, 0)]
    public void Home_from_a_diamond_run_pays_100_a_diamond_of_this_visit(int picked, int paid)
    {
        // A starting balance shows that the payout is added to the cash: 50 and four diamonds give
        // 450, and with none picked it stays 50.
        Stats.SetCash(50);
        StartDiamonds(10);
        Engine.RunSeconds(3.1f);
        for (var i = 0; i < picked; i++) Pass(Diamonds[i].SceneObject);
        Click("PauseButton");
        Click("HomeButton");
        Assert.Equal(50 + paid, Stats.getCash());
        Assert.Contains($"Complete FREE_RIDE COLLECT_DIAMONDS {picked}", Analytics.Events);
        Assert.Contains("ShowInterstitial FINISH_LEVEL", Ads.Calls);
        Assert.Contains("HideBanner", Ads.Calls);
        // The money, the analytics event and the ad call are checked before this frame, the scene
        // change after it.
        Engine.RunFrames(1);
        Assert.Equal(GameScenes.MainMenu, Engine.ActiveScene.BuildIndex);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(State.Pause);
    }

    /// <summary>
    /// A null ad means that no interstitial of any kind may be shown on that way out.
    /// </summary>
    [Theory]
    [InlineData("ReplayButton", GameScenes.Mission, "ShowInterstitial START_LEVEL")]
    [InlineData("GarageButton", GameScenes.Garage, null)]
    public void Replay_and_garage_from_a_diamond_run_pay_nothing(string button, int scene, string? ad)
    {
        StartDiamonds(10);
        Engine.RunSeconds(3.1f);
        Pass(Diamonds[0].SceneObject);
        Click("PauseButton");
        Click(button);
        Engine.RunFrames(1);
        Assert.Equal(0, Stats.getCash());
        // The diamond stays collected although nothing was paid for it, so it cannot be picked up
        // again to earn the money.
        Assert.True(Stats.GetCollectedDiamond(0));
        Assert.Equal(scene, Engine.ActiveScene.BuildIndex);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(State.Pause);
        Assert.DoesNotContain(Analytics.Events, e => e.StartsWith("Complete"));
        if (ad is null) Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowInterstitial"));
        else Assert.Contains(ad, Ads.Calls);
    }

    [Fact]
    public void Diamonds_left_unpaid_by_replay_or_the_garage_are_paid_on_the_next_way_home()
    {
        StartDiamonds(10);
        Engine.RunSeconds(3.1f);
        Pass(Diamonds[0].SceneObject);
        Pass(Diamonds[1].SceneObject);
        Click("PauseButton");
        Click("ReplayButton");
        Engine.RunFrames(1);
        // The replay has reloaded the scene, so the count of two must come from storage and not
        // from the visit.
        Assert.Equal(2, Stats.GetUnpaidDiamonds());

        Engine.RunSeconds(3.1f);
        Pass(Diamonds[2].SceneObject);
        Click("PauseButton");
        Click("HomeButton");
        // Two diamonds carried over and one picked on this visit make three, at 100 each.
        Assert.Equal(300, Stats.getCash());
        Assert.Equal(0, Stats.GetUnpaidDiamonds());

        // A visit left by the garage (or a closed window) is paid when the main menu next opens, as after a restart.
        StartDiamonds(10);
        Engine.RunSeconds(3.1f);
        Pass(Diamonds[5].SceneObject);
        Click("PauseButton");
        Click("GarageButton");
        Engine.RunFrames(1);
        // The garage pays nothing, so the cash stays at 300 with one diamond owed until the main
        // menu opens and brings it to 400.
        Assert.Equal(300, Stats.getCash());
        Engine.LoadSceneNow(GameScenes.MainMenu);
        Engine.RunFrames(1);
        Assert.Equal(400, Stats.getCash());
        Assert.Equal(0, Stats.GetUnpaidDiamonds());
    }

    [Fact]
    public void Home_from_a_challenge_pays_nothing_but_shows_the_interstitial()
    {
        StartChallenge(2);
        Engine.RunSeconds(3.1f);
        Click("PauseButton");
        Click("HomeButton");
        Assert.Equal(0, Stats.getCash());
        // A challenge leaves through the same Home button, so this guards against the free ride's
        // completion event being sent for it.
        Assert.DoesNotContain(Analytics.Events, e => e.Contains("FREE_RIDE"));
        Assert.Contains("ShowInterstitial FINISH_LEVEL", Ads.Calls);
        Assert.Contains("HideBanner", Ads.Calls);
    }

    [Fact]
    public void Pause_and_resume_toggle_the_time_scale_and_the_panels()
    {
        StartChallenge(2);
        Engine.RunSeconds(3.5f);
        Assert.True(Obj("TimeUI").ActiveSelf);
        Press("PauseButton");
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(State.Pause);
        Assert.True(Obj("PauseMenuCanvas").ActiveSelf);
        Assert.False(Obj("DriveCanvas").ActiveSelf);
        Assert.False(Obj("TimeUI").ActiveSelf);
        // Passes when the button is not found as well as when it is inactive or disabled. The text
        // only gives a failing assertion something to show.
        Assert.Null(Engine.Ui.FindButton("PauseButton") is { IsActiveAndEnabled: true } ? "pause reachable" : null);

        // Thirty seconds would be enough to set off the inactivity rule in a running challenge;
        // with the time scale at zero it must not start.
        Engine.RunSeconds(30f);
        Assert.False(State.StartCalculate);

        Click("ResumeButton");
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(State.Pause);
        Assert.False(Obj("PauseMenuCanvas").ActiveSelf);
        Assert.True(Obj("DriveCanvas").ActiveSelf);
        Assert.True(Obj("TimeUI").ActiveSelf);
    }

    [Fact]
    public void Closing_the_pause_menu_while_running_pauses_because_the_flag_decides()
    {
        StartChallenge(2);
        Engine.RunSeconds(3.5f);
        // The call flips State.Pause instead of setting it to running. From false it goes to true
        // and stops the clock, although the panel itself ends up hidden.
        Engine.FindObjectOfType<PauseMenu>()!.ClosePauseMenu();
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(State.Pause);
        Assert.False(Obj("PauseMenuCanvas").ActiveSelf);
    }

    [Fact]
    public void Leaving_while_paused_lets_the_next_pause_start_from_running()
    {
        StartChallenge(2);
        Engine.RunSeconds(3.5f);
        Click("PauseButton");
        Click("ReplayButton");
        Engine.RunFrames(1);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Engine.RunSeconds(3.5f);
        // If the flag were still set from the visit before the replay, this press would count as a
        // resume and the time scale would stay at 1.
        Click("PauseButton");
        Assert.Equal(0f, Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData("GarageButton", GameScenes.Garage)]
    [InlineData("ReplayButton", GameScenes.Mission)]
    [InlineData("HomeButton", GameScenes.MainMenu)]
    public void Escape_in_the_frame_of_a_way_out_does_not_pause_the_next_scene(string button, int scene)
    {
        StartChallenge(2);
        Engine.RunSeconds(3.5f);
        Click("PauseButton");
        // Both presses land before the next frame, so the way out is already chosen when the
        // resume button flips the pause state. The next scene must still start unpaused and at
        // normal speed.
        Press(button);
        Press("ResumeButton"); // in the same frame: Escape answers through the still-shown resume button
        Engine.RunFrames(1);

        Assert.Equal(scene, Engine.ActiveScene.BuildIndex);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(State.Pause);
    }
}
