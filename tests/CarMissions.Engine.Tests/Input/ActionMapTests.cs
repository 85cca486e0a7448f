using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Input;

public sealed class ActionMapTests
{
    private static Key[] Keys(ActionMap m, GameAction a) => [m.KeyFor(a, 0), m.KeyFor(a, 1)];

    [Fact]
    public void Both_WASD_and_the_arrows_drive_by_default()
    {
        var input = new InputState();
        foreach (var (key, axis, sign) in new[] { (Key.W, "Vertical", 1f), (Key.Up, "Vertical", 1f), (Key.S, "Vertical", -1f), (Key.Down, "Vertical", -1f),
                     (Key.A, "Horizontal", -1f), (Key.Left, "Horizontal", -1f), (Key.D, "Horizontal", 1f), (Key.Right, "Horizontal", 1f) })
        {
            input.SetKey(key, true);
            Assert.Equal(sign, input.GetAxis(axis));
            input.SetKey(key, false);
        }
        input.SetKey(Key.Space, true);
        Assert.True(input.Handbrake);
    }

    [Theory]
    // A key another action holds is swapped: that action gets the key this slot had.
    [InlineData(GameAction.Brake, 0, Key.W, GameAction.Accelerate, new[] { Key.W, Key.Down }, new[] { Key.S, Key.Up })]
    // A free key just replaces; nobody else changes.
    [InlineData(GameAction.Brake, 0, Key.K, null, new[] { Key.K, Key.Down }, new[] { Key.W, Key.Up })]
    // The action's own other slot: the two slots trade places, no clash with another action.
    [InlineData(GameAction.Accelerate, 0, Key.Up, null, new[] { Key.Up, Key.W }, new[] { Key.Up, Key.W })]
    public void A_rebound_key_never_drives_two_actions(GameAction action, int slot, Key key, GameAction? clash, Key[] actionKeys, Key[] accelerateKeys)
    {
        var m = ActionMap.Defaults();

        Assert.Equal(clash, m.Rebind(action, slot, key));

        Assert.Equal(actionKeys, Keys(m, action));
        Assert.Equal(accelerateKeys, Keys(m, GameAction.Accelerate));
        var all = Enum.GetValues<GameAction>().SelectMany(a => Keys(m, a)).Where(k => k != Key.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_gamepad_input_moves_from_the_action_that_had_it_and_reset_restores_everything()
    {
        var m = ActionMap.Defaults();
        Assert.Equal(GameAction.Accelerate, m.RebindPad(GameAction.Handbrake, PadInput.RightTrigger));
        Assert.Equal(PadInput.X, m.PadFor(GameAction.Accelerate));
        m.Rebind(GameAction.Handbrake, 0, Key.W);
        m.DeadZone = 0.35f;

        m.ResetToDefaults();

        var d = ActionMap.Defaults();
        foreach (var a in Enum.GetValues<GameAction>())
        {
            Assert.Equal(Keys(d, a), Keys(m, a));
            Assert.Equal(d.PadFor(a), m.PadFor(a));
        }
        Assert.Equal(d.DeadZone, m.DeadZone);
    }

    [Theory]
    [InlineData(0.1f, 0.15f, 1f, 0f)]
    [InlineData(0.5f, 0.15f, 1f, 0.5f)]
    [InlineData(0.5f, 0.6f, 1f, 0f)]
    [InlineData(0.5f, 0.15f, 1.5f, 0.75f)]
    [InlineData(0.9f, 0.15f, 1.5f, 1f)]
    public void The_stick_steers_past_the_dead_zone_scaled_by_the_sensitivity(float stick, float deadZone, float sensitivity, float steer)
    {
        var input = new InputState();
        input.Actions.DeadZone = deadZone;
        input.Actions.SteeringSensitivity = sensitivity;
        input.Gamepad.Connected = true;
        input.Gamepad.LeftStick = new Vector2(-stick, 0);

        Assert.Equal(-steer, input.GetAxis("Horizontal"), 4);
    }
}
