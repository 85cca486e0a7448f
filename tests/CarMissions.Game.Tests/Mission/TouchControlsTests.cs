using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class TouchControlsTests : GameTestKit
{
    private bool PedalsShown => Obj("Pedals").ActiveInHierarchy;

    private void Touch()
    {
        Engine.Input.SetTouches([new Touch(1, new Vector2(900, 400), Vector2.Zero, TouchPhase.Began)]);
        Engine.RunFrames(1);
        Engine.Input.SetTouches([]);
        Engine.RunFrames(1);
    }

    private void Press(Key key)
    {
        Engine.Input.SetKey(key, true);
        Engine.RunFrames(1);
        Engine.Input.SetKey(key, false);
        Engine.RunFrames(1);
    }

    [Fact]
    public void The_driving_buttons_come_with_a_touch_and_go_with_the_keyboard_or_gamepad()
    {
        StartChallenge(1);
        Engine.RunSeconds(3.5f);
        Assert.True(Obj("PauseButton").ActiveInHierarchy);
        Assert.False(PedalsShown);

        Touch();
        Assert.True(PedalsShown);
        Press(Key.W);
        Assert.False(PedalsShown);

        Touch();
        Engine.Input.Gamepad.Connected = true;
        Engine.Input.Gamepad.RightTrigger = 1f;
        Engine.RunFrames(1);
        Assert.False(PedalsShown);
    }

    [Theory]
    [InlineData(DriveControls.AlwaysOn, true)]
    [InlineData(DriveControls.AlwaysOff, false)]
    public void The_setting_forces_the_buttons_on_or_off(int mode, bool shown)
    {
        Engine.Prefs.SetInt(DriveControls.ModeKey, mode);
        StartChallenge(1);
        Engine.RunSeconds(3.5f);
        Assert.Equal(shown, PedalsShown);
        Touch();
        Press(Key.Up);
        Assert.Equal(shown, PedalsShown);
    }
}
