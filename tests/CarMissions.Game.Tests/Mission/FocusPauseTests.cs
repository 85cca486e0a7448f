/*
 * Checks the two ways to pause that need no click on the screen: the window losing focus and the
 * gamepad's start button. Focus loss may only pause, and only with the setting on and the driving
 * begun, while the start button works both ways.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class FocusPauseTests : GameTestKit
{
    /// <summary>
    /// The change is noticed while a frame runs, so one follows at once.
    /// </summary>
    private void Focus(bool on)
    {
        Engine.Input.WindowFocused = on;
        Engine.RunFrames(1);
    }

    [Fact]
    public void Losing_focus_while_driving_opens_the_pause_menu_and_regaining_it_does_not_resume()
    {
        StartChallenge(2);
        Engine.RunSeconds(3.5f);

        Focus(false);

        Assert.True(State.Pause);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(Obj("PauseMenuCanvas").ActiveSelf);
        Focus(true);
        // The player resumes by choice, not because the window came back.
        Assert.True(State.Pause);
        // A second loss while already paused must leave the game paused and not flip it back to
        // running.
        Focus(false);
        Assert.True(State.Pause);
    }

    /// <summary>
    /// The second row stops at 0.5 seconds, still inside the countdown.
    /// </summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 0.5f)]
    public void No_pause_when_the_setting_is_off_or_before_the_driving_starts(bool setting, float after)
    {
        Engine.Options.Settings.PauseOnFocusLoss = setting;
        StartChallenge(2);
        Engine.RunSeconds(after);

        Focus(false);

        Assert.False(State.Pause);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_gamepad_start_button_pauses_and_resumes()
    {
        StartChallenge(2);
        Engine.RunSeconds(3.5f);
        Engine.Input.Gamepad.Connected = true;

        Engine.Input.Gamepad.PressedStart = true;
        Engine.RunFrames(1);
        Assert.True(State.Pause);
        // The same input now has to clear the pause, although the time scale is zero.
        Engine.Input.Gamepad.PressedStart = true;
        Engine.RunFrames(1);
        Assert.False(State.Pause);
    }
}
